namespace Tessera.AssetGen;

public enum Wave
{
    Sine,
    Triangle,
}

/// <summary>
/// One pitched sound: a waveform whose pitch glides exponentially from <see cref="Freq"/> to <see cref="EndFreq"/>
/// (0 keeps it steady), shaped by a linear attack, then either an exponential decay with time constant
/// <see cref="Decay"/> or a held level, and a release over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Tone(
    double Freq,
    double Length,
    double Amp,
    Wave Wave = Wave.Sine,
    double Attack = 0.004,
    double Decay = 0,
    double Release = 0.03,
    double EndFreq = 0,
    double Vibrato = 0);

public enum FilterKind
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>Filtered white noise: the filter's cutoff glides from <see cref="Cutoff"/> to <see cref="EndCutoff"/>.</summary>
public readonly record struct Hiss(
    double Length,
    double Amp,
    FilterKind Filter,
    double Cutoff,
    double EndCutoff = 0,
    double Resonance = 0.7,
    double Attack = 0.002,
    double Decay = 0.05);

/// <summary>
/// A mono sample buffer that tones, noise and bells are mixed into. A looping buffer wraps whatever runs past its
/// end back to its start, so the loop point is seamless.
/// </summary>
public sealed class Mix
{
    private const double Rate = Wav.SampleRate;
    private readonly float[] data;
    private uint noiseState;

    public Mix(double seconds, bool loop = false, uint seed = 1)
    {
        data = new float[(int)Math.Round(seconds * Rate)];
        Loop = loop;
        noiseState = seed == 0 ? 1u : seed;
    }

    public bool Loop { get; }

    public double Seconds => data.Length / Rate;

    public static double Hz(string note)
    {
        // Note names such as "C5", "F#4" or "Bb3"; A4 is 440 Hz.
        var semis = "C D EF G A B".IndexOf(note[0]);
        var i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        var octave = int.Parse(note[i..], System.Globalization.CultureInfo.InvariantCulture);
        var midi = 12 * (octave + 1) + semis;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    public Mix Add(double at, Tone t)
    {
        var n = (int)(t.Length * Rate);
        var phase = 0.0;
        for (var k = 0; k < n; k++)
        {
            var time = k / Rate;
            var f = t.EndFreq > 0 ? t.Freq * Math.Pow(t.EndFreq / t.Freq, time / t.Length) : t.Freq;
            if (t.Vibrato > 0)
                f *= 1 + t.Vibrato * Math.Sin(2 * Math.PI * 5.5 * time);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            var wave = t.Wave == Wave.Sine ? Math.Sin(2 * Math.PI * phase) : 1 - 4 * Math.Abs(phase - 0.5);
            Put(at, k, wave * t.Amp * Envelope(time, t.Length, t.Attack, t.Decay, t.Release));
        }
        return this;
    }

    /// <summary>A struck bell or chime: a few partials, the higher ones quieter and dying sooner.</summary>
    public Mix Bell(double at, double freq, double amp, double decay = 0.3, Wave wave = Wave.Sine)
    {
        (double Ratio, double Amp, double Decay)[] partials = [(1, 1, 1), (2, 0.45, 0.55), (3.01, 0.18, 0.35), (4.2, 0.08, 0.2)];
        foreach (var p in partials)
            Add(at, new Tone(freq * p.Ratio, decay * p.Decay * 6, amp * p.Amp, wave, Attack: 0.003, Decay: decay * p.Decay, Release: 0.05));
        return this;
    }

    /// <summary>A soft sustained chord tone: two slightly detuned voices that swell in and fade out.</summary>
    public Mix Pad(double at, double freq, double length, double amp) =>
        Add(at, new Tone(freq * 0.9985, length, amp * 0.5, Wave.Triangle, Attack: length * 0.35, Release: length * 0.45))
            .Add(at, new Tone(freq * 1.0015, length, amp * 0.5, Wave.Sine, Attack: length * 0.3, Release: length * 0.5));

    public Mix Add(double at, Hiss h)
    {
        var n = (int)(h.Length * Rate);
        double low = 0, band = 0;
        for (var k = 0; k < n; k++)
        {
            var time = k / Rate;
            var cutoff = h.EndCutoff > 0 ? h.Cutoff * Math.Pow(h.EndCutoff / h.Cutoff, time / h.Length) : h.Cutoff;
            // Chamberlin state-variable filter; kept stable by holding the cutoff below an eighth of the rate.
            var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, Rate / 8) / Rate);
            var high = NextNoise() - low - band / h.Resonance;
            band += f * high;
            low += f * band;
            var y = h.Filter switch
            {
                FilterKind.LowPass => low,
                FilterKind.BandPass => band,
                _ => high,
            };
            Put(at, k, y * h.Amp * Envelope(time, h.Length, h.Attack, h.Decay, 0.01));
        }
        return this;
    }

    /// <summary>
    /// Scales the mix so its loudest sample sits at <paramref name="peakDb"/> dBFS and, unless it loops, fades its
    /// first 2 ms in and its last quarter (at least 30 ms) out, so every clip dies away instead of stopping.
    /// </summary>
    public float[] Finish(double peakDb)
    {
        var peak = data.Max(MathF.Abs);
        if (peak == 0)
            throw new InvalidOperationException("the mix is silent");
        var gain = (float)(Math.Pow(10, peakDb / 20) / peak);
        var result = data.Select(v => v * gain).ToArray();
        if (!Loop)
        {
            Fade(result, 0, (int)(0.002 * Rate), rising: true);
            var n = Math.Max((int)(0.03 * Rate), result.Length / 4);
            Fade(result, result.Length - n, n, rising: false);
        }
        return result;
    }

    private static void Fade(float[] s, int start, int count, bool rising)
    {
        for (var k = 0; k < count; k++)
        {
            var x = (k + 1.0) / (count + 1);
            var g = 0.5 - 0.5 * Math.Cos(Math.PI * (rising ? x : 1 - x));
            s[start + k] *= (float)g;
        }
        if (!rising)
            s[^1] = 0;
    }

    private static double Envelope(double t, double length, double attack, double decay, double release)
    {
        var g = attack > 0 && t < attack ? t / attack : 1;
        if (decay > 0)
            g *= Math.Exp(-Math.Max(0, t - attack) / decay);
        var left = length - t;
        if (release > 0 && left < release)
            g *= Math.Max(0, left / release);
        return g;
    }

    private void Put(double at, int k, double v)
    {
        var i = (int)Math.Round(at * Rate) + k;
        if (Loop)
            i = (i % data.Length + data.Length) % data.Length;
        if (i >= 0 && i < data.Length)
            data[i] += (float)v;
    }

    /// <summary>White noise in -1..1 from a xorshift generator, so every run draws the same noise.</summary>
    private double NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>A deterministic number in 0..1 for placing sparkles.</summary>
    public double NextRandom() => (NextNoise() + 1) / 2;
}
