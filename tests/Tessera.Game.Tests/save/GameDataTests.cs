using Tessera.Game.Save;

namespace Tessera.Game.Tests;

[Collection(Serial.Name)]
public class GameDataTests : IDisposable
{
    private readonly SaveTestHost host = new();
    private int needLoadFromCloud;

    public GameDataTests()
    {
        SaveContext.OnNeedLoadFromCloud(host.Host, () => needLoadFromCloud++);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_fresh_install_has_the_defaults_and_asks_for_the_cloud()
    {
        var data = GameData.GetSharedGamedata();

        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0), (data.bestScored, data.bestScoredBomb, data.bestScoredHard, data.bestScoredRotate,
            data.bestScoredDoubleCross, data.bestScoredHex, data.bestScoredBombHex, data.bestScoredRotateHex));
        Assert.Equal((false, false, true), (data.isSoundOff, data.isMusicOff, data.isAdmobEnable));
        Assert.Equal(1, needLoadFromCloud);
        Assert.Equal(["GetSharedGamedata", "needLoadFromCloud true"], host.LogLines);
    }

    [Fact]
    public void The_shared_record_is_loaded_once()
    {
        var first = GameData.GetSharedGamedata();
        host.Host.Prefs.SetInt(GameData.KEY_BEST_SCORE, 500);

        Assert.Same(first, GameData.GetSharedGamedata());
        Assert.Equal(0, first.bestScored);
        Assert.Single(host.LogLines, "GetSharedGamedata");
    }

    [Fact]
    public void A_stored_record_lacking_a_key_reads_it_as_zero()
    {
        host.Host.Prefs.SetInt(GameData.KEY_BEST_SCORE, 1234);
        host.Host.Prefs.SetInt(GameData.KEY_IS_SOUND_OFF, 1);

        var data = GameData.GetSharedGamedata();

        Assert.Equal(1234, data.bestScored);
        Assert.True(data.isSoundOff);
        Assert.False(data.isMusicOff);
        // Adverts read as off too when their key is missing: only a stored 1 is true.
        Assert.False(data.isAdmobEnable);
        Assert.Equal(0, needLoadFromCloud);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_flag_is_true_only_when_it_is_exactly_one(int stored, bool expected)
    {
        var prefs = host.Host.Prefs;
        prefs.SetInt(GameData.KEY_BEST_SCORE, 0);
        prefs.SetInt(GameData.KEY_IS_SOUND_OFF, stored);
        prefs.SetInt(GameData.KEY_IS_MUSIC_OFF, stored);
        prefs.SetInt(GameData.KEY_IS_ADMOB_ENABLE, stored);

        var data = GameData.Load()!;

        Assert.Equal((expected, expected, expected), (data.isSoundOff, data.isMusicOff, data.isAdmobEnable));
    }

    [Theory]
    [InlineData("5120.0", 5120, false)]   // a whole number as another program writes it
    [InlineData("5120.5", 0, true)]       // not a whole number: that value alone is lost
    [InlineData("[5120]", 0, true)]
    public void One_odd_best_score_costs_only_itself(string classic, int expected, bool keptAside)
    {
        string prefsFile = Path.Combine(host.Folder, "prefs.json");
        File.WriteAllText(prefsFile, "{\"bestScored\": " + classic + ", \"bestScoredBomb\": 700, \"bestScoredHard\": 800, \"isSoundOff\": 1, \"Star\": 9}");
        var restarted = host.Restart();

        var data = GameData.GetSharedGamedata();
        Assert.Equal((expected, 700, 800, true), (data.bestScored, data.bestScoredBomb, data.bestScoredHard, data.isSoundOff));
        Assert.Equal(keptAside, File.Exists(prefsFile + ".bad"));
        SaveLoad.SaveGame();
        Assert.Equal((700, 9), (restarted.Prefs.GetInt(GameData.KEY_BEST_SCORE_BOMB), restarted.Prefs.GetInt("Star")));
        Assert.Contains("\"bestScoredBomb\": 700", File.ReadAllText(prefsFile));
    }

    [Fact]
    public void No_record_is_loaded_without_a_best_score_key()
    {
        host.Host.Prefs.SetInt(GameData.KEY_IS_SOUND_OFF, 1);

        Assert.Null(GameData.Load());
    }

    [Fact]
    public void Saving_writes_the_eleven_keys_and_survives_a_restart()
    {
        var data = GameData.GetSharedGamedata();
        data.bestScored = 1; data.bestScoredBomb = 2; data.bestScoredHard = 3; data.bestScoredRotate = 4;
        data.bestScoredDoubleCross = 5; data.bestScoredHex = 6; data.bestScoredBombHex = 7; data.bestScoredRotateHex = 8;
        data.isAdmobEnable = false; data.isSoundOff = true; data.isMusicOff = false;
        data.isHex = true; data.isRated = true; data.isDayMode = true; data.currentSkinIndex = 4;

        SaveLoad.SaveGame();

        var prefs = host.Host.Prefs;
        var stored = prefs.Keys.Order(StringComparer.Ordinal).Select(k => (k, prefs.GetInt(k)));
        Assert.Equal(
            [("bestScored", 1), ("bestScoredBomb", 2), ("bestScoredBombHex", 7), ("bestScoredDoubleCross", 5), ("bestScoredHard", 3),
             ("bestScoredHex", 6), ("bestScoredRotate", 4), ("bestScoredRotateHex", 8), ("isAdmobEnable", 0), ("isMusicOff", 0), ("isSoundOff", 1)],
            stored);
        host.Restart();
        // What is not stored comes back as the defaults.
        var expected = new GameData
        {
            bestScored = 1, bestScoredBomb = 2, bestScoredHard = 3, bestScoredRotate = 4, bestScoredDoubleCross = 5,
            bestScoredHex = 6, bestScoredBombHex = 7, bestScoredRotateHex = 8, isAdmobEnable = false, isSoundOff = true,
        };
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(GameData.GetSharedGamedata()));
    }

    [Fact]
    public void Without_a_stored_record_the_legacy_file_is_read_and_left_alone()
    {
        byte[] legacy = SaveFileFormatTests.LegacySettings(NrbfFixture.OldLibrary);
        File.WriteAllBytes(host.LegacySettingsFile, legacy);

        var data = GameData.GetSharedGamedata();

        Assert.Equal(SaveSamples.Describe(SaveFileFormatTests.LegacySettingsRecord()), SaveSamples.Describe(data));
        Assert.Equal(0, needLoadFromCloud);
        Assert.Equal(legacy, File.ReadAllBytes(host.LegacySettingsFile));
    }

    [Fact]
    public void Once_the_app_went_to_the_background_the_legacy_file_is_ignored()
    {
        File.WriteAllBytes(host.LegacySettingsFile, SaveFileFormatTests.LegacySettings(NrbfFixture.OldLibrary));
        GameData.GetSharedGamedata().bestScored = 4321;
        SaveLoad.SaveGame();

        host.Restart();
        var data = GameData.GetSharedGamedata();

        Assert.Equal(4321, data.bestScored);
        Assert.Equal(2, data.bestScoredBomb); // from the legacy file, read once and then stored
        File.WriteAllBytes(host.LegacySettingsFile, SaveFileFormatTests.LegacySettings(NrbfFixture.OldLibrary));
        host.Restart();
        Assert.Equal(4321, GameData.GetSharedGamedata().bestScored);
    }

    public static TheoryData<string, byte[]> UnreadableLegacyFiles() => new()
    {
        { "damaged", SaveFileFormatTests.LegacySettings(NrbfFixture.OldLibrary)[..60] },
        { "a progress file", SaveFileFormat.Encode(SaveSamples.FullContainer()) },
        { "not the format at all", "{\"bestScored\": 99999}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableLegacyFiles))]
    public void An_unreadable_legacy_file_gives_the_defaults_and_is_kept_aside(string name, byte[] bytes)
    {
        File.WriteAllBytes(host.LegacySettingsFile, bytes);

        var data = GameData.GetSharedGamedata();

        Assert.Equal(SaveSamples.Describe(new GameData()), SaveSamples.Describe(data));
        Assert.Equal(0, needLoadFromCloud);
        string kept = host.LegacySettingsFile + ".bad";
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Equal("GetSharedGamedata", host.LogLines.First());
        Assert.Single(host.LogLines.Skip(1), line => line.Contains(kept, StringComparison.Ordinal));
        _ = name;
    }

    [Fact]
    public void The_byte_form_of_a_default_record_is_256_bytes()
    {
        var expected = new byte[256];
        new byte[] { 0x61, 0x2A, 0x09, 0x00, 0x01 }.CopyTo(expected, 0);

        Assert.Equal(expected, new GameData().ToBytes());
    }

    [Fact]
    public void The_byte_form_carries_the_settings_and_best_scores()
    {
        var data = new GameData
        {
            isAdmobEnable = false, bestScored = 1, bestScoredBomb = -2, bestScoredHard = 3, bestScoredRotate = int.MaxValue,
            bestScoredDoubleCross = 5, bestScoredHex = 6, bestScoredBombHex = 7, bestScoredRotateHex = 8, isSoundOff = true, isMusicOff = true,
            isHex = true, isRated = true, isDayMode = true, currentSkinIndex = 9,
        };

        var read = new GameData(data.ToBytes());

        var expected = new GameData
        {
            isAdmobEnable = false, bestScored = 1, bestScoredBomb = -2, bestScoredHard = 3, bestScoredRotate = int.MaxValue,
            bestScoredDoubleCross = 5, bestScoredHex = 6, bestScoredBombHex = 7, bestScoredRotateHex = 8, isSoundOff = true, isMusicOff = true,
        };
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(read));
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        var bytes = new GameData().ToBytes();
        bytes[4] = 0; bytes[37] = 2; bytes[38] = 0xFF;

        var read = new GameData(bytes);

        Assert.Equal((false, true, true), (read.isAdmobEnable, read.isSoundOff, read.isMusicOff));
    }

    [Fact]
    public void A_wrong_header_is_logged_and_changes_nothing()
    {
        var data = new GameData { bestScored = 77, isSoundOff = true };
        var bytes = new GameData { bestScored = 5 }.ToBytes();
        bytes[0] = bytes[1] = bytes[2] = bytes[3] = 0;

        data.FromBytes(bytes);

        Assert.Equal((77, true), (data.bestScored, data.isSoundOff));
        Assert.Equal(["Board data header 0 not recognized."], host.LogLines);
    }

    [Fact]
    public void Too_few_bytes_keep_what_was_read_before_the_end()
    {
        var data = new GameData { bestScored = 77, bestScoredBomb = 88, isMusicOff = true };
        var bytes = new GameData { isAdmobEnable = false, bestScored = 5, bestScoredBomb = 6 }.ToBytes()[..11];

        data.FromBytes(bytes);

        Assert.Equal((false, 5, 88, true), (data.isAdmobEnable, data.bestScored, data.bestScoredBomb, data.isMusicOff));
        Assert.Single(host.LogLines);
    }

    [Fact]
    public void No_bytes_at_all_leave_the_record_as_it_was()
    {
        var data = new GameData(null);

        data.FromBytes(null!);

        Assert.Equal(SaveSamples.Describe(new GameData()), SaveSamples.Describe(data));
    }

    [Fact]
    public void Updating_overwrites_the_settings_and_best_scores_and_nothing_else()
    {
        var shared = GameData.GetSharedGamedata();
        shared.bestScored = 9000; shared.isHex = true; shared.currentSkinIndex = 3;
        var incoming = new GameData
        {
            bestScored = 10, bestScoredBomb = 20, bestScoredHard = 30, bestScoredRotate = 40, bestScoredDoubleCross = 50,
            bestScoredHex = 60, bestScoredBombHex = 70, bestScoredRotateHex = 80, isSoundOff = true, isMusicOff = true, isAdmobEnable = false,
            isRated = true, isDayMode = true, currentSkinIndex = 1,
        };

        GameData.UpdateGameData(incoming);

        var expected = new GameData
        {
            bestScored = 10, bestScoredBomb = 20, bestScoredHard = 30, bestScoredRotate = 40, bestScoredDoubleCross = 50,
            bestScoredHex = 60, bestScoredBombHex = 70, bestScoredRotateHex = 80, isSoundOff = true, isMusicOff = true, isAdmobEnable = false,
            isHex = true, currentSkinIndex = 3,
        };
        Assert.Same(shared, GameData.GetSharedGamedata());
        Assert.Equal(SaveSamples.Describe(expected), SaveSamples.Describe(shared));
    }

    [Fact]
    public void Updating_before_any_record_exists_starts_from_a_fresh_one()
    {
        GameData.UpdateGameData(new GameData { bestScoredHard = 3 });

        Assert.Equal(["UpdateGameData null"], host.LogLines);
        Assert.Equal(3, GameData.GetSharedGamedata().bestScoredHard);
        Assert.Equal(0, needLoadFromCloud);
    }

    [Fact]
    public void A_new_record_replaces_the_shared_one()
    {
        var old = GameData.GetSharedGamedata();
        old.bestScored = 100;

        GameData.CreateNewGameData();

        Assert.NotSame(old, GameData.GetSharedGamedata());
        Assert.Equal(0, GameData.GetSharedGamedata().bestScored);
    }
}
