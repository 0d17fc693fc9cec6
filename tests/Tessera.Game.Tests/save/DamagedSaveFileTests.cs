using System.Text;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

/// <summary>
/// A damaged save file costs at most what is damaged: every snapshot or setting that still reads whole is
/// kept, under the reader's same rules, and a tray piece that could never be placed is dropped.
/// </summary>
[Collection(Serial.Name)]
public class DamagedSaveFileTests : IDisposable
{
    private readonly SaveTestHost host = new();

    public void Dispose() => host.Dispose();

    private static ProgressData ThreeSlots() => new()
    {
        progressClassic = SaveSamples.Snapshot(10, 3, seed: 1),
        progressBomb = SaveSamples.Snapshot(10, 2, seed: 2),
        progressHard = SaveSamples.Snapshot(8, 1, seed: 3),
    };

    /// <summary>The bytes with one letter of the first <paramref name="name"/> changed, as one damaged byte does.</summary>
    private static byte[] Damage(byte[] bytes, string name)
    {
        var copy = (byte[])bytes.Clone();
        int at = copy.AsSpan().IndexOf(Encoding.UTF8.GetBytes(name));
        Assert.True(at >= 0, name + " is not in the file");
        copy[at + name.Length - 1] ^= 0x20;
        return copy;
    }

    [Fact]
    public void A_damaged_slot_name_in_a_three_slot_file_costs_that_slot_only()
    {
        var saved = ThreeSlots();
        File.WriteAllBytes(host.ProgressFile, Damage(SaveFileFormat.Encode(saved), nameof(ProgressData.progressBomb)));

        var read = ProgressData.GetSharedProgressData();

        var expected = new ProgressData { progressClassic = saved.progressClassic, progressHard = saved.progressHard };
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(read));
        Assert.True(File.Exists(host.ProgressFile + ".bad"));

        // The next save, in a mode of its own, keeps both games that were read.
        TestSession.SetMode(GameMode.DoubleCross);
        var cross = SaveSamples.Snapshot(7, 2, seed: 9);
        ProgressData.SaveGameProgressQuadrix(cross);
        SaveLoadProgress.Flush();
        expected.progressDoubleCross = cross;
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(SaveFileFormat.DecodeProgress(File.ReadAllBytes(host.ProgressFile))!));
    }

    public static TheoryData<string, string> DamagedNames() => new()
    {
        // Every snapshot shares the first one's class record, so a name damaged there costs them all.
        { nameof(GameProgressQuadrix.pointsScored), "" },
        { nameof(TileData.IsStar), "" },
        { nameof(BlockData.blockColor), "" },
        // The container's own member names cost one slot each.
        { nameof(ProgressData.progressClassic), "bomb hard" },
        { nameof(ProgressData.progressHard), "classic bomb" },
    };

    [Theory]
    [MemberData(nameof(DamagedNames))]
    public void A_damaged_member_name_costs_the_snapshots_that_use_it(string name, string kept)
    {
        var saved = ThreeSlots();

        var read = SaveFileFormat.DecodeProgress(Damage(SaveFileFormat.Encode(saved), name), out bool damaged);

        Assert.True(damaged);
        Assert.NotNull(read);
        var slots = new (string Name, GameProgressQuadrix? Read, GameProgressQuadrix? Saved)[]
        {
            ("classic", read.progressClassic, saved.progressClassic),
            ("bomb", read.progressBomb, saved.progressBomb),
            ("hard", read.progressHard, saved.progressHard),
        };
        Assert.Equal(kept, string.Join(" ", slots.Where(s => s.Read is not null).Select(s => s.Name)));
        foreach (var slot in slots.Where(s => s.Read is not null))
            Assert.Equal(SaveSamples.Describe(slot.Saved), SaveSamples.Describe(slot.Read));
    }

    [Fact]
    public void A_damaged_name_in_the_legacy_settings_file_costs_that_setting_only()
    {
        var bytes = Damage(SaveFileFormatTests.LegacySettings(NrbfFixture.OldLibrary), nameof(GameData.bestScoredBomb));

        var read = SaveFileFormat.DecodeGameData(bytes, out bool damaged);

        var expected = SaveFileFormatTests.LegacySettingsRecord();
        expected.bestScoredBomb = new GameData().bestScoredBomb;
        Assert.True(damaged);
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(read!));
    }

    public static TheoryData<string, int[][,], int> Trays() => new()
    {
        { "a ghost piece among real ones", [new int[2, 2], SaveSamples.LShape(), new int[1, 1] { { -3 } }], 1 },
        { "only ghost pieces", [new int[1, 1], new int[3, 1] { { 0 }, { -1 }, { 0 } }], 0 },
    };

    [Theory]
    [MemberData(nameof(Trays))]
    public void A_tray_piece_without_a_filled_cell_is_left_out(string name, int[][,] shapes, int usable)
    {
        var container = new ProgressData
        {
            progressClassic = new GameProgressQuadrix
            {
                matrix = new TileData?[10, 10],
                blockList = shapes.Select((shape, i) => new BlockData { matrix = shape, blockColor = i }).ToArray(),
            },
        };

        var read = SaveFileFormat.DecodeProgress(SaveFileFormat.Encode(container), out bool damaged);

        Assert.Equal(usable, read!.progressClassic!.blockList!.Length);
        Assert.All(read.progressClassic.blockList, b => Assert.Contains(b.matrix!.Cast<int>(), cell => cell > 0));
        Assert.True(damaged);
        _ = name;
    }

    [Fact]
    public void Shape_cells_other_than_0_and_1_read_as_what_the_piece_shows()
    {
        var container = new ProgressData
        {
            progressHard = new GameProgressQuadrix { blockList = [new BlockData { matrix = new int[2, 2] { { 2, -1 }, { 0, 1 } } }] },
        };

        var read = SaveFileFormat.DecodeProgress(SaveFileFormat.Encode(container));

        Assert.Equal(new int[2, 2] { { 1, 0 }, { 0, 1 } }, read!.progressHard!.blockList![0].matrix);
    }
}
