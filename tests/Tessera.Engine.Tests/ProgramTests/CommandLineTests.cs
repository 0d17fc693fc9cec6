using System.Diagnostics;

namespace Tessera.Engine.Tests.ProgramTests;

/// <summary>
/// The program as a player or a script starts it: the built Tessera.dll in its own process, headless,
/// each run in a fresh data folder. A bad command line must end in one line on standard error and exit
/// code 2, never a stack trace.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-program-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> BadCommandLines => new()
    {
        { "--size 4", "--size must be from 5 to 12, not 4" },
        { "--size 13", "--size must be from 5 to 12, not 13" },
        { "--size ten", "--size expects a whole number, not 'ten'" },
        { "--mode Puzzle", "--mode must be one of Classic, CanRotate, Bomb, Hard, DoubleCross, DailyMode, not 'Puzzle'" },
        { "--frames 0", "--frames must be at least 1, not 0" },
        { "--frames -5", "--frames must be at least 1, not -5" },
        { "--frames", "--frames" },
        { "--seed 99999999999", "--seed expects a whole number" },
        { "--fullscreen", "--fullscreen" },
        { "--headless --screenshot {dir}/shot.png", "--screenshot needs the window" },
        { "--replay {dir}/absent.txt", "absent.txt" },
        { "--replay {dir}/jump.txt", "jump.txt:3: unknown event 'jump'" },
        { "--replay {dir}/outside.txt", "outside.txt:2: expected 'down X Y'" },
        { "--replay {dir}/keys.txt", "keys.txt:1: expected 'key NAME'" },
        { "--replay /dev/zero", "larger than 64 MiB" },
        { "--data-dir {dir}/jump.txt", "is a file, not a folder" },
        { "--data-dir \"\"", "--data-dir needs a folder name" },
        { "--data-dir \" \"", "--data-dir needs a folder name" },
        { "--now tomorrow", "--now expects a local date and time as YYYY-MM-DDTHH:MM:SS, not 'tomorrow'" },
        { "--now 2026-13-01T00:00:00", "not '2026-13-01T00:00:00'" },
        { "--now 2026-12-24", "not '2026-12-24'" },
        { "--now 2026-12-24T23:59:30Z", "not '2026-12-24T23:59:30Z'" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_gets_one_message_and_exit_code_2(string arguments, string expected)
    {
        File.WriteAllText(Path.Combine(folder, "jump.txt"), "# a hand-written script\n1 move 10 10\n2 jump 10 10\n");
        File.WriteAllText(Path.Combine(folder, "outside.txt"), "1 move 10 10\n2 down 6000 10\n");
        File.WriteAllText(Path.Combine(folder, "keys.txt"), "1 key Space,D\n");

        // Headless and in a folder of its own, in case a case were wrongly accepted and started the game.
        string line = arguments.Replace("{dir}", folder);
        if (!line.Contains("--headless")) line += " --headless";
        if (!line.Contains("--data-dir")) line += " --data-dir " + Path.Combine(folder, "data");

        var run = RunProgram(line);

        Assert.Equal(2, run.ExitCode);
        string[] lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Tessera: ", lines[0]);
        Assert.Contains(expected, lines[0]);
        Assert.DoesNotContain("   at ", run.Error);
        Assert.Equal("", run.Output);
    }

    [Theory]
    [InlineData("--mode classic --size 8")]
    [InlineData("--mode DOUBLECROSS")]
    [InlineData("--seed -7 --stats")]
    [InlineData("--now 2026-12-24T23:59:30 --mode DailyMode")]
    // Lines of the plainest form, read without System.CommandLine's parser (a developer's build, as tests run
    // it, reads them with both and stops when the two disagree).
    [InlineData("--scene gamescene --mode Bomb --size 12 --seed 5")]
    [InlineData("--uncapped --msaa --verbose --now 2026-01-02T03:04:05 --scene TutorialScene")]
    public void A_headless_run_quits_after_its_frames_and_saves_the_preferences(string arguments)
    {
        string data = Path.Combine(folder, "data");

        var run = RunProgram($"--headless --frames 30 --data-dir {data} {arguments}");

        Assert.True(run.ExitCode == 0, run.Error);
        // The quit path ran: it writes the preference store into the data folder.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        if (arguments.Contains("--stats")) Assert.Contains("frames: 30", run.Output);
        else Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_replayed_run_records_the_same_input_at_the_same_frames()
    {
        string[] events = ["5 down 100 200", "6 move 120.5 230", "8 up 120.5 230", "12 key Space"];
        string script = Path.Combine(folder, "script.txt");
        string recorded = Path.Combine(folder, "out", "recorded.txt");
        File.WriteAllText(script, "# pointer and a key\n" + string.Join("\n", events) + "\n");

        var run = RunProgram($"--headless --frames 20 --seed 3 --data-dir {Path.Combine(folder, "data")} --replay {script} --record {recorded}");

        Assert.True(run.ExitCode == 0, run.Error);
        string[] lines = File.ReadAllLines(recorded).Where(l => !l.StartsWith('#')).ToArray();
        // The seed and the window's size come first: a replay draws the same numbers, at the same size.
        Assert.Equal(["1 seed 3", "1 resize 540 960", .. events], lines);
    }

    [Theory]
    [InlineData("{dir}/jump.txt/data")] // a file where a folder should be
    [InlineData("/proc/tessera-data")]  // a place nobody may write
    public void A_data_folder_that_cannot_be_written_is_refused_at_start_with_exit_code_1(string dataDir)
    {
        File.WriteAllText(Path.Combine(folder, "jump.txt"), "not a folder");

        var run = RunProgram("--headless --frames 5 --data-dir " + dataDir.Replace("{dir}", folder));

        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tessera: The game cannot save in ", line);
    }

    [Theory]
    [InlineData(15)] // SIGTERM: a logout or a shutdown
    [InlineData(1)]  // SIGHUP: the terminal closed
    [InlineData(2)]  // SIGINT: Ctrl+C
    public async Task A_termination_signal_quits_like_closing_the_window_saving_first(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(folder, "data");
        var start = StartInfo($"--headless --verbose --data-dir {data}");
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();

        // The first log line comes once the game is being set up, with the signals already listened to.
        string? first = process.StandardError.ReadLine();
        Assert.NotNull(first);
        Task<string> rest = process.StandardError.ReadToEndAsync();
        Assert.Equal(0, kill(process.Id, signal));
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not quit on signal " + signal + ".");
        }

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {await rest}");
        // The quit path ran: the settings record is in the preferences.
        Assert.Contains("\"bestScored\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
        _ = await output;
    }

    [Theory]
    // A display that is named but not there: the windowing library itself finds out.
    [InlineData(":1987", "Tessera: Could not open a window")]
    // No display named at all: known before the window is tried.
    [InlineData(null, "Tessera: There is no display")]
    public async Task A_window_that_cannot_open_fails_with_one_message_kept_in_the_log_and_exit_code_1(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(folder, "data");
        var start = StartInfo($"--frames 5 --data-dir {data}");
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not end");

        Assert.Equal(1, process.ExitCode);
        string line = Assert.Single((await error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line);
        Assert.Equal("", await output);
        // The run's log says it too, whichever thread started the log.
        Assert.Contains(line.TrimEnd('\r'), File.ReadAllText(Path.Combine(data, RunLog.FileName)));
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_exits_1_and_touches_nothing()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // What a start would change: a damaged preference file (kept aside as .bad) and a save's leftover.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"Star\": 12, ");
        File.WriteAllText(Path.Combine(data, ".statistics.json.999999999.tmp"), "left over");

        // Another process holds the folder's lock as a running copy does (the same system lock).
        using (new FileStream(Path.Combine(data, "tessera.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var before = Snapshot(data);
            var run = RunProgram($"--headless --frames 5 --data-dir {data}");

            Assert.Equal(1, run.ExitCode);
            Assert.Equal("Tessera is already running with this data folder", run.Error.TrimEnd('\r', '\n'));
            Assert.Equal(before, Snapshot(data));
        }
    }

    [Fact]
    public async Task Two_copies_on_one_folder_the_second_refused_and_a_lock_left_by_a_killed_copy_blocks_nothing()
    {
        string data = Path.Combine(folder, "data");
        using (var first = Process.Start(StartInfo($"--headless --verbose --data-dir {data}"))!)
        {
            Task<string> output = first.StandardOutput.ReadToEndAsync();
            // Its first log line comes once it holds the folder and is setting the game up.
            Assert.NotNull(first.StandardError.ReadLine());
            Task<string> rest = first.StandardError.ReadToEndAsync();

            var second = RunProgram($"--headless --frames 5 --data-dir {data}");
            Assert.Equal((1, "Tessera is already running with this data folder"), (second.ExitCode, second.Error.TrimEnd('\r', '\n')));

            first.Kill();
            first.WaitForExit();
            _ = await output + await rest;
        }

        var third = RunProgram($"--headless --frames 5 --data-dir {data}");
        Assert.True(third.ExitCode == 0, third.Error);
    }

    /// <summary>Every file's bytes and time of writing (the lock file, which cannot be read while held, by its time alone).</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void Data_files_that_are_pipes_or_devices_are_not_read_and_the_game_starts_and_saves(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        string[] names = ["prefs.json", "progress.gd", "statistics.json", "savedGames.gd"];
        foreach (string name in names)
        {
            string path = Path.Combine(data, name);
            if (kind == "fifo") Assert.Equal(0, mkfifo(path, 0x1B6));
            else File.CreateSymbolicLink(path, kind);
        }

        var run = RunProgram($"--headless --frames 30 --mode Classic --data-dir {data}");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(names.Length, run.Error.Split('\n').Count(l => l.Contains("is not a regular file")));
        // The quit's saves put files of the game's own in their places, never writing through them.
        Assert.Contains("\"bestScored\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.False(new FileInfo(Path.Combine(data, "prefs.json")).LinkTarget is not null);
    }

    [Fact]
    public void A_replay_from_a_pipe_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        string pipe = Path.Combine(folder, "replay");
        Assert.Equal(0, mkfifo(pipe, 0x1B6));

        var run = RunProgram($"--headless --frames 5 --data-dir {Path.Combine(folder, "data")} --replay {pipe}");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("it is a pipe, not a file", run.Error);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    private static Dictionary<string, string> Snapshot(string dir) => Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f),
        f => (f.EndsWith("tessera.lock", StringComparison.Ordinal) ? "" : Convert.ToHexString(File.ReadAllBytes(f))) + "@" + File.GetLastWriteTimeUtc(f).Ticks);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public void A_run_recorded_without_a_seed_replays_with_the_recorded_one()
    {
        // The first tray piece picked and dropped by the keys, once the pieces have slid in: it goes where it
        // fits nearest the middle, so every seed places it (a drag to a fixed point misses with a piece whose
        // cells are not under it, and the seed is the clock's).
        string script = Path.Combine(folder, "keys.txt");
        File.WriteAllText(script, "60 key 1\n62 key Enter\n");
        string recorded = Path.Combine(folder, "recorded.txt");

        var played = RunProgram($"--headless --frames 120 --mode Classic --data-dir {Path.Combine(folder, "played")} --replay {script} --record {recorded}");
        var replayed = RunProgram($"--headless --frames 120 --mode Classic --data-dir {Path.Combine(folder, "replayed")} --replay {recorded}");

        Assert.True(played.ExitCode == 0 && replayed.ExitCode == 0, played.Error + replayed.Error);
        Assert.StartsWith("1 seed ", File.ReadAllLines(recorded)[1]);
        Assert.True(File.Exists(Path.Combine(folder, "played", "progress.gd")), "The piece was not placed: " + played.Error);
        byte[] progress = File.ReadAllBytes(Path.Combine(folder, "played", "progress.gd"));
        Assert.Equal(progress, File.ReadAllBytes(Path.Combine(folder, "replayed", "progress.gd")));
    }

    [Fact]
    public void The_data_folder_keeps_the_log_of_the_last_run()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"Star\": 12, ");

        var damaged = RunProgram($"--headless --frames 5 --data-dir {data}");
        string first = File.ReadAllText(Path.Combine(data, RunLog.FileName));
        var clean = RunProgram($"--headless --frames 5 --data-dir {data}");
        string second = File.ReadAllText(Path.Combine(data, RunLog.FileName));

        Assert.True(damaged.ExitCode == 0 && clean.ExitCode == 0, damaged.Error + clean.Error);
        string warning = Assert.Single(damaged.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("prefs.json.bad"));
        Assert.Contains(warning.TrimEnd('\r'), first);
        Assert.DoesNotContain("prefs.json.bad", second);
        Assert.StartsWith("Tessera ", second);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = RunProgram("--help");

        Assert.Equal(0, run.ExitCode);
        foreach (string option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--seed", "--record", "--replay", "--stats", "--mode", "--size", "--verbose", "--now" })
            Assert.Contains(option, run.Output);
    }

    [Fact]
    public void Help_written_to_a_full_disk_ends_with_a_message_not_a_stack_trace()
    {
        if (!File.Exists("/dev/full")) return;
        var start = StartInfo("--help");
        start.RedirectStandardOutput = false;
        // The shell puts standard output on the full device, as "--help > /dev/full" does.
        var shell = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { "-c", "exec \"$0\" \"$@\" > /dev/full", start.FileName }.Concat(SplitArguments(start.Arguments)))
            shell.ArgumentList.Add(argument);
        using var process = Process.Start(shell)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(1, process.ExitCode);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tessera: could not write to standard output", line);
    }

    private static string[] SplitArguments(string arguments) => arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Trim('"')).ToArray();

    private sealed record Run(int ExitCode, string Output, string Error);

    private static ProcessStartInfo StartInfo(string arguments) => new(DotnetHost(), "\"" + ProgramPath() + "\" " + arguments)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    private static Run RunProgram(string arguments)
    {
        var start = StartInfo(arguments);
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("Tessera " + arguments + " did not finish.");
        }
        return new Run(process.ExitCode, output.Result, error.Result);
    }

    private static readonly Lazy<string> Program = new(BuildProgram);

    private static string ProgramPath() => Program.Value;

    /// <summary>
    /// Builds the program in the tests' configuration, once per test run: the test project does not
    /// reference it, so without this a test could run an old build or none.
    /// </summary>
    private static string BuildProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Tessera.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException("These tests run from inside the repository (no Tessera.slnx above " + here.FullName + ").");

        string project = Path.Combine(root.FullName, "src", "Tessera", "Tessera.csproj");
        var build = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { "build", project, "-c", configuration, "--nologo", "-v", "q", "--disable-build-servers" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test run's own MSBuild settings must not steer the nested build.
        foreach (string name in build.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            build.Environment.Remove(name);
        using var process = Process.Start(build)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "Building the program failed:\n" + output.Result + error.Result);

        string program = Path.Combine(root.FullName, "src", "Tessera", "bin", configuration, framework, "Tessera.dll");
        Assert.True(File.Exists(program), "The build left no program at " + program);
        return program;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
