using Tessera.Engine;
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

    public static int Run(LaunchSettings settings, TextWriter output, TextWriter error)
    {
        // What can be checked before a window opens is checked here, so a typo costs no start-up.
        if (Precheck(settings) is { } problem)
        {
            error.WriteLine("Tessera: " + problem);
            return CommandLineOptions.UsageError;
        }

        var hostOptions = new HostOptions { DataDir = settings.DataDir, Seed = settings.Seed, Verbose = settings.Verbose || IsDebugBuild };
        var launch = new GameLaunchOptions { ModeName = settings.Mode, BoardSize = settings.Size, SceneName = settings.Scene };
        var runOptions = new RunOptions
        {
            Frames = settings.Frames,
            ScreenshotPath = settings.ScreenshotPath,
            RecordPath = settings.RecordPath,
            ReplayPath = settings.ReplayPath,
            Stats = settings.Stats,
        };

        IPlatform? platform = null;
        try
        {
            GameHost host;
            if (settings.Headless)
            {
                host = GameHost.CreateHeadless(hostOptions);
                platform = host.Platform;
            }
            else
            {
                platform = new RaylibPlatform(hostOptions);
                host = GameHost.Create(platform, hostOptions);
            }
            TesseraGame.Install(host, launch);

            // Ctrl+C in the terminal quits like closing the window does: the quit handlers run and save.
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                e.Cancel = true;
                host.Quit();
            };
            Console.CancelKeyPress += onCancel;
            try
            {
                return HostRunner.Run(host, runOptions, output);
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
        }
        catch (InputScriptException e)
        {
            error.WriteLine("Tessera: " + e.Message);
            return CommandLineOptions.UsageError;
        }
        catch (WindowUnavailableException e)
        {
            error.WriteLine("Tessera: " + e.Message);
            return RunFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("Tessera: " + e.Message);
            return RunFailed;
        }
        finally
        {
            platform?.Dispose();
        }
    }

    private static string? Precheck(LaunchSettings settings)
    {
        if (settings.ReplayPath is { } replay)
        {
            try
            {
                InputScript.Load(replay);
            }
            catch (InputScriptException e)
            {
                return e.Message;
            }
        }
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
