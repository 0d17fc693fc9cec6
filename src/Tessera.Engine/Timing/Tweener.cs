using System.Numerics;

namespace Tessera.Engine;

/// <summary>The host's tween facility; <see cref="Tweens"/> is the short way to reach it.</summary>
public sealed class Tweener
{
    private readonly GameHost host;
    private readonly List<Tween> tweens = new();

    /// <summary>Ended tweens whose makers let them go (<see cref="Tween.Recycle"/>), ready to be handed out again.</summary>
    private readonly Stack<Tween> free = new();

    /// <summary>More than this many idle tweens are left to the collector rather than kept.</summary>
    private const int MaxFree = 1024;

    internal Tweener(GameHost host) => this.host = host;

    public int ActiveCount => tweens.Count;

    /// <summary>Ended tweens kept for reuse.</summary>
    public int FreeCount => free.Count;

    public Tween Move(GameObject target, Vector3 to, float time) => Add(TweenKind.Move, target, new Vector4(to, 0), time);

    public Tween MoveLocal(GameObject target, Vector3 to, float time) => Add(TweenKind.MoveLocal, target, new Vector4(to, 0), time);

    public Tween Scale(GameObject target, Vector3 to, float time) => Add(TweenKind.Scale, target, new Vector4(to, 0), time);

    /// <summary>Turns to an absolute angle (degrees, counter-clockwise).</summary>
    public Tween Rotate(GameObject target, float toDegrees, float time) => Add(TweenKind.Rotate, target, new Vector4(toDegrees, 0, 0, 0), time);

    /// <summary>Turns by an angle from wherever the object is when the tween starts.</summary>
    public Tween RotateBy(GameObject target, float degrees, float time) => Add(TweenKind.RotateBy, target, new Vector4(degrees, 0, 0, 0), time);

    /// <summary>Fades the object's opacity (and so its children's).</summary>
    public Tween Fade(GameObject target, float toAlpha, float time) => Add(TweenKind.Fade, target, new Vector4(toAlpha, 0, 0, 0), time);

    /// <summary>Shakes the object about its position by up to <paramref name="amplitude"/>, settling back.</summary>
    public Tween Shake(GameObject target, Vector2 amplitude, float time) => Add(TweenKind.Shake, target, new Vector4(amplitude, 0, 0), time);

    /// <summary>Changes the colour of the object's renderer.</summary>
    public Tween Tint(GameObject target, Color to, float time) => Add(TweenKind.Tint, target, new Vector4(to.R, to.G, to.B, to.A), time);

    /// <summary>Runs a number from one value to another, handing each value to <paramref name="onUpdate"/>.</summary>
    public Tween Value(GameObject? owner, float from, float to, float time, Action<float> onUpdate)
    {
        Tween t = Add(TweenKind.Value, owner, new Vector4(to, 0, 0, 0), time);
        t.From = new Vector4(from, 0, 0, 0);
        t.FromGiven = true;
        t.UpdateCall = onUpdate;
        return t;
    }

