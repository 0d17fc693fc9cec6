using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>
/// Long seeded games of random legal drags through the pointer, with now and then a drop that does not fit
/// and, in CanRotate, turns bought with stars. Any exception logged by the game fails the run.
/// </summary>
[Collection(Serial.Name)]
public sealed class RandomPlayTests
{
    public static TheoryData<GameMode, int> Games() => new()
    {
        { GameMode.Classic, 11 },
        { GameMode.Hard, 12 },
        { GameMode.CanRotate, 13 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Random_legal_drags_keep_every_line_open_and_log_no_exception(GameMode mode, int seed)
    {
        using var kit = new PlayKit(mode, seed, beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 1000));
        var random = new Random(seed);
        int placed = 0, refused = 0, rotations = 0;

        while (kit.Host.Clock.Frame < 5000)
        {
            // Wait out a reward pop-up (input is ignored meanwhile) and let new pieces arrive in their slots:
            // while they slide in together their touch areas overlap.
            while (kit.Controller.isRunningAddMagicHatEffect) kit.Host.Tick();
            for (int i = 0; i < 60 && kit.Tray.listBlocks.Exists(b => b.Transform.Position != b.posInBlockList); i++) kit.Host.Tick();

            var fits = new List<(Block Piece, int X, int Y)>();
            foreach (Block piece in kit.Tray.listBlocks)
                for (int x = 0; x < Board.matrixWidth; x++)
                    for (int y = 0; y < Board.matrixHeight; y++)
                        if (kit.Board.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y))) fits.Add((piece, x, y));

            if (fits.Count == 0)
            {
                // Nothing fits: the offer is up over the saved game; "No thanks", then "Play again". A turn
                // since the last check can leave such a tray unnoticed: a drop that fails asks the game again.
                if (kit.Offer() is null) kit.DragTo(kit.Tray.listBlocks[0], kit.WindowPoint(kit.Board.matrix[0, 0].Transform.Position) + new Vector2(10, -140));
                kit.Host.RunFor(0.6f);
                Assert.Equal(GameState.Pause, GameController.gameState);
                Assert.NotNull(ProgressData.GetGameProgressQuadrix());
                kit.TapIn(kit.Offer()!.GameObject, "ButtonNo");
                kit.Host.RunFor(0.6f);
                kit.TapIn(kit.GameOverScreen()!.GameObject, "ButtonPlayAgain");
                kit.Host.RunFor(0.6f);
                Assert.Equal(GameState.Playing, GameController.gameState);
                continue;
            }

            if (mode == GameMode.CanRotate && random.Next(4) == 0 && TryRotate(kit, random)) rotations++;

            if (random.Next(6) == 0)
            {
                // A drop beside the board: the piece goes back, the board stays as it was.
                Block piece = kit.Tray.listBlocks[random.Next(kit.Tray.listBlocks.Count)];
                string[] before = kit.BoardRows();
                kit.DragTo(piece, kit.WindowPoint(kit.Board.matrix[0, 0].Transform.Position) + new Vector2(10, -140));
                Assert.Equal(before, kit.BoardRows());
                Assert.Contains(piece, kit.Tray.listBlocks);
                refused++;
                continue;
            }

            var (chosen, cx, cy) = fits[random.Next(fits.Count)];
            // A turn may have changed the piece since the fits were listed.
            if (!kit.Board.CheckBlockCanFillInBoardWithIndex(chosen, new Vector2(cx, cy))) continue;
            int score = kit.Controller.pointsScored;
            kit.Drag(chosen, cx, cy);
            Assert.DoesNotContain(chosen, kit.Tray.listBlocks);
            Assert.True(kit.Controller.pointsScored > score);
            Assert.False(kit.AnyLineFull());
            Assert.Equal(kit.Controller.pointsScored, ProgressData.GetGameProgressQuadrix()?.pointsScored ?? kit.Controller.pointsScored);
            placed++;
            kit.Host.RunFor(random.Next(3) == 0 ? 0.6f : 0.05f);
        }

        Assert.True(placed > 100, $"{placed} placements");
        Assert.True(refused > 10, $"{refused} refused drops");
        if (mode == GameMode.CanRotate) Assert.True(rotations > 10, $"{rotations} turns");
    }

    /// <summary>Buys the rotate buttons if needed and taps the button of a random piece.</summary>
    private static bool TryRotate(PlayKit kit, Random random)
    {
        kit.Controller.UseBtnHelp();
        Block piece = kit.Tray.listBlocks[random.Next(kit.Tray.listBlocks.Count)];
        if (piece.rotateButton is not { Interactable: true } button || !button.GameObject.ActiveInHierarchy) return false;
        string before = string.Join("/", PlayKit.Rows(piece.renderMatrix));
        Vector3 at = button.Transform.Position;
        var p = new Vector2(at.X, kit.Host.ScreenHeight - at.Y);
        kit.Down(p);
        kit.Up(p);
        kit.Host.RunFor(0.3f);
        return before != string.Join("/", PlayKit.Rows(piece.renderMatrix)) || piece.rotateDegree != 0;
    }
}
