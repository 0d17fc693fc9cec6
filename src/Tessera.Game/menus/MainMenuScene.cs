using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The main menu scene: the logo, one button for each mode that can be played and the daily game's button.
/// The modes still to come are shown, greyed, as coming soon. A mode button hands the mode to the game
/// scene and loads it.
/// </summary>
public sealed partial class MainMenuScene : Behaviour
{
    public const string SCENE_NAME = "MainMenuScene";

    /// <summary>The modes with a button that starts them, in the menu's order.</summary>
    public static readonly IReadOnlyList<GameMode> PlayableModes = [.. GameModes.All.Where(m => m.Playable && !m.HasOwnMenuButton).Select(m => m.Mode)];

    /// <summary>The modes shown as coming soon.</summary>
    public static readonly IReadOnlyList<GameMode> ComingModes = [.. GameModes.All.Where(m => !m.Playable).Select(m => m.Mode)];

    /// <summary>The mode of the last mode button pressed.</summary>
    public GameMode gameMode = GameMode.None;

    protected override void Start()
    {
        // The banner sits at the bottom of the menu screens (on the paths that show adverts).
        AdsManager.Ins?.ShowBanner();
    }

    public void ButtonClassic()
    {
        gameMode = GameMode.Classic;
        LoadGameScene(false, GameMode.Classic);
    }

    public void ButtonHardMode()
    {
        gameMode = GameMode.Hard;
        LoadGameScene(false, GameMode.Hard);
    }

    public void ButtonBombMode()
    {
        gameMode = GameMode.Bomb;
        LoadGameScene(false, GameMode.Bomb);
    }

    public void ButtonRotateMode()
    {
        gameMode = GameMode.CanRotate;
        AdsManager.Ins?.HideBanner();
        LoadGameScene(false, GameMode.CanRotate);
    }

    /// <summary>Hands the board kind and the mode to the game scene and loads it; mode None does nothing.</summary>
    public static void LoadGameScene(bool isHexVal, GameMode gameModeVal)
    {
        if (gameModeVal == GameMode.None) return;
        GameData.GetSharedGamedata().isHex = isHexVal;
        GameController.gameMode = gameModeVal;
        ThemeModeController.InitCurrentSkin();
        GameHost.Current.Scenes.LoadScene(VersionConfig.SCENE_GAME_QUADRIX_NAME);
    }

    private static void OpenStatistics() => GameHost.Current.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH);

    private static void OpenSettings() => GameHost.Current.Templates.Instantiate(CanvasDesktopSettings.TEMPLATE_PATH);

    /// <summary>The name shown on a mode's button.</summary>
    public static string ModeTitle(GameMode mode) => GameModes.Of(mode).Title;

    private Action HandlerFor(GameMode mode) => mode switch
    {
        GameMode.Classic => ButtonClassic,
        GameMode.Hard => ButtonHardMode,
        GameMode.CanRotate => ButtonRotateMode,
        GameMode.Bomb => ButtonBombMode,
        GameMode.DoubleCross => ButtonPlayDoubleCross,
        // A mode with no control of its own starts as the others do, so a new mode needs only its record.
        _ => () =>
        {
            gameMode = mode;
            LoadGameScene(false, mode);
        },
    };

    private static string Tagline(GameMode mode) => GameModes.Of(mode).Tagline;

    private static Color ColorOf(GameMode mode) => GameModes.Of(mode).Color;

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().BackgroundColor = ThemeModeController.NightBackgroundColor;

        GameObject canvas = UiKit.Canvas("CanvasMainMenu");
        var menu = canvas.AddComponent<MainMenuScene>();
        Transform root = canvas.Transform;

        UiKit.Picture(root, "Logo", "UI/logo", new Vector2(450, 150), position: new Vector2(0, 312));
        UiKit.Label(root, "Subtitle", "Fill the lines. Clear the board.", 24, UiKit.TextDim, bold: false, position: new Vector2(0, 212));

        bool gameReady = GameHost.Current.Scenes.Exists(VersionConfig.SCENE_GAME_QUADRIX_NAME);
        var modeButtons = new GameObject[PlayableModes.Count];
        for (int i = 0; i < PlayableModes.Count; i++)
        {
            GameMode mode = PlayableModes[i];
            Button button = UiKit.Button(root, "Button" + mode, ModeTitle(mode), new Vector2(380, 76), ColorOf(mode), menu.HandlerFor(mode),
                fontSize: 32);
            modeButtons[i] = button.GameObject;
            // The title sits a little high to leave room for the line under it.
            button.Transform.Find("Label")!.LocalPosition = new Vector3(0, 11, 0);
            UiKit.Label(button.Transform, "Tagline", Tagline(mode), 18, new Color(1, 1, 1, 0.85f), bold: false,
                position: new Vector2(0, -21), size: new Vector2(360, 24));
            button.Interactable = gameReady;
        }
        // The first mode stays at the top of its column however many follow it.
        UiLayout.Column(modeButtons, 10, new Vector2(0, 138 - (modeButtons.Length - 1) * 43));

        UiLayout.Row(
        [
            UiKit.Button(root, "ButtonStatistics", "Statistics", new Vector2(184, 56), UiKit.Violet, OpenStatistics, fontSize: 24).GameObject,
            UiKit.Button(root, "ButtonSettings", "Settings", new Vector2(184, 56), UiKit.Violet, OpenSettings, fontSize: 24).GameObject,
        ], 8, new Vector2(0, -296));

        // The bottom row: the daily game's button, then any mode still to come.
        DailyModeButton.Build(root, new Vector2(ComingModes.Count == 0 ? 0 : -80, -392));
        for (int i = 0; i < ComingModes.Count; i++)
        {
            GameMode mode = ComingModes[i];
            Button soon = UiKit.Button(root, "Button" + mode, ModeTitle(mode) + " (soon)", new Vector2(156, 64), UiKit.PanelLightColor, static () => { },
                position: new Vector2(120 + i * 168, -392), fontSize: 20);
            soon.Interactable = false;
            // Greyed by its own colours: the usual disabled tint would sink the pill into the background.
            soon.DisabledTint = Color.White;
            soon.GameObject.GetComponentInChildren<Text>()!.Color = UiKit.TextDim;
        }
    }
}
