using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>DoubleCross on its 7 by 7 board: colour groups and their dots, and its own saved game.</summary>
[Collection(Serial.Name)]
public sealed class DoubleCrossTests
{
    /// <summary>
    /// A saved 7 by 7 board from rows of colour digits ('.' empty), with <paramref name="dots"/> on every tile.
    /// </summary>
    private static TileData?[,] ColourBoard(int dots, params string[] rows)
    {
        var m = new TileData?[7, 7];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] != '.') m[x, y] = new TileData { shapeColorName = rows[y][x] - '0', dotCount = dots };
        return m;
    }

    private static PlayKit Start(TileData?[,] board, params BlockData[] tray) =>
        new(GameMode.DoubleCross, beforeStart: Resume(GameMode.DoubleCross, board, 0, tray));

    /// <summary>Places a single-cell tray piece, given colour <paramref name="colour"/>, at cell (x, y), and lets its wave finish.</summary>
    private static void Place(PlayKit kit, int colour, int x, int y)
    {
        Block piece = kit.Tray.listBlocks.First(b => b.renderMatrix.Length == 1);
        Recolour(piece, colour);
        kit.Drag(piece, x, y);
        kit.Host.RunFor(1f);
    }

    private static void Recolour(Block piece, int colour)
    {
        piece.shapeIndex = colour;
        foreach (GameObject? t in piece.matrix)
            if (t?.GetComponent<Tile>() is { } tile) tile.shapeIndex = colour;
    }

    /// <summary>The dots of the board's tiles of a colour group, found by the group's tag as the game finds them.</summary>
    private static int[] DotsOfColour(PlayKit kit, int colour)
    {
        var dots = new List<int>();
        foreach (GameObject? fill in kit.Board.matrixFill)
            if (fill is { IsAlive: true } && fill.Tag == "Tile" + colour) dots.Add(fill.GetComponent<Tile>()!.myNumDots);
        return dots.ToArray();
    }

    private static int ShownDots(Tile tile) =>
        Enumerable.Range(0, tile.tileDots?.Transform.ChildCount ?? 0)
            .Select(k => tile.tileDots!.Transform.GetChild(k).GameObject)
            .Count(o => o.Name != BoardTemplates.DOT_COUNT_NAME && o.ActiveSelf);

    [Theory]
    // Nine tiles of colour 1, and a tenth: each of the ten gets one dot.
    [InlineData(1, 1, 10, 1)]
    // The tenth tile is of another colour: the group stays at nine, without dots.
    [InlineData(1, 2, 9, 0)]
    // Colours 3 and 4 gather no dots however many there are.
    [InlineData(3, 3, 10, 0)]
    [InlineData(4, 4, 10, 0)]
    public void A_group_of_ten_tiles_of_colour_0_1_or_2_gets_a_dot_on_each(int group, int placed, int groupAfter, int dots)
    {
        string g = group.ToString();
        using PlayKit kit = Start(ColourBoard(0, g + g + g, g + g + g, g + g + g), Saved("X"), Saved("X"), Saved("X"));
        Assert.All(DotsOfColour(kit, group), d => Assert.Equal(0, d));

        Place(kit, placed, 6, 6);

        int[] found = DotsOfColour(kit, group);
        Assert.Equal(groupAfter, found.Length);
        Assert.All(found, d => Assert.Equal(dots, d));
        foreach (GameObject? fill in kit.Board.matrixFill)
            if (fill is not null && fill.Tag == "Tile" + group) Assert.Equal(dots, ShownDots(fill.GetComponent<Tile>()!));
    }

    [Fact]
    public void A_group_that_shrinks_by_clearing_keeps_its_dots()
    {
        // 24 tiles of colour 0, none of the lines full (the column x = 6 and the bottom rows are empty).
        using PlayKit kit = Start(ColourBoard(0, "000000.", "000000.", "000000.", "000000."),
            Saved("X"), Saved("X", "X"), Saved("X"));
        Place(kit, 0, 0, 4);
        Assert.All(DotsOfColour(kit, 0), d => Assert.Equal(2, d));
        Assert.Equal(25, DotsOfColour(kit, 0).Length);

        // Completing the lines y = 0 and y = 1 clears twelve tiles of the group (one direction only, so
        // not the whole board): 13 are left, still with two dots each.
        Block bar = kit.Tray.listBlocks.First(b => b.renderMatrix.GetLength(0) == 1 && b.renderMatrix.GetLength(1) == 2);
        Recolour(bar, 5);
        kit.Drag(bar, 6, 0);
        kit.Host.RunFor(1f);

        int[] left = DotsOfColour(kit, 0);
        Assert.Equal(13, left.Length);
        Assert.All(left, d => Assert.Equal(2, d));
    }

    [Fact]
    public void A_group_of_forty_shows_its_four_dots_as_a_number()
    {
        // 40 tiles of colour 2 once one more is placed at (0, 0); the empty cells keep every line open.
        using PlayKit kit = Start(ColourBoard(0,
            "..22222", ".552222", "22.2222", "222.222", "2222.22", "22222.2", "222222."), Saved("X"), Saved("X"), Saved("X"));
        Assert.Equal(39, DotsOfColour(kit, 2).Length);

        Place(kit, 2, 0, 0);

        Assert.Equal(40, DotsOfColour(kit, 2).Length);
        Tile tile = kit.Board.matrixFill[0, 0]!.GetComponent<Tile>()!;
        Assert.Equal(4, tile.myNumDots);
        Assert.Equal(0, ShownDots(tile));
        GameObject count = tile.tileDots!.Transform.Find(BoardTemplates.DOT_COUNT_NAME)!.GameObject;
        Assert.True(count.ActiveInHierarchy);
        Assert.Equal("4", count.GetComponentInChildren<Text>()!.Value);
        // And it goes on being a tile: the next placement scores and the game plays on.
        int before = kit.Controller.pointsScored;
        Place(kit, 5, 1, 0);
        Assert.True(kit.Controller.pointsScored > before);
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void A_DoubleCross_game_resumes_from_its_own_slot_with_its_dots()
    {
        using var kit = new PlayKit(GameMode.DoubleCross, beforeStart: host =>
        {
            GameData.GetSharedGamedata().bestScoredDoubleCross = 900;
            GameData.GetSharedGamedata().bestScored = 50;
            WriteSnapshot(GameMode.Classic, new GameProgressQuadrix
            {
                matrix = SavedBoard(10, "XXXXXXXXX."), blockList = [Saved("X")], pointsScored = 11,
            });
            WriteSnapshot(GameMode.DoubleCross, new GameProgressQuadrix
            {
                matrix = ColourBoard(2, "1......"), blockList = [Saved("X"), Saved("XX")], pointsScored = 420,
            });
        });

        Assert.Equal(7, kit.Board.matrixFill.GetLength(0));
        Assert.Equal(["X......"], kit.BoardRows().Take(1));
        Assert.Equal(2, kit.Board.matrixFill[0, 0]!.GetComponent<Tile>()!.myNumDots);
        Assert.Equal(420, kit.Controller.pointsScored);
        Assert.Equal("900", kit.Controller.textBestScore!.Value);

        Place(kit, 5, 6, 6);

        // The placement rewrote the DoubleCross slot; the Classic game is still there as it was.
        ProgressData.ResetShared();
        TestSession.SetMode(GameMode.Classic);
        Assert.Equal(11, ProgressData.GetGameProgressQuadrix()!.pointsScored);
        TestSession.SetMode(GameMode.DoubleCross);
        GameProgressQuadrix saved = ProgressData.GetGameProgressQuadrix()!;
        Assert.True(saved.pointsScored > 420);
        Assert.Equal(2, saved.matrix![0, 0]!.dotCount);
    }
}
