using static Tessera.AssetGen.Mix;

namespace Tessera.AssetGen;

/// <summary>The game's sound effects and music loop, synthesised from tones, bells and filtered noise.</summary>
public static class Sounds
{
    /// <summary>One clip: its resource path, what it is, its length in seconds, whether it loops, and how it is made.</summary>
    public sealed record Clip(string Path, string Description, double Seconds, Func<Mix, float[]> Make, bool Loop = false);

    /// <summary>Music loop tempo: 96 beats a minute, eight bars of four beats, 20 seconds.</summary>
    private const double Beat = 60.0 / 96;

    public static readonly Clip[] All =
    [
        new("Sounds/collapseLevel1_1_a", "one line cleared: bright pop and chime", 0.7, m => LineClear(m, "C6", "G6", 1400)),
        new("Sounds/collapseLevel1_1_b", "one line cleared: bright pop and chime, second variant", 0.7, m => LineClear(m, "D6", "A6", 1650)),
        new("Sounds/good_a", "two lines cleared: rising two-note chime", 1.0, m => Chimes(m, 0, 0.12, 0.3, "G5", "C6").Finish(-2)),
        new("Sounds/good_b", "two lines cleared: rising two-note chime, second variant", 1.0, m => Chimes(m, 0, 0.12, 0.3, "A5", "E6").Finish(-2)),
        new("Sounds/great_a", "three lines cleared: three-note arpeggio", 1.2, m => Chimes(m, 0, 0.1, 0.32, "C5", "E5", "G5").Finish(-2)),
        new("Sounds/amazing_a", "four or more lines cleared: sparkling major arpeggio with shimmer", 1.8, Amazing),
        new("Sounds/collapseLevel1_2_a", "line cleared in the tutorial: soft two-note chime", 0.8, m => Chimes(m, 0, 0.07, 0.22, "E5", "B5").Finish(-4)),
        new("Sounds/collapseLevel3_2_a", "magic hat reward: rising magical sweep", 1.8, MagicSweep),
        new("Sounds/bombCancel", "bomb defused: soft fizz", 0.55, BombCancel),
        new("Sounds/bombOpen", "bomb appears: click and thump", 0.3, BombOpen),
        new("Sounds/bombExploded", "bomb explodes: noise burst over a low boom", 1.4, BombExploded),
        new("Sounds/buttonClicked", "button pressed: short click", 0.07, ButtonClick),
        new("Sounds/drop", "piece placed: soft wooden thock", 0.2, Drop),
        new("Sounds/returned", "piece goes back: short falling blip", 0.18, Returned),
        new("Sounds/outOfMove", "no moves left: falling minor third", 0.9, OutOfMoves),
        new("Sounds/gameOver", "game over: gentle falling phrase", 1.3, GameOver),
        new("Sounds/newMagicHat", "magic hat earned: sparkle", 0.9, Sparkle),
        new("Sounds/clockCountDown", "countdown tick", 0.06, Tick),
        .. BombIceArt.Clips,
        new("Sounds/music_loop", "music: calm 20 s loop of soft pads, bass and a bell melody, seamless", 32 * Beat, Music, Loop: true),
    ];

    public static void Generate(AssetWriter output)
    {
        foreach (var clip in All)
            output.Sound(clip.Path, clip.Description, clip.Make(new Mix(clip.Seconds, clip.Loop, Seed(clip.Path))));
    }

    /// <summary>A fixed noise seed per clip, from its name, so variants differ and every run is the same.</summary>
    private static uint Seed(string path) => path.Aggregate(2166136261u, (h, c) => (h ^ c) * 16777619u);

    private static float[] LineClear(Mix m, string low, string high, double pop)
    {
        m.Add(0, new Tone(pop, 0.05, 0.5, Decay: 0.015, EndFreq: pop / 4));
        m.Add(0, new Hiss(0.02, 0.25, FilterKind.BandPass, 3500, Resonance: 2, Decay: 0.004));
        m.Bell(0.012, Hz(low), 0.55, 0.14).Bell(0.04, Hz(high), 0.3, 0.1);
        return m.Finish(-2);
    }

    /// <summary>Bell notes one after another from a start time, the last one ringing longest.</summary>
    private static Mix Chimes(Mix m, double at, double gap, double decay, params string[] notes)
    {
        for (var i = 0; i < notes.Length; i++)
            m.Bell(at + i * gap, Hz(notes[i]), 0.5, i == notes.Length - 1 ? decay * 1.4 : decay);
        return m;
    }

