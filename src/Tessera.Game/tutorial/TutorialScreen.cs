using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The screen over the tutorial's pages: its title and the way home. It is on the screen stack, so Esc
/// does what its home button does and takes the player back to the main menu.
/// </summary>
public sealed class TutorialScreen : Behaviour, IStackedScreen
{
    public const string TITLE = "How to play";

    public TutorialController? controller;

    private bool leaving;

    /// <summary>There is no game under the tutorial to pause.</summary>
    public bool PausesGame => false;

    public bool IsClosing => leaving;

    /// <summary>Esc: a piece held with the keys goes back first; then home.</summary>
    public void OnBackKey()
    {
        if (controller?.PutKeyPieceBack() == true) return;
        ButtonHome();
    }

    protected override void Awake() => ScreenStack.Push(this);

    protected override void OnDestroy() => ScreenStack.Remove(this);

    /// <summary>Leaves the tutorial for the main menu.</summary>
    public void ButtonHome()
    {
        if (leaving) return;
        leaving = true;
        controller?.LeaveForMenu();
    }

    public static TutorialScreen Build(TutorialController controller)
    {
        GameObject canvas = UiKit.Canvas("CanvasTutorial", CanvasGame.ScreenSortOrder - 10);
        var screen = canvas.AddComponent<TutorialScreen>();
        screen.controller = controller;
        GameObject column = UiKit.Rect(canvas.Transform, "Column", new Vector2(540, 960));
        UiKit.IconButton(column.Transform, "ButtonHome", "UI/home", 60, screen.ButtonHome, UiKit.PanelLightColor, UiKit.TopLeft, new Vector2(52, -52));
        UiKit.Label(column.Transform, "Title", TITLE, 34, anchor: UiKit.Top, position: new Vector2(0, -52), size: new Vector2(320, 50));
        return screen;
    }
}
