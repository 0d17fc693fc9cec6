/*
 * Drags pieces in a headless game and compares the saved progress with the live board and tray.
 * One test decodes the file after each of up to twelve placements; the other starts from a
 * prepared file whose two modes hold one snapshot, and checks that a Classic move leaves Hard
 * alone. Both flush before they look at what was saved.
 */
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// Every placement saves the whole game, and the snapshot of the last one is brought up to date in place:
/// what the file holds must still be the board and tray as they are, and a snapshot read from the file,
/// which other slots may share, is never changed.
/// </summary>
[Collection(Serial.Name)]
public sealed class SnapshotReuseTests
{
    [Fact]
    public void After_every_placement_the_saved_game_is_the_board_and_tray_as_they_are()
    {
        using var kit = new PlayKit(GameMode.Classic, seed: 21);
        for (int turn = 0; turn < 12; turn++)
        {
            Block piece = kit.Tray.listBlocks[0];
            // A null result fails the pattern too, so the run ends early once the first piece fits
            // nowhere.
            if (kit.FirstFit(piece) is not var (x, y)) break;
            kit.Drag(piece, x, y);
            kit.Host.RunFor(0.6f);
            SaveLoadProgress.Flush();

            var saved = SaveFileFormat.DecodeProgress(File.ReadAllBytes(Path.Combine(kit.DataDir, "progress.gd")))!.progressClassic!;
            Assert.Equal(kit.BoardRows(), Rows(saved.matrix!));
            Assert.Equal(kit.Controller.pointsScored, saved.pointsScored);
            // Sequence equality also checks the number of pieces and their tray order.
            Assert.Equal(
                kit.Tray.listBlocks.Select(b => (b.shapeIndex, string.Join("/", PlayKit.Rows(b.renderMatrix)))),
                saved.blockList!.Select(b => (b.blockColor, string.Join("/", PlayKit.Rows(b.matrix!)))));
        }
    }

    [Fact]
    public void A_snapshot_read_from_the_file_and_shared_by_two_slots_is_left_as_it_was()
    {
        var shared = new GameProgressQuadrix { matrix = new TileData?[10, 10], blockList = [PlayKit.Saved("XX")], pointsScored = 7 };
        var file = SaveFileFormat.Encode(new ProgressData { progressClassic = shared, progressHard = shared });
        string dir = Path.Combine(Path.GetTempPath(), "tessera-reuse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "progress.gd"), file);

        using var kit = new PlayKit(GameMode.Classic, dataDir: dir);
        Block piece = kit.Tray.listBlocks[0];
        var (x, y) = kit.FirstFit(piece)!.Value;
        kit.Drag(piece, x, y);
        SaveLoadProgress.Flush();

        var container = ProgressData.GetSharedProgressData();
        // Classic must have moved to its own snapshot, or the new score would show in Hard as
        // well.
        Assert.NotSame(container.progressClassic, container.progressHard);
        Assert.Equal(7, container.progressHard!.pointsScored);
        // Decoding the bytes kept in memory gives a fresh reference that the game has not touched.
        Assert.Equal(SaveSamples.Describe(SaveFileFormat.DecodeProgress(file)!.progressHard), SaveSamples.Describe(container.progressHard));
    }

    /// <summary>
    /// The first index is the column, so a lone tile at [2, 0] of a 10 by 10 board makes the first
    /// row "..X.......".
    /// </summary>
    private static string[] Rows(TileData?[,] m) => Enumerable.Range(0, m.GetLength(1))
        .Select(y => new string(Enumerable.Range(0, m.GetLength(0)).Select(x => m[x, y] is null ? '.' : 'X').ToArray())).ToArray();
}
