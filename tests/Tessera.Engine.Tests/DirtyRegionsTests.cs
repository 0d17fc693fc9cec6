using System.Numerics;

namespace Tessera.Engine.Tests;

/// <summary>
/// Which parts of the window a changed draw list marks to be drawn again, and that drawing only those
/// parts over the last frame gives the very frame a whole redraw would.
/// </summary>
public sealed class DirtyRegionsTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Pictures and rectangles by their own box; a text takes a fixed box about its anchor.</summary>
    private sealed class Boxes : IDrawBounds
    {
        public PixelRect BoundsOf(in DrawCommand c) => c.Kind == DrawKind.Text
            ? PixelRect.Around(c.Center.X - 20, c.Center.Y - 10, c.Center.X + 20, c.Center.Y + 10, 0f)
            : DirtyRegions.QuadBounds(in c);
    }

    private static readonly Boxes Measure = new();
    private static readonly Sprite Tile = new("tile", "tile.png", 64, 64);
    private static readonly Sprite Cell = new("cell", "cell.png", 64, 64);

    private static DrawCommand Picture(float x, float y, float size = 20, Sprite? sprite = null) => new()
    {
        Kind = DrawKind.Sprite,
        Center = new Vector2(x, y),
        Size = new Vector2(size, size),
        Tint = Color.White,
        Sprite = sprite ?? Tile,
    };

    private static DrawCommand Label(float x, float y, string text) => new()
    {
        Kind = DrawKind.Text,
        Center = new Vector2(x, y),
        Text = text,
        FontSize = 20,
        Tint = Color.White,
    };

    private static DrawList ListOf(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (DrawCommand c in commands) list.Add() = c;
        return list;
    }

    /// <summary>The box a command marks: <see cref="DirtyRegions.QuadBounds"/> of a 20 px picture at x, y.</summary>
    private static PixelRect BoxAt(float x, float y) => DirtyRegions.QuadBounds(Picture(x, y));

    private static DirtyRegions AfterTwoFrames(DrawList before, DrawList after)
    {
        var regions = new DirtyRegions();
        regions.Update(before, Width, Height, Measure);
        regions.Update(after, Width, Height, Measure);
        return regions;
    }

    private static readonly DrawCommand A = Picture(100, 100), B = Picture(300, 100), C = Picture(100, 700), D = Picture(400, 800);

    /// <summary>Pictures 10 px apart along a line at height y (x from 5 on), as the board's cells are.</summary>
    private static DrawCommand[] Row(float y, int count) => Enumerable.Range(0, count).Select(k => Picture(5 + 10 * (k % 50), y + 30 * (k / 50), 10)).ToArray();

    private static PixelRect RowBox(float y, int count) =>
        Row(y, count).Select(c => DirtyRegions.QuadBounds(in c)).Aggregate((a, b) => a.Union(b)).Intersect(PixelRect.Screen(Width, Height));

    public static TheoryData<string, DrawList, DrawList, PixelRect[]> Changes() => new()
    {
        { "nothing changed", ListOf(A, B, C), ListOf(A, B, C), [] },
        { "a picture moved a little: where it was and where it is, as one", ListOf(A, B, C), ListOf(A, Picture(304, 102), C), [BoxAt(300, 100).Union(BoxAt(304, 102))] },
        { "a picture moved far: both places", ListOf(A, B, C), ListOf(A, Picture(400, 800), C), [BoxAt(300, 100), BoxAt(400, 800)] },
        { "one added between the others: only its box", ListOf(A, B, C), ListOf(A, B, D, C), [BoxAt(400, 800)] },
        { "one removed: only its box", ListOf(A, B, C, D), ListOf(A, B, D), [BoxAt(100, 700)] },
        { "another picture in the same place", ListOf(A, B), ListOf(A, Picture(300, 100, sprite: Cell)), [BoxAt(300, 100)] },
        { "a text that reads differently", ListOf(A, Label(300, 500, "181")), ListOf(A, Label(300, 500, "184")), [PixelRect.Around(280, 490, 320, 510, 0f)] },
        // The other one is kept: outside the moved one's box nothing differs.
        { "two that overlap change order: the one that moved in the order", ListOf(A, Picture(110, 100)), ListOf(Picture(110, 100), A), [BoxAt(100, 100)] },
        { "a row of twenty added among many: only the row", ListOf([.. Row(0, 40), .. Row(40, 40)]), ListOf([.. Row(0, 40), .. Row(500, 20), .. Row(40, 40)]), [RowBox(500, 20)] },
        { "a row of twenty gone from among many: only the row", ListOf([.. Row(0, 40), .. Row(500, 20), .. Row(40, 40)]), ListOf([.. Row(0, 40), .. Row(40, 40)]), [RowBox(500, 20)] },
        { "a change off the window marks nothing", ListOf(A, Picture(-100, 100)), ListOf(A, Picture(-90, 100)), [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_list_marks_the_boxes_of_what_changed(string name, DrawList before, DrawList after, PixelRect[] expected)
    {
        DirtyRegions regions = AfterTwoFrames(before, after);

        Assert.False(regions.Full, name);
        Assert.Equal(expected.OrderBy(r => (r.Top, r.Left)), regions.Regions.OrderBy(r => (r.Top, r.Left)));
    }

    public static TheoryData<string, Action<DirtyRegions, DrawList>> WholeFrames() => new()
    {
        { "the first frame", (regions, list) => { } },
        { "a new window size", (regions, list) => { regions.Update(list, Width, Height, Measure); regions.Update(list, Width, Height - 1, Measure); } },
        { "a new clear colour", (regions, list) =>
            {
                regions.Update(list, Width, Height, Measure);
                list.ClearColor = Color.White;
                regions.Update(list, Width, Height, Measure);
            } },
        { "what the window shows was lost", (regions, list) =>
            {
                regions.Update(list, Width, Height, Measure);
                regions.Invalidate();
                regions.Update(list, Width, Height, Measure);
            } },
        { "most of the window changed", (regions, list) =>
            {
                regions.Update(ListOf(Picture(270, 480, 900)), Width, Height, Measure);
                regions.Update(ListOf(Picture(270, 480, 880)), Width, Height, Measure);
            } },
    };

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void The_whole_window_is_drawn_again_when_nothing_can_be_built_on(string name, Action<DirtyRegions, DrawList> frames)
    {
        var regions = new DirtyRegions();
        DrawList list = ListOf(A, B);
        frames(regions, list);
        if (regions.Regions.Count == 0) regions.Update(list, Width, Height, Measure);

        Assert.True(regions.Full, name);
        Assert.Equal([PixelRect.Screen(Width, Height - (name == "a new window size" ? 1 : 0))], regions.Regions);
    }

    [Fact]
    public void Many_scattered_changes_make_a_few_regions_that_never_overlap_and_hold_every_change()
    {
        var before = new List<DrawCommand>();
        var after = new List<DrawCommand>();
        var changed = new List<PixelRect>();
        for (int i = 0; i < 40; i++)
        {
            float x = 15 + (i % 8) * 65, y = 15 + (i / 8) * 190;
            before.Add(Picture(x, y));
            after.Add(Picture(x + 3, y));
            changed.Add(BoxAt(x, y).Union(BoxAt(x + 3, y)));
        }

        var regions = new DirtyRegions(maxRegions: 6);
        regions.Update(ListOf([.. before]), Width, Height, Measure);
        regions.Update(ListOf([.. after]), Width, Height, Measure);

        Assert.InRange(regions.Regions.Count, 1, 6);
        for (int a = 0; a < regions.Regions.Count; a++)
        {
            for (int b = a + 1; b < regions.Regions.Count; b++) Assert.False(regions.Regions[a].Intersects(regions.Regions[b]));
        }
        Assert.All(changed, box => Assert.Contains(regions.Regions, r => r.Contains(box)));
    }

    [Fact]
    public void A_command_ages_a_frame_for_each_frame_it_stays_the_same()
    {
        var regions = new DirtyRegions();
        for (int frame = 0; frame < 5; frame++)
        {
            regions.Update(ListOf(A, Picture(200 + frame, 300), B), Width, Height, Measure);
        }

        Assert.Equal([4, 0, 4], regions.Ages.ToArray());
    }

    /// <summary>
    /// A model of a frame: every command paints its whole box with a mix of what the pixel held and the
    /// command itself, so that the order of the commands shows in the result.
    /// </summary>
    private static void Paint(int[] pixels, ReadOnlySpan<DrawCommand> commands, PixelRect within, int clear)
    {
        PixelRect area = within.Intersect(PixelRect.Screen(Width, Height));
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++) pixels[y * Width + x] = clear;
        }
        foreach (DrawCommand c in commands)
        {
            PixelRect box = Measure.BoundsOf(in c).Intersect(area);
            int ink = HashCode.Combine(c.Center, c.Size, c.Sprite?.FilePath, c.Text);
            for (int y = box.Top; y < box.Bottom; y++)
            {
                for (int x = box.Left; x < box.Right; x++) pixels[y * Width + x] = pixels[y * Width + x] * 31 + ink;
            }
        }
    }

    [Fact]
    public void Drawing_only_the_regions_over_the_last_frame_gives_the_frame_a_whole_redraw_gives()
    {
        var random = new Random(7);
        var commands = new List<DrawCommand>();
        // More commands than the first arrays hold, so that they grow on the way.
        for (int i = 0; i < 300; i++) commands.Add(RandomPicture(random));
        var regions = new DirtyRegions();
        var kept = new int[Width * Height];
        var whole = new int[Width * Height];

        for (int frame = 0; frame < 120; frame++)
        {
            // A few edits a frame, of every kind a game makes: moves, new pictures, gone ones, a new order.
            for (int edit = random.Next(0, 4); edit > 0; edit--)
            {
                int at = random.Next(commands.Count);
                switch (random.Next(4))
                {
                    case 0:
                        DrawCommand moved = commands[at];
                        moved.Center += new Vector2(random.Next(-8, 9), random.Next(-8, 9));
                        commands[at] = moved;
                        break;
                    case 1:
                        commands.Insert(at, RandomPicture(random));
                        break;
                    case 2:
                        if (commands.Count > 1) commands.RemoveAt(at);
                        break;
                    default:
                        if (at + 1 < commands.Count) (commands[at], commands[at + 1]) = (commands[at + 1], commands[at]);
                        break;
                }
            }
            DrawList list = ListOf([.. commands]);
            regions.Update(list, Width, Height, Measure);
            foreach (PixelRect region in regions.Regions) Paint(kept, list.Items, region, clear: 1);
            Paint(whole, list.Items, PixelRect.Screen(Width, Height), clear: 1);

            Assert.True(kept.AsSpan().SequenceEqual(whole), $"frame {frame} differs from a whole redraw");
        }
    }

    private static DrawCommand RandomPicture(Random random) =>
        Picture(random.Next(0, Width), random.Next(0, Height), random.Next(4, 80), random.Next(2) == 0 ? Tile : Cell);

    public static TheoryData<float, PixelRect> Turns() => new()
    {
        // A box 10 wide and 2 high to the right of the pivot at (100, 100), turned clockwise on the screen.
        { 0f, new PixelRect(100, 100, 110, 102) },
        { 90f, new PixelRect(98, 100, 100, 110) },
        { 180f, new PixelRect(90, 98, 100, 100) },
        { -90f, new PixelRect(100, 90, 102, 100) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turned_box_covers_the_pixels_it_is_turned_onto(float degrees, PixelRect expected)
    {
        PixelRect turned = PixelRect.Turned(new Vector2(100, 100), 0, 0, 10, 2, degrees, margin: 0f);

        // Turning goes through sines and cosines: a corner may land a hair past a whole pixel.
        Assert.True(turned.Contains(expected), $"{turned} should hold {expected}");
        Assert.True(new PixelRect(expected.Left - 1, expected.Top - 1, expected.Right + 1, expected.Bottom + 1).Contains(turned), $"{turned} is larger than {expected} by more than a pixel");
    }

    [Fact]
    public void A_box_that_is_not_a_number_is_taken_as_everything()
    {
        PixelRect box = PixelRect.Around(float.NaN, 0, 10, 10, 1f);

        Assert.True(box.Contains(PixelRect.Screen(Width, Height)));
    }

    private static DrawCommand Turned(DrawCommand c, float degrees)
    {
        c.Rotation = degrees;
        return c;
    }

    private static DrawCommand Tinted(DrawCommand c, Color tint)
    {
        c.Tint = tint;
        return c;
    }

    public static TheoryData<string, DrawCommand[], bool> Nudges => new()
    {
        // what, the next frame's list (the last one drawn: a board cell, a tile at 100, 100, a label), nudged
        { "nothing changed", [Picture(10, 10, sprite: Cell), Picture(100, 100), Label(50, 300, "12")], false },
        { "the tile moved a third of a pixel", [Picture(10, 10, sprite: Cell), Picture(100.3f, 100), Label(50, 300, "12")], true },
        { "the tile grew by 0.6 px (its corners 0.42 px out)", [Picture(10, 10, sprite: Cell), Picture(100, 100, 20.6f), Label(50, 300, "12")], true },
        { "the tile grew by 0.8 px (its corners 0.57 px out)", [Picture(10, 10, sprite: Cell), Picture(100, 100, 20.8f), Label(50, 300, "12")], false },
        { "the tile moved 0.6 px", [Picture(10, 10, sprite: Cell), Picture(100.6f, 100), Label(50, 300, "12")], false },
        { "the tile grew by 1.2 px", [Picture(10, 10, sprite: Cell), Picture(100, 100, 21.2f), Label(50, 300, "12")], false },
        { "the tile turned 1 degree (0.25 px at its corners)", [Picture(10, 10, sprite: Cell), Turned(Picture(100, 100), 1), Label(50, 300, "12")], true },
        { "the tile turned 3 degrees", [Picture(10, 10, sprite: Cell), Turned(Picture(100, 100), 3), Label(50, 300, "12")], false },
        { "the tile's colour changed", [Picture(10, 10, sprite: Cell), Tinted(Picture(100, 100), new Color(1, 1, 1, 0.9f)), Label(50, 300, "12")], false },
        { "the label's text changed", [Picture(10, 10, sprite: Cell), Picture(100.3f, 100), Label(50, 300, "13")], false },
        { "the tile's picture changed", [Picture(10, 10, sprite: Cell), Picture(100.3f, 100, sprite: Cell), Label(50, 300, "12")], false },
        { "a command came", [Picture(10, 10, sprite: Cell), Picture(100.3f, 100), Label(50, 300, "12"), Picture(200, 200)], false },
        { "a command went", [Picture(10, 10, sprite: Cell), Picture(100.3f, 100)], false },
        { "the tile's place is not a number", [Picture(10, 10, sprite: Cell), Picture(float.NaN, 100), Label(50, 300, "12")], false },
    };

    [Theory]
    [MemberData(nameof(Nudges))]
    public void A_list_is_only_nudged_when_its_commands_moved_by_less_than_the_given_pixels(string what, DrawCommand[] next, bool nudged)
    {
        _ = what;
        var regions = new DirtyRegions();
        regions.Update(ListOf(Picture(10, 10, sprite: Cell), Picture(100, 100), Label(50, 300, "12")), Width, Height, Measure);
        DrawList list = ListOf(next);
        Assert.Equal(nudged, regions.OnlyNudged(list.Items, list.ClearColor, Width, Height, 0.5f));
    }

    [Fact]
    public void Nudges_are_measured_from_the_list_drawn_last_so_they_never_add_up()
    {
        var regions = new DirtyRegions();
        Assert.False(regions.OnlyNudged(ListOf(Picture(100, 100)).Items, Color.Black, Width, Height, 0.5f));
        regions.Update(ListOf(Picture(100, 100)), Width, Height, Measure);
        // Each of these is 0.3 px from the one before; left undrawn, the second would be 0.6 px from the picture shown.
        Assert.True(regions.OnlyNudged(ListOf(Picture(100.3f, 100)).Items, Color.Black, Width, Height, 0.5f));
        Assert.False(regions.OnlyNudged(ListOf(Picture(100.6f, 100)).Items, Color.Black, Width, Height, 0.5f));
        // Another window size or clear colour is a new picture whatever the commands do.
        Assert.False(regions.OnlyNudged(ListOf(Picture(100.3f, 100)).Items, Color.Black, Width + 1, Height, 0.5f));
        Assert.False(regions.OnlyNudged(ListOf(Picture(100.3f, 100)).Items, Color.White, Width, Height, 0.5f));
        regions.Update(ListOf(Picture(100.6f, 100)), Width, Height, Measure);
        Assert.True(regions.OnlyNudged(ListOf(Picture(100.9f, 100)).Items, Color.Black, Width, Height, 0.5f));
        regions.Invalidate();
        Assert.False(regions.OnlyNudged(ListOf(Picture(100.9f, 100)).Items, Color.Black, Width, Height, 0.5f));
    }
}
