/*
 * Checks the bomb rules and the DoubleCross dot rules directly on small boards, with no game
 * running. The bomb tests follow a bomb from the placement count that makes one due, through its
 * starting counter, to the count-down that sets it off or the line clear that removes it first.
 * The dot tests fill a board by colour, call HandOutDots and read the dots back from the cells.
 * Each test builds its own grid and counter, so they can run in any order.
 */
using Tessera.Game.Boards;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.RulesTests;

using static Tessera.Game.Tests.RulesTests.RulesText;

public sealed class BombAndDotRulesTests
{
    [Fact]
    public void A_bomb_comes_with_every_fifth_placement()
    {
        int count = 0;
        // The filter changes count on each call, so ToList must run it exactly once per placement
        // before count is checked below.
        List<int> due = Enumerable.Range(1, 15).Where(_ => BombRules.AdvanceGenerator(ref count)).ToList();
        Assert.Equal([5, 10, 15], due);
        Assert.Equal(0, count);
    }

    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(4, 0, true)]
    [InlineData(0, 1, false)]
    // Only a damaged save holds a count past 4: the bomb is due at once, and the count starts again.
    [InlineData(12, 0, true)]
    public void The_bomb_generator_resumes_from_a_saved_count(int saved, int after, bool dueNow)
    {
        int count = saved;
        Assert.Equal(dueNow, BombRules.AdvanceGenerator(ref count));
        Assert.Equal(after, count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(40, 9)]
    public void A_bomb_starts_at_its_counter_and_at_most_at_9(int asked, int starts) =>
        Assert.Equal(starts, BombRules.StartingCount(asked));

    [Fact]
    public void A_new_bomb_goes_off_on_the_ninth_placement_after_it_came_unless_cleared()
    {
        BoardGrid grid = Board("B...");
        var exploded = new List<bool>();
        // B starts at 9, so eight calls bring it to 1 and the ninth to 0, the only call that
        // returns true.
        for (int k = 0; k < 9; k++) exploded.Add(BombRules.CountDown(grid));
        Assert.Equal(Enumerable.Repeat(false, 8).Append(true), exploded);
        Assert.Equal(0, grid[0, 0].BombCount);
        // A bomb that went off counts no further.
        Assert.False(BombRules.CountDown(grid));
        Assert.Equal(0, grid[0, 0].BombCount);
    }

    [Fact]
    public void Every_bomb_on_the_board_counts_down_and_a_cleared_one_no_more()
    {
        BoardGrid grid = Board("Bb#./....");
        grid.Set(2, 0, Cell.Tile(0) with { HasBomb = true, BombCount = 4 });
        // The line y = 0 is not full: nothing clears, everything counts down; the bomb at 1 goes off.
        Assert.True(BombRules.CountDown(grid));
        // One call takes 9 to 8, 1 to 0 and 4 to 3; a counter of 3 warns and one of 8 does not.
        Assert.Equal([8, 0, 3], new[] { grid[0, 0].BombCount, grid[1, 0].BombCount, grid[2, 0].BombCount });
        Assert.True(BombRules.Warns(grid[2, 0].BombCount));
        Assert.False(BombRules.Warns(grid[0, 0].BombCount));

        // Clearing the line x = 0 takes its bomb before the count-down.
        var removals = new List<Removal>();
        // The bomb here stands at 1, so it would go off on the next count-down if the clear left
        // it on the board.
        BoardGrid column = Board("b./#./#.");
        LineClear.Clear(column, [0], [], 0, 2, crossClearsBoard: false, removals);
        Assert.False(BombRules.CountDown(column));
    }

    [Fact]
    public void Only_filled_cells_without_a_bomb_can_become_one()
    {
        var cells = new List<(int X, int Y)>();
        BombRules.Candidates(Board("#B./.#b/..."), cells);
        Assert.Equal([(0, 0), (1, 1)], cells);
        // The list still holds two cells from the first call, so this passes only if Candidates
        // empties it before filling.
        BombRules.Candidates(Board("B../.../..."), cells);
        Assert.Empty(cells);
    }

    [Theory]
    // Colour 1 on a 7 by 7 board: no dots below ten tiles, one dot from ten, two from twenty.
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(39, 3)]
    [InlineData(45, 4)]
    public void A_colour_group_earns_a_dot_per_ten_tiles(int tiles, int dots)
    {
        BoardGrid grid = new(7, 7);
        for (int k = 0; k < tiles; k++) grid.Set(k % 7, k / 7, Cell.Tile(1));
        // The return value is the size of the group, while the dots are written to its cells: 39
        // tiles give 3 each.
        Assert.Equal(tiles, DoubleCrossRules.HandOutDots(grid, 1));
        for (int k = 0; k < tiles; k++) Assert.Equal(dots, grid[k % 7, k / 7].Dots);
    }

    [Fact]
    public void Dots_stay_when_the_group_shrinks_and_only_groups_0_to_2_gather_them()
    {
        BoardGrid grid = new(7, 7);
        for (int k = 0; k < 25; k++) grid.Set(k % 7, k / 7, Cell.Tile(2));
        // These 24 tiles would be enough for two dots, but colour 3 is not among DotGroups and
        // stays at 0.
        for (int k = 25; k < 49; k++) grid.Set(k % 7, k / 7, Cell.Tile(3));
        foreach (int g in DoubleCrossRules.DotGroups) DoubleCrossRules.HandOutDots(grid, g);
        Assert.Equal(2, grid[0, 0].Dots);
        Assert.Equal(0, grid[6, 6].Dots);

        // Removes 13 of the 25 tiles. The 12 left would earn only one dot by themselves, yet keep
        // their two.
        for (int k = 12; k < 25; k++) grid.Clear(k % 7, k / 7);
        Assert.Equal(12, DoubleCrossRules.HandOutDots(grid, 2));
        Assert.Equal(2, grid[0, 0].Dots);
        Assert.Equal([0, 1, 2], DoubleCrossRules.DotGroups.ToArray());
    }

    [Fact]
    public void Ice_joins_no_colour_group()
    {
        BoardGrid grid = new(4, 4);
        for (int k = 0; k < 9; k++) grid.Set(k % 4, k / 4, Cell.Tile(0));
        // With these 7 the colour would count 16 tiles and earn a dot; the 9 without ice fall one
        // short of ten.
        for (int k = 9; k < 16; k++) grid.Set(k % 4, k / 4, Cell.Tile(0) with { Ice = true });
        Assert.Equal(9, DoubleCrossRules.HandOutDots(grid, 0));
        Assert.Equal(0, grid[0, 0].Dots);
    }
}
