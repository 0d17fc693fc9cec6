using System.Numerics;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>
/// A game laid out at a size the window does not have (a recorded game watched inside the game) is drawn
/// scaled into the window, centred, its aspect kept; the canvases that keep to the window are drawn over it
/// at the window's own scale, and the host's pointer does not reach them meanwhile.
/// </summary>
public sealed class ScreenFitTests : IDisposable
{
    private readonly HostFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    // window      picture     scale       shown (left, top, right, bottom)
    [InlineData(540, 960, 540, 960, 1f, 0, 0, 540, 960)]          // the same size: drawn as it is
    [InlineData(1280, 720, 540, 960, 0.75f, 437, 0, 842, 720)]    // landscape: bars left and right
    [InlineData(1280, 700, 540, 960, 0.7291667f, 443, 0, 837, 700)] // a display shorter than the recording
    [InlineData(1080, 1920, 540, 960, 2f, 0, 0, 1080, 1920)]      // larger: scaled up, no bars
    [InlineData(540, 1200, 540, 960, 1f, 0, 120, 540, 1080)]      // taller: bars above and below
    [InlineData(2560, 1080, 1280, 720, 1.5f, 320, 0, 2240, 1080)] // a landscape recording on a wider window
    [InlineData(0, 0, 540, 960, 1f, 0, 0, 540, 960)]              // a window with no area yet: none
    public void The_picture_fits_the_window_whole_centred_with_its_aspect_kept(
        int windowWidth, int windowHeight, int width, int height, float scale, int left, int top, int right, int bottom)
    {
        ScreenFit fit = ScreenFit.Of(windowWidth, windowHeight, width, height);

        Assert.Equal(scale, fit.Scale, 5);
        Assert.Equal(new PixelRect(left, top, right, bottom), fit.Shown(width, height));
        Assert.Equal(new Vector2(left, top), fit.ToWindow(Vector2.Zero));
        Vector2 far = fit.ToWindow(new Vector2(width, height));
        Assert.Equal(right, far.X, 0.5f);
        Assert.Equal(bottom, far.Y, 0.5f);
    }

    /// <summary>A canvas panel filling its canvas, with an order and whether it keeps to the window.</summary>
    private static Image FullPanel(string name, int sortOrder, bool onWindow)
    {
        var canvas = new GameObject(name);
        Canvas c = canvas.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.OnWindow = onWindow;
        var panel = new GameObject("panel", canvas.Transform);
        UiRect rect = panel.AddComponent<UiRect>();
        rect.Stretch = true;
        rect.Size = Vector2.Zero;
        Image image = panel.AddComponent<Image>();
        image.RaycastTarget = true;
        return image;
    }

    [Fact]
    public void A_game_laid_out_at_its_own_size_is_drawn_fit_into_the_window_under_the_canvases_that_keep_to_it()
    {
        fx.Platform.ScreenWidth = 1280;
        fx.Platform.ScreenHeight = 720;
        var sprite = new GameObject("sprite");
        sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite("x", "x.png", 100, 100);
        sprite.Transform.LocalPosition = new Vector3(1, 0, 0);
        Image game = FullPanel("Game canvas", 0, onWindow: false);
        Image window = FullPanel("Window canvas", 10, onWindow: true);
        Vector2 windowMiddle = new(640, 360);

        fx.Host.SetScreenSize(540, 960, resizeWindow: false);
        fx.Host.Tick();

        // The window keeps its size; the game sees the size it lays out at.
        Assert.Equal((1280, 720), (fx.Platform.ScreenWidth, fx.Platform.ScreenHeight));
        Assert.Equal((540, 960), (fx.Host.ScreenWidth, fx.Host.ScreenHeight));
        DrawCommand[] items = fx.Host.DrawList.Items.ToArray();
        float ppu = 960 / 10f * 0.75f;
        Assert.Equal(new Vector2(437 + 0.75f * 270 + ppu, 360), items[0].Center);
        Assert.Equal(new Vector2(ppu), items[0].Size);
        Assert.Equal(new Vector2(437 + 0.75f * 270, 360), items[1].Center);
        Assert.Equal(new Vector2(405, 720), items[1].Size);
        // The bars left and right of it, in the background's colour, then the window's canvas at its own size.
        Assert.Equal(new Vector2(437, 720), items[2].Size);
        Assert.Equal(new Vector2(1280 - 842, 720), items[3].Size);
        Assert.Equal(fx.Host.DrawList.ClearColor, items[2].Tint);
        Assert.Equal(windowMiddle, items[4].Center);
        Assert.Equal(new Vector2(1280, 720), items[4].Size);
        Assert.Equal(5, items.Length);
        // The host's pointer is the game's, in its own space: it reaches the game's canvas only.
        Assert.Same(game.GameObject, fx.Host.RaycastUi(new Vector2(270, 480)));

        // A resize of the window fits the picture again and leaves the game's size alone.
        fx.Platform.ScreenWidth = 540;
        fx.Platform.ScreenHeight = 1200;
        fx.Host.Tick();
        Assert.Equal((540, 960), (fx.Host.ScreenWidth, fx.Host.ScreenHeight));
        Assert.Equal(new Vector2(270, 600), fx.Host.DrawList.Items[1].Center);
        Assert.Equal(new Vector2(540, 960), fx.Host.DrawList.Items[1].Size);

        // Given back, the game sees the window as it is, drawn as it is, and the pointer reaches the window's canvas.
        fx.Host.ReleaseScreenSize();
        fx.Host.Tick();
        Assert.True(fx.Host.Fit.IsNone);
        items = fx.Host.DrawList.Items.ToArray();
        Assert.Equal(3, items.Length);
        Assert.Equal(new Vector2(540, 1200), items[1].Size);
        Assert.Same(window.GameObject, fx.Host.RaycastUi(new Vector2(270, 480)));
    }
}
