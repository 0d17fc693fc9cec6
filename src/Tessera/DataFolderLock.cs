namespace Tessera;

/// <summary>
/// One copy of the game per data folder: each copy saves what it holds over what the other saved, so the
/// one that quits first would lose its games without a word. The lock is the operating system's own lock
/// on a file in the data folder, held open for the whole run; the system lets it go when the process ends
/// however it ends, so a copy that was killed never blocks the next start.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tessera.lock";

    /// <summary>What a second copy says, alone on its line, before it exits.</summary>
    public const string InUseMessage = "Tessera is already running with this data folder";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The outcome of <see cref="Take"/>: the lock, or whether another copy holds it.</summary>
    public readonly record struct Outcome(DataFolderLock? Lock, bool InUse, string? Problem);

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>. Held by another process: <c>InUse</c>, and nothing in
    /// the folder was changed. A folder where no lock can be made (read-only, say) gives neither, and the
    /// problem; the start's other checks then say what is wrong with the folder.
    /// </summary>
    public static Outcome Take(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // No sharing: on Windows a real share lock, elsewhere .NET takes flock(LOCK_EX) on the open file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new Outcome(new DataFolderLock(stream), false, null);
        }
        catch (IOException e) when (Tessera.Engine.FileErrors.IsSharingViolation(e))
        {
            return new Outcome(null, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new Outcome(null, false, e.Message);
        }
    }

    public void Dispose() => stream.Dispose();
}
