using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game;

namespace Tessera.Game.Tests.Motion;

public sealed class MotionTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private sealed class Runner : Behaviour { }

    private List<string> CountUp(float duration, int from, int to)
    {
        var o = new GameObject("score");
        var text = o.AddComponent<Text>();
        text.Value = "";
        var runner = o.AddComponent<Runner>();
        fx.Host.Tick();
        var shown = new List<string>();
        runner.StartRoutine(Utilities.CountUpTo(text, duration, from, to));
        for (int i = 0; i < 60; i++)
        {
            if (shown.Count == 0 || shown[^1] != text.Value) shown.Add(text.Value);
            fx.Host.Tick();
        }
        if (shown[^1] != text.Value) shown.Add(text.Value);
        return shown.Where(s => s.Length > 0).ToList();
    }

    [Fact]
    public void Count_up_starts_at_the_old_value_and_ends_exactly_at_the_new_one()
    {
        var shown = CountUp(0.5f, 120, 150);
        Assert.Equal("120", shown[0]);
        Assert.Equal("150", shown[^1]);
        Assert.InRange(shown.Count, 25, 31);
        Assert.Equal(shown.Select(int.Parse).Order(), shown.Select(int.Parse));
    }

    [Theory]
    [InlineData(0.5f, 7, 7, new[] { "7" })]
    [InlineData(0f, 10, 99, new[] { "99" })]
    public void Count_up_edge_cases(float duration, int from, int to, string[] expected) =>
        Assert.Equal(expected, CountUp(duration, from, to));

    [Fact]
    public void Count_up_without_a_duration_shows_the_target_before_any_frame()
    {
        var o = new GameObject("score");
        var text = o.AddComponent<Text>();
        text.Value = "10";
        var runner = o.AddComponent<Runner>();
        fx.Host.Tick();

        var routine = runner.StartRoutine(Utilities.CountUpTo(text, 0f, 10, 99));

        Assert.Equal("99", text.Value);
        Assert.False(routine.IsRunning); // ended at once, without waiting a frame
    }

    [Fact]
    public void Count_down_when_the_target_is_lower()
    {
        var shown = CountUp(0.25f, 50, 20).Select(int.Parse).ToList();
        Assert.Equal(50, shown[0]);
        Assert.Equal(20, shown[^1]);
        Assert.Equal(shown.OrderDescending(), shown);
    }

    [Fact]
    public void Orthographic_bounds_follow_the_screen_shape()
    {
        fx.Platform.ScreenWidth = 1080;
        fx.Platform.ScreenHeight = 1920;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        var (center, size) = Utilities.OrthographicBounds();
        Assert.Equal(Vector3.Zero, center);
        Assert.Equal(5.625f, size.X, 4);
        Assert.Equal(10f, size.Y, 4);
        Assert.Equal(0f, size.Z);
    }

    [Fact]
    public void Native_size_sizes_the_images_of_the_object_or_of_its_direct_children_only()
    {
        var single = PictureImage("single", 40, 30);
        single.AddComponent<AutoNativeSize>();
        var row = new GameObject("row");
        row.AddComponent<AutoNativeSizeChilds>();
        var first = PictureImage("first", 64, 32);
        first.Transform.SetParent(row.Transform);
        var second = PictureImage("second", 16, 48);
        second.Transform.SetParent(row.Transform);
        var grandchild = PictureImage("grandchild", 8, 8);
        grandchild.Transform.SetParent(first.Transform);

        fx.Host.Tick();

        Assert.Equal(new Vector2(40, 30), single.GetComponent<UiRect>()?.Size);
        Assert.Equal(new Vector2(64, 32), first.GetComponent<UiRect>()?.Size);
        Assert.Equal(new Vector2(16, 48), second.GetComponent<UiRect>()?.Size);
        Assert.Null(grandchild.GetComponent<UiRect>());
    }

    private static GameObject PictureImage(string name, int width, int height)
    {
        var o = new GameObject(name);
        o.AddComponent<Image>().Sprite = new Sprite(name, name + ".png", width, height);
        return o;
    }

    [Fact]
    public void Decorations_pulse_and_spin_and_native_size_needs_an_image()
    {
        var pulse = new GameObject("pulse");
        pulse.AddComponent<ScaleForever>();
        var spin = new GameObject("spin");
        spin.AddComponent<RotateAroundForever>();
        var plain = new GameObject("plain");
        plain.AddComponent<AutoNativeSize>();
        fx.Host.RunFor(1f);
        Assert.InRange(pulse.Transform.LocalScale.X, 1.05f, 1.1f);
        Assert.InRange(spin.Transform.LocalRotation, -72f, -70f); // 72 degrees a second, started on the first frame
        Assert.Null(plain.GetComponent<UiRect>());
        fx.Host.RunFor(1.3f); // past the turn of the first pulse, on its way back
        Assert.InRange(pulse.Transform.LocalScale.X, 1.0f, 1.1f);
    }

    // A canvas picture drawn where a world object is, in windows of several shapes.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void A_mirrored_picture_is_drawn_where_the_world_object_is_as_large_turned_and_faded(int width, int height)
    {
        fx.Platform.ScreenWidth = width;
        fx.Platform.ScreenHeight = height;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var parent = new GameObject("Parent") { Alpha = 0.5f };
        var world = new GameObject("Thing", parent.Transform);
        world.Transform.Position = new Vector3(1.5f, -2f, 0);
        world.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        world.Transform.LocalRotation = 30f;
        GameObject canvas = UiKit.Canvas("Overlay", 15);
        GameObject o = UiKit.Rect(canvas.Transform, "Picture", Vector2.Zero);
        o.AddComponent<Image>().Color = Color.White;
        o.AddComponent<WorldFollower>().Mirror(world.Transform, new Vector2(0.5f, 0.25f));

        fx.Host.Tick();

        DrawCommand drawn = fx.Host.DrawList.Items.ToArray().Single(c => c.Kind == DrawKind.Rectangle || c.Kind == DrawKind.Sprite);
        Vector2 screen = camera.WorldToScreenPoint(world.Transform.Position);
        Assert.Equal(screen.X, drawn.Center.X, 1);
        Assert.Equal(height - screen.Y, drawn.Center.Y, 1);
        float ppu = camera.PixelsPerUnit;
        Assert.Equal(1f * ppu, drawn.Size.X, 1);
        Assert.Equal(0.5f * ppu, drawn.Size.Y, 1);
        Assert.Equal(0.5f, drawn.Tint.A, 3);
        Assert.Equal(30f, MathF.Abs(drawn.Rotation), 1);

        // Hidden in the world, the picture is not drawn; shown again, it is.
        world.SetActive(false);
        fx.Host.Tick();
        Assert.Equal(0, fx.Host.DrawList.Count);
        world.SetActive(true);
        fx.Host.Tick();
        Assert.Equal(1, fx.Host.DrawList.Count);
    }
}
