using System.Text.Json;
using System.Text.Json.Serialization;
using Tessera.Engine;
using Tessera.Game.Save;

namespace Tessera.Game.Services;

/// <summary>One score reported to a leaderboard.</summary>
public readonly record struct LeaderboardReport(string LeaderboardId, long Score);

/// <summary>
/// The game service of the desktop, where there is no platform account: the player counts as signed in
/// unless the state file says otherwise, and reports are kept in that file (JSON, in the data folder,
/// written atomically away from the frame), the latest <see cref="MaxReports"/> of them. A missing or damaged file reads as
/// signed in with no reports. Reports are answered at once.
/// </summary>
public sealed partial class LocalGameService : IGameService
{
    public const string FILE_NAME = "gameservice.json";

    /// <summary>How many reports the file keeps; older ones are dropped.</summary>
    public const int MaxReports = 500;

    private const long MaxFileBytes = 1 << 20;

    private readonly string filePath;
    private readonly EngineLog? log;
    private List<LeaderboardReport> reports = new();

    public LocalGameService(string filePath, EngineLog? log = null)
    {
        this.filePath = filePath;
        this.log = log;
        Load();
    }

    public bool IsSignedIn { get; private set; } = true;

    /// <summary>The reports kept, oldest first.</summary>
    public IReadOnlyList<LeaderboardReport> Reports => reports;

    /// <summary>The best score reported to a leaderboard, or null when none was.</summary>
    public long? BestScore(string leaderboardId) =>
        reports.Where(r => r.LeaderboardId == leaderboardId).Select(r => (long?)r.Score).Max();

    /// <summary>Signs the player in or out (a stand-in for the platform's own account screens).</summary>
    public void SetSignedIn(bool signedIn)
    {
        IsSignedIn = signedIn;
        Save();
    }

    public void ReportScore(string leaderboardId, long score, Action<bool> onDone)
    {
        bool taken = IsSignedIn && !string.IsNullOrEmpty(leaderboardId);
        if (taken) Keep(new LeaderboardReport(leaderboardId, score));
        onDone?.Invoke(taken);
    }

    private void Keep(LeaderboardReport report)
    {
        if (reports.Count >= MaxReports) reports.RemoveRange(0, reports.Count - MaxReports + 1);
        reports.Add(report);
        Save();
    }

    /// <summary>
    /// Writes the state file away from the frame, through the writer of the game's other files: a report
    /// whose file cannot be written yet is kept all the same and written with the newest state as soon as
    /// it can be (the failure said once), as every other save of the game is.
    /// </summary>
    private void Save() =>
        SaveLoadProgress.SaveFile(filePath, JsonSerializer.SerializeToUtf8Bytes(new State { SignedIn = IsSignedIn, Reports = reports }, StateJson.Default.State), "the game service state");

    private void Load()
    {
        AtomicFile.RemoveStaleTemporaries(filePath);
        AtomicFile.ReadResult read = AtomicFile.Read(filePath, MaxFileBytes);
        if (read.Trouble(MaxFileBytes) is { } trouble) log?.Warning("The game service state " + filePath + " " + trouble + "; starting signed in with no reports.");
        if (read.Bytes is not { } bytes) return;
        try
        {
            var state = JsonSerializer.Deserialize(bytes, StateJson.Default.State);
            if (state is null) return;
            IsSignedIn = state.SignedIn;
            reports = (state.Reports ?? []).Where(r => !string.IsNullOrEmpty(r.LeaderboardId)).TakeLast(MaxReports).ToList();
        }
        catch (JsonException e)
        {
            log?.Warning("The game service state " + filePath + " is damaged (" + e.Message + "); starting signed in with no reports.");
        }
    }

    private sealed class State
    {
        public bool SignedIn { get; set; } = true;

        public List<LeaderboardReport>? Reports { get; set; }
    }

    // The file's form described ahead of time: no reflection at run time, so a build compiled to native
    // code reads and writes it the same way.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, MaxDepth = 8)]
    [JsonSerializable(typeof(State))]
    private sealed partial class StateJson : JsonSerializerContext;
}
