using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;

namespace Tessera.Game.Menus;

/// <summary>
/// The exit dialog, opened by the services object when the back key is released with no screen up. "Yes"
/// quits the app through the host's quit path (which saves), "No" (and Esc) closes the dialog. Unlike the
/// other screens it does not pause the game: "No" removes it at once, with nothing to resume.
/// </summary>
public sealed class CanvasExitGame : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasExitGame";

    /// <summary>Over the screens of a game, under the adverts and the debug log.</summary>
    public const int SortOrder = 40;

    /// <summary>The dialog on screen, or null.</summary>
    public static CanvasExitGame? shareInstance => LongLived.Of<CanvasExitGame>();

    protected override void Start()
    {
        LongLived.Register(this);
        SlidePanelIn(DidShowPanelMain);
    }

    public override bool PausesGame => false;

    /// <summary>Esc answers "No".</summary>
    public override void OnBackKey() => ButtonNo();

    /// <summary>Quits the app at the end of this frame.</summary>
    public void ButtonYes()
    {
        StartRoutine(QuitAtEndOfFrame());
        LongLived.Release(this);
    }

    /// <summary>Closes the dialog.</summary>
    public void ButtonNo()
    {
        GameObject.Destroy(GameObject);
        LongLived.Release(this);
    }

    protected override void OnDestroy()
    {
        // A dialog that goes with its scene must not block the next one.
        LongLived.Release(this);
        base.OnDestroy();
    }

    private IEnumerator QuitAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Host.Quit();
    }

    /// <summary>The dialog's template.</summary>
    public static GameObject Build()
    {
        var dialog = CreateScreen<CanvasExitGame>("CanvasExitGame", new Vector2(440, 300), SortOrder);
        UiKit.Question(dialog.panelMain!.Transform, "Quit Tessera?", "See you soon!", 400, 62, 70,
            new UiKit.Answer("ButtonNo", "No", 170, UiKit.PanelLightColor, dialog.ButtonNo),
            new UiKit.Answer("ButtonYes", "Yes", 170, UiKit.Red, dialog.ButtonYes));
        return dialog.GameObject;
    }
}
