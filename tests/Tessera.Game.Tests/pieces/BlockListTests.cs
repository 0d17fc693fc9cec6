using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using static Tessera.Game.Tests.BoardKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Pieces;


public sealed class BlockListTests
{
    private static float SlotX(BlockList tray, int i)
    {
        float f = Utilities.OrthographicBounds().Size.X / 1.5f;
        return tray.Transform.Position.X + f / 3f * (i + 1) - f / 2f;
    }

    private static int Stars(Block piece) => piece.matrix.Cast<GameObject?>().Count(t => t?.GetComponent<Tile>()?.IsStar == true);

    [Fact]
    public void A_new_game_fills_three_slots_and_the_pieces_slide_in_from_the_right()
    {
        using var kit = new BoardKit(emptyTray: false);
        BlockList tray = kit.Tray;
        Assert.Equal(3, tray.listBlocks.Count);
        float right = Utilities.OrthographicBounds().Size.X / 2f;
        Assert.All(tray.listBlocks, p => Assert.True(p.Transform.Position.X > right, "a new piece starts beyond the right edge"));
        kit.Host.RunFor(0.55f);
        for (int i = 0; i < 3; i++)
        {
            Block piece = tray.listBlocks[i];
            Assert.Equal(SlotX(tray, i), piece.Transform.Position.X, 4);
            Assert.True(Vector3.Distance(piece.posInBlockList, piece.Transform.Position) < 1e-4f);
            Assert.Equal(tray.scale / 1.2f, piece.Transform.LocalScale.X, 5);
        }
        Assert.Equal(tray.blockListHeight / (6.5f * Board.tileHeight), tray.scale, 5);
    }

    [Fact]
    public void Classic_refills_only_when_the_third_piece_is_placed()
    {
        using var kit = new BoardKit(emptyTray: false);
        BlockList tray = kit.Tray;
        var first = tray.listBlocks.ToList();
        tray.RemoveBlock(first[1]);
        Assert.Equal(new[] { first[0], first[2] }, tray.listBlocks);
        tray.RemoveBlock(first[0]);
        Assert.Equal(new[] { first[2] }, tray.listBlocks);
        tray.RemoveBlock(first[2]);
        Assert.Equal(3, tray.listBlocks.Count);
        Assert.DoesNotContain(tray.listBlocks, first.Contains);
        kit.Host.Tick();
        // A placed piece's object goes back to the piece pool: out of play, hidden, off the tray, empty.
        Assert.All(first, p =>
        {
            Assert.True(p.GameObject.IsPooled);
            Assert.False(p.GameObject.IsAlive);
            Assert.False(p.GameObject.ActiveSelf);
            Assert.Null(p.Transform.Parent);
            Assert.Equal(0, p.getPointScrored());
        });
    }

    [Theory]
    [InlineData(GameMode.Hard)]
    [InlineData(GameMode.DoubleCross)]
    public void Hard_and_DoubleCross_refill_the_free_slot_at_once_and_the_others_move_up(GameMode mode)
    {
        using var kit = new BoardKit(mode, size: mode == GameMode.DoubleCross ? 7 : 10, emptyTray: false);
        BlockList tray = kit.Tray;
        kit.Host.RunFor(0.6f);
        var before = tray.listBlocks.ToList();
        tray.RemoveBlock(before[1]);
        Assert.Equal(3, tray.listBlocks.Count);
        Assert.Same(before[0], tray.listBlocks[0]);
        Assert.Same(before[2], tray.listBlocks[1]);
        Block added = tray.listBlocks[2];
        Assert.DoesNotContain(added, before);
        kit.Host.RunFor(0.55f);
        Assert.Equal(SlotX(tray, 1), before[2].Transform.Position.X, 4);
        Assert.Equal(SlotX(tray, 2), added.Transform.Position.X, 4);
        float height = mode == GameMode.DoubleCross ? 5.5f : 6.5f;
        Assert.Equal(tray.blockListHeight / (height * Board.tileHeight), tray.scale, 5);
    }

