using System.Globalization;

namespace Tessera.Engine;

public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, SecondaryDown, PadDown, PadUp, Stick }

/// <summary>
/// Keys the game listens to. Escape is the back key. Recordings name them as <see cref="KeyNames"/> says
/// ("1" for <see cref="Digit1"/>, the member's name otherwise).
/// </summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, D, F1, F2,
    Digit1, Digit2, Digit3, Tab, Up, Down, Left, Right, W, A, S, R, H, M, F11,
    /// <summary>Either Shift key (Shift+Tab goes back).</summary>
    Shift,
}

/// <summary>
/// The gamepad's buttons the game listens to, by their place on a common pad: A (bottom), B (right),
/// X (left), Y (top), the shoulder buttons, Start and Back, and the D-pad. Recordings name them so.
/// </summary>
public enum PadButton { None, A, B, X, Y, LB, RB, Start, Back, Up, Down, Left, Right }

/// <summary>
/// One raw input event from the platform, in window pixels from the top-left corner (y down).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, float X, float Y, Key Key = Key.None, PadButton Pad = PadButton.None)
{
    public static InputEvent Down(float x, float y) => new(InputEventKind.PointerDown, x, y);
    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, x, y);
    public static InputEvent Up(float x, float y) => new(InputEventKind.PointerUp, x, y);
    public static InputEvent Pressed(Key key) => new(InputEventKind.KeyDown, 0, 0, key);
    public static InputEvent Released(Key key) => new(InputEventKind.KeyUp, 0, 0, key);

    public static InputEvent PadPressed(PadButton button) => new(InputEventKind.PadDown, 0, 0, Pad: button);
    public static InputEvent PadReleased(PadButton button) => new(InputEventKind.PadUp, 0, 0, Pad: button);

    /// <summary>The left stick's position from now on, each axis -1..1, y down as the pad reports it.</summary>
    public static InputEvent StickMoved(float x, float y) => new(InputEventKind.Stick, x, y);

    public bool IsPad => Kind is InputEventKind.PadDown or InputEventKind.PadUp or InputEventKind.Stick;

    /// <summary>The other mouse button (the right one) went down: on the desktop, "cancel what you hold".</summary>
    public static InputEvent SecondaryPressed(float x, float y) => new(InputEventKind.SecondaryDown, x, y);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;

    public override string ToString() => Kind switch
    {
        InputEventKind.KeyDown => "keydown " + Key,
        InputEventKind.KeyUp => "key " + Key,
        InputEventKind.PadDown => "paddown " + Pad,
        InputEventKind.PadUp => "padup " + Pad,
        InputEventKind.Stick => string.Create(CultureInfo.InvariantCulture, $"stick {X:0.###} {Y:0.###}"),
        _ => string.Create(CultureInfo.InvariantCulture,
            $"{(Kind == InputEventKind.PointerDown ? "down" : Kind == InputEventKind.PointerUp ? "up" : "move")} {X:0.##} {Y:0.##}"),
    };
}
