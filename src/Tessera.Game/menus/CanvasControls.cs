using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The Controls page, opened from the settings: every action with its keys and its gamepad buttons, read
/// from the action map, so the page says what the game does. It only shows; "Close" (or the back key)
/// closes it.
/// </summary>
public sealed class CanvasControls : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasControls";

    /// <summary>One line of the page: what it does, the actions it stands for (their bindings are listed together).</summary>
    public readonly record struct Row(string Title, GameAction[] Actions);

    public static readonly Row[] Rows =
    [
        new("Pick a piece", [GameAction.PickPiece1, GameAction.PickPiece2, GameAction.PickPiece3]),
        new("Next piece, next button", [GameAction.NextPiece]),
        new("Previous piece, button", [GameAction.PreviousPiece]),
        new("Move a cell, or the focus", [GameAction.MoveUp, GameAction.MoveDown, GameAction.MoveLeft, GameAction.MoveRight]),
        new("Drop, press", [GameAction.Drop]),
        new("Turn", [GameAction.Turn]),
        new("Magic hat", [GameAction.Hat]),
        new("Back; in a game, pause", [GameAction.Back, GameAction.Pause]),
        new("Mute", [GameAction.Mute]),
        new("Fullscreen", [GameAction.Fullscreen]),
        new("Debug log", [GameAction.DebugLog]),
        // Two rows, not one: a single row's glyphs (A, Start and RB) left no room for its words.
        new("Watching a best game: pause", [GameAction.WatchPause]),
        new("Watching a best game: faster", [GameAction.WatchFaster]),
    ];

    // Each row holds its words over its keys, the pad's glyphs at its right across both lines: in one line
    // the words, the keys and the glyphs did not fit the smallest window at a readable size. 18 units are
    // the 12 pixels of the smallest window (two thirds of a unit a pixel).
    private const float RowHeight = 48f;
    private const float RowStep = 52f;
    private const float RowsTop = -104f;
    private const float FontSize = 18f;
    private const float LineOffset = 11f;
    private const float Inner = 222f;

    protected override void Start() => SlidePanelIn(DidShowPanelMain);

    public void ButtonClose() => BeginClosing();

    /// <summary>The keys of a row as a player reads them ("Arrows, W A S D"; "Enter, Space").</summary>
    public static string KeysOf(Row row)
    {
        var names = new List<string>();
        foreach (GameAction action in row.Actions)
        {
            foreach (Binding b in ActionMap.BindingsOf(action))
            {
                if (b.Key == Key.None) continue;
                string name = (b.Shift ? "Shift+" : "") + KeyName(b.Key);
                if (!names.Contains(name)) names.Add(name);
            }
        }
        // The four directions read as two words rather than eight keys.
        if (names.Contains("Up") && names.Contains("Down") && names.Contains("Left") && names.Contains("Right"))
        {
            names.RemoveAll(static n => n is "Up" or "Down" or "Left" or "Right" or "W" or "A" or "S" or "D");
            names.InsertRange(0, ["Arrows", "W A S D"]);
        }
        if (row.Actions.Contains(GameAction.Fullscreen)) names.Add("Alt+Enter");
        return names.Count == 0 ? "-" : string.Join(", ", names);
    }

    /// <summary>The pad buttons of a row: their glyphs' names (A, RB, Start...), and the D-pad and stick as words.</summary>
    public static (List<PadButton> Buttons, string Words) PadOf(Row row)
    {
        var buttons = new List<PadButton>();
        bool dpad = false, stick = false;
        foreach (GameAction action in row.Actions)
        {
            foreach (Binding b in ActionMap.BindingsOf(action))
            {
                if (b.Stick != StickDirection.None) stick = true;
                else if (b.Pad is PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right) dpad = true;
                else if (b.Pad != PadButton.None && !buttons.Contains(b.Pad)) buttons.Add(b.Pad);
            }
        }
        string words = dpad && stick ? "D-pad, stick" : dpad ? "D-pad" : stick ? "Stick" : buttons.Count == 0 ? "-" : "";
        return (buttons, words);
    }

    /// <summary>A key as its cap reads.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        _ => KeyNames.NameOf(key),
    };

    /// <summary>The picture of a pad button's glyph.</summary>
    public static string GlyphOf(PadButton button) => "UI/pad_" + button.ToString().ToLowerInvariant();

    public static GameObject Build()
    {
        float height = -RowsTop + Rows.Length * RowStep + 92;
        var screen = CreateScreen<CanvasControls>("CanvasControls", new Vector2(500, height), CanvasExitGame.SortOrder - 5);
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "Controls", 40, anchor: UiKit.Top, position: new Vector2(0, -44), size: new Vector2(440, 56));
        UiKit.Label(panel, "Head Keys", "Keys", FontSize, UiKit.TextDim, bold: false, alignment: TextAlignment.Left,
            anchor: UiKit.Top, position: new Vector2(-Inner + 100, -86), size: new Vector2(200, 26));
        UiKit.Label(panel, "Head Pad", "Gamepad", FontSize, UiKit.TextDim, bold: false, alignment: TextAlignment.Right,
            anchor: UiKit.Top, position: new Vector2(Inner - 100, -86), size: new Vector2(200, 26));
        for (int i = 0; i < Rows.Length; i++)
        {
            Row row = Rows[i];
            float y = RowsTop - RowHeight / 2f - i * RowStep;
            UiKit.Panel(panel, "Row " + i, new Vector2(470, RowHeight), UiKit.PanelLightColor, 12, UiKit.Top, new Vector2(0, y));
            UiKit.Label(panel, "Title " + i, row.Title, FontSize, Color.White, bold: false, alignment: TextAlignment.Left,
                anchor: UiKit.Top, position: new Vector2(-Inner + 150, y + LineOffset), size: new Vector2(300, 24));
            UiKit.Label(panel, "Keys " + i, KeysOf(row), FontSize, UiKit.Gold, alignment: TextAlignment.Left,
                anchor: UiKit.Top, position: new Vector2(-Inner + 100, y - LineOffset), size: new Vector2(200, 24));
            (List<PadButton> buttons, string words) = PadOf(row);
            var glyphs = new List<GameObject>();
            foreach (PadButton b in buttons)
            {
                bool pill = b is PadButton.LB or PadButton.RB or PadButton.Start or PadButton.Back;
                var size = pill ? new Vector2(64, 32) : new Vector2(34, 34);
                glyphs.Add(UiKit.Picture(panel, "Glyph " + i + " " + b, GlyphOf(b), size, UiKit.Top).GameObject);
            }
            // The glyphs end at the row's right, as the words do.
            UiLayout.Row(glyphs, 6, new Vector2(Inner, y), new Vector2(1, 0.5f));
            if (words.Length > 0)
            {
                UiKit.Label(panel, "Pad " + i, words, FontSize, UiKit.Gold, alignment: TextAlignment.Right,
                    anchor: UiKit.Top, position: new Vector2(Inner - 70, y), size: new Vector2(140, 24));
            }
        }
        Button close = UiKit.Button(panel, "ButtonClose", "Close", new Vector2(260, 64), UiKit.Teal, screen.ButtonClose,
            anchor: UiKit.Bottom, position: new Vector2(0, 46), fontSize: 28);
        DefaultButton.On(close);
        return screen.GameObject;
    }
}
