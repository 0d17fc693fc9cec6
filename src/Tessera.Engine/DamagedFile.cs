namespace Tessera.Engine;

/// <summary>
/// A saved file the game cannot read (or can read only in part) is kept beside itself as NAME.bad before
/// anything replaces it, so that what it still holds is never thrown away. Only the last one is kept.
/// </summary>
public static class DamagedFile
{
    public const string Suffix = ".bad";

    /// <summary>
    /// Keeps a copy of <paramref name="path"/> as NAME.bad, or moves it there when it cannot even be copied
    /// (a file we may not read). Returns where it was kept, or null when it could not be kept at all.
    /// </summary>
    public static string? KeepAside(string path)
    {
        string kept = path + Suffix;
        try
        {
            File.Copy(path, kept, overwrite: true);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        try
        {
            File.Move(path, kept, overwrite: true);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps a damaged file aside and logs one warning naming where it went. Returns false when it could not
    /// be kept, in which case the caller must not write over it.
    /// </summary>
    public static bool KeepAndReport(string path, string what, string why, EngineLog? log)
    {
        if (KeepAside(path) is { } kept)
        {
            log?.Warning($"The file {path} ({what}) {why}; it is kept as {kept}.");
            return true;
        }
        log?.Warning($"The file {path} ({what}) {why}, and it could not be kept aside; it will not be written over.");
        return false;
    }
}
