using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Tessera.Engine;

/// <summary>Something attached to a display object.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Host;

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}

/// <summary>
/// A component with a lifecycle: created (<see cref="Awake"/>), enabled, started before its first frame,
/// updated every frame, disabled, destroyed; and told when the app goes to the background, comes back and
/// quits. An exception thrown from any of these is logged and the game goes on.
/// The methods of every behaviour class are kept for <see cref="BehaviourFrameCalls"/>, which looks for its own
/// Start, Update and LateUpdate, in a build compiled ahead to native code too.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal bool EnabledCalled;

    /// <summary>
    /// The per-frame calls this behaviour's class makes something of (its own Start, Update or LateUpdate,
    /// or a particle effect's step): the frame's loops pass over a behaviour with none at once, without
    /// asking whether it is active. Most of a board's are tiles, which have none.
    /// </summary>
    internal readonly FrameCalls OwnCalls;

    protected Behaviour() => OwnCalls = BehaviourFrameCalls.Of(GetType());

    /// <summary>Enabled components of active objects get their per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Host.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Scheduler.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delay"/> seconds from now (never this frame).</summary>
    public ScheduledCall Invoke(Action action, float delay) => Host.Scheduler.After(delay, action, this);

    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="delay"/> seconds from now, like <see cref="Invoke"/>
    /// but without a handle, so that its record is reused afterwards (<see cref="CancelInvoke"/> still stops it).
    /// </summary>
    public void InvokeRecycled(Action action, float delay) => Host.Scheduler.AfterRecycled(delay, action, this);

    /// <summary>Cancels every delayed call made through <see cref="Invoke"/> on this component.</summary>
    public void CancelInvoke() => Host.Scheduler.CancelAll(this);

    public bool IsInvoking() => Host.Scheduler.HasPending(this);
}

/// <summary>
/// Which per-frame calls a behaviour class has of its own, found once per class. Kept apart from
/// <see cref="Behaviour"/>: that class's annotation keeps the methods of every behaviour class, and an
/// annotated method among them would ask for more.
/// </summary>
internal static class BehaviourFrameCalls
{
    private static readonly ConcurrentDictionary<Type, FrameCalls> callsByType = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class between a behaviour's and Behaviour is itself a behaviour class, whose methods the class's annotation keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class between a behaviour's and Behaviour is itself a behaviour class, whose methods the class's annotation keeps.")]
    internal static FrameCalls Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type) => callsByType.GetOrAdd(type, static t =>
    {
        FrameCalls calls = FrameCalls.None;
        // Any method of the name that a class between it and this one declares counts, overriding or not:
        // a call made for nothing costs only time, one left out would be a fault.
        for (Type? c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (System.Reflection.MethodInfo m in c.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length != 0) continue;
                calls |= m.Name switch
                {
                    "Start" => FrameCalls.Start,
                    "Update" => FrameCalls.Update,
                    "LateUpdate" => FrameCalls.LateUpdate,
                    _ => FrameCalls.None,
                };
            }
        }
        if (typeof(ParticleEffect).IsAssignableFrom(t)) calls |= FrameCalls.Particles;
        return calls;
    });
}

/// <summary>Which per-frame calls a behaviour's class has something in.</summary>
[Flags]
internal enum FrameCalls : byte
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    /// <summary>A particle effect, stepped after the late updates.</summary>
    Particles = 8,
}
