using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Services;

/// <summary>What the player asks the game to do, whatever key or pad button asked it.</summary>
public enum GameAction
{
    PickPiece1, PickPiece2, PickPiece3, NextPiece, PreviousPiece,
    MoveUp, MoveDown, MoveLeft, MoveRight,
    Drop, Turn, Hat, Back, Pause, Confirm, FocusNext, FocusPrevious,
    Mute, Fullscreen, DebugLog,
    /// <summary>While a best game is watched: pause and play on, and the next speed (1x, 2x, 4x). Back leaves it.</summary>
    WatchPause, WatchFaster,
}

/// <summary>A way of pushing the left stick, counted as a button.</summary>
public enum StickDirection { None, Up, Down, Left, Right }

/// <summary>
/// One row of the action map: a key (with or without Shift), a pad button or a stick direction that asks
/// for <paramref name="Action"/>.
/// </summary>
public readonly record struct Binding(GameAction Action, Key Key = Key.None, bool Shift = false, PadButton Pad = PadButton.None,
    StickDirection Stick = StickDirection.None);

/// <summary>
/// The one map from the player's keys, pad buttons and stick to the game's actions, and the one place that
/// reads them: every screen and the game ask it for actions. Each frame it works out which actions were
/// asked for (a press, or a repeat of a held direction: after <see cref="RepeatDelay"/>, every
/// <see cref="RepeatInterval"/>, on the host's clock so a replay repeats alike), and hands them out, the
/// screen on top first: the back key to the top screen (or, with none, to the game, which pauses, or to
/// the menu, which asks whether to quit); the rest to the top screen's buttons, or to the game's pieces
/// and then to the scene's buttons. An action taken by one receiver is spent, and so is everything else
/// the same press asked for (Tab is the next piece in a game and the next button elsewhere, never both).
/// It lives as long as the app.
/// </summary>
public sealed class ActionMap : Behaviour
{
    public const string OBJECT_NAME = "ActionMap";

    /// <summary>A held direction first repeats after this long, then at this interval (seconds).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.075f;

    /// <summary>How far the stick must lean (of 1) to count as pushed one way.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>The whole map: change a binding here and the game, the menus, the replays and the Controls page follow.</summary>
    public static IReadOnlyList<Binding> Bindings => Table;

    private static readonly Binding[] Table =
    [
        new(GameAction.PickPiece1, Key.Digit1),
        new(GameAction.PickPiece2, Key.Digit2),
        new(GameAction.PickPiece3, Key.Digit3),
        new(GameAction.NextPiece, Key.Tab),
        new(GameAction.NextPiece, Pad: PadButton.RB),
        new(GameAction.PreviousPiece, Key.Tab, Shift: true),
        new(GameAction.PreviousPiece, Pad: PadButton.LB),
        new(GameAction.MoveUp, Key.Up),
        new(GameAction.MoveUp, Key.W),
        new(GameAction.MoveUp, Pad: PadButton.Up),
        new(GameAction.MoveUp, Stick: StickDirection.Up),
        new(GameAction.MoveDown, Key.Down),
        new(GameAction.MoveDown, Key.S),
        new(GameAction.MoveDown, Pad: PadButton.Down),
        new(GameAction.MoveDown, Stick: StickDirection.Down),
        new(GameAction.MoveLeft, Key.Left),
        new(GameAction.MoveLeft, Key.A),
        new(GameAction.MoveLeft, Pad: PadButton.Left),
        new(GameAction.MoveLeft, Stick: StickDirection.Left),
        new(GameAction.MoveRight, Key.Right),
        new(GameAction.MoveRight, Key.D),
        new(GameAction.MoveRight, Pad: PadButton.Right),
        new(GameAction.MoveRight, Stick: StickDirection.Right),
        new(GameAction.Drop, Key.Enter),
        new(GameAction.Drop, Key.Space),
        new(GameAction.Drop, Pad: PadButton.A),
        new(GameAction.Turn, Key.R),
        new(GameAction.Turn, Pad: PadButton.X),
        new(GameAction.Hat, Key.H),
        new(GameAction.Hat, Pad: PadButton.Y),
        new(GameAction.Back, Key.Escape),
        new(GameAction.Back, Pad: PadButton.B),
        new(GameAction.Pause, Pad: PadButton.Start),
        new(GameAction.Confirm, Key.Enter),
        new(GameAction.Confirm, Key.Space),
        new(GameAction.Confirm, Pad: PadButton.A),
        new(GameAction.FocusNext, Key.Tab),
        new(GameAction.FocusNext, Pad: PadButton.RB),
        new(GameAction.FocusPrevious, Key.Tab, Shift: true),
        new(GameAction.FocusPrevious, Pad: PadButton.LB),
        new(GameAction.Mute, Key.M),
        new(GameAction.Mute, Pad: PadButton.Back),
        // The window itself turns fullscreen on F11 and Alt+Enter, before the game sees the key.
        new(GameAction.Fullscreen, Key.F11),
        new(GameAction.DebugLog, Key.F1),
        new(GameAction.WatchPause, Key.Space),
        new(GameAction.WatchPause, Pad: PadButton.A),
        new(GameAction.WatchPause, Pad: PadButton.Start),
        new(GameAction.WatchFaster, Key.Tab),
        new(GameAction.WatchFaster, Pad: PadButton.RB),
    ];