    [Fact]
    public void A_resumed_tray_shows_the_saved_forms_in_order_in_new_colours_without_stars()
    {
        using var kit = new BoardKit();
        kit.Board.NumStarNext = 4;
        var saved = new List<BlockData>
        {
            new() { matrix = Shape("XX", "X."), blockColor = 3 },
            new() { matrix = Shape("XXXX"), blockColor = 3 },
        };
        var colours = new HashSet<int>();
        for (int round = 0; round < 12; round++)
        {
            kit.ClearTray();
            kit.Tray.RandomBlocks(saved);
            Assert.Equal(2, kit.Tray.listBlocks.Count);
            Assert.Equal(new[] { "XX", "X." }, Rows(kit.Tray.listBlocks[0].renderMatrix));
            Assert.Equal(new[] { "XXXX" }, Rows(kit.Tray.listBlocks[1].renderMatrix));
            Assert.All(kit.Tray.listBlocks, p => Assert.Equal(0, Stars(p)));
            colours.UnionWith(kit.Tray.listBlocks.Select(p => p.shapeIndex));
        }
        Assert.True(colours.Count > 1, "the colour is drawn anew, not taken from the record");
        Assert.Equal(4, kit.Board.NumStarNext);
        // The third slot stays empty until the two are placed.
        kit.Tray.RemoveBlock(kit.Tray.listBlocks[0]);
        Assert.Single(kit.Tray.listBlocks);
        kit.Tray.RemoveBlock(kit.Tray.listBlocks[0]);
        Assert.Equal(3, kit.Tray.listBlocks.Count);
    }

