namespace Tessera.Engine;

/// <summary>
/// The host: owns the one clock, the scenes and objects, input, the backends and the stores. The game
/// reaches the running host through <see cref="Current"/>.
/// </summary>
public sealed partial class GameHost
{
    private static GameHost? current;

    /// <summary>The running host. Tests create a fresh host, which becomes the current one.</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("No game host is running.");

    public static bool HasCurrent => current is not null;

    private GameHost(HostOptions options)
    {
        current = this;
        Options = options;
        Log.Echo = options.EchoLog;
        var (prefsFile, dataFolder) = options.ResolveFolders();
        Directory.CreateDirectory(dataFolder);
        DataFolder = dataFolder;
        Prefs = new PreferenceStore(prefsFile, Log);
    }

    public HostOptions Options { get; }

    /// <summary>A host without a window: fixed 1/60 s step, a 540 by 960 screen, silent audio.</summary>
    public static GameHost CreateHeadless(HostOptions options) => new(options);

    public EngineLog Log { get; } = new();

    /// <summary>The key-value preference store (integers and strings).</summary>
    public PreferenceStore Prefs { get; private set; } = null!;

    /// <summary>The app's private data folder (the progress file lives here).</summary>
    public string DataFolder { get; private set; } = "";
}