    /// <summary>The held directions that repeat.</summary>
    private static bool Repeats(GameAction action) => action is GameAction.MoveUp or GameAction.MoveDown or GameAction.MoveLeft or GameAction.MoveRight;

    /// <summary>The back key and the pad's B act when let go, so the press does not fall through to the screen that comes next.</summary>
    private static bool ActsOnRelease(int source) => source == KeySource(Key.Escape) || source == PadSource(PadButton.B);

    // Every key, pad button and stick direction is one bit of a mask.
    private static int KeySource(Key key) => (int)key;
    private static int PadSource(PadButton button) => 32 + (int)button;
    private static int StickSource(StickDirection direction) => 48 + (int)direction;

    private static int SourceOf(Binding b) =>
        b.Key != Key.None ? KeySource(b.Key) : b.Pad != PadButton.None ? PadSource(b.Pad) : StickSource(b.Stick);

    private static readonly int[] Sources = Table.Select(SourceOf).Distinct().ToArray();
    private static readonly bool[] SourceRepeats = MakeRepeats();
    private static readonly bool[] KeyHasShiftedBinding = MakeShifted();

    private static bool[] MakeShifted()
    {
        var shifted = new bool[64];
        foreach (Binding b in Table)
        {
            if (b.Shift) shifted[(int)b.Key] = true;
        }
        return shifted;
    }

    private static bool[] MakeRepeats()
    {
        var repeats = new bool[64];
        foreach (Binding b in Table)
        {
            if (Repeats(b.Action)) repeats[SourceOf(b)] = true;
        }
        return repeats;
    }

    private static ActionMap? instance => LongLived.Of<ActionMap>();

    private readonly double[] nextRepeat = new double[64];
    private readonly bool[] stickWasHeld = new bool[5];
    private long frame = -1;
    private ulong fired, taken;
    private bool shift;

    /// <summary>The map of the running game, or null before start-up made it.</summary>
    public static ActionMap? Current => instance is { } m && m.GameObject.IsAlive ? m : null;

    public static void Create() => LongLived.Make<ActionMap>(OBJECT_NAME);


    protected override void Awake() => LongLived.Claim(this);

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    /// <summary>The device the player used last, for prompts that show a key or a pad button.</summary>
    public static InputDevice LastDevice => GameHost.Current.Input.LastDevice;

    /// <summary>The bindings of one action, in the map's order.</summary>
    public static IEnumerable<Binding> BindingsOf(GameAction action) => Table.Where(b => b.Action == action);

    /// <summary>Whether <paramref name="action"/> was asked for this frame and no one has taken it yet.</summary>
    public bool Peek(GameAction action) => Matching(action) != 0;

    /// <summary>Takes <paramref name="action"/> when it was asked for this frame: true once, and what the same press asked for besides is spent too.</summary>
    public bool Take(GameAction action)
    {
        ulong bits = Matching(action);
        if (bits == 0) return false;
        taken |= bits;
        return true;
    }

    /// <summary>Spends everything asked for this frame (a screen that changed under the press).</summary>
    public void TakeAll()
    {
        Refresh();
        taken = fired;
    }

    /// <summary>The sources of <paramref name="action"/>'s bindings that fired this frame and are not yet taken.</summary>
    private ulong Matching(GameAction action)
    {
        Refresh();
        // Most frames nothing was pressed, or all of it is taken: no binding can match.
        if ((fired & ~taken) == 0) return 0;
        ulong bits = 0;
        foreach (Binding b in Table)
        {
            if (b.Action != action) continue;
            // Tab and Shift+Tab are two bindings: each wants Shift as it says; other keys do not mind it.
            if (b.Key != Key.None && KeyHasShiftedBinding[(int)b.Key] && b.Shift != shift) continue;
            ulong bit = 1UL << SourceOf(b);
            if ((fired & ~taken & bit) != 0) bits |= bit;
        }
        return bits;
    }

