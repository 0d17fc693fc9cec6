using Tessera.Engine;

namespace Tessera.Game.Save;

/// <summary>Reads and writes the progress file, which holds the <see cref="ProgressData"/> container.</summary>
public static class SaveLoadProgress
{
    /// <summary>The progress file, in the app's data folder.</summary>
    public const string PROGRESS_FILE = "/progress.gd";

    // Process-wide: one writer thread serves every host, and the process's exit lands its last file.
    private static BackgroundFileWriter writer = NewWriter();

    static SaveLoadProgress()
    {
        // The last snapshot reaches the disk even when the process ends without the quit path.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => writer.Flush();
    }

    /// <summary>
    /// The writer the progress file goes through, and the statistics and the game service's state with it
    /// (tests put one of their own in its place).
    /// </summary>
    internal static BackgroundFileWriter Writer
    {
        get => writer;
        set
        {
            writer.Flush();
            writer = value;
        }
    }

    internal static BackgroundFileWriter NewWriter() => new(AtomicFile.WriteAllBytes);

    /// <summary>
    /// Writes the whole container to the progress file. The container is encoded here; the durable write
    /// happens away from the frame, and a newer save replaces one still waiting. The write is atomic, so a
    /// kill leaves the previous file whole; a failed write leaves the previous file in place, is said once,
    /// and the newest snapshot is written as soon as it can be.
    /// </summary>
    public static void SaveGame()
    {
        // A watched game's progress stays in its own container in memory.
        if (SavesAside.IsOn(GameHost.Current)) return;
        writer.Submit(ProgressPath(), SaveEncoder.ForThisThread.Encode(ProgressData.GetSharedProgressData()));
        Report(writer.TakeFailures());
    }

    /// <summary>
    /// Hands another of the game's files to the progress file's writer, <paramref name="what"/> naming it for
    /// the log: the bytes are copied now and written durably on the writer's thread, the newest version of a
    /// file replaces one still waiting, a failed write keeps the old file and is tried again with the newest,
    /// and a flush (quit, going to the background, a game's end) waits for it. Nothing is written while a
    /// watched game plays.
    /// </summary>
    internal static void SaveFile(string path, ReadOnlySpan<byte> bytes, string what)
    {
        if (GameHost.HasCurrent && SavesAside.IsOn(GameHost.Current)) return;
        writer.Submit(path, bytes, what);
        Report(writer.TakeFailures());
    }

    /// <summary>The progress file's path, worked out once per host: a placement then builds no string.</summary>
    private static string ProgressPath() =>
        GameHost.Current.Registry.GetOrAdd(static () => new ProgressFile(SaveContext.DataFilePath(PROGRESS_FILE))).Path;

    private sealed record ProgressFile(string Path);

    /// <summary>Tells the failures of writes made since they were last told, without waiting (every frame).</summary>
    public static void ReportFailures() => Report(writer.TakeFailures());

    /// <summary>Waits until every save so far is on disk: at quit, going to the background and game over.</summary>
    public static void Flush() => Report(writer.Flush());

    /// <summary>
    /// Lands every save so far and drops what cannot be written, as the end of a process does: the next
    /// test starts from a fresh process's writer (tests).
    /// </summary>
    internal static void FlushAndForget()
    {
        Flush();
        writer.Forget();
    }

    /// <summary>Failures go to the one place that tells them once; what failed stays queued and is tried again.</summary>
    private static void Report(IReadOnlyList<WriteFailure> failures)
    {
        // Asked every frame: indexed, so that the usual empty list costs no enumerator.
        for (int i = 0; i < failures.Count; i++) SaveHealth.Failed(failures[i].What ?? What(failures[i].Path), failures[i].Path, failures[i].Error, SaveContext.Log);
    }

    private static string What(string path) => path.EndsWith(PROGRESS_FILE.TrimStart('/'), StringComparison.Ordinal) ? "the game progress" : Path.GetFileName(path);

    /// <summary>
    /// Reads the container from the progress file. A missing file gives an empty container; a damaged one
    /// gives every saved game that still reads whole (none from a foreign file), and is kept as
    /// progress.gd.bad before the next save replaces it.
    /// </summary>
    public static ProgressData LoadGame2() =>
        SaveFileFormat.ReadFileOrDefault(SaveContext.DataFilePath(PROGRESS_FILE), SaveFileFormat.DecodeProgress, "the game progress");
}
