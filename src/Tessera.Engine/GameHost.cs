using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// The host: owns the one clock, the scenes and objects, input, the backends and the stores. The game
/// reaches the running host through <see cref="Current"/>.
/// </summary>
/// <remarks>
/// One frame, in order: the clock advances; input is taken; app events (background, back, quit request)
/// are delivered; buttons get their clicks; new components start; every component updates; due delayed
/// calls run, then due routines; tweens advance; late updates; particles move; destroyed objects go;
/// a requested scene change happens; end-of-frame routines run; the sound backend is updated; a
/// requested quit runs its handlers.
/// </remarks>
public sealed partial class GameHost
{
    /// <summary>The fixed step of the headless host and of replays.</summary>
    public const float FixedStep = 1f / 60f;

    // The host of this flow of work: the one made or stepped last on it. Threads and tasks started from a
    // flow inherit its host, so two hosts on two threads (tests side by side) each see their own.
    private static readonly AsyncLocal<GameHost?> current = new();

    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Exception> failures = new();
    private readonly List<InputEvent> polled = new();
    private readonly DrawListBuilder drawBuilder = new();
    private readonly List<GameObject> canvasRoots = new();
    private long nextObjectId;
    // Set from other threads too: a termination signal asks the loop to quit.
    private volatile bool quitRequested;
    private double lastPrefsSave;
    private Button? pressedButton;
    private Button? hoveredButton;
    private Camera? fallbackCamera;
    private (int Width, int Height)? screenOverride;

