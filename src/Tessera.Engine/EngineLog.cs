namespace Tessera.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The host's log. Developer messages go here (and to standard error); the player never sees them.
/// Listeners (the debug overlay, tests) subscribe to <see cref="Logged"/>.
/// </summary>
public sealed class EngineLog
{
    private readonly List<LogEntry> recent = new();
    private const int RecentCap = 200;

    /// <summary>Write entries to standard error as well.</summary>
    public bool Echo { get; set; } = true;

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
        if (Echo)
        {
            Console.Error.WriteLine(entry.Exception is null
                ? $"[{entry.Level}] {entry.Message}"
                : $"[{entry.Level}] {entry.Message}\n{entry.Exception}");
        }
        Logged?.Invoke(entry);
    }
}
