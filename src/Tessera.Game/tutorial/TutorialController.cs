using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The tutorial's pages, side by side: the first in view, the others waiting off to the right. Each
/// completed page slides out to the left while the next slides in; after the last page a Classic game
/// starts on the standard board.
/// </summary>
public sealed class TutorialController : Behaviour
{
    public const string OBJECT_NAME = "Controller";

    /// <summary>Seconds a page takes to slide out, and the next to slide in.</summary>
    public const float SLIDE_TIME = 1f;

    public const string TAG_TILE_BGR = "TileBgr";

    /// <summary>The tile looks of the pages: "Tile" followed by 0, 1 or 2.</summary>
    public static readonly string[] TileTags = ["Tile0", "Tile1", "Tile2"];

    /// <summary>Index of the page shown.</summary>
    public int iStep;

    /// <summary>The pages, in order.</summary>
    public GameObject[] listStep = [];

    /// <summary>The page sliding out.</summary>
    public GameObject? currentStep;

    private readonly List<GameObject> tagged = new();

    protected override void Start()
    {
        // The tutorial always plays on the square board.
        GameData.GetSharedGamedata().isHex = false;
        // Its boards wear the player's choice, not the look of the last game's mode.
        ThemeModeController.InitCurrentSkin();
#pragma warning disable CS0162 // the build switch is off in this configuration
        if (VersionConfig.USING_COLOR_BACKGROUND)
        {
            GameObject.Find("background")?.SetActive(false);
            ThemeModeController.UpdateThemMode(false);
        }
#pragma warning restore CS0162
        StyleTiles();
        float width = VisibleWidth();
        for (int k = 1; k < listStep.Length; k++)
        {
            listStep[k].Transform.Position += new Vector3(width, 0f, 0f);
            listStep[k].SetActive(false);
        }
    }

    /// <summary>The night cells on every background tile, colour 0 on every tile of the pages.</summary>
    private void StyleTiles()
    {
        GameObject.FindGameObjectsWithTag(TAG_TILE_BGR, tagged);
        foreach (GameObject cell in tagged) ThemeModeController.GetTileBgrObject(cell, false);
        foreach (string tag in TileTags)
        {
            tagged.Clear();
            GameObject.FindGameObjectsWithTag(tag, tagged);
            foreach (GameObject tile in tagged) ThemeModeController.GetTileObject(tile, 0);
        }
        tagged.Clear();
    }

    /// <summary>The next page slides in from the right while this one slides out; after the last page, the game.</summary>
    public void GoToNextStep()
    {
        if (listStep.Length == 0 || iStep >= listStep.Length) return;
        currentStep = listStep[iStep];
        iStep++;
        if (iStep >= listStep.Length)
        {
            GoToGameScene();
            return;
        }
        float width = VisibleWidth();
        GameObject next = listStep[iStep];
        // From just beyond the right edge of the window as it is now, whatever its size was at the start.
        next.Transform.Position = new Vector3(width, 0f, 0f);
        next.SetActive(true);
        GameObject leaving = currentStep;
        Tweens.Move(leaving, new Vector3(-width, 0f, 0f), SLIDE_TIME).OnComplete(() => HideLastStep(leaving));
        Tweens.Move(next, Vector3.Zero, SLIDE_TIME);
    }

    /// <summary>The page in view, once it has slid in.</summary>
    private TutorialStepController? PageInView() =>
        iStep < listStep.Length && listStep[iStep] is { IsAlive: true, ActiveSelf: true } page && !Tweens.IsTweening(page)
            ? page.GetComponent<TutorialStepController>() : null;

    /// <summary>The actions for the page's pieces (the action map hands them over before the screen's buttons).</summary>
    public void TakeActions(ActionMap map)
    {
        // Between pages (the line just filled, or a page sliding) the presses are spent: a Tab meant for
        // the next page's pieces must not reach the way home instead.
        if (PageInView() is not { } page || page.IsDone) map.TakeAll();
        else page.TakeActions(map);
    }

    /// <summary>The back key: true when it put a piece held with the keys back.</summary>
    public bool PutKeyPieceBack() => PageInView()?.PutKeyPieceBack() == true;

    /// <summary>Hides the page that slid out.</summary>
    public void HideLastStep() => HideLastStep(currentStep);

    private static void HideLastStep(GameObject? step) => step?.SetActive(false);

    /// <summary>A Classic game on the standard board, whatever size was chosen before.</summary>
    public void GoToGameScene()
    {
        GameSession.Start(Host, GameSession.Of(Host) with { Mode = GameMode.Classic, BoardSize = VersionConfig.DELTA_SIZE, IsHex = false });
    }

    /// <summary>Back to the main menu (the back key, or the way-home button).</summary>
    public void LeaveForMenu() => Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);

    private static float VisibleWidth() => Utilities.OrthographicBounds().Size.X;
}