    private GameHost(IPlatform platform, HostOptions options)
    {
        current.Value = this;
        Options = options;
        Platform = platform;
        Log.Echo = options.EchoLog;
        Log.EchoInfo = options.Verbose;
        Log.EchoTo = options.EchoTo;
        var (prefsFile, dataFolder) = options.ResolveFolders();
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not create the data folder " + dataFolder + ": " + e.Message);
        }
        DataFolder = dataFolder;
        Prefs = new PreferenceStore(prefsFile, Log, options.Files);
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        Resources = new Resources(options.AssetsDir) { SpriteLoaded = platform.PrepareSprite };
        Scheduler = new Scheduler(this);
        Tweener = new Tweener(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The running host. Tests create a fresh host, which becomes the current one.</summary>
    public static GameHost Current => current.Value ?? throw new InvalidOperationException("No game host is running.");

    public static bool HasCurrent => current.Value is not null;

    /// <summary>A host without a window: fixed 1/60 s step, a 540 by 960 screen, silent audio.</summary>
    public static GameHost CreateHeadless(HostOptions options) => new(new HeadlessPlatform(), options);

    /// <summary>A host on a platform (the desktop window, or a headless platform set up by the caller).</summary>
    public static GameHost Create(IPlatform platform, HostOptions options) => new(platform, options);

    public HostOptions Options { get; }

    public IPlatform Platform { get; }

    /// <summary>The headless platform when this host has one (tests feed it input).</summary>
    public HeadlessPlatform? Headless => Platform as HeadlessPlatform;

    public EngineLog Log { get; } = new();

    /// <summary>The key-value preference store (integers and strings).</summary>
    public PreferenceStore Prefs { get; private set; }

    /// <summary>
    /// Puts <paramref name="store"/> in the place of the preference store and returns the one it replaces: a
    /// recorded game watched inside the game reads and writes a store of its own, and the player's comes back after.
    /// </summary>
    public PreferenceStore SwapPreferences(PreferenceStore store)
    {
        PreferenceStore old = Prefs;
        Prefs = store;
        return old;
    }

    /// <summary>The app's private data folder (the progress file lives here).</summary>
    public string DataFolder { get; }

    public Clock Clock { get; } = new();

    public Input Input { get; } = new();

    public RandomSource Random { get; }

    public Resources Resources { get; }

    public Templates Templates { get; } = new();

    public SceneManager Scenes { get; }

    public Scheduler Scheduler { get; }

    public Tweener Tweener { get; }

    public NotificationCenter Notifications { get; } = new();

    /// <summary>The objects the game reaches by type on this host (its services, the loaded scene's parts).</summary>
    public HostRegistry Registry { get; } = new();

    public SortingLayers SortingLayers { get; } = new();

    public IAudioBackend Audio => Platform.Audio;

    /// <summary>What was drawn last.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The screen size in pixels: the platform's, or during a replay the recorded one.</summary>
    public int ScreenWidth => screenOverride?.Width ?? Platform.ScreenWidth;

    public int ScreenHeight => screenOverride?.Height ?? Platform.ScreenHeight;

    /// <summary>
    /// From now on the game sees a screen of this size (no smaller than the smallest window), whatever the
    /// platform's is: a replay runs at the size it was recorded at. With <paramref name="resizeWindow"/> the
    /// platform is asked to take the size too (a replay from the command line); without it the window keeps
    /// its own (a recorded game watched inside the game). Wherever the window's size differs, the frames are
    /// drawn fit into it (<see cref="Fit"/>).
    /// </summary>
    public void SetScreenSize(int width, int height, bool resizeWindow = true)
    {
        // As the window itself, the game never lays out in less than the smallest window.
        width = Math.Max(width, WindowPlacement.MinWidth);
        height = Math.Max(height, WindowPlacement.MinHeight);
        if (screenOverride == (width, height)) return;
        screenOverride = (width, height);
        if (resizeWindow && (Platform.ScreenWidth != width || Platform.ScreenHeight != height)) Platform.RequestScreenSize(width, height);
    }

    /// <summary>Ends <see cref="SetScreenSize"/>: the game sees the platform's screen again, at the size the window has now.</summary>
    public void ReleaseScreenSize() => screenOverride = null;

    /// <summary>
    /// How this frame's picture is placed in the window: none while the game lays out at the window's own
    /// size; scaled and centred while it lays out at a size of <see cref="SetScreenSize"/> that the window
    /// does not have (a window resized while a recorded game is watched, a monitor smaller than a replay's).
    /// </summary>
    public ScreenFit Fit => screenOverride is { } size ? ScreenFit.Of(Platform.ScreenWidth, Platform.ScreenHeight, size.Width, size.Height) : ScreenFit.None;

    /// <summary>Whether the game sees a size of <see cref="SetScreenSize"/> rather than the platform's.</summary>
    public bool HasScreenSizeSet => screenOverride is not null;

    /// <summary>Runs the frames in the host's place while set (a recorded game watched inside the game); one at a time.</summary>
    public IFrameDriver? FrameDriver { get; set; }

    /// <summary>One frame: <see cref="Step"/>, or what the <see cref="FrameDriver"/> makes of it.</summary>
    public void RunFrame(float dt, List<InputEvent> events, PlatformSignals signals)
    {
        if (FrameDriver is { } driver) driver.RunFrame(this, dt, events, signals);
        else Step(dt, events, signals);
    }

    public int TargetFrameRate { get; private set; } = 60;

    /// <summary>
    /// Told what each frame is given (its time step, screen size, input and app events) as the frame starts,
    /// after the clock has advanced: the game keeps its own recording of a game through it. One at a time.
    /// </summary>
    public IFrameListener? FrameListener { get; set; }

    public bool HasQuit { get; private set; }

    public bool IsQuitRequested => quitRequested;

    public IReadOnlyList<GameObject> Roots => roots;

    public void SetTargetFrameRate(int framesPerSecond)
    {
        TargetFrameRate = framesPerSecond;
        Platform.SetTargetFrameRate(framesPerSecond);
    }

    /// <summary>Quits through the quit path at the end of this frame (quit handlers run, saves happen). Safe from any thread.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>The main camera: the first camera in the scene, or a default one.</summary>
    public Camera MainCamera
    {
        get
        {
            foreach (Camera c in cameras)
            {
                if (c.GameObject.IsAlive && c.GameObject.ActiveInHierarchy && c != fallbackCamera) return c;
            }
            if (fallbackCamera is null || fallbackCamera.GameObject.IsDestroyed)
            {
                var o = new GameObject("Default Camera");
                o.DontDestroyOnLoad();
                fallbackCamera = o.AddComponent<Camera>();
            }
            return fallbackCamera;
        }
    }

    /// <summary>Runs one frame in a headless or test setting: takes the platform's events, steps, draws.</summary>
    public void Tick(float dt = FixedStep)
    {
        polled.Clear();
        Platform.PollEvents(polled, out PlatformSignals signals);
        RunFrame(dt, polled, signals);
        BuildDrawList();
        Platform.Render(DrawList);
    }

    /// <summary>Runs <paramref name="frames"/> frames with <see cref="Tick"/>.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !HasQuit; i++) Tick();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Clock.Time + seconds - 1e-9;
        while (Clock.Time < end && !HasQuit) Tick();
    }

