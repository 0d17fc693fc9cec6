using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// "Watch best game" on the statistics screen plays the kept best game inside the game to the same final
/// score, with pause, speed and a way out, and leaves the player's files as they were, byte for byte.
/// </summary>
[Collection(Serial.Name)]
public sealed class WatchBestGameTests
{
    private static readonly string[] PlayerFiles = ["prefs.json", "progress.gd", "statistics.json", LocalGameService.FILE_NAME];

    private static Dictionary<string, byte[]?> Files(PlayKit kit)
    {
        SaveLoadProgress.Flush();
        kit.Host.Prefs.Save();
        kit.Host.Prefs.WaitForBackgroundWrite();
        return PlayerFiles.ToDictionary(f => f, f => File.Exists(Path.Combine(kit.DataDir, f)) ? File.ReadAllBytes(Path.Combine(kit.DataDir, f)) : null);
    }

    private static GameObject Statistics(PlayKit kit) =>
        kit.Host.Roots.Last(r => r.IsAlive && r.Name == "CanvasStatistics");

    /// <summary>Plays a game to its end (a new best), then goes home with a saved game of another mode left, and opens the statistics.</summary>
    private static int PlayAndOpenStatistics(PlayKit kit)
    {
        int score = BestGameTests.PlayToTheEnd(kit);
        kit.TapIn(kit.GameOverScreen()!.GameObject, "ButtonHome");
        kit.Host.RunFor(0.6f);
        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
        kit.Host.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH);
        kit.Host.RunFor(1f);
        return score;
    }

    [Fact]
    public void The_watching_controls_stand_clear_of_the_mute_mark()
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5);
        PlayAndOpenStatistics(kit);
        GameData data = GameData.GetSharedGamedata();
        data.isSoundOff = true;
        data.isMusicOff = true;

        kit.TapIn(Statistics(kit), "ButtonWatch");
        kit.Host.RunFor(0.5f);

        var watch = BestGameWatch.Of(kit.Host)!;
        Assert.True(MuteMark.Shown);
        var (markLow, markHigh) = CanvasFollower.ScreenCorners(
            kit.Host.Roots.First(r => r.IsAlive && r.Name == MuteMark.OBJECT_NAME).Transform.Find(MuteMark.MARK_NAME)!.GameObject.GetComponent<UiRect>()!);
        foreach (Image control in new[] { watch.pauseControl!, watch.speedControl!, watch.closeControl! })
        {
            var (low, high) = CanvasFollower.ScreenCorners(control.GameObject.GetComponent<UiRect>()!);
            bool apart = high.X <= markLow.X || low.X >= markHigh.X || high.Y <= markLow.Y || low.Y >= markHigh.Y;
            Assert.True(apart, $"{control.GameObject.Name} ({low}-{high}) lies on the mute mark ({markLow}-{markHigh})");
        }
    }

    [Fact]
    public void Watching_the_best_game_replays_it_to_its_score_and_leaves_the_players_files_as_they_were()
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5, beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 4));
        int score = PlayAndOpenStatistics(kit);
        // A saved game of another mode, which a watched game's saves must not drop.
        PlayKit.WriteSnapshot(GameMode.Hard, new GameProgressQuadrix { matrix = PlayKit.SavedBoard(8, "X"), blockList = [PlayKit.Saved("X")], pointsScored = 7 });
        int seed = kit.Host.Random.Seed;
        long draws = kit.Host.Random.Draws;
        Dictionary<string, byte[]?> before = Files(kit);
        Assert.NotNull(before["progress.gd"]);

        kit.TapIn(Statistics(kit), "ButtonWatch");
        var watch = BestGameWatch.Of(kit.Host)!;
        Assert.NotNull(watch);
        kit.Host.RunFor(0.5f);
        Assert.Equal(VersionConfig.SCENE_GAME_QUADRIX_NAME, kit.Host.Scenes.ActiveSceneName);

        // Paused, the recorded game stands still; at 2x it plays two recorded frames a frame.
        kit.Tap(watch.pauseControl!.GameObject);
        long frame = kit.Host.Clock.Frame;
        kit.Host.RunFrames(10);
        Assert.Equal(frame, kit.Host.Clock.Frame);
        Assert.Equal("Play", watch.pauseLabel!.Value);
        // The pad plays on, as Space does.
        kit.Platform.TapPad(PadButton.A);
        kit.Host.Tick();
        Assert.Equal("Pause", watch.pauseLabel!.Value);
        kit.Tap(watch.speedControl!.GameObject);
        Assert.Equal("2x", watch.speedLabel!.Value);
        frame = kit.Host.Clock.Frame;
        kit.Host.RunFrames(10);
        Assert.Equal(frame + 20, kit.Host.Clock.Frame);

        for (int i = 0; i < 20000 && GameController.sharedGameController is not { IsGameEnded: true }; i++) kit.Host.Tick();
        Assert.Equal(score, GameController.sharedGameController!.pointsScored);
        Assert.Equal(4, kit.Host.Prefs.GetInt(GameController.KEY_STAR));
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Message.StartsWith(GameRecording.ReplayDiffers, StringComparison.Ordinal));

        // At the recording's end only Close is offered: Space and the speed key change nothing.
        for (int i = 0; i < 20000 && !watch.RecordingOver; i++) kit.Host.Tick();
        Assert.True(watch.RecordingOver);
        kit.Host.Tick();
        Assert.False(watch.pauseControl!.GameObject.ActiveInHierarchy);
        Assert.False(watch.speedControl!.GameObject.ActiveInHierarchy);
        Assert.True(watch.closeControl!.GameObject.ActiveInHierarchy);
        kit.Platform.TapKey(Key.Space);
        kit.Host.Tick();
        Assert.False(watch.Player.Paused);

        // Esc leaves, back to the statistics on the player's own data and random numbers.
        kit.Back();
        kit.Host.RunFor(1f);
        Assert.Null(BestGameWatch.Of(kit.Host));
        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
        Assert.NotNull(Statistics(kit));
        Assert.Equal(seed, kit.Host.Random.Seed);
        Assert.Equal(draws, kit.Host.Random.Draws);
        Dictionary<string, byte[]?> after = Files(kit);
        foreach (string file in PlayerFiles) Assert.True(Equals(before[file], after[file]) || before[file]!.AsSpan().SequenceEqual(after[file]), file + " changed");
    }

    [Fact]
    public void The_watched_game_keeps_its_recorded_pace_when_the_window_draws_fewer_frames()
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5);
        PlayAndOpenStatistics(kit);
        kit.TapIn(Statistics(kit), "ButtonWatch");
        kit.Host.RunFor(0.5f);
        ScriptPlayer player = BestGameWatch.Of(kit.Host)!.Player;

        // The window slows to ten frames a second, or thirty, while nobody touches it; a stall (the window
        // dragged) catches up a quarter of a second at most. The recorded frames here are 1/60 s each.
        (int speed, bool paused, float dt, long frames)[] table =
        [
            (1, false, GameHost.FixedStep, 1),
            (1, false, 0.1f, 6),
            (2, false, 1f / 30, 4),
            (4, false, 0.1f, 24),
            (1, false, 2f, 15),
            (1, true, 0.1f, 0),
            (2, false, GameHost.FixedStep, 2),
        ];
        foreach (var (speed, paused, dt, frames) in table)
        {
            player.Speed = speed;
            player.Paused = paused;
            long before = kit.Host.Clock.Frame;
            kit.Host.Tick(dt);
            Assert.True(frames == kit.Host.Clock.Frame - before,
                $"at {speed}x{(paused ? ", paused" : "")}, a frame of {dt} s played {kit.Host.Clock.Frame - before} recorded frames, not {frames}");
        }
    }

    /// <summary>The recording's lines with <paramref name="added"/> put among them in frame order (after a frame's own lines).</summary>
    private static List<string> WithLines(string[] lines, params string[] added)
    {
        var result = lines.ToList();
        foreach (string line in added)
        {
            long frame = long.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture);
            int at = result.FindIndex(l => !l.StartsWith('#') && long.Parse(l[..l.IndexOf(' ')], CultureInfo.InvariantCulture) > frame);
            result.Insert(at < 0 ? result.Count : at, line);
        }
        return result;
    }

    [Fact]
    public void Leaving_a_watch_midway_leaves_nothing_of_the_watched_game_in_what_the_session_keeps()
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5);
        PlayAndOpenStatistics(kit);
        // The watched game was played with the adverts as on Android; midway it mutes everything with its M
        // key, held down, shows the developer's overlay with F1, and pauses with Esc (an interstitial comes
        // before its pause screen).
        const long Midway = 120;
        string file = Path.Combine(kit.DataDir, "best-Classic.txt");
        File.WriteAllLines(file, WithLines(File.ReadAllLines(file),
            $"1 pref {AdsManager.KEY_BEHAVE_AS_ANDROID} 1", $"{Midway} keydown M", $"{Midway + 2} key F1", $"{Midway + 5} key Escape"));
        CanvasDebug overlay = CanvasDebug.GetSharedInstance()!;
        bool overlayShown = overlay.IsShown;
        GameState state = GameController.gameState;
        var adverts = (HouseAdverts)AdsManager.Service;
        int nextAd = adverts.NextAdIndex;
        Dictionary<Type, object> before = kit.Host.Registry.Entries.ToDictionary(e => e.Key, e => e.Value);

        kit.TapIn(Statistics(kit), "ButtonWatch");
        var watch = BestGameWatch.Of(kit.Host)!;
        while (watch.Player.NextFrame <= Midway + 30) kit.Host.Tick();
        // The watched game muted its own settings; what the player hears follows the player's.
        Assert.True(GameData.GetSharedGamedata().isSoundOff && GameData.GetSharedGamedata().isMusicOff);
        Assert.True(AudioManager.AudioSource()!.Enabled && AudioManager.AudioSourceBackground()!.Enabled);
        Assert.False(MuteMark.Shown);
        Assert.NotEqual(nextAd, ((HouseAdverts)AdsManager.Service).NextAdIndex);
        Assert.NotEqual(state, GameController.gameState);
        // Every object the watched game reaches through the registry is its own, or one shared on purpose.
        string[] shared = kit.Host.Registry.Entries
            .Where(e => before.TryGetValue(e.Key, out object? held) && ReferenceEquals(held, e.Value)).Select(e => e.Key.FullName!).ToArray();
        Assert.Empty(shared.Except(WatchSandbox.Shared));

        // The overlay is the player's: the live F1 shows and hides it meanwhile.
        Assert.Equal(overlayShown, overlay.IsShown);
        kit.Platform.TapKey(Key.F1);
        kit.Host.Tick();
        Assert.NotEqual(overlayShown, overlay.IsShown);
        kit.Platform.TapKey(Key.F1);
        kit.Host.Tick();

        kit.Tap(watch.closeControl!.GameObject);
        kit.Host.RunFor(1f);

        Assert.Null(BestGameWatch.Of(kit.Host));
        Assert.NotNull(Statistics(kit));
        Assert.Equal(state, GameController.gameState);
        Assert.True(AudioManager.AudioSource()!.Enabled);
        Assert.True(AudioManager.AudioSourceBackground()!.Enabled);
        Assert.Same(adverts, AdsManager.Service);
        Assert.Equal(nextAd, adverts.NextAdIndex);
        Assert.DoesNotContain(kit.Host.Roots, r => r.IsAlive && r.GetComponent<HouseInterstitialView>() is not null);
        // The host's input goes on from the live devices: no key held, the pointer last used, no focus mark.
        Assert.False(kit.Host.Input.GetKey(Key.M));
        Assert.Equal(InputDevice.Pointer, kit.Host.Input.LastDevice);
        Assert.Null(KeyboardFocus.Focused);
        Assert.Null(Toast.Current);
        Assert.Equal(overlayShown, overlay.IsShown);
    }

    [Fact]
    public void A_best_game_played_with_sound_on_replays_the_same_once_the_player_has_turned_sound_off()
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5);
        int score = PlayAndOpenStatistics(kit);
        // The line clears' sounds are picked at random only while sound is on.
        GameData.GetSharedGamedata().isSoundOff = true;

        kit.TapIn(Statistics(kit), "ButtonWatch");
        for (int i = 0; i < 20000 && GameController.sharedGameController is not { IsGameEnded: true } && BestGameWatch.Of(kit.Host) is not null; i++) kit.Host.Tick();

        Assert.NotNull(BestGameWatch.Of(kit.Host));
        Assert.Equal(score, GameController.sharedGameController!.pointsScored);
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Message.StartsWith(GameRecording.ReplayDiffers, StringComparison.Ordinal));
        kit.Back();
        kit.Host.RunFor(1f);
        Assert.True(GameData.GetSharedGamedata().isSoundOff);
    }

    [Theory]
    // the window while watching, then resized to, mid-watch
    [InlineData(1280, 720, 540, 1200)]   // landscape, then a tall one
    [InlineData(1280, 700, 1080, 1920)]  // a display shorter than the recording, then a larger window
    public void The_watched_game_plays_at_its_recorded_size_fit_into_a_window_that_keeps_its_own(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5);
        int score = PlayAndOpenStatistics(kit);
        (int, int) recorded = (kit.Host.ScreenWidth, kit.Host.ScreenHeight);
        kit.Platform.ScreenWidth = width;
        kit.Platform.ScreenHeight = height;
        kit.Host.RunFor(0.3f);

        kit.TapIn(Statistics(kit), "ButtonWatch");
        kit.Host.RunFor(0.5f);
        var watch = BestGameWatch.Of(kit.Host)!;

        // The window is never asked for another size; the game lays out at the recorded one.
        Assert.Equal((width, height), (kit.Platform.ScreenWidth, kit.Platform.ScreenHeight));
        Assert.Equal(recorded, (kit.Host.ScreenWidth, kit.Host.ScreenHeight));
        // The controls lie on the window, at its own scale, and the live pointer presses them.
        var (low, high) = CanvasFollower.ScreenCorners(watch.speedControl!.GameObject.GetComponent<UiRect>()!);
        Assert.Equal(52 * MathF.Min(width / 540f, height / 960f), high.Y - low.Y, 0.01f);
        Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= width && high.Y <= height, $"the control ({low}-{high}) leaves the window");
        kit.Tap(watch.speedControl.GameObject);
        Assert.Equal("2x", watch.speedLabel!.Value);
        Assert.True(kit.Platform.HandCursor);
        // A live press where the watched game's pause button shows does not reach the watched game.
        Vector2 pause = kit.Host.ScreenToWindow(ScreenProbe.CenterOf(ScreenProbe.Get(kit.Host, GameSceneControls.CANVAS_NAME + "/Button Pause")));
        var onPause = new Vector2(pause.X, height - pause.Y);
        kit.Down(onPause);
        kit.Up(onPause);
        kit.Host.RunFor(0.5f);
        Assert.Null(kit.PauseScreen());
        // The player's own mute key mutes at once, and the player's settings keep it.
        kit.Platform.TapKey(Key.M);
        kit.Host.Tick();
        Assert.False(AudioManager.AudioSource()!.Enabled);

        kit.Platform.ScreenWidth = resizedWidth;
        kit.Platform.ScreenHeight = resizedHeight;
        for (int i = 0; i < 20000 && GameController.sharedGameController is not { IsGameEnded: true }; i++) kit.Host.Tick();
        Assert.Equal(score, GameController.sharedGameController!.pointsScored);
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Message.StartsWith(GameRecording.ReplayDiffers, StringComparison.Ordinal));
        Assert.Equal(recorded, (kit.Host.ScreenWidth, kit.Host.ScreenHeight));
        Assert.Equal((resizedWidth, resizedHeight), (kit.Platform.ScreenWidth, kit.Platform.ScreenHeight));

        // Back on the statistics, the game lays out at the window's size as it is now.
        kit.Back();
        kit.Host.RunFor(1f);
        Assert.Null(BestGameWatch.Of(kit.Host));
        Assert.Equal((resizedWidth, resizedHeight), (kit.Host.ScreenWidth, kit.Host.ScreenHeight));
        Assert.True(kit.Host.Fit.IsNone);
        Assert.True(GameData.GetSharedGamedata().isSoundOff && GameData.GetSharedGamedata().isMusicOff);
        Assert.False(AudioManager.AudioSource()!.Enabled);
    }

    [Theory]
    [InlineData("not a recording at all\n")]
    [InlineData("# Tessera input recording\n1 seed 3\n1 draws 0\n1 game Hard 8 square\n")]
    public void A_damaged_or_foreign_best_game_gives_one_message_and_is_kept_aside(string content)
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5);
        PlayAndOpenStatistics(kit);
        string file = Path.Combine(kit.DataDir, "best-Classic.txt");
        File.WriteAllText(file, content);
        int warnings = kit.Host.Log.Recent.Count(e => e.Level == LogLevel.Warning);

        kit.TapIn(Statistics(kit), "ButtonWatch");
        kit.Host.RunFor(0.5f);

        Assert.Null(BestGameWatch.Of(kit.Host));
        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);
        Assert.Equal(warnings + 1, kit.Host.Log.Recent.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(BestGameWatch.CannotRead, Toast.Current);
        Assert.Equal(content, File.ReadAllText(file + ".bad"));
        Assert.False(File.Exists(file));
        Assert.False(Statistics(kit).Transform.Find("PanelMain/ButtonWatch")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_best_game_that_no_longer_plays_the_same_stops_with_the_notice_and_one_from_an_older_version_does_not_start()
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 5);
        PlayAndOpenStatistics(kit);
        string file = Path.Combine(kit.DataDir, "best-Classic.txt");
        string[] kept = File.ReadAllLines(file);
        // Another deal: the recorded hand no longer plays the same game.
        File.WriteAllLines(file, kept.Select(l => l.StartsWith("1 draws ", StringComparison.Ordinal) ? "1 draws 3" : l));

        kit.TapIn(Statistics(kit), "ButtonWatch");
        for (int i = 0; i < 20000 && BestGameWatch.Of(kit.Host) is not null; i++) kit.Host.Tick();
        kit.Host.RunFor(0.5f);

        Assert.Null(BestGameWatch.Of(kit.Host));
        Assert.Equal(GameRecording.ReplayDiffers + ".", Toast.Current);
        Assert.Equal(MainMenuScene.SCENE_NAME, kit.Host.Scenes.ActiveSceneName);

        // A recording of the input alone, without its game's start and end, as older versions wrote them.
        string[] gameVerbs = [" draws ", " game ", " pref ", " board ", " end "];
        File.WriteAllLines(file, kept.Where(l => !gameVerbs.Any(v => l.Contains(v, StringComparison.Ordinal))));
        kit.TapIn(Statistics(kit), "ButtonWatch");
        kit.Host.RunFor(0.5f);

        Assert.Null(BestGameWatch.Of(kit.Host));
        Assert.Equal(BestGameWatch.OlderFormat, Toast.Current);
        Assert.True(File.Exists(file));
        Assert.False(File.Exists(file + ".bad"));
    }
}
