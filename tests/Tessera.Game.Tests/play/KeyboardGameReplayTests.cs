using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// A whole Classic game with the keys alone, from the main menu to the game-over screen: played once by a
/// simple player that only presses keys (its presses are written as a replay), then replayed from that
/// file through the main loop with the same seed, which must end on the same game-over screen.
/// </summary>
[Collection(Serial.Name)]
public sealed class KeyboardGameReplayTests
{
    private const int Seed = 11;
    private const int MaxFrames = 40_000;

    /// <summary>Plays until the game-over screen, with keys only; returns the frame it ended on and the score.</summary>
    private static (long Frame, int Score, int Placed) PlayWithKeys(TestHost fx, RecordedPlayer player)
    {
        int placed = 0;
        while (fx.Host.Clock.Frame < MaxFrames && RecordedPlayer.GameOverScreen(fx.Host) is null)
        {
            GameController? game = GameController.sharedGameController;
            IStackedScreen? top = ScreenStack.Top;
            if (top is CanvasGameOverContinue)
            {
                // Decline the offer: down to "No thanks", then Enter.
                bool onNo = KeyboardFocus.Focused?.GameObject.Name == "ButtonNo";
                player.Tap(onNo ? Key.Enter : Key.Down, 10);
            }
            else if (top is not null)
            {
                // Any other screen (a notice on the menu, a milestone) is closed as its close control would.
                player.Tap(Key.Escape, 40);
            }
            else if (game is null)
            {
                // The menu: Tab shows the mark and moves it, in reading order, to Classic; Enter presses it.
                bool onClassic = KeyboardFocus.Focused?.GameObject.Name == "ButtonClassic";
                player.Tap(onClassic ? Key.Enter : Key.Tab, 10);
            }
            else if (game.keyboardPiece is not null)
            {
                player.Tap(Key.Enter, 12);
                if (game.keyboardPiece is not null) player.Tap(Key.Tab, 4);
                else placed++;
            }
            else
            {
                player.Tap(Key.Tab, 4);
            }
        }
        return (fx.Host.Clock.Frame, GameController.sharedGameController?.pointsScored ?? -1, placed);
    }

    [Fact]
    public void A_classic_game_played_with_keys_only_replays_from_its_file_to_the_same_game_over() =>
        RecordedPlayer.PlayRecordAndReplay(Seed, "keys", PlayWithKeys, @"^\d+ (key (Tab|Enter|Down|Escape)|resize 540 960)$",
            afterReplay: _ => Assert.Equal(1, GameStatistics.Shared.Of(GameMode.Classic).gamesPlayed));

    /// <summary>Replays <paramref name="script"/> for <paramref name="frames"/> frames over a saved Classic game; the keyboard piece's slot and column then.</summary>
    private static (int Slot, int Column) Replayed(string script, int frames)
    {
        using var fx = new TestHost(Seed);
        PlayKit.Resume(GameMode.Classic, PlayKit.SavedBoard(10), 0, PlayKit.Saved("X"), PlayKit.Saved("XX"), PlayKit.Saved("XXX"))(fx.Host);
        TesseraGame.Install(fx.Host, new GameLaunchOptions { ModeName = "Classic" });
        Assert.Equal(0, HostRunner.Run(fx.Host, new RunOptions { Replay = InputScript.Parse(script), Frames = frames }, TextWriter.Null));
        GameController game = GameController.sharedGameController!;
        return (game.keyboardPiece is { } up ? game.Tray!.SlotOf(up) : -1, game.keyboardX);
    }

    [Fact]
    public void A_replayed_held_arrow_repeats_as_it_does_live_and_Shift_Tab_picks_the_piece_before()
    {
        // Right held for half a second: the press, a repeat after the delay and one more after the interval.
        const string script = """
            40 key 1
            50 keydown Right
            80 keyup Right
            90 keydown Shift
            91 key Tab
            92 keyup Shift
            """;
        (int slot, int x0) = Replayed(script, 49);
        Assert.Equal(0, slot);
        Assert.Equal((0, x0 + 3), Replayed(script, 85));
        // Shift+Tab went back from the first slot to the last.
        Assert.Equal(2, Replayed(script, 95).Slot);
    }
}
