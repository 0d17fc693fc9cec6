using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Play;

/// <summary>
/// The data a recorded game watched inside the game plays on, and the player's own kept aside meanwhile.
/// Every object the watched game reaches through the host's registry is either its own for the watch or one
/// of <see cref="Shared"/>: the preference store (a copy in memory, never written), the settings record (a
/// copy), the saved games (an empty container whose saves go nowhere), the statistics (in memory), the game
/// service (in memory), the adverts (a copy of the house's: its turn of adverts and what it shows stay with
/// the copy) and the game state (a copy) are its own; the registry itself, the random numbers' place, the
/// audio sources' state and the host's input are put back by value. <see cref="Exit"/> leaves exactly what
/// <see cref="Enter"/> found.
/// </summary>
public sealed class WatchSandbox
{
    /// <summary>
    /// The objects of the registry (by their types' full names) that the watched game shares with the
    /// player's session, each for its reason; any other one it reaches is its own.
    /// </summary>
    public static readonly IReadOnlyList<string> Shared =
    [
        // The command line's options, the progress file's path, the start-up clock and the cloud hook: set once, never written.
        "Tessera.Game.Play.GameLaunchOptions",
        "Tessera.Game.Save.SaveLoadProgress+ProgressFile",
        "Tessera.Game.Services.LocalClock+Setting",
        "Tessera.Game.Save.SaveContext+CloudHook",
        // Raised only when the settings record does not read, and the watched game's is a copy that did.
        "Tessera.Game.Services.GlobalServices+CloudFlag",
        // The menu's first-start offer: only the menu reads it, and no menu is built inside a watch.
        "Tessera.Game.Tutorial.CanvasTutorialOffer+Pending",
        // The brick pictures, the skins and tints, the skin catalogue: loaded at start-up and changed by the
        // shop only; the theme's change counter only counts (what follows the theme compares it).
        "Tessera.Game.Services.GlobalServices",
        "Tessera.Game.Looks.ThemeModeController",
        "Tessera.Game.Looks.ThemeModeController+Looks",
        "Tessera.Game.Looks.DataController",
        // The sound sources: given the player's settings again as the watch ends.
        "Tessera.Game.Services.AudioManager",
        // The advert hooks, which ask the registry's service: the watched game's copy.
        "Tessera.Game.Services.AdsManager",
        // The keys' map and repeat timers follow the host's input, which takes the live devices' state at the
        // end; the focus is found again on the menu built after the watch, its mark by the device last used.
        "Tessera.Game.Services.ActionMap",
        "Tessera.Game.Services.KeyboardFocus",
        // The notices (a watched game's is put away as the watch ends), the mute mark (drawn from the
        // settings each frame), the note that a save failed (the watched game saves nothing).
        "Tessera.Game.Services.Toast",
        "Tessera.Game.Services.MuteMark",
        "Tessera.Game.Services.CannotSaveNotice",
        // The developer's overlay: it listens to the player's log, which the watched game's own log passes its
        // lines on to (its F1 stays its own; the live F1 reaches the player's).
        "Tessera.Game.Menus.CanvasDebug",
        // The screen stack: emptied by the scene changes that start and end the watch.
        "Tessera.Game.Play.ScreenStack+Screens",
        // Scratch records every save fills afresh.
        "Tessera.Game.Play.GameProgressSnapshot+Records",
    ];

    private readonly object registry;
    private readonly PreferenceStore livePrefs;
    private readonly int seed;
    private readonly long draws;
    private readonly HouseAdverts? ownAdverts;
    private readonly GameData players;

    private WatchSandbox(GameHost host, HouseAdverts? ownAdverts, GameData players)
    {
        this.players = players;
        PlayersLog = DebugLog.Of(host);
        registry = host.Registry.Save();
        livePrefs = host.Prefs;
        seed = host.Random.Seed;
        draws = host.Random.Draws;
        this.ownAdverts = ownAdverts;
    }

    /// <summary>Whether the player pressed the mute key (M, the pad's Back) while watching.</summary>
    private bool mutePressed;

    /// <summary>
    /// The player's own mute key while watching: the player's settings change, and so the sound, at once
    /// (the watched game's own switches are its copy's); they are stored as the watch ends.
    /// </summary>
    public void ToggleMute()
    {
        AudioVolume.ToggleMuteAll(players, livePrefs);
        mutePressed = true;
    }

    /// <summary>The player's developer log, which the overlay listens to.</summary>
    public DebugLog PlayersLog { get; }

    /// <summary>Whether the host plays on a sandbox now: nothing may reach the player's files.</summary>
    public static bool IsOn(GameHost host) => host.Registry.Get<WatchSandbox>() is not null;

    public static WatchSandbox Enter(GameHost host)
    {
        if (host.Registry.Get<WatchSandbox>() is { } already) return already;
        GameData settings = GameData.GetSharedGamedata();
        IGameService service = GameService.Current;
        // The menu's banner goes with the menu, from the player's house; the watched game's adverts are its copy's.
        AdsManager.Ins?.HideBanner();
        HouseAdverts? adverts = (AdsManager.Service as HouseAdverts)?.CopyForWatching();
        var sandbox = new WatchSandbox(host, adverts, settings);
        host.SwapPreferences(host.Prefs.InMemoryCopy());
        host.Registry.Set(SaveFileFormat.DecodeGameData(SaveFileFormat.Encode(settings)) ?? new GameData());
        host.Registry.Set(new ProgressData());
        host.Registry.Set(new GameStatistics(null));
        host.Registry.Set<IGameService>(new WatchedGameService(service.IsSignedIn));
        if (adverts is not null) host.Registry.Set<IAdvertService>(adverts);
        var log = new DebugLog();
        log.Written += sandbox.PlayersLog.Line;
        host.Registry.Set(log);
        GameController.GiveOwnStateOfPlay(host);
        host.Registry.Set(sandbox);
        SavesAside.Mark(host, settings);
        return sandbox;
    }

    /// <summary>Back to the player's data, the random numbers where they were, and the sound as the player's settings have it.</summary>
    public void Exit(GameHost host)
    {
        ownAdverts?.CloseViews();
        host.SwapPreferences(livePrefs);
        host.Registry.Restore(registry);
        host.Random.FastForward(seed, draws);
        // The player's mute key, pressed while watching, is stored as it is now the host's record again.
        if (mutePressed) SaveLoad.SaveGame();
        // The sound sources follow the player's settings (as they did while watching).
        AudioVolume.Apply();
        AudioManager.UpdateSound();
        AudioManager.UpdateMusic();
        KeyboardFocus.FollowDevice(host.Input.LastDevice);
    }

    /// <summary>The game service of a watched game: signed in as the player is, its reports kept in memory only.</summary>
    private sealed class WatchedGameService(bool signedIn) : IGameService
    {
        private readonly List<LeaderboardReport> reports = new();

        public bool IsSignedIn => signedIn;

        public void ReportScore(string leaderboardId, long score, Action<bool> onDone)
        {
            if (signedIn) reports.Add(new LeaderboardReport(leaderboardId, score));
            onDone?.Invoke(signedIn);
        }
    }
}
