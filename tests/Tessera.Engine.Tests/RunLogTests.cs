/*
 * Checks the log a run leaves in its data folder and echoes to a terminal. A RunLog starts without
 * a folder, holds early lines until Open names one, and from then on writes each line to disk at
 * once; KeepClosed makes a later Open do nothing. The tests work in a temporary folder that
 * Dispose removes.
 */
namespace Tessera.Engine.Tests;

public sealed class RunLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-runlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor does not make the folder: a test creates it or leaves that to
        // RunLog.Open.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string LogFile => Path.Combine(folder, RunLog.FileName);

    [Fact]
    public void Lines_from_before_the_folder_is_known_come_first_and_every_line_also_reaches_the_terminal()
    {
        var terminal = new StringWriter();
        using (var log = new RunLog(terminal, openWhenUnknown: false))
        {
            log.WriteLine("[Warning] early");
            log.Open(folder);
            log.WriteLine("[Warning] late");
            // On disk at once, before the run ends.
            Assert.EndsWith("[Warning] early\n[Warning] late\n", File.ReadAllText(LogFile).Replace("\r", ""));
        }
        // An exact match, so the title line that opens the file must not reach the terminal.
        Assert.Equal("[Warning] early\n[Warning] late\n", terminal.ToString().Replace("\r", ""));
        Assert.StartsWith("Tessera ", File.ReadAllText(LogFile));
    }

    [Fact]
    public void A_copy_refused_for_a_folder_in_use_leaves_the_running_copys_log_alone()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(LogFile, "[Warning] the running copy's own\n");
        var terminal = new StringWriter();
        using (var log = new RunLog(terminal, openWhenUnknown: true))
        {
            log.KeepClosed();
            log.WriteLine("Tessera is already running with this data folder");
            log.Open(folder);
        }

        // Read after the using block, so disposing the log must leave the file alone as well.
        Assert.Equal("[Warning] the running copy's own\n", File.ReadAllText(LogFile));
        Assert.Contains("already running", terminal.ToString());
    }

    [Fact]
    public void Each_run_replaces_the_last_runs_log_and_a_long_one_is_cut_short()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(LogFile, "[Error] from the run before\n");
        string line = new('x', 999);
        using (var log = new RunLog(null, openWhenUnknown: false))
        {
            log.Open(folder);
            // At 999 characters plus a line end, 400 lines come to at least 400,000, enough to
            // pass MaxChars.
            for (int i = 0; i < 400; i++) log.WriteLine(line);
        }
        string text = File.ReadAllText(LogFile);
        Assert.DoesNotContain("from the run before", text);
        // Leaves room for about two lines below the limit, as the cut need not fall exactly on it.
        Assert.InRange(text.Length, RunLog.MaxChars - 2000, RunLog.MaxChars + 200);
        Assert.EndsWith(RunLog.CutLine + Environment.NewLine, text);
    }

    [Theory]
    // A folder that cannot be made (a file in its place), and a log that is never told where to go.
    [InlineData(true)]
    [InlineData(false)]
    public void A_log_that_cannot_be_written_costs_nothing_else(bool blocked)
    {
        Directory.CreateDirectory(folder);
        string target = Path.Combine(folder, "data");
        if (blocked) File.WriteAllText(target, "a file where the folder would be");
        var terminal = new StringWriter();
        using (var log = new RunLog(terminal, openWhenUnknown: false))
        {
            log.WriteLine("[Warning] one");
            if (blocked) log.Open(target);
            log.WriteLine("[Warning] two");
            // No path is reported in either case: Open failed without throwing, or was never
            // called.
            Assert.Null(log.FilePath);
        }
        // Both lines still reach the terminal, including the one written after the failed Open.
        Assert.Equal("[Warning] one\n[Warning] two\n", terminal.ToString().Replace("\r", ""));
        Assert.False(File.Exists(Path.Combine(target, RunLog.FileName)));
    }
}