    [Theory]
    [InlineData(0, new[] { 0, 0, 0 })]
    [InlineData(1, new[] { 1, 0, 0 })]
    [InlineData(2, new[] { 1, 1, 0 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(4, new[] { 1, 2, 1 })]
    [InlineData(5, new[] { 2, 1, 2 })]
    [InlineData(6, new[] { 1, 2, 2 })]
    [InlineData(7, new[] { 3, 2, 2 })]
    [InlineData(8, new[] { 3, 3, 2 })]
    [InlineData(9, new[] { 3, 3, 3 })]
    [InlineData(13, new[] { 5, 4, 4 })]
    public void Star_allotment_by_star_total(int total, int[] expected)
    {
        using var kit = new BoardKit();
        Assert.Equal(expected, kit.Tray.RandomBlockValue(total));
    }

    [Fact]
    public void A_refill_hands_out_the_owed_stars_and_clears_the_debt()
    {
        using var kit = new BoardKit();
        kit.Board.NumStarNext = 4;
        kit.Tray.RandomBlocks(null);
        Assert.Equal(new[] { 1, 2, 1 }, kit.Tray.ArBlock);
        Assert.Equal(0, kit.Board.NumStarNext);
        for (int k = 0; k < 3; k++) Assert.InRange(Stars(kit.Tray.listBlocks[k]), 0, kit.Tray.ArBlock[k]);
    }

    [Fact]
    public void Stars_owed_reach_the_new_pieces_over_many_refills()
    {
        using var kit = new BoardKit();
        int wanted = 0, given = 0;
        for (int round = 0; round < 60; round++)
        {
            kit.ClearTray();
            kit.Board.NumStarNext = 3;
            kit.Tray.RandomBlocks(null);
            wanted += 3;
            given += kit.Tray.listBlocks.Sum(Stars);
        }
        // One star per piece, each cell taking it with a chance of 4 in 6 while it is owed.
        Assert.InRange(given, wanted * 2 / 3, wanted);
    }

    [Fact]
    public void Hard_gives_a_single_new_piece_the_first_entry_of_the_allotment()
    {
        using var kit = new BoardKit(GameMode.Hard, emptyTray: false);
        kit.Board.NumStarNext = 5;
        kit.Tray.RemoveBlock(kit.Tray.listBlocks[0]);
        Assert.Equal(new[] { 2, 1, 2 }, kit.Tray.ArBlock);
        Assert.InRange(Stars(kit.Tray.listBlocks[2]), 0, 2);
        Assert.Equal(0, kit.Board.NumStarNext);
    }

    [Fact]
    public void The_magic_hat_puts_the_single_cell_in_the_slot_at_the_tray_scale()
    {
        using var kit = new BoardKit(emptyTray: false);
        kit.Host.RunFor(0.6f);
        BlockList tray = kit.Tray;
        Block old = tray.listBlocks[1];
        Vector3 home = old.posInBlockList;
        old.Transform.Position = home + new Vector3(0.5f, 1f, 0f);
        tray.ReplaceBlockWithSmallBlock(old);
        Block small = tray.listBlocks[1];
        Assert.NotSame(old, small);
        Assert.Equal(new[] { "X" }, Rows(small.renderMatrix));
        Assert.Equal(tray.scale, small.Transform.LocalScale.X, 5);
        Assert.Equal(home, small.posInBlockList);
        Assert.Equal(old.Transform.Position, small.Transform.Position);
        kit.Host.RunFor(1.05f);
        Assert.True(Vector3.Distance(home, small.Transform.Position) < 1e-4f);
        Assert.True(old.GameObject.IsDestroyed);
    }

    [Fact]
    public void In_a_landscape_window_the_magic_hat_s_single_cell_is_as_large_as_the_column_s_pieces()
    {
        using var kit = new BoardKit(emptyTray: false, screenWidth: 1280, screenHeight: 720);
        kit.Host.RunFor(0.6f);
        BlockList tray = kit.Tray;
        Assert.True(WideSceneLayout.IsWide(kit.Host));

        tray.ReplaceBlockWithSmallBlock(tray.listBlocks[1]);
        kit.Host.RunFor(1.05f);

        Assert.Equal(tray.listBlocks[0].Transform.LocalScale.X, tray.listBlocks[1].Transform.LocalScale.X, 5);
    }

    [Fact]
    public void The_biggest_piece_is_the_first_with_the_most_tiles()
    {
        using var kit = new BoardKit();
        Assert.Null(kit.Tray.GetBiggestBlockObj());
        kit.TrayPiece("XX");
        Block five = kit.TrayPiece("XXX", "X..", "X..");
        kit.TrayPiece("X", "X", "X", "X", "X");
        Assert.Same(five, kit.Tray.GetBiggestBlockObj());
    }

    [Fact]
    public void CanRotate_binds_a_button_to_each_piece_and_full_squares_get_one_that_cannot_be_pressed()
    {
        using var kit = new BoardKit(GameMode.CanRotate);
        // The scene's rotate buttons, which the tray and the game controller share.
        Button[] buttons = kit.Tray.buttonRotates!;
        Assert.Equal(3, buttons.Length);
        kit.Tray.RandomBlocks(new List<BlockData>
        {
            new() { matrix = Shape("XX", "XX") },
            new() { matrix = Shape("XX", "X.") },
            new() { matrix = Shape("X") },
        });
        var pieces = kit.Tray.listBlocks;
        Assert.Equal(new[] { false, true, false }, buttons.Select(b => b.Interactable));
        Assert.Equal(buttons.Select(b => b.GameObject), kit.Tray.BoundRotateButtons);
        for (int i = 0; i < 3; i++) Assert.Same(buttons[i], pieces[i].rotateButton);
        // Each button sits under its slot, 3.3 - blockListHeight below the tray's line.
        Camera camera = kit.Host.MainCamera;
        for (int i = 0; i < 3; i++)
        {
            Vector3 world = camera.ScreenToWorldPoint(new Vector2(buttons[i].Transform.Position.X, buttons[i].Transform.Position.Y));
            Assert.Equal(SlotX(kit.Tray, i), world.X, 3);
            Assert.Equal(kit.Tray.Transform.Position.Y + kit.Tray.blockListHeight - 3.3f, world.Y, 3);
        }

        buttons[1].Click();
        Assert.Equal(new[] { "XX", ".X" }, Rows(pieces[1].renderMatrix));
        kit.Host.RunFor(0.3f);
        Assert.Equal(-90f, pieces[1].Transform.LocalRotation, 3);
        Assert.Contains("Sounds/buttonClicked", kit.PlayedClips);

        Block middle = pieces[1];
        kit.Tray.RemoveBlock(middle);
        Assert.False(buttons[1].Interactable);
        Assert.Null(middle.rotateButtonAction);
        // The removed piece (back in the piece pool) no longer answers its old button.
        string[] removed = Rows(middle.renderMatrix);
        int degree = middle.rotateDegree;
        buttons[1].Interactable = true;
        buttons[1].Click();
        Assert.Equal(removed, Rows(middle.renderMatrix));
        Assert.Equal(degree, middle.rotateDegree);
    }

    [Fact]
    public void Four_turns_with_the_button_bring_the_piece_round_the_short_way()
    {
        using var kit = new BoardKit(GameMode.CanRotate);
        Block piece = kit.TrayPiece("XXX", ".X.");
        float lowest = 0f;
        for (int turn = 1; turn <= 4; turn++)
        {
            float before = piece.Transform.LocalRotation;
            kit.Tray.RotateBlock(piece);
            for (int i = 0; i < 20; i++)
            {
                kit.Host.Tick();
                lowest = MathF.Min(lowest, piece.Transform.LocalRotation - before);
                Assert.True(piece.Transform.LocalRotation <= before + 1e-3f, "a turn only ever goes clockwise");
            }
            Assert.Equal(before - 90f, piece.Transform.LocalRotation, 3);
        }
        Assert.Equal(new[] { "XXX", ".X." }, Rows(piece.renderMatrix));
        Assert.Equal(0, piece.rotateDegree);
    }

    [Fact]
    public void Reset_destroys_the_pieces_unbinds_the_buttons_and_deals_a_new_tray()
    {
        using var kit = new BoardKit(GameMode.CanRotate, emptyTray: false);
        Button button = kit.Tray.buttonRotates![0];
        int presses = 0;
        button.AddListener(() => presses++);
        var old = kit.Tray.listBlocks.ToList();
        kit.Tray.Reset();
        kit.Host.Tick();
        Assert.All(old, p => Assert.True(p.GameObject.IsDestroyed));
        Assert.Equal(3, kit.Tray.listBlocks.Count);
        button.Click();
        Assert.Equal(0, presses);
        Assert.Same(button, kit.Tray.listBlocks[0].rotateButton);
    }

    [Theory]
    [InlineData(GameMode.Classic, 3)]
    [InlineData(GameMode.CanRotate, 11)]
    [InlineData(GameMode.Bomb, 5)]
    [InlineData(GameMode.DailyMode, 8)]
    public void A_seeded_game_of_many_refills_always_deals_a_piece_that_fits_and_leaves_no_full_line(GameMode mode, int seed)
    {
        using var kit = new BoardKit(mode, seed: seed, emptyTray: false);
        var random = new Random(seed);
        int refills = 0, turns = 0, games = 0;
        BlockList tray = kit.Tray;
        List<Block> dealt = [];
        while (refills < 250)
        {
            // After every refill a piece in the slots up to the guaranteed one fits the board as it is.
            if (tray.listBlocks.Count == 3 && !dealt.SequenceEqual(tray.listBlocks))
            {
                refills++;
                dealt = tray.listBlocks.ToList();
                Assert.InRange(tray.guaranteedSlot, 0, 2);
                Assert.NotNull(kit.Board.FirstFittingBlock(tray.listBlocks.Take(tray.guaranteedSlot + 1).ToList()));
            }
            Block? piece = kit.Board.CheckGameOver();
            if (piece is null)
            {
                // No piece fits: start a new game on an empty board, as a restart does.
                games++;
                kit.Board.Reset();
                tray.Reset();
                continue;
            }
            var spots = new List<(int X, int Y)>();
            for (int x = 0; x < 10; x++)
                for (int y = 0; y < 10; y++)
                    if (kit.Board.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y))) spots.Add((x, y));
            var (sx, sy) = spots[random.Next(spots.Count)];
            kit.Place(piece, sx, sy);
            tray.RemoveBlock(piece);
            turns++;
            Assert.False(kit.AnyLineFull(), "a line is still full after turn " + turns);
            if (turns % 10 == 0) kit.Host.RunFor(1.3f);
            else kit.Host.Tick();
        }
        Assert.True(games > 0, "the run should also see games end");
    }

    [Fact]
    public void Hard_promises_no_fit_and_a_refill_can_end_the_game()
    {
        using var kit = new BoardKit(GameMode.Hard, seed: 4, emptyTray: false);
        // Leave only a single free cell and check that refills keep drawing freely.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if ((x, y) != (9, 9) && (x + y) % 2 == 0 || x == 0) kit.Fill(x, y);
        int deadTrays = 0;
        for (int i = 0; i < 60; i++)
        {
            kit.Tray.RemoveBlock(kit.Tray.listBlocks[0]);
            Assert.Equal(-1, kit.Tray.guaranteedSlot);
            if (kit.Board.CheckGameOver() is null) deadTrays++;
        }
        Assert.True(deadTrays > 0);
    }
}