    /// <summary>Quiet high bell pings scattered over a span, for shimmer.</summary>
    private static Mix Shimmer(Mix m, double from, double to, int count, double amp)
    {
        string[] notes = ["C7", "D7", "E7", "G7", "A7", "C8"];
        for (var i = 0; i < count; i++)
        {
            var at = from + (to - from) * i / count + 0.02 * m.NextRandom();
            m.Bell(at, Hz(notes[(int)(m.NextRandom() * notes.Length)]), amp * (0.6 + 0.4 * m.NextRandom()), 0.06);
        }
        return m;
    }

    private static float[] Amazing(Mix m)
    {
        string[] notes = ["C5", "E5", "G5", "C6", "E6", "G6"];
        for (var i = 0; i < notes.Length; i++)
            m.Bell(i * 0.07, Hz(notes[i]), 0.45, i == notes.Length - 1 ? 0.4 : 0.25);
        foreach (var n in new[] { "C4", "G4", "C5", "E5" })
            m.Pad(0.3, Hz(n), 1.45, 0.12);
        Shimmer(m, 0.25, 1.4, 22, 0.12);
        return m.Finish(-1.5);
    }

    private static float[] MagicSweep(Mix m)
    {
        foreach (var detune in new[] { 0.996, 1.0, 1.004 })
            m.Add(0, new Tone(300 * detune, 1.0, 0.18, Wave.Triangle, Attack: 0.6, Release: 0.4, EndFreq: 2400 * detune, Vibrato: 0.01));
        m.Add(0, new Hiss(1.0, 0.12, FilterKind.BandPass, 600, 5000, Resonance: 3, Attack: 0.7, Decay: 0));
        Chimes(m, 0.7, 0.08, 0.25, "C6", "E6", "G6", "C7");
        Shimmer(m, 0.8, 1.4, 12, 0.1);
        return m.Finish(-2);
    }

    private static float[] BombCancel(Mix m)
    {
        m.Add(0, new Hiss(0.5, 0.6, FilterKind.HighPass, 2500, 5000, Attack: 0.015, Decay: 0.14));
        m.Add(0, new Tone(620, 0.25, 0.15, Decay: 0.08, EndFreq: 300));
        return m.Finish(-6);
    }

    private static float[] BombOpen(Mix m)
    {
        m.Add(0, new Hiss(0.012, 0.5, FilterKind.BandPass, 2600, Resonance: 1.5, Decay: 0.003));
        m.Add(0.004, new Tone(150, 0.25, 1, Decay: 0.06, EndFreq: 55));
        m.Add(0.004, new Tone(300, 0.08, 0.25, Wave.Triangle, Decay: 0.02, EndFreq: 120));
        return m.Finish(-2);
    }

    private static float[] BombExploded(Mix m)
    {
        m.Add(0, new Hiss(1.3, 1.0, FilterKind.LowPass, 5000, 150, Resonance: 0.8, Attack: 0.003, Decay: 0.3));
        m.Add(0, new Tone(95, 1.1, 0.9, Attack: 0.005, Decay: 0.3, EndFreq: 32));
        for (var i = 0; i < 6; i++)
            m.Add(0.08 + i * 0.09 + 0.05 * m.NextRandom(), new Hiss(0.03, 0.25, FilterKind.BandPass, 1800, Resonance: 1.5, Decay: 0.008));
        return m.Finish(-1);
    }

    private static float[] ButtonClick(Mix m)
    {
        m.Add(0, new Tone(1800, 0.05, 0.6, Decay: 0.01, EndFreq: 1200));
        m.Add(0, new Tone(900, 0.05, 0.4, Wave.Triangle, Decay: 0.015));
        return m.Finish(-6);
    }

    private static float[] Drop(Mix m)
    {
        // A block of wood: a few inharmonic body modes that die away fast, struck with a short knock.
        (double Freq, double Amp, double Decay)[] modes = [(190, 1, 0.045), (520, 0.5, 0.025), (1150, 0.25, 0.012)];
        foreach (var (f, a, d) in modes)
            m.Add(0, new Tone(f, 0.18, a, Attack: 0.001, Decay: d, EndFreq: f * 0.94));
        m.Add(0, new Hiss(0.015, 0.35, FilterKind.BandPass, 900, Resonance: 1.2, Decay: 0.004));
        return m.Finish(-3);
    }

