namespace Tessera.Engine;

/// <summary>Yielded from a routine: resume once this many seconds of the clock have passed.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>May be changed between yields, so one instance serves a whole routine.</summary>
    public float Seconds { get; set; }
}

/// <summary>Yielded from a routine: resume at the end of this frame, after drawing state is settled.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame() { }
}

/// <summary>Yield values for routines. Yielding null waits one frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
}
