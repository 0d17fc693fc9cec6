namespace Tessera.Engine;

/// <summary>
/// Whether the game's saves reach the disk. A save that fails is kept and tried again; the first failure
/// after saving worked is said once, in the log and to the player (<see cref="CannotSave"/>), and the
/// failures after it (of that file or any other) only in the info log, until every file that failed has
/// been saved again.
/// </summary>
public static class SaveHealth
{
    private static readonly HashSet<string> failing = new(StringComparer.Ordinal);

    /// <summary>
    /// Raised on the frame once when saves start failing, with the reason in a few words for the player
    /// ("the disk is full").
    /// </summary>
    public static event Action<string>? CannotSave;

    /// <summary>Some file the game saves could not be written the last time it was tried.</summary>
    public static bool IsFailing
    {
        get
        {
            lock (failing) return failing.Count > 0;
        }
    }

    /// <summary>Tells that <paramref name="what"/> could not be saved to <paramref name="path"/> (on the frame: it logs).</summary>
    public static void Failed(string what, string path, Exception error, EngineLog? log)
    {
        bool first, again;
        lock (failing)
        {
            first = failing.Count == 0;
            again = !failing.Add(Path.GetFullPath(path));
        }
        string message = $"Could not save {what} to {path}: {error.Message.TrimEnd('.', ' ')}";
        if (again || !first)
        {
            log?.Info(message);
            return;
        }
        log?.Warning(message + ". The game keeps what it could not save and tries again; this is said once.");
        CannotSave?.Invoke(Reason(error));
    }

    /// <summary>Tells that <paramref name="path"/> was written (from any thread).</summary>
    public static void Saved(string path)
    {
        lock (failing)
        {
            if (failing.Count > 0) failing.Remove(Path.GetFullPath(path));
        }
    }

    /// <summary>The reason in a few words, for the player.</summary>
    public static string Reason(Exception error) => error switch
    {
        IOException io when IsDiskFull(io) => "the disk is full",
        UnauthorizedAccessException => "the save folder may not be written",
        IOException io when io is not FileNotFoundException && FileErrors.IsSharingViolation(io) => "another program holds the file",
        _ => "the file could not be written",
    };

    // ENOSPC (28) and EDQUOT (122 on Linux, 69 on macOS) elsewhere; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 39 or 112
        : e.HResult is 28 || e.HResult == (OperatingSystem.IsLinux() ? 122 : 69);

    /// <summary>Back to the state at process start (tests).</summary>
    public static void Reset()
    {
        // The listeners stay: the game's own is put in once, whatever the order of the resets.
        lock (failing) failing.Clear();
        DamagedFile.ForgetWaiting();
    }
}