    private static float[] Returned(Mix m)
    {
        m.Add(0, new Tone(880, 0.15, 0.6, Wave.Triangle, Attack: 0.003, Decay: 0.06, EndFreq: 420));
        m.Add(0, new Tone(1760, 0.1, 0.15, Attack: 0.003, Decay: 0.03, EndFreq: 840));
        return m.Finish(-5);
    }

    private static float[] OutOfMoves(Mix m)
    {
        m.Add(0, new Tone(Hz("E5"), 0.32, 0.5, Wave.Triangle, Attack: 0.01, Decay: 0.2, Release: 0.06));
        m.Add(0.3, new Tone(Hz("C#5"), 0.6, 0.5, Wave.Triangle, Attack: 0.01, Decay: 0.28, Release: 0.2));
        m.Add(0.3, new Tone(Hz("C#4"), 0.6, 0.2, Attack: 0.02, Decay: 0.3, Release: 0.2));
        return m.Finish(-3);
    }

    private static float[] GameOver(Mix m)
    {
        string[] phrase = ["G5", "E5", "C5", "A4"];
        for (var i = 0; i < phrase.Length; i++)
        {
            var last = i == phrase.Length - 1;
            var length = last ? 0.6 : 0.3;
            m.Add(i * 0.22, new Tone(Hz(phrase[i]), length, 0.45, Wave.Triangle, Attack: 0.015, Decay: last ? 0.35 : 0.18, Release: 0.1));
            m.Add(i * 0.22, new Tone(Hz(phrase[i]) * 2, length, 0.08, Attack: 0.015, Decay: 0.12, Release: 0.1));
        }
        foreach (var n in new[] { "A3", "E4", "C4" })
            m.Pad(0.62, Hz(n), 0.66, 0.18);
        return m.Finish(-3);
    }

    private static float[] Sparkle(Mix m)
    {
        string[] run = ["C6", "D6", "E6", "G6", "A6", "C7", "E7"];
        for (var i = 0; i < run.Length; i++)
            m.Bell(i * 0.045, Hz(run[i]), 0.35, 0.12);
        m.Add(0, new Hiss(0.6, 0.1, FilterKind.HighPass, 5000, Attack: 0.1, Decay: 0.2));
        Shimmer(m, 0.25, 0.7, 8, 0.15);
        return m.Finish(-3);
    }

    private static float[] Tick(Mix m)
    {
        m.Add(0, new Hiss(0.02, 0.6, FilterKind.BandPass, 3500, Resonance: 4, Decay: 0.004));
        m.Add(0, new Tone(2000, 0.04, 0.4, Attack: 0.0005, Decay: 0.008));
        return m.Finish(-6);
    }

    // ---- music ----

    private static readonly string[][] Chords =
    [
        ["C3", "C4", "E4", "G4", "B4"],
        ["A2", "A3", "C4", "E4", "G4"],
        ["F2", "F3", "A3", "C4", "E4"],
        ["G2", "G3", "B3", "D4", "F4"],
    ];

    /// <summary>The melody in eighth notes, one string per bar; "." is a rest.</summary>
    private static readonly string[] Melody =
    [
        "E5 . G5 . C6 . G5 .",
        "A5 . G5 E5 . . D5 .",
        "C5 . D5 . E5 . A5 .",
        "G5 . . . D5 . . .",
        "E5 . G5 . C6 . D6 .",
        "E6 . D6 C6 . . A5 .",
        "G5 . A5 . C6 . A5 G5",
        "D5 . . . B4 . . .",
    ];

    private static float[] Music(Mix m)
    {
        var bar = 4 * Beat;
        for (var b = 0; b < Melody.Length; b++)
        {
            var chord = Chords[b % Chords.Length];
            var at = b * bar;
            foreach (var n in chord[1..])
                m.Pad(at - 0.3, Hz(n), bar + 0.9, 0.07);
            m.Add(at, new Tone(Hz(chord[0]), 2 * Beat, 0.3, Attack: 0.02, Decay: 0.6, Release: 0.2));
            m.Add(at + 2 * Beat, new Tone(Hz(chord[0]) * 1.5, 2 * Beat, 0.22, Attack: 0.02, Decay: 0.5, Release: 0.2));

            var notes = Melody[b].Split(' ');
            for (var i = 0; i < notes.Length; i++)
            {
                if (notes[i] == ".")
                    continue;
                var t = at + i * Beat / 2;
                m.Bell(t, Hz(notes[i]), 0.16, 0.28, Wave.Triangle);
                m.Bell(t + 3 * Beat / 2, Hz(notes[i]), 0.05, 0.25);
            }
        }
        return m.Finish(-4);
    }
}
