/*
 * Checks the path of a score from the game data through Leaderboards to whichever service
 * GameService.Current holds, and how LocalGameService stores its state. The posting tests put in a
 * RecordingService, which notes each call and answers at once. The storage tests work on one state
 * file: they change a service, flush the save writer, and build a new service on the same path to
 * see what was written. Without the flush the new service could read the file before the change is
 * in it.
 */
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Save;
using Tessera.Game.Services;

namespace Tessera.Game.Tests.Services;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. These tests replace the static
/// GameService.Current and share the static save writer, so running them side by side would mix
/// their results.
/// </summary>
[Collection(Serial.Name)]
public class LeaderboardTests : IDisposable
{
    private readonly SaveTestHost host = new();

    public void Dispose() => host.Dispose();

    private string StateFile => Path.Combine(host.Folder, LocalGameService.FILE_NAME);

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(250_000, true)]
    [InlineData(-5, false)]
    public void Only_scores_from_a_thousand_points_are_posted(int score, bool posted)
    {
        var service = new RecordingService(signedIn: true);
        GameService.Current = service;

        Leaderboards.PostScoreToLeaderboard("board", score);

        // The limit is inclusive: 999 gives an empty list and 1000 gives one entry. The score is
        // widened to long because that is what the service takes.
        Assert.Equal(posted ? [("board", (long)score)] : [], service.Reports);
        Assert.Equal(posted, host.LogLines.Contains("Success"));
    }

    [Fact]
    public void Nothing_is_posted_while_signed_out()
    {
        var service = new RecordingService(signedIn: false);
        GameService.Current = service;

        Leaderboards.PostScoreToLeaderboard("board", 5000);

        Assert.Empty(service.Reports);
    }

    [Fact]
    public void A_refused_report_logs_nothing()
    {
        // The service is signed in and does receive the report, but its callback passes false, so
        // the "Success" line must not appear.
        GameService.Current = new RecordingService(signedIn: true) { Accepts = false };

        Leaderboards.PostScoreToLeaderboard("board", 5000);

        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void All_best_scores_go_to_their_boards_in_order()
    {
        var service = new RecordingService(signedIn: true);
        GameService.Current = service;
        host.Host.Prefs.SetInt(GameData.KEY_BEST_SCORE, 1);
        var data = GameData.GetSharedGamedata();
        // Each value above the limit is different, so a score sent to the wrong board shows up in
        // the comparison. Hard (999) and bomb hex (0) are under the 1000 limit and so are missing
        // from the expected list, which leaves six of the eight.
        data.bestScored = 1001; data.bestScoredBomb = 1002; data.bestScoredDoubleCross = 1003; data.bestScoredHard = 999;
        data.bestScoredRotate = 1005; data.bestScoredHex = 1006; data.bestScoredBombHex = 0; data.bestScoredRotateHex = 1008;

        Leaderboards.PostAllScoresToLeaderboard();

        Assert.Equal(
        [
            (VersionConfig.KEYS_LEADERBOARD_QUADRIX_CLASSIC[0], 1001L),
            (VersionConfig.KEYS_LEADERBOARD_QUADRIX_BOMB[0], 1002L),
            (VersionConfig.KEYS_LEADERBOARD_QUADRIX_DOUBLE_CROSS, 1003L),
            (VersionConfig.KEYS_LEADERBOARD_QUADRIX_ROTATE[0], 1005L),
            (VersionConfig.KEYS_LEADERBOARD_HEX_CLASSIC, 1006L),
            (VersionConfig.KEYS_LEADERBOARD_HEX_ROTATE, 1008L),
        ], service.Reports);
    }

    [Fact]
    public void Every_mode_and_board_kind_has_a_leaderboard_of_its_own()
    {
        string[] ids =
        [
            .. VersionConfig.KEYS_LEADERBOARD_QUADRIX_CLASSIC, .. VersionConfig.KEYS_LEADERBOARD_QUADRIX_BOMB,
            .. VersionConfig.KEYS_LEADERBOARD_QUADRIX_ROTATE, .. VersionConfig.KEYS_LEADERBOARD_QUADRIX_HARD,
            VersionConfig.KEYS_LEADERBOARD_QUADRIX_DOUBLE_CROSS, VersionConfig.KEYS_LEADERBOARD_HEX_CLASSIC,
            VersionConfig.KEYS_LEADERBOARD_HEX_BOMB, VersionConfig.KEYS_LEADERBOARD_HEX_ROTATE,
        ];

        // Blank ids are not counted and equal ids count once. With one id for each of the eight
        // kinds, two kinds that share an id would bring the count to 7.
        Assert.Equal(8, ids.Distinct().Count(id => !string.IsNullOrWhiteSpace(id)));
    }

    [Fact]
    public void The_local_service_keeps_reports_across_restarts()
    {
        Leaderboards.PostScoreToLeaderboard("tessera.leaderboard.bomb", 1500);
        // The lower score comes second on purpose: both reports are kept in order, but the best
        // stays 1500, so it is the highest and not the latest.
        Leaderboards.PostScoreToLeaderboard("tessera.leaderboard.bomb", 1200);

        host.Restart();
        var service = Assert.IsType<LocalGameService>(GameService.Current);

        Assert.True(service.IsSignedIn);
        Assert.Equal([new LeaderboardReport("tessera.leaderboard.bomb", 1500), new LeaderboardReport("tessera.leaderboard.bomb", 1200)], service.Reports);
        Assert.Equal(1500, service.BestScore("tessera.leaderboard.bomb"));
        // A board without reports gives null, which keeps "no score" apart from a score of 0.
        Assert.Null(service.BestScore("tessera.leaderboard.hard"));
        Assert.Equal(2, host.LogLines.Count(line => line == "Success"));
    }

    [Fact]
    public void Signing_out_is_kept_and_refuses_reports()
    {
        var service = new LocalGameService(StateFile);
        service.SetSignedIn(false);
        // The signed-out state has to be on disk before the next services read it. The flush is
        // also expected to hand back an empty result.
        Assert.Empty(SaveLoadProgress.Writer.Flush());
        bool? answer = null;

        // A refusal still runs the callback, with false; if it were not called, the answer would
        // stay null and the check below would fail.
        new LocalGameService(StateFile).ReportScore("board", 5000, ok => answer = ok);

        Assert.False(new LocalGameService(StateFile).IsSignedIn);
        Assert.False(answer);
        Assert.Empty(new LocalGameService(StateFile).Reports);
    }

    [Fact]
    public void Only_the_latest_reports_are_kept()
    {
        var service = new LocalGameService(StateFile);

        // The loop index is the score, so a report's score tells its age. Five more than the limit
        // are sent, 0 to 4 fall out, and the oldest one left has score 5. Such low scores get in
        // because the limit of 1000 belongs to Leaderboards, not to this service.
        for (int i = 0; i < LocalGameService.MaxReports + 5; i++) service.ReportScore("board", i, _ => { });
        Assert.Empty(SaveLoadProgress.Writer.Flush());

        var reports = new LocalGameService(StateFile).Reports;
        Assert.Equal(LocalGameService.MaxReports, reports.Count);
        Assert.Equal(5, reports[0].Score);
    }

    /// <summary>
    /// The cases are text that is not JSON, valid JSON whose root is an array, and an object whose
    /// field has the wrong type. Each must give the defaults and exactly one log line, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"signedIn\": \"yes\"}")]
    public void A_damaged_state_file_reads_as_signed_in_with_no_reports(string text)
    {
        File.WriteAllText(StateFile, text);

        var service = new LocalGameService(StateFile, host.Host.Log);

        Assert.True(service.IsSignedIn);
        Assert.Empty(service.Reports);
        Assert.Single(host.LogLines);
    }

    [Fact]
    public void The_state_file_keeps_its_form_and_reads_back()
    {
        var service = new LocalGameService(StateFile);
        service.ReportScore("board", 5000, _ => { });
        service.ReportScore("other", 1200, _ => { });
        Assert.Empty(SaveLoadProgress.Writer.Flush());

        // The comparison covers property names, their order and the indentation, so a change to
        // any of them fails here. Only the file's line endings are evened out, as they can differ
        // by platform.
        Assert.Equal("""
            {
              "signedIn": true,
              "reports": [
                {
                  "leaderboardId": "board",
                  "score": 5000
                },
                {
                  "leaderboardId": "other",
                  "score": 1200
                }
              ]
            }
            """, File.ReadAllText(StateFile).ReplaceLineEndings("\n"));
        Assert.Equal([new LeaderboardReport("board", 5000), new LeaderboardReport("other", 1200)], new LocalGameService(StateFile).Reports);
    }

    [Fact]
    public void Reports_without_a_board_are_dropped_when_read()
    {
        // Only the entry with the null board goes; the valid one after it is still read, so one
        // bad entry does not cost the whole list.
        File.WriteAllText(StateFile, "{\"signedIn\": true, \"reports\": [{\"leaderboardId\": null, \"score\": 1}, {\"leaderboardId\": \"b\", \"score\": 2}]}");

        Assert.Equal([new LeaderboardReport("b", 2)], new LocalGameService(StateFile).Reports);
    }

    [Fact]
    public void A_report_whose_file_cannot_be_written_yet_is_kept_told_once_and_written_once_it_can_be()
    {
        Directory.CreateDirectory(StateFile); // the state file's place is taken
        var service = new LocalGameService(StateFile, host.Host.Log);
        bool? answer = null;

        service.ReportScore("board", 5000, ok => answer = ok);
        SaveLoadProgress.Flush();
        // A second report and flush while the path is still blocked make the write fail twice, yet
        // only one warning may be logged.
        service.ReportScore("board", 6000, _ => { });
        SaveLoadProgress.Flush();

        // The answer is true although nothing could be written: a report counts as accepted once
        // the service holds it in memory.
        Assert.True(answer);
        LeaderboardReport[] both = [new("board", 5000), new("board", 6000)];
        Assert.Equal(both, service.Reports);
        Assert.Single(host.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Could not save the game service state", StringComparison.Ordinal));
        Assert.True(Directory.Exists(StateFile));

        // No new report is made after the path is freed. The flush alone must write both, so the
        // failed write has to stay pending.
        Directory.Delete(StateFile);
        SaveLoadProgress.Flush();
        Assert.Equal(both, new LocalGameService(StateFile).Reports);
    }

    /// <summary>
    /// Notes every report, even when signed out or refusing. The empty list in the signed-out test
    /// therefore proves that Leaderboards checked the sign-in before calling.
    /// </summary>
    private sealed class RecordingService(bool signedIn) : IGameService
    {
        public List<(string, long)> Reports { get; } = new();

        public bool Accepts { get; init; } = true;

        public bool IsSignedIn => signedIn;

        public void ReportScore(string leaderboardId, long score, Action<bool> onDone)
        {
            Reports.Add((leaderboardId, score));
            // Runs before ReportScore returns, so tests can check the log right after posting
            // without waiting.
            onDone(Accepts);
        }
    }
}
