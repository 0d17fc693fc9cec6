using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// A game played as in the window (uneven frames, the focus lost in the middle of a drag) and recorded,
/// then replayed headless in a fresh process state: the replay must leave the same saved game.
/// </summary>
[Collection(Serial.Name)]
public sealed class ReplayedGameTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-replayed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TesseraGame.ResetStatics();
        GameService.Reset();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>The player's hand and the window manager: what it does in frame N reaches the game in frame N + 1.</summary>
    private sealed class Hand : Behaviour
    {
        public HeadlessPlatform Window = null!;
        public Dictionary<long, Action<HeadlessPlatform>> At = new();

        protected override void Update()
        {
            // Frames of 8 to 30 ms, as a busy desktop gives them.
            Window.FrameTime = 0.008f + Host.Clock.Frame * 7919 % 23 * 0.001f;
            if (At.TryGetValue(Host.Clock.Frame, out var act)) act(Window);
        }
    }

    /// <summary>Pointer steps from one tray slot to a board cell over some frames (window pixels, 540 by 960).</summary>
    private static void Drag(Dictionary<long, Action<HeadlessPlatform>> at, long frame, (float X, float Y) from, (float X, float Y) to, int steps, bool release = true)
    {
        at[frame] = w => w.PointerDown(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            float f = i / (float)steps;
            at[frame + i] = w => w.PointerMove(from.X + (to.X - from.X) * f, from.Y + (to.Y - from.Y) * f);
        }
        if (release) at[frame + steps + 1] = w => w.PointerUp(to.X, to.Y);
    }

    private byte[] Play(string name, HeadlessPlatform platform, RunOptions options, Action<HeadlessPlatform, Dictionary<long, Action<HeadlessPlatform>>>? plan)
    {
        TesseraGame.ResetStatics();
        GameService.Reset();
        string data = Path.Combine(dir, name);
        var host = GameHost.Create(platform, new HostOptions
        {
            DataDir = data,
            Seed = 11,
            EchoLog = false,
            ThrowOnLoggedException = true,
            AssetsDir = HostOptions.DefaultAssetsDir(),
        });
        TesseraGame.Install(host, new GameLaunchOptions { ModeName = "Classic" });
        if (plan is not null)
        {
            var hand = new GameObject("hand");
            hand.DontDestroyOnLoad();
            var h = hand.AddComponent<Hand>();
            h.Window = platform;
            plan(platform, h.At);
        }
        Assert.Equal(0, HostRunner.Run(host, options, TextWriter.Null));
        return File.ReadAllBytes(Path.Combine(data, "progress.gd"));
    }

    [Fact]
    public void A_replay_of_a_recording_with_a_focus_loss_mid_drag_leaves_the_same_progress_file()
    {
        string record = Path.Combine(dir, "played.txt");
        Directory.CreateDirectory(dir);
        int points = 0;
        var seen = new List<string>();
        void Look(string when)
        {
            GameController game = GameController.sharedGameController!;
            seen.Add($"{when}: {game.Tray!.listBlocks.Count} in the tray, dragging {game.draggingMode}");
        }
        byte[] played = Play("played", new HeadlessPlatform { LikeWindow = true }, new RunOptions { Frames = 260, RecordPath = record }, (_, at) =>
        {
            Drag(at, 60, (150, 790), (200, 420), 8);
            // The second piece is held over the board when the window loses the focus; it goes home.
            Drag(at, 90, (270, 790), (330, 470), 6, release: false);
            at[96] = _ => Look("held");
            at[97] = w => w.LoseFocus();
            at[104] = w => w.GainFocus();
            at[106] = w => { Look("after"); w.PointerUp(330, 470); };
            Drag(at, 130, (270, 790), (420, 300), 7);
            Drag(at, 170, (390, 790), (120, 600), 9);
            at[230] = _ => points = GameController.sharedGameController!.pointsScored;
        });
        Assert.Contains("98 focus lost", File.ReadAllLines(record));
        Assert.True(points > 0, "the drags placed pieces");
        Assert.Equal(["held: 2 in the tray, dragging True", "after: 2 in the tray, dragging False"], seen);

        byte[] replayed = Play("replayed", new HeadlessPlatform(), new RunOptions { Frames = 260, Replay = InputScript.Load(record) }, plan: null);

        Assert.Equal(played, replayed);
        // And a replay that ignored the recorded steps and focus would not have: the recording matters.
        File.WriteAllLines(record, File.ReadAllLines(record).Where(l => !l.Contains(" step ") && !l.Contains(" focus ")));
        byte[] careless = Play("careless", new HeadlessPlatform(), new RunOptions { Frames = 260, Replay = InputScript.Load(record) }, plan: null);
        Assert.NotEqual(played, careless);
    }
}
