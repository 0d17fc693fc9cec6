using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>
/// Start-up work done off the loop while a window opens: the first frame's step taken before the loop (the
/// loop draws that frame without stepping it again, and what came in meanwhile reaches the next frame), and
/// the frame code compiled ahead on a spare thread.
/// </summary>
public sealed class FirstStepTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-first-step-" + Guid.NewGuid().ToString("N"));

    public FirstStepTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private (GameHost Host, HeadlessPlatform Window, RunWitness Witness) Make()
    {
        // A window has measured no frame before its first one.
        var window = new HeadlessPlatform { LikeWindow = true, FrameTime = 0f };
        var host = GameHost.Create(window, new HostOptions { DataDir = dir, Seed = 3, EchoLog = false, ThrowOnLoggedException = true });
        return (host, window, new GameObject("witness").AddComponent<RunWitness>());
    }

    /// <summary>Does to the window, in the first frame, what a player might do while it opens.</summary>
    private sealed class EarlyPlayer : Behaviour
    {
        public HeadlessPlatform Window = null!;

        protected override void Update()
        {
            if (Host.Clock.Frame == 1) Act(Window);
        }
    }

    private static void Act(HeadlessPlatform window)
    {
        window.PointerDown(100, 200);
        window.LoseFocus();
        window.FrameTime = 0.02f;
    }

    [Fact]
    public void The_loop_draws_the_first_frame_once_and_hands_what_came_meanwhile_to_the_second()
    {
        // As the loop runs it: a press and a lost focus in the first frame reach the game in the second.
        var (host, window, expected) = Make();
        new GameObject("player").AddComponent<EarlyPlayer>().Window = window;
        HostRunner.Run(host, new RunOptions { Frames = 3 }, TextWriter.Null);

        var (ahead, aheadWindow, witness) = Make();
        HostRunner.TakeFirstStep(ahead);
        Act(aheadWindow);
        HostRunner.Run(ahead, new RunOptions { Frames = 3, FirstStepTaken = true }, TextWriter.Null);

        Assert.Equal(expected.Lines, witness.Lines);
        Assert.Contains("2 pause True", witness.Lines);
        Assert.Equal(3, witness.Lines.Count(l => l.Contains(" t=")));
        Assert.Equal(3, aheadWindow.FramesRendered);
    }

    /// <summary>Reads the running host where the game's own quit handlers read it.</summary>
    private sealed class QuitReader : Behaviour
    {
        public GameHost? SeenAtQuit;

        protected override void OnApplicationQuit() => SeenAtQuit = GameHost.HasCurrent ? GameHost.Current : null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_host_made_on_a_worker_is_the_running_one_when_the_loop_quits_on_the_main_thread(int frames)
    {
        // As the desktop starts: the host is made on a worker while the window opens, the first step is taken
        // on another, and the loop runs on a thread that has never been told of the host. A run of one frame
        // quits before the loop steps any frame itself.
        GameHost? seen = null, made = null;
        var reader = default(QuitReader);
        Thread main = new(() =>
        {
            (made, reader) = Task.Run(() =>
            {
                var (host, _, _) = Make();
                return (host, new GameObject("reader").AddComponent<QuitReader>());
            }).GetAwaiter().GetResult();
            Task.Run(() => HostRunner.TakeFirstStep(made)).GetAwaiter().GetResult();
            HostRunner.Run(made, new RunOptions { Frames = frames, FirstStepTaken = true }, TextWriter.Null);
            seen = reader.SeenAtQuit;
        });
        // A thread of its own, started with no flow of work to inherit: it knows of no host but this one.
        using (ExecutionContext.SuppressFlow()) main.Start();
        main.Join();

        Assert.NotNull(made);
        Assert.Same(made, seen);
    }

    [Theory]
    [InlineData("replay")]
    [InlineData("record")]
    [InlineData("stats")]
    [InlineData("no step taken")]
    public void A_run_that_accounts_for_every_step_refuses_a_first_step_taken_ahead(string what)
    {
        var (host, _, _) = Make();
        if (what != "no step taken") HostRunner.TakeFirstStep(host);
        var options = what switch
        {
            "replay" => new RunOptions { FirstStepTaken = true, Replay = InputScript.Parse("5 key Space") },
            "record" => new RunOptions { FirstStepTaken = true, RecordPath = Path.Combine(dir, "run.txt") },
            "stats" => new RunOptions { FirstStepTaken = true, Stats = true },
            _ => new RunOptions { FirstStepTaken = true },
        };

        Assert.Throws<ArgumentException>(() => HostRunner.Run(host, options, TextWriter.Null));
        Assert.False(File.Exists(Path.Combine(dir, "run.txt")));
    }

    [Fact]
    public async Task The_frame_code_warm_up_runs_on_another_thread_and_leaves_the_game_alone()
    {
        var (host, _, witness) = Make();
        host.BuildDrawList();
        int drawn = host.DrawList.Count;

        await Task.Run(FrameCodeWarmUp.Run);

        Assert.Same(host, GameHost.Current);
        Assert.Equal(drawn, host.DrawList.Count);
        Assert.Equal(0, host.Clock.Frame);
        Assert.Empty(witness.Lines);
    }
}
