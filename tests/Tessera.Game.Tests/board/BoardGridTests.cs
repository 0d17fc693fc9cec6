using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game;
using Tessera.Game.Save;

namespace Tessera.Game.Tests.BoardTests;


public sealed class BoardGridTests
{
    private static float TileWidth => Board.tileWidth;

    [Theory]
    [InlineData(10, 0.07f)]
    [InlineData(7, 0.1f)]
    [InlineData(8, 0.0875f)]
    public void Cells_divide_the_background_and_the_wave_step_follows_the_size(int size, float step)
    {
        using var kit = new BoardKit(size: size);
        float w = kit.Board.rectBoardBgr!.Size.X;
        Assert.Equal(w / size, TileWidth, 5);
        Assert.Equal(TileWidth, Board.tileHeight);
        Assert.Equal(step, kit.Board.deltaTime, 5);
        Assert.Equal(size * size, kit.Board.matrix.Length);
        Vector3 origin = kit.Board.Transform.Position;
        Vector3 first = kit.Board.matrix[0, 0].Transform.Position - origin;
        Vector3 last = kit.Board.matrix[size - 1, size - 1].Transform.Position - origin;
        float half = w / 2f - TileWidth / 2f;
        Assert.Equal(-half, first.X, 4);
        Assert.Equal(half, first.Y, 4);
        Assert.Equal(half, last.X, 4);
        Assert.Equal(-half, last.Y, 4);
    }

    [Fact]
    public void On_ten_by_ten_cell_0_0_sits_at_minus_0_45_W_and_cell_9_9_mirrors_it()
    {
        using var kit = new BoardKit();
        float w = kit.Board.boardWidth;
        Vector3 a = kit.Board.matrix[0, 0].Transform.LocalPosition;
        Vector3 b = kit.Board.matrix[9, 9].Transform.LocalPosition;
        Assert.Equal(new Vector2(-0.45f * w, 0.45f * w), new Vector2(a.X, a.Y), new Vector2Comparer(1e-4f));
        Assert.Equal(new Vector2(0.45f * w, -0.45f * w), new Vector2(b.X, b.Y), new Vector2Comparer(1e-4f));
    }

