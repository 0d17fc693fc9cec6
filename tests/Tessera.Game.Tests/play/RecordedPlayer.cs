using Tessera.Engine;
using Tessera.Game.Modes;
using Tessera.Game.Play;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// A simple player for a whole game by one device: each of its inputs goes into the headless host and is
/// written to a recording at the same frame, so the game can be replayed from that file.
/// </summary>
internal sealed class RecordedPlayer(TestHost fx, InputRecorder script)
{
    private readonly List<InputEvent> frame = new(2);

    /// <summary>Sends <paramref name="events"/> in the next frame, then lets <paramref name="thenWait"/> frames go by.</summary>
    public void Send(int thenWait, params InputEvent[] events)
    {
        frame.Clear();
        frame.AddRange(events);
        script.WriteFrame(fx.Host.Clock.Frame + 1, GameHost.FixedStep, fx.Host.ScreenWidth, fx.Host.ScreenHeight, frame, default);
        foreach (InputEvent e in events) fx.Platform.Enqueue(e);
        fx.Host.Tick();
        for (int i = 0; i < thenWait; i++) fx.Host.Tick();
    }

    public void Tap(Key key, int thenWait) => Send(thenWait, InputEvent.Pressed(key), InputEvent.Released(key));

    public void Tap(PadButton button, int thenWait) => Send(thenWait, InputEvent.PadPressed(button), InputEvent.PadReleased(button));

    /// <summary>A push of the stick one way and back to rest.</summary>
    public void Flick(float x, float y, int thenWait)
    {
        Send(0, InputEvent.StickMoved(x, y));
        Send(thenWait, InputEvent.StickMoved(0, 0));
    }

    public static CanvasGameOver? GameOverScreen(GameHost host) =>
        host.Roots.Where(r => r.IsAlive && r.Name == "CanvasGameOver").Select(r => r.GetComponent<CanvasGameOver>()).FirstOrDefault();

    /// <summary>
    /// Plays a Classic game with <paramref name="play"/> from the menu to the game-over screen (at least ten
    /// pieces placed, some points), every recorded line of the shape <paramref name="linePattern"/>; then
    /// replays the recording through the main loop in a fresh host with the same seed, which must end on the
    /// game-over screen with the same score (<paramref name="afterReplay"/> looks further at that host).
    /// Returns the recording's lines.
    /// </summary>
    public static string[] PlayRecordAndReplay(int seed, string name, Func<TestHost, RecordedPlayer, (long Frame, int Score, int Placed)> play,
        string linePattern, Action<GameHost>? afterReplay = null)
    {
        string scriptPath = Path.Combine(Path.GetTempPath(), "tessera-" + name + "-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            (long Frame, int Score, int Placed) played;
            using (var fx = new TestHost(seed, install: true))
            using (var script = new InputRecorder(scriptPath))
            {
                played = play(fx, new RecordedPlayer(fx, script));
                Assert.NotNull(GameOverScreen(fx.Host));
                Assert.Equal(GameMode.Classic, GameController.gameMode);
            }
            Assert.True(played.Placed >= 10, $"only {played.Placed} pieces were placed");
            Assert.True(played.Score > 0);
            string[] lines = File.ReadAllLines(scriptPath).Where(l => !l.StartsWith('#')).ToArray();
            Assert.All(lines, l => Assert.Matches(linePattern, l));

            using var replay = new TestHost(seed, install: true);
            int exit = HostRunner.Run(replay.Host, new RunOptions { Replay = InputScript.Load(scriptPath), Frames = (int)played.Frame + 30 }, TextWriter.Null);
            Assert.Equal(0, exit);
            Assert.NotNull(GameOverScreen(replay.Host));
            Assert.Equal(played.Score, GameController.sharedGameController!.pointsScored);
            afterReplay?.Invoke(replay.Host);
            return lines;
        }
        finally
        {
            File.Delete(scriptPath);
        }
    }
}
