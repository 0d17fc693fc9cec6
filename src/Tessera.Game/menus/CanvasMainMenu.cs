using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tutorial;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Menus;

/// <summary>
/// The main menu: a button per mode (its best score on it, and a mark when a saved game will resume), the
/// board sizes, the hex board's mode choice, the shop, the settings, the day/night theme, the stars held,
/// the tutorial once the game has one, and the store page. Starting a game builds its <see cref="GameSession"/>
/// (the mode, the board kind and the board size) and loads the game scene with it.
/// </summary>
/// <remarks>
/// It is a screen of the <see cref="CanvasGame"/> kind that never slides: it is the scene itself, so it
/// stays off the screen stack, and the back key over it goes to the exit dialog. What a mode button does
/// comes from the mode's record (<see cref="GameModes"/>); the named handlers below are the same starts,
/// one per mode, for the controls and callers that name them.
/// </remarks>
public sealed partial class CanvasMainMenu : CanvasGame
{
    public const string TUTORIAL_SCENE_NAME = VersionConfig.SCENE_TUTORIAL_NAME;

    /// <summary>The menu of the loaded menu scene, or null.</summary>
    public static CanvasMainMenu? instance => LongLived.Of<CanvasMainMenu>();

    /// <summary>The mode of the last mode button pressed.</summary>
    public GameMode gameMode = GameMode.None;

    /// <summary>The shop panel of the menu scene, hidden until asked for.</summary>
    public CanvasShopMng? Shop;

    /// <summary>The watch-a-video gift button, and whether its video paid (cleared when the notice shows).</summary>
    public GameObject? buttonWatchAd;
    public bool didViewRewardAd;

    /// <summary>The toggles of the menu (the day/night button).</summary>
    public SoundMusicToogle? toggles;

    /// <summary>Stars given by the gift video: one use of the hat each for the two hats of the notice.</summary>
    public const int GIFT_STARS = 2;

    // The menu is the scene, not a screen over it: it stays off the screen stack.
    protected override void Awake() => LongLived.Register(this);

    protected override void Start()
    {
#pragma warning disable CS0162 // the build switch is off in this configuration
        if (VersionConfig.USING_COLOR_BACKGROUND)
        {
            GameObject.Find("background")?.SetActive(false);
            ThemeModeController.UpdateThemMode();
        }
#pragma warning restore CS0162
        AdsManager.Ins?.ShowBanner();
        RefreshModes();
        CanvasTutorialOffer.OfferOnFirstMenu();
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
        base.OnDestroy();
    }

    // ---- starting a game -------------------------------------------------------------------------------

    /// <summary>
    /// Loads the game scene with a session of this board kind and mode, on the board size chosen last; mode
    /// None does nothing.
    /// </summary>
    public static void LoadGameScene(bool isHexVal, GameMode gameModeVal)
    {
        if (gameModeVal == GameMode.None) return;
        GameHost host = GameHost.Current;
        GameSession.Start(host, GameSession.Of(host) with { Mode = gameModeVal, IsHex = isHexVal });
    }

    public void LoadGame(bool isHexVal, GameMode gameModeVal) => LoadGameScene(isHexVal, gameModeVal);

    /// <summary>
    /// Starts a mode as its record says: on its own board size if it has one, on the hex board only if the
    /// hex board offers it. A saved game of the mode resumes on the board it was saved on.
    /// </summary>
    public void StartMode(GameModeInfo mode, bool isHex)
    {
        gameMode = mode.Mode;
        if (mode.FixedBoardSize is { } fixedSize) SetBoardSize(fixedSize);
        else if (SavedBoardSize(mode) is { } saved) SetBoardSize(saved);
        LoadGameScene(isHex && mode.OnHexBoard, mode.Mode);
    }

    public void ButtonPlay(bool isHex) => StartMode(GameModes.CanRotate, isHex);

    public void ButtonPlayHex() => ButtonPlay(true);

    public void ButtonPlayQuadrixWithSize(int size)
    {
        AdsManager.Ins?.HideBanner();
        SetBoardSize(size);
        ButtonPlay(false);
    }

    public void ButtonClassic() => StartMode(GameModes.Classic, false);

    public void ButtonHardMode() => StartMode(GameModes.Hard, false);

    public void ButtonRotateMode()
    {
        AdsManager.Ins?.HideBanner();
        StartMode(GameModes.CanRotate, false);
    }

    /// <summary>DoubleCross: the square board of its own size (7 by 7), which the next start keeps.</summary>
    public void ButtonPlayDoubleCross() => StartMode(GameModes.DoubleCross, false);

