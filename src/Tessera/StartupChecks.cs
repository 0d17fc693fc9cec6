using Tessera.Engine;

namespace Tessera;

/// <summary>What the program makes sure of before it starts the game.</summary>
internal static class StartupChecks
{
    /// <summary>Why the preference folder or the data folder cannot be written, or null when both can.</summary>
    public static string? UnwritableFolder(HostOptions options)
    {
        string prefsFolder, dataFolder;
        try
        {
            (string prefsFile, dataFolder) = options.ResolveFolders();
            prefsFolder = Path.GetDirectoryName(prefsFile) ?? dataFolder;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            return $"The data folder {options.DataDir} is not a usable path ({e.Message}).";
        }
        foreach (string folder in prefsFolder == dataFolder ? [dataFolder] : new[] { prefsFolder, dataFolder })
        {
            try
            {
                Directory.CreateDirectory(folder);
                // Making a file is the only sure test: permissions, read-only mounts and /proc all refuse it here.
                string probe = Path.Combine(folder, ".tessera-write-check." + Environment.ProcessId + ".tmp");
                using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return $"The game cannot save in {folder} ({e.Message}). Give it a folder it may write with --data-dir DIR.";
            }
        }
        return null;
    }

}
