using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Runs once, on throwaway objects, what every frame does with the engine's own value types: the frame's
/// input events and held keys, the sort of the draw list, the comparison of two draw lists for their dirty
/// regions. That code is the runtime library's collections made for those types, which the game's
/// ahead-of-time compilation cannot hold, so it is compiled when it first runs: about 30 methods in the
/// first frame of the menu and 70 in the first two of a resumed game, 4-10 ms of the main thread. A window
/// that has a thread to spare while it opens has them compiled there. Nothing it makes is kept or shown.
/// </summary>
public static class FrameCodeWarmUp
{
    /// <summary>Commands in the throwaway list: more than the sort's insertion-only limit (16), so its partitioning runs too.</summary>
    private const int Commands = 40;

    public static void Run()
    {
        // A frame's input as the loop gathers it and the input system reads it: a click and a key tap.
        var polled = new List<InputEvent>
        {
            InputEvent.Move(10, 10), InputEvent.Down(10, 10), InputEvent.Up(12, 10), InputEvent.Pressed(Key.Space), InputEvent.Released(Key.Space),
        };
        var events = new List<InputEvent>();
        events.AddRange(polled);
        var input = new Input();
        input.BeginFrame(events, 960, focusLost: false);
        // The release waits for the next frame, as a press and its release within one frame do.
        events.Clear();
        input.BeginFrame(events, 960, focusLost: false);
        _ = input.GetKey(Key.Space) || input.GetKeyDown(Key.Space) || input.GetKeyUp(Key.Space);

        // A draw list built out of order and sorted, then compared with itself moved a little.
        var builder = new DrawListBuilder();
        var list = new DrawList();
        builder.Begin();
        for (int i = 0; i < Commands; i++)
        {
            ref DrawCommand c = ref builder.Add(i * 17 % Commands);
            c.Kind = DrawKind.Rectangle;
            c.Center = new Vector2(20 + i * 10, 30);
            c.Size = new Vector2(8, 8);
            c.Tint = Color.White;
        }
        builder.Finish(list);
        var regions = new DirtyRegions();
        regions.Update(list, 540, 960, QuadsOnly.Instance);
        list[Commands / 2].Center += new Vector2(3, 0);
        regions.Update(list, 540, 960, QuadsOnly.Instance);
        foreach (PixelRect region in regions.Regions) _ = region;
        _ = list.ClearColor.ToBytes();
    }

    private sealed class QuadsOnly : IDrawBounds
    {
        public static readonly QuadsOnly Instance = new();

        public PixelRect BoundsOf(in DrawCommand command) => DirtyRegions.QuadBounds(command);
    }
}
