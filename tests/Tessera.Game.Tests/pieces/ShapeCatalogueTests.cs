using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;

using static Tessera.Game.Tests.BoardKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Pieces;

public sealed class ShapeCatalogueTests : IDisposable
{
    private readonly TestHost fx = new(seed: 7);

    public void Dispose() => fx.Dispose();

    private static BlockRandomData Catalogue => BlockRandomData.getSharedInstance();

    /// <summary>The weights out of 31 of the standard table's nine shapes, in table order.</summary>
    private static readonly int[] StandardWeights = [2, 4, 4, 4, 2, 8, 4, 1, 2];

    /// <summary>The modes that draw from the standard table.</summary>
    public static TheoryData<GameMode> StandardModes => [GameMode.Classic, GameMode.Bomb, GameMode.CanRotate, GameMode.DailyMode];

    private static int Cells(int[,] m) => m.Cast<int>().Count(v => v != 0);

    /// <summary>The same key for a shape in any of its four orientations.</summary>
    private static string Key(int[,] m) =>
        Enumerable.Range(0, 4).Select(r => string.Join("/", Rows(BlockRandomData.getRotatedMatrix(r, m)!))).Min()!;

    /// <summary>Asserts a count within 4.5 standard deviations of a binomial expectation.</summary>
    private static void AssertFrequency(int observed, int draws, double p, string what)
    {
        double mean = draws * p, sd = Math.Sqrt(draws * p * (1 - p));
        Assert.True(Math.Abs(observed - mean) <= 4.5 * sd,
            $"{what}: {observed} of {draws}, expected {mean:F0} +- {4.5 * sd:F0}");
    }

