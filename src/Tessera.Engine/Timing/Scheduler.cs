using System.Collections;

namespace Tessera.Engine;

/// <summary>A delayed call. Cancel it to keep it from running.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Action action, double due, long frame, Behaviour? owner) => Init(action, due, frame, owner);

    internal void Init(Action? action, double due, long frame, Behaviour? owner)
    {
        Action = action;
        Due = due;
        Frame = frame;
        Owner = owner;
        IsPending = action is not null;
        Recyclable = false;
    }

    internal Action? Action { get; private set; }
    internal double Due { get; private set; }
    internal long Frame { get; private set; }
    internal Behaviour? Owner { get; private set; }

    /// <summary>Nobody holds this call (made by <see cref="Scheduler.AfterRecycled"/>): once done, it is handed out again.</summary>
    internal bool Recyclable { get; set; }

    public bool IsPending { get; internal set; }

    public void Cancel() => IsPending = false;
}

/// <summary>A timed routine started with <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    internal Behaviour? Owner { get; }
    internal double WaitUntil;
    internal long ResumeAfterFrame;
    internal bool AtEndOfFrame;
    internal Routine? WaitingFor;

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine until its next wait. Returns false when it has ended.</summary>
    internal bool Step(Clock clock, GameHost host)
    {
        while (IsRunning && stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                host.LogBehaviourException(e, "routine of " + (Owner?.GameObject.Name ?? "host"));
                IsRunning = false;
                break;
            }
            if (!more) { stack.Pop(); continue; }

            object? yielded = top.Current;
            AtEndOfFrame = false;
            WaitingFor = null;
            WaitUntil = 0;
            ResumeAfterFrame = clock.Frame;
            switch (yielded)
            {
                case null:
                    return true;
                case WaitSeconds wait:
                    WaitUntil = clock.Time + wait.Seconds;
                    return true;
                case WaitEndOfFrame:
                    AtEndOfFrame = true;
                    ResumeAfterFrame = clock.Frame - 1;
                    return true;
                case Routine other:
                    WaitingFor = other;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    internal bool IsDue(Clock clock, bool endOfFramePhase)
    {
        if (AtEndOfFrame != endOfFramePhase) return false;
        if (clock.Frame <= ResumeAfterFrame) return false;
        if (WaitingFor is not null) return !WaitingFor.IsRunning;
        return WaitUntil <= clock.Time;
    }
}

/// <summary>
/// Runs delayed calls and timed routines between frames. Rules: something scheduled during a frame runs
/// on a later frame, never the same one; a call is due when its time is at or before the clock's.
/// </summary>
public sealed class Scheduler
{
    private readonly GameHost host;
    private readonly List<ScheduledCall> calls = new();

    /// <summary>Done calls that nobody holds, ready to be handed out again.</summary>
    private readonly Stack<ScheduledCall> free = new();

    private const int MaxFree = 1024;
    private readonly List<Routine> routines = new();

    internal Scheduler(GameHost host) => this.host = host;

    public int PendingCalls => calls.Count;

    public int RunningRoutines => routines.Count;

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delay"/> seconds from now.</summary>
    public ScheduledCall After(float delay, Action action, Behaviour? owner = null)
    {
        var call = new ScheduledCall(action, host.Clock.Time + Math.Max(0f, delay), host.Clock.Frame, owner);
        calls.Add(call);
        return call;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="delay"/> seconds from now, like <see cref="After"/>,
    /// but hands out no handle: the call's record is reused once it has run or been cancelled (through
    /// <see cref="CancelAll"/> or its owner going), so delays started every move make no garbage.
    /// </summary>
    public void AfterRecycled(float delay, Action action, Behaviour? owner = null)
    {
        ScheduledCall call = free.Count > 0 ? free.Pop() : new ScheduledCall(action, 0, 0, null);
        call.Init(action, host.Clock.Time + Math.Max(0f, delay), host.Clock.Frame, owner);
        call.Recyclable = true;
        calls.Add(call);
    }

    /// <summary>Makes idle call records until <paramref name="count"/> wait for <see cref="AfterRecycled"/>.</summary>
    public void Reserve(int count)
    {
        count = Math.Min(count, MaxFree);
        while (free.Count < count)
        {
            var call = new ScheduledCall(null!, 0, 0, null);
            call.Init(null, 0, 0, null);
            free.Push(call);
        }
        if (calls.Capacity < count) calls.Capacity = count;
    }

    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        var routine = new Routine(body, owner);
        if (owner is not null && (owner.Destroyed || !owner.GameObject.ActiveInHierarchy))
        {
            host.Log.Warning("Routine not started: " + owner.GameObject.Name + " is inactive.");
            routine.Stop();
            return routine;
        }
        if (routine.Step(host.Clock, host)) routines.Add(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Routine r in routines)
        {
            if (r.Owner == owner) r.Stop();
        }
    }

    public void CancelAll(Behaviour owner)
    {
        foreach (ScheduledCall c in calls)
        {
            if (c.Owner == owner) c.Cancel();
        }
    }

    public bool HasPending(Behaviour owner)
    {
        foreach (ScheduledCall c in calls)
        {
            if (c.Owner == owner && c.IsPending) return true;
        }
        return false;
    }

    /// <summary>Drops everything owned by components of an object that is going away.</summary>
    internal void ForgetOwner(Behaviour owner)
    {
        StopAll(owner);
        CancelAll(owner);
    }

    internal void RunDueCalls()
    {
        Clock clock = host.Clock;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            ScheduledCall call = calls[i];
            if (!call.IsPending || call.Frame >= clock.Frame || call.Due > clock.Time) continue;
            call.IsPending = false;
            if (call.Owner is { } owner && (owner.Destroyed || owner.GameObject.IsDestroyed)) continue;
            try { call.Action!(); }
            catch (Exception e) { host.LogBehaviourException(e, "delayed call on " + (call.Owner?.GameObject.Name ?? "host")); }
        }
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            ScheduledCall c = calls[i];
            if (c.IsPending)
            {
                calls[kept++] = c;
                continue;
            }
            if (c.Recyclable && free.Count < MaxFree)
            {
                c.Init(null, 0, 0, null);
                free.Push(c);
            }
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    internal void RunDueRoutines(bool endOfFrame)
    {
        Clock clock = host.Clock;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner is { } owner && (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)) { r.Stop(); continue; }
            if (!r.IsDue(clock, endOfFrame)) continue;
            r.Step(clock, host);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }
}
