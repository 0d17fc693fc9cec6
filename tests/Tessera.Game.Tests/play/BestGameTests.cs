using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// A game played to a new best leaves its recording as the mode's best game, and a replay of that file,
/// in a fresh data folder, plays the same game to the same end.
/// </summary>
[Collection(Serial.Name)]
public sealed class BestGameTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-best-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TesseraGame.ResetStatics();
        GameService.Reset();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Places the first piece that fits where it first fits, until none does; then "No thanks".</summary>
    internal static int PlayToTheEnd(PlayKit kit)
    {
        while (kit.Host.Clock.Frame < 6000)
        {
            while (kit.Controller.isRunningAddMagicHatEffect) kit.Host.Tick();
            for (int i = 0; i < 60 && kit.Tray.listBlocks.Exists(b => b.Transform.Position != b.posInBlockList); i++) kit.Host.Tick();
            var fit = kit.Tray.listBlocks.Select(p => (Piece: p, At: kit.FirstFit(p))).FirstOrDefault(f => f.At is not null);
            if (fit.Piece is null) break;
            kit.Drag(fit.Piece, fit.At!.Value.X, fit.At.Value.Y);
            kit.Host.RunFor(0.3f);
        }
        kit.Host.RunFor(0.6f);
        kit.TapIn(kit.Offer()!.GameObject, "ButtonNo");
        kit.Host.RunFor(0.6f);
        Assert.NotNull(kit.GameOverScreen());
        return kit.Controller.pointsScored;
    }

    /// <summary>Replays <paramref name="file"/> as `--replay` does, in a data folder of its own; the replayed game's final score.</summary>
    private (int Score, GameHost Host) Replay(string file, string data)
    {
        TesseraGame.ResetStatics();
        GameService.Reset();
        InputScript script = InputScript.Load(file);
        var host = GameHost.CreateHeadless(new HostOptions
        {
            DataDir = data,
            Seed = script.Seed,
            EchoLog = false,
            ThrowOnLoggedException = true,
            AssetsDir = HostOptions.DefaultAssetsDir(),
        });
        TesseraGame.Install(host, new GameLaunchOptions { Replay = RecordedGame.From(script) });
        Assert.Equal(0, HostRunner.Run(host, new RunOptions { Replay = script, Frames = (int)script.LastFrame + 60 }, TextWriter.Null));
        return (GameController.sharedGameController!.pointsScored, host);
    }

    [Theory]
    [InlineData(GameMode.Classic, false, "best-Classic.txt")]
    [InlineData(GameMode.Hard, false, "best-Hard.txt")]
    [InlineData(GameMode.Classic, true, "best-Classic-hex.txt")]
    public void A_game_played_to_a_new_best_is_kept_and_its_replay_ends_with_the_same_score(GameMode mode, bool hex, string fileName)
    {
        string played = Path.Combine(dir, "played");
        int score;
        using (var kit = new PlayKit(mode, seed: 5, dataDir: played, beforeStart: host =>
        {
            // As on the menu: numbers drawn before the game, and stars and a brick set the game reads.
            for (int i = 0; i < 37; i++) host.Random.Range(0, 9);
            host.Prefs.SetInt(GameController.KEY_STAR, 3);
            host.Prefs.SetInt(GlobalServices.KEY_SKIN, 2);
            GameData.GetSharedGamedata().isHex = hex;
        }))
        {
            Assert.Equal(hex, kit.Controller.Session.IsHex);
            score = PlayToTheEnd(kit);
            Assert.True(kit.Controller.isNewBestScore);
        }
        string file = Path.Combine(played, fileName);
        string[] lines = File.ReadAllLines(file);
        Assert.Contains(lines, l => l.StartsWith($"1 game {mode} ", StringComparison.Ordinal) && l.EndsWith(hex ? " hex" : " square", StringComparison.Ordinal));
        Assert.Contains("1 pref Star 3", lines);
        Assert.Contains(lines, l => l.StartsWith("1 draws ", StringComparison.Ordinal) && l != "1 draws 0");
        Assert.EndsWith(" end " + score, lines[^1]);
        Assert.True(score > 0);

        string replayed = Path.Combine(dir, "replayed");
        var (again, host) = Replay(file, replayed);

        Assert.Equal(score, again);
        Assert.DoesNotContain(host.Log.Recent, e => e.Message.StartsWith(GameRecording.ReplayDiffers, StringComparison.Ordinal));
        // The replayed game was a new best in its own folder too, and its recording is the same file.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(replayed, fileName)));
    }

    [Fact]
    public void A_recording_that_no_longer_replays_the_same_says_so_once()
    {
        string played = Path.Combine(dir, "played");
        using (var kit = new PlayKit(GameMode.Classic, seed: 9, dataDir: played)) PlayToTheEnd(kit);
        string file = Path.Combine(played, "best-Classic.txt");
        // Another deal: the same hand no longer plays the same game.
        File.WriteAllLines(file, File.ReadAllLines(file).Select(l => l.StartsWith("1 draws ", StringComparison.Ordinal) ? "1 draws 3" : l));

        var (_, host) = Replay(file, Path.Combine(dir, "replayed"));

        Assert.Single(host.Log.Recent, e => e.Message.StartsWith(GameRecording.ReplayDiffers, StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_that_is_not_a_new_best_leaves_the_kept_best_as_it_was()
    {
        string played = Path.Combine(dir, "played");
        using (var kit = new PlayKit(GameMode.Classic, seed: 9, dataDir: played, beforeStart: _ => GameData.GetSharedGamedata().bestScored = 1_000_000))
        {
            File.WriteAllText(Path.Combine(played, "best-Classic.txt"), "kept");
            PlayToTheEnd(kit);
            Assert.False(kit.Controller.isNewBestScore);
        }
        Assert.Equal("kept", File.ReadAllText(Path.Combine(played, "best-Classic.txt")));
    }
}
