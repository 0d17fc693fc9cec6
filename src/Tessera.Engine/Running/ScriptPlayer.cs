namespace Tessera.Engine;

/// <summary>
/// Plays a recording's frames inside a running host (a best game watched in the game): each real frame,
/// the live input goes to <see cref="Live"/> for the watcher's own controls, and the host steps through
/// none (paused), one, or <see cref="Speed"/> of the recorded frames, at their recorded time steps and
/// screen size, and more when the real frame took longer than the recorded ones (the window slows its
/// frames while nobody touches it, and a watcher only watches): the recorded game keeps its pace in real time. The window keeps its own size (and fullscreen): the recorded game is laid out at its size
/// and its picture drawn fit into the window (<see cref="GameHost.Fit"/>), so a resize re-fits the picture
/// and changes nothing of the game.
/// </summary>
public sealed class ScriptPlayer : IFrameDriver
{
    private readonly InputScript script;
    private readonly List<InputEvent> events = new();
    private Action? ending;

    /// <summary>Recorded seconds the real frames have asked for and the recorded frames not yet played.</summary>
    private double owed;

    /// <summary>The time step of the last recorded frame played, the likely length of the next.</summary>
    private float lastStep = GameHost.FixedStep;

    /// <summary>
    /// The most recorded time one real frame catches up (at 1x): a stall of the window (a drag of it, a busy
    /// machine) resumes the game where it was rather than racing through what it missed.
    /// </summary>
    public const double MostCaughtUp = 0.25;

    /// <summary>
    /// Takes the host's frames from now on, from recorded frame <paramref name="nextFrame"/>; the game sees the
    /// recorded screen size at once (frame 1's, which the recorded game was built at).
    /// </summary>
    public ScriptPlayer(GameHost host, InputScript script, long nextFrame)
    {
        this.script = script;
        NextFrame = nextFrame;
        ScriptFrame first = script.Frame(1, events);
        events.Clear();
        host.SetScreenSize(first.ScreenWidth, first.ScreenHeight, resizeWindow: false);
        host.FrameDriver = this;
    }

    /// <summary>The live input of this frame, in the window's pixels (the recorded game sees none of it).</summary>
    public Input Live { get; } = new();

    /// <summary>The live window's events of this frame.</summary>
    public PlatformSignals LiveSignals { get; private set; }

    /// <summary>The recorded frame the next step plays.</summary>
    public long NextFrame { get; private set; }

    /// <summary>The last recorded frame with anything in it.</summary>
    public long LastFrame => script.LastFrame;

    /// <summary>Recorded frames played per real frame: 1, 2 or 4.</summary>
    public int Speed { get; set; } = 1;

    public bool Paused { get; set; }

    /// <summary>Called each frame with <see cref="Live"/> taken, before the recorded frames are played: the watcher's controls.</summary>
    public Action? Controls { get; set; }

    /// <summary>
    /// Ends the playing: the next frame steps once more without input (a scene change asked for now happens
    /// in it), the game sees the window's size again, the host runs its own frames again, and then <paramref name="ended"/> runs.
    /// </summary>
    public void End(Action ended) => ending ??= ended;

    public void RunFrame(GameHost host, float dt, List<InputEvent> live, PlatformSignals signals)
    {
        Live.BeginFrame(live, host.Platform.ScreenHeight, signals.FocusLost);
        LiveSignals = signals;
        Controls?.Invoke();
        if (ending is { } ended)
        {
            events.Clear();
            host.Step(GameHost.FixedStep, events, default);
            host.ReleaseScreenSize();
            // The host's input goes on from the live devices, which the watcher has had all along.
            host.Input.TakeStateOf(Live);
            if (host.FrameDriver == this) host.FrameDriver = null;
            ended();
            return;
        }
        if (Paused)
        {
            owed = 0;
            return;
        }
        // At least Speed recorded frames; more while the real frame's time (at the speed) is still owed.
        owed = Math.Min(owed + (double)dt * Speed, MostCaughtUp * Speed);
        for (int i = 0; ending is null && (i < Speed || owed >= lastStep / 2); i++)
        {
            events.Clear();
            ScriptFrame frame = script.Frame(NextFrame++, events);
            host.SetScreenSize(frame.ScreenWidth, frame.ScreenHeight, resizeWindow: false);
            // The recorded window's close was the recorded run's; this window stays open.
            PlatformSignals recorded = frame.Signals;
            recorded.CloseRequested = false;
            host.Step(frame.Step, events, recorded);
            owed -= frame.Step;
            if (frame.Step > 0) lastStep = frame.Step;
        }
        // Frames that come faster than the recorded ones leave nothing ahead to make up for.
        if (owed < 0) owed = 0;
    }
}
