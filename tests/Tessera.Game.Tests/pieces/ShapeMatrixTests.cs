using Tessera.Game.Pieces;

using static Tessera.Game.Tests.BoardKit;

namespace Tessera.Game.Tests.Pieces;

public sealed class ShapeMatrixTests
{
    // Orientation 1 is a half turn, 2 a quarter turn clockwise, 3 a quarter turn counter-clockwise: the corner
    // of three (XX / X.) each way, a 3 by 2 T, a 1 by 4 bar and a 4 by 2 zigzag (the rows as seen on screen,
    // top to bottom).
    [Theory]
    [InlineData(new[] { "XX", "X." }, 1, new[] { ".X", "XX" })]
    [InlineData(new[] { "XX", "X." }, 2, new[] { "XX", ".X" })]
    [InlineData(new[] { "XX", "X." }, 3, new[] { "X.", "XX" })]
    [InlineData(new[] { "XX", "X." }, 0, new[] { "XX", "X." })]
    [InlineData(new[] { "XXX", ".X." }, 1, new[] { ".X.", "XXX" })]
    [InlineData(new[] { "XXX", ".X." }, 2, new[] { ".X", "XX", ".X" })]
    [InlineData(new[] { "XXX", ".X." }, 3, new[] { "X.", "XX", "X." })]
    [InlineData(new[] { "X", "X", "X", "X" }, 2, new[] { "XXXX" })]
    [InlineData(new[] { "XX..", ".XXX" }, 2, new[] { ".X", "XX", "X.", "X." })]
    public void Orientations_move_cells_as_seen_on_screen(string[] shape, int rotate, string[] expected) =>
        Assert.Equal(expected, Rows(BlockRandomData.getRotatedMatrix(rotate, Shape(shape))!));

    [Fact]
    public void A_single_cell_stays_a_single_cell_and_only_orientation_0_returns_the_same_array()
    {
        int[,] single = Shape("X");
        for (int r = 0; r < 4; r++)
        {
            int[,] turned = BlockRandomData.getRotatedMatrix(r, single)!;
            Assert.Equal(new[] { "X" }, Rows(turned));
            Assert.Equal(r == 0, ReferenceEquals(single, turned));
        }
    }

    [Theory]
    [InlineData(1, 5, 1, 1, 5)]
    [InlineData(1, 5, 2, 5, 1)]
    [InlineData(1, 5, 3, 5, 1)]
    [InlineData(3, 2, 2, 2, 3)]
    [InlineData(3, 2, 3, 2, 3)]
    [InlineData(3, 2, 1, 3, 2)]
    public void Extents_swap_only_on_quarter_turns(int w, int h, int rotate, int w2, int h2)
    {
        int[,] turned = BlockRandomData.getRotatedMatrix(rotate, new int[w, h])!;
        Assert.Equal((w2, h2), (turned.GetLength(0), turned.GetLength(1)));
    }

    [Fact]
    public void Turns_compose_as_turns_do()
    {
        int[,] n = Shape("XX..", ".XXX");
        int[,] Turn(int r, int[,] m) => BlockRandomData.getRotatedMatrix(r, m)!;
        Assert.Equal(Rows(Turn(1, n)), Rows(Turn(2, Turn(2, n))));
        Assert.Equal(Rows(n), Rows(Turn(3, Turn(2, n))));
        Assert.Equal(Rows(n), Rows(Turn(2, Turn(2, Turn(2, Turn(2, n))))));
        Assert.Equal(Rows(n), Rows(Turn(1, Turn(1, n))));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void Other_orientations_give_no_matrix(int rotate) =>
        Assert.Null(BlockRandomData.getRotatedMatrix(rotate, Shape("XX", "X.")));

    [Fact]
    public void Turning_never_writes_into_the_catalogue_shape()
    {
        int[,] corner = BlockRandomData.getSharedInstance().shapeData[5];
        string[] before = Rows(corner);
        for (int r = 1; r < 4; r++) BlockRandomData.getRotatedMatrix(r, corner)![0, 0] = 7;
        Assert.Equal(before, Rows(corner));
    }
}
