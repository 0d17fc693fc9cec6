using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.BoardTests;


public sealed class LineClearTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 100)]
    [InlineData(5, 150)]
    [InlineData(6, 210)]
    [InlineData(7, 210)]
    public void Line_points_by_number_of_lines(int lines, int points) => Assert.Equal(points, Board.LinePoints(lines));

    [Theory]
    [InlineData(1, 0, 25)]
    [InlineData(2, 0, 75)]
    [InlineData(3, 0, 125)]
    [InlineData(1, 1, 125)]
    [InlineData(2, 1, 200)]
    [InlineData(4, 0, 250)]
    [InlineData(2, 2, 250)]
    [InlineData(3, 1, 375)]
    [InlineData(3, 2, 500)]
    [InlineData(4, 1, 625)]
    [InlineData(5, 0, 1250)]
    [InlineData(3, 3, 1250)]
    [InlineData(4, 2, 1250)]
    public void DoubleCross_multipliers_are_the_same_either_way_round(int a, int b, int multiplier)
    {
        Assert.Equal(multiplier, Board.DoubleCrossMultiplier(a, b));
        Assert.Equal(multiplier, Board.DoubleCrossMultiplier(b, a));
    }

    [Theory]
    [InlineData(GameMode.Classic, 2, 1, 0, 3, 60 + 30)]
    [InlineData(GameMode.Bomb, 1, 0, 0, 4, 10 + 40)]
    [InlineData(GameMode.Classic, 0, 0, 5, 0, 0)]
    [InlineData(GameMode.DoubleCross, 0, 0, 0, 0, 10)]
    [InlineData(GameMode.DoubleCross, 1, 1, 22, 0, 22 * 125 + 10)]
    [InlineData(GameMode.DoubleCross, 0, 2, 21, 0, 21 * 75 + 10)]
    public void Points_of_the_cleared_lines(GameMode mode, int rows, int cols, int dots, int bombs, int points)
    {
        using var kit = new BoardKit(mode);
        Assert.Equal(points, kit.Board.CalculatePointsAndPlaySound(rows, cols, dots, bombs));
    }

    [Fact]
    public void A_three_cell_piece_completing_a_row_and_a_column_earns_33()
    {
        using var kit = new BoardKit();
        // The line x = 0 lacks (0, 9); the line y = 9 lacks (0, 9), (1, 9) and (2, 9): a bar of three fills both.
        for (int y = 0; y < 9; y++) kit.Fill(0, y);
        for (int x = 3; x < 10; x++) kit.Fill(x, 9);
        int points = kit.Place(kit.Piece("XXX"), 0, 9, out int cleared);
        Assert.Equal(30, cleared);
        Assert.Equal(33, points);
        Assert.Equal(0, kit.FilledCount());
        Assert.False(kit.AnyLineFull());
    }

    [Fact]
    public void A_three_cell_piece_completing_two_rows_earns_33_too()
    {
        using var kit = new BoardKit();
        // The lines x = 4 and x = 5 lack (4, 0), (5, 0) and (4, 1): the corner of three.
        for (int y = 2; y < 10; y++) kit.Fill(4, y);
        for (int y = 1; y < 10; y++) kit.Fill(5, y);
        kit.Fill(3, 3);
        int points = kit.Place(kit.Piece("XX", "X."), 4, 0, out int cleared);
        Assert.Equal((33, 30), (points, cleared));
        Assert.Equal(1, kit.FilledCount());
    }

    [Fact]
    public void Clearing_a_bomb_pays_its_counter_and_plays_the_cancel_sound()
    {
        using var kit = new BoardKit(GameMode.Bomb);
        for (int x = 1; x < 10; x++) kit.Fill(x, 5);
        Tile bomb = kit.Board.matrixFill[6, 5]!.GetComponent<Tile>()!;
        bomb.isHaveBomb = true;
        bomb.bombCount = 4;
        kit.Place(kit.Piece("X"), 0, 5, out int cleared);
        Assert.Equal(10 + 40, cleared);
        kit.Host.Tick();
        Assert.Contains("Sounds/bombCancel", kit.PlayedClips);
    }

    [Fact]
    public void A_bomb_where_a_cleared_row_crosses_a_cleared_column_counts_twice()
    {
        using var kit = new BoardKit(GameMode.Bomb);
        for (int y = 1; y < 10; y++) kit.Fill(0, y);
        for (int x = 2; x < 10; x++) kit.Fill(x, 0);
        Tile bomb = kit.Board.matrixFill[0, 5]!.GetComponent<Tile>()!;
        bomb.isHaveBomb = true;
        bomb.bombCount = 3;
        // The crossing (0, 0) comes with the piece; move the bomb there.
        Block piece = kit.Piece("XX");
        kit.PutAt(piece, 0, 0);
        Tile crossing = piece.matrix[0, 0]!.GetComponent<Tile>()!;
        crossing.isHaveBomb = true;
        crossing.bombCount = 2;
        kit.Board.PlaceSelectedBlockInPosition(piece);
        kit.Board.SetSelectedBlock(piece, out int cleared);
        Assert.Equal(30 + 10 * (3 + 2 + 2), cleared);
    }

    [Fact]
    public void A_DoubleCross_cross_clears_the_whole_board_and_counts_every_dot()
    {
        using var kit = new BoardKit(GameMode.DoubleCross, size: 7);
        // Line x = 0 and line y = 0 each lack (0, 0); 7 more tiles lie elsewhere, one with 2 dots.
        for (int k = 1; k < 7; k++) { kit.Fill(0, k); kit.Fill(k, 0); }
        for (int k = 0; k < 7; k++) kit.Fill(3 + k % 4, 2 + k / 4);
        kit.Board.matrixFill[4, 2]!.GetComponent<Tile>()!.AddDots(2);
        Assert.Equal(19, kit.FilledCount());
        kit.Place(kit.Piece("X"), 0, 0, out int cleared);
        Assert.Equal((20 + 2) * 125 + 10, cleared);
        Assert.Equal(0, kit.FilledCount());
        Assert.Equal(0.7f, Board.waitTime, 5);
    }

    [Fact]
    public void DoubleCross_lines_of_one_direction_only_clear_just_those_lines()
    {
        using var kit = new BoardKit(GameMode.DoubleCross, size: 7);
        for (int y = 1; y < 7; y++) { kit.Fill(2, y); kit.Fill(3, y); }
        kit.Fill(5, 5);
        kit.Board.matrixFill[2, 4]!.GetComponent<Tile>()!.AddDots(1);
        kit.Place(kit.Piece("XX"), 2, 0, out int cleared);
        Assert.Equal((14 + 1) * 75 + 10, cleared);
        Assert.Equal(1, kit.FilledCount());
    }

    [Theory]
    // A vertical line (one x) cleared by a piece whose top-left cell is at y0: orders |y - y0| + 1.
    [InlineData(0, 10)]
    [InlineData(4, 6)]
    [InlineData(9, 10)]
    public void The_wave_runs_out_from_the_piece_and_waitTime_is_its_length(int y0, int maxOrder)
    {
        using var kit = new BoardKit();
        for (int y = 0; y < 10; y++) if (y != y0) kit.Fill(7, y);
        var tiles = Enumerable.Range(0, 10).ToDictionary(y => y, y => y == y0 ? null : kit.Board.matrixFill[7, y]!.GetComponent<Tile>());
        Block piece = kit.Piece("X");
        Tile own = piece.matrix[0, 0]!.GetComponent<Tile>()!;
        tiles[y0] = own;
        foreach (Tile? t in tiles.Values) t!.SetStar();
        kit.Place(piece, 7, y0);
        Assert.Equal(0.07f * maxOrder, Board.waitTime, 5);

        // Each tile's star leaves (its removal effect fires) 0.07 s per order after the placement.
        double start = kit.Host.Clock.Time;
        var fired = new Dictionary<int, double>();
        while (fired.Count < 10 && kit.Host.Clock.Time - start < 2)
        {
            kit.Host.Tick();
            foreach (var (y, t) in tiles)
                if (t!.isRemoved && !fired.ContainsKey(y)) fired[y] = kit.Host.Clock.Time - start;
        }
        foreach (var (y, at) in fired)
        {
            double due = 0.07 * (Math.Abs(y - y0) + 1);
            Assert.InRange(at, due - 1e-6, due + GameHost.FixedStep + 1e-6);
        }
        Assert.Equal(10, fired.Count);
        Assert.Equal(10, CountObjects(kit, "EffStar"));
    }

    [Fact]
    public void Cleared_tiles_wait_half_a_second_then_shrink_over_their_wave_time()
    {
        using var kit = new BoardKit();
        kit.Fill("XXXXXXXXX.");
        GameObject far = kit.Board.matrixFill[0, 0]!;
        GameObject near = kit.Board.matrixFill[8, 0]!;
        kit.Place(kit.Piece("X"), 9, 0);
        float scale = Board.tileScale;
        kit.Host.RunFor(0.49f);
        Assert.Equal(scale, far.Transform.LocalScale.X, 5);
        // The tile next to the piece (order 2) is gone by 0.5 + 0.14 s; the far one (order 10) by 0.5 + 0.7 s.
        kit.Host.RunFor(0.2f);
        AssertBackInThePool(kit, near);
        Assert.True(far.IsAlive);
        Assert.Same(kit.Board.Transform, far.Transform.Parent);
        kit.Host.RunFor(0.55f);
        AssertBackInThePool(kit, far);
    }

    [Fact]
    public void A_cleared_tile_stays_hidden_in_the_pool_until_a_new_piece_takes_it_as_a_new_tile()
    {
        using var kit = new BoardKit();
        kit.Fill("XXXXXXXXX.");
        GameObject tile = kit.Board.matrixFill[4, 0]!;
        tile.GetComponent<Tile>()!.SetStar();
        kit.Place(kit.Piece("X"), 9, 0);
        kit.Host.RunFor(1.5f);
        AssertBackInThePool(kit, tile);
        // Frames go by: it never shows, and nothing counts it on the board.
        kit.Host.RunFor(0.5f);
        AssertBackInThePool(kit, tile);
        Assert.True(kit.Board.CheckIsAllCleared());

        // The pool hands its oldest tiles out first: take until this one comes back, as a piece's tile.
        Template tiles = kit.Host.Templates.Get(Board.TILE_TEMPLATE)!;
        GameObject? again = null;
        for (int k = 0; k <= Template.MaxPooled && again != tile; k++) again = tiles.Take();
        Assert.Same(tile, again);
        Assert.True(tile.IsAlive);
        Assert.True(tile.ActiveSelf);
        Tile record = tile.GetComponent<Tile>()!;
        Assert.False(record.IsStar);
        Assert.False(record.isRemoved);
        Assert.False(record.Star!.ActiveSelf);
        Assert.Equal("Untagged", tile.Tag);
        Assert.Equal(Vector3.One, tile.Transform.LocalScale);
    }

    /// <summary>A tile whose removal is over: off the board, out of play, hidden and idle in the tile pool.</summary>
    private static void AssertBackInThePool(BoardKit kit, GameObject tile)
    {
        Assert.True(tile.IsPooled);
        Assert.False(tile.IsAlive);
        Assert.False(tile.IsDestroyed);
        Assert.False(tile.ActiveInHierarchy);
        Assert.Null(tile.Transform.Parent);
        Assert.False(kit.Host.Tweener.IsTweening(tile));
        for (int x = 0; x < Board.matrixWidth; x++)
            for (int y = 0; y < Board.matrixHeight; y++)
                Assert.NotSame(tile, kit.Board.matrixFill[x, y]);
    }

    [Fact]
    public void A_star_tile_at_a_crossing_releases_two_stars()
    {
        using var kit = new BoardKit();
        for (int y = 1; y < 10; y++) kit.Fill(0, y);
        for (int x = 1; x < 10; x++) kit.Fill(x, 0);
        Block piece = kit.Piece("X");
        piece.matrix[0, 0]!.GetComponent<Tile>()!.SetStar();
        kit.Place(piece, 0, 0, out int cleared);
        Assert.Equal(30, cleared);
        kit.Host.RunFor(0.3f);
        Assert.Equal(2, CountObjects(kit, "EffStar"));
    }

    [Theory]
    [InlineData(1, "Sounds/collapseLevel1_1_", null, 0)]
    [InlineData(2, "Sounds/good_", "Good", 2)]
    [InlineData(3, "Sounds/great_", "Great", 2)]
    [InlineData(4, "Sounds/amazing_", "Amazing", 3)]
    [InlineData(5, "Sounds/amazing_", "Amazing", 3)]
    [InlineData(6, "Sounds/amazing_", "Amazing", 4)]
    public void Each_number_of_lines_has_its_sound_praise_and_stars(int lines, string clip, string? praise, int stars)
    {
        using var kit = new BoardKit();
        kit.Board.PlayFillLineSoundWithNumLines(lines);
        kit.Host.Tick();
        Assert.Single(kit.PlayedClips, c => c.StartsWith(clip, StringComparison.Ordinal));
        Assert.Equal(stars, kit.Board.NumStarNext);
        foreach (string name in new[] { "Good", "Great", "Amazing" })
        {
            GameObject display = name == "Good" ? kit.Board.Good! : name == "Great" ? kit.Board.Great! : kit.Board.Amazing!;
            Assert.Equal(name == praise, display.ActiveSelf);
        }
    }

    [Fact]
    public void The_praise_pops_up_and_is_gone_a_second_later()
    {
        using var kit = new BoardKit();
        GameObject good = kit.Board.Good!;
        Assert.False(good.ActiveSelf);
        kit.Board.CheckNumLine(2);
        Assert.True(good.ActiveSelf);
        kit.Host.RunFor(0.35f);
        Assert.Equal(1f, good.Transform.LocalScale.X, 4);
        kit.Host.RunFor(0.7f);
        Assert.False(good.ActiveSelf);
        Assert.Equal(Vector3.Zero, good.Transform.LocalScale);
    }

    [Fact]
    public void With_sound_off_a_two_line_clear_still_praises_and_owes_two_stars()
    {
        using var kit = new BoardKit();
        GameData.GetSharedGamedata().isSoundOff = true;
        kit.Board.PlayFillLineSoundWithNumLines(2);
        kit.Host.Tick();
        Assert.DoesNotContain(kit.PlayedClips, c => c.StartsWith("Sounds/good", StringComparison.Ordinal));
        Assert.True(kit.Board.Good!.ActiveSelf);
        Assert.Equal(2, kit.Board.NumStarNext);
    }

    [Fact]
    public void The_daily_game_plays_no_line_sound_but_praises_and_its_wave_starts_at_once()
    {
        using var kit = new BoardKit(GameMode.DailyMode);
        // Without the ice a daily game starts with.
        kit.Board.Reset();
        kit.Fill("XXXXXXXXX.", "XXXXXXXXX.");
        GameObject far = kit.Board.matrixFill[0, 0]!;
        kit.Place(kit.Piece("X", "X"), 9, 0, out int cleared);
        Assert.Equal(30, cleared);
        kit.Host.Tick();
        Assert.DoesNotContain(kit.PlayedClips, c => c.StartsWith("Sounds/good", StringComparison.Ordinal));
        Assert.True(kit.Board.Good!.ActiveSelf);
        // (0.07 + 0.03) s per cell and no wait: the far tile (order 10) is gone after a second.
        kit.Host.RunFor(0.5f);
        Assert.True(far.IsAlive && far.Transform.LocalScale.X < Board.tileScale);
        kit.Host.RunFor(0.55f);
        AssertBackInThePool(kit, far);
    }

    [Fact]
    public void After_a_clear_the_cells_are_empty_at_once_while_the_tiles_still_shrink()
    {
        using var kit = new BoardKit();
        kit.Fill("XXXXXXXX..");
        GameObject tile = kit.Board.matrixFill[3, 0]!;
        kit.Place(kit.Piece("XX"), 8, 0);
        Assert.True(kit.Board.CheckTileIsEmpty(3, 0));
        Assert.True(tile.IsAlive);
        Assert.Equal("Destroyed", tile.Tag);
    }

    private static int CountObjects(BoardKit kit, string name)
    {
        int n = 0;
        foreach (GameObject root in kit.Host.Roots) if (root.Name == name && root.IsAlive) n++;
        return n;
    }
}
