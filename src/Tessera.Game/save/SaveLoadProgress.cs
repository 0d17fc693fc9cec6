using Tessera.Engine;

namespace Tessera.Game;

/// <summary>Reads and writes the progress file, which holds the <see cref="ProgressData"/> container.</summary>
public static class SaveLoadProgress
{
    /// <summary>The progress file, in the app's data folder.</summary>
    public const string PROGRESS_FILE = "/progress.gd";

    /// <summary>
    /// Writes the whole container to the progress file. The write is atomic, so a crash leaves the previous
    /// file whole; a failed write is logged and leaves the previous file in place.
    /// </summary>
    public static void SaveGame()
    {
        string path = SaveContext.DataFilePath(PROGRESS_FILE);
        byte[] bytes = SaveFileFormat.Encode(ProgressData.GetSharedProgressData());
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveContext.Log?.Warning("Could not save the game progress to " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Reads the container from the progress file. A missing, unreadable or foreign file gives an empty
    /// container; the file is left as it is, and the next save replaces it.
    /// </summary>
    public static ProgressData LoadGame2() =>
        SaveFileFormat.ReadFileOrDefault(SaveContext.DataFilePath(PROGRESS_FILE), SaveFileFormat.DecodeProgress, "the game progress");
}
