namespace Tessera.Game;

/// <summary>
/// The player's settings and best scores: one shared record for the whole process, kept in memory and
/// written to the preference store when the app goes to the background or quits. Field order is the member
/// order of the legacy settings file.
/// </summary>
public sealed class GameData
{
    /// <summary>First word of the byte form (bytes 61 2A 09 00).</summary>
    public const int Header = 600673;

    // Preference keys, each the name of the field it stores.
    public const string KEY_BEST_SCORE = "bestScored";
    public const string KEY_BEST_SCORE_BOMB = "bestScoredBomb";
    public const string KEY_BEST_SCORE_HARD = "bestScoredHard";
    public const string KEY_BEST_SCORE_ROTATE = "bestScoredRotate";
    public const string KEY_BEST_SCORE_DOUBLE_CROSS = "bestScoredDoubleCross";
    public const string KEY_BEST_SCORE_HEX = "bestScoredHex";
    public const string KEY_BEST_SCORE_HEX_BOMB = "bestScoredBombHex";
    public const string KEY_BEST_SCORE_HEX_ROTATE = "bestScoredRotateHex";
    public const string KEY_IS_ADMOB_ENABLE = "isAdmobEnable";
    public const string KEY_IS_SOUND_OFF = "isSoundOff";
    public const string KEY_IS_MUSIC_OFF = "isMusicOff";

    /// <summary>Size of <see cref="ToBytes"/>: the first block of the buffer the encoder grows into.</summary>
    private const int BytesLength = 256;

    private static GameData? sharedGameData;

    /// <summary>The board kind of the game about to be played (true: hex). Set by the menus; never stored.</summary>
    public bool isHex;

    /// <summary>Only carried by the legacy settings file.</summary>
    public bool isRated;

    public bool isAdmobEnable = true;
    public int bestScored;
    public int bestScoredBomb;
    public int bestScoredHard;
    public int bestScoredRotate;
    public int bestScoredDoubleCross;
    public int bestScoredHex;
    public int bestScoredBombHex;
    public int bestScoredRotateHex;

    /// <summary>Only carried by the legacy settings file; the theme keeps its own key.</summary>
    public bool isDayMode;

    /// <summary>Only carried by the legacy settings file; the skins keep their own keys.</summary>
    public int currentSkinIndex;

    public bool isSoundOff;
    public bool isMusicOff;

    public GameData()
    {
    }

    /// <summary>The defaults, then the byte form <paramref name="bytes"/> when given.</summary>
    public GameData(byte[]? bytes)
    {
        if (bytes is not null) FromBytes(bytes);
    }

    /// <summary>The shared record, loaded on first use.</summary>
    public static GameData GetSharedGamedata()
    {
        if (sharedGameData is not null) return sharedGameData;
        SaveContext.Log?.Info("GetSharedGamedata");
        sharedGameData = SaveLoad.LoadGame();
        if (sharedGameData is null)
        {
            sharedGameData = new GameData();
            SaveContext.Log?.Info("needLoadFromCloud true");
            SaveContext.RaiseNeedLoadFromCloud();
        }
        return sharedGameData;
    }

    /// <summary>Replaces the shared record by a fresh default record.</summary>
    public static void CreateNewGameData() => sharedGameData = new GameData();

    /// <summary>Overwrites the shared record's settings and best scores (not maximised) with those given.</summary>
    public static void UpdateGameData(GameData newGameData)
    {
        if (newGameData is null) return;
        if (sharedGameData is null)
        {
            SaveContext.Log?.Info("UpdateGameData null");
            CreateNewGameData();
        }
        var shared = sharedGameData!;
        shared.isSoundOff = newGameData.isSoundOff;
        shared.isMusicOff = newGameData.isMusicOff;
        shared.isAdmobEnable = newGameData.isAdmobEnable;
        shared.bestScored = newGameData.bestScored;
        shared.bestScoredBomb = newGameData.bestScoredBomb;
        shared.bestScoredRotate = newGameData.bestScoredRotate;
        shared.bestScoredHard = newGameData.bestScoredHard;
        shared.bestScoredHex = newGameData.bestScoredHex;
        shared.bestScoredBombHex = newGameData.bestScoredBombHex;
        shared.bestScoredRotateHex = newGameData.bestScoredRotateHex;
        shared.bestScoredDoubleCross = newGameData.bestScoredDoubleCross;
    }

    /// <summary>
    /// Writes the eleven stored fields to the preference store (booleans as 1 or 0) and the store to disk,
    /// so that what was set survives the app being closed.
    /// </summary>
    public void Save()
    {
        var prefs = SaveContext.Prefs;
        prefs.SetInt(KEY_BEST_SCORE, bestScored);
        prefs.SetInt(KEY_BEST_SCORE_BOMB, bestScoredBomb);
        prefs.SetInt(KEY_BEST_SCORE_HARD, bestScoredHard);
        prefs.SetInt(KEY_BEST_SCORE_ROTATE, bestScoredRotate);
        prefs.SetInt(KEY_BEST_SCORE_DOUBLE_CROSS, bestScoredDoubleCross);
        prefs.SetInt(KEY_BEST_SCORE_HEX, bestScoredHex);
        prefs.SetInt(KEY_BEST_SCORE_HEX_BOMB, bestScoredBombHex);
        prefs.SetInt(KEY_BEST_SCORE_HEX_ROTATE, bestScoredRotateHex);
        prefs.SetInt(KEY_IS_ADMOB_ENABLE, isAdmobEnable ? 1 : 0);
        prefs.SetInt(KEY_IS_MUSIC_OFF, isMusicOff ? 1 : 0);
        prefs.SetInt(KEY_IS_SOUND_OFF, isSoundOff ? 1 : 0);
        if (prefs.IsDirty) prefs.Save();
    }