    [Fact]
    public void The_tables_hold_what_the_game_has_always_drawn()
    {
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 3, 5, 9, 4 }, Catalogue.shapeData.Select(Cells));
        Assert.Equal(30, Catalogue.shapeDataHard.Count);
        Assert.Equal(Catalogue.shapeData, Catalogue.shapeDataHard.Take(9));
        Assert.Equal(new[] { 2, 2, 4, 4, 4, 4, 4, 4, 4, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5 }, Catalogue.shapeDataHard.Skip(9).Select(Cells));
        Assert.Equal((7, 3, 8), (Catalogue.shapeDataDoubleCrossEasy.Count, Catalogue.shapeDataDoubleCrossNormal.Count, Catalogue.shapeDataDoubleCrossHard.Count));
        var doubleCross = Catalogue.shapeDataDoubleCrossEasy.Concat(Catalogue.shapeDataDoubleCrossNormal).Concat(Catalogue.shapeDataDoubleCrossHard);
        Assert.All(doubleCross, m => Assert.InRange(Cells(m), 3, 5));
        Assert.Equal(new[] { ".X.", "XXX", ".X." }, Rows(Catalogue.shapeDataDoubleCrossHard[7]));
        Assert.Equal(new[] { "..XX", "XXX." }, Rows(Catalogue.shapeDataHard[18]));
        Assert.Equal(new[] { "XXX", "X.X" }, Rows(Catalogue.shapeDataHard[29]));
    }

    [Fact]
    public void The_piece_colours_are_the_nine_colours_of_the_game()
    {
        var bytes = Catalogue.shapeColors.Select(c => c.ToBytes()).ToList();
        Assert.Equal(9, bytes.Count);
        Assert.Equal(((byte)0x29, (byte)0xd5, (byte)0xb1, (byte)255), bytes[0]);
        Assert.Equal(((byte)0x7b, (byte)0x8e, (byte)0xd2, (byte)255), bytes[8]);
    }

    [Fact]
    public void Standard_shapes_come_up_with_their_weights_out_of_31()
    {
        const int draws = 62000;
        var counts = new int[9];
        for (int i = 0; i < draws; i++) counts[BlockRandomData.GetRandIndexShapeData()]++;
        for (int k = 0; k < 9; k++) AssertFrequency(counts[k], draws, StandardWeights[k] / 31.0, "shape " + k);
    }

    [Theory]
    [MemberData(nameof(StandardModes))]
    public void Drawn_pieces_of_the_standard_modes_follow_the_weights_in_any_orientation(GameMode mode)
    {
        TestSession.SetMode(mode);
        var byKey = Catalogue.shapeData.Select((m, k) => (Key(m), k)).ToDictionary(e => e.Item1, e => e.k);
        const int draws = 31000;
        var counts = new int[9];
        for (int i = 0; i < draws; i++) counts[byKey[Key(BlockRandomData.getRandomShapeData(false))]]++;
        for (int k = 0; k < 9; k++) AssertFrequency(counts[k], draws, StandardWeights[k] / 31.0, "shape " + k);
    }

    [Fact]
    public void Hard_draws_each_of_its_thirty_shapes_one_time_in_thirty()
    {
        TestSession.SetMode(GameMode.Hard);
        // Shapes that are turns of one another are told apart only by the table entry they came from, so
        // the counts are checked per family of turned shapes.
        var families = Catalogue.shapeDataHard.GroupBy(Key).ToDictionary(g => g.Key, g => g.Count());
        const int draws = 60000;
        var counts = families.Keys.ToDictionary(k => k, _ => 0);
        for (int i = 0; i < draws; i++) counts[Key(BlockRandomData.getRandomShapeData(false))]++;
        foreach (var (key, members) in families) AssertFrequency(counts[key], draws, members / 30.0, key);
    }

    [Fact]
    public void DoubleCross_draws_its_tiers_15_4_1_in_20_and_the_plus_one_time_in_160()
    {
        TestSession.SetMode(GameMode.DoubleCross);
        var p = new Dictionary<string, double>();
        void Tier(List<int[,]> table, double chance)
        {
            foreach (int[,] m in table) p[Key(m)] = p.GetValueOrDefault(Key(m)) + chance / table.Count;
        }
        Tier(Catalogue.shapeDataDoubleCrossEasy, 15 / 20.0);
        Tier(Catalogue.shapeDataDoubleCrossNormal, 4 / 20.0);
        Tier(Catalogue.shapeDataDoubleCrossHard, 1 / 20.0);
        const int draws = 80000;
        var counts = p.Keys.ToDictionary(k => k, _ => 0);
        for (int i = 0; i < draws; i++) counts[Key(BlockRandomData.getRandomShapeData(false))]++;
        string plus = Key(Shape(".X.", "XXX", ".X."));
        Assert.Equal(1 / 160.0, p[plus], 9);
        foreach (var (key, chance) in p) AssertFrequency(counts[key], draws, chance, key);
    }

    [Theory]
    [MemberData(nameof(StandardModes))]
    [InlineData(GameMode.Hard)]
    public void The_small_piece_is_the_single_cell(GameMode mode)
    {
        TestSession.SetMode(mode);
        for (int i = 0; i < 20; i++) Assert.Equal(new[] { "X" }, Rows(BlockRandomData.getRandomShapeData(true)));
    }

    [Fact]
    public void The_small_piece_of_DoubleCross_is_the_first_shape_of_a_tier()
    {
        TestSession.SetMode(GameMode.DoubleCross);
        var firsts = new[] { Catalogue.shapeDataDoubleCrossEasy[0], Catalogue.shapeDataDoubleCrossNormal[0], Catalogue.shapeDataDoubleCrossHard[0] }
            .Select(Key).ToHashSet();
        for (int i = 0; i < 200; i++) Assert.Contains(Key(BlockRandomData.getRandomShapeData(true)), firsts);
    }

    [Fact]
    public void The_bar_of_five_comes_vertical_or_horizontal_half_the_time_each()
    {
        TestSession.SetMode(GameMode.Classic);
        int vertical = 0, bars = 0;
        for (int i = 0; i < 60000; i++)
        {
            int[,] m = BlockRandomData.getRandomShapeData(false);
            if (Cells(m) != 5 || Math.Max(m.GetLength(0), m.GetLength(1)) != 5) continue;
            bars++;
            if (m.GetLength(0) == 1) vertical++;
        }
        AssertFrequency(bars, 60000, 2 / 31.0, "bar of five");
        AssertFrequency(vertical, bars, 0.5, "vertical bars of five");
    }
}
