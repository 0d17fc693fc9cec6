namespace Tessera.Engine;

/// <summary>
/// The host's one clock. It advances once at the start of each frame and is frozen for the rest of it:
/// tweens, routines, delayed calls and lifetimes all read it. Something is due when its time is at or
/// before <see cref="Time"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds since the host started, as of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Duration of this frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Number of this frame; the first frame is 1 (0 before the first frame).</summary>
    public long Frame { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        Frame++;
    }
}
