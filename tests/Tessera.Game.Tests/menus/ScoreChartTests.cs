using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;
using static Tessera.Game.Tests.ColourContrast;

namespace Tessera.Game.Tests.Menus;

/// <summary>The chart of a mode's last games on the statistics screen, read and worked as a player would.</summary>
[Collection(Serial.Name)]
public sealed class ScoreChartTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private static readonly DateOnly Day = new(2027, 1, 4);

    /// <summary>The statistics screen over the menu, on Classic, after Classic games of these scores (and 40 more before them).</summary>
    private ScoreChart OpenWith(params int[] scores) => OpenWith(day: false, scores);

    private ScoreChart OpenWith(bool day, params int[] scores)
    {
        fx.Host.Prefs.SetInt(ThemeModeController.keyIsDayMode, day ? 1 : 0);
        var stats = new GameStatistics(Path.Combine(fx.DataDir, GameStatistics.FILE_NAME));
        for (int i = 0; i < scores.Length; i++) stats.RecordGameEnd(GameMode.Classic, scores[i], Day.AddDays(i));
        stats.Of(GameMode.Classic).gamesPlayed += 40;
        Directory.CreateDirectory(fx.DataDir);
        stats.Save();
        Assert.Empty(SaveLoadProgress.Writer.Flush());
        TesseraGame.Install(fx.Host, new GameLaunchOptions());
        fx.Host.RunFrames(3);
        fx.Host.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH);
        fx.Host.RunFor(0.6f);
        var screen = (CanvasStatistics)ScreenStack.Top!;
        Assert.Equal(GameMode.Classic, GameStatistics.ListedModes[screen.modeIndex]);
        return screen.chart!;
    }

    private static float Height(Image bar) => bar.GetComponent<UiRect>()!.Size.Y;

    private static float Top(Image bar) => bar.Transform.LocalPosition.Y + Height(bar);

    [Fact]
    public void Each_game_is_a_bar_in_order_the_best_is_crowned_and_the_average_is_the_dashed_line()
    {
        ScoreChart chart = OpenWith(100, 400, 0, 200, 400, 100);

        Image[] shown = chart.bars.Where(b => b.GameObject.ActiveSelf).ToArray();
        Assert.Equal(6, shown.Length);
        Assert.Equal(chart.bars.Take(6), shown);
        float[] tops = [.. shown.Select(Top)];
        // Heights follow the scores from the baseline up; a 0 still shows, and the two 400s reach the same top.
        Assert.True(tops[2] < tops[0] && tops[0] < tops[3] && tops[3] < tops[1]);
        Assert.Equal(tops[0], tops[5]);
        Assert.Equal(tops[1], tops[4]);
        Assert.True(Height(shown[2]) > 0);
        Assert.True(shown.Select(b => b.Transform.LocalPosition.X).SequenceEqual(shown.Select(b => b.Transform.LocalPosition.X).Order()));

        // The newest of the best is gold, under the crown.
        Assert.Equal(4, chart.BestIndex);
        Assert.Equal([ScoreChart.BarColor, ScoreChart.BarColor, ScoreChart.BarColor, ScoreChart.BarColor, ScoreChart.BestColor, ScoreChart.BarColor], shown.Select(b => b.Color));
        Assert.Equal(shown[4].Transform.LocalPosition.X, chart.crown!.Transform.LocalPosition.X);
        Assert.True(chart.crown.Transform.LocalPosition.Y > Top(shown[4]));

        // The average of these games (200) is as high as the bar of a 200.
        Assert.Equal(200, chart.Average);
        Assert.Equal(Top(shown[3]), chart.averageLine!.Transform.LocalPosition.Y, 3);
        Assert.Equal("Last 6 games", chart.caption!.Value);
        Assert.Equal("average 200", chart.legend!.Value);

        // The newest game is read out, numbered among every game of the mode.
        Assert.Equal("Game 46: 100 on 9 Jan 2027", chart.readout!.Value);
    }

    [Fact]
    public void The_arrow_buttons_and_the_keys_step_through_the_games_and_the_pointer_reads_the_bar_under_it()
    {
        ScoreChart chart = OpenWith(10, 20, 30);
        ScreenProbe.Tap(fx, chart.buttonEarlier!.GameObject);
        ScreenProbe.Tap(fx, chart.buttonEarlier.GameObject);
        Assert.Equal(0, chart.Selected);
        ScreenProbe.Tap(fx, chart.buttonEarlier.GameObject);
        Assert.Equal("Game 41: 10 on 4 Jan 2027", chart.readout!.Value);
        Assert.Equal(chart.bars[0].Transform.LocalPosition.X, chart.underline!.Transform.LocalPosition.X);

        // By keys: the focus goes round the screen's buttons to "Later", and Enter presses it.
        for (int i = 0; i < 10 && KeyboardFocus.Focused?.GameObject != chart.buttonLater!.GameObject; i++) ScreenProbe.Key(fx, Key.Tab);
        ScreenProbe.Key(fx, Key.Enter);
        Assert.Equal(1, chart.Selected);

        // The pointer over the last bar reads it out.
        Vector2 bar = chart.bars[2].Transform.TransformPoint(new Vector2(0, 4));
        fx.Platform.PointerMove(bar.X, fx.Host.ScreenHeight - bar.Y);
        fx.Host.Tick();
        Assert.Equal("Game 43: 30 on 6 Jan 2027 (best)", chart.readout.Value);
    }

    [Fact]
    public void A_mode_without_games_says_so_and_shows_no_bars()
    {
        ScoreChart chart = OpenWith();
        Assert.Equal("No games yet", chart.caption!.Value);
        Assert.Equal("", chart.readout!.Value);
        Assert.DoesNotContain(chart.bars, b => b.GameObject.ActiveSelf);
        Assert.False(chart.crown!.ActiveSelf);
        Assert.False(chart.averageLine!.ActiveSelf);
        Assert.False(chart.buttonEarlier!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bars_the_best_the_average_the_underline_and_the_texts_read_on_the_plot_by_night_and_by_day(bool day)
    {
        ScoreChart chart = OpenWith(day, 100, 400, 200);
        Transform frame = chart.Transform;
        // What the plot stands on: its own ground over the chart's frame, over the screen's panel.
        Color panel = day ? ThemedPopUp.DayPanel : UiKit.PanelColor;
        Color ground = Over(frame.Find("Plot Ground")!.GameObject.GetComponent<Image>()!.Color, Over(chart.GetComponent<Image>()!.Color, panel));
        Assert.Equal(day, Luminance(ground) > 0.5);

        (string What, Color Color, double Needs)[] marks =
        [
            ("a bar", chart.bars[0].Color, 3),
            ("the best bar", chart.bars[chart.BestIndex].Color, 3),
            ("the average's dashes", chart.averageLine!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color, 3),
            ("the underline", chart.underline!.GetComponent<Image>()!.Color, 3),
            ("the legend's dashes", chart.legendSwatch!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color, 3),
            ("the readout", chart.readout!.Color, 4.5),
            ("the caption", chart.caption!.Color, 4.5),
            ("the legend", chart.legend!.Color, 4.5),
        ];
        foreach (var (what, color, needs) in marks)
        {
            double contrast = Contrast(Over(color, ground), ground);
            Assert.True(contrast >= needs, $"{what} ({color}) on the plot's ground ({ground}): {contrast:0.0} to 1");
        }
        // The best stands apart from the other bars by more than its crown.
        Assert.NotEqual(chart.bars[0].Color, chart.bars[chart.BestIndex].Color);
    }
}
