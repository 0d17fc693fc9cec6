using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Menus;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Rules;
using Tessera.Game.Services;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>A game played with the keys: picking, moving, dropping, turning, the hat, and putting a piece back.</summary>
[Collection(Serial.Name)]
public sealed class KeyboardPlayTests
{
    private static void Tap(PlayKit kit, Key key)
    {
        kit.Platform.TapKey(key);
        kit.Host.Tick();
    }

    /// <summary>The board cell under the piece's top-left cell, as the board sees it.</summary>
    private static (int, int) Cell(PlayKit kit, Block piece)
    {
        Vector2 at = kit.Board.GetTopLeftIndexOfBlock(piece);
        return ((int)at.X, (int)at.Y);
    }

    public static TheoryData<string[], string[], int, int> Picks() => new()
    {
        // board, piece, where its top-left cell lands: the fitting place whose middle is nearest the board's
        { [], ["XX"], 4, 4 },
        { [], ["XXX", "X.."], 3, 4 },
        { ["", "", "", "", "....XX....", "....XX...."], ["XX"], 4, 3 },
        { ["XXXXXXXXX.", "XXXXXXXXX."], ["X"], 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_number_key_lifts_that_slots_piece_over_the_board_where_it_fits_nearest_the_middle(string[] board, string[] shape, int x, int y)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, board), 0, Saved("X"), Saved(shape)));
        Block piece = kit.Tray.PieceInSlot(1)!;
        Tap(kit, Key.Digit2);

        Assert.Same(piece, kit.Controller.keyboardPiece);
        Assert.Equal((x, y), Cell(kit, piece));
        Assert.Equal((x, y), (kit.Controller.keyboardX, kit.Controller.keyboardY));
        // The same preview as a drag: the cells it would fill are tinted.
        Assert.Equal(shape.Sum(r => r.Count(c => c == 'X')), kit.Board.highlightedTiles.Count);
        Assert.True(GameController.IsKeyboardPieceUp);
    }

    [Fact]
    public void Arrows_move_the_piece_a_cell_at_a_time_and_keep_it_on_the_board_and_Enter_drops_it()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 0, Saved("XX"), Saved("X")));
        Block piece = kit.Tray.PieceInSlot(0)!;
        Tap(kit, Key.Digit1);
        Assert.Equal((4, 4), Cell(kit, piece));
        Tap(kit, Key.Left);
        Tap(kit, Key.W);
        Assert.Equal((3, 3), Cell(kit, piece));
        for (int i = 0; i < 12; i++) Tap(kit, Key.Right);
        for (int i = 0; i < 12; i++) Tap(kit, Key.S);
        Assert.Equal((8, 9), Cell(kit, piece));

        Tap(kit, Key.Enter);
        Assert.Null(kit.Controller.keyboardPiece);
        Assert.Equal("........XX", kit.BoardRows()[9]);
        Assert.Contains("drop", kit.PlayedClips);
        Assert.Equal(2, kit.Controller.pointsScored);
    }

    [Fact]
    public void Where_the_piece_does_not_fit_Enter_says_no_and_it_stays_up_and_Esc_puts_it_back_without_opening_anything()
    {
        // The middle is taken and the single cell of slot 2 moves onto it.
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, "", "", "", "", "....X....."), 0, Saved("XX"), Saved("X")));
        Block single = kit.Tray.PieceInSlot(1)!;
        Vector3 home = single.posInBlockList;
        Tap(kit, Key.Digit2);
        Assert.Equal((5, 4), Cell(kit, single));
        Tap(kit, Key.Left);
        Assert.Empty(kit.Board.highlightedTiles);
        Tap(kit, Key.Space);
        Assert.Contains("returned", kit.PlayedClips);
        Assert.Same(single, kit.Controller.keyboardPiece);
        Assert.Equal(1, kit.BoardRows().Sum(r => r.Count(c => c == 'X')));

        Tap(kit, Key.Escape);
        Assert.Null(kit.Controller.keyboardPiece);
        Assert.Equal(home, single.Transform.Position);
        Assert.Null(CanvasExitGame.shareInstance);
        // With nothing in hand, Esc pauses.
        Tap(kit, Key.Escape);
        kit.Host.Tick();
        Assert.NotNull(kit.PauseScreen());
        Assert.Null(CanvasExitGame.shareInstance);
    }

    [Theory]
    [InlineData(Key.Digit1)]
    [InlineData(Key.Tab)]
    public void With_the_quit_question_up_the_piece_keys_lift_nothing_behind_it(Key pick)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 0, Saved("XX"), Saved("X")));
        Block piece = kit.Tray.PieceInSlot(0)!;
        GlobalServices.shareInstance!.canvasExitGame!.Instantiate();
        kit.Host.Tick();
        Assert.NotNull(CanvasExitGame.shareInstance);

        Tap(kit, pick);
        Tap(kit, Key.Down);
        Assert.Null(kit.Controller.keyboardPiece);
        Assert.Equal(piece.posInBlockList, piece.Transform.Position);
        Assert.Empty(kit.Board.highlightedTiles);
    }

    [Fact]
    public void Tab_goes_through_the_filled_slots_and_the_last_piece_goes_home()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 0, Saved("X"), Saved("XX"), Saved("XXX")));
        Block first = kit.Tray.PieceInSlot(0)!, second = kit.Tray.PieceInSlot(1)!, third = kit.Tray.PieceInSlot(2)!;
        Tap(kit, Key.Tab);
        Assert.Same(first, kit.Controller.keyboardPiece);
        Tap(kit, Key.Tab);
        Assert.Same(second, kit.Controller.keyboardPiece);
        Assert.Equal(first.posInBlockList, first.Transform.Position);
        Tap(kit, Key.Digit3);
        Assert.Same(third, kit.Controller.keyboardPiece);
        Tap(kit, Key.Tab);
        Assert.Same(first, kit.Controller.keyboardPiece);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(5, false)]
    public void H_sends_the_piece_to_the_hat_as_a_drop_on_the_hat_would(int stars, bool taken)
    {
        using var kit = new PlayKit(beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, stars);
            Resume(GameMode.Classic, SavedBoard(10), 0, Saved("XXX"), Saved("X"))(host);
        });
        Block bar = kit.Tray.PieceInSlot(0)!;
        Tap(kit, Key.Digit1);
        Tap(kit, Key.H);
        Assert.Null(kit.Controller.keyboardPiece);
        kit.Host.RunFor(1.5f);
        Assert.Equal(taken, !bar.GameObject.IsAlive);
        Assert.Equal(taken ? stars - 1 : stars, kit.Stars);
        Assert.Empty(kit.Board.highlightedTiles);
    }

    [Fact]
    public void R_turns_the_piece_only_where_its_rotate_button_shows()
    {
        using var kit = new PlayKit(GameMode.CanRotate, beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, 20);
            Resume(GameMode.CanRotate, SavedBoard(10), 0, Saved("XXX"), Saved("X"))(host);
        });
        Block bar = kit.Tray.PieceInSlot(0)!;
        Tap(kit, Key.Digit1);
        Tap(kit, Key.R);
        Assert.Equal(["XXX"], Rows(bar.renderMatrix));

        // Bought: R does what the button does, and the piece stays over the board, still inside it.
        Tap(kit, Key.Escape);
        kit.Controller.UseBtnHelp();
        Assert.Equal(10, kit.Stars);
        Tap(kit, Key.Digit1);
        for (int i = 0; i < 12; i++) Tap(kit, Key.Down);
        Tap(kit, Key.R);
        Assert.Equal(["X", "X", "X"], Rows(bar.renderMatrix));
        Assert.Same(bar, kit.Controller.keyboardPiece);
        Assert.Equal((kit.Controller.keyboardX, 7), (kit.Controller.keyboardX, kit.Controller.keyboardY));
        Assert.Equal(10, kit.Stars);
    }

    [Fact]
    public void A_right_click_during_a_drag_sends_the_piece_home_and_the_release_places_nothing()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10), 0, Saved("XX"), Saved("X")));
        Block piece = kit.Tray.listBlocks[0];
        kit.Press(piece);
        Vector2 over = kit.PointerFor(piece, 2, 2);
        kit.Move(over);
        Assert.NotEmpty(kit.Board.highlightedTiles);
        kit.Platform.Enqueue(InputEvent.SecondaryPressed(over.X, over.Y));
        kit.Host.Tick();
        Assert.Equal(piece.posInBlockList, piece.Transform.Position);
        Assert.Empty(kit.Board.highlightedTiles);
        kit.Up(over);
        Assert.All(kit.BoardRows(), r => Assert.DoesNotContain('X', r));
    }
}
