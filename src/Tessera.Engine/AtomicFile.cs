namespace Tessera.Engine;

/// <summary>
/// The file operations an atomic save is made of: the real ones, or a test's in their place (a disk that
/// fills up, a file another program holds open).
/// </summary>
public class FileOperations
{
    public static readonly FileOperations Real = new();

    /// <summary>Makes <paramref name="path"/> hold <paramref name="bytes"/>, flushed to the disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Puts <paramref name="source"/> in the place of <paramref name="destination"/> in one step.</summary>
    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Waits between two tries (always off the frame: on a writer's own thread, or at quit).</summary>
    public virtual void Pause(TimeSpan time) => Thread.Sleep(time);

    /// <summary>
    /// The failure lasts only while another program holds the file: on Windows a virus scanner, an indexer
    /// or a backup tool that has it open without sharing (a sharing or lock violation, or the access denied
    /// that a rename over a file open in another process gives). Elsewhere renames are never refused so.
    /// </summary>
    public virtual bool IsHeldByAnother(Exception e) =>
        OperatingSystem.IsWindows() && (e is UnauthorizedAccessException || e is IOException io && FileErrors.IsSharingViolation(io));
}

/// <summary>
/// Writes a file so that a crash mid-write leaves either the old file or the new one, never half of one:
/// the bytes go to a temporary file in the same folder, are flushed to disk, and the temporary file is
/// renamed over the old one. Reads are bounded and only of regular files.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// The pauses before the tries after the first while another program holds the file: a little over a
    /// second in all, which is as long as a scanner or a backup tool usually keeps a file.
    /// </summary>
    public static readonly TimeSpan[] RetryPauses =
        [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(300), TimeSpan.FromMilliseconds(450)];

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, FileOperations.Real);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> atomically. While another program holds
    /// the file, the write is tried again after each of <see cref="RetryPauses"/>; the failure that remains
    /// after the last is thrown. A damaged file that could not yet be kept aside (no room for its copy) is
    /// renamed to NAME.bad just before the new file takes its place, once the new one is safely on disk.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, FileOperations files) => WriteAllBytes(path, bytes, files, retry: true);

    /// <summary>
    /// <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, FileOperations)"/>, tried once only when
    /// <paramref name="retry"/> is false: a write made on the frame hands a held file to a writer's thread
    /// rather than pause the game.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, FileOperations files, bool retry)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, TemporaryName(Path.GetFileName(full), Environment.ProcessId));
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                WriteOnce(full, temp, bytes, files);
                return;
            }
            catch (Exception e) when (retry && attempt < RetryPauses.Length && files.IsHeldByAnother(e))
            {
                files.Pause(RetryPauses[attempt]);
            }
        }
    }

    private static void WriteOnce(string full, string temp, ReadOnlySpan<byte> bytes, FileOperations files)
    {
        try
        {
            files.WriteDurably(temp, bytes);
            if (DamagedFile.IsWaitingToBeKept(full)) DamagedFile.KeepBeforeReplacing(full, files);
            files.Replace(temp, full);
        }
        catch
        {
            TryDelete(temp, files);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>What <see cref="Read"/> found.</summary>
    public enum ReadOutcome
    {
        Missing,
        Read,

        /// <summary>More than the cap, whatever length the file reported.</summary>
        TooLarge,

        /// <summary>A pipe, a device or a folder: not opened at all.</summary>
        NotAFile,

        /// <summary>The system refused the read (permissions, an I/O error).</summary>
        Unreadable,
    }

    /// <summary>The bytes of a read, or why there are none.</summary>
    public readonly record struct ReadResult(ReadOutcome Outcome, byte[]? Bytes, string? Error)
    {
        /// <summary>What is wrong, for a warning that names the file; null when it was read or is missing.</summary>
        public string? Trouble(long maxBytes) => Outcome switch
        {
            ReadOutcome.TooLarge => $"is larger than {maxBytes} bytes, far more than the game writes",
            ReadOutcome.NotAFile => "is not a regular file (a pipe, a device or a folder), so it is not read",
            ReadOutcome.Unreadable => "cannot be read (" + Error + ")",
            _ => null,
        };
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/>. Only a regular file is opened (a pipe
    /// would keep the open waiting for ever); the read stops past the cap whatever length the file reports
    /// (a device reports none and never ends).
    /// </summary>
    public static ReadResult Read(string path, long maxBytes)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: return new ReadResult(ReadOutcome.Missing, null, null);
            case FileKind.Directory or FileKind.Device or FileKind.Pipe: return new ReadResult(ReadOutcome.NotAFile, null, null);
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            long hint = stream.CanSeek ? stream.Length : 0;
            if (hint > maxBytes) return new ReadResult(ReadOutcome.TooLarge, null, null);
            var bytes = new byte[(int)Math.Clamp(hint + 1, 1, maxBytes + 1)];
            int length = 0;
            while (true)
            {
                if (length == bytes.Length)
                {
                    if (length > maxBytes) return new ReadResult(ReadOutcome.TooLarge, null, null);
                    Array.Resize(ref bytes, (int)Math.Min(Math.Max(bytes.Length * 2L, 4096), maxBytes + 1));
                }
                int read = stream.Read(bytes, length, bytes.Length - length);
                if (read == 0) break;
                length += read;
            }
            if (length > maxBytes) return new ReadResult(ReadOutcome.TooLarge, null, null);
            Array.Resize(ref bytes, length);
            return new ReadResult(ReadOutcome.Read, bytes, null);
        }
        catch (FileNotFoundException) { return new ReadResult(ReadOutcome.Missing, null, null); }
        catch (DirectoryNotFoundException) { return new ReadResult(ReadOutcome.Missing, null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadOutcome.Unreadable, null, e.Message);
        }
    }

    /// <summary>Reads a whole file, or returns null when it is missing, unreadable, not a regular file or larger than the cap.</summary>
    public static byte[]? TryReadAllBytes(string path, long maxBytes) => Read(path, maxBytes).Bytes;

    /// <summary>
    /// Removes what saves of <paramref name="path"/> killed mid-write left behind: their temporary files. One
    /// of a process still running (another copy of the game on the same folder, or this one) is left alone.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        string prefix = TemporaryName(Path.GetFileName(full), 0)[..^"0.tmp".Length];
        if (folder is null || !Directory.Exists(folder)) return;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                string id = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                TryDelete(temp, FileOperations.Real);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string TemporaryName(string fileName, int processId) => "." + fileName + "." + processId + ".tmp";

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string path, FileOperations files)
    {
        try { files.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