    /// <summary>Reads this frame's presses once, the first time anything asks.</summary>
    private void Refresh()
    {
        long now = Host.Clock.Frame;
        if (now == frame) return;
        frame = now;
        fired = taken = 0;
        Input input = Host.Input;
        shift = input.GetKey(Key.Shift);
        double time = Host.Clock.Time;
        StickDirection stick = DirectionOf(input.Stick);
        foreach (int source in Sources)
        {
            bool down, held, up;
            if (source >= 48)
            {
                var direction = (StickDirection)(source - 48);
                held = stick == direction;
                down = held && !stickWasHeld[(int)direction];
                up = !held && stickWasHeld[(int)direction];
            }
            else if (source >= 32)
            {
                var button = (PadButton)(source - 32);
                down = input.GetPadButtonDown(button);
                held = input.GetPadButton(button);
                up = input.GetPadButtonUp(button);
            }
            else
            {
                var key = (Key)source;
                down = input.GetKeyDown(key);
                held = input.GetKey(key);
                up = input.GetKeyUp(key);
            }
            bool fires = ActsOnRelease(source) ? up : down;
            if (SourceRepeats[source])
            {
                if (down) nextRepeat[source] = time + RepeatDelay;
                else if (held && time >= nextRepeat[source] - 1e-6)
                {
                    fires = true;
                    nextRepeat[source] = Math.Max(nextRepeat[source] + RepeatInterval, time + RepeatInterval * 0.5);
                }
            }
            if (fires) fired |= 1UL << source;
        }
        for (int d = 1; d < stickWasHeld.Length; d++) stickWasHeld[d] = stick == (StickDirection)d;
    }

    /// <summary>
    /// Whether <paramref name="action"/> was asked for on <paramref name="input"/>, an input of its own: the
    /// live input while a best game is watched (the recorded game reads its recording). The back key and B
    /// count when let go, as everywhere.
    /// </summary>
    public static bool AskedOn(Input input, GameAction action)
    {
        foreach (Binding b in Table)
        {
            if (b.Action != action) continue;
            if (b.Key != Key.None && (ActsOnRelease(KeySource(b.Key)) ? input.GetKeyUp(b.Key) : input.GetKeyDown(b.Key))) return true;
            if (b.Pad != PadButton.None && (ActsOnRelease(PadSource(b.Pad)) ? input.GetPadButtonUp(b.Pad) : input.GetPadButtonDown(b.Pad))) return true;
        }
        return false;
    }

    /// <summary>The way the stick leans, by its larger axis, once past <see cref="StickThreshold"/>; the pad's y grows downwards.</summary>
    public static StickDirection DirectionOf(Vector2 stick)
    {
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickThreshold) return StickDirection.None;
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) return stick.X > 0 ? StickDirection.Right : StickDirection.Left;
        return stick.Y > 0 ? StickDirection.Down : StickDirection.Up;
    }

    // ---- who receives what ------------------------------------------------------------------------------

    /// <summary>Before every other behaviour of the frame (it is made first): the actions go out, the top screen first.</summary>
    protected override void Update()
    {
        Refresh();
        if (Take(GameAction.DebugLog)) DebugLog.Toggle();
        if (Take(GameAction.Mute)) AudioVolume.ToggleMuteAll();
        if (Take(GameAction.Back)) GlobalServices.shareInstance?.OnBack();

        IStackedScreen? top = ScreenStack.Top;
        if (top is not null)
        {
            // Start on the pause screen plays on, as it paused.
            if (top is CanvasPause && Take(GameAction.Pause)) top.OnBackKey();
            // The tutorial's pages lie under its screen: its pieces come before the way home.
            if (top is TutorialScreen { controller: { } tutorial }) tutorial.TakeActions(this);
            KeyboardFocus.Instance?.TakeActions(this);
            return;
        }
        // Every screen up is on its way out: nothing behind it acts on a press meant for it.
        if (ScreenStack.Count > 0) return;
        if (GameController.sharedGameController is { } game)
        {
            if (Take(GameAction.Pause)) game.PauseWithBackKey();
            game.TakeActions(this);
        }
        KeyboardFocus.Instance?.TakeActions(this);
    }
}
