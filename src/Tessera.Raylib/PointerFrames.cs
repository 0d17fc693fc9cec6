using System.Numerics;
using Tessera.Engine;

namespace Tessera.Raylib;

/// <summary>One press (or release) of the left button, where the pointer was at that moment (window pixels).</summary>
public readonly record struct ButtonChange(bool Pressed, Vector2 At);

/// <summary>What the window tells of the pointer at the start of one frame.</summary>
public readonly record struct PointerReading
{
    /// <summary>Where the pointer is now, after everything that happened since the last frame.</summary>
    public Vector2 Mouse { get; init; }

    /// <summary>raylib's frame-to-frame view of the left button: it went down, it went up, it is down.</summary>
    public bool Pressed { get; init; }
    public bool Released { get; init; }
    public bool Held { get; init; }

    /// <summary>
    /// raylib's gesture drag vector: zeroed by a press, and set by every move to the pointer's offset from
    /// the last press (from the window's corner once released), in units of the window's size.
    /// </summary>
    public Vector2 DragVector { get; init; }

    /// <summary>The window's size, the unit of <see cref="DragVector"/>.</summary>
    public Vector2 Screen { get; init; }

    /// <summary>The window changed size since the last frame (which moves the pointer within it without any movement of its own).</summary>
    public bool Resized { get; init; }

    /// <summary>
    /// Every press and release of the left button since the last frame, in order and each where it
    /// happened, as the window system delivered them; null where they cannot be seen one by one (then
    /// raylib's view above is all there is).
    /// </summary>
    public IReadOnlyList<ButtonChange>? Changes { get; init; }
}

/// <summary>
/// Turns the window's pointer state, read once a frame, into the game's pointer events, so that no click is
/// lost and each press is reported where it happened, even when several things happened between two frames.
/// </summary>
/// <remarks>
/// The game takes one press or release a frame, with the moves before it: the moves after a press or a
/// release wait here for the next frame, so that the frame of a press sees the pointer where it was
/// pressed (a quick drag then picks the piece under the press) and the frame of a release where it was
/// released, and a release after a move waits for the frame after the move. raylib alone compares the button between frames, so it misses a click that starts and ends
/// between two of them, and reads the pointer once, after it moved; where the window system's own record
/// of the button is at hand (<see cref="PointerReading.Changes"/>) every click is taken from it. Elsewhere:
/// a press is put back where it happened by the gesture drag vector (its offset from there), and a click
/// within one frame is seen when it zeroed a drag vector that was not zero; a second click within one
/// frame on the very spot of the last one, with no movement between, leaves nothing raylib lets us read.
/// </remarks>
public sealed class PointerFrames
{
    // More waiting than this (nobody clicks that fast) is handed over at once: the game queues it itself.
    private const int MostWaiting = 64;

    private readonly List<InputEvent> waiting = new();
    private Vector2 lastMouse;
    private Vector2 lastDragVector;
    // Where the pointer is once everything waiting has been handed over.
    private Vector2 queuedAt;
    private bool started;

    /// <summary>Reads one frame: appends to <paramref name="output"/> the pointer events the game takes in it.</summary>
    public void Read(in PointerReading reading, List<InputEvent> output)
    {
        if (!started)
        {
            // The first frame's pointer is where the window last saw it: not a move.
            started = true;
            lastMouse = queuedAt = reading.Mouse;
            lastDragVector = reading.DragVector;
        }
        if (reading.Changes is { } changes)
        {
            foreach (ButtonChange change in changes) Add(change.Pressed ? InputEvent.Down(change.At.X, change.At.Y) : InputEvent.Up(change.At.X, change.At.Y));
        }
        else
        {
            ReadRaylib(reading);
        }
        lastMouse = reading.Mouse;
        lastDragVector = reading.DragVector;
        MoveTo(reading.Mouse);
        HandOver(output);
    }

    private void ReadRaylib(in PointerReading r)
    {
        bool pointerMoved = r.Mouse != lastMouse && !r.Resized;
        // A press zeroes the drag vector and any move sets it again: zero now, with the button up and no
        // press or release seen, means a press and its release within the frame, when it was not zero at the
        // last frame or the pointer moved since (the move made it not zero, so the press came after it).
        bool tapped = r.DragVector == Vector2.Zero && (lastDragVector != Vector2.Zero || pointerMoved) && !r.Held && !r.Pressed && !r.Released;
        if (r.Pressed)
        {
            // Moves after the press set the vector to their offset from it.
            Vector2 at = r.Held ? r.Mouse - r.DragVector * r.Screen : r.Mouse;
            Add(InputEvent.Down(at.X, at.Y));
        }
        if (r.Released || tapped)
        {
            if (tapped) Add(InputEvent.Down(r.Mouse.X, r.Mouse.Y));
            Add(InputEvent.Up(r.Mouse.X, r.Mouse.Y));
        }
    }

    /// <summary>Queues a press or release, after a move to where it happened.</summary>
    private void Add(InputEvent change)
    {
        MoveTo(new Vector2(change.X, change.Y));
        waiting.Add(change);
    }

    private void MoveTo(Vector2 at)
    {
        if (at == queuedAt) return;
        queuedAt = at;
        // Only where the pointer ends up before the next press or release matters.
        if (waiting.Count > 0 && waiting[^1].Kind == InputEventKind.PointerMove) waiting.RemoveAt(waiting.Count - 1);
        waiting.Add(InputEvent.Move(at.X, at.Y));
    }

    /// <summary>
    /// Hands over the moves up to the first press or release, and it; the rest waits. A release after a
    /// move waits a frame more: the frame before it sees the button held where it is let go, as it would
    /// in any drag slower than a frame (a piece is dropped where the last held frame put it).
    /// </summary>
    private void HandOver(List<InputEvent> output)
    {
        int count = waiting.Count;
        if (count <= MostWaiting)
        {
            for (int i = 0; i < waiting.Count; i++)
            {
                InputEventKind kind = waiting[i].Kind;
                if (kind == InputEventKind.PointerMove) continue;
                count = kind == InputEventKind.PointerUp && i > 0 ? i : i + 1;
                break;
            }
        }
        for (int i = 0; i < count; i++) output.Add(waiting[i]);
        waiting.RemoveRange(0, count);
    }
}