    /// <summary>Stops every tween of the object, without completion calls; their kill calls run.</summary>
    public void Cancel(GameObject target)
    {
        // By index: a kill call may start new tweens, which are added at the end.
        for (int i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Target == target) Kill(tweens[i]);
        }
    }

    public bool IsTweening(GameObject target)
    {
        foreach (Tween t in tweens)
        {
            if (t.Target == target && t.IsRunning) return true;
        }
        return false;
    }

    /// <summary>Makes idle tweens until <paramref name="count"/> wait for reuse, so that the first busy moments make none.</summary>
    public void Reserve(int count)
    {
        count = Math.Min(count, MaxFree);
        while (free.Count < count)
        {
            var t = new Tween(this);
            t.Init(TweenKind.Value, null, Vector4.Zero, 0f, 0, long.MaxValue);
            t.IsRunning = false;
            free.Push(t);
        }
        if (tweens.Capacity < count) tweens.Capacity = count;
    }

    private Tween Add(TweenKind kind, GameObject? target, Vector4 to, float time)
    {
        Tween tween = free.Count > 0 ? free.Pop() : new Tween(this);
        tween.Init(kind, target, to, time, host.Clock.Time, host.Clock.Frame);
        tweens.Add(tween);
        return tween;
    }

    internal void Update()
    {
        Clock clock = host.Clock;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = tweens[i];
            if (!t.IsRunning || t.CreatedFrame >= clock.Frame) continue;
            if (t.Target is { } target && target.IsDestroyed) { Kill(t); continue; }
            if (!t.Registered)
            {
                t.Registered = true;
                EndReplaced(i, t, waiting: true);
            }
            double elapsed = clock.Time - t.StartTime;
            if (elapsed < 0) continue;
            if (!t.HasStarted)
            {
                EndReplaced(i, t, waiting: false);
                Begin(t);
            }
            Step(t, elapsed);
        }
        RemoveEnded();
    }

    /// <summary>Drops the ended tweens from the list, keeping the order of the rest; the recyclable ones go to the free pool.</summary>
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.IsRunning)
            {
                tweens[kept++] = t;
                continue;
            }
            if (t.Recyclable && free.Count < MaxFree)
            {
                // Nothing of the old tween is kept alive by an idle one: not its object, nor its calls.
                t.Init(TweenKind.Value, null, Vector4.Zero, 0f, 0, long.MaxValue);
                t.IsRunning = false;
                free.Push(t);
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    /// <summary>
    /// Ends the tweens older than <paramref name="t"/> (earlier in the list) on the same value of the same
    /// object: the waiting ones that would start at or after it (when it is made), or the running ones
    /// (when it starts). Older ones that survive its making start before it, so they are all done or
    /// running by the time it starts.
    /// </summary>
    private void EndReplaced(int index, Tween t, bool waiting) =>
        EndOlder(index, t, waiting
            ? static (older, t) => !older.HasStarted && older.StartTime >= t.StartTime
            : static (older, _) => older.HasStarted);

    private void EndOlder(int index, Tween t, Func<Tween, Tween, bool> replaces)
    {
        Channel channel = ChannelOf(t.Kind);
        if (channel == Channel.None || t.Target is null) return;
        for (int j = 0; j < index; j++)
        {
            Tween older = tweens[j];
            if (older.IsRunning && older.Target == t.Target && ChannelOf(older.Kind) == channel && replaces(older, t)) Kill(older);
        }
    }

    private void Begin(Tween t)
    {
        t.HasStarted = true;
        if (!t.FromGiven) t.From = Read(t);
        if (t.Kind == TweenKind.RotateBy) t.To = new Vector4(t.From.X + t.To.X, 0, 0, 0);
        Call(t.StartCall, t);
    }

    internal void Kill(Tween t)
    {
        if (!t.IsRunning) return;
        t.IsRunning = false;
        Call(t.KillCall, t);
    }

    internal void Complete(Tween t)
    {
        if (!t.IsRunning) return;
        if (t.Target is { } target && target.IsDestroyed) { Kill(t); return; }
        if (!t.HasStarted)
        {
            // Run ahead of its time, it replaces every older tween on its value, waiting or running.
            t.Registered = true;
            EndOlder(tweens.IndexOf(t), t, static (_, _) => true);
            Begin(t);
            if (!t.IsRunning) return; // its start call ended it
        }
        Finish(t, t.Loop == LoopMode.PingPong && t.Duration > 0 ? 0f : 1f);
    }

    private void Step(Tween t, double elapsed)
    {
        double d = t.Duration;
        float p;
        if (d <= 0)
        {
            Finish(t, t.Loop == LoopMode.PingPong ? 0f : 1f);
            return;
        }
        switch (t.Loop)
        {
            case LoopMode.Restart:
            {
                double cycles = Math.Floor(elapsed / d);
                if (t.LoopCount > 0 && cycles >= t.LoopCount) { Finish(t, 1f); return; }
                p = (float)((elapsed - cycles * d) / d);
                break;
            }
            case LoopMode.PingPong:
            {
                double cycles = Math.Floor(elapsed / (2 * d));
                if (t.LoopCount > 0 && cycles >= t.LoopCount) { Finish(t, 0f); return; }
                double phase = elapsed - cycles * 2 * d;
                p = (float)(phase < d ? phase / d : 2 - phase / d);
                break;
            }
            default:
                if (elapsed >= d) { Finish(t, 1f); return; }
                p = (float)(elapsed / d);
                break;
        }
        Apply(t, Eased(t, p), done: false);
    }

    /// <summary>Sets the end value at progress <paramref name="p"/>, then runs the completion calls.</summary>
    private void Finish(Tween t, float p)
    {
        Apply(t, Eased(t, p), done: true);
        t.IsRunning = false;
        Call(t.CompleteCall, t);
        if (t.CompleteCallWithArgument is { } withArgument)
        {
            try { withArgument(t.CompleteArgument); }
            catch (Exception e) { host.LogBehaviourException(e, "tween completion on " + (t.Target?.Name ?? "host")); }
        }
    }

    private static float Eased(Tween t, float p) => t.Kind == TweenKind.Shake ? p : Easing.Evaluate(t.EaseType, p);

    /// <summary>The value of its object that a kind of tween drives; tweens on one value replace each other.</summary>
    private enum Channel { None, Position, Rotation, Scale, Alpha, Color }

    private static Channel ChannelOf(TweenKind kind) => kind switch
    {
        TweenKind.Move or TweenKind.MoveLocal or TweenKind.Shake => Channel.Position,
        TweenKind.Rotate or TweenKind.RotateBy => Channel.Rotation,
        TweenKind.Scale => Channel.Scale,
        TweenKind.Fade => Channel.Alpha,
        TweenKind.Tint => Channel.Color,
        _ => Channel.None,
    };

    private void Call(Action? call, Tween t)
    {
        if (call is null) return;
        try { call(); }
        catch (Exception e) { host.LogBehaviourException(e, "tween call on " + (t.Target?.Name ?? "host")); }
    }

    private static Vector4 Read(Tween t)
    {
        GameObject? o = t.Target;
        if (o is null) return Vector4.Zero;
        return t.Kind switch
        {
            TweenKind.Move => new Vector4(o.Transform.Position, 0),
            TweenKind.MoveLocal or TweenKind.Shake => new Vector4(o.Transform.LocalPosition, 0),
            TweenKind.Scale => new Vector4(o.Transform.LocalScale, 0),
            TweenKind.Rotate or TweenKind.RotateBy => new Vector4(o.Transform.LocalRotation, 0, 0, 0),
            TweenKind.Fade => new Vector4(o.Alpha, 0, 0, 0),
            TweenKind.Tint => o.GetComponent<Renderer>() is { } r ? new Vector4(r.Color.R, r.Color.G, r.Color.B, r.Color.A) : Vector4.One,
            _ => Vector4.Zero,
        };
    }

    private void Apply(Tween t, float e, bool done)
    {
        Vector4 v = t.From + (t.To - t.From) * e;
        GameObject? o = t.Target;
        switch (t.Kind)
        {
            case TweenKind.Move: o!.Transform.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.MoveLocal: o!.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Scale: o!.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotate:
            case TweenKind.RotateBy: o!.Transform.LocalRotation = v.X; break;
            case TweenKind.Fade: o!.Alpha = v.X; break;
            case TweenKind.Tint:
                if (o!.GetComponent<Renderer>() is { } r) r.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.Shake:
            {
                Vector3 home = new(t.From.X, t.From.Y, t.From.Z);
                if (done) { o!.Transform.LocalPosition = home; break; }
                float fall = 1f - e;
                float dx = host.Random.Range(-1f, 1f) * t.To.X * fall;
                float dy = host.Random.Range(-1f, 1f) * t.To.Y * fall;
                o!.Transform.LocalPosition = home + new Vector3(dx, dy, 0);
                break;
            }
            case TweenKind.Value:
                if (t.UpdateCall is { } update)
                {
                    try { update(v.X); }
                    catch (Exception ex) { host.LogBehaviourException(ex, "tween update on " + (o?.Name ?? "host")); }
                }
                break;
        }
    }
}

/// <summary>Tweens on the running host.</summary>
public static class Tweens
{
    private static Tweener T => GameHost.Current.Tweener;

    public static Tween Move(GameObject target, Vector3 to, float time) => T.Move(target, to, time);
    public static Tween MoveLocal(GameObject target, Vector3 to, float time) => T.MoveLocal(target, to, time);
    public static Tween Scale(GameObject target, Vector3 to, float time) => T.Scale(target, to, time);
    public static Tween Rotate(GameObject target, float toDegrees, float time) => T.Rotate(target, toDegrees, time);
    public static Tween RotateBy(GameObject target, float degrees, float time) => T.RotateBy(target, degrees, time);
    public static Tween Fade(GameObject target, float toAlpha, float time) => T.Fade(target, toAlpha, time);
    public static Tween Shake(GameObject target, Vector2 amplitude, float time) => T.Shake(target, amplitude, time);
    public static Tween Tint(GameObject target, Color to, float time) => T.Tint(target, to, time);
    public static Tween Value(GameObject? owner, float from, float to, float time, Action<float> onUpdate) => T.Value(owner, from, to, time, onUpdate);
    public static void Cancel(GameObject target) => T.Cancel(target);
    public static bool IsTweening(GameObject target) => T.IsTweening(target);
}
