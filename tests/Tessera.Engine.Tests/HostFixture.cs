using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>A fresh headless host in its own data folder, removed afterwards.</summary>
public sealed class HostFixture : IDisposable
{
    public HostFixture(int? seed = 1, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tessera-engine-" + Guid.NewGuid().ToString("N"));
        OwnsDir = dataDir is null;
        Host = GameHost.CreateHeadless(new HostOptions { DataDir = DataDir, Seed = seed, EchoLog = false, ThrowOnLoggedException = true });
    }

    public GameHost Host { get; }
    public string DataDir { get; }
    private bool OwnsDir { get; }
    public HeadlessPlatform Platform => Host.Headless!;

    public void Dispose()
    {
        // A preferences write still running on a pool thread lands before the folder goes.
        Host.Prefs.WaitForBackgroundWrite();
        if (OwnsDir && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}

/// <summary>A behaviour that records its lifecycle calls.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Calls { get; } = new();
    public Action? OnUpdate { get; set; }

    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    protected override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(); }
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Calls.Add("Pause " + paused);
    protected override void OnApplicationQuit() => Calls.Add("Quit");
}
