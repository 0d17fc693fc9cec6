namespace Tessera.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The host's log. Developer messages go here (and warnings and errors to standard error); the player never
/// sees them. Listeners (the debug overlay, tests) subscribe to <see cref="Logged"/>.
/// </summary>
public sealed class EngineLog
{
    private readonly List<LogEntry> recent = new();
    private const int RecentCap = 200;

    /// <summary>Write warnings and errors to <see cref="EchoTo"/> as well.</summary>
    public bool Echo { get; set; } = true;

    /// <summary>Echo info entries too (a verbose run); they are chatter a player running the game need not see.</summary>
    public bool EchoInfo { get; set; }

    /// <summary>Where echoed entries go: standard error unless a test says otherwise.</summary>
    public TextWriter? EchoTo { get; set; }

    public event Action<LogEntry>? Logged;

    public IReadOnlyList<LogEntry> Recent => recent;

    public int ExceptionCount { get; private set; }

    public void Info(string message) => Write(new LogEntry(LogLevel.Info, message, null));

    public void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, null));

    public void Error(string message) => Write(new LogEntry(LogLevel.Error, message, null));

    public void Exception(Exception exception, string context)
    {
        ExceptionCount++;
        Write(new LogEntry(LogLevel.Error, context + ": " + exception.Message, exception));
    }

    private void Write(LogEntry entry)
    {
        if (recent.Count == RecentCap) recent.RemoveAt(0);
        recent.Add(entry);
        if (Echo && (EchoInfo || entry.Level != LogLevel.Info))
        {
            (EchoTo ?? Console.Error).WriteLine(entry.Exception is null
                ? $"[{entry.Level}] {entry.Message}"
                : $"[{entry.Level}] {entry.Message}\n{entry.Exception}");
        }
        Logged?.Invoke(entry);
    }
}
