/*
 * Plays scripts of per-frame pointer readings into PointerFrames and compares the events that come
 * out of each frame. A reading takes one of two forms: Recorded carries the ordered list of button
 * changes with their positions, while Raylib carries flags and a drag vector from which presses
 * have to be worked out. PointerFrames keeps state between reads, namely the last position and the
 * changes not yet reported, so a script must go through one instance in order. Changes that do not
 * fit into their frame come out in later ones, even when those readings hold nothing new.
 */
using System.Numerics;
using Tessera.Raylib;

namespace Tessera.Engine.Tests;

/// <summary>
/// The window's pointer, read once a frame, made the game's pointer events: no click lost, none counted
/// twice, each press where it happened, at most one press or release a frame.
/// </summary>
public class PointerFramesTests
{
    // A window whose size halves and quarters exactly, so that drag vectors are exact.
    private static readonly Vector2 Screen = new(512, 1024);

    /// <summary>A frame read with the window system's record of the button: the pointer and that record.</summary>
    private static PointerReading Recorded(float x, float y, params ButtonChange[] changes) => new()
    {
        Mouse = new Vector2(x, y),
        Screen = Screen,
        Changes = changes,
    };

    /// <summary>
    /// The position is where the button changed, which may differ from where the pointer is when
    /// the frame is read.
    /// </summary>
    private static ButtonChange Press(float x, float y) => new(true, new Vector2(x, y));

    private static ButtonChange Release(float x, float y) => new(false, new Vector2(x, y));

    /// <summary>A frame read from raylib alone: pointer, button (pressed, released, held) and drag vector.</summary>
    private static PointerReading Raylib(float x, float y, bool pressed = false, bool released = false, bool held = false,
        float dragX = 0, float dragY = 0, bool resized = false) => new()
    {
        Mouse = new Vector2(x, y),
        Pressed = pressed,
        Released = released,
        Held = held,
        DragVector = new Vector2(dragX, dragY),
        Screen = Screen,
        Resized = resized,
    };

