using System.Numerics;

namespace Tessera.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch: screen pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>What the player last used: prompts show the keys or the pad's buttons by it.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

/// <summary>
/// This frame's input. The pointer (the mouse on the desktop) is also reported as the single touch, so
/// touch screens work with a mouse. Positions are in screen pixels from the bottom-left corner, y up.
/// At most one press or release is taken per frame; a press and release in one frame are reported on
/// two frames, so no tap is lost.
/// </summary>
/// <remarks>
/// A press that lands on a screen element (a control, or a panel that takes presses) is taken by it:
/// <see cref="PointerTaken"/> is true from that press to the frame of its release, and what acts on the
/// world (a drag, a tap on a piece) asks it first, so one press never does both. The host takes the press
/// before any behaviour runs; a behaviour may take one itself with <see cref="TakePointer"/>.
/// </remarks>
public sealed class Input
{
    private readonly Queue<InputEvent> pending = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> downThisFrame = new();
    private readonly HashSet<Key> upThisFrame = new();
    private readonly HashSet<PadButton> padHeld = new();
    private readonly HashSet<PadButton> padDownThisFrame = new();
    private readonly HashSet<PadButton> padUpThisFrame = new();
    private Vector2 stick;
    private bool buttonHeld;
    private bool buttonDown;
    private bool secondaryDown;
    private bool buttonUp;
    private bool canceled;
    private Vector2 position;
    private Vector2 lastPosition;
    private Touch touch;
    private int touchCount;
    private bool pointerTaken;

    public Vector2 MousePosition => position;

    /// <summary>Button 0 is the pointer's main button; button 1 the other (right) one, reported only as pressed.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 ? buttonDown : button == 1 && secondaryDown;

    public bool GetMouseButton(int button) => button == 0 && (buttonHeld || buttonUp);

    public bool GetMouseButtonUp(int button) => button == 0 && buttonUp;

    public int TouchCount => touchCount;

    /// <summary>The pointer's current press (down, held or released this frame) belongs to a screen element, not to the world.</summary>
    public bool PointerTaken => pointerTaken;

    /// <summary>Takes the current press for the screen: the world no longer sees it, up to its release.</summary>
    public void TakePointer()
    {
        if (buttonDown || buttonHeld || buttonUp) pointerTaken = true;
    }

    public Touch GetTouch(int index) =>
        index == 0 && touchCount > 0 ? touch : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetPadButtonDown(PadButton button) => padDownThisFrame.Contains(button);

    public bool GetPadButtonUp(PadButton button) => padUpThisFrame.Contains(button);

    public bool GetPadButton(PadButton button) => padHeld.Contains(button);

    /// <summary>The left stick, each axis -1..1, x right and y down (as pads report it); zero with no pad.</summary>
    public Vector2 Stick => stick;

    /// <summary>The device of the last press (or stick push): the pointer until anything else is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>A key or the pad was used since the pointer last moved or pressed: buttons show no hover meanwhile.</summary>
    public bool HoverHidden { get; private set; }

    /// <summary>The back key (Escape) was released this frame.</summary>
    public bool BackReleased => upThisFrame.Contains(Key.Escape);

    /// <summary>
    /// Takes what <paramref name="other"/> holds from frame to frame (keys, pad buttons, the stick and the
    /// pointer held, the pointer's place, the last device, the hidden hover), as of the start of a frame:
    /// a host given back the live input after a recorded game it played (see <see cref="ScriptPlayer"/>)
    /// keeps nothing of the recording's.
    /// </summary>
    internal void TakeStateOf(Input other)
    {
        pending.Clear();
        foreach (InputEvent e in other.pending) pending.Enqueue(e);
        held.Clear();
        held.UnionWith(other.held);
        padHeld.Clear();
        padHeld.UnionWith(other.padHeld);
        downThisFrame.Clear();
        upThisFrame.Clear();
        padDownThisFrame.Clear();
        padUpThisFrame.Clear();
        stick = other.stick;
        buttonHeld = other.buttonHeld;
        buttonDown = buttonUp = secondaryDown = canceled = false;
        position = lastPosition = other.position;
        touchCount = 0;
        pointerTaken = other.pointerTaken;
        LastDevice = other.LastDevice;
        HoverHidden = other.HoverHidden;
    }

