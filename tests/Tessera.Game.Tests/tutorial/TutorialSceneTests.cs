using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Tutorial;
using Tessera.Game;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>The tutorial as a player meets it: pages, drags with the pointer, the hand, the slide, the way out.</summary>
public sealed class TutorialSceneTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    private void Open()
    {
        TesseraGame.Install(Host, new GameLaunchOptions { SceneName = TutorialScene.SCENE_NAME });
        TestSession.RegisterStandIn(Host, static () => new GameObject("Game Probe"));
        Host.RunFrames(3);
        Assert.Equal(TutorialScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
    }

    private GameObject Step(int k) => ScreenProbe.Get(Host, "Step " + k);

    private TutorialStepController Page(int k) => Step(k).GetComponent<TutorialStepController>()!;

    private GameObject Piece(int page, int k) => Step(page).Transform.Find("TutorialBlock " + k)!.GameObject;

    private Vector2 WindowPixel(Vector3 world)
    {
        Vector2 screen = Host.MainCamera.WorldToScreenPoint(world);
        return new Vector2(screen.X, Host.ScreenHeight - screen.Y);
    }

    /// <summary>
    /// Picks the piece up by its middle and moves the pointer, over some frames, to where the piece's middle
    /// hangs over the middle of cells <paramref name="topLeft"/> onwards; the piece floats a touch-area height
    /// above the pointer.
    /// </summary>
    private void Drag(GameObject piece, (int Row, int Column) topLeft, TutorialBoard board, bool release = true)
    {
        var block = piece.GetComponent<TutorialBlock>()!;
        float ts = TutorialBoard.tileSize;
        Vector3 middle = board.GetPosition(topLeft.Row, topLeft.Column) + new Vector3(ts * (block.nCol - 1) / 2f, -ts * (block.nRow - 1) / 2f, 0f);
        float lift = piece.GetComponent<BoxBody>()!.Size.Y;
        DragPointer(WindowPixel(piece.Transform.Position), WindowPixel(middle - new Vector3(0f, lift, 0f)), release);
    }

    private void DragPointer(Vector2 from, Vector2 to, bool release = true)
    {
        fx.Platform.PointerDown(from.X, from.Y);
        Host.Tick();
        for (int i = 1; i <= 6; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 6f);
            fx.Platform.PointerMove(p.X, p.Y);
            Host.Tick();
        }
        if (!release) return;
        fx.Platform.PointerUp(to.X, to.Y);
        Host.Tick();
    }

    /// <summary>Fills page <paramref name="k"/>'s line the way its pieces are meant to go, and waits for the next page.</summary>
    private void Solve(int k)
    {
        TutorialBoard board = Page(k).board!;
        (int, int)[][] places = [[(2, 0)], [(0, 2), (3, 2)], [(2, 0), (2, 3)]];
        for (int p = 0; p < places[k - 1].Length; p++) Drag(Piece(k, p + 1), places[k - 1][p], board);
        Host.RunFor(TutorialStepController.NEXT_STEP_DELAY + TutorialController.SLIDE_TIME + 0.1f);
    }

    [Fact]
    public void The_first_page_is_in_view_and_the_others_wait_hidden_one_window_to_the_right()
    {
        Open();
        float width = Utilities.OrthographicBounds().Size.X;
        Assert.True(Step(1).ActiveSelf);
        Assert.Equal(Vector3.Zero, Step(1).Transform.Position);
        for (int k = 2; k <= TutorialScene.Pages.Length; k++)
        {
            Assert.False(Step(k).ActiveSelf);
            Assert.Equal(width, Step(k).Transform.Position.X, 3);
        }
        Assert.False(GameData.GetSharedGamedata().isHex);
    }

    [Fact]
    public void The_hand_glides_from_the_piece_to_its_place_again_and_again()
    {
        Open();
        GameObject hand = Page(1).handPoint!;
        Vector3 piece = Piece(1, 1).Transform.Position;
        Vector3 place = hand.Transform.Parent!.Position;
        var seen = new List<float>();
        for (int i = 0; i < 3 * 60 * 18 / 10; i++)
        {
            Host.Tick();
            seen.Add(Vector3.Distance(hand.Transform.Position, place));
        }
        float whole = Vector3.Distance(piece, place);
        // It reaches the place, starts again on the piece, and reaches the place again.
        int arrivals = seen.Zip(seen.Skip(1)).Count(p => p.First < 0.05f * whole && p.Second > 0.9f * whole);
        Assert.True(arrivals >= 2, "the hand came back to the piece " + arrivals + " times");
    }

    [Fact]
    public void A_drop_that_does_not_fit_sends_the_piece_back_and_the_hand_keeps_showing_the_way()
    {
        Open();
        GameObject piece = Piece(1, 1);
        Vector3 home = piece.Transform.Position;
        // One row above the target line: the cells are empty, but it is not the line.
        Drag(piece, (1, 0), Page(1).board!, release: false);
        Assert.NotEqual(home, piece.Transform.Position);
        Assert.False(Page(1).isValid);
        fx.Platform.PointerUp(100, 100);
        Host.Tick();
        Assert.Equal(home, piece.Transform.Position);
        Assert.True(Page(1).handPoint!.ActiveSelf);
        Assert.True(Tweens.IsTweening(Page(1).handPoint!));
        Assert.Equal("Drag the piece to fill the row", Page(1).textMessage!.Value);
    }

    [Fact]
    public void Losing_the_window_mid_drag_sends_the_piece_back_instead_of_leaving_it_in_the_air()
    {
        Open();
        GameObject piece = Piece(1, 1);
        Vector3 home = piece.Transform.Position;
        Drag(piece, (2, 0), Page(1).board!, release: false);
        Assert.True(Page(1).isValid);
        fx.Platform.LoseFocus();
        Host.Tick();
        Assert.Equal(home, piece.Transform.Position);
        Assert.All(Page(1).board!.matrixFill.Cast<GameObject?>(), t => Assert.Null(t));
        // Nothing is held any more: the pointer's release places nothing.
        fx.Platform.GainFocus();
        fx.Platform.PointerUp(270, 480);
        Host.RunFrames(2);
        Assert.Equal(home, piece.Transform.Position);
        Assert.True(piece.ActiveSelf);
    }

    [Fact]
    public void A_page_still_sliding_in_takes_no_drag()
    {
        Open();
        Solve(1);
        Drag(Piece(2, 1), (0, 2), Page(2).board!);
        Drag(Piece(2, 2), (3, 2), Page(2).board!);
        Host.RunFor(TutorialStepController.NEXT_STEP_DELAY + 0.3f);
        GameObject piece = Piece(3, 2);
        Vector3 before = piece.Transform.Position;
        Vector2 at = WindowPixel(before);
        DragPointer(at, at + new Vector2(0, -200));
        Assert.Null(Page(3).dragCandidate);
        Assert.True(Tweens.IsTweening(Step(3)));
        Host.RunFor(TutorialController.SLIDE_TIME);
        Assert.Equal(Piece(3, 2).Transform.LocalPosition, new Vector3(TutorialScene.Pages[2].Pieces[1].X, TutorialScene.Pages[2].Pieces[1].Y, 0f));
    }

    [Fact]
    public void A_piece_that_fits_but_leaves_the_line_open_is_placed_and_hides_the_hand_without_a_message()
    {
        Open();
        Solve(1);
        GameObject first = Piece(2, 1);
        Drag(first, (0, 2), Page(2).board!);
        Assert.False(first.ActiveSelf);
        Assert.NotNull(Page(2).board!.matrixFill[0, 2]);
        Assert.False(Page(2).handPoint!.ActiveSelf);
        Assert.Equal("A full column clears too", Page(2).textMessage!.Value);
        Host.RunFor(2f);
        Assert.Equal(1, GameObject.Find(TutorialController.OBJECT_NAME)!.GetComponent<TutorialController>()!.iStep);
    }

    [Fact]
    public void Pieces_that_can_no_longer_fill_the_line_start_the_page_over()
    {
        Open();
        Solve(1);
        Solve(2);
        TutorialBoard board = Page(3).board!;
        Vector3 home = Piece(3, 1).Transform.Position;
        // The three-wide piece in the middle of the row leaves two gaps of one: the two-wide piece fits neither.
        Drag(Piece(3, 1), (2, 1), board);
        Assert.True(Piece(3, 1).ActiveSelf);
        Assert.Equal(home, Piece(3, 1).Transform.Position);
        Assert.All(board.matrixFill.Cast<GameObject?>(), t => Assert.Null(t));
        Assert.True(Page(3).handPoint!.ActiveSelf);
        Assert.Same(Piece(3, 1).Transform, Piece(3, 1).GetComponent<TutorialBlock>()!.matrix[0, 0]!.Transform.Parent);
    }

    [Fact]
    public void A_full_line_says_good_job_clears_the_board_and_the_next_page_slides_in_from_the_right()
    {
        Open();
        float width = Utilities.OrthographicBounds().Size.X;
        Drag(Piece(1, 1), (2, 0), Page(1).board!);
        Assert.Equal(TutorialStepController.GOOD_JOB, Page(1).textMessage!.Value);
        Assert.Contains(fx.Platform.SilentAudio.Played, p => p.Clip.EndsWith("drop", StringComparison.Ordinal));
        Host.RunFor(0.6f);
        Assert.All(Enumerable.Range(0, 5), c => Assert.Equal(Vector3.Zero, Page(1).board!.matrixFill[2, c]!.Transform.LocalScale));
        Assert.False(Step(2).ActiveSelf);

        Host.RunFor(0.15f + 0.5f);
        Assert.True(Step(2).ActiveSelf);
        Assert.InRange(Step(1).Transform.Position.X, -width + 0.01f, -0.01f);
        Assert.InRange(Step(2).Transform.Position.X, 0.01f, width - 0.01f);

        Host.RunFor(0.6f);
        Assert.False(Step(1).ActiveSelf);
        Assert.Equal(-width, Step(1).Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, Step(2).Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_mid_drag_or_the_home_button_leaves_the_tutorial_for_the_menu(bool button)
    {
        Open();
        Drag(Piece(1, 1), (1, 0), Page(1).board!, release: button);
        if (button) ScreenProbe.Tap(fx, ScreenProbe.Get(Host, "CanvasTutorial/Column/ButtonHome"));
        else ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.Equal(0, ScreenStack.Count);
    }

    [Fact]
    public void The_tutorial_plays_to_its_end_with_the_keys_alone()
    {
        Open();
        // The first page: 1 picks its piece; the arrows move it a cell at a time, kept on the board.
        ScreenProbe.Key(fx, Key.Digit1);
        TutorialStepController page = Page(1);
        Assert.NotNull(page.keyPiece);
        (int row, int column) = (page.keyRow, page.keyColumn);
        Assert.True(page.isValid);
        ScreenProbe.Key(fx, Key.Up);
        Assert.Equal((row - 1, column), (page.keyRow, page.keyColumn));
        Assert.False(page.isValid);
        // Where it does not fit, Enter leaves it up with the return sound.
        ScreenProbe.Key(fx, Key.Enter);
        Assert.NotNull(page.keyPiece);
        Assert.Contains(fx.Platform.SilentAudio.Played, p => p.Clip.EndsWith("returned", StringComparison.Ordinal));
        ScreenProbe.Key(fx, Key.Down);
        // Esc puts it back rather than leaving the tutorial.
        ScreenProbe.Key(fx, Key.Escape);
        Assert.Null(page.keyPiece);
        Assert.Equal(TutorialScene.SCENE_NAME, Host.Scenes.ActiveSceneName);

        // Then every page with Tab and Enter only, to the game.
        bool probe = false;
        for (int i = 0; i < 400 && !probe; i++)
        {
            ScreenProbe.Key(fx, Key.Tab);
            ScreenProbe.Key(fx, Key.Enter);
            Host.RunFor(0.2f);
            probe = Host.Roots.Any(r => r.IsAlive && r.Name == "Game Probe");
            Assert.True(probe || Host.Scenes.ActiveSceneName == TutorialScene.SCENE_NAME);
        }
        Assert.True(probe, "the game did not start after the last page");
    }

    [Fact]
    public void A_piece_held_with_the_keys_hangs_smaller_over_its_cells_which_show_it_where_it_fits_as_in_a_game()
    {
        Open();
        TutorialStepController page = Page(1);
        TutorialBoard board = page.board!;
        GameObject piece = Piece(1, 1);
        var block = piece.GetComponent<TutorialBlock>()!;
        Vector3 home = piece.Transform.Position;
        GameObject[] tiles = [.. block.matrix.Cast<GameObject?>().OfType<GameObject>()];
        float tileScale = tiles[0].Transform.LossyScale.X;
        float ts = TutorialBoard.tileSize;

        // The cells [row, column] the piece's tiles are over (its top-left at the key cell), and the rest.
        List<(GameObject Tile, GameObject Cell)> Under()
        {
            var under = new List<(GameObject, GameObject)>();
            for (int i = 0; i < block.matrix.GetLength(0); i++)
                for (int j = 0; j < block.matrix.GetLength(1); j++)
                    if (block.matrix[i, j] is { } tile) under.Add((tile, board.backgroundCells[page.keyRow + i, page.keyColumn + j]!));
            return under;
        }
        float Alpha(GameObject cell) => cell.GetComponent<SpriteRenderer>()!.Color.A;
        int Tinted() => board.backgroundCells.Cast<GameObject?>().Count(c => c is not null && Alpha(c) < 1f);

        ScreenProbe.Key(fx, Key.Digit1);
        Assert.Same(block, page.keyPiece);
        Assert.True(page.isValid);
        foreach (var (tile, cell) in Under())
        {
            Assert.Equal(tileScale * TutorialStepController.KEY_HELD_SCALE, tile.Transform.LossyScale.X, 4);
            // Smaller about the piece's middle: every tile still over its own cell.
            Vector3 d = tile.Transform.Position - cell.Transform.Position;
            Assert.True(MathF.Abs(d.X) < ts / 2f && MathF.Abs(d.Y) < ts / 2f, tile.Name + " is off its cell");
            Assert.Equal(0.3f, Alpha(cell), 3);
            Assert.Same(tile.GetComponent<SpriteRenderer>()!.Sprite, cell.GetComponent<SpriteRenderer>()!.Sprite);
        }
        Assert.Equal(tiles.Length, Tinted());

        // Where it does not fit, no cell shows it; it stays smaller.
        ScreenProbe.Key(fx, Key.Up);
        Assert.False(page.isValid);
        Assert.Equal(0, Tinted());
        Assert.Equal(TutorialStepController.KEY_HELD_SCALE, piece.Transform.LocalScale.X, 4);
        ScreenProbe.Key(fx, Key.Down);
        Assert.Equal(tiles.Length, Tinted());

        // Put back: its own size, home, and the cells their own look.
        ScreenProbe.Key(fx, Key.Escape);
        Assert.Equal(1f, piece.Transform.LocalScale.X, 4);
        Assert.Equal(home, piece.Transform.Position);
        Assert.Equal(0, Tinted());

        // Dropped: the tiles lie on the board at their full size, each on the middle of its cell.
        ScreenProbe.Key(fx, Key.Digit1);
        var cells = Under();
        ScreenProbe.Key(fx, Key.Enter);
        Assert.Null(page.keyPiece);
        foreach (var (tile, cell) in cells)
        {
            Assert.Equal(tileScale, tile.Transform.LossyScale.X, 4);
            Assert.True(Vector3.Distance(tile.Transform.Position, cell.Transform.Position) < 1e-4f, tile.Name + " is not on its cell");
        }
        Assert.Equal(0, Tinted());
    }
}
