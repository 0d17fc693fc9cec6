using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tessera.Engine;
using Image = Raylib_cs.Image;

namespace Tessera.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window (vsynced unless uncapped) that draws the engine's draw lists, turns the
/// mouse and a few keys into input events and reports focus changes and the close button.
/// </summary>
/// <remarks>
/// Start-up in steps, so that the game can set itself up while the window opens: the constructor (no
/// window yet), <see cref="Open"/> on the main thread (the window and its GL context belong to it),
/// <see cref="FinishOpening"/> there (the fonts and the first pictures go up) and <see cref="FinishStart"/>
/// once the game's set-up has been joined. Until then the platform can be used from one other thread at a
/// time, the one setting the game up or the one taking its first step (see <see cref="ReadyForFirstStep"/>):
/// it answers the screen size asked for (or the window's, once ready for the first step), reads the pictures
/// loaded meanwhile (the GL uploads wait for the first frame), keeps the frame rate and cursor asked for,
/// measures text as soon as the font files are read, and starts the sound device on first use. Nothing of
/// raylib's window side is called from that thread.
/// </remarks>
public sealed class RaylibPlatform : IPlatform
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Tessera";

    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
    ];

    private readonly RaylibGamepad gamepad = new();

    private readonly bool[] tapped = new bool[Keys.Length];
    private readonly HostOptions options;
    private readonly int width, height;
    private readonly WindowSettings settings;
    private readonly Task<TextPainter> fonts;
    private readonly Task<StartPictures> pictures;

    /// <summary>What the window shows from its first frame, made on a worker: the corner disc and the icon (if any).</summary>
    private sealed record StartPictures(PrebuiltTexture Disc, Image? Icon);
    // Set once the fonts are up or could not be (the window failed): text measured before the start in
    // raylib's own font (no font files) waits for it.
    private readonly ManualResetEventSlim fontsUp = new();
    private TextPainter? text;
    private DrawListRenderer? renderer;
    private RaylibAudio? audio;
    // Pictures loaded and not uploaded yet: their files are read on the thread pool meanwhile.
    private readonly List<(Sprite Sprite, Task<DrawListRenderer.PictureFile> File)> pendingPictures = new();
    private readonly Dictionary<string, Task<DrawListRenderer.PictureFile>> pendingFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> drawnFiles = new(StringComparer.Ordinal);
    private bool windowOpen;
    // Set at the end of Open, read by the thread setting the game up.
    private volatile bool opened;
    // The window's size at its first frame, known from ReadyForFirstStep on (before the start).
    private (int Width, int Height)? firstFrameSize;
    // From ReadyForFirstStep on, picture files are read on the thread pool.
    private bool readOnPool;
    // Warnings of the sound device started before the window was known to open (written at the start).
    private readonly List<string> heldWarnings = new();
    // True from FinishStart on: from then on the platform is used on the main thread only.
    private bool started;
    private int targetFrameRate = -1;
    private (int Width, int Height)? requestedSize;
    private readonly PointerFrames pointer = new();
    private readonly List<ButtonChange> buttonChanges = new();
    private bool buttonLogTried;
    private readonly bool uncapped;
    private bool focused;
    private bool disposed;
    private PreferenceStore? placementStore;
    private WindowPlacement placement;
    private bool handCursor;
    // The end of the last frame drawn (a Stopwatch timestamp; the window's opening, before the first frame) and the time it took.
    private long frameEnded;
    // When Open had the window up (main thread): the first frame's time runs from here.
    private long windowOpenedAt;
    // Slower frames while nobody plays and next to nothing moves, where an event can end the wait.
    private readonly QuietPacing quiet = new();
    private XEventWait? wake;
    // Asking the window's place is a round trip to the X server. In a quiet wait that no event of the
    // window's ended (a move is one), it cannot have moved: the place is then asked at most once a second.
    private bool quietSinceAsked;
    private long placeAsked;
    private float frameTime;

    /// <summary>
    /// Makes the window ready to open and starts reading the fonts (from the assets folder's fonts/
    /// subfolder) on a worker; the window itself opens in <see cref="Open"/>.
    /// </summary>
    /// <exception cref="WindowUnavailableException">Plainly no window can be opened (no display at all).</exception>
    public RaylibPlatform(HostOptions options, int width = DefaultWidth, int height = DefaultHeight, WindowSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        this.width = width;
        this.height = height;
        this.settings = settings ?? new WindowSettings();
        uncapped = this.settings.Uncapped;
        if (WindowStart.WhyNoDisplay() is { } reason)
            throw new WindowUnavailableException(reason + " On a machine without one, run under xvfb-run -a.");
        // raylib's start-up chatter is not for players; its warnings are worth keeping. Set before the workers
        // below start: reading the icon already logs, and a line logged before the level is set reaches
        // standard output.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowStart.RouteLog();
        // Opening the window takes the longest part of start-up: the fonts, the corner disc and the window's
        // icon are read and made ready meanwhile.
        fonts = Task.Run(() => new TextPainter(TextPainter.Prepare(options.AssetsDir)));
        pictures = Task.Run(() => new StartPictures(DrawListRenderer.DiscPicture(), LoadIcon(options.AssetsDir)));
    }

    /// <summary>
    /// Opens the window, on the thread that will draw (the main thread). raylib's warnings meanwhile go to
    /// standard error, as nothing of the game's may be touched from here yet.
    /// </summary>
    /// <exception cref="WindowUnavailableException">No window could be opened (for example, no display).</exception>
    public void Open()
    {
        using var onThisThread = BackendLog.ToConsoleOnThisThread();
        try
        {
            Raylib_cs.Raylib.SetConfigFlags(settings.ConfigFlags);
            WindowStart.InitWindow(width, height, Title);
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                throw new WindowUnavailableException(
                    "Could not open a window. Is there a display? On a machine without one, run under xvfb-run -a.");
            }
        }
        catch
        {
            // No fonts will come up: text measured meanwhile waits no longer.
            fontsUp.Set();
            throw;
        }
        windowOpen = true;
        // A Windows logoff or shutdown quits as closing the window does (there is no SIGTERM there).
        unsafe { WindowsSessionEnd.Install(Raylib_cs.Raylib.GetWindowHandle(), () => SessionEnding?.Invoke()); }
        // Esc is the game's back key, not raylib's quit key.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Without font files, text is measured in raylib's own font, which comes with the window: it is
        // made ready here, so that nothing measured while the game is set up waits past the window's opening.
        if (!fonts.Result.CanMeasure) _ = UploadFonts();
        focused = Raylib_cs.Raylib.IsWindowFocused();
        windowOpenedAt = Stopwatch.GetTimestamp();
        opened = true;
    }

    /// <summary>
    /// The system's session is ending (a Windows logoff or shutdown): raised on the main thread while it polls
    /// the window's events; the process may end as soon as the handler returns, so the handler saves at once.
    /// </summary>
    public event Action? SessionEnding;

    /// <summary>Sends the fonts up (main thread, window open); text measured before the start waits no longer.</summary>
    private TextPainter UploadFonts()
    {
        try
        {
            TextPainter painter = fonts.Result;
            painter.Upload();
            text = painter;
            return painter;
        }
        finally
        {
            fontsUp.Set();
        }
    }

    /// <summary>True once <see cref="Open"/> has opened the window (any thread may ask).</summary>
    public bool IsOpen => opened;

    /// <summary>
    /// On the main thread, the window open and placed, before the first frame: from here another thread may
    /// take the game's first step while the main thread finishes opening. The step sees the size the first
    /// frame will have, and picture files it loads are read on the thread pool (the window no longer
    /// competes for the machine).
    /// </summary>
    public void ReadyForFirstStep()
    {
        if (!windowOpen) throw new InvalidOperationException("The window is not open.");
        firstFrameSize = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        readOnPool = true;
    }

    /// <summary>
    /// On the main thread after <see cref="Open"/>: uploads the fonts and the corner disc and gives the
    /// window its icon. The game's first step may run meanwhile on another thread; it measures text with
    /// the fonts as read.
    /// </summary>
    public void FinishOpening()
    {
        if (!windowOpen) throw new InvalidOperationException("The window is not open.");
        using var onThisThread = BackendLog.ToConsoleOnThisThread();
        TextPainter painter = text ?? UploadFonts();
        StartPictures made = pictures.Result;
        renderer = new DrawListRenderer(painter, made.Disc);
        if (made.Icon is { } icon)
        {
            Raylib_cs.Raylib.SetWindowIcon(icon);
            Raylib_cs.Raylib.UnloadImage(icon);
        }
    }

    /// <summary>
    /// Starts the sound device (the silent backend where there is none), unless it has started already. Any
    /// thread may do it while the window opens; otherwise it happens when the game first uses sound. What
    /// the device says before the start is held until then: a run whose window cannot open says only that,
    /// as when the sound device started after the window.
    /// </summary>
    public void StartAudio()
    {
        if (audio is not null) return;
        if (started)
        {
            audio = new RaylibAudio();
            return;
        }
        using (BackendLog.HoldOnThisThread(heldWarnings)) audio = new RaylibAudio();
    }

    /// <summary>
    /// Back on the main thread, after joining the thread that set the game up: uploads the pictures it
    /// loaded and applies the frame rate, size and cursor it asked for. From here on the platform is the
    /// main thread's alone.
    /// </summary>
    public void FinishStart()
    {
        if (renderer is null) throw new InvalidOperationException("The window has not finished opening.");
        started = true;
        // raylib would stop the loop in its own event wait while the window is minimised, deaf to signals:
        // the loop goes on instead, slowly (see Render).
        Raylib_cs.Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        wake = XEventWait.TryStart();
        // The first frame's time runs from the window's opening, as raylib's own frame clock does: the start
        // after it has taken longer than a frame already, so the second frame is not held back a whole frame
        // more (a resumed game's board shows in the second frame).
        frameEnded = windowOpenedAt;
        BackendLog.WriteToConsole(heldWarnings);
        if (requestedSize is { } size) RequestScreenSize(size.Width, size.Height);
        if (handCursor) Raylib_cs.Raylib.SetMouseCursor(MouseCursor.PointingHand);
        // The window opened hidden: the player's first sight of it is at its own size and place, with the
        // first frame following at once. Shown, it takes the focus as it did when it opened visible.
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        focused = Raylib_cs.Raylib.IsWindowFocused();
    }

    /// <summary>
    /// The window's own picture, for the title bar and the task bar, read without a window (raylib's image
    /// functions need none); null leaves the default (a missing or unreadable file).
    /// </summary>
    private static Image? LoadIcon(string assetsDir)
    {
        string path = Path.Combine(assetsDir, "UI", "icon.png");
        if (!File.Exists(path)) return null;
        Image icon = Raylib_cs.Raylib.LoadImage(path);
        if (!Raylib_cs.Raylib.IsImageValid(icon)) return null;
        // The window system takes the icon as 8-bit RGBA only.
        Raylib_cs.Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        return icon;
    }

    /// <summary>
    /// Opens the window where and as it was last time (size, place, fullscreen) as kept in
    /// <paramref name="prefs"/>, brought inside the monitors there are now; the first time, at a size made for
    /// the monitor it opens on. From now on it keeps the placement there as the player moves, resizes or goes
    /// fullscreen.
    /// </summary>
    public void RememberPlacementIn(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        placementStore = prefs;
        List<DesktopRect> monitors = MonitorAreas.Usable();
        if (WindowPlacement.Load(prefs) is { } saved)
        {
            DesktopRect rect = saved.Resolve(monitors);
            Place(rect);
            placement = saved with { X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, Fullscreen = false };
            if (saved.Fullscreen) ToggleFullscreen();
        }
        else
        {
            if (MonitorAreas.Current(monitors) is { } monitor) Place(WindowPlacement.FirstStart(monitor));
            placement = CurrentWindowed() with { Fullscreen = false };
        }
        placement.Save(prefs);
    }

    private static void Place(DesktopRect rect)
    {
        Raylib_cs.Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib_cs.Raylib.SetWindowPosition(rect.X, rect.Y);
    }

    public bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor, at the monitor's own resolution: no video mode
    /// change, so switching is instant and other windows keep their places. Leaving it brings back the window.
    /// </summary>
    public void ToggleFullscreen()
    {
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        placement = placement with { Fullscreen = IsFullscreen };
        if (placementStore is not null) placement.Save(placementStore);
    }

    private static WindowPlacement CurrentWindowed()
    {
        Vector2 at = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), false);
    }

    /// <summary>Notes a move or resize of the window (not while fullscreen, which keeps the window's own place).</summary>
    private void TrackPlacement()
    {
        if (placementStore is null || IsFullscreen) return;
        WindowPlacement now = CurrentWindowed();
        if (now == placement) return;
        placement = now;
        placement.Save(placementStore);
    }

    public void SetHandCursor(bool hand)
    {
        if (hand == handCursor) return;
        handCursor = hand;
        if (started) Raylib_cs.Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>The window's size; before the start, the size it opens at (or has at its first frame, once known).</summary>
    public int ScreenWidth => started ? Raylib_cs.Raylib.GetScreenWidth() : requestedSize?.Width ?? firstFrameSize?.Width ?? width;

    public int ScreenHeight => started ? Raylib_cs.Raylib.GetScreenHeight() : requestedSize?.Height ?? firstFrameSize?.Height ?? height;

    public IAudioBackend Audio
    {
        get
        {
            StartAudio();
            return audio!;
        }
    }

    /// <summary>Seconds from the end of the frame before the last one to the end of the last one (the wait for the frame rate included).</summary>
    public float FrameTime => started ? frameTime : 0f;

    /// <summary>File names of the fonts in use (the same name twice when one stands in for the other).</summary>
    public (string Regular, string Bold) FontNames => (Text.RegularName, Text.BoldName);

    public Vector2 MeasureText(string text, float fontSize, bool bold)
    {
        TextPainter? painter = started ? this.text : PainterBeforeStart();
        return painter is { } p ? p.Measure(text, fontSize, bold) : Vector2.Zero;
    }

    /// <summary>
    /// Before the start (off the main thread): the fonts measure as soon as their files are read; raylib's
    /// own font, which stands in without them, only once the window is up. Null when no window opened.
    /// </summary>
    private TextPainter? PainterBeforeStart()
    {
        TextPainter read = fonts.Result;
        if (read.CanMeasure) return read;
        fontsUp.Wait();
        return text;
    }

    private TextPainter Text => text ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>The left button and the pointer this frame, as <see cref="PointerFrames"/> makes them events; returns where the pointer is.</summary>
    private Vector2 ReadPointer(List<InputEvent> input)
    {
        // On X the record of every click starts with the first frame (from the main thread, the window up);
        // on Windows it started with the window.
        if (!buttonLogTried)
        {
            buttonLogTried = true;
            XButtonLog.TryStart();
        }
        bool buttonLog = ButtonLog.Live;
        buttonChanges.Clear();
        if (buttonLog) ButtonLog.Drain(buttonChanges);
        Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        pointer.Read(new PointerReading
        {
            Mouse = mouse,
            Pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left),
            Released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left),
            Held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
            DragVector = Raylib_cs.Raylib.GetGestureDragVector(),
            Screen = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()),
            Resized = Raylib_cs.Raylib.IsWindowResized(),
            Changes = buttonLog ? buttonChanges : null,
        }, input);
        return mouse;
    }

    public void PollEvents(List<InputEvent> input, out PlatformSignals signals)
    {
        signals = default;
        int inputBefore = input.Count;

        // raylib has already gathered this frame's input at the end of the last frame's drawing. The
        // window system's record of the button is read first: nothing read from the X connection before it
        // (which would note events raylib has not seen yet) may come between that gathering and it.
        Vector2 mouse = ReadPointer(input);
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Right)) input.Add(InputEvent.SecondaryPressed(mouse.X, mouse.Y));

        // raylib compares key states between frames, so a key pressed and released within one frame is
        // only seen in its queue of presses: report such a tap as a press followed by a release.
        Array.Clear(tapped);
        bool fullscreenKey = false;
        // F11 and Alt+Enter are the window's own keys: fullscreen on and off. The Enter of Alt+Enter is not the game's.
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            // A quick Alt+Enter may have let Alt go again within the frame: its press is in the queue before Enter's.
            if (code is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) alt = true;
            if (code == (int)KeyboardKey.F11 || (alt && code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter)) fullscreenKey = true;
            for (int i = 0; i < Keys.Length; i++)
            {
                if ((int)Keys[i].Raylib == code) tapped[i] = true;
            }
        }
        if (fullscreenKey) ToggleFullscreen();
        for (int i = 0; i < Keys.Length; i++)
        {
            var (raylibKey, key) = Keys[i];
            if (alt && key == Key.Enter) continue;
            bool pressed = Raylib_cs.Raylib.IsKeyPressed(raylibKey);
            bool released = Raylib_cs.Raylib.IsKeyReleased(raylibKey);
            if (tapped[i] && !pressed && !released && !Raylib_cs.Raylib.IsKeyDown(raylibKey)) pressed = released = true;
            if (pressed) input.Add(InputEvent.Pressed(key));
            if (released) input.Add(InputEvent.Released(key));
        }

        gamepad.Poll(input);

        // A minimised window draws nothing and may never say so to the game, so focus is the usable "in the
        // background" signal.
        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            signals.FocusLost = !nowFocused;
            signals.FocusGained = nowFocused;
            focused = nowFocused;
        }
        signals.CloseRequested = Raylib_cs.Raylib.WindowShouldClose();
        long polled = Stopwatch.GetTimestamp();
        if (!quietSinceAsked || signals.CloseRequested || Stopwatch.GetElapsedTime(placeAsked, polled) >= TimeSpan.FromSeconds(1))
        {
            TrackPlacement();
            quietSinceAsked = true;
            placeAsked = polled;
        }
        // Input, a window event, a key or button held (the game may repeat it with no new event) or a gamepad
        // (whose presses do not wake a quiet wait) keeps the full rate.
        if (input.Count > inputBefore || signals.FocusLost || signals.FocusGained || signals.CloseRequested
            || Raylib_cs.Raylib.IsWindowResized() || AnyHeld() || AnyGamepad())
            quiet.Input(Seconds(Stopwatch.GetTimestamp()));
    }

    public void Render(DrawList list)
    {
        // A minimised window shows nothing: its frames are not drawn (the next one drawn after it comes
        // back draws what changed since the last one drawn), and the loop only keeps input, signals and
        // the clock going, slowly. Back from it, the first frames come at the full rate.
        bool minimised = Raylib_cs.Raylib.IsWindowMinimized();
        if (minimised)
        {
            quiet.Input(Seconds(Stopwatch.GetTimestamp()));
        }
        else if (!settings.SteadyPace && wake is not null && quiet.MayLeaveUndrawn(Seconds(Stopwatch.GetTimestamp()))
            && renderer!.OnlyNudged(list, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), QuietPacing.Nudge))
        {
            // Drawn, this frame would look as the one shown: the software renderer is not woken for it. A
            // window uncovered meanwhile still gets its pixels back.
            renderer.Show();
        }
        else
        {
            UploadPendingPictures(list);
            Raylib_cs.Raylib.BeginDrawing();
            renderer!.Draw(list);
            if (renderer.KeepsWindow)
            {
                // A kept frame is never swapped (a swap leaves the back buffer undefined). With no rate to
                // keep it is shown by the next frame's drawing, so that working out the next frame
                // overlaps the drawing of this one; otherwise at once, before the wait.
                if (!uncapped && targetFrameRate > 0) renderer.Show();
            }
            else
            {
                // What raylib's EndDrawing does, with the wait for the frame rate done here.
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.SwapScreenBuffer();
            }
            quiet.Frame(renderer.LastChange, renderer.LastDrawnWhole, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }
        double interval = FrameWait.Interval(targetFrameRate, uncapped, minimised);
        bool quietWait = false;
        if (interval > 0 && frameEnded != 0)
        {
            // In a quiet spell the frame may wait longer, until the window gets an event (but never less
            // than the rate's interval).
            double longest = minimised || wake is null || settings.SteadyPace ? interval : quiet.Longest(interval, Seconds(Stopwatch.GetTimestamp()));
            if (longest > interval) quietWait = !wake!.Until(frameEnded + (long)(longest * Stopwatch.Frequency));
            FrameWait.Until(frameEnded + (long)(interval * Stopwatch.Frequency));
        }
        if (!quietWait) quietSinceAsked = false;
        // The input for the next frame, gathered after the wait as raylib's EndDrawing gathers it.
        Raylib_cs.Raylib.PollInputEvents();
        long now = Stopwatch.GetTimestamp();
        if (frameEnded != 0) frameTime = (float)Stopwatch.GetElapsedTime(frameEnded, now).TotalSeconds;
        frameEnded = now;
    }

    private static double Seconds(long timestamp) => timestamp / (double)Stopwatch.Frequency;

    private static bool AnyHeld()
    {
        if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left)) return true;
        foreach (var (raylibKey, _) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(raylibKey)) return true;
        }
        return false;
    }

    private static bool AnyGamepad()
    {
        for (int i = 0; i < 4; i++)
        {
            if (Raylib_cs.Raylib.IsGamepadAvailable(i)) return true;
        }
        return false;
    }

    /// <summary>
    /// A picture has been loaded: its file is read and inflated on the thread pool at once, while the scene
    /// that wants it goes on being built, and it is uploaded before the first frame that draws it (see
    /// <see cref="UploadPendingPictures"/>).
    /// </summary>
    public void PrepareSprite(Sprite sprite)
    {
        if (disposed || (started && renderer!.IsUploaded(sprite))) return;
        if (!pendingFiles.TryGetValue(sprite.FilePath, out Task<DrawListRenderer.PictureFile>? file))
        {
            // While the window opens, the thread setting the game up reads the file itself: spread over
            // the pool, the reads would compete with the window's own start for the machine.
            file = started || readOnPool ? Task.Run(() => DrawListRenderer.Read(sprite)) : Task.FromResult(DrawListRenderer.Read(sprite));
            pendingFiles[sprite.FilePath] = file;
        }
        pendingPictures.Add((sprite, file));
    }

    /// <summary>
    /// Before a frame is drawn (main thread): uploads the loaded pictures it draws, and lets go of the files
    /// read for those it does not draw (a screen built hidden, a shop not open yet, the other skins): such a
    /// picture is read and uploaded by the first frame that draws it, so the GPU's memory (which for a
    /// software renderer is the process's own) holds only pictures that were shown. The first frame of a
    /// scene still finds its pictures read ahead on the thread pool.
    /// </summary>
    private void UploadPendingPictures(DrawList list)
    {
        if (pendingPictures.Count == 0 || disposed) return;
        drawnFiles.Clear();
        foreach (ref readonly DrawCommand c in list.Items)
        {
            if (c.Sprite is { } drawn) drawnFiles.Add(drawn.FilePath);
        }
        foreach (var (sprite, file) in pendingPictures)
        {
            if (drawnFiles.Contains(sprite.FilePath)) renderer!.Prepare(sprite, file.GetAwaiter().GetResult());
        }
        foreach (Task<DrawListRenderer.PictureFile> file in pendingFiles.Values) ReleaseWhenRead(file);
        pendingPictures.Clear();
        pendingFiles.Clear();
    }

    /// <summary>Gives back a read picture file once its read has finished (at once when it has).</summary>
    private static void ReleaseWhenRead(Task<DrawListRenderer.PictureFile> file)
    {
        if (file.IsCompletedSuccessfully) file.Result.Release();
        else file.ContinueWith(static read => read.Result.Release(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Paces the loop (by <see cref="FrameWait"/>, which sleeps; raylib's own limiter is never set, as it
    /// spins); an uncapped window ignores the game's rate and draws as fast as it can.
    /// </summary>
    public void SetTargetFrameRate(int framesPerSecond) => targetFrameRate = framesPerSecond;

    /// <summary>
    /// Sizes the window, no larger than the monitors allow (a replayed size from a larger screen, or a
    /// hostile one, must not make a window that does not fit or takes gigabytes); the game still lays out
    /// at the size it asked for.
    /// </summary>
    public void RequestScreenSize(int width, int height)
    {
        if (disposed) return;
        if (!started)
        {
            requestedSize = (width, height);
            return;
        }
        (int w, int h) = WindowPlacement.Cap(width, height, MonitorAreas.Usable());
        Raylib_cs.Raylib.SetWindowSize(w, h);
    }

    /// <summary>
    /// Draws the last frame once more and writes it as a PNG. The frame is drawn again rather than read
    /// back after the buffer swap, because what the back buffer holds after a swap is up to the driver;
    /// a window that keeps its back buffer (never swapped) is read as it is.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (disposed || renderer is not { HasFrame: true }) return false;
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        Image image;
        if (renderer.KeepsWindow)
        {
            // The back buffer holds the frame whole and is never swapped: it is read as it is.
            image = Raylib_cs.Raylib.LoadImageFromScreen();
        }
        else
        {
            Raylib_cs.Raylib.BeginDrawing();
            renderer.DrawLast();
            Rlgl.DrawRenderBatchActive();
            image = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.EndDrawing();
        }
        if (!Raylib_cs.Raylib.IsImageValid(image)) return false;
        bool written = Raylib_cs.Raylib.ExportImage(image, full);
        Raylib_cs.Raylib.UnloadImage(image);
        if (!written) BackendLog.Warning($"The screenshot could not be written to {full}.");
        return written;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (Task<DrawListRenderer.PictureFile> file in pendingFiles.Values) ReleaseWhenRead(file);
        pendingFiles.Clear();
        pendingPictures.Clear();
        audio?.Dispose();
        renderer?.Dispose();
        text?.Dispose();
        if (windowOpen) Raylib_cs.Raylib.CloseWindow();
        windowOpen = false;
    }
}
