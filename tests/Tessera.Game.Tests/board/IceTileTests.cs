using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.BoardTests;


/// <summary>Ice tiles: the scatter, its timing and sound, and how ice clears in the daily game and elsewhere.</summary>
public sealed class IceTileTests
{
    private static List<GameObject> Ices(BoardKit kit) =>
        kit.Board.matrixFill.Cast<GameObject?>().OfType<GameObject>().Where(o => o.Tag == Board.TAG_TILE_ICE).ToList();

    private static BoardKit EmptyBoard(GameMode mode)
    {
        var kit = new BoardKit(mode);
        // A daily game scatters its own ice at start; these cases start from an empty board.
        kit.Board.Reset();
        kit.Host.Tick();
        return kit;
    }

    [Fact]
    public void A_scatter_puts_17_ice_tiles_on_distinct_empty_cells_one_after_another_each_with_its_clink()
    {
        using var kit = EmptyBoard(GameMode.Classic);
        kit.Platform.SilentAudio.Played.Clear();
        kit.Board.RandomIces(0.5f);

        List<GameObject> ices = Ices(kit);
        Assert.Equal(17, ices.Count);
        Assert.Equal(17, kit.FilledCount());
        Assert.False(kit.Board.CheckIsAllCleared());
        foreach (GameObject ice in ices)
        {
            Assert.Equal(Board.LAYER_BOARD_FILL, ice.Layer);
            Assert.StartsWith("Tile Ice ", ice.Name);
            Assert.Equal(Vector3.Zero, ice.Transform.LocalScale);
        }

        // (time from the scatter, ice tiles at full size) — one starts every 0.09375 s after the first at 0.5 s.
        var grown = new List<(float, int)>();
        float now = 0f;
        foreach (float t in new[] { 0.45f, 0.65f, 1.0f, 2.2f })
        {
            kit.Host.RunFor(t - now);
            now = t;
            grown.Add((t, ices.Count(o => o.Transform.LocalScale.X >= Board.tileScale - 1e-4f)));
        }
        Assert.Equal([(0.45f, 0), (0.65f, 1), (1.0f, 5), (2.2f, 17)], grown);
        Assert.Equal(17, kit.PlayedClips.Count(c => c == IceTemplates.ICE_SOUND));
    }

    [Fact]
    public void With_sound_off_the_ice_appears_silently()
    {
        using var kit = EmptyBoard(GameMode.Classic);
        GameData.GetSharedGamedata().isSoundOff = true;
        kit.Board.RandomIces(0f);
        kit.Host.RunFor(2f);
        Assert.Equal(17, Ices(kit).Count);
        Assert.DoesNotContain(IceTemplates.ICE_SOUND, kit.PlayedClips);
    }

    [Theory]
    [InlineData(0, 17)]
    [InlineData(90, 10)]
    [InlineData(99, 1)]
    [InlineData(100, 0)]
    public void A_scatter_on_a_fuller_board_puts_ice_on_every_empty_cell_it_can_and_stops(int filled, int ices)
    {
        using var kit = EmptyBoard(GameMode.Classic);
        for (int n = 0; n < filled; n++) kit.Fill(n % 10, n / 10);
        kit.Board.RandomIces(0f);
        Assert.Equal(ices, Ices(kit).Count);
        Assert.Equal(Math.Min(100, filled + 17), kit.FilledCount());
    }

    [Theory]
    [InlineData(GameMode.DailyMode, true)]
    [InlineData(GameMode.Classic, false)]
    public void A_cleared_line_of_ice_and_tiles_bursts_its_ice_at_once_only_in_the_daily_game(GameMode mode, bool bursts)
    {
        using var kit = EmptyBoard(mode);
        kit.Board.RandomIces(0f);
        kit.Host.RunFor(2f);
        // Fill the rest of a line that holds ice, but for its last empty cell, and place a single cell there.
        int line = Enumerable.Range(0, 10).First(y => Enumerable.Range(0, 10).Any(x => kit.Board.matrixFill[x, y]?.Tag == Board.TAG_TILE_ICE)
            && Enumerable.Range(0, 10).Count(x => kit.Board.matrixFill[x, y] is null) >= 1);
        int last = Enumerable.Range(0, 10).Last(x => kit.Board.matrixFill[x, line] is null);
        for (int x = 0; x < 10; x++) if (x != last && kit.Board.matrixFill[x, line] is null) kit.Fill(x, line);
        List<GameObject> ice = Enumerable.Range(0, 10).Select(x => kit.Board.matrixFill[x, line]).OfType<GameObject>().Where(o => o.Tag == Board.TAG_TILE_ICE).ToList();
        GameObject plain = Enumerable.Range(0, 10).Select(x => kit.Board.matrixFill[x, line]).OfType<GameObject>().First(o => o.Tag != Board.TAG_TILE_ICE);

        kit.Place(kit.Piece("X"), last, line, out int cleared);
        Assert.True(cleared > 0);
        Assert.All(Enumerable.Range(0, 10), x => Assert.Null(kit.Board.matrixFill[x, line]));
        kit.Host.Tick();

        Assert.All(ice, o => Assert.Equal(bursts, !o.IsAlive));
        Assert.Equal(bursts ? ice.Count : 0, CountExplosions(kit));
        Assert.True(plain.IsAlive);
        kit.Host.RunFor(2f);
        Assert.False(plain.IsAlive);
        Assert.All(ice, o => Assert.False(o.IsAlive));
        // The bursts remove themselves once their shards have fallen.
        Assert.Equal(0, CountExplosions(kit));
    }

