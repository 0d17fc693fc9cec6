using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Services;

namespace Tessera.Game.Tests.Menus;

/// <summary>
/// The arrows on the menu, in a portrait and in wide windows: from every button, an arrow towards any other
/// button goes to one that lies that way, and every button can be reached from every other.
/// </summary>
[Collection(Serial.Name)]
public sealed class MenuFocusGraphTests
{
    private static readonly (string Name, Vector2 Direction)[] Arrows =
    [
        ("Up", Vector2.UnitY), ("Down", -Vector2.UnitY), ("Left", -Vector2.UnitX), ("Right", Vector2.UnitX),
    ];

    private static Vector2 Centre(Button b) => ScreenProbe.CenterOf(b.GameObject);

    public static TheoryData<int, int, bool> Screens => new()
    {
        // width, height, with the hex board's mode choice open
        { 540, 960, false },
        { 1280, 720, false },
        { 1920, 1080, false },
        { 1366, 705, false },
        { 540, 960, true },
        { 1280, 720, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_arrow_towards_a_button_goes_nowhere_and_every_button_can_be_reached(int width, int height, bool hexChoice)
    {
        using var fx = new TestHost(install: true);
        fx.Platform.RequestScreenSize(width, height);
        fx.Host.RunFrames(3);
        if (hexChoice)
        {
            CanvasMainMenu.instance!.ButtonNewGameHex();
            fx.Host.RunFor(0.8f);
            Assert.NotNull(ScreenStack.Top);
        }
        KeyboardFocus focus = KeyboardFocus.Instance!;
        Button[] buttons = [.. focus.Focusables()];
        Assert.True(buttons.Length > 3);

        var dead = new List<string>();
        var edges = buttons.ToDictionary(b => b, _ => new List<Button>());
        foreach (Button from in buttons)
        {
            foreach (var (name, direction) in Arrows)
            {
                bool anyThatWay = buttons.Any(b => b != from && Vector2.Dot(Centre(b) - Centre(from), direction) > 1f);
                Button? to = focus.Toward(from, direction);
                if (to is null)
                {
                    if (anyThatWay) dead.Add($"{name} from {from.GameObject.Name}");
                    continue;
                }
                Assert.True(Vector2.Dot(Centre(to) - Centre(from), direction) > 1f, $"{name} from {from.GameObject.Name} goes to {to.GameObject.Name}, not that way");
                edges[from].Add(to);
            }
        }
        Assert.Empty(dead);

        foreach (Button start in buttons)
        {
            var reached = new HashSet<Button> { start };
            var next = new Queue<Button>([start]);
            while (next.TryDequeue(out Button? b))
            {
                foreach (Button to in edges[b])
                {
                    if (reached.Add(to)) next.Enqueue(to);
                }
            }
            Assert.True(reached.Count == buttons.Length,
                $"from {start.GameObject.Name} the arrows never reach {string.Join(", ", buttons.Except(reached).Select(b => b.GameObject.Name))}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Down_from_the_board_sizes_goes_on_to_the_modes(int width, int height)
    {
        using var fx = new TestHost(install: true);
        fx.Platform.RequestScreenSize(width, height);
        fx.Host.RunFrames(3);
        KeyboardFocus focus = KeyboardFocus.Instance!;
        Button[] buttons = [.. focus.Focusables()];
        var grid = CanvasMainMenu.instance!.GridCells.ToHashSet();
        Button[] chips = [.. buttons.Where(b => b.GameObject.Name.StartsWith("ButtonSize", StringComparison.Ordinal))];
        Assert.Equal(8, chips.Length);
        // A cell, or a button inside one (the daily game's).
        bool InGrid(Transform? t) => t is not null && (grid.Contains(t.GameObject) || InGrid(t.Parent));
        foreach (Button chip in chips)
        {
            Button? to = focus.Toward(chip, -Vector2.UnitY);
            Assert.True(to is not null && InGrid(to.Transform), $"Down from {chip.GameObject.Name} goes to {to?.GameObject.Name ?? "nothing"}");
        }
    }
}
