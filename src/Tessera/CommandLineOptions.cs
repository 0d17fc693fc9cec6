using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tessera.Game;
using Tessera.Game.Play;

namespace Tessera;

/// <summary>The program's options, parsed with System.CommandLine.</summary>
public static class CommandLineOptions
{
    /// <summary>Exit code for a command line that cannot be acted on (a bad option, value or replay file).</summary>
    public const int UsageError = 2;

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Keep prefs.json and the saved progress in DIR instead of the per-user folders.",
        HelpName = "DIR",
    };

    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window or sound, with a fixed time step, as fast as the machine allows.",
    };

    private static readonly Option<int?> Frames = WholeNumber("--frames", "Quit after N frames, through the normal quit path.", 1, int.MaxValue);

    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Write the last drawn frame as a PNG to FILE just before quitting (needs the window).",
        HelpName = "FILE",
    };

    private static readonly Option<int?> Seed = WholeNumber("--seed", "Seed the random numbers, so that a run can be repeated exactly.", int.MinValue, int.MaxValue);

    private static readonly Option<string?> Record = new("--record")
    {
        Description = "Record the run to FILE as it happens: every input event, time step, window size, focus change and close.",
        HelpName = "FILE",
    };

    private static readonly Option<string?> Replay = new("--replay")
    {
        Description = "Replay the run recorded in FILE instead of live input, at its recorded time steps and window size.",
        HelpName = "FILE",
    };

    private static readonly Option<bool> Stats = new("--stats")
    {
        Description = "At quit, print frame statistics: update and draw times, allocations, collections.",
    };

    private static readonly Option<bool> Uncapped = new("--uncapped")
    {
        Description = "No vsync and no frame limiter: draw frames as fast as the machine can (for measuring).",
    };

    private static readonly Option<bool> Msaa = new("--msaa")
    {
        Description = "Draw the window with 4x multisampling (off by default: pictures and text carry their own smooth edges).",
    };

    private static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Print the game's info log lines on standard error too (warnings and errors always are).",
    };

    private static readonly Option<string?> Mode = new("--mode")
    {
        Description = "Start a game in this mode: " + string.Join(", ", GameLaunchOptions.ModeNames) + ".",
        HelpName = "NAME",
        CustomParser = ParseMode,
    };

    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Open this scene after start-up: " + string.Join(", ", GameLaunchOptions.SceneNames) + ".",
        HelpName = "NAME",
        CustomParser = result => OneOf(result, "--scene", GameLaunchOptions.SceneNames),
    };

    private static readonly Option<int?> Size = WholeNumber("--size",
        $"Board size for that game, {GameLaunchOptions.MinBoardSize} to {GameLaunchOptions.MaxBoardSize}.",
        GameLaunchOptions.MinBoardSize, GameLaunchOptions.MaxBoardSize);

    private static readonly Option<DateTime?> Now = new("--now")
    {
        Description = "Start the game's local date and time at YYYY-MM-DDTHH:MM:SS; it then runs with the game's clock.",
        HelpName = "YYYY-MM-DDTHH:MM:SS",
        CustomParser = ParseNow,
    };

    /// <summary>The root command; its action receives the checked settings.</summary>
    public static RootCommand Build(Func<LaunchSettings, int> run)
    {
        var root = new RootCommand("Tessera: a block-placement puzzle. Drag pieces onto the board and fill lines.")
        {
            DataDir, Headless, Frames, Screenshot, Seed, Record, Replay, Stats, Uncapped, Msaa, Mode, Size, Scene, Verbose, Now,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(Headless) && result.GetValue(Screenshot) is not null)
                result.AddError("--screenshot needs the window; it cannot be used with --headless.");
        });
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    /// <summary>
    /// Parses and acts on the arguments. A command line that cannot be acted on gets one line on
    /// <paramref name="error"/> and <see cref="UsageError"/>; --help prints the options.
    /// </summary>
    public static int Run(string[] args, Func<LaunchSettings, int> run, TextWriter output, TextWriter error)
    {
        // The usual line needs no parser built; any other goes through it, for its messages and --help.
        if (PlainCommandLine.TryRead(args) is { } plain)
        {
#if DEBUG
            CheckAgrees(args, plain);
#endif
            return run(plain);
        }
        return Parse(args, run, output, error);
    }

