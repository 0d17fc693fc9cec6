using System.Numerics;
using Tessera.Engine;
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
}
