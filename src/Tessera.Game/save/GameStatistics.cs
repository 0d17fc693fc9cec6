using System.Text.Json;
using Tessera.Engine;

namespace Tessera.Game;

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

    /// <summary>The average score of a finished game, rounded down; 0 before the first.</summary>
    public long AverageScore => gamesPlayed == 0 ? 0 : totalScore / gamesPlayed;
}

/// <summary>
/// The player's statistics per mode: games played, best and average score, lines cleared, the best
/// multi-line clear and the time played. They live in their own file, "statistics.json" in the data folder,
/// written atomically; a damaged file reads as empty and is kept aside as "statistics.json.bad" rather
/// than overwritten, so nothing of it is lost to the next save and no other save is touched.
/// </summary>
public sealed class GameStatistics
{
    public const string FILE_NAME = "statistics.json";

    /// <summary>A statistics file larger than this is not ours.</summary>
    public const long MaxFileBytes = 256 * 1024;

    private static GameStatistics? shared;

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

    /// <summary>A mode's statistics (all 0 for a mode never played).</summary>
    public ModeStatistics Of(GameMode mode)
    {
        if (!modes.TryGetValue(mode, out ModeStatistics? stats)) modes[mode] = stats = new ModeStatistics();
        return stats;
    }

    /// <summary>A game has ended with <paramref name="score"/>.</summary>
    public void RecordGameEnd(GameMode mode, int score)
    {
        ModeStatistics s = Of(mode);
        s.gamesPlayed = SaturatingAdd(s.gamesPlayed, 1);
        s.totalScore += Math.Max(0, score);
        s.bestScore = Math.Max(s.bestScore, score);
        IsDirty = true;
    }

    /// <summary>A placement cleared <paramref name="lines"/> lines at once.</summary>
    public void RecordLines(GameMode mode, int lines)
    {
        if (lines <= 0) return;
        ModeStatistics s = Of(mode);
        s.linesCleared += lines;
        s.bestLinesAtOnce = Math.Max(s.bestLinesAtOnce, lines);
        IsDirty = true;
    }

    public void AddTimePlayed(GameMode mode, double seconds)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds)) return;
        Of(mode).secondsPlayed += seconds;
        IsDirty = true;
    }

    private static int SaturatingAdd(int a, int b) => a > int.MaxValue - b ? int.MaxValue : a + b;

    // ---- the file -------------------------------------------------------------------------------

    /// <summary>
    /// Reads the file. A missing one gives empty statistics; one that cannot be read as ours is moved aside
    /// as NAME.bad (replacing an older one) and gives empty statistics too. Odd values read as 0.
    /// </summary>
    public static GameStatistics Load(string path, EngineLog? log = null)
    {
        var stats = new GameStatistics(path);
        if (!File.Exists(path)) return stats;
        byte[]? bytes = AtomicFile.TryReadAllBytes(path, MaxFileBytes);
        if (bytes is null || !stats.TryRead(bytes))
        {
            log?.Warning("The statistics in " + path + " could not be read; they start again, and the old file is kept as " + FILE_NAME + ".bad");
            KeepAside(path, log);
        }
        return stats;
    }

    private static void KeepAside(string path, EngineLog? log)
    {
        try
        {
            File.Move(path, path + ".bad", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("Could not keep the damaged statistics aside: " + e.Message);
        }
    }

    private bool TryRead(byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (!doc.RootElement.TryGetProperty("modes", out JsonElement all) || all.ValueKind != JsonValueKind.Object) return false;
            foreach (JsonProperty mode in all.EnumerateObject())
            {
                if (!Enum.TryParse(mode.Name, ignoreCase: false, out GameMode m) || !ListedModes.Contains(m)) continue;
                if (mode.Value.ValueKind != JsonValueKind.Object) continue;
                ModeStatistics s = Of(m);
                JsonElement e = mode.Value;
                s.gamesPlayed = (int)Whole(e, "gamesPlayed", int.MaxValue);
                s.bestScore = (int)Whole(e, "bestScore", int.MaxValue);
                s.totalScore = Whole(e, "totalScore", long.MaxValue);
                s.linesCleared = Whole(e, "linesCleared", long.MaxValue);
                s.bestLinesAtOnce = (int)Whole(e, "bestLinesAtOnce", int.MaxValue);
                s.secondsPlayed = e.TryGetProperty("secondsPlayed", out JsonElement t) && t.ValueKind == JsonValueKind.Number
                    && t.TryGetDouble(out double seconds) && seconds >= 0 && double.IsFinite(seconds) ? seconds : 0;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A whole number from 0 to <paramref name="max"/>, or 0 when the field is missing or odd.</summary>
    private static long Whole(JsonElement e, string name, long max) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && n >= 0 && n <= max ? n : 0;

    /// <summary>Writes the file atomically when something changed. A failed write is logged and keeps the old file.</summary>
    public bool Save(EngineLog? log = null)
    {
        if (!IsDirty || FilePath is null) return true;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, ToJson());
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("Could not write the statistics to " + FilePath + ": " + e.Message);
            return false;
        }
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("modes");
            foreach (GameMode mode in ListedModes)
            {
                if (!modes.TryGetValue(mode, out ModeStatistics? s)) continue;
                w.WriteStartObject(mode.ToString());
                w.WriteNumber("gamesPlayed", s.gamesPlayed);
                w.WriteNumber("bestScore", s.bestScore);
                w.WriteNumber("totalScore", s.totalScore);
                w.WriteNumber("linesCleared", s.linesCleared);
                w.WriteNumber("bestLinesAtOnce", s.bestLinesAtOnce);
                w.WriteNumber("secondsPlayed", Math.Round(s.secondsPlayed, 1));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
