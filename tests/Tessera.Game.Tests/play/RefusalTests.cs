using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Services;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>A press that does nothing says why, in a notice over the game.</summary>
[Collection(Serial.Name)]
public sealed class RefusalTests
{
    public static TheoryData<string, string> Refusals() => new()
    {
        // what the player does, what the notice says
        { "Restart on the daily game's pause screen", CanvasPause.NoRestart },
        { "R in Classic", GameController.TurnsOnlyInRotate },
        { "R in Rotate before the rotate buttons", GameController.TurnNeedsButtons },
        { "Enter where the piece does not fit", GameController.DoesNotFit },
        { "1 on a piece that fits nowhere", GameController.FitsNowhere },
        { "Rotate 10 with no piece that turns", GameController.NothingTurns },
        { "the hat button with 10 stars", GameController.HatNeedsStars },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_shows_its_reason(string what, string reason)
    {
        GameMode mode = what.Contains("daily") ? GameMode.DailyMode : what.Contains("Rotate") ? GameMode.CanRotate : GameMode.Classic;
        BlockData[] tray = what.Contains("no piece that turns") ? [Saved("XX", "XX"), Saved("X")] : [Saved("XX"), Saved("X")];
        TileData?[,] board = what.Contains("does not fit") || what.Contains("fits nowhere") ? SavedBoard(10, "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.", "XXXXXXXXX.") : SavedBoard(10);
        using var kit = new PlayKit(mode, beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, what.Contains("10 stars") ? 10 : 30);
            if (mode != GameMode.DailyMode) Resume(mode, board, 0, tray)(host);
        });
        switch (what)
        {
            case var _ when what.StartsWith("Restart"):
                kit.TapPause();
                kit.Host.RunFor(0.6f);
                kit.TapIn(kit.PauseScreen()!.GameObject, CanvasPause.RESTART_BUTTON_NAME);
                break;
            case var _ when what.StartsWith("R in"):
                ScreenProbe.Key(kit.Fixture, Key.Digit1);
                ScreenProbe.Key(kit.Fixture, Key.R);
                break;
            case var _ when what.StartsWith("Enter"):
                // The single cell goes up in the last column, the only free one, and one step left is filled.
                ScreenProbe.Key(kit.Fixture, Key.Digit2);
                ScreenProbe.Key(kit.Fixture, Key.Left);
                ScreenProbe.Key(kit.Fixture, Key.Enter);
                Assert.True(GameController.IsKeyboardPieceUp);
                break;
            case var _ when what.StartsWith("1 on"):
                // Laid flat, the bar fits nowhere: only the last column is free. It stays in its slot.
                ScreenProbe.Key(kit.Fixture, Key.Digit1);
                Assert.False(GameController.IsKeyboardPieceUp);
                Assert.Null(kit.Offer());
                // Tab passes it by, to the single cell that fits.
                ScreenProbe.Key(kit.Fixture, Key.Tab);
                Assert.Same(kit.Tray.PieceInSlot(1), kit.Controller.keyboardPiece);
                break;
            case var _ when what.StartsWith("Rotate 10"):
                kit.Controller.UseBtnHelp();
                break;
            default:
                kit.Controller.AutoUseOneMagicHat();
                break;
        }
        Assert.Equal(reason, Toast.Current);
    }
}
