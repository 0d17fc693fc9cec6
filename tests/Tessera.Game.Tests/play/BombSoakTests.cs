using Tessera.Game.Boards;
using Tessera.Game.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>
/// Long seeded runs of Bomb games through the pointer, game after game: pieces dropped where they fit
/// (now quietly, now to clear a bomb) and now and then beside the board, bombs going off, offers declined.
/// Any exception the game logs fails the run.
/// </summary>
[Collection(Serial.Name)]
public sealed class BombSoakTests
{
    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(43)]
    public void Many_Bomb_games_of_random_drops_keep_their_bombs_in_order_and_log_no_exception(int seed)
    {
        using var kit = new PlayKit(GameMode.Bomb, seed);
        var play = new BombPlay(kit, seed);
        var random = new Random(seed);
        int placements = 0, explosions = 0, games = 1;

        while (kit.Host.Clock.Frame < 12000)
        {
            while (kit.Controller.isRunningAddMagicHatEffect) kit.Host.Tick();
            for (int i = 0; i < 60 && kit.Tray.listBlocks.Exists(b => b.Transform.Position != b.posInBlockList); i++) kit.Host.Tick();

            if (kit.Board.IsBombExploding)
            {
                // The shake, then the game-over screen of a game a bomb ended; play again.
                explosions++;
                kit.Host.RunFor(Board.EXPLOSION_SHAKE_TIME + 0.6f);
                kit.TapIn(kit.GameOverScreen()!.GameObject, "ButtonPlayAgain");
                kit.Host.RunFor(0.6f);
                games++;
                continue;
            }
            if (kit.Offer() is { } offer)
            {
                // Let the offer slide in before declining it.
                kit.Host.RunFor(0.6f);
                kit.TapIn(offer.GameObject, "ButtonNo");
                kit.Host.RunFor(0.6f);
                kit.TapIn(kit.GameOverScreen()!.GameObject, "ButtonPlayAgain");
                kit.Host.RunFor(0.6f);
                games++;
                continue;
            }

            var move = random.Next(3) == 0 ? play.DefusingMove() : play.QuietMove();
            if (move is null || random.Next(8) == 0)
            {
                // Nothing fits (the game asks again after a failed drop), or a drop beside the board.
                kit.DragTo(kit.Tray.listBlocks[0], kit.WindowPoint(kit.Board.matrix[0, 0].Transform.Position) + new System.Numerics.Vector2(10, -140));
                kit.Host.RunFor(0.6f);
                continue;
            }
            play.Drag(move.Value, settle: random.Next(3) == 0 ? 0.6f : 0.05f);
            placements++;

            // Bombs count 1 to 9 while the game runs; one that reached 0 has ended it.
            foreach (Tile bomb in BombPlay.Bombs(kit.Board))
            {
                Assert.InRange(bomb.bombCount, kit.Board.IsBombExploding ? 0 : 1, Tile.NEW_BOMB_COUNT);
                Assert.Equal(bomb.bombCount.ToString(System.Globalization.CultureInfo.InvariantCulture), bomb.textBomb!.Value);
            }
            Assert.InRange(kit.Board.bombGenerateCount, 0, Board.PLACEMENTS_PER_BOMB - 1);
        }

        Assert.True(placements > 200, $"{placements} placements");
        Assert.True(explosions > 0, "no bomb went off");
        Assert.True(kit.PlayedClips.Any(c => c.StartsWith("bombCancel", StringComparison.Ordinal)), "no bomb was cleared");
        Assert.True(games > 2, $"{games} games");
    }
}
