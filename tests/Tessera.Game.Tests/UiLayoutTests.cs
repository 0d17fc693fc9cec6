using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Motion;

namespace Tessera.Game.Tests;

/// <summary>Columns, rows and grids of screen elements: where each element's rectangle lands.</summary>
public sealed class UiLayoutTests : IDisposable
{
    private readonly TestHost fx = new();
    private readonly Transform parent;

    public UiLayoutTests() => parent = UiKit.Canvas("Layout").Transform;

    public void Dispose() => fx.Dispose();

    /// <summary>Elements of the given sizes (width x height), pivots centred unless a pivot is given.</summary>
    private GameObject[] Items(params (float W, float H)[] sizes) =>
        sizes.Select((s, i) => UiKit.Rect(parent, "Item " + i, new Vector2(s.W, s.H))).ToArray();

    /// <summary>The centres of the elements' rectangles, whatever their pivots.</summary>
    private static Vector2[] Centres(GameObject[] items) => items.Select(o =>
    {
        UiRect r = o.GetComponent<UiRect>()!;
        var p = new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y);
        return p + (new Vector2(0.5f) - r.Pivot) * r.Size;
    }).ToArray();

    [Fact]
    public void A_column_stacks_top_down_with_the_gap_between_edges_and_centres_the_block()
    {
        GameObject[] items = Items((320, 84), (100, 40), (320, 84));
        UiLayout.Column(items, 20, new Vector2(10, -284));
        // 84 + 20 + 40 + 20 + 84 = 248 tall, centred on -284: edges at -160 and -408.
        Assert.Equal([new Vector2(10, -202), new Vector2(10, -284), new Vector2(10, -366)], Centres(items));
    }

    [Fact]
    public void A_row_runs_left_to_right_and_keeps_each_pivot()
    {
        GameObject[] items = Items((170, 76), (170, 76));
        items[1].GetComponent<UiRect>()!.Pivot = new Vector2(0, 0);
        UiLayout.Row(items, 20, new Vector2(0, 70));
        Assert.Equal([new Vector2(-95, 70), new Vector2(95, 70)], Centres(items));
        // The left-bottom pivot sits at the rectangle's lower left corner.
        Assert.Equal(new Vector3(10, 32, 0), items[1].Transform.LocalPosition);
    }

    [Theory]
    // Items, columns: the centres of the first and the last cell.
    [InlineData(6, 3, -110f, 50f, 110f, -50f)]
    [InlineData(5, 3, -110f, 50f, 0f, -50f)]
    [InlineData(2, 3, -55f, 0f, 55f, 0f)]
    [InlineData(3, 1, 0f, 100f, 0f, -100f)]
    public void A_grid_fills_rows_left_to_right_in_cells_of_the_largest_item(int count, int columns, float firstX, float firstY, float lastX, float lastY)
    {
        GameObject[] items = Items(Enumerable.Range(0, count).Select(i => i == 0 ? (100f, 90f) : (60f, 40f)).ToArray());
        UiLayout.Grid(items, columns, new Vector2(10, 10), Vector2.Zero);
        Vector2[] centres = Centres(items);
        Assert.Equal(new Vector2(firstX, firstY), centres[0]);
        Assert.Equal(new Vector2(lastX, lastY), centres[^1]);
    }

    [Fact]
    public void A_block_hung_from_its_top_has_its_first_row_right_under_the_point()
    {
        GameObject[] items = Items((236, 112), (236, 112), (220, 80));
        UiLayout.Grid(items, 2, new Vector2(16, 14), new Vector2(0, -340), UiKit.Top);
        // Cells of 236 by 112; the short button is centred in its cell.
        Assert.Equal([new Vector2(-126, -396), new Vector2(126, -396), new Vector2(-126, -522)], Centres(items));
        UiLayout.Column(items, 10, new Vector2(0, 0), UiKit.Top);
        Assert.Equal(-56f, Centres(items)[0].Y);
    }
}
