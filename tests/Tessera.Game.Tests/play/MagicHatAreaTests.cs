using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


[Collection(Serial.Name)]
public sealed class MagicHatAreaTests
{
    private const float Tolerance = 1e-3f;

    private static PlayKit Game(int stars) => new(beforeStart: host =>
    {
        host.Prefs.SetInt(GameController.KEY_STAR, stars);
        Resume(GameMode.Classic, SavedBoard(10), 0, Saved("XXX", "X..", "X.."), Saved("X"))(host);
    });

    [Fact]
    public void A_piece_over_the_hat_shrinks_to_a_half_in_a_fifth_of_a_second_and_grows_back_in_a_second()
    {
        using PlayKit kit = Game(0);
        Block corner = kit.Tray.listBlocks[0];
        kit.Press(corner);

        kit.Move(kit.PointerOverHat(corner));
        Assert.True(kit.Controller.insideMagicHat);
        kit.Host.RunFor(0.1f);
        Assert.InRange(corner.Transform.LocalScale.X, 0.5f + Tolerance, 0.9f - Tolerance);
        kit.Host.RunFor(0.12f);
        Assert.Equal(0.5f, corner.Transform.LocalScale.X, Tolerance);

        kit.Move(kit.PointerFor(corner, 4, 4));
        Assert.False(kit.Controller.insideMagicHat);
        kit.Host.RunFor(0.5f);
        Assert.InRange(corner.Transform.LocalScale.X, 0.5f + Tolerance, 0.9f - Tolerance);
        kit.Host.RunFor(0.55f);
        Assert.Equal(0.9f, corner.Transform.LocalScale.X, Tolerance);
    }

    [Fact]
    public void With_ten_stars_the_hat_sends_the_piece_back_in_a_fifth_of_a_second()
    {
        using PlayKit kit = Game(10);
        Block corner = kit.Tray.listBlocks[0];
        Vector3 scale = corner.Transform.LocalScale;
        kit.Press(corner);
        Vector2 hat = kit.PointerOverHat(corner);
        kit.Move(hat);
        kit.Up(hat);

        // At once back to its tray size (the shrink over the hat stops), then it slides home.
        Assert.Equal(scale, corner.Transform.LocalScale);
        Assert.NotEqual(corner.posInBlockList, corner.Transform.Position);
        kit.Host.RunFor(0.25f);
        Assert.Equal(corner.posInBlockList, corner.Transform.Position);
        Assert.Equal(scale, corner.Transform.LocalScale);
        Assert.Same(corner, kit.Tray.listBlocks[0]);
        Assert.Equal(10, kit.Stars);
        Assert.False(kit.Controller.draggingMode);
        Assert.DoesNotContain("returned", kit.PlayedClips);
    }

    [Fact]
    public void With_eleven_stars_the_hat_swaps_the_piece_for_a_single_cell_for_one_star()
    {
        using PlayKit kit = Game(11);
        Block corner = kit.Tray.listBlocks[0];
        kit.Press(corner);
        Vector2 hat = kit.PointerOverHat(corner);
        kit.Move(hat);
        kit.Up(hat);

        Assert.Equal(10, kit.Stars);
        Assert.Equal("10", kit.Controller.TxtStar!.Value);
        Block single = kit.Tray.listBlocks[0];
        Assert.NotSame(corner, single);
        Assert.Equal(["X"], Rows(single.renderMatrix));
        Assert.Contains("newMagicHat", kit.PlayedClips);
        Assert.Equal(["X", "X"], ProgressData.GetGameProgressQuadrix()!.blockList!.Select(d => string.Join("/", Rows(d.matrix!))));
    }

    [Fact]
    public void The_hat_button_sends_the_biggest_piece_into_the_hat_only_with_more_than_ten_stars()
    {
        using PlayKit kit = Game(10);
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(1.1f);
        Assert.Equal(["XXX/X../X..", "X"], kit.Tray.listBlocks.Select(b => string.Join("/", Rows(b.renderMatrix))));

        kit.Host.Prefs.SetInt(GameController.KEY_STAR, 12);
        kit.Controller.SetStar(0);
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(1.1f);
        Assert.Equal(["X", "X"], kit.Tray.listBlocks.Select(b => string.Join("/", Rows(b.renderMatrix))));
        Assert.Equal(11, kit.Stars);
    }

    public static TheoryData<string[]> Pieces() => new()
    {
        { ["X"] },
        { ["XXXXX"] },
        { ["X", "X", "X", "X", "X"] },
        { ["XXX", "XXX", "XXX"] },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void With_the_pointer_on_the_hat_any_piece_hanging_over_it_goes_into_the_hat(string[] shape)
    {
        using PlayKit kit = new(beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, 20);
            Resume(GameMode.Classic, SavedBoard(10), 0, Saved(shape), Saved("XX"))(host);
        });
        Block piece = kit.Tray.listBlocks[0];
        Vector2 hat = kit.WindowPoint(kit.Controller.magicHat!.Transform.Position);
        Assert.InRange(hat.Y, 0, kit.Host.ScreenHeight);

        kit.DragTo(piece, hat);

        Assert.False(piece.GameObject.IsAlive);
        Assert.Equal(["X"], Rows(kit.Tray.listBlocks[0].renderMatrix));
        Assert.Equal(19, kit.Stars);
    }

    [Fact]
    public void A_piece_dropped_on_the_last_cell_of_the_board_lands_there_not_in_the_hat()
    {
        using PlayKit kit = Game(20);
        Block single = kit.Tray.listBlocks[1];
        kit.Drag(single, 9, 9);
        Assert.Equal('X', kit.BoardRows()[9][9]);
        Assert.Equal(20, kit.Stars);
    }

    [Fact]
    public void DoubleCross_plays_without_the_hat()
    {
        using var kit = new PlayKit(GameMode.DoubleCross);
        Assert.Null(kit.Controller.magicHat);
        Assert.Equal(7, Board.matrixWidth);
        Block piece = kit.Tray.listBlocks[0];
        kit.Press(piece);
        kit.Move(kit.WindowPoint(new Vector3(2.4f, -4.6f, 0)));
        Assert.False(kit.Controller.insideMagicHat);
    }
}