    /// <summary>Takes the platform's events for this frame; <paramref name="screenHeight"/> flips y.</summary>
    internal void BeginFrame(List<InputEvent> events, float screenHeight, bool focusLost)
    {
        foreach (InputEvent e in events) pending.Enqueue(e);
        // A press taken by the screen stays taken through the frame of its release, and no longer.
        if (!buttonHeld) pointerTaken = false;
        downThisFrame.Clear();
        upThisFrame.Clear();
        padDownThisFrame.Clear();
        padUpThisFrame.Clear();
        buttonDown = buttonUp = secondaryDown = false;
        canceled = false;
        lastPosition = position;

        bool transition = false;
        while (pending.Count > 0)
        {
            InputEvent e = pending.Peek();
            if (e.IsPointer)
            {
                bool isPress = e.Kind == InputEventKind.PointerDown;
                bool isRelease = e.Kind == InputEventKind.PointerUp;
                if ((isPress || isRelease) && transition) break;
                pending.Dequeue();
                Vector2 at = new(e.X, screenHeight - e.Y);
                if (at != position || e.Kind != InputEventKind.PointerMove) HoverHidden = false;
                position = at;
                if (isPress) LastDevice = InputDevice.Pointer;
                if (isPress && !buttonHeld) { buttonHeld = true; buttonDown = true; transition = true; }
                else if (isRelease && buttonHeld) { buttonHeld = false; buttonUp = true; transition = true; }
            }
            else if (e.Kind == InputEventKind.SecondaryDown)
            {
                pending.Dequeue();
                secondaryDown = true;
                LastDevice = InputDevice.Pointer;
            }
            else if (e.Kind == InputEventKind.PadDown)
            {
                pending.Dequeue();
                if (padHeld.Add(e.Pad)) padDownThisFrame.Add(e.Pad);
                LastDevice = InputDevice.Pad;
                HoverHidden = true;
            }
            else if (e.Kind == InputEventKind.PadUp)
            {
                pending.Dequeue();
                padHeld.Remove(e.Pad);
                padUpThisFrame.Add(e.Pad);
            }
            else if (e.Kind == InputEventKind.Stick)
            {
                pending.Dequeue();
                stick = new Vector2(Math.Clamp(e.X, -1f, 1f), Math.Clamp(e.Y, -1f, 1f));
                if (stick.LengthSquared() > 0.25f)
                {
                    LastDevice = InputDevice.Pad;
                    HoverHidden = true;
                }
            }
            else
            {
                pending.Dequeue();
                if (e.Kind == InputEventKind.KeyDown)
                {
                    if (held.Add(e.Key)) downThisFrame.Add(e.Key);
                    LastDevice = InputDevice.Keyboard;
                    HoverHidden = true;
                }
                else { held.Remove(e.Key); upThisFrame.Add(e.Key); }
            }
        }

        if (focusLost && buttonHeld)
        {
            buttonHeld = false;
            canceled = true;
            pending.Clear();
        }

        Vector2 delta = position - lastPosition;
        if (buttonDown) { touch = new Touch(0, position, Vector2.Zero, TouchPhase.Began); touchCount = 1; }
        else if (buttonUp) { touch = new Touch(0, position, delta, TouchPhase.Ended); touchCount = 1; }
        else if (canceled) { touch = new Touch(0, position, delta, TouchPhase.Canceled); touchCount = 1; }
        else if (buttonHeld) { touch = new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved); touchCount = 1; }
        else touchCount = 0;
    }
}
