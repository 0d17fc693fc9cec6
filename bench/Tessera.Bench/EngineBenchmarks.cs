using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>A headless frame with a few hundred tweened sprites, and hit tests against a board of boxes.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private GameHost host = null!;
    private string dir = null!;
    private Vector2 centre;
    private Vector2 corner;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "tessera-bench-" + Guid.NewGuid().ToString("N"));
        host = GameHost.CreateHeadless(new HostOptions { DataDir = dir, Seed = 1, EchoLog = false });
        host.SortingLayers.Define("Board", "Block");
        var sprite = new Sprite("tile", "tile.png", 128, 128);
        for (int i = 0; i < Objects; i++)
        {
            var o = new GameObject("tile " + i) { Layer = i % 2 == 0 ? "Board" : "Block", Order = i % 7 };
            o.Transform.LocalPosition = new Vector3(i % 10 * 0.5f - 2.5f, i / 10 * 0.3f - 4f, 0);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            o.AddComponent<BoxBody>().Size = new Vector2(0.5f, 0.5f);
            Tweens.Scale(o, new Vector3(1.1f, 1.1f, 1f), 1f + i % 5 * 0.1f).SetLoop(LoopMode.PingPong);
        }
        host.RunFrames(10);
        centre = host.MainCamera.WorldToScreenPoint(Vector3.Zero);
        corner = new Vector2(1, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Benchmark]
    public void Frame() => host.Tick();

    [Benchmark]
    public GameObject? HitTestOnBoard() => host.Raycast(centre);

    [Benchmark]
    public GameObject? HitTestMiss() => host.Raycast(corner);
}
