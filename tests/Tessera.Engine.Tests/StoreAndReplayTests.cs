using System.Numerics;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public sealed class StoreAndReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Preferences_survive_a_restart_through_the_quit_path()
    {
        using (var first = new HostFixture(dataDir: dir))
        {
            first.Host.Prefs.SetInt("Star", 12);
            first.Host.Prefs.SetString("SkinInfo", "[1,2]");
            first.Host.Tick();
            first.Platform.RequestClose();
            first.Host.Tick();
            Assert.True(first.Host.HasQuit);
        }
        using var second = new HostFixture(dataDir: dir);
        Assert.Equal(12, second.Host.Prefs.GetInt("Star"));
        Assert.Equal("[1,2]", second.Host.Prefs.GetString("SkinInfo"));
        Assert.Equal(-1, second.Host.Prefs.GetInt("missing", -1));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("nothing changed since the last save", false, false, false)]
    [InlineData("a value changed", true, false, true)]
    [InlineData("the file went away", false, true, true)]
    public void The_quit_path_writes_the_preferences_only_when_the_file_does_not_already_hold_them(string name, bool change, bool delete, bool written)
    {
        using var fx = new HostFixture(dataDir: dir);
        fx.Host.Prefs.SetInt("Star", 12);
        Assert.True(fx.Host.Prefs.Save());
        string file = Path.Combine(dir, "prefs.json");
        // The file as a player might have spaced it out: a write would put it back in the game's own form.
        const string byHand = "{ \"Star\" : 12 }";
        File.WriteAllText(file, byHand);
        if (change) fx.Host.Prefs.SetInt("Star", 13);
        if (delete) File.Delete(file);

        fx.Host.RunQuit();

        Assert.True(File.Exists(file));
        Assert.Equal(written, File.ReadAllText(file) != byHand);
        _ = name;
    }

    [Fact]
    public void Hostile_values_are_dropped_one_by_one()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            "{\"Star\": 3, \"isSoundOff\": 2.5, \"nested\": {\"a\": 1}, \"big\": 99999999999, \"name\": \"ok\"}");
        using var fx = new HostFixture(dataDir: dir);
        Assert.Equal(3, fx.Host.Prefs.GetInt("Star"));
        Assert.Equal("ok", fx.Host.Prefs.GetString("name"));
        Assert.False(fx.Host.Prefs.HasKey("isSoundOff"));
        Assert.False(fx.Host.Prefs.HasKey("nested"));
        Assert.False(fx.Host.Prefs.HasKey("big"));
    }

    /// <summary>A little game: a square follows presses and counts taps; a seeded jitter makes randomness matter.</summary>
    private sealed class TapCounter : Behaviour
    {
        public int Taps;
        public Vector3 Where;
        protected override void Update()
        {
            if (Host.Input.GetMouseButtonUp(0))
            {
                Taps++;
                Where = Camera.Main!.ScreenToWorldPoint(Host.Input.MousePosition) + new Vector3(Host.Random.Range(0, 9), 0, 0);
                Tweens.MoveLocal(GameObject, Where, 0.3f).SetEase(Ease.OutBack);
            }
        }
    }

    private static (int, Vector3, Vector3) Run(string dataDir, RunOptions options, Action<HeadlessPlatform>? live)
    {
        var platform = new HeadlessPlatform();
        var host = GameHost.Create(platform, new HostOptions { DataDir = dataDir, Seed = 7, EchoLog = false, ThrowOnLoggedException = true });
        var counter = new GameObject("counter").AddComponent<TapCounter>();
        live?.Invoke(platform);
        // Live input arrives frame by frame through a small driver object.
        HostRunner.Run(host, options, TextWriter.Null);
        return (counter.Taps, counter.Where, counter.Transform.LocalPosition);
    }

    [Fact]
    public void A_replay_reproduces_the_recorded_run()
    {
        Directory.CreateDirectory(dir);
        string record = Path.Combine(dir, "run.txt");
        var recorded = Run(dir, new RunOptions { Frames = 90, RecordPath = record }, platform =>
        {
            platform.PointerDown(100, 200);
            platform.PointerMove(150, 260);
            platform.PointerUp(150, 260);
        });
        string[] lines = File.ReadAllLines(record);
        Assert.Contains("1 down 100 200", lines);
        Assert.Contains("1 up 150 260", lines); // raw events as they came; the press and release still span two frames

        var replayed = Run(dir, new RunOptions { Frames = 90, Replay = InputScript.Load(record) }, null);
        Assert.Equal(1, recorded.Item1);
        Assert.Equal(recorded, replayed);
    }
}