    /// <summary>One frame of game logic.</summary>
    public void Step(float dt, List<InputEvent> events, PlatformSignals signals)
    {
        // Unchanged, this costs nothing: the flow's context is only replaced when the host differs.
        if (current.Value != this) current.Value = this;
        Clock.Advance(dt);
        FrameListener?.OnFrame(Clock.Frame, dt, ScreenWidth, ScreenHeight, events, signals);
        Input.BeginFrame(events, ScreenHeight, signals.FocusLost);
        if (signals.FocusLost) SendPause(true);
        if (signals.FocusGained) SendPause(false);
        if (signals.CloseRequested) quitRequested = true;
        ProcessButtons();

        // A behaviour whose class has no Start, Update or LateUpdate of its own is passed over: its calls
        // would do nothing, and whether it started matters to nothing but these loops.
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = behaviours[i];
            if (b.Started || b.OwnCalls == FrameCalls.None || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            if ((b.OwnCalls & FrameCalls.Start) != 0) Guard(b, static x => x.CallStart(), "Start");
        }
        n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = behaviours[i];
            if ((b.OwnCalls & FrameCalls.Update) != 0 && b.Started && b.IsActiveAndEnabled) Guard(b, static x => x.CallUpdate(), "Update");
        }
        Scheduler.RunDueCalls();
        Scheduler.RunDueRoutines(endOfFrame: false);
        Tweener.Update();
        n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = behaviours[i];
            if ((b.OwnCalls & (FrameCalls.LateUpdate | FrameCalls.Particles)) == 0) continue;
            if ((b.OwnCalls & FrameCalls.LateUpdate) != 0 && b.Started && b.IsActiveAndEnabled) Guard(b, static x => x.CallLateUpdate(), "LateUpdate");
            if (b is ParticleEffect effect && b.IsActiveAndEnabled) effect.Simulate(dt);
        }
        ApplyDestroys();
        if (Scenes.HasRequest) Scenes.ApplyRequest();
        Scheduler.RunDueRoutines(endOfFrame: true);
        ApplyDestroys();
        // Music streams are fed and finished sounds give their voices back.
        Audio.Update();

        if (quitRequested && !HasQuit) RunQuit();
        else if (Prefs.IsDirty && Clock.Time - lastPrefsSave >= 1.0)
        {
            // The durable write leaves the frame.
            Prefs.SaveInBackground();
            lastPrefsSave = Clock.Time;
        }

        if (failures.Count > 0)
        {
            var all = failures.ToArray();
            failures.Clear();
            throw new AggregateException("An exception was logged during frame " + Clock.Frame, all);
        }
    }

    /// <summary>Runs the quit handlers now (the quit path) and saves the preferences (unless the file already holds them).</summary>
    public void RunQuit()
    {
        if (HasQuit) return;
        // The game's quit handlers reach the host through Current, as they do in a frame; a thread that has not
        // stepped a frame yet (the loop's own, after a first step taken on a worker) has not been told of it.
        if (current.Value != this) current.Value = this;
        quitRequested = true;
        SendToAwakeBehaviours(static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
        if (Prefs.IsDirty || Prefs.FilePath is { } file && !File.Exists(file)) Prefs.Save();
        // A background write still on its way would be cut off by the process ending: its file lost, its
        // temporary file left behind.
        Prefs.WaitForBackgroundWrite();
        HasQuit = true;
    }

    private void SendPause(bool paused)
    {
        SendToAwakeBehaviours(paused ? static x => x.CallOnApplicationPause(true) : static x => x.CallOnApplicationPause(false),
            "OnApplicationPause");
        if (paused) Prefs.Save();
    }

    /// <summary>An app event for every behaviour that has woken and not been destroyed, enabled or not.</summary>
    private void SendToAwakeBehaviours(Action<Behaviour> call, string what)
    {
        // A copy: a handler may add components, and so behaviours to the list.
        foreach (Behaviour b in behaviours.ToArray())
        {
            if (b.Awoken && !b.Destroyed) Guard(b, call, what);
        }
    }

    // ---- objects -------------------------------------------------------------------------------

    internal long NextObjectId() => ++nextObjectId;

    internal void AddRoot(GameObject o) => roots.Add(o);

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal int RootIndex(GameObject o) => roots.IndexOf(o);

    internal void MoveRootToEnd(GameObject o)
    {
        if (roots.Remove(o)) roots.Add(o);
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is Camera camera) cameras.Add(camera);
        if (component is not Behaviour b) return;
        behaviours.Add(b);
        Reconcile(b);
    }

    internal void OnHierarchyActiveChanged(GameObject o, bool isActive)
    {
        foreach (Component c in o.ComponentList)
        {
            if (c is Behaviour b) Reconcile(b);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            GameObject child = o.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf) OnHierarchyActiveChanged(child, isActive);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b) => Reconcile(b);

    private void Reconcile(Behaviour b)
    {
        bool should = b.Enabled && !b.Destroyed && b.GameObject.ActiveInHierarchy;
        if (should && !b.Awoken)
        {
            b.Awoken = true;
            Guard(b, static x => x.CallAwake(), "Awake");
            should = b.Enabled && !b.Destroyed && b.GameObject.ActiveInHierarchy;
        }
        if (should && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Guard(b, static x => x.CallOnEnable(), "OnEnable");
        }
        else if (!should && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    internal void Destroy(GameObject o, float delay)
    {
        if (o.IsDestroyed || o.IsPendingDestroy) return;
        if (delay > 0)
        {
            Scheduler.After(delay, () => Destroy(o, 0f));
            return;
        }
        MarkPending(o);
        destroyQueue.Add(o);
    }

    private static void MarkPending(GameObject o)
    {
        o.IsPendingDestroy = true;
        for (int i = 0; i < o.Transform.ChildCount; i++) MarkPending(o.Transform.GetChild(i).GameObject);
    }

    private void ApplyDestroys()
    {
        if (destroyQueue.Count == 0) return;
        while (destroyQueue.Count > 0)
        {
            GameObject o = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            DestroyNow(o);
        }
        ForgetDestroyed();
    }

    private void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (pressedButton?.GameObject == o) pressedButton = null;
        if (hoveredButton?.GameObject == o) hoveredButton = null;
        while (o.Transform.ChildCount > 0)
        {
            GameObject child = o.Transform.GetChild(o.Transform.ChildCount - 1).GameObject;
            DestroyNow(child);
        }
        foreach (Component c in o.ComponentList)
        {
            Notifications.RemoveObserver(c);
            if (c is not Behaviour b || b.Destroyed) continue;
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Guard(b, static x => x.CallOnDisable(), "OnDisable");
            }
            b.Destroyed = true;
            if (b.Awoken) Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
            Scheduler.ForgetOwner(b);
        }
        Tweener.Cancel(o);
        if (o.Transform.Parent is not null) o.Transform.DetachFromParentForDestroy();
        else roots.Remove(o);
        o.IsDestroyed = true;
    }

    /// <summary>Destroys every root object that does not survive scene changes, at once.</summary>
    internal void DestroySceneObjects()
    {
        Templates.ClearPools();
        foreach (GameObject o in roots.ToArray())
        {
            if (!o.SurvivesSceneChange) { MarkPending(o); DestroyNow(o); }
        }
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        ForgetDestroyed();
    }

    private void ForgetDestroyed()
    {
        behaviours.RemoveAll(static b => b.Destroyed);
        cameras.RemoveAll(static c => c.GameObject.IsDestroyed);
    }

    internal GameObject? FindObject(string name) => FindFirst(static (o, n) => o.Name == n, name);

    internal GameObject? FindObjectWithTag(string tag) => FindFirst(static (o, t) => o.Tag == t, tag);

    internal void FindObjectsWithTag(string tag, List<GameObject> results)
    {
        foreach (GameObject root in roots) Collect(root, tag, results);

        static void Collect(GameObject o, string tag, List<GameObject> results)
        {
            if (!o.ActiveSelf || !o.IsAlive) return;
            if (o.Tag == tag) results.Add(o);
            for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).GameObject, tag, results);
        }
    }

    private GameObject? FindFirst(Func<GameObject, string, bool> match, string key)
    {
        foreach (GameObject root in roots)
        {
            if (Search(root) is { } found) return found;
        }
        return null;

        GameObject? Search(GameObject o)
        {
            if (!o.ActiveSelf || !o.IsAlive) return null;
            if (match(o, key)) return o;
            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                if (Search(o.Transform.GetChild(i).GameObject) is { } f) return f;
            }
            return null;
        }
    }

    // ---- failures ------------------------------------------------------------------------------

    /// <summary>Logs an exception from game code; the loop goes on (tests may turn it into a failure).</summary>
    public void LogBehaviourException(Exception e, string context)
    {
        Log.Exception(e, context);
        if (Options.ThrowOnLoggedException) failures.Add(e);
    }

    private void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { LogBehaviourException(e, what + " of " + b.GetType().Name + " on " + b.GameObject.Name); }
    }
}

/// <summary>What <see cref="GameHost.FrameDriver"/> is: given each frame's live input, it steps the host as it will.</summary>
public interface IFrameDriver
{
    void RunFrame(GameHost host, float dt, List<InputEvent> events, PlatformSignals signals);
}

/// <summary>What <see cref="GameHost.FrameListener"/> is: told each frame's input as the frame starts.</summary>
public interface IFrameListener
{
    void OnFrame(long frame, float step, int width, int height, List<InputEvent> events, PlatformSignals signals);
}
