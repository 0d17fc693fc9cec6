using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>Delayed calls, routines and destroy-after-delay, swept frame by frame on the 1/60 s clock.</summary>
public sealed class TimingTests : IDisposable
{
    private readonly HostFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    // delay, first frame (1-based) on which the call has run
    [InlineData(0f, 2)]          // scheduled during frame 1: never the same frame
    [InlineData(1f / 60f, 2)]    // due exactly at frame 2's time: due <= now
    [InlineData(0.02f, 3)]
    [InlineData(0.5f, 31)]
    public void Delayed_call_runs_on_the_first_frame_at_or_after_its_time(float delay, int expectedFrame)
    {
        long ranAt = 0;
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.OnUpdate = () =>
        {
            if (fx.Host.Clock.Frame == 1) probe.Invoke(() => ranAt = fx.Host.Clock.Frame, delay);
        };
        fx.Host.RunFrames(40);
        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void Cancelled_and_owner_destroyed_calls_do_not_run()
    {
        int runs = 0;
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        fx.Host.Tick();
        a.Invoke(() => runs++, 0.1f).Cancel();
        b.Invoke(() => runs++, 0.1f);
        GameObject.Destroy(b.GameObject);
        fx.Host.RunFor(0.5f);
        Assert.Equal(0, runs);
    }

    private static IEnumerator Steps(List<(string, long)> log, Clock clock)
    {
        log.Add(("start", clock.Frame));
        yield return null;
        log.Add(("after null", clock.Frame));
        yield return Wait.Seconds(0.05f);
        log.Add(("after 0.05", clock.Frame));
        yield return Wait.EndOfFrame;
        log.Add(("end of frame", clock.Frame));
        yield return Nested(log, clock);
        log.Add(("done", clock.Frame));
    }

    private static IEnumerator Nested(List<(string, long)> log, Clock clock)
    {
        yield return Wait.Seconds(0);
        log.Add(("nested", clock.Frame));
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_then_by_the_clock()
    {
        var log = new List<(string, long)>();
        var probe = new GameObject("p").AddComponent<Probe>();
        fx.Host.Tick(); // frame 1
        probe.StartRoutine(Steps(log, fx.Host.Clock));
        Assert.Equal([("start", 1L)], log);
        fx.Host.RunFrames(8);
        // frame 2: after null; 0.05 s from frame 2 (t=2/60) is due at t>=5/60 -> frame 5;
        // end of frame 5; nested waits 0 -> frame 6.
        Assert.Equal([("start", 1L), ("after null", 2L), ("after 0.05", 5L), ("end of frame", 5L), ("nested", 6L), ("done", 6L)], log);
    }

    [Fact]
    public void Routine_stops_with_its_object()
    {
        int steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.StartRoutine(Forever());
        fx.Host.RunFrames(3);
        probe.GameObject.SetActive(false);
        int atStop = steps;
        fx.Host.RunFrames(3);
        Assert.Equal(atStop, steps);
    }

    [Fact]
    public void Destroy_after_delay_keeps_the_object_until_its_time()
    {
        var o = new GameObject("gone soon");
        var probe = o.AddComponent<Probe>();
        fx.Host.Tick();
        GameObject.Destroy(o, 0.25f);
        fx.Host.RunFor(0.2f);
        Assert.True(o.IsAlive);
        Assert.Same(o, GameObject.Find("gone soon"));
        fx.Host.RunFor(0.1f);
        Assert.True(o.IsDestroyed);
        Assert.Null(GameObject.Find("gone soon"));
        Assert.Equal(["OnDisable", "OnDestroy"], probe.Calls.Skip(probe.Calls.LastIndexOf("Update") + 1));
    }

    [Fact]
    public void Exceptions_in_updates_are_logged_and_the_loop_goes_on()
    {
        var host = GameHost.CreateHeadless(new HostOptions { DataDir = fx.DataDir, EchoLog = false });
        int later = 0;
        new GameObject("bad").AddComponent<Probe>().OnUpdate = () => throw new InvalidOperationException("boom");
        new GameObject("good").AddComponent<Probe>().OnUpdate = () => later++;
        host.RunFrames(3);
        Assert.Equal(3, later);
        Assert.Equal(3, host.Log.ExceptionCount);

        // With the test switch on, the same exception fails the frame.
        var strict = new HostFixture(dataDir: fx.DataDir);
        new GameObject("bad").AddComponent<Probe>().OnUpdate = () => throw new InvalidOperationException("boom");
        Assert.Throws<AggregateException>(() => strict.Host.Tick());
    }
}

public sealed class TweenTests : IDisposable
{
    private readonly HostFixture fx = new();

    public void Dispose() => fx.Dispose();

    public static TheoryData<Ease, float, float> EaseTable => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.Default, 0.5f, 0.75f },
        { Ease.InSine, 0.5f, 0.29289f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.OutBack, 0.5f, 1.08769f },
        { Ease.InOutBack, 0.25f, -0.09968f },
        { Ease.OutElastic, 0.25f, 0.91161f },
        { Ease.InOutBounce, 0.25f, 0.11719f },
        { Ease.InOutBounce, 0.75f, 0.88281f },
    };

