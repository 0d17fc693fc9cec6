using System.Numerics;
using Tessera.Engine;
using Tessera.Game;

namespace Tessera.Game.Tests.Motion;

/// <summary>A canvas picture drawn where a world object is, in windows of several shapes.</summary>
public sealed class WorldFollowerTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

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
