using System.Numerics;
using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Raylib;

/// <summary>
/// The first gamepad as input events: a press or release of a button when its state changed since the last
/// frame, the left stick when it moved. raylib knows the common pads by GLFW's mappings and names their
/// buttons by place, as the game does. A pad plugged in is read from the next frame; one pulled out lets
/// go of every button it held and of the stick, so nothing stays pressed.
/// </summary>
internal sealed class RaylibGamepad
{
    private const int Pad = 0;

    /// <summary>The stick counts as at rest inside this radius; it moves only by more than <see cref="StickStep"/>.</summary>
    private const float DeadZone = 0.2f, StickStep = 0.05f;

    private static readonly (GamepadButton Raylib, PadButton Button)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LB),
        (GamepadButton.RightTrigger1, PadButton.RB),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
    ];

    private readonly bool[] held = new bool[Buttons.Length];
    private Vector2 stick;

    public void Poll(List<InputEvent> input)
    {
        bool available = Raylib_cs.Raylib.IsGamepadAvailable(Pad);
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = available && Raylib_cs.Raylib.IsGamepadButtonDown(Pad, Buttons[i].Raylib);
            if (down == held[i]) continue;
            held[i] = down;
            input.Add(down ? InputEvent.PadPressed(Buttons[i].Button) : InputEvent.PadReleased(Buttons[i].Button));
        }
        Vector2 now = available
            ? new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib_cs.Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
            : Vector2.Zero;
        if (!float.IsFinite(now.X) || !float.IsFinite(now.Y) || now.Length() < DeadZone) now = Vector2.Zero;
        now = Vector2.Clamp(now, -Vector2.One, Vector2.One);
        if (now == stick || (now != Vector2.Zero && Vector2.Distance(now, stick) <= StickStep)) return;
        stick = now;
        input.Add(InputEvent.StickMoved(now.X, now.Y));
    }
}
