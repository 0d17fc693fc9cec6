namespace Tessera.Engine;

/// <summary>
/// A saved file the game cannot read (or can read only in part) is kept beside itself as NAME.bad before
/// anything replaces it, so that what it still holds is never thrown away. Only the last one is kept.
/// </summary>
public static class DamagedFile
{
    public const string Suffix = ".bad";

    // Damaged files whose copy could not be made (a full disk): they stay where they are, readable by the
    // next start, and are renamed to NAME.bad by the save that replaces them, once it is on disk.
    private static readonly HashSet<string> waiting = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps a copy of <paramref name="path"/> as NAME.bad. Returns where it was kept, or null when no copy
    /// could be made (no room for it, or a file we may not read); the file itself is left as it is.
    /// </summary>
    public static string? KeepAside(string path)
    {
        string kept = path + Suffix;
        // A copy of a pipe or a device would wait, or never end.
        if (FileKinds.Of(path) != FileKind.Regular) return null;
        try
        {
            File.Copy(path, kept, overwrite: true);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy cut short by a full disk is no copy.
            try { if (File.Exists(kept) && new FileInfo(kept).Length != new FileInfo(path).Length) File.Delete(kept); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>
    /// Keeps a damaged file aside and logs one warning naming where it went. When no copy can be made the
    /// file stays in its place (so that the next start still reads it), and the save that replaces it first
    /// renames it to NAME.bad: either way the file is never written over without being kept.
    /// </summary>
    public static void KeepAndReport(string path, string what, string why, EngineLog? log)
    {
        if (KeepAside(path) is { } kept)
        {
            log?.Warning($"The file {path} ({what}) {why}; it is kept as {kept}.");
            return;
        }
        lock (waiting) waiting.Add(Path.GetFullPath(path));
        log?.Warning($"The file {path} ({what}) {why}; it could not be copied aside, so it stays as it is until a save replaces it, and then it is kept as {path + Suffix}.");
    }

    internal static bool IsWaitingToBeKept(string fullPath)
    {
        lock (waiting) return waiting.Count > 0 && waiting.Contains(fullPath);
    }

    /// <summary>Renames a waiting damaged file to NAME.bad (a rename needs no room on the disk).</summary>
    internal static void KeepBeforeReplacing(string fullPath, FileOperations files)
    {
        if (File.Exists(fullPath)) files.Replace(fullPath, fullPath + Suffix);
        lock (waiting) waiting.Remove(fullPath);
    }

    /// <summary>Forgets the files waiting to be kept (tests start from a fresh process state).</summary>
    internal static void ForgetWaiting()
    {
        lock (waiting) waiting.Clear();
    }
}
