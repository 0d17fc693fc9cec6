using Tessera.Engine;

namespace Tessera.Game.Save;

/// <summary>
/// What the saved data takes from the rest of the game: the running host's stores, folder and log, and
/// a hook that the services object wires.
/// </summary>
internal static class SaveContext
{
    /// <summary>
    /// Raised when no stored settings record existed at all; the services object points this at raising
    /// its <c>needLoadFromCloud</c> flag.
    /// </summary>
    internal static Action RaiseNeedLoadFromCloud => (GameHost.HasCurrent ? GameHost.Current.Registry.Get<CloudHook>()?.Raise : null) ?? DoNothing;

    /// <summary>What <paramref name="host"/>'s saved-data code raises when it finds no stored settings record.</summary>
    internal static void OnNeedLoadFromCloud(GameHost host, Action raise) => host.Registry.Set(new CloudHook(raise));

    private sealed record CloudHook(Action Raise);

    internal static PreferenceStore Prefs => GameHost.Current.Prefs;

    /// <summary>The host's log, or null when no host runs.</summary>
    internal static EngineLog? Log => GameHost.HasCurrent ? GameHost.Current.Log : null;

    /// <summary>
    /// The full path of one of the game's files, given as the game names them ("/progress.gd"): always
    /// inside the data folder, whatever separators the name starts with.
    /// </summary>
    internal static string DataFilePath(string fileName) =>
        Path.Join(GameHost.Current.DataFolder, fileName.TrimStart('/', '\\'));

    /// <summary>Puts the hook back as it is before the services object wires it (tests).</summary>
    internal static void Reset()
    {
        if (GameHost.HasCurrent) GameHost.Current.Registry.Set<CloudHook>(null);
    }

    private static void DoNothing() { }
}
