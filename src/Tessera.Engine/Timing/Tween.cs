using System.Numerics;

namespace Tessera.Engine;

public enum LoopMode
{
    /// <summary>Run once.</summary>
    None,
    /// <summary>Jump back to the start at the end of each run.</summary>
    Restart,
    /// <summary>Run there and back; one loop is a there-and-back.</summary>
    PingPong,
}

public enum TweenKind { Move, MoveLocal, Scale, Rotate, RotateBy, Fade, Shake, Value, Tint }

/// <summary>
/// One value animation. It starts on the frame after it is made, waits its delay, takes its starting
/// value at that moment, then runs for its duration. Fluent setters return the tween.
/// </summary>
/// <remarks>
/// Tweens that drive the same value of the same object (its position, rotation, scale, opacity or
/// colour) replace each other: when a tween starts, the older ones on that value end where they are,
/// and when it is made, older ones still waiting to start at or after its own start never start. A
/// delayed tween that follows another on the same value therefore runs after it, as a sequence. Value
/// tweens drive no member of their owner and never replace one another.
/// </remarks>
public sealed class Tween
{
    internal Tween(Tweener owner) => this.owner = owner;

    /// <summary>Sets up a new or recycled tween: every setting back to its default, then these values.</summary>
    internal void Init(TweenKind kind, GameObject? target, Vector4 to, float duration, double created, long frame)
    {
        Kind = kind;
        Target = target;
        To = to;
        Duration = Math.Max(0f, duration);
        CreatedAt = created;
        CreatedFrame = frame;
        Delay = 0f;
        EaseType = Ease.Default;
        Loop = LoopMode.None;
        LoopCount = 1;
        From = Vector4.Zero;
        HasStarted = false;
        StartCall = null;
        CompleteCall = null;
        CompleteCallWithArgument = null;
        CompleteArgument = null;
        UpdateCall = null;
        FromGiven = false;
        KillCall = null;
        Registered = false;
        Recyclable = false;
        IsRunning = true;
    }

    private readonly Tweener owner;

    public TweenKind Kind { get; private set; }
    public GameObject? Target { get; private set; }
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.Default;
    public LoopMode Loop { get; private set; }
    /// <summary>Number of loops; -1 for ever.</summary>
    public int LoopCount { get; private set; } = 1;

    internal Vector4 From;
    internal Vector4 To;
    internal double CreatedAt;
    internal long CreatedFrame;
    internal bool HasStarted;
    internal Action? StartCall;
    internal Action? CompleteCall;
    internal Action<object?>? CompleteCallWithArgument;
    internal object? CompleteArgument;
    internal Action<float>? UpdateCall;
    internal bool FromGiven;
    internal Action? KillCall;
    /// <summary>Seen by the tween pass once, which ends the older waiting tweens it replaces.</summary>
    internal bool Registered;
    /// <summary>Its maker holds no reference: once it has ended, the object is handed out for a later tween.</summary>
    internal bool Recyclable;

    /// <summary>Waiting or running: not completed, cancelled or replaced.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The clock time at which the tween starts (made, then its delay).</summary>
    internal double StartTime => CreatedAt + Delay;

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }

    /// <param name="count">Loops to run; -1 (the default) for ever.</param>
    public Tween SetLoop(LoopMode mode, int count = -1)
    {
        Loop = mode;
        LoopCount = mode == LoopMode.None ? 1 : count == 0 ? 1 : count;
        return this;
    }

    public Tween OnStart(Action call) { StartCall = call; return this; }

    public Tween OnComplete(Action call) { CompleteCall = call; return this; }

    /// <summary>A call when the tween ends before its end: cancelled, replaced by a newer one, or its object destroyed.</summary>
    public Tween OnKill(Action call) { KillCall = call; return this; }

    /// <summary>A completion call that receives one argument.</summary>
    public Tween OnComplete(Action<object?> call, object? argument)
    {
        CompleteCallWithArgument = call;
        CompleteArgument = argument;
        return this;
    }

    /// <summary>Starts from this value instead of the target's value at the start.</summary>
    public Tween SetFrom(Vector3 from) { From = new Vector4(from, 0); FromGiven = true; return this; }

    /// <summary>
    /// Lets the engine reuse this tween's object once the tween has ended (completed, cancelled, replaced
    /// or its object destroyed), so that animations started every few moves make no garbage. The tween runs
    /// on as set up. The caller keeps no reference to it: after its end the same object may drive another
    /// value, so it is never cancelled or completed through this reference; cancel it through its object
    /// (<see cref="Tweener.Cancel"/>) instead. Ends the fluent chain on purpose, so the reference is not kept.
    /// </summary>
    public void Recycle() => Recyclable = true;

    /// <summary>Stops the tween where it is, without its completion call; its kill call runs.</summary>
    public void Cancel() => owner.Kill(this);

    /// <summary>
    /// Ends the tween now as if its time had run out: it jumps to its end value (the start of a
    /// ping-pong), and its start call (if it had not started) and completion calls run.
    /// </summary>
    public void Complete() => owner.Complete(this);
}
