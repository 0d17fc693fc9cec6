/*
 * Checks the GameModes table against the GameMode enum and against the storage its records point
 * to. Titles and lookups are compared record by record, while scores and saved games are tested by
 * writing through a record and reading back.
 */
namespace Tessera.Game.Tests.Play;

/// <summary>The table of modes: one record per mode, and every screen names a mode the same way.</summary>
public sealed class GameModesTests
{
    /// <summary>
    /// None is left out because it has no record of its own; GameModes.Of answers it with the
    /// Classic record.
    /// </summary>
    private static IEnumerable<GameMode> Modes => Enum.GetValues<GameMode>().Where(m => m != GameMode.None);

    [Fact]
    public void Every_mode_has_one_record_and_the_menu_and_the_tutorial_call_it_by_one_name()
    {
        // Sorting both sides makes the order of the table irrelevant, while a missing or doubled
        // mode still fails.
        Assert.Equal(Modes.Order(), GameModes.All.Select(m => m.Mode).Order());
        foreach (GameMode mode in Modes)
        {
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
            info.BestScore(data) = ++n;
            info.SavedGame!(progress) = new GameProgressQuadrix { pointsScored = n };
        }
        // Reading starts only after the last write. If two modes shared a field, both would now
        // read the later number, and the set would hold fewer than n entries.
        foreach (GameModeInfo info in GameModes.All.Where(m => m.Mode != GameMode.DailyMode))
        {
            scores.Add(info.BestScore(data));
            games.Add(info.SavedGame!(progress));
        }
        Assert.Equal(n, scores.Count);
        Assert.Equal(n, games.Count);
        Assert.Equal(data.bestScored, GameModes.DailyMode.BestScore(data));
        Assert.Null(GameModes.DailyMode.SavedGame);
    }
}
