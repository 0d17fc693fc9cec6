using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tessera.Engine;
using Tessera.Game.Modes;

namespace Tessera.Game.Save;

/// <summary>One finished game of a mode: its score and the local day it ended on.</summary>
public readonly record struct RecentScore(int score, DateOnly date);

/// <summary>What a player has done in one mode, over every game.</summary>
public sealed class ModeStatistics
{
    public int gamesPlayed;
    public int bestScore;

    /// <summary>The sum of every finished game's score, for the average.</summary>
    public long totalScore;

    public long linesCleared;

    /// <summary>The most lines one placement has cleared.</summary>
    public int bestLinesAtOnce;

    public double secondsPlayed;

    /// <summary>The last <see cref="MaxRecentScores"/> finished games, oldest first: what the chart of scores over time shows.</summary>
    public readonly List<RecentScore> recentScores = new();

    /// <summary>How many finished games <see cref="recentScores"/> keeps.</summary>
    public const int MaxRecentScores = 100;

    /// <summary>Adds a finished game, letting the oldest go once the list is full.</summary>
    internal void AddRecentScore(RecentScore game)
    {
        if (recentScores.Count >= MaxRecentScores) recentScores.RemoveRange(0, recentScores.Count - MaxRecentScores + 1);
        recentScores.Add(game);
    }

    /// <summary>The average score of a finished game, rounded down; 0 before the first.</summary>
    public long AverageScore => gamesPlayed == 0 ? 0 : totalScore / gamesPlayed;
}

/// <summary>
/// The player's statistics per mode: games played, best and average score, lines cleared, the best
/// multi-line clear and the time played. They live in their own file, "statistics.json" in the data folder,
/// written atomically away from the frame; of a damaged file what reads is kept, and the file is kept as "statistics.json.bad"
/// before the next save replaces it, so nothing of it is lost and no other save is touched.
/// </summary>
public sealed class GameStatistics
{
    public const string FILE_NAME = "statistics.json";

    /// <summary>A statistics file larger than this is not ours.</summary>
    public const long MaxFileBytes = 256 * 1024;

    // Kept on the running host, so a second host (a test, a tool) reads its own folder's statistics.
    private static GameStatistics? shared
    {
        get => GameHost.HasCurrent ? GameHost.Current.Registry.Get<GameStatistics>() : null;
        set { if (GameHost.HasCurrent) GameHost.Current.Registry.Set(value); }
    }

    private readonly Dictionary<GameMode, ModeStatistics> modes = new();

    /// <summary>Where the file lives; null keeps the statistics in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public GameStatistics(string? filePath) => FilePath = filePath;

    /// <summary>The statistics of the running game, read from the data folder the first time they are asked for.</summary>
    public static GameStatistics Shared => shared ??= Load(Path.Combine(GameHost.Current.DataFolder, FILE_NAME), GameHost.Current.Log);

    internal static void ResetShared() => shared = null;

    /// <summary>The modes as the statistics screen lists them: every mode, in the menu's order.</summary>
    public static readonly IReadOnlyList<GameMode> ListedModes = [.. GameModes.All.Select(m => m.Mode)];

    /// <summary>The names of <see cref="ListedModes"/> in the file, made once: a save then makes no string.</summary>
    private static readonly string[] ListedModeNames = [.. ListedModes.Select(m => m.ToString())];

    /// <summary>A mode's statistics (all 0 for a mode never played).</summary>
    public ModeStatistics Of(GameMode mode)
    {
        if (!modes.TryGetValue(mode, out ModeStatistics? stats)) modes[mode] = stats = new ModeStatistics();
        return stats;
    }

    /// <summary>A game has ended with <paramref name="score"/> on the local day <paramref name="date"/>.</summary>
    public void RecordGameEnd(GameMode mode, int score, DateOnly date)
    {
        ModeStatistics s = Of(mode);
        s.gamesPlayed = SaturatingAdd(s.gamesPlayed, 1);
        s.totalScore = SaturatingAdd(s.totalScore, Math.Max(0, score));
        s.bestScore = Math.Max(s.bestScore, score);
        s.AddRecentScore(new RecentScore(Math.Max(0, score), date));
        IsDirty = true;
    }

    /// <summary>A placement cleared <paramref name="lines"/> lines at once.</summary>
    public void RecordLines(GameMode mode, int lines)
    {
        if (lines <= 0) return;
        ModeStatistics s = Of(mode);
        s.linesCleared = SaturatingAdd(s.linesCleared, lines);
        s.bestLinesAtOnce = Math.Max(s.bestLinesAtOnce, lines);
        IsDirty = true;
    }