    [Theory]
    [MemberData(nameof(EaseTable))]
    public void Easings_have_their_curve(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Theory]
    // loop mode, loops, time after start (s), expected x (from 0 to 1 over 1 s, linear)
    [InlineData(LoopMode.None, 1, 0.5, 0.5)]
    [InlineData(LoopMode.None, 1, 1.5, 1.0)]
    [InlineData(LoopMode.Restart, -1, 1.25, 0.25)]
    [InlineData(LoopMode.Restart, -1, 5.75, 0.75)]
    [InlineData(LoopMode.Restart, 2, 2.5, 1.0)]
    [InlineData(LoopMode.PingPong, -1, 0.5, 0.5)]
    [InlineData(LoopMode.PingPong, -1, 1.25, 0.75)]
    [InlineData(LoopMode.PingPong, -1, 2.25, 0.25)]
    [InlineData(LoopMode.PingPong, 1, 3.0, 0.0)]
    public void Loop_modes_sweep_the_clock(LoopMode mode, int loops, double at, float expected)
    {
        var o = new GameObject("t");
        fx.Host.Tick();
        Tweens.MoveLocal(o, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoop(mode, loops);
        double start = fx.Host.Clock.Time;
        while (fx.Host.Clock.Time < start + at - 1e-9) fx.Host.Tick();
        Assert.Equal(expected, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Delay_start_and_completion_calls_and_starting_value()
    {
        var o = new GameObject("t");
        var events = new List<string>();
        fx.Host.Tick();
        Tweens.Scale(o, new Vector3(2, 2, 1), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear)
            .OnStart(() => events.Add("start " + o.Transform.LocalScale.X))
            .OnComplete(arg => events.Add("done " + arg), "x");
        fx.Host.RunFor(0.2f);
        o.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1); // changed during the delay: the tween starts from here
        fx.Host.RunFor(0.3f);
        Assert.Equal(["start 1.5"], events);
        Assert.InRange(o.Transform.LocalScale.X, 1.5f, 2f);
        fx.Host.RunFor(0.5f);
        Assert.Equal(["start 1.5", "done x"], events);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Cancel_stops_all_tweens_of_an_object_without_completion()
    {
        var o = new GameObject("t");
        var other = new GameObject("u");
        bool completed = false;
        Tweens.MoveLocal(o, Vector3.One, 1f).OnComplete(() => completed = true);
        Tweens.Fade(o, 0f, 1f);
        Tweens.MoveLocal(other, Vector3.One, 0.1f);
        fx.Host.RunFor(0.5f);
        Tweens.Cancel(o);
        Vector3 where = o.Transform.LocalPosition;
        fx.Host.RunFor(1f);
        Assert.False(completed);
        Assert.Equal(where, o.Transform.LocalPosition);
        Assert.Equal(Vector3.One, other.Transform.LocalPosition);
    }

    /// <summary>
    /// Tweens made on one object at given clock times: "move" (world position x), "local" (local x), or
    /// "scale" (x scale), each to a value over a time after a delay, linear. The expected end is read
    /// after every tween has had its time.
    /// </summary>
    public static TheoryData<string, string, float, float> ReplacementTable => new()
    {
        // A newer move ends the older one where it is; the newer one's end holds.
        { "shorter move made halfway through", "0 move 10 1 0; 0.5 move -10 0.2 0", -10, 1 },
        { "local and world moves drive one position", "0 move 10 1 0; 0.5 local -10 0.2 0", -10, 1 },
        // A delayed tween on the same value follows the first one, as a sequence.
        { "sequence by delay", "0 local 4 0.3 0; 0 local 2 0.3 0.3", 2, 1 },
        { "waiting one made before a newer one is dropped", "0 local 2 0.3 0.3; 0 local 4 0.3 0", 4, 1 },
        // A waiting tween that would start after a newer one never starts.
        { "newer move cancels a waiting one", "0 move 10 0.5 1; 0.2 move -10 0.2 0", -10, 1 },
        { "waiting one made later still starts after", "0 move 10 1 0; 0.2 move -10 0.2 0.5", -10, 1 },
        // Other values run side by side.
        { "move and scale together", "0 move 10 1 0; 0.5 scale 3 0.2 0", 10, 3 },
    };

    [Theory]
    [MemberData(nameof(ReplacementTable))]
    public void Newer_tweens_replace_older_ones_on_the_same_value(string what, string plan, float endX, float endScale)
    {
        var o = new GameObject(what);
        var steps = plan.Split(';').Select(p => p.Trim().Split(' ')).ToList();
        var completed = new List<int>();
        var killed = new List<int>();
        foreach (var (step, index) in steps.Select((s, i) => (s, i)).OrderBy(x => float.Parse(x.s[0], CultureInfo.InvariantCulture)))
        {
            float at = float.Parse(step[0], CultureInfo.InvariantCulture), to = float.Parse(step[2], CultureInfo.InvariantCulture);
            float time = float.Parse(step[3], CultureInfo.InvariantCulture), delay = float.Parse(step[4], CultureInfo.InvariantCulture);
            while (fx.Host.Clock.Time < at - 1e-9) fx.Host.Tick();
            Tween t = step[1] switch
            {
                "move" => Tweens.Move(o, new Vector3(to, 0, 0), time),
                "local" => Tweens.MoveLocal(o, new Vector3(to, 0, 0), time),
                _ => Tweens.Scale(o, new Vector3(to, 1, 1), time),
            };
            t.SetDelay(delay).SetEase(Ease.Linear).OnComplete(() => completed.Add(index)).OnKill(() => killed.Add(index));
        }
        fx.Host.RunFor(3f);
        Assert.Equal(endX, o.Transform.Position.X, 4);
        Assert.Equal(endScale, o.Transform.LocalScale.X, 4);
        // Every tween either completed or was killed, once.
        Assert.Equal(Enumerable.Range(0, steps.Count), completed.Concat(killed).Order());
        Assert.False(Tweens.IsTweening(o));
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_calls_cancel_runs_the_kill_call()
    {
        var o = new GameObject("t");
        var events = new List<string>();
        Tween waiting = Tweens.Scale(o, new Vector3(3), 1f).SetDelay(5f)
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("done")).OnKill(() => events.Add("killed"));
        Tween moving = Tweens.MoveLocal(o, new Vector3(5, 0, 0), 1f)
            .OnComplete(() => events.Add("moved")).OnKill(() => events.Add("move killed"));
        fx.Host.RunFor(0.3f);
        waiting.Complete();
        Assert.Equal(3f, o.Transform.LocalScale.X);
        Assert.Equal(["start", "done"], events);
        moving.Cancel();
        float x = o.Transform.LocalPosition.X;
        Assert.InRange(x, 0.1f, 4.9f);
        // Done and cancelled tweens ignore a second end.
        waiting.Complete();
        moving.Complete();
        moving.Cancel();
        fx.Host.RunFor(1f);
        Assert.Equal(["start", "done", "move killed"], events);
        Assert.Equal(x, o.Transform.LocalPosition.X);

        // A completed ping-pong rests where it began; a newer tween completed early replaces the older one.
        Tween pulse = Tweens.Scale(o, new Vector3(1), 1f).SetLoop(LoopMode.PingPong);
        Tweens.MoveLocal(o, new Vector3(5, 0, 0), 1f);
        fx.Host.RunFor(0.5f);
        pulse.Complete();
        Assert.Equal(3f, o.Transform.LocalScale.X, 4);
        Tweens.MoveLocal(o, new Vector3(9, 0, 0), 1f).Complete();
        fx.Host.RunFor(1f);
        Assert.Equal(9f, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void RotateBy_turns_from_where_the_object_is_and_restarts_smoothly()
    {
        var o = new GameObject("spin");
        o.Transform.LocalRotation = 30;
        Tweens.RotateBy(o, -360, 5f).SetEase(Ease.Linear).SetLoop(LoopMode.Restart);
        fx.Host.RunFor(1f);
        Assert.Equal(30 - 72f, o.Transform.LocalRotation, 2);
        fx.Host.RunFor(3.5f);
        Assert.Equal(30 - 324f, o.Transform.LocalRotation, 2);
        fx.Host.RunFor(1.5f);
        Assert.Equal(30 - 72f, o.Transform.LocalRotation, 2);
    }
}
