using Tessera.Engine;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Play;

namespace Tessera.Game.Tests;

/// <summary>
/// A fresh headless host in its own data folder, with the game's statics reset; the folder is removed
/// when the test ends. Exceptions logged by game code fail the test.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(int seed = 1, string? dataDir = null, bool install = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tessera-game-" + Guid.NewGuid().ToString("N"));
        ownsDir = dataDir is null;
        TesseraGame.ResetStatics();
        // The game service is process-wide, and its stand-in keeps its file in a test's own folder.
        GameService.Reset();
        Host = GameHost.CreateHeadless(new HostOptions
        {
            DataDir = DataDir,
            Seed = seed,
            EchoLog = false,
            ThrowOnLoggedException = true,
            AssetsDir = HostOptions.DefaultAssetsDir(),
        });
        if (install) TesseraGame.Install(Host, new GameLaunchOptions());
    }

    private readonly bool ownsDir;

    public GameHost Host { get; }

    public string DataDir { get; }

    public HeadlessPlatform Platform => Host.Headless!;

    public void Dispose()
    {
        // A preferences write still running on a pool thread lands before the folder goes.
        Host.Prefs.WaitForBackgroundWrite();
        TesseraGame.ResetStatics();
        GameService.Reset();
        if (ownsDir && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}
