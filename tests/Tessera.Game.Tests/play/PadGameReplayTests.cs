using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// A whole Classic game with the gamepad alone, from the main menu to the game-over screen: played once by
/// a simple player that only presses pad buttons and pushes the stick (written as a recording), then
/// replayed from that file through the main loop with the same seed, which must end on the same score.
/// </summary>
[Collection(Serial.Name)]
public sealed class PadGameReplayTests
{
    private const int Seed = 5;
    private const int MaxFrames = 40_000;

    private static (long Frame, int Score, int Placed) PlayWithPad(TestHost fx, RecordedPlayer player)
    {
        int placed = 0, moves = 0;
        while (fx.Host.Clock.Frame < MaxFrames && RecordedPlayer.GameOverScreen(fx.Host) is null)
        {
            GameController? game = GameController.sharedGameController;
            IStackedScreen? top = ScreenStack.Top;
            if (top is CanvasGameOverContinue)
            {
                // Decline the offer: down to "No thanks" with the stick, then A.
                bool onNo = KeyboardFocus.Focused?.GameObject.Name == "ButtonNo";
                if (onNo) player.Tap(PadButton.A, 10);
                else player.Flick(0, 1, 10);
            }
            else if (top is not null)
            {
                player.Tap(PadButton.B, 40);
            }
            else if (game is null)
            {
                // The menu: RB shows the mark and moves it, in reading order, to Classic; A presses it.
                bool onClassic = KeyboardFocus.Focused?.GameObject.Name == "ButtonClassic";
                player.Tap(onClassic ? PadButton.A : PadButton.RB, 10);
            }
            else if (game.keyboardPiece is not null)
            {
                // Now and then the D-pad moves the piece first, a cell each way and back.
                if (moves++ % 3 == 0)
                {
                    player.Tap(PadButton.Left, 2);
                    player.Tap(PadButton.Right, 2);
                }
                player.Tap(PadButton.A, 12);
                if (game.keyboardPiece is not null) player.Tap(PadButton.RB, 4);
                else placed++;
            }
            else
            {
                // With no piece up, LB picks the last piece of the tray, RB the first.
                player.Tap(placed % 2 == 0 ? PadButton.RB : PadButton.LB, 4);
            }
        }
        return (fx.Host.Clock.Frame, GameController.sharedGameController?.pointsScored ?? -1, placed);
    }

    [Fact]
    public void A_classic_game_played_with_the_pad_only_replays_from_its_file_to_the_same_score()
    {
        string[] lines = RecordedPlayer.PlayRecordAndReplay(Seed, "pad", PlayWithPad, @"^\d+ (pad (A|B|LB|RB|Left|Right)|stick -?[01] -?[01]|resize 540 960)$");
        Assert.Contains(lines, l => l.EndsWith(" pad LB", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" stick ", StringComparison.Ordinal));
    }
}
