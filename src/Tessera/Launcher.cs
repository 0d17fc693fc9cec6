using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game;
using Tessera.Raylib;

namespace Tessera;

/// <summary>The composition root: the window (or none), the host, the game, and the main loop.</summary>
public static class Launcher
{
    /// <summary>Exit code for a run that could not start or finish (no display, an unwritable file).</summary>
    public const int RunFailed = 1;

    /// <summary>A developer's build prints the info log lines without being asked.</summary>
#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>The data folder's lock, kept referenced so that it is never let go before the process ends.</summary>
    private static DataFolderLock? heldLock;

    /// <param name="log">The run's log file, started in the data folder once the folder is known to be the game's.</param>
    public static int Run(LaunchSettings settings, TextWriter output, TextWriter error, RunLog? log = null)
    {
        // Listening from the first moment, so that no signal finds the game unable to save.
        using var signals = new TerminationSignals();
        // What can be checked before a window opens is checked here, so a typo costs no start-up.
        if (Precheck(settings) is { } problem)
        {
            error.WriteLine("Tessera: " + problem);
            return CommandLineOptions.UsageError;
        }
        // The replay is read once, here, before the window opens: a bad file costs no start-up either.
        InputScript? replay;
        RecordedGame? recordedGame;
        try
        {
            replay = settings.ReplayPath is { } path ? InputScript.Load(path) : null;
            // A best game's recording starts straight in its game.
            recordedGame = replay is null ? null : RecordedGame.From(replay);
        }
        catch (InputScriptException e)
        {
            error.WriteLine("Tessera: " + e.Message);
            return CommandLineOptions.UsageError;
        }

        // With the window, what the game logs while the window opens waits to be known to have a window.
        HeldLines? startLog = settings.Headless ? null : new HeldLines(error);
        var hostOptions = new HostOptions
        {
            DataDir = settings.DataDir,
            Seed = settings.Seed ?? replay?.Seed,
            Verbose = settings.Verbose || IsDebugBuild,
            EchoTo = startLog,
        };
        // Before anything in the folder is read or written: a second copy on it touches nothing. Held until
        // the process ends, past the last save made on the way out.
        heldLock = TakeDataFolder(hostOptions, out bool inUse);
        if (inUse)
        {
            log?.KeepClosed();
            error.WriteLine(DataFolderLock.InUseMessage);
            StartFailureBox.ShowIfUnheard(DataFolderLock.InUseMessage, log?.HasTerminal ?? true);
            return RunFailed;
        }
        // A folder the game cannot write would cost every save of the run; say so now, not after a game.
        if (StartupChecks.UnwritableFolder(hostOptions) is { } unwritable)
        {
            error.WriteLine("Tessera: " + unwritable);
            return RunFailed;
        }
        // The folder is this copy's and can be written: the last run's log is replaced by this one's. With the
        // window, the thread that sets the game up starts it: its first line reads the clock's time zone, which
        // takes milliseconds before the window could start to open. Lines said meanwhile are held for it.
        string logFolder = hostOptions.ResolveFolders().DataFolder;
        Action openLog = () => log?.Open(logFolder);
        var launch = new GameLaunchOptions { ModeName = settings.Mode, BoardSize = settings.Size, Now = settings.Now, SceneName = settings.Scene, OfferTutorial = true, Replay = recordedGame };
        // A plain run of the window takes its first step while the window finishes opening; a replay, a
        // recording and statistics account for every frame's step inside the loop.
        bool stepAhead = !settings.Headless && replay is null && settings.RecordPath is null && !settings.Stats;
        var runOptions = new RunOptions
        {
            Frames = settings.Frames,
            ScreenshotPath = settings.ScreenshotPath,
            RecordPath = settings.RecordPath,
            Replay = replay,
            Stats = settings.Stats,
            FirstStepTaken = stepAhead,
        };

        IPlatform? platform = null;
        try
        {
            GameHost host;
            if (settings.Headless)
            {
                openLog();
                host = GameHost.CreateHeadless(hostOptions);
                platform = host.Platform;
                TesseraGame.Install(host, launch);
            }
            else
            {
                var window = new RaylibPlatform(hostOptions, settings: new WindowSettings { Msaa = settings.Msaa, Uncapped = settings.Uncapped, SteadyPace = settings.Frames is not null || settings.ReplayPath is not null });
                platform = window;
                // A replay runs at the default size, where it was recorded, so that it repeats.
                host = OpenWhileSettingUp(window, hostOptions, launch, openLog, placeWindow: settings.ReplayPath is null, stepAhead);
                startLog!.Release();
            }

            if (platform is RaylibPlatform shown)
            {
                shown.SessionEnding += () =>
                {
                    host.Log.Info("The session is ending: the game quits as if its window were closed.");
                    host.RunQuit();
                };
            }
            signals.Attach(host);
            return HostRunner.Run(host, runOptions, output);
        }
        catch (WindowUnavailableException e)
        {
            // Without a window, nothing the game said while it was set up alongside is worth reading.
            startLog = null;
            error.WriteLine("Tessera: " + e.Message);
            StartFailureBox.ShowIfUnheard("Tessera: " + e.Message, log?.HasTerminal ?? true);
            return RunFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            startLog?.Release();
            error.WriteLine("Tessera: " + e.Message);
            return RunFailed;
        }
        finally
        {
            // A start that failed before the worker ran (no display at all) still leaves its words in the log.
            openLog();
            startLog?.Release();
            platform?.Dispose();
        }
    }

