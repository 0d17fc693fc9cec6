using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The desktop settings on a screen of their own: volumes, colour-blind marks, reduced motion.</summary>
public sealed class CanvasDesktopSettings : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasDesktopSettings";

    protected override void Start() => SlidePanelIn(DidShowPanelMain);

    public void ButtonClose() => BeginClosing();

    public static GameObject Build()
    {
        float rows = DesktopSettingsRows.RowCount * (DesktopSettingsRows.RowHeight + DesktopSettingsRows.RowGap);
        var screen = CreateScreen<CanvasDesktopSettings>("CanvasDesktopSettings", new Vector2(480, 250 + rows), CanvasExitGame.SortOrder - 5);
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "Settings", 44, anchor: UiKit.Top, position: new Vector2(0, -60), size: new Vector2(440, 60));
        DesktopSettingsRows.Build(panel, -140);
        UiKit.Button(panel, "ButtonClose", "Close", new Vector2(280, 76), UiKit.Teal, screen.ButtonClose,
            anchor: UiKit.Bottom, position: new Vector2(0, 62), fontSize: 30);
        return screen.GameObject;
    }
}
