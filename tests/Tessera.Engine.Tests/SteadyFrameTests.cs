using System.Collections;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>A steady frame must not feed the garbage collector, or the game stutters.</summary>
public sealed class SteadyFrameTests : IDisposable
{
    private readonly HostFixture fx = new();

    public void Dispose() => fx.Dispose();

    private sealed class Ticker : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
        public IEnumerator Loop()
        {
            var wait = new WaitSeconds(0.1f);
            while (true) { yield return null; yield return wait; }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var sprite = new Sprite("tile", "tile.png", 128, 128);
        for (int i = 0; i < 50; i++)
        {
            var o = new GameObject("tile " + i);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            o.AddComponent<BoxBody>();
            Tweens.Scale(o, new Vector3(1.1f, 1.1f, 1), 1f).SetLoop(LoopMode.PingPong);
            var ticker = o.AddComponent<Ticker>();
            ticker.StartRoutine(ticker.Loop());
        }
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Score", canvas.Transform).AddComponent<Text>();
        label.Value = "1234";
        var button = new GameObject("Button", canvas.Transform);
        button.AddComponent<UiRect>();
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        fx.Host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Host.RunFrames(120);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void Recording_and_replaying_a_frame_allocate_nothing()
    {
        string dir = Path.Combine(fx.DataDir, "recording");
        Directory.CreateDirectory(dir);
        var events = new List<InputEvent> { InputEvent.Move(10.5f, 20), InputEvent.Pressed(Key.Tab), InputEvent.Released(Key.Tab) };
        using var recorder = new InputRecorder(Path.Combine(dir, "run.txt"));
        var script = InputScript.Parse(string.Join("\n", Enumerable.Range(1, 400).Select(f => $"{f} move {f % 500} 20\n{f} step 0.0{f % 9 + 1}\n{f} key Up")));
        var into = new List<InputEvent>(16);
        for (int frame = 1; frame <= 100; frame++) Both(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 101; frame <= 300; frame++) Both(frame);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);

        void Both(int frame)
        {
            into.Clear();
            ScriptFrame replayed = script.Frame(frame, into);
            // A step that changes every frame and a move: what a recording in the window writes each frame.
            recorder.WriteFrame(frame, 0.01f + frame % 7 * 0.001f, 540, 960, events, replayed.Signals);
        }
    }
}
