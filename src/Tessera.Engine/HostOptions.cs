namespace Tessera.Engine;

/// <summary>How a host is set up.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Folder of the preference store (prefs.json) and the data folder itself. Null: the per-user folders
    /// (preferences in the user's config folder, data in the user's data folder, both under "Tessera").
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>The file operations the preferences are written with; null for the real ones (a test's fake disk otherwise).</summary>
    public FileOperations? Files { get; init; }

    /// <summary>Seed of the host's random source; null for a time-based seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder holding the pictures, sounds and texts loaded by resource path.</summary>
    public string AssetsDir { get; init; } = DefaultAssetsDir();

    /// <summary>Turns an exception logged from an object's update into a failure (tests).</summary>
    public bool ThrowOnLoggedException { get; init; }

    /// <summary>Write warnings and errors of the log to standard error.</summary>
    public bool EchoLog { get; init; } = true;

    /// <summary>Write the log's info entries to standard error too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Where the log's entries are echoed instead of standard error (null: standard error).</summary>
    public TextWriter? EchoTo { get; init; }

    public static string DefaultAssetsDir()
    {
        // Next to the program first (copied there by the build), then a macOS app's resources, then the source tree's assets folder.
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // In a macOS app the program is in Contents/MacOS and its assets in Contents/Resources.
        string resources = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "assets"));
        if (Directory.Exists(resources)) return resources;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(dir.FullName, "Tessera.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }

    public (string PrefsFile, string DataFolder) ResolveFolders()
    {
        if (DataDir is not null)
        {
            string full = Path.GetFullPath(DataDir);
            return (Path.Combine(full, "prefs.json"), full);
        }
        string config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return (Path.Combine(config, "Tessera", "prefs.json"), Path.Combine(data, "Tessera"));
    }
}
