/*
 * Checks the GameModes table against everything that relies on it: the GameMode enum, the tutorial
 * titles, the fields of GameData and ProgressData, and the command line names. Each record leads
 * to a best score and, except for the daily game, to a slot for a saved game. The tests write and
 * read through those records, so two modes sharing a field would show up. The storage lists are
 * compared in exact order, because a score or slot is found in a file by its place.
 */
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>The table of modes: one record per mode, and every screen names a mode the same way.</summary>
[Collection(Serial.Name)]
public sealed class GameModesTests
{
    /// <summary>
    /// None is a value of the enum without a record of its own. GameModes.Of answers it with
    /// Classic, which the first test checks separately.
    /// </summary>
    private static IEnumerable<GameMode> Modes => Enum.GetValues<GameMode>().Where(m => m != GameMode.None);

    [Fact]
    public void Every_mode_has_one_record_and_the_menu_and_the_tutorial_call_it_by_one_name()
    {
        // Both sides are sorted, so the table's order is free here, but a mode left out or listed
        // twice makes the sequences differ.
        Assert.Equal(Modes.Order(), GameModes.All.Select(m => m.Mode).Order());
        foreach (GameMode mode in Modes)
        {
            // Single throws unless exactly one record matches, and Same requires Of to return that
            // very object.
            Assert.Same(GameModes.All.Single(m => m.Mode == mode), GameModes.Of(mode));
            Assert.Equal(GameModes.Of(mode).Title, CanvasModeTutorial.Title(mode));
        }
        Assert.Equal("Daily", CanvasModeTutorial.Title(GameMode.DailyMode));
        Assert.Same(GameModes.Classic, GameModes.Of(GameMode.None));
    }

    [Fact]
    public void Each_saved_mode_keeps_its_best_score_and_its_game_apart_and_the_daily_game_shares_Classics_score_and_saves_nothing()
    {
        var data = new GameData();
        var progress = new ProgressData();
        var scores = new HashSet<int>();
        var games = new HashSet<GameProgressQuadrix?>();
        int n = 0;
        foreach (GameModeInfo info in GameModes.All.Where(m => m.Mode != GameMode.DailyMode))
        {
            // Mark each mode's field through its record, then find each mark in a field of its own.
            data.BestScore(info.BestScore) = ++n;
            progress.Slot(info.SavedGame!) = new GameProgressQuadrix { pointsScored = n };
        }
        // Reading waits until all marks are written. If two records led to one field, the later
        // mark would replace the earlier, and the set would hold one value fewer than n.
        foreach (GameModeInfo info in GameModes.All.Where(m => m.Mode != GameMode.DailyMode))
        {
            scores.Add(data.BestScore(info.BestScore));
            games.Add(progress.Slot(info.SavedGame!));
        }
        Assert.Equal(n, scores.Count);
        Assert.Equal(n, games.Count);
        // The daily record has to lead to Classic's bestScored, which holds a mark by now, so an
        // untouched field of 0 would not match.
        Assert.Equal(data.bestScored, data.BestScore(GameModes.DailyMode.BestScore));
        Assert.Null(GameModes.DailyMode.SavedGame);
    }

    [Fact]
    public void The_stored_forms_keep_the_first_versions_order_and_every_place_is_taken_once()
    {
        // Files on players' disks hold the scores and the slots in these orders: a record moved or renumbered
        // would read every old file wrong.
        Assert.Equal(
            ["bestScored", "bestScoredBomb", "bestScoredHard", "bestScoredRotate", "bestScoredDoubleCross", "bestScoredHex", "bestScoredBombHex", "bestScoredRotateHex"],
            GameModes.StoredBestScores.Take(GameData.FirstVersionScores).Select(b => b.Key));
        Assert.Equal(
            ["progressClassic", "progressBomb", "progressHard", "progressRotate", "progressDoubleCross"],
            GameModes.StoredSlots.Take(5).Select(s => s.Member));
        // Each record's Place must equal its index in the list, so the numbers run from 0 without
        // a gap or a repeat.
        Assert.Equal(Enumerable.Range(0, GameModes.StoredBestScores.Count), GameModes.StoredBestScores.Select(b => b.Place));
        Assert.Equal(Enumerable.Range(0, GameModes.StoredSlots.Count), GameModes.StoredSlots.Select(s => s.Place));
        // Comparing the distinct count with the full count proves that no two scores share a key;
        // the same is done for leaderboards, post order and slot members.
        Assert.Equal(GameModes.StoredBestScores.Count, GameModes.StoredBestScores.Select(b => b.Key).Distinct().Count());
        Assert.Equal(GameModes.StoredBestScores.Count, GameModes.StoredBestScores.Select(b => b.Leaderboard).Distinct().Count());
        Assert.Equal(GameModes.StoredBestScores.Count, GameModes.StoredBestScores.Select(b => b.PostOrder).Distinct().Count());
        Assert.Equal(GameModes.StoredSlots.Count, GameModes.StoredSlots.Select(s => s.Member).Distinct().Count());
    }

    /// <summary>
    /// The sequences are compared in order, so moving a mode in ModeNames fails as surely as
    /// dropping one. None is not offered.
    /// </summary>
    [Fact]
    public void The_command_line_takes_every_mode_by_its_name_Classic_first() =>
        Assert.Equal(["Classic", "CanRotate", "Bomb", "Hard", "DoubleCross", "DailyMode"], GameLaunchOptions.ModeNames);
}