    /// <summary>The board size of the next start, 5 to 12 (like <c>--size</c>); a start that sets none keeps it.</summary>
    public void SetBoardSize(int size)
    {
        size = Math.Clamp(size, GameLaunchOptions.MinBoardSize, GameLaunchOptions.MaxBoardSize);
        GameSession.ChooseBoardSize(Host, size);
        RefreshSizes();
    }

    /// <summary>The size of the mode's saved game, when there is one of a size the menu offers.</summary>
    private static int? SavedBoardSize(GameModeInfo mode)
    {
        if (mode.SavedGame is not { } slot || ProgressData.GetSharedProgressData().Slot(slot)?.matrix is not { } cells) return null;
        int size = cells.GetLength(0);
        return size == cells.GetLength(1) && size is >= GameLaunchOptions.MinBoardSize and <= GameLaunchOptions.MaxBoardSize ? size : null;
    }

    // ---- the other controls ----------------------------------------------------------------------------

    /// <summary>The shop: its sets and the stars read afresh.</summary>
    public void BtnShopOnClick() => Shop?.Show();

    /// <summary>The game's page in the app store.</summary>
    public void ButtonMore() => AppStore.OpenDetailsPage();

    public void ButtonRate() => AppStore.OpenDetailsPage();

    /// <summary>The quit question, as Esc on the menu opens it.</summary>
    public void ButtonQuit()
    {
        if (CanvasExitGame.shareInstance is not null) return;
        GlobalServices.shareInstance?.canvasExitGame?.Instantiate();
    }

    public void ButtonMoreSettings()
    {
        Host.Log.Info("Setting");
        Host.Templates.Instantiate(SettingsPopup.TEMPLATE_PATH);
    }

    /// <summary>The day/night theme: the background at once, the themed texts and the button's picture with it.</summary>
    public void ButtonToogleDayNight()
    {
        ThemeModeController.ToogleThemeMode();
        toggles?.UpdateDayNightButton();
        // Like the other toggles, the choice is kept at once.
        if (Host.Prefs.IsDirty) Host.Prefs.Save();
    }

    /// <summary>The mode-choice pop-up of the hex board (which offers no Hard mode).</summary>
    public void ButtonNewGameHex() => Host.Templates.Instantiate(CanvasNewGame.TEMPLATE_HEX);

    /// <summary>The tutorial, and every mode's tutorial pop-up again at the next start of that mode.</summary>
    public void ButtonShowTutorial()
    {
        if (!Host.Scenes.Exists(TUTORIAL_SCENE_NAME)) return;
        Host.Scenes.LoadScene(TUTORIAL_SCENE_NAME);
        for (int mode = 0; mode <= 4; mode++) Host.Prefs.SetInt(GameController.TutorialKey((GameMode)mode, false), 1);
        for (int mode = 0; mode <= 3; mode++) Host.Prefs.SetInt(GameController.TutorialKey((GameMode)mode, true), 1);
    }

    /// <summary>
    /// The gift button: it goes, and a rewarded video (at once off Android) brings the received-hats
    /// notice with the stars for two uses of the hat.
    /// </summary>
    public void ButtonWatchAds()
    {
        buttonWatchAd?.SetActive(false);
        AdsManager.ShowRewardedVideoOrReward(DidWatchGiftVideo);
    }

    private void DidWatchGiftVideo(bool completed)
    {
        if (!completed || !GameObject.IsAlive) return;
        StarPurse.Add(Host.Prefs, GIFT_STARS);
        RefreshStars();
        didViewRewardAd = true;
        ShowCanvasReceivedMagicHats();
    }

    /// <summary>The received-hats notice.</summary>
    public void ShowCanvasReceivedMagicHats()
    {
        Host.Templates.Instantiate(CanvasAddMagicHat.TEMPLATE_PATH);
        didViewRewardAd = false;
    }

    // ---- what the buttons show -------------------------------------------------------------------------

    /// <summary>The best score and the resume mark of every mode button, the sizes and the stars.</summary>
    public void RefreshModes()
    {
        // The square board's figures: the hex board's are on its own mode choice.
        foreach (ModeButtonView view in modeButtons) view.Refresh(hex: false);
        RefreshSizes();
        RefreshStars();
    }

    private void RefreshStars()
    {
        if (textStars is not null) textStars.Value = StarPurse.Held(Host.Prefs).ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshSizes()
    {
        foreach ((int size, Image chip) in sizeChips) chip.Color = size == GameSession.Of(Host).BoardSize ? UiKit.Teal : UiKit.PanelLightColor;
    }
}
