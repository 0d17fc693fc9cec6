using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Tests;

/// <summary>
/// A fresh headless host over a temporary data folder, with the saved-data statics reset before and after;
/// dispose deletes the folder.
/// </summary>
internal sealed class SaveTestHost : IDisposable
{
    public SaveTestHost()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tessera-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        ResetStatics();
        Host = GameHost.CreateHeadless(new HostOptions { DataDir = Folder, Seed = 1, EchoLog = false });
    }

    public string Folder { get; }

    public GameHost Host { get; }

    public string ProgressFile => Path.Combine(Folder, "progress.gd");

    public string LegacySettingsFile => Path.Combine(Folder, "savedGames.gd");

    public IEnumerable<string> LogLines => Host.Log.Recent.Select(e => e.Message);

    /// <summary>A new host over the same folder: the app started again, in a game of the same mode.</summary>
    public GameHost Restart()
    {
        ResetStatics();
        GameSession played = GameSession.Current;
        GameHost host = GameHost.CreateHeadless(new HostOptions { DataDir = Folder, Seed = 1, EchoLog = false });
        GameSession.Keep(host, played);
        return host;
    }

    public void Dispose()
    {
        ResetStatics();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static void ResetStatics()
    {
        GameData.ResetShared();
        ProgressData.ResetShared();
        SaveContext.Reset();
        GameService.Reset();
        // Which files failed to save is the process's: a file of a test gone before it could be saved would
        // still count as failing, and the next test's first failure would not be told.
        SaveHealth.Reset();
    }
}