    /// <summary>
    /// The record in the preference store, or null when the store holds none (no "bestScored"). A missing
    /// key reads as 0; a boolean is true only when stored as exactly 1. A "bestScored" whose value the file
    /// held but the store could not read (5120.5, say) still means the record is there: it costs that value
    /// alone, not the seven other best scores.
    /// </summary>
    public static GameData? Load()
    {
        var prefs = SaveContext.Prefs;
        if (!prefs.HasKey(KEY_BEST_SCORE) && !prefs.WasUnreadable(KEY_BEST_SCORE)) return null;
        return new GameData
        {
            bestScored = prefs.GetInt(KEY_BEST_SCORE, 0),
            bestScoredBomb = prefs.GetInt(KEY_BEST_SCORE_BOMB, 0),
            bestScoredHard = prefs.GetInt(KEY_BEST_SCORE_HARD, 0),
            bestScoredRotate = prefs.GetInt(KEY_BEST_SCORE_ROTATE, 0),
            bestScoredDoubleCross = prefs.GetInt(KEY_BEST_SCORE_DOUBLE_CROSS, 0),
            bestScoredHex = prefs.GetInt(KEY_BEST_SCORE_HEX, 0),
            bestScoredBombHex = prefs.GetInt(KEY_BEST_SCORE_HEX_BOMB, 0),
            bestScoredRotateHex = prefs.GetInt(KEY_BEST_SCORE_HEX_ROTATE, 0),
            isAdmobEnable = prefs.GetInt(KEY_IS_ADMOB_ENABLE, 0) == 1,
            isSoundOff = prefs.GetInt(KEY_IS_SOUND_OFF, 0) == 1,
            isMusicOff = prefs.GetInt(KEY_IS_MUSIC_OFF, 0) == 1,
        };
    }

    /// <summary>
    /// The byte form: the header, adverts, the eight best scores, sound and music, little-endian, booleans
    /// one byte each; 39 bytes of content in a buffer of 256.
    /// </summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[BytesLength];
        using var writer = new BinaryWriter(new MemoryStream(bytes));
        writer.Write(Header);
        writer.Write(isAdmobEnable);
        writer.Write(bestScored);
        writer.Write(bestScoredBomb);
        writer.Write(bestScoredHard);
        writer.Write(bestScoredRotate);
        writer.Write(bestScoredDoubleCross);
        writer.Write(bestScoredHex);
        writer.Write(bestScoredBombHex);
        writer.Write(bestScoredRotateHex);
        writer.Write(isSoundOff);
        writer.Write(isMusicOff);
        return bytes;
    }

    /// <summary>
    /// Reads the byte form. A wrong header or too few bytes is logged and ends the reading: fields read
    /// before that keep their new values, the others their old ones.
    /// </summary>
    public void FromBytes(byte[] bytes)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false));
            int header = reader.ReadInt32();
            if (header != Header) throw new UnsupportedMatchFormatException("Board data header " + header + " not recognized.");
            isAdmobEnable = reader.ReadBoolean();
            bestScored = reader.ReadInt32();
            bestScoredBomb = reader.ReadInt32();
            bestScoredHard = reader.ReadInt32();
            bestScoredRotate = reader.ReadInt32();
            bestScoredDoubleCross = reader.ReadInt32();
            bestScoredHex = reader.ReadInt32();
            bestScoredBombHex = reader.ReadInt32();
            bestScoredRotateHex = reader.ReadInt32();
            isSoundOff = reader.ReadBoolean();
            isMusicOff = reader.ReadBoolean();
        }
        catch (Exception e) when (e is UnsupportedMatchFormatException or EndOfStreamException or ArgumentNullException)
        {
            SaveContext.Log?.Info(e.Message);
        }
    }

    /// <summary>Posts <paramref name="score"/> to a leaderboard: only from 1000 points, and only while signed in.</summary>
    public static void PostScoreToLeaderboard(string leaderboard, int score)
    {
        if (score < 1000) return;
        var service = GameService.Current;
        if (!service.IsSignedIn) return;
        service.ReportScore(leaderboard, score, success =>
        {
            if (success) SaveContext.Log?.Info("Success");
        });
    }

    /// <summary>Posts every best score of the shared record to its leaderboard.</summary>
    public static void PostAllScoresToLeaderboard()
    {
        var data = GetSharedGamedata();
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_QUADRIX_CLASSIC[0], data.bestScored);
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_QUADRIX_BOMB[0], data.bestScoredBomb);
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_QUADRIX_DOUBLE_CROSS, data.bestScoredDoubleCross);
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_QUADRIX_HARD[0], data.bestScoredHard);
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_QUADRIX_ROTATE[0], data.bestScoredRotate);
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_HEX_CLASSIC, data.bestScoredHex);
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_HEX_BOMB, data.bestScoredBombHex);
        PostScoreToLeaderboard(VersionConfig.KEYS_LEADERBOARD_HEX_ROTATE, data.bestScoredRotateHex);
    }

    /// <summary>Forgets the shared record (tests start from a fresh process state).</summary>
    internal static void ResetShared() => sharedGameData = null;

    /// <summary>A byte form whose header is not ours.</summary>
    public sealed class UnsupportedMatchFormatException(string message) : Exception(message);
}