    /// <summary>
    /// Opening the window is the longest part of start-up, and it must happen on the main thread (the window
    /// and its GL context belong to it). Meanwhile a worker starts the run's log and the sound device, makes
    /// the host (reading the preferences), installs the game (its start-up scene, the pictures it loads read
    /// from disk) and reads the saved games ahead. The join gives the main thread all that the worker did; the window then
    /// takes its saved place, and while the main thread uploads the fonts, the game's first step (the first
    /// screen built) is taken on the thread pool when <paramref name="stepAhead"/>. The platform then applies
    /// what the game asked of it. A failure on either side is reported as it was before the two ran side by
    /// side: no window first, then the worker's own exception as thrown.
    /// </summary>
    private static GameHost OpenWhileSettingUp(RaylibPlatform window, HostOptions hostOptions, GameLaunchOptions launch,
        Action openLog, bool placeWindow, bool stepAhead)
    {
        Task<GameHost> setUp = Task.Run(() =>
        {
            openLog();
            window.StartAudio();
            GameHost made = GameHost.Create(window, hostOptions);
            TesseraGame.Install(made, launch);
            TesseraGame.ReadAhead(made);
            // Only with time to spare: a window that is already open waits for nothing that can come later.
            if (!window.IsOpen)
            {
                TesseraGame.PrepareToSave(made);
                FrameCodeWarmUp.Run();
                // Standard error takes milliseconds to make ready: made here, a warning held meanwhile (no
                // sound device, say) costs the main thread only its writing.
                _ = Console.Error;
            }
            return made;
        });
        // The window's failure is the one reported.
        WhileRunning(setUp, window.Open);
        GameHost host = setUp.GetAwaiter().GetResult();
        if (placeWindow) window.RememberPlacementIn(host.Prefs);
        Task firstStep = Task.CompletedTask;
        if (stepAhead)
        {
            window.ReadyForFirstStep();
            firstStep = Task.Run(() => HostRunner.TakeFirstStep(host));
        }
        WhileRunning(firstStep, window.FinishOpening);
        // A failure of the step is reported as the loop's first frame would have reported it.
        firstStep.GetAwaiter().GetResult();
        window.FinishStart();
        return host;
    }

    /// <summary>
    /// Does the main thread's part of the start while a task that uses the platform runs: should that part
    /// fail, the task finishes before the failure goes on (and the platform with it), and its own failure,
    /// if any, is not the one reported.
    /// </summary>
    private static void WhileRunning(Task background, Action work)
    {
        try
        {
            work();
        }
        catch
        {
            try { background.Wait(); }
            catch (AggregateException) { }
            throw;
        }
    }

    /// <summary>The lock of the run's data folder; null (and no <paramref name="inUse"/>) when none can be made there.</summary>
    private static DataFolderLock? TakeDataFolder(HostOptions options, out bool inUse)
    {
        inUse = false;
        string dataFolder;
        try
        {
            dataFolder = options.ResolveFolders().DataFolder;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            // The folder check that follows says what is wrong with the path.
            return null;
        }
        DataFolderLock.Outcome taken = DataFolderLock.Take(dataFolder);
        inUse = taken.InUse;
        return taken.Lock;
    }

    private static string? Precheck(LaunchSettings settings)
    {
        if (settings.DataDir is { } named && string.IsNullOrWhiteSpace(named))
            return "--data-dir needs a folder name.";
        if (settings.DataDir is { } dataDir && File.Exists(dataDir))
            return $"--data-dir {dataDir} is a file, not a folder.";
        foreach (var (option, path) in new[] { ("--record", settings.RecordPath), ("--screenshot", settings.ScreenshotPath) })
        {
            if (path is null) continue;
            if (Directory.Exists(path)) return $"{option} {path} is a folder; give a file name.";
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            try
            {
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{option} {path}: its folder cannot be created ({e.Message})";
            }
        }
        return null;
    }
}
