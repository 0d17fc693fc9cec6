using Tessera.Engine;
using Tessera.Game.Modes;
namespace Tessera.Game.Save;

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
    public const string KEY_BEST_SCORE = ModeKeys.KEY_BEST_SCORE;
    public const string KEY_BEST_SCORE_BOMB = ModeKeys.KEY_BEST_SCORE_BOMB;
    public const string KEY_BEST_SCORE_HARD = ModeKeys.KEY_BEST_SCORE_HARD;
    public const string KEY_BEST_SCORE_ROTATE = ModeKeys.KEY_BEST_SCORE_ROTATE;
    public const string KEY_BEST_SCORE_DOUBLE_CROSS = ModeKeys.KEY_BEST_SCORE_DOUBLE_CROSS;
    public const string KEY_BEST_SCORE_HEX = ModeKeys.KEY_BEST_SCORE_HEX;
    public const string KEY_BEST_SCORE_HEX_BOMB = ModeKeys.KEY_BEST_SCORE_HEX_BOMB;
    public const string KEY_BEST_SCORE_HEX_ROTATE = ModeKeys.KEY_BEST_SCORE_HEX_ROTATE;
    public const string KEY_IS_ADMOB_ENABLE = "isAdmobEnable";
    public const string KEY_IS_SOUND_OFF = "isSoundOff";
    public const string KEY_IS_MUSIC_OFF = "isMusicOff";

    /// <summary>Size of <see cref="ToBytes"/>: the first block of the buffer the encoder grows into.</summary>
    private const int BytesLength = 256;

    // Kept on the running host, so a second host (a test, a tool) reads its own folder's settings.
    private static GameData? sharedGameData
    {
        get => GameHost.HasCurrent ? GameHost.Current.Registry.Get<GameData>() : null;
        set { if (GameHost.HasCurrent) GameHost.Current.Registry.Set(value); }
    }

    /// <summary>The board kind of the game about to be played (true: hex). Set by the menus; never stored.</summary>
    public bool isHex;

    /// <summary>Only carried by the legacy settings file.</summary>
    public bool isRated;

    public bool isAdmobEnable = true;

    /// <summary>
    /// The best scores, by their place in the stored forms (<see cref="GameModes.StoredBestScores"/>): the
    /// mode table names every one, so a new mode's best score needs nothing here.
    /// </summary>
    private readonly int[] bestScores = new int[GameModes.StoredBestScores.Count];

    /// <summary>The best score <paramref name="score"/> names.</summary>
    public ref int BestScore(BestScoreEntry score) => ref bestScores[score.Place];

    // The first versions' best scores under their own names.
    public int bestScored { get => BestScore(GameModes.Classic.BestScore); set => BestScore(GameModes.Classic.BestScore) = value; }
    public int bestScoredBomb { get => BestScore(GameModes.Bomb.BestScore); set => BestScore(GameModes.Bomb.BestScore) = value; }
    public int bestScoredHard { get => BestScore(GameModes.Hard.BestScore); set => BestScore(GameModes.Hard.BestScore) = value; }
    public int bestScoredRotate { get => BestScore(GameModes.CanRotate.BestScore); set => BestScore(GameModes.CanRotate.BestScore) = value; }
    public int bestScoredDoubleCross { get => BestScore(GameModes.DoubleCross.BestScore); set => BestScore(GameModes.DoubleCross.BestScore) = value; }
    public int bestScoredHex { get => BestScore(GameModes.Classic.BestScoreHex!); set => BestScore(GameModes.Classic.BestScoreHex!) = value; }
    public int bestScoredBombHex { get => BestScore(GameModes.Bomb.BestScoreHex!); set => BestScore(GameModes.Bomb.BestScoreHex!) = value; }
    public int bestScoredRotateHex { get => BestScore(GameModes.CanRotate.BestScoreHex!); set => BestScore(GameModes.CanRotate.BestScoreHex!) = value; }

    /// <summary>
    /// How many best scores the first versions kept: the byte form holds them before the sound and music
    /// flags, and the legacy settings file holds only them. Scores of later modes follow the flags.
    /// </summary>
    public const int FirstVersionScores = 8;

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

    /// <summary>
    /// The player's own record: the shared one, or while a recorded game is watched on a copy of it (whose
    /// sound switch is the recording's, as its rules read it), the player's kept aside. What the player
    /// hears, and the mute mark, follow this one.
    /// </summary>
    public static GameData GetPlayersGamedata() => (GameHost.HasCurrent ? SavesAside.PlayersSettings(GameHost.Current) : null) ?? GetSharedGamedata();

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
        newGameData.bestScores.CopyTo(shared.bestScores, 0);
    }

    /// <summary>
    /// Writes the stored fields (every best score under its key, the flags as 1 or 0) to the preference store
    /// and the store to disk, so that what was set survives the app being closed.
    /// </summary>
    public void Save()
    {
        var prefs = SaveContext.Prefs;
        IReadOnlyList<BestScoreEntry> scores = GameModes.StoredBestScores;
        for (int i = 0; i < scores.Count; i++) prefs.SetInt(scores[i].Key, bestScores[scores[i].Place]);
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
        var data = new GameData
        {
            isAdmobEnable = prefs.GetInt(KEY_IS_ADMOB_ENABLE, 0) == 1,
            isSoundOff = prefs.GetInt(KEY_IS_SOUND_OFF, 0) == 1,
            isMusicOff = prefs.GetInt(KEY_IS_MUSIC_OFF, 0) == 1,
        };
        foreach (BestScoreEntry score in GameModes.StoredBestScores) data.BestScore(score) = prefs.GetInt(score.Key, 0);
        return data;
    }

    /// <summary>
    /// The byte form: the header, adverts, the first versions' eight best scores, sound and music, then the
    /// best scores of the modes added since, little-endian, booleans one byte each; 39 bytes of content
    /// (and 4 per later score) in a buffer of 256.
    /// </summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Math.Max(BytesLength, 39 + 4 * (bestScores.Length - FirstVersionScores))];
        using var writer = new BinaryWriter(new MemoryStream(bytes));
        writer.Write(Header);
        writer.Write(isAdmobEnable);
        for (int i = 0; i < FirstVersionScores; i++) writer.Write(bestScores[i]);
        writer.Write(isSoundOff);
        writer.Write(isMusicOff);
        for (int i = FirstVersionScores; i < bestScores.Length; i++) writer.Write(bestScores[i]);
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
            for (int i = 0; i < FirstVersionScores; i++) bestScores[i] = reader.ReadInt32();
            isSoundOff = reader.ReadBoolean();
            isMusicOff = reader.ReadBoolean();
            // Bytes from before a mode was added end here; its score keeps its old value.
            for (int i = FirstVersionScores; i < bestScores.Length && reader.BaseStream.Length - reader.BaseStream.Position >= 4; i++) bestScores[i] = reader.ReadInt32();
        }
        catch (Exception e) when (e is UnsupportedMatchFormatException or EndOfStreamException or ArgumentNullException)
        {
            SaveContext.Log?.Info(e.Message);
        }
    }

    /// <summary>Forgets the shared record (tests start from a fresh process state).</summary>
    internal static void ResetShared() => sharedGameData = null;

    /// <summary>A byte form whose header is not ours.</summary>
    public sealed class UnsupportedMatchFormatException(string message) : Exception(message);
}
