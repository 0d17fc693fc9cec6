using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Play;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>
/// A Bomb game recorded as a replay script, replayed by the program's own loop until it quits, and resumed
/// in a new start: every bomb comes back with its counter, and the placements towards the next bomb.
/// </summary>
[Collection(Serial.Name)]
public sealed class BombReplayTests
{
    private const int Seed = 33;

    /// <summary>The filled cells, each with its bomb counter (0 for a plain tile), and the placements since the last bomb.</summary>
    private static string Describe(Board board)
    {
        var cells = new List<string>();
        for (int y = 0; y < Board.matrixHeight; y++)
            for (int x = 0; x < Board.matrixWidth; x++)
                if (board.matrixFill[x, y]?.GetComponent<Tile>() is { } t) cells.Add($"{x},{y}:{(t.isHaveBomb ? t.bombCount : 0)}");
        return string.Join(" ", cells) + " | next " + board.bombGenerateCount;
    }

    [Fact]
    public void Quitting_a_replayed_Bomb_game_and_starting_Bomb_again_brings_back_every_bomb_with_its_counter()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tessera-bomb-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Record: twelve quiet placements, so two bombs are on the board (at 2 and 7) and two placements
            // count towards the third.
            string played, script;
            long lastFrame;
            using (var kit = new PlayKit(GameMode.Bomb, Seed, dataDir: Path.Combine(folder, "recorded")))
            {
                var play = new BombPlay(kit, Seed);
                for (int n = 0; n < 12; n++) play.Drag(play.QuietMove()!.Value);
                Assert.Equal([2, 7], BombPlay.Bombs(kit.Board).Select(b => b.bombCount).Order().ToArray());
                played = Describe(kit.Board);
                script = play.Script;
                lastFrame = play.LastFrame;
            }
            string scriptPath = Path.Combine(folder, "bomb.txt");
            File.WriteAllText(scriptPath, script);

            // Replay it in the program's loop, which quits through the quit path after the last event.
            string data = Path.Combine(folder, "replayed");
            using (var fx = new TestHost(Seed, data))
            {
                TesseraGame.Install(fx.Host, new GameLaunchOptions { ModeName = nameof(GameMode.Bomb) });
                int exit = HostRunner.Run(fx.Host, new RunOptions { Replay = InputScript.Load(scriptPath), Frames = (int)lastFrame + 60 }, TextWriter.Null);
                Assert.Equal(0, exit);
                Assert.Equal(played, Describe(Board.Ins!));
            }

            // Start Bomb again on the same data: the game resumes silently, as it was.
            using (var kit = new PlayKit(GameMode.Bomb, Seed + 1, dataDir: data))
            {
                Assert.Equal(played, Describe(kit.Board));
                Assert.DoesNotContain(kit.PlayedClips, c => c.StartsWith("bombOpen", StringComparison.Ordinal));
                Assert.All(BombPlay.Bombs(kit.Board), b => Assert.Equal(b.bombCount.ToString(System.Globalization.CultureInfo.InvariantCulture), b.textBomb!.Value));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