    public void AddTimePlayed(GameMode mode, double seconds)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds)) return;
        ModeStatistics s = Of(mode);
        // The largest time stays the largest: a sum that is not finite could not be written.
        s.secondsPlayed = Math.Min(s.secondsPlayed + seconds, double.MaxValue);
        IsDirty = true;
    }

    // Counters stop at their largest value rather than wrap to a negative one (b is never negative).
    private static int SaturatingAdd(int a, int b) => a > int.MaxValue - b ? int.MaxValue : a + b;

    private static long SaturatingAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    // ---- the file -------------------------------------------------------------------------------

    /// <summary>
    /// Reads the file. A missing one gives empty statistics. Of a damaged one, every value that still reads
    /// is kept and the rest is dropped: a byte order mark is fine, a field the game does not know is skipped
    /// however deeply nested, a key or value that does not decode costs only itself, and broken JSON costs
    /// what follows the break. Such a file is kept as NAME.bad (one warning names it) and stays where it is
    /// until the next save replaces it. Temporary files of a save that was killed are removed.
    /// </summary>
    public static GameStatistics Load(string path, EngineLog? log = null)
    {
        var stats = new GameStatistics(path);
        AtomicFile.RemoveStaleTemporaries(path);
        string? trouble;
        try
        {
            AtomicFile.ReadResult read = AtomicFile.Read(path, MaxFileBytes);
            switch (read.Outcome)
            {
                case AtomicFile.ReadOutcome.Missing:
                    return stats;
                case AtomicFile.ReadOutcome.NotAFile:
                    // Never opened, never copied: the first save puts a file of ours in its place.
                    log?.Warning($"The file {path} (the statistics) {read.Trouble(MaxFileBytes)}; the game starts without it.");
                    return stats;
                case AtomicFile.ReadOutcome.Read:
                    trouble = stats.ReadFrom(read.Bytes, log);
                    break;
                default:
                    trouble = read.Trouble(MaxFileBytes) + " (starting empty)";
                    break;
            }
        }
        catch (Exception e)
        {
            // Nothing of a bad file may stop a start: whatever was missed above reads as an empty file.
            log?.Exception(e, "Reading the statistics from " + path);
            stats.modes.Clear();
            trouble = "could not be read (" + e.Message + ") (starting empty)";
        }
        if (trouble is not null) DamagedFile.KeepAndReport(path, "the statistics", trouble, log);
        return stats;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads what <paramref name="bytes"/> hold; returns null when all of it read, else what is wrong.</summary>
    private string? ReadFrom(ReadOnlySpan<byte> bytes, EngineLog? log)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        // Skipping a nested value costs the reader one bit per level, and the file is capped: any depth will do.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = int.MaxValue });
        string? trouble = null;
        bool sawModes = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "does not hold a JSON object (starting empty)";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = TryGetString(ref reader);
                reader.Read();
                if (name == "modes" && reader.TokenType == JsonTokenType.StartObject)
                {
                    sawModes = true;
                    ReadModes(ref reader, ref trouble);
                    continue;
                }
                if (name is null) trouble = "has a key that cannot be decoded (dropped, with its value)";
                else if (name == "modes") trouble = "has modes that are not an object (dropped)";
                reader.Skip();
            }
            if (reader.Read()) return "has more after its object (what comes before is used)";
            return sawModes ? trouble : trouble ?? "holds no statistics per mode";
        }
        catch (JsonException e)
        {
            return $"is damaged at byte {reader.BytesConsumed} ({e.Message}) (what comes before is used)";
        }
    }

    private void ReadModes(ref Utf8JsonReader reader, ref string? trouble)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name = TryGetString(ref reader);
            reader.Read();
            GameMode? mode = ListedModeNamed(name);
            if (name is null) trouble = "has a mode name that cannot be decoded (dropped, with its statistics)";
            else if (mode is { } known && reader.TokenType != JsonTokenType.StartObject) trouble = $"has statistics of {name} that are not an object (dropped)";
            if (mode is not { } m || reader.TokenType != JsonTokenType.StartObject)
            {
                // A mode this version does not have (or a damaged name) is passed over whole.
                reader.Skip();
                continue;
            }
            ModeStatistics s = Of(m);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? field = TryGetString(ref reader);
                reader.Read();
                if (field is null)
                {
                    trouble = $"has a key in the statistics of {name} that cannot be decoded (dropped, with its value)";
                    reader.Skip();
                    continue;
                }
                if (field == "recentScores")
                {
                    ReadRecentScores(ref reader, s, name!, ref trouble);
                    continue;
                }
                if (!ReadField(ref reader, s, field))
                {
                    trouble = $"has a value of {name}.{field} that is not one the game writes (dropped)";
                    reader.Skip();
                }
            }
        }
    }

    /// <summary>The date form of the file: the local day as YYYY-MM-DD.</summary>
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>
    /// Reads a mode's recent games, oldest first: a game whose score or date does not read is dropped on
    /// its own, and of more than the list keeps, the newest are kept.
    /// </summary>
    private static void ReadRecentScores(ref Utf8JsonReader reader, ModeStatistics s, string mode, ref string? trouble)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            trouble = $"has recent scores of {mode} that are not a list (dropped)";
            reader.Skip();
            return;
        }
        s.recentScores.Clear();
        int read = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            read++;
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                trouble = $"has a recent score of {mode} that is not a game (dropped)";
                reader.Skip();
                continue;
            }
            long? score = null;
            DateOnly? date = null;
            bool damaged = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = TryGetString(ref reader);
                reader.Read();
                long whole = 0;
                if (key == "score" && Whole(ref reader, int.MaxValue, n => whole = n)) score = whole;
                else if (key == "date" && reader.TokenType == JsonTokenType.String && TryGetString(ref reader) is { } text
                    && DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day)) date = day;
                else if (key is "score" or "date" or null) damaged = true;
                reader.Skip();
            }
            if (score is { } sc && date is { } d && !damaged) s.AddRecentScore(new RecentScore((int)sc, d));
            else trouble = $"has a recent score of {mode} without a score and a date that read (dropped)";
        }
        if (read > ModeStatistics.MaxRecentScores) trouble = $"has more than {ModeStatistics.MaxRecentScores} recent scores of {mode} (the newest kept)";
    }

    /// <summary>
    /// Reads one field of a mode's statistics into <paramref name="s"/>; false when its value is not one the
    /// game writes (then it is left as it was). A field the game does not know is passed over.
    /// </summary>
    private static bool ReadField(ref Utf8JsonReader reader, ModeStatistics s, string field)
    {
        switch (field)
        {
            case "gamesPlayed": return Whole(ref reader, int.MaxValue, n => s.gamesPlayed = (int)n);
            case "bestScore": return Whole(ref reader, int.MaxValue, n => s.bestScore = (int)n);
            case "totalScore": return Whole(ref reader, long.MaxValue, n => s.totalScore = n);
            case "linesCleared": return Whole(ref reader, long.MaxValue, n => s.linesCleared = n);
            case "bestLinesAtOnce": return Whole(ref reader, int.MaxValue, n => s.bestLinesAtOnce = (int)n);
            case "secondsPlayed":
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double seconds) || !(seconds >= 0) || !double.IsFinite(seconds)) return false;
                s.secondsPlayed = seconds;
                return true;
            default:
                reader.Skip();
                return true;
        }
    }

    /// <summary>A whole number from 0 to <paramref name="max"/>; one written as a real (12.0) reads as the whole number.</summary>
    private static bool Whole(ref Utf8JsonReader reader, long max, Action<long> set)
    {
        if (reader.TokenType != JsonTokenType.Number) return false;
        long n;
        if (!reader.TryGetInt64(out n))
        {
            if (!reader.TryGetDouble(out double real) || real != Math.Floor(real) || !(real >= 0) || real >= 9.2e18) return false;
            n = (long)real;
        }
        if (n < 0 || n > max) return false;
        set(n);
        return true;
    }

    private static GameMode? ListedModeNamed(string? name)
    {
        foreach (GameMode mode in ListedModes)
        {
            if (name == mode.ToString()) return mode;
        }
        return null;
    }

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // Bytes that are not UTF-8, or an escape of a lone surrogate.
            return null;
        }
    }

    /// <summary>How the statistics are named where a save of them fails.</summary>
    private const string What = "the statistics";

    /// <summary>
    /// Writes the file when something changed. The statistics are put into their file's form here (cheap,
    /// and nothing is allocated once the buffers have grown); the durable write leaves the frame: it goes to
    /// the progress file's writer, which writes it atomically on its own thread, replaces a version still
    /// waiting with the newest, keeps the old file when a write fails (said once, and tried again with the
    /// newest), and is waited for at quit and on going to the background.
    /// </summary>
    public void Save()
    {
        if (!IsDirty || FilePath is null) return;
        SaveLoadProgress.SaveFile(FilePath, Encode(), What);
        IsDirty = false;
    }

    /// <summary>The file's bytes, as <see cref="Save"/> writes them.</summary>
    public byte[] ToJson() => Encode().ToArray();

    private readonly ArrayBufferWriter<byte> encoded = new();
    private Utf8JsonWriter? json;

    /// <summary>The file's bytes in a buffer of this record's, good until the next encoding.</summary>
    private ReadOnlySpan<byte> Encode()
    {
        encoded.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(encoded, new JsonWriterOptions { Indented = true });
        else json.Reset(encoded);
        Utf8JsonWriter w = json;
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("modes");
        Span<char> date = stackalloc char[DateFormat.Length];
        for (int m = 0; m < ListedModes.Count; m++)
        {
            if (!modes.TryGetValue(ListedModes[m], out ModeStatistics? s)) continue;
            w.WriteStartObject(ListedModeNames[m]);
            w.WriteNumber("gamesPlayed", s.gamesPlayed);
            w.WriteNumber("bestScore", s.bestScore);
            w.WriteNumber("totalScore", s.totalScore);
            w.WriteNumber("linesCleared", s.linesCleared);
            w.WriteNumber("bestLinesAtOnce", s.bestLinesAtOnce);
            w.WriteNumber("secondsPlayed", Math.Round(s.secondsPlayed, 1));
            w.WriteStartArray("recentScores");
            foreach (RecentScore game in s.recentScores)
            {
                w.WriteStartObject();
                w.WriteNumber("score", game.score);
                // Formatted in place: a hundred games a mode would otherwise make as many strings at every save.
                game.date.TryFormat(date, out int length, DateFormat, CultureInfo.InvariantCulture);
                w.WriteString("date", date[..length]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return encoded.WrittenSpan;
    }
}
