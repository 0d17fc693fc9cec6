using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Pieces;

namespace Tessera.Game.Tests.BoardTests;


/// <summary>
/// Tiles, pieces and flying stars are handed out again after they go (a cleared tile, a placed piece, a
/// landed star). One that comes back must be in every way a new one: same looks, same drawing, same record,
/// nothing left running.
/// </summary>
public sealed class PooledObjectsTests
{
    public static TheoryData<string> Templates => new()
    {
        Board.TILE_TEMPLATE, BlockList.BLOCK_TEMPLATE, BoardTemplates.EFF_STAR_TEMPLATE, Tile.TILE_DOTS_TEMPLATE, BombTemplates.BOMB_TEMPLATE,
        Board.LINE_FLAG_VER_TEMPLATE,
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void An_object_handed_out_again_is_in_the_state_of_a_new_one(string path)
    {
        using var kit = new BoardKit();
        Template template = kit.Host.Templates.Get(path)!;
        // An empty pool, so the object given back is the next one handed out.
        while (template.PooledCount > 0) template.Take();

        GameObject used = template.Take(new Vector3(1f, -2f, 0f), 0f);
        kit.Host.RunFor(0.3f);
        WearOut(kit, used);
        kit.Host.RunFor(0.25f);
        GameObject.Recycle(used);
        Assert.False(used.IsAlive);
        kit.Host.Tick();

        GameObject again = template.Take(new Vector3(1f, -2f, 0f), 0f);
        GameObject fresh = template.Instantiate(new Vector3(1f, -2f, 0f), 0f);
        Assert.Same(used, again);
        Assert.Equal(Describe(kit.Host, fresh), Describe(kit.Host, again));
        // And they go on alike: a new star launches on its first frame, a star taken again too.
        kit.Host.RunFor(0.5f);
        Assert.Equal(Describe(kit.Host, fresh), Describe(kit.Host, again));
    }

    [Fact]
    public void A_placed_piece_and_its_cleared_tiles_are_not_handed_out_again_in_the_same_frame()
    {
        using var kit = new BoardKit();
        Template pieces = kit.Host.Templates.Get(BlockList.BLOCK_TEMPLATE)!;
        while (pieces.PooledCount > 0) pieces.Take();
        Block piece = kit.Piece("X");
        GameObject.Recycle(piece.GameObject);
        Assert.NotSame(piece.GameObject, pieces.Take());
        kit.Host.Tick();
        Assert.Same(piece.GameObject, pieces.Take());
    }

    /// <summary>Uses an object as a game does: colours, a star, dots, a bomb, turns, tweens and a delayed call.</summary>
    private static void WearOut(BoardKit kit, GameObject o)
    {
        o.Name = "Worn";
        o.Tag = "TileWorn";
        o.Alpha = 0.4f;
        o.Transform.LocalScale = new Vector3(0.3f);
        o.Transform.LocalRotation = 90f;
        Tweens.Scale(o, Vector3.Zero, 5f);
        if (o.GetComponent<Tile>() is { } tile)
        {
            tile.shapeIndex = 3;
            ThemeModeController.StyleTile(o, 3);
            tile.SetStar();
            tile.AddDots(2);
            tile.SetHaveBomb(5, false);
            tile.SetDrawing(Board.LAYER_BOARD_FILL, 7);
            tile.SetRemoved(2f);
        }
        if (o.GetComponent<BuiltState>() is not null)
        {
            // A dots display or a bomb: every part shown (a bomb's warning throbs), recoloured, the number written.
            foreach (Transform part in o.Transform.Children)
            {
                part.GameObject.SetActive(true);
                part.GameObject.Order = 5;
                if (part.GameObject.GetComponent<SpriteRenderer>() is { } dot) dot.Color = Color.Black;
                if (part.GameObject.GetComponentInChildren<Text>() is { } number) number.Value = "7";
            }
        }
        if (o.GetComponent<Block>() is { } piece)
        {
            piece.RandomBlock(false, BoardKit.Shape("XX", ".X"), 1);
            piece.RotateBy90();
            piece.posInBlockList = new Vector3(3f, 4f, 0f);
            piece.traySlot = 2;
            kit.Host.Tick();
        }
    }

    /// <summary>Everything a player could see or the game could read of an object and all below it.</summary>
    private static string Describe(GameHost host, GameObject o)
    {
        var text = new StringBuilder();
        Describe(host, o, 0, text);
        return text.ToString();
    }

    private static void Describe(GameHost host, GameObject o, int depth, StringBuilder text)
    {
        var c = CultureInfo.InvariantCulture;
        Transform t = o.Transform;
        text.Append(' ', depth * 2).Append(c, $"{o.Name} tag {o.Tag} layer {o.Layer} order {o.Order} alpha {o.Alpha:0.###} ")
            .Append(c, $"active {o.ActiveSelf} alive {o.IsAlive} at {Show(t.Position)} turned {t.Rotation:0.###} scale {Show(t.LocalScale)} ")
            .Append(c, $"tweening {host.Tweener.IsTweening(o)}\n");
        foreach (Component component in o.Components)
        {
            text.Append(' ', depth * 2 + 1).Append(component.GetType().Name);
            switch (component)
            {
                case SpriteRenderer r: text.Append(c, $" {r.Sprite?.ResourcePath} {r.Color} {r.Enabled} {r.Size}"); break;
                case Image i: text.Append(c, $" {i.Sprite?.ResourcePath} {i.Color} {i.Enabled}"); break;
                case BoxBody b: text.Append(c, $" {b.Size} {b.Offset} {b.Enabled}"); break;
                case Text label: text.Append(c, $" '{label.Value}' {label.Color} {label.Enabled}"); break;
                case Tile tile:
                    text.Append(c, $" invoking {tile.IsInvoking()}");
                    Fields(tile, text);
                    break;
                case Block piece:
                    Fields(piece, text);
                    break;
            }
            text.Append('\n');
        }
        for (int k = 0; k < t.ChildCount; k++) Describe(host, t.GetChild(k).GameObject, depth + 1, text);
    }

    /// <summary>Every public field of the record, so that a field added later is checked too.</summary>
    private static void Fields(object record, StringBuilder text)
    {
        foreach (FieldInfo f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            object? value = f.GetValue(record);
            string shown = value switch
            {
                null => "none",
                Array a => a.Rank == 2 ? $"{a.GetLength(0)}x{a.GetLength(1)}" : a.Length.ToString(CultureInfo.InvariantCulture),
                GameObject or Component or Template or Delegate => "set",
                Vector3 v => Show(v),
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
            text.Append(' ').Append(f.Name).Append('=').Append(shown);
        }
    }

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
