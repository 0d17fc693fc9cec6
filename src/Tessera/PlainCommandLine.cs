using System.Globalization;
using Tessera.Game;
using Tessera.Game.Play;

namespace Tessera;

/// <summary>
/// The usual command line read without System.CommandLine: building its parser costs a twentieth of the
/// start-up to the menu, before the window can even start to open. Only a line of the plainest form is read
/// here: every argument one of the options by its exact name, each at most once, each value the next argument
/// and a good one. Anything else (a typo, --help, a bad value, a value that starts with '-' or '@', a true or
/// false after a switch) gives null, and System.CommandLine then reads the line as before, with its messages.
/// So this reader never says no; it only says yes to what the full parser says yes to, with the same settings
/// (a developer's build checks that on every run).
/// </summary>
internal static class PlainCommandLine
{
    /// <summary>The settings of a plain, good command line; null for any other line.</summary>
    public static LaunchSettings? TryRead(string[] args)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var settings = new LaunchSettings();
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if (!seen.Add(option)) return null;
            // A switch is followed by the next option or nothing: a value after it ("true") is the full parser's.
            if (IsSwitch(option))
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                settings = option switch
                {
                    "--headless" => settings with { Headless = true },
                    "--stats" => settings with { Stats = true },
                    "--uncapped" => settings with { Uncapped = true },
                    "--msaa" => settings with { Msaa = true },
                    _ => settings with { Verbose = true },
                };
                continue;
            }
            if (i + 1 >= args.Length) return null;
            string value = args[++i];
            if (value.Length == 0 || value[0] is '-' or '@') return null;
            LaunchSettings? read = option switch
            {
                "--data-dir" => settings with { DataDir = value },
                "--screenshot" => settings with { ScreenshotPath = value },
                "--record" => settings with { RecordPath = value },
                "--replay" => settings with { ReplayPath = value },
                "--frames" => WholeNumber(value, 1, int.MaxValue) is { } frames ? settings with { Frames = frames } : null,
                "--seed" => WholeNumber(value, int.MinValue, int.MaxValue) is { } seed ? settings with { Seed = seed } : null,
                "--size" => WholeNumber(value, GameLaunchOptions.MinBoardSize, GameLaunchOptions.MaxBoardSize) is { } size
                    ? settings with { Size = size }
                    : null,
                "--mode" => OneOf(value, GameLaunchOptions.ModeNames) is { } mode ? settings with { Mode = mode } : null,
                "--scene" => OneOf(value, GameLaunchOptions.SceneNames) is { } scene ? settings with { Scene = scene } : null,
                "--now" => DateTime.TryParseExact(value, GameLaunchOptions.NowFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime now)
                    ? settings with { Now = now }
                    : null,
                _ => null,
            };
            if (read is null) return null;
            settings = read;
        }
        // The one rule across options.
        if (settings.Headless && settings.ScreenshotPath is not null) return null;
        return settings;
    }

    private static bool IsSwitch(string option) => option is "--headless" or "--stats" or "--uncapped" or "--msaa" or "--verbose";

    private static int? WholeNumber(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max
            ? value
            : null;

    private static string? OneOf(string text, IReadOnlyList<string> names)
    {
        foreach (string name in names)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        }
        return null;
    }
}
