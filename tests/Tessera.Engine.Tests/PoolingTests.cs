/*
 * Runs the tweener, scheduler and templates through a host fixture whose clock the tests advance
 * by hand, and checks what becomes of an object once its work is over. The usual course is to take
 * or start something, step the host so that it ends, then compare the idle counts and the state of
 * the reused object. Stepping matters for objects given back, because a released one is not handed
 * out again within the same frame. The last test repeats the whole cycle and measures that it
 * allocates no memory.
 */
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>
/// What the engine hands out again instead of making anew: recycled tweens, delayed calls without a handle,
/// and objects given back to their template.
/// </summary>
public sealed class PoolingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the pools or
    /// pending calls of another.
    /// </summary>
    private readonly HostFixture fx = new();

    public void Dispose() => fx.Dispose();

    private Tweener Tweener => fx.Host.Tweener;

    [Fact]
    public void A_recycled_tween_runs_as_set_up_and_its_object_comes_back_with_every_setting_new()
    {
        var o = new GameObject("o");
        int completed = 0;
        Tweener.Scale(o, new Vector3(2f), 0.1f).SetDelay(0.05f).SetEase(Ease.OutBack).SetLoop(LoopMode.PingPong, 2)
            .OnComplete(() => completed++).Recycle();
        // Read while the scale tween is still out, so the count leaves it out: its return makes
        // idle + 1, and the move below brings the count back to idle by taking one.
        int idle = Tweener.FreeCount;
        // Enough even if both loops went there and back: 0.05 s of delay and 4 x 0.1 s make 0.45
        // s.
        fx.Host.RunFor(0.6f);
        Assert.Equal(1, completed);
        Assert.Equal(idle + 1, Tweener.FreeCount);

        Tween again = Tweener.Move(o, new Vector3(3f, 0f, 0f), 0.2f);
        Assert.Equal(idle, Tweener.FreeCount);
        Assert.Equal((TweenKind.Move, 0f, Ease.Default, LoopMode.None, 1, true), (again.Kind, again.Delay, again.EaseType, again.Loop, again.LoopCount, again.IsRunning));
        fx.Host.RunFor(0.3f);
        Assert.Equal(new Vector3(3f, 0f, 0f), o.Transform.LocalPosition);
        // Still 1 after the second tween has ended: the callback of the first did not stay on the
        // reused object.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_that_is_not_recycled_is_never_handed_out_again_so_its_holder_cannot_stop_another()
    {
        var o = new GameObject("o");
        Tween held = Tweener.Fade(o, 0f, 0.1f);
        fx.Host.RunFor(0.3f);
        Assert.False(held.IsRunning);
        // If the finished fade were handed out here, the cancel below could stop one of these. The
        // last target is i = 19, and the scale must reach it.
        for (int i = 0; i < 20; i++) Tweener.Scale(o, new Vector3(i), 1f).Recycle();
        held.Cancel();
        fx.Host.RunFor(1.1f);
        Assert.Equal(new Vector3(19), o.Transform.LocalScale);
        Assert.Equal(TweenKind.Fade, held.Kind);
    }

    [Theory]
    // cancelled before it is due, its owner destroyed, neither
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 1)]
    public void A_call_without_a_handle_runs_once_unless_its_owner_stops_it_and_its_record_is_reused(bool cancel, bool destroy, int expected)
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        fx.Host.Scheduler.Reserve(4);
        int runs = 0;
        probe.InvokeRecycled(() => runs++, 0.1f);
        Assert.True(probe.IsInvoking());
        if (cancel) probe.CancelInvoke();
        if (destroy) GameObject.Destroy(probe.GameObject);
        fx.Host.RunFor(0.5f);
        Assert.Equal(expected, runs);
        // Nothing may stay pending in any of the three cases, whether the call ran, was cancelled
        // or lost its owner.
        Assert.Equal(0, fx.Host.Scheduler.PendingCalls);
        Assert.False(probe.IsInvoking());
    }

    [Fact]
    public void A_released_object_is_stopped_reset_hidden_and_handed_out_from_the_next_frame()
    {
        Template template = fx.Host.Templates.Register("Prefab/Pooled", () =>
        {
            var built = new GameObject("Pooled");
            built.AddComponent<Resettable>();
            // The probe sits on a child, so the checks below also show that a release reaches the
            // objects under the one given back.
            new GameObject("Child", built.Transform).AddComponent<Probe>();
            return built;
        });
        GameObject o = template.Take();
        GameObject child = o.Transform.GetChild(0).GameObject;
        Probe probe = child.GetComponent<Probe>()!;
        fx.Host.Tick();
        int ran = 0;
        probe.InvokeRecycled(() => ran++, 0.1f);
        Routine routine = probe.StartRoutine(Forever());
        // Lasts 1 s, longer than the 0.3 s run further down, so a tween that survived the release
        // would show as a child away from zero.
        Tweener.Move(child, new Vector3(5f, 0f, 0f), 1f);
        o.GetComponent<Resettable>()!.Value = 7;

        template.Release(o);
        Assert.True(o.IsPooled);
        Assert.False(o.IsAlive);
        Assert.False(o.ActiveSelf);
        Assert.Equal(0, o.GetComponent<Resettable>()!.Value);
        Assert.False(Tweener.IsTweening(child));
        Assert.False(routine.IsRunning);
        Assert.False(probe.IsInvoking());
        // Released twice, it is still one idle object.
        template.Release(o);
        Assert.Equal(1, template.PooledCount);

        // Not this frame: code still running in it may hold the object.
        GameObject other = template.Take();
        Assert.NotSame(o, other);
        fx.Host.RunFor(0.3f);
        Assert.Equal(0, ran);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);

        // Frames have passed since the release, so the idle object is now due, and it is the very
        // same instance.
        Assert.Same(o, template.Take());
        Assert.True(o.IsAlive && o.ActiveSelf);
        // The object has been taken twice but counts one: the hook runs when it comes out of the
        // pool, not when it is freshly built.
        Assert.Equal(1, o.GetComponent<Resettable>()!.Taken);
        Assert.Contains("OnEnable", probe.Calls);
    }

    [Fact]
    public void A_scene_change_empties_the_pools_with_the_objects_they_held()
    {
        Template template = fx.Host.Templates.Register("Prefab/Pooled", () => new GameObject("Pooled"));
        GameObject o = template.Take();
        template.Prewarm(3);
        template.Release(o);
        // Three prewarmed objects and the released one. The take comes before the prewarm, so it
        // uses none of the three.
        Assert.Equal(4, template.PooledCount);
        fx.Host.DestroySceneObjects();
        Assert.True(o.IsDestroyed);
        Assert.Equal(0, template.PooledCount);
        Assert.NotSame(o, template.Take());
    }

    [Fact]
    public void Recycling_an_object_no_template_made_destroys_it()
    {
        var o = new GameObject("loose");
        GameObject.Recycle(o);
        fx.Host.Tick();
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Once_warm_taking_animating_and_giving_back_objects_allocates_nothing()
    {
        var sprite = new Sprite("tile", "tile.png", 128, 128);
        Template template = fx.Host.Templates.Register("Prefab/Pooled", () =>
        {
            var built = new GameObject("Pooled");
            built.AddComponent<SpriteRenderer>().Sprite = sprite;
            built.AddComponent<Resettable>();
            return built;
        });
        var taken = new GameObject[8];
        int calls = 0;
        // One delegate made up front: a capturing lambda written inside the loop would allocate
        // and spoil the measurement.
        Action count = () => calls++;
        // A placement starts 8 tweens and 8 delayed calls, so both reserves cover it without
        // growing.
        fx.Host.Tweener.Reserve(32);
        fx.Host.Scheduler.Reserve(16);
        template.Prewarm(taken.Length);

        // What a placement does to its tiles: take them, animate them, a delayed call each, give them back.
        void Placement()
        {
            for (int k = 0; k < taken.Length; k++)
            {
                GameObject o = taken[k] = template.Take();
                Tweener.Scale(o, Vector3.Zero, 0.05f).SetEase(Ease.InOutBounce).Recycle();
                o.GetComponent<Resettable>()!.InvokeRecycled(count, 0.05f);
            }
            fx.Host.RunFrames(6);
            foreach (GameObject o in taken) GameObject.Recycle(o);
            // Moves on to the next frame, since objects released in this one would not be handed
            // out to the next placement, which would have to build new ones.
            fx.Host.Tick();
        }

        // Unmeasured rounds, so that costs of first use, such as compiling the methods, fall
        // before the first reading.
        Placement();
        Placement();
        // Counts this thread only, so tests running in parallel on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Placement();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Two warm-up rounds and five measured ones, 7 x 8 = 56 calls: the rounds that allocated
        // nothing did do their work.
        Assert.Equal(7 * taken.Length, calls);
    }

    /// <summary>
    /// Never ends by itself, so a routine running it is over only when something stops it.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Shows through plain fields which pool hooks ran: a release clears Value but leaves Taken,
    /// which therefore counts over the object's whole life.
    /// </summary>
    private sealed class Resettable : Behaviour, IPooled
    {
        public int Value;
        public int Taken;

        public void OnReleasedToPool() => Value = 0;

        public void OnTakenFromPool() => Taken++;
    }
}