    /// <summary>Fills a line holding ice but for one empty cell, and places a single cell there: the ice of the line, where it stood.</summary>
    private static List<Vector3> ClearALineOfIce(BoardKit kit)
    {
        int line = Enumerable.Range(0, 10).First(y => Enumerable.Range(0, 10).Any(x => kit.Board.matrixFill[x, y]?.Tag == Board.TAG_TILE_ICE)
            && Enumerable.Range(0, 10).Any(x => kit.Board.matrixFill[x, y] is null));
        int last = Enumerable.Range(0, 10).Last(x => kit.Board.matrixFill[x, line] is null);
        for (int x = 0; x < 10; x++) if (x != last && kit.Board.matrixFill[x, line] is null) kit.Fill(x, line);
        List<Vector3> ice = Enumerable.Range(0, 10).Select(x => kit.Board.matrixFill[x, line]).OfType<GameObject>()
            .Where(o => o.Tag == Board.TAG_TILE_ICE).Select(o => o.Transform.Position).ToList();
        kit.Place(kit.Piece("X"), last, line, out int cleared);
        Assert.True(cleared > 0);
        return ice;
    }

    private static List<GameObject> ExplosionObjects(BoardKit kit) =>
        kit.Host.Roots.Where(o => !o.IsDestroyed && !o.IsPendingDestroy && o.GetComponent<ParticleSnowExplosion>() is not null).ToList();

    [Fact]
    public void The_daily_game_bursts_its_ice_from_explosions_built_with_the_scatter_and_takes_them_again()
    {
        using var kit = EmptyBoard(GameMode.DailyMode);
        kit.Board.RandomIces(0f);
        kit.Host.RunFor(2f);
        Template template = kit.Host.Templates.Get(IceTemplates.ICE_EXPLOSION_TEMPLATE)!;
        List<GameObject> built = ExplosionObjects(kit);
        Assert.Equal(Board.ICE_EXPLOSIONS_READY, built.Count);
        Assert.Equal(Board.ICE_EXPLOSIONS_READY, template.PooledCount);

        for (int round = 0; round < 3; round++)
        {
            List<Vector3> ice = ClearALineOfIce(kit);
            kit.Host.Tick();
            // Each burst is one built with the scatter, out of the pool where its tile stood, its shards flying.
            List<GameObject> bursting = ExplosionObjects(kit).Where(o => o.IsAlive).ToList();
            Assert.Equal(ice.Count, bursting.Count);
            Assert.All(bursting, o => Assert.Contains(o, built));
            Assert.Equal(ice.OrderBy(p => p.X).ThenBy(p => p.Y), bursting.Select(o => o.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Y));
            Assert.All(bursting, o => Assert.True(o.GetComponent<ParticleEffect>()!.AliveCount > 0, "the shards fly"));
            Assert.Equal(Board.ICE_EXPLOSIONS_READY - ice.Count, template.PooledCount);
            // Once the shards have fallen, back to the pool.
            kit.Host.RunFor(2f);
            Assert.Equal(Board.ICE_EXPLOSIONS_READY, template.PooledCount);
            Assert.Equal(built, ExplosionObjects(kit));
        }
    }

    private static int CountExplosions(BoardKit kit) =>
        kit.Host.Roots.Count(o => o.IsAlive && o.GetComponent<ParticleSnowExplosion>() is not null);

    [Fact]
    public void A_saved_game_keeps_an_ice_tile_as_a_plain_tile()
    {
        using var kit = EmptyBoard(GameMode.Classic);
        kit.Board.RandomIces(0f);
        GameObject ice = Ices(kit)[0];
        TileData saved = Tile.GetTileData(ice.GetComponent<Tile>()!);
        Assert.Equal((0, 0, 0, false), (saved.shapeColorName, saved.bombCount, saved.dotCount, saved.IsStar));
    }
}
