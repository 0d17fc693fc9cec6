using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// The daily game's introduction, shown by the menu's daily button: what the daily game is, and OK to
/// play it. Starting it spends today's game: the next one can be played from the next local midnight.
/// </summary>
public sealed class CanvasGameOverDailyModeIntro : CanvasGame
{
    public static readonly Vector2 PanelSize = new(460, 470);

    /// <summary>
    /// Starts a daily game on the standard board and stores the next local midnight as the earliest time of
    /// the next one. The game scene loads after this frame.
    /// </summary>
    public void ButtonOK()
    {
        if (!BeginClosing()) return;
        GameSession.Start(Host, GameSession.Of(Host) with { Mode = GameMode.DailyMode, BoardSize = VersionConfig.DELTA_SIZE, IsHex = false });
        DailyModeButton.WriteNextTime(Host.Prefs, DailyModeButton.NextMidnight(LocalClock.Now));
    }

    /// <summary>Closes the introduction without playing; today's game stays.</summary>
    public void ButtonClose() => BeginClosing();

    public static GameObject Build()
    {
        var screen = CreateScreen<CanvasGameOverDailyModeIntro>("CanvasGameOverDailyModeIntro", PanelSize);
        Transform panel = screen.panelMain!.Transform;
        UiKit.Picture(panel, "Icon", DailyModeButton.ICON_PICTURE, new Vector2(96), UiKit.Top, new Vector2(0, -74));
        UiKit.Label(panel, "Text Title", "Daily challenge", 40, anchor: UiKit.Top, position: new Vector2(0, -156), size: new Vector2(420, 56));
        string[] lines = ["90 seconds on the clock.", "Clear lines and burst the ice.", "One game a day."];
        for (int i = 0; i < lines.Length; i++)
        {
            UiKit.Label(panel, "Text Line " + (i + 1), lines[i], 24, UiKit.TextDim, bold: false,
                anchor: UiKit.Top, position: new Vector2(0, -214 - i * 34), size: new Vector2(420, 32));
        }
        Button ok = UiKit.Button(panel, "ButtonOK", "OK", new Vector2(300, 84), UiKit.Teal, screen.ButtonOK,
            anchor: UiKit.Top, position: new Vector2(0, -380), fontSize: 34);
        // The close mark sits above OK, so in reading order it would be the first answer Enter gives.
        DefaultButton.On(ok);
        UiKit.IconButton(panel, "ButtonClose", "UI/close", 48, screen.ButtonClose, UiKit.PanelLightColor, UiKit.TopRight, new Vector2(-36, -36));
        return screen.GameObject;
    }
}
