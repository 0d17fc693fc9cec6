using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A platform without a window: a fixed screen size, input fed by the caller, silent audio that records
/// what played, and the last frame's drawing kept for inspection.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<InputEvent> queued = new();
    private PlatformSignals signals;

    public HeadlessPlatform(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public SilentAudio SilentAudio { get; } = new();

    public IAudioBackend Audio => SilentAudio;

    /// <summary>The measured frame time a window would report; the main loop uses it only <see cref="LikeWindow"/>.</summary>
    public float FrameTime { get; set; } = GameHost.FixedStep;

    /// <summary>
    /// The main loop treats this platform as a window: its clock steps by <see cref="FrameTime"/> and every
    /// frame is drawn. Tests use it to run the window's paths (recording a run of uneven frames) headless.
    /// </summary>
    public bool LikeWindow { get; init; }

    public int TargetFrameRate { get; private set; } = 60;

    public int FramesRendered { get; private set; }

    /// <summary>Queues a raw event (window pixels, top-left origin) for the next frame.</summary>
    public void Enqueue(InputEvent e) => queued.Add(e);

    public void PointerDown(float x, float y) => Enqueue(InputEvent.Down(x, y));

    public void PointerMove(float x, float y) => Enqueue(InputEvent.Move(x, y));

    public void PointerUp(float x, float y) => Enqueue(InputEvent.Up(x, y));

    /// <summary>Presses and releases a key in the next frame.</summary>
    public void TapKey(Key key)
    {
        Enqueue(InputEvent.Pressed(key));
        Enqueue(InputEvent.Released(key));
    }

    /// <summary>Presses and releases a pad button in the next frame.</summary>
    public void TapPad(PadButton button)
    {
        Enqueue(InputEvent.PadPressed(button));
        Enqueue(InputEvent.PadReleased(button));
    }

    public void LoseFocus() => signals.FocusLost = true;

    public void GainFocus() => signals.FocusGained = true;

    public void RequestClose() => signals.CloseRequested = true;

    public Vector2 MeasureText(string text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? 0.6f : 0.55f), fontSize);

    public void PollEvents(List<InputEvent> input, out PlatformSignals signals)
    {
        input.AddRange(queued);
        queued.Clear();
        signals = this.signals;
        this.signals = default;
    }

    public void Render(DrawList list) => FramesRendered++;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    /// <summary>A window asked to take a size takes it, but no smaller than the smallest window, as a real one.</summary>
    public void RequestScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(width, WindowPlacement.MinWidth);
        ScreenHeight = Math.Max(height, WindowPlacement.MinHeight);
    }

    public bool SaveScreenshot(string path) => false;

    /// <summary>Whether the pointing hand was asked for last.</summary>
    public bool HandCursor { get; private set; }

    public void SetHandCursor(bool hand) => HandCursor = hand;

    public void Dispose() { }
}

/// <summary>Audio that plays nothing and records what would have played, with the clock's time.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, double Start, bool Loop)> voices = new();
    private int nextVoice;

    public readonly record struct PlayedClip(string Clip, double Time, bool Loop, float Volume);

    public List<PlayedClip> Played { get; } = new(256);

    /// <summary>The running host's clock: what plays starts, and stops, on the frame's time.</summary>
    private static double Now => GameHost.HasCurrent ? GameHost.Current.Clock.Time : 0;

    public bool IsReady => true;

    public bool Prepare(AudioClip clip) => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int voice = ++nextVoice;
        voices[voice] = (clip, Now, loop);
        Played.Add(new PlayedClip(clip.ResourcePath, Now, loop, volume));
        return voice;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        return v.Loop || Now < v.Start + v.Clip.Length;
    }

    public void SetVolume(int voice, float volume) { }

    /// <summary>How many times the host has updated the sound output (once a frame).</summary>
    public long Updates { get; private set; }

    public void Update()
    {
        Updates++;
        // A finished sound is forgotten, as a real backend gives its voice back, so that a long headless run
        // keeps only what plays.
        double now = Now;
        foreach (var (voice, v) in voices)
        {
            if (!v.Loop && now >= v.Start + v.Clip.Length) voices.Remove(voice);
        }
    }

    public void Dispose() => voices.Clear();
}
