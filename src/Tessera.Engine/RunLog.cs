using System.Text;

namespace Tessera.Engine;

/// <summary>
/// Everything the program says on standard error (warnings, errors, option errors, and with --verbose the
/// info lines), also kept in <see cref="FileName"/> in the data folder: the last run's log, for a player
/// to send along with a report, and the only place a Windows game started from its icon says anything.
/// Lines written before the data folder is known are held and written first. The file is replaced at each
/// start and stops growing at <see cref="MaxChars"/>. A log that cannot be written never stops the game.
/// </summary>
public sealed class RunLog : TextWriter
{
    public const string FileName = "Tessera.log";

    /// <summary>The most a run's log holds, in characters (about as many bytes: the lines are mostly ASCII).</summary>
    public const int MaxChars = 256 * 1024;

    internal const string CutLine = "(the rest of this run's log is left out: the file is kept small)";

    private readonly Lock gate = new();
    private readonly TextWriter? console;
    private readonly bool openWhenUnknown;
    private readonly StringBuilder held = new();
    private StreamWriter? file;
    private bool failed;
    private bool cut;
    private int written;

    /// <param name="console">Where the lines go as well (standard error); null when there is no terminal.</param>
    /// <param name="openWhenUnknown">
    /// At the end, a run that never came to know its data folder writes its log to the per-user one: for a
    /// program with no terminal, the only place its words can go.
    /// </param>
    public RunLog(TextWriter? console, bool openWhenUnknown)
    {
        this.console = console;
        this.openWhenUnknown = openWhenUnknown;
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Whether the lines also reach a terminal (false for a Windows game started from its icon).</summary>
    public bool HasTerminal => console is not null;

    /// <summary>The file the log is being written to, once known.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Starts the file in <paramref name="folder"/> (replacing the last run's) with what was held so far.</summary>
    public void Open(string folder)
    {
        lock (gate)
        {
            if (file is not null || failed) return;
            try
            {
                string path = Path.Combine(folder, FileName);
                Directory.CreateDirectory(folder);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false));
                FilePath = path;
                Append($"Tessera {typeof(RunLog).Assembly.GetName().Version?.ToString(3)} on {Environment.OSVersion.VersionString}, "
                    + $"started {DateTime.Now:yyyy-MM-dd HH:mm:ss}" + Environment.NewLine);
                Append(held.ToString());
                held.Clear();
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fail();
            }
        }
    }

    public override void Write(char value) => Write(value.ToString());

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        lock (gate)
        {
            try
            {
                console?.Write(value);
            }
            catch (IOException)
            {
                // A terminal that went away (a closed pipe, a full disk behind a redirection) costs only itself.
            }
            if (file is null)
            {
                if (!failed && held.Length < MaxChars) held.Append(value);
                return;
            }
            Append(value);
            // Lines are few (warnings): each is on disk as soon as it is written, in case the process ends hard.
            if (value.EndsWith('\n')) FlushFile();
        }
    }

    public override void WriteLine(string? value) => Write(value + Environment.NewLine);

    public override void WriteLine() => Write(Environment.NewLine);

    public override void Flush()
    {
        lock (gate)
        {
            try
            {
                console?.Flush();
            }
            catch (IOException)
            {
            }
            FlushFile();
        }
    }

    /// <summary>
    /// The data folder is another running copy's: this run's log never replaces that copy's file (the
    /// lines still go to the terminal, when there is one).
    /// </summary>
    public void KeepClosed()
    {
        lock (gate) failed = true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (file is null && openWhenUnknown && held.Length > 0 && PerUserDataFolder() is { } folder) Open(folder);
            lock (gate)
            {
                FlushFile();
                file?.Dispose();
                file = null;
                failed = true;
            }
        }
        base.Dispose(disposing);
    }

    private static string? PerUserDataFolder()
    {
        try
        {
            return new HostOptions().ResolveFolders().DataFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    private void Append(string value)
    {
        if (file is null || cut) return;
        try
        {
            if (written + value.Length > MaxChars)
            {
                file.WriteLine(CutLine);
                cut = true;
                return;
            }
            file.Write(value);
            written += value.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail();
        }
    }

    private void FlushFile()
    {
        try
        {
            file?.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail();
        }
    }

    private void Fail()
    {
        failed = true;
        held.Clear();
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
        }
        file = null;
    }
}
