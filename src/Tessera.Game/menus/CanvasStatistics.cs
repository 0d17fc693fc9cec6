using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Menus;

/// <summary>
/// The statistics screen, opened from the main menu: one mode at a time (the arrow buttons go through the
/// modes), with its games played, best and average score, lines cleared, best multi-line
/// clear and time played, and the chart of its last games' scores. "Close" (or the back key) closes it.
/// </summary>
public sealed class CanvasStatistics : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasStatistics";

    /// <summary>The lines of the table, top to bottom.</summary>
    public static readonly string[] RowTitles = ["Games played", "Best score", "Average score", "Lines cleared", "Best multi-line clear", "Time played"];

    public Text? textMode;
    public Text[] values = [];

    /// <summary>The shown mode's scores over time.</summary>
    public ScoreChart? chart;

    /// <summary>Which of <see cref="GameStatistics.ListedModes"/> is shown.</summary>
    public int modeIndex;

    /// <summary>"Watch best game", shown for a mode whose best game is kept; and "Close" beside it.</summary>
    public Button? watchButton, closeButton;

    /// <summary>The mode to show first, when not the one last played (back from watching a best game).</summary>
    public GameMode? showMode;

    protected override void Start()
    {
        // The mode being played, or last played, first.
        int current = IndexOf(showMode ?? GameController.gameMode);
        modeIndex = current < 0 ? 0 : current;
        Show();
        SlidePanelIn(DidShowPanelMain);
    }

    private static int IndexOf(GameMode mode)
    {
        for (int i = 0; i < GameStatistics.ListedModes.Count; i++)
        {
            if (GameStatistics.ListedModes[i] == mode) return i;
        }
        return -1;
    }

    public void ButtonPrevious() => Step(-1);

    public void ButtonNext() => Step(1);

    private void Step(int by)
    {
        int n = GameStatistics.ListedModes.Count;
        modeIndex = ((modeIndex + by) % n + n) % n;
        Show();
    }

    public void ButtonClose() => BeginClosing();

    /// <summary>Plays the shown mode's best game inside the game (the statistics come back after it).</summary>
    public void ButtonWatch()
    {
        if (BestGameWatch.Start(Host, GameStatistics.ListedModes[modeIndex])) return;
        // The file could not be watched (its message was given): the control goes if the file went.
        Show();
    }

    /// <summary>Fills the table with the shown mode's numbers.</summary>
    public void Show()
    {
        GameMode mode = GameStatistics.ListedModes[modeIndex];
        if (textMode is not null) textMode.Value = GameModes.Of(mode).Title;
        ModeStatistics stats = GameStatistics.Shared.Of(mode);
        string[] texts = Describe(stats);
        for (int i = 0; i < values.Length && i < texts.Length; i++) values[i].Value = texts[i];
        chart?.Show(stats.recentScores, stats.gamesPlayed);
        bool watchable = BestGameWatch.BoardKindWithBestGame(mode) is not null;
        watchButton?.GameObject.SetActive(watchable);
        if (closeButton is not null) closeButton.Transform.LocalPosition = new Vector3(watchable ? 130 : 0, closeButton.Transform.LocalPosition.Y, 0);
    }

    /// <summary>The table's values for one mode, in the order of <see cref="RowTitles"/>.</summary>
    public static string[] Describe(ModeStatistics s)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return
        [
            s.gamesPlayed.ToString("N0", c),
            s.bestScore.ToString("N0", c),
            s.AverageScore.ToString("N0", c),
            s.linesCleared.ToString("N0", c),
            s.bestLinesAtOnce == 0 ? "-" : s.bestLinesAtOnce.ToString(c) + (s.bestLinesAtOnce == 1 ? " line" : " lines"),
            TimePlayed(s.secondsPlayed),
        ];
    }

    /// <summary>Time as a player reads it: "42 s", "7 min 05 s", "3 h 12 min".</summary>
    public static string TimePlayed(double seconds)
    {
        long total = (long)Math.Floor(Math.Max(0, seconds));
        long h = total / 3600, m = total / 60 % 60, sec = total % 60;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (h > 0) return string.Create(c, $"{h} h {m:00} min");
        if (m > 0) return string.Create(c, $"{m} min {sec:00} s");
        return string.Create(c, $"{sec} s");
    }

    public static GameObject Build()
    {
        var screen = CreateScreen<CanvasStatistics>("CanvasStatistics", new Vector2(480, 880), CanvasExitGame.SortOrder - 5);
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "Statistics", 44, anchor: UiKit.Top, position: new Vector2(0, -60), size: new Vector2(440, 60));

        UiKit.Button(panel, "ButtonPrevious", "<", new Vector2(64, 64), UiKit.PanelLightColor, screen.ButtonPrevious,
            anchor: UiKit.Top, position: new Vector2(-180, -134), fontSize: 34);
        screen.textMode = UiKit.Label(panel, "Text Mode", "", 32, UiKit.Gold, anchor: UiKit.Top, position: new Vector2(0, -134), size: new Vector2(280, 48));
        UiKit.Button(panel, "ButtonNext", ">", new Vector2(64, 64), UiKit.PanelLightColor, screen.ButtonNext,
            anchor: UiKit.Top, position: new Vector2(180, -134), fontSize: 34);

        screen.values = new Text[RowTitles.Length];
        for (int i = 0; i < RowTitles.Length; i++)
        {
            float y = -212 - i * 58;
            UiKit.Panel(panel, "Row " + i, new Vector2(430, 50), UiKit.PanelLightColor, 14, UiKit.Top, new Vector2(0, y));
            UiKit.Label(panel, "Title " + i, RowTitles[i], 22, UiKit.TextDim, bold: false, alignment: TextAlignment.Left,
                anchor: UiKit.Top, position: new Vector2(-40, y), size: new Vector2(320, 40));
            screen.values[i] = UiKit.Label(panel, "Value " + i, "0", 24, alignment: TextAlignment.Right,
                anchor: UiKit.Top, position: new Vector2(80, y), size: new Vector2(240, 40));
        }
        screen.chart = ScoreChart.Build(panel, new Vector2(0, -538 - ScoreChart.FrameSize.Y / 2f));
        screen.watchButton = UiKit.Button(panel, "ButtonWatch", BestGameWatch.WatchBestGame, new Vector2(250, 76), UiKit.Blue, screen.ButtonWatch,
            anchor: UiKit.Bottom, position: new Vector2(-105, 62), fontSize: 26);
        screen.closeButton = UiKit.Button(panel, "ButtonClose", "Close", new Vector2(180, 76), UiKit.Teal, screen.ButtonClose,
            anchor: UiKit.Bottom, position: new Vector2(0, 62), fontSize: 30);
        // A first Enter closes the page rather than turning to the mode before.
        DefaultButton.On(screen.closeButton);
        return screen.GameObject;
    }
}
