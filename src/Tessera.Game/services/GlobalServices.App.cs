using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Services;

/// <summary>
/// The app side of the services object: the exit dialog on the back key, saving the settings record when
/// the app goes to the background or quits, and the play counters. The object itself, its start and the
/// brick pictures are in the other part of this class.
/// </summary>
public sealed partial class GlobalServices
{
    /// <summary>Name of the notification that announces a replaced settings record; nothing posts it.</summary>
    public const string UpdateNotificationID = "UpdateWithNewGameData";

    /// <summary>Preference key written by <see cref="UnlockDailyMode"/>.</summary>
    public const string KEY_DAILY_MODE_UNLOCKED = "dailyModeUnlocked";

    /// <summary>Play counters live under this prefix followed by the event name.</summary>
    public const string KEY_PLAY_EVENT_PREFIX = "key_";

    public const string EVENT_PLAY_GAME = "play_game";
    public const string EVENT_FINISHED_GAME = "finished_game";

    /// <summary>Template of the in-game mode tutorial that the game controller shows.</summary>
    public const string MODE_TUTORIAL_TEMPLATE_PATH = "Prefab/CanvasModeTutorial";

    /// <summary>Raised when no stored settings record existed when the settings were first read.</summary>
    public static bool needLoadFromCloud => LongLived.State<CloudFlag>().Value;

    private sealed class CloudFlag
    {
        public bool Value;
    }

    /// <summary>The screen template of the exit dialog.</summary>
    public Template? canvasExitGame => Host.Templates.Get(CanvasExitGame.TEMPLATE_PATH);

    /// <summary>The screen template of the in-game mode tutorial (null until the game scene's issue registers one).</summary>
    public Template? canvasModeTutorial => Host.Templates.Get(MODE_TUTORIAL_TEMPLATE_PATH);

    /// <summary>
    /// The back action (Esc, the pad's B), from the action map: the top screen takes it first (a
    /// full-screen advert included, as on a phone); with no screen up a game pauses, as a desktop game
    /// does, and anywhere else the exit dialog opens.
    /// </summary>
    public void OnBack()
    {
        if (ScreenStack.HandleBackKey()) return;
        // A piece in the hand (dragged, or held with the keys) goes back before anything opens.
        if (GameController.sharedGameController is { } game)
        {
            if (!game.TakeBackKey()) game.PauseWithBackKey();
            return;
        }
        if (CanvasExitGame.shareInstance is not null || AdsManager.Service.IsShowingFullScreen) return;
        canvasExitGame?.Instantiate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        SaveLoad.SaveGame();
        SaveLoadProgress.Flush();
    }

    protected override void OnApplicationQuit()
    {
        SaveLoad.SaveGame();
        SaveLoadProgress.Flush();
    }

    /// <summary>Counts a started game (every start and restart); the arguments are not used.</summary>
    public void LogPlayOneGame(bool isHex, GameMode gameMode) => LogOnePlayEvent(EVENT_PLAY_GAME);

    /// <summary>Counts a game that reached game over; the arguments are not used.</summary>
    public void LogFinishOneGame(bool isHex, GameMode gameMode) => LogOnePlayEvent(EVENT_FINISHED_GAME);

    /// <summary>Adds 1 to the counter of <paramref name="content"/>; the first event stores 1.</summary>
    public void LogOnePlayEvent(string content)
    {
        PreferenceStore prefs = Host.Prefs;
        string key = KEY_PLAY_EVENT_PREFIX + content;
        prefs.SetInt(key, prefs.HasKey(key) ? prefs.GetInt(key) + 1 : 1);
    }

    /// <summary>Stores the unlock under its own key. The menu's daily button reads another key and decides by that.</summary>
    public static void UnlockDailyMode() => GameHost.Current.Prefs.SetInt(KEY_DAILY_MODE_UNLOCKED, 1);

    /// <summary>Always true: the services object puts no lock of its own on the daily mode.</summary>
    public static bool DailyModeUnlocked() => true;

    /// <summary>Lets the saved-data code raise <see cref="needLoadFromCloud"/> when it finds no stored record.</summary>
    /// <summary>Forgets that the need was raised (as a new run of the app would).</summary>
    internal static void ClearNeedLoadFromCloud() => LongLived.State<CloudFlag>().Value = false;

    internal static void WireSavedData(GameHost host) =>
        SaveContext.OnNeedLoadFromCloud(host, static () => LongLived.State<CloudFlag>().Value = true);
}