    /// <summary>
    /// The drag vector is the pointer's distance from the last press as a fraction of the window.
    /// At (300, 300) with (0.5, -0.5) the press was at 300 - 0.5 * 512 = 44 and 300 + 0.5 * 1024 =
    /// 812. With no flag set, a click inside one frame shows in the vector: it falls to zero, or
    /// stays zero although the pointer moved. A resize also moves the pointer with a zero vector,
    /// so the Resized flag must rule the click out. A move event precedes a press only if the
    /// pointer was last reported elsewhere.
    /// </summary>
    public static TheoryData<string, PointerReading[], string[]> Cases => new()
    {
        // what, frames read (the first one at rest), the events of each frame
        {
            "two clicks on one spot between two frames: both", [
                Recorded(100, 200),
                Recorded(100, 200, Press(100, 200), Release(100, 200), Press(100, 200), Release(100, 200)),
                Recorded(100, 200), Recorded(100, 200), Recorded(100, 200), Recorded(100, 200),
            ],
            ["", "down 100 200", "up 100 200", "down 100 200", "up 100 200", ""]
        },
        {
            "a slow double click: a click a frame, twice", [
                Recorded(100, 200),
                Recorded(100, 200, Press(100, 200), Release(100, 200)), Recorded(100, 200),
                Recorded(100, 200, Press(100, 200)), Recorded(100, 200, Release(100, 200)), Recorded(100, 200),
            ],
            ["", "down 100 200", "up 100 200", "down 100 200", "up 100 200", ""]
        },
        {
            "a press and its release in different frames: once", [
                Recorded(100, 200), Recorded(100, 200, Press(100, 200)), Recorded(100, 200), Recorded(100, 200, Release(100, 200)), Recorded(100, 200),
            ],
            ["", "down 100 200", "", "up 100 200", ""]
        },
        {
            "a release and the next press in one frame (the button looks held throughout)", [
                Recorded(100, 200), Recorded(100, 200, Press(100, 200)), Recorded(100, 200, Release(100, 200), Press(100, 200)),
                Recorded(100, 200), Recorded(100, 200, Release(100, 200)),
            ],
            ["", "down 100 200", "up 100 200", "down 100 200", "up 100 200"]
        },
        {
            "a press and a move in one frame: the press where it was, the move after it", [
                Recorded(44, 812), Recorded(300, 300, Press(44, 812)), Recorded(300, 300), Recorded(300, 300, Release(300, 300)),
            ],
            ["", "down 44 812", "move 300 300", "up 300 300"]
        },
        {
            "a press from elsewhere, a move and the release in one frame: held where it is let go, then let go", [
                Recorded(10, 10), Recorded(300, 300, Press(44, 812), Release(300, 300)), Recorded(300, 300), Recorded(300, 300),
            ],
            ["", "move 44 812, down 44 812", "move 300 300", "up 300 300"]
        },
        {
            "a click and a move away in one frame: the click where it was", [
                Recorded(100, 200), Recorded(400, 500, Press(100, 200), Release(100, 200)), Recorded(400, 500), Recorded(400, 500),
            ],
            ["", "down 100 200", "up 100 200", "move 400 500"]
        },
        {
            "raylib alone: a press and a move in one frame, put back by the drag vector", [
                Raylib(300, 300, dragX: 0.3f, dragY: 0.1f),
                Raylib(300, 300, pressed: true, held: true, dragX: 0.5f, dragY: -0.5f),
                Raylib(300, 300, held: true, dragX: 0.5f, dragY: -0.5f),
                Raylib(300, 300, released: true, dragX: 0.5f, dragY: -0.5f),
            ],
            ["", "move 44 812, down 44 812", "move 300 300", "up 300 300"]
        },
        {
            "raylib alone: a press and a release in different frames, once", [
                Raylib(100, 200, dragX: 0.2f, dragY: 0.2f), Raylib(100, 200, pressed: true, held: true),
                Raylib(100, 200, released: true), Raylib(100, 200), Raylib(100, 200),
            ],
            ["", "down 100 200", "up 100 200", "", ""]
        },
        {
            "raylib alone: a click within one frame zeroes the drag vector", [
                Raylib(100, 200, dragX: 0.2f, dragY: 0.2f), Raylib(100, 200), Raylib(100, 200), Raylib(100, 200),
            ],
            ["", "down 100 200", "up 100 200", ""]
        },
        {
            "raylib alone: a move and then a click within one frame", [
                Raylib(100, 200), Raylib(150, 250), Raylib(150, 250),
            ],
            ["", "move 150 250, down 150 250", "up 150 250"]
        },
        {
            "raylib alone: a resize moves the pointer in the window, and is no click", [
                Raylib(100, 200), Raylib(120, 220, resized: true), Raylib(120, 220),
            ],
            ["", "move 120 220", ""]
        },
        {
            "raylib alone: a drag let go in the frame of its last move", [
                Raylib(100, 200), Raylib(100, 200, pressed: true, held: true), Raylib(200, 300, held: true, dragX: 0.2f, dragY: 0.1f),
                Raylib(250, 350, released: true, dragX: 0.3f, dragY: 0.15f), Raylib(250, 350, dragX: 0.3f, dragY: 0.15f),
            ],
            ["", "down 100 200", "move 200 300", "move 250 350", "up 250 350"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_click_is_taken_once_and_each_press_where_it_happened(string what, PointerReading[] frames, string[] expected)
    {
        // The description is there to name the case in the test report.
        _ = what;
        // One instance serves the whole script, since a press in one frame may give its release in
        // a later one.
        var pointer = new PointerFrames();
        var events = new List<InputEvent>();
        var seen = new List<string>();
        foreach (PointerReading frame in frames)
        {
            // Emptied before each read, so that a string holds the events of one frame; a frame
            // without events gives an empty string.
            events.Clear();
            pointer.Read(frame, events);
            seen.Add(string.Join(", ", events));
        }
        // There is one string for each reading, so an event that comes a frame early or late fails
        // the case, as does a missing or repeated one.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Clicks_faster_than_the_frames_are_all_taken_in_order_one_a_frame()
    {
        var pointer = new PointerFrames();
        var events = new List<InputEvent>();
        var changes = new List<ButtonChange>();
        // The x of each click is its number, so a lost, doubled or swapped click shows in the
        // result.
        for (int i = 0; i < 20; i++) changes.AddRange([Press(i, 0), Release(i, 0)]);
        var clicks = new List<string>();
        // All 40 changes arrive in this one reading; those that follow have none, so the rest must
        // come from what PointerFrames has kept.
        pointer.Read(Recorded(0, 0, [.. changes]), events);
        // Each turn looks at the events of the read before it and then reads another frame. At one
        // change a frame 40 frames are enough, and the others must add no press or release.
        for (int frame = 0; frame < 100; frame++)
        {
            // Moves are left out because the pointer also has to travel from one click's x to the
            // next; the limit of one a frame is for presses and releases.
            string[] taken = [.. events.Where(e => e.Kind != InputEventKind.PointerMove).Select(e => e.ToString())];
            Assert.True(taken.Length <= 1, string.Join(", ", events));
            clicks.AddRange(taken);
            events.Clear();
            pointer.Read(Recorded(0, 0), events);
        }
        // The expected list runs "down 0 0", "up 0 0", "down 1 0" and so on to "up 19 0", 40
        // entries in order.
        Assert.Equal([.. Enumerable.Range(0, 20).SelectMany(i => new[] { $"down {i} 0", $"up {i} 0" })], clicks);
    }
}