    [Fact]
    public void Tiles_are_drawn_1_18_times_a_cell_wide_and_cells_are_named_and_layered()
    {
        using var kit = new BoardKit();
        GameObject cell = kit.Board.matrix[3, 7];
        Assert.Equal("Tile Bgr 3 - 7", cell.Name);
        Assert.Equal("Board", cell.Layer);
        Assert.Equal("T Bgr Parent", cell.Transform.Parent!.GameObject.Name);
        Assert.Equal(kit.Board.Transform, cell.Transform.Parent.Parent);
        Sprite picture = cell.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal("Skin Shape/Quadrix/0_theme_0", picture.ResourcePath);
        Assert.Equal(1.18f * TileWidth, picture.WorldSize.X * cell.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void A_saved_board_of_the_same_size_comes_back_tile_for_tile()
    {
        using var kit = new BoardKit();
        var saved = new TileData?[10, 10];
        saved[3, 7] = new TileData { shapeColorName = 2, dotCount = 0, IsStar = true };
        saved[0, 0] = new TileData { shapeColorName = 4 };
        kit.Board.InitBoard(0, saved);
        GameObject fill = kit.Board.matrixFill[3, 7]!;
        Tile tile = fill.GetComponent<Tile>()!;
        Assert.Equal(("Tile Fill 3 - 7", "Tile2", "BoardFill"), (fill.Name, fill.Tag, fill.Layer));
        Assert.Equal((2, true, true), (tile.shapeIndex, tile.IsStar, tile.Star!.ActiveSelf));
        Assert.Equal("brick/b1/b3", fill.GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
        Assert.Equal(kit.Board.matrix[3, 7].Transform.Position, fill.Transform.Position);
        Assert.Equal(kit.Board.Transform, fill.Transform.Parent);
        Assert.False(kit.Board.matrixFill[0, 0]!.GetComponent<Tile>()!.IsStar);
        Assert.Equal(2, kit.FilledCount());
    }

    [Fact]
    public void A_saved_board_of_another_size_restores_nothing()
    {
        using var kit = new BoardKit();
        var saved = new TileData?[7, 7];
        saved[1, 1] = new TileData { shapeColorName = 1 };
        kit.Board.InitBoard(0, saved);
        Assert.Equal(0, kit.FilledCount());
        Assert.True(kit.Board.CheckIsAllCleared());
    }

    [Fact]
    public void A_restored_tile_with_dots_shows_them_and_pulses_once()
    {
        using var kit = new BoardKit();
        var saved = new TileData?[10, 10];
        saved[5, 5] = new TileData { shapeColorName = 1, dotCount = 2 };
        kit.Board.InitBoard(0, saved);
        GameObject fill = kit.Board.matrixFill[5, 5]!;
        Tile tile = fill.GetComponent<Tile>()!;
        Assert.Equal(2, tile.myNumDots);
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(0, 3).Select(k => tile.tileDots!.Transform.GetChild(k).GameObject.ActiveSelf));
        float scale = Board.tileScale, peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            kit.Host.Tick();
            peak = MathF.Max(peak, fill.Transform.LocalScale.X);
        }
        Assert.Equal(1.05f * scale, peak, 3);
        Assert.Equal(scale, fill.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Dots_never_go_down_and_none_makes_no_dots_display()
    {
        using var kit = new BoardKit();
        Tile tile = kit.Fill(2, 2);
        tile.AddDots(0);
        Assert.Null(tile.tileDots);
        tile.AddDots(2);
        tile.AddDots(1);
        Assert.Equal(2, tile.myNumDots);
        Assert.Equal(2, Enumerable.Range(0, 3).Count(k => tile.tileDots!.Transform.GetChild(k).GameObject.ActiveSelf));
        Assert.Equal("BoardFill", tile.tileDots!.Transform.GetChild(0).GameObject.Layer);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(10, 0)]
    [InlineData(0, 10)]
    public void Cells_off_the_board_are_never_empty(int i, int j)
    {
        using var kit = new BoardKit();
        Assert.False(kit.Board.CheckTileIsEmpty(i, j));
        Assert.True(kit.Board.CheckTileIsEmpty(9, 9));
    }

    [Fact]
    public void Reset_empties_the_board_but_keeps_its_cells_and_owed_stars()
    {
        using var kit = new BoardKit();
        kit.Fill("XXX", "X");
        kit.Board.bombGenerateCount = 3;
        kit.Board.NumStarNext = 2;
        GameObject cell = kit.Board.matrix[0, 0];
        kit.Board.Reset();
        kit.Host.Tick();
        Assert.Equal(0, kit.FilledCount());
        Assert.True(kit.Board.CheckIsAllCleared());
        Assert.Equal(0, kit.Board.bombGenerateCount);
        Assert.Equal(2, kit.Board.NumStarNext);
        Assert.Same(cell, kit.Board.matrix[0, 0]);
        Assert.True(cell.IsAlive);
    }

    [Fact]
    public void Star_marker_shows_with_the_star_and_a_removed_star_tile_releases_a_flying_star()
    {
        using var kit = new BoardKit();
        Tile tile = kit.Fill(4, 4);
        Assert.False(tile.Star!.ActiveSelf);
        tile.SetStar1();
        Assert.False(tile.Star.ActiveSelf);
        tile.SetStar();
        Assert.True(tile.IsStar && tile.Star.ActiveSelf);
        tile.SetRemoved(0.2f);
        kit.Host.RunFor(0.1f);
        Assert.False(tile.isRemoved);
        Assert.Null(GameObject.Find("EffStar"));
        kit.Host.RunFor(0.15f);
        Assert.True(tile.isRemoved);
        GameObject star = GameObject.Find("EffStar")!;
        Assert.Equal(tile.Transform.Position, star.Transform.Position);
    }

    [Fact]
    public void Update_skin_gives_fill_tiles_the_skin_look_of_their_colour()
    {
        using var kit = new BoardKit();
        Tile tile = kit.Fill(1, 1, shapeIndex: 6);
        kit.Board.UpdateSkin();
        Assert.Equal("Skin Shape/Quadrix/0_6", tile.GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
        Assert.Equal("Skin Shape/Quadrix/0_theme_0", kit.Board.matrix[1, 1].GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
    }

    [Fact]
    public void Without_any_pictures_the_scene_still_lays_out_and_a_turn_plays()
    {
        using var fx = new CustomAssetsHost();
        fx.Host.SortingLayers.Define(TesseraGame.Layers);
        BoardKit.InstallGameScene(fx.Host);
        fx.Host.Scenes.LoadSceneNow(GameScene.SCENE_NAME);
        fx.Host.RunFor(0.6f);
        Board board = Board.Ins!;
        Assert.Equal(TileWidth / BoardTemplates.DEFAULT_TILE_PICTURE_WIDTH * 1.18f, Board.tileScale, 5);
        Block piece = board.blockList!.listBlocks[0];
        Assert.Null(piece.matrix.Cast<GameObject?>().First(t => t is not null)!.GetComponent<SpriteRenderer>()!.Sprite);
        Vector3 cell = board.matrix[0, 0].Transform.Position;
        piece.Transform.Position = new Vector3(cell.X - TileWidth / 2f + piece.blockWidth / 2f, cell.Y + TileWidth / 2f - piece.blockHeight / 2f, 0f);
        board.PlaceSelectedBlockInPosition(piece);
        Assert.Equal(piece.getPointScrored(), board.SetSelectedBlock(piece, out _));
        board.blockList.RemoveBlock(piece);
        fx.Host.RunFor(0.6f);
        Assert.Equal(2, board.blockList.listBlocks.Count);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