#if DEBUG
    /// <summary>A developer's build reads every plain line with both readers and stops when they disagree.</summary>
    private static void CheckAgrees(string[] args, LaunchSettings plain)
    {
        LaunchSettings? full = null;
        ParseResult parse = Build(settings => { full = settings; return 0; }).Parse(args);
        if (parse.Errors.Count == 0) parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        if (full != plain)
        {
            throw new InvalidOperationException("The plain reader read '" + string.Join(' ', args) + "' as " + plain
                + ", System.CommandLine as " + (full?.ToString() ?? "an error: " + string.Join("; ", parse.Errors.Select(e => e.Message))));
        }
    }
#endif

    private static int Parse(string[] args, Func<LaunchSettings, int> run, TextWriter output, TextWriter error)
    {
        ParseResult parse = Build(run).Parse(args);
        if (parse.Errors.Count > 0)
        {
            error.WriteLine($"Tessera: {parse.Errors[0].Message} See --help for the options.");
            return UsageError;
        }
        try
        {
            return parse.Invoke(new InvocationConfiguration
            {
                Output = output,
                Error = error,
                // The program reports its own failures; a stack trace is for the log, not the terminal.
                EnableDefaultExceptionHandler = false,
            });
        }
        catch (IOException e)
        {
            // The game's own run reports its file failures itself: what reaches here is the help, or a
            // message, that could not be written (standard output to a full disk, a closed pipe).
            try
            {
                error.WriteLine("Tessera: could not write to standard output (" + e.Message + ")");
                error.Flush();
            }
            catch (IOException)
            {
                // Standard error is gone too: the exit code says it.
            }
            return OutputFailed;
        }
    }

    /// <summary>Exit code for a run whose output (the help) could not be written.</summary>
    public const int OutputFailed = 1;

    private static LaunchSettings Read(ParseResult parse) => new()
    {
        DataDir = parse.GetValue(DataDir),
        Headless = parse.GetValue(Headless),
        Frames = parse.GetValue(Frames),
        ScreenshotPath = parse.GetValue(Screenshot),
        Seed = parse.GetValue(Seed),
        RecordPath = parse.GetValue(Record),
        ReplayPath = parse.GetValue(Replay),
        Stats = parse.GetValue(Stats),
        Uncapped = parse.GetValue(Uncapped),
        Msaa = parse.GetValue(Msaa),
        Verbose = parse.GetValue(Verbose),
        Mode = parse.GetValue(Mode),
        Size = parse.GetValue(Size),
        Scene = parse.GetValue(Scene),
        Now = parse.GetValue(Now),
    };

    private static Option<int?> WholeNumber(string name, string description, int min, int max) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                result.AddError($"{name} expects a whole number, not '{text}'.");
                return null;
            }
            if (value < min || value > max)
            {
                result.AddError(max == int.MaxValue
                    ? $"{name} must be at least {min}, not {value}."
                    : $"{name} must be from {min} to {max}, not {value}.");
                return null;
            }
            return value;
        },
    };

    private static string? ParseMode(ArgumentResult result) => OneOf(result, "--mode", GameLaunchOptions.ModeNames);

    /// <summary>The name among <paramref name="names"/> that the value spells, in any case.</summary>
    private static string? OneOf(ArgumentResult result, string option, IReadOnlyList<string> names)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        foreach (string name in names)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        }
        result.AddError($"{option} must be one of {string.Join(", ", names)}, not '{text}'.");
        return null;
    }

    private static DateTime? ParseNow(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (DateTime.TryParseExact(text, GameLaunchOptions.NowFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime now))
            return now;
        result.AddError($"--now expects a local date and time as YYYY-MM-DDTHH:MM:SS, not '{text}'.");
        return null;
    }
}
