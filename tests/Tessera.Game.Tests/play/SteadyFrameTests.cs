using Tessera.Engine;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>A game that runs without a change must not feed the garbage collector, or it stutters.</summary>
[Collection(Serial.Name)]
public sealed class SteadyFrameTests
{
    public static TheoryData<GameMode, bool> Frames() => new()
    {
        // mode, whether a piece is held still over the board meanwhile
        { GameMode.Classic, false },
        { GameMode.Classic, true },
        { GameMode.DoubleCross, true },
        // The daily clock changes its text every second.
        { GameMode.DailyMode, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_steady_game_frame_allocates_nothing(GameMode mode, bool holding)
    {
        using var kit = new PlayKit(mode);
        if (holding)
        {
            Block piece = kit.Tray.listBlocks[0];
            kit.Press(piece);
            var (x, y) = kit.FirstFit(piece)!.Value;
            kit.Move(kit.PointerFor(piece, x, y));
        }
        // Past the hint's delay, so that without a held piece the hint pulses as well.
        kit.Host.RunFor(GameController.HINT_DELAY + 1f);
        Assert.Equal(!holding, kit.Controller.isShowHint);

        long before = GC.GetAllocatedBytesForCurrentThread();
        kit.Host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
