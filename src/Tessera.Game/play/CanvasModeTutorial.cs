using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// What a mode changes, shown over the first game of that mode (and again when the player asks for the
/// tutorials from the menu). It pauses the game while it is up; "Got it" closes it.
/// </summary>
public sealed class CanvasModeTutorial : CanvasGame
{
    public Text? textTitle;

    public Text? textRules;

    public static readonly Vector2 PanelSize = new(460, 430);

    /// <summary>The screen for the mode being played.</summary>
    public static GameObject Build()
    {
        GameMode mode = GameController.gameMode;
        var screen = CreateScreen<CanvasModeTutorial>("CanvasModeTutorial", PanelSize);
        Transform panel = screen.panelMain!.Transform;
        screen.textTitle = UiKit.Label(panel, "Text Title", Title(mode), 40, UiKit.Gold, position: new Vector2(0, 160), size: new Vector2(420, 56));
        string[] lines = Rules(mode);
        var rules = new GameObject[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            Text line = UiKit.Label(panel, "Text Rule " + (i + 1), lines[i], 24, Color.White, bold: false, size: new Vector2(420, 34));
            if (i == 0) screen.textRules = line;
            rules[i] = line.GameObject;
        }
        // The first line stays under the title however many follow it.
        UiLayout.Column(rules, 4, new Vector2(0, 92 - (lines.Length - 1) * 19));
        UiKit.Button(panel, "Button OK", "Got it", new Vector2(220, 70), UiKit.Teal, screen.HidePanelMain, position: new Vector2(0, -156));
        return screen.GameObject;
    }

    /// <summary>The mode's name, as its menu button shows it.</summary>
    public static string Title(GameMode mode) => GameModes.Of(mode).Title;

    /// <summary>The rules of a mode, a short line each (a mode without a tutorial of its own gets the basics).</summary>
    public static string[] Rules(GameMode mode) =>
        GameModes.Of(mode) is { HasModeTutorial: true } info ? [.. info.TutorialLines] : BasicRules;

    private static readonly string[] BasicRules = ["Drop pieces on the board.", "Full lines clear and score."];
}
