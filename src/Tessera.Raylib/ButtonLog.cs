using System.Numerics;

namespace Tessera.Raylib;

/// <summary>
/// Every press and release of the left mouse button in the window, each where it happened (window pixels),
/// noted by the window system's own path as the window library is handed them: raylib compares the button
/// once a frame, so two clicks between two frames, or a click on the spot of the last one within one frame,
/// leave its state as it was. Fed on X by <see cref="XButtonLog"/> and on Windows by the window's procedure
/// (<see cref="WindowsSessionEnd"/> wraps it); <see cref="Live"/> says whether either does.
/// </summary>
internal static class ButtonLog
{
    // Far more than a frame can hold; beyond it (no frame read them: the loop stalled) the oldest go.
    private const int MostKept = 256;

    private static readonly Lock Gate = new();
    private static readonly List<ButtonChange> Changes = new(16);

    /// <summary>True once a window system's path notes the button here.</summary>
    public static bool Live { get; private set; }

    /// <summary>A path that notes every press and release has been set up.</summary>
    public static void Started() => Live = true;

    /// <summary>Notes one press or release (any thread; called from inside the window system's event handling, so it only adds).</summary>
    public static void Note(bool pressed, float x, float y)
    {
        lock (Gate)
        {
            if (Changes.Count >= MostKept) Changes.RemoveAt(0);
            Changes.Add(new ButtonChange(pressed, new Vector2(x, y)));
        }
    }

    /// <summary>Moves the presses and releases noted since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<ButtonChange> into)
    {
        lock (Gate)
        {
            into.AddRange(Changes);
            Changes.Clear();
        }
    }
}
