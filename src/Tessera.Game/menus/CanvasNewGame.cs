using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Menus;

/// <summary>
/// The mode-choice pop-up of one board kind (fixed in its template): a button per mode that kind offers,
/// with the mode's best score on that kind. A press remembers the mode and slides the panel out; once it
/// is out the pop-up goes and the game starts. The hex board offers no Hard mode.
/// </summary>
public sealed class CanvasNewGame : CanvasGame
{
    public const string TEMPLATE = "Prefab/CanvasNewGame";
    public const string TEMPLATE_HEX = "Prefab/CanvasNewGameHex";

    /// <summary>The board kind the pop-up starts (set by its template).</summary>
    public bool isHex;

    public GameMode gameMode = GameMode.None;

    public GameObject? buttonHard;

    private readonly List<ModeButtonView> views = new();

    protected override void Start()
    {
        AdsManager.Ins?.ShowBanner();
        ShowPanelMain();
        // The hex board has no Hard mode.
        if (isHex) buttonHard?.SetActive(false);
        foreach (ModeButtonView view in views) view.Refresh(isHex);
    }

    public void ButtonClassic() => Choose(GameMode.Classic);

    public void ButtonBombMode() => Choose(GameMode.Bomb);

    public void ButtonHardMode() => Choose(GameMode.Hard);

    public void ButtonRotateMode()
    {
        AdsManager.Ins?.HideBanner();
        Choose(GameMode.CanRotate);
    }

    public string GetGameName() => isHex ? "hex" : "square";

    private void Choose(GameMode mode)
    {
        if (IsClosing) return;
        gameMode = mode;
        HidePanelMain();
    }

    public override void DidHidePanelMain()
    {
        base.DidHidePanelMain();
        if (gameMode == GameMode.None) return;
        // A saved game resumes on the board it was saved on, as from the menu.
        if (CanvasMainMenu.instance is { } menu) menu.StartMode(GameModes.Of(gameMode), isHex);
        else CanvasMainMenu.LoadGameScene(isHex, gameMode);
    }

    public static GameObject BuildSquare() => Build(false);

    public static GameObject BuildHex() => Build(true);

    /// <summary>The pop-up of one board kind: the modes with a size of their choosing (the hex board's in its own figures).</summary>
    private static GameObject Build(bool hex)
    {
        bool gameReady = GameHost.Current.Scenes.Exists(VersionConfig.SCENE_GAME_QUADRIX_NAME);
        GameModeInfo[] modes = [GameModes.Classic, GameModes.Bomb, GameModes.Hard, GameModes.CanRotate];
        var screen = CreateScreen<CanvasNewGame>(hex ? "CanvasNewGameHex" : "CanvasNewGame", new Vector2(520, 540));
        screen.isHex = hex;
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", hex ? "Hex board" : "New game", 40, anchor: UiKit.Top, position: new Vector2(0, -56), size: new Vector2(460, 54));
        Action[] handlers = [screen.ButtonClassic, screen.ButtonBombMode, screen.ButtonHardMode, screen.ButtonRotateMode];
        var cells = new List<GameObject>();
        for (int i = 0; i < modes.Length; i++)
        {
            ModeButtonView view = ModeButtonView.Build(panel, modes[i], UiKit.Top, Vector2.Zero, handlers[i], gameReady);
            screen.views.Add(view);
            if (modes[i] == GameModes.Hard) screen.buttonHard = view.Button.GameObject;
            // The hex board lays out only what it offers.
            if (!hex || modes[i].OnHexBoard) cells.Add(view.Button.GameObject);
        }
        UiLayout.Grid(cells, 2, ModeButtonView.GridSpacing, new Vector2(0, -112), UiKit.Top);
        UiKit.Button(panel, "ButtonClose", "Back", new Vector2(220, 70), UiKit.PanelLightColor, screen.HidePanelMain, anchor: UiKit.Bottom, position: new Vector2(0, 60));
        screen.GameObject.AddComponent<SoundButton>();
        return screen.GameObject;
    }
}
