using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Save;

namespace Tessera.Game.Menus;

/// <summary>
/// A mode's scores over time on the statistics screen: a bar per finished game of the last hundred, oldest
/// on the left, the best of them in gold under a crown, their average as a dashed line, and a line of text
/// that reads out one game (the newest at first). The pointer over a bar reads that game out; the two
/// small arrow buttons step through the games, with the mouse or, as every button, with the keys.
/// </summary>
/// <remarks>
/// Nothing in it is told by colour alone: the best bar carries the crown, the average is the only dashed
/// line and the game read out is underlined, so it reads the same with the colour-blind marks on. By night
/// it sits on the screen's dark background; by day the pop-up turns its frame white and its texts dark, and
/// the chart gives its plot a light grey ground and its marks the colours that read on it (deeper blue bars,
/// the dark gold of the best, dark dashes and underline).
/// </remarks>
public sealed class ScoreChart : Behaviour
{
    public static readonly Vector2 FrameSize = new(430, 226);
    public static readonly Vector2 PlotSize = new(390, 104);

    /// <summary>Room above the tallest bar for its crown.</summary>
    private const float CrownRoom = 24f;

    /// <summary>The fewest slots the plot is divided into, so that a few games do not make wide bars.</summary>
    private const int MinSlots = 10;

    private const int Dashes = 16;

    public static readonly Color BarColor = UiKit.Blue;
    public static readonly Color BestColor = UiKit.Gold;
    public static readonly Color BarColorByDay = Color.FromBytes(0x1F, 0x7A, 0xB0);
    public static readonly Color BestColorByDay = UiKit.GoldOnWhite;

    /// <summary>The plot's ground by day; by night the frame's dark shows through.</summary>
    public static readonly Color PlotColorByDay = Color.FromBytes(0xE6, 0xEB, 0xF1);

    /// <summary>The dashes, the underline and the baseline: white by night, the pop-up's dark text by day.</summary>
    public static readonly Color LineColorByDay = ThemedPopUp.DayText;

    /// <summary>The theme the bars were last coloured for.</summary>
    private int barsTheme = -1;

    public Text? caption, legend, readout;
    public GameObject? plot, crown, underline, averageLine, legendSwatch;
    public Button? buttonEarlier, buttonLater;
    public Image[] bars = [];

    /// <summary>The games shown, oldest first.</summary>
    public IReadOnlyList<RecentScore> Games { get; private set; } = [];

    /// <summary>The game read out, or -1 when there is none.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The newest game with the highest score, or -1.</summary>
    public int BestIndex { get; private set; } = -1;

    public long Average { get; private set; }

    private Vector2 lastPointer = new(float.NaN);

    /// <summary>The number of the first game shown, counted over every game of the mode (1 until the list is full).</summary>
    public int FirstNumber { get; private set; } = 1;

    /// <summary>
    /// Shows <paramref name="games"/> (oldest first) and reads out the newest. <paramref name="gamesPlayed"/>,
    /// the mode's count of every game, numbers them: the newest is the last game played.
    /// </summary>
    public void Show(IReadOnlyList<RecentScore> games, int gamesPlayed)
    {
        Games = games;
        FirstNumber = Math.Max(gamesPlayed, games.Count) - games.Count + 1;
        int n = Math.Min(games.Count, bars.Length);
        int best = -1;
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            total += games[i].score;
            if (best < 0 || games[i].score >= games[best].score) best = i;
        }
        BestIndex = best;
        Average = n == 0 ? 0 : total / n;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (caption is not null) caption.Value = n == 0 ? "No games yet" : n == 1 ? "Last game" : "Last " + n.ToString(c) + " games";
        if (legend is not null) legend.Value = n == 0 ? "" : "average " + Average.ToString("N0", c);
        legendSwatch?.SetActive(n > 0);
        int top = best < 0 ? 0 : games[best].score;
        for (int i = 0; i < bars.Length; i++)
        {
            Image bar = bars[i];
            bar.GameObject.SetActive(i < n);
            if (i >= n) continue;
            (float x, float width) = Slot(i, n);
            float height = BarHeight(games[i].score, top);
            UiRect rect = bar.GetComponent<UiRect>()!;
            rect.Size = new Vector2(width, height);
            bar.Transform.LocalPosition = new Vector3(x, -PlotSize.Y / 2f, 0f);
        }
        ColourBars();
        if (crown is not null)
        {
            crown.SetActive(best >= 0);
            if (best >= 0) crown.Transform.LocalPosition = new Vector3(Slot(best, n).X, -PlotSize.Y / 2f + BarHeight(top, top) + 13f, 0f);
        }
        if (averageLine is not null)
        {
            averageLine.SetActive(n > 0);
            averageLine.Transform.LocalPosition = new Vector3(0f, -PlotSize.Y / 2f + BarHeight((int)Math.Min(Average, int.MaxValue), top), 0f);
        }
        buttonEarlier?.GameObject.SetActive(n > 1);
        buttonLater?.GameObject.SetActive(n > 1);
        Select(n - 1);
    }

    /// <summary>The bars in the theme's colours: the best in gold, the others blue.</summary>
    private void ColourBars()
    {
        barsTheme = ThemeModeController.ThemeVersion;
        bool day = ThemeModeController.IsDayMode();
        int n = Math.Min(Games.Count, bars.Length);
        Color bar = day ? BarColorByDay : BarColor, best = day ? BestColorByDay : BestColor;
        for (int i = 0; i < n; i++) bars[i].Color = i == BestIndex ? best : bar;
    }

    protected override void LateUpdate()
    {
        if (barsTheme != ThemeModeController.ThemeVersion) ColourBars();
    }

    /// <summary>The centre and width of game <paramref name="i"/>'s bar of <paramref name="n"/>, in the plot.</summary>
    private static (float X, float Width) Slot(int i, int n)
    {
        float slot = PlotSize.X / Math.Max(n, MinSlots);
        float gap = slot >= 8f ? 2f : 1f;
        return (-PlotSize.X / 2f + slot * (i + 0.5f), Math.Max(1f, slot - gap));
    }

    /// <summary>A score's bar height: the best reaches the top (below its crown); 0 still shows a sliver.</summary>
    private static float BarHeight(int score, int top)
    {
        float full = PlotSize.Y - CrownRoom;
        return top <= 0 ? 2f : 2f + (full - 2f) * Math.Clamp(score / (float)top, 0f, 1f);
    }

    public void ButtonEarlier() => Select(Math.Max(0, Selected - 1));

    public void ButtonLater() => Select(Math.Min(Math.Min(Games.Count, bars.Length) - 1, Selected + 1));

    /// <summary>Reads out game <paramref name="index"/> and underlines its bar.</summary>
    public void Select(int index)
    {
        int n = Math.Min(Games.Count, bars.Length);
        Selected = n == 0 ? -1 : Math.Clamp(index, 0, n - 1);
        if (readout is not null) readout.Value = Selected < 0 ? "" : Describe(Selected);
        if (underline is null) return;
        underline.SetActive(Selected >= 0);
        if (Selected < 0) return;
        (float x, float width) = Slot(Selected, n);
        underline.GetComponent<UiRect>()!.Size = new Vector2(Math.Max(width, 6f), 4f);
        underline.Transform.LocalPosition = new Vector3(x, -PlotSize.Y / 2f - 6f, 0f);
    }

    /// <summary>"Game 37: 1,234 on 4 Jan 2027", the best of those shown marked.</summary>
    public string Describe(int index)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        RecentScore game = Games[index];
        string text = "Game " + ((long)FirstNumber + index).ToString("N0", c) + ": " + game.score.ToString("N0", c) + " on " + game.date.ToString("d MMM yyyy", c);
        return index == BestIndex ? text + " (best)" : text;
    }

    protected override void Update()
    {
        // The pointer reads out the bar under it when it moves, so a key's choice stays until the mouse moves.
        Vector2 pointer = Host.Input.MousePosition;
        if (pointer == lastPointer || plot is null) return;
        lastPointer = pointer;
        if (Host.RaycastUi(pointer) != plot) return;
        int n = Math.Min(Games.Count, bars.Length);
        if (n == 0) return;
        Vector2 local = plot.Transform.InverseTransformPoint(pointer);
        float slot = PlotSize.X / Math.Max(n, MinSlots);
        int index = (int)MathF.Floor((local.X + PlotSize.X / 2f) / slot);
        if (index >= 0 && index < n && index != Selected) Select(index);
    }

    /// <summary>The chart's frame at <paramref name="position"/> (anchored at the top of <paramref name="parent"/>), empty.</summary>
    public static ScoreChart Build(Transform parent, Vector2 position)
    {
        Image frame = UiKit.Panel(parent, "Score Chart", FrameSize, UiKit.Background, 18, UiKit.Top, position);
        frame.RaycastTarget = false;
        var chart = frame.GameObject.AddComponent<ScoreChart>();
        Transform t = frame.Transform;
        float headY = FrameSize.Y / 2f - 20f;
        chart.caption = UiKit.Label(t, "Caption", "", 18, UiKit.TextDim, bold: false, alignment: TextAlignment.Left,
            position: new Vector2(-PlotSize.X / 4f, headY), size: new Vector2(PlotSize.X / 2f, 26));
        // The legend of the average: its dashes at the right end, the words before them.
        const float swatch = 30f;
        chart.legend = UiKit.Label(t, "Legend", "", 18, UiKit.TextDim, bold: false, alignment: TextAlignment.Right,
            position: new Vector2(PlotSize.X / 4f - swatch / 2f - 4f, headY), size: new Vector2(PlotSize.X / 2f - swatch - 8f, 26));
        chart.legendSwatch = Dashed(t, "Legend Dashes", swatch, 2, new Vector2(PlotSize.X / 2f - swatch / 2f, headY));

        // The plot takes the pointer (its bars do not), so the bar under it can be found from its place.
        // By day the plot has a ground of its own, a little larger than it, so that the bars stand on something.
        // (It reaches below the baseline far enough to hold the underline of the game read out.)
        Image ground = UiKit.Panel(t, "Plot Ground", PlotSize + new Vector2(16, 28), Color.White.WithAlpha(0f), 10, position: new Vector2(0, 4));
        ground.RaycastTarget = false;
        ThemedColor.On(ground, Color.White.WithAlpha(0f), PlotColorByDay);
        Image plotArea = UiKit.Panel(t, "Plot", PlotSize, Color.White.WithAlpha(0f), 0, position: new Vector2(0, 10));
        chart.plot = plotArea.GameObject;
        Transform p = plotArea.Transform;
        var baseline = UiKit.Panel(p, "Baseline", new Vector2(PlotSize.X, 2), UiKit.TextDim.WithAlpha(0.35f), 0, position: new Vector2(0, -PlotSize.Y / 2f));
        baseline.RaycastTarget = false;
        ThemedColor.On(baseline, UiKit.TextDim.WithAlpha(0.35f), LineColorByDay.WithAlpha(0.45f));

        chart.bars = new Image[ModeStatistics.MaxRecentScores];
        for (int i = 0; i < chart.bars.Length; i++)
        {
            GameObject o = UiKit.Rect(p, "Bar " + i, new Vector2(2, 2), pivot: new Vector2(0.5f, 0f));
            Image bar = o.AddComponent<Image>();
            bar.RaycastTarget = false;
            o.SetActive(false);
            chart.bars[i] = bar;
        }

        // Dashes, so the average is told from the bars by its shape.
        chart.averageLine = Dashed(p, "Average", PlotSize.X, Dashes, Vector2.Zero);

        chart.crown = UiKit.Picture(p, "Crown", "UI/crown", new Vector2(30, 20)).GameObject;
        Image underline = UiKit.Panel(p, "Underline", new Vector2(6, 4), Color.White, 0);
        underline.RaycastTarget = false;
        ThemedColor.On(underline, Color.White, LineColorByDay);
        chart.underline = underline.GameObject;

        chart.readout = UiKit.Label(t, "Readout", "", 18, bold: false, position: new Vector2(0, -FrameSize.Y / 2f + 26f), size: new Vector2(300, 26));
        chart.buttonEarlier = UiKit.Button(t, "ButtonEarlier", "<", new Vector2(44, 36), UiKit.PanelLightColor, chart.ButtonEarlier,
            position: new Vector2(-FrameSize.X / 2f + 34f, -FrameSize.Y / 2f + 26f), fontSize: 22);
        chart.buttonLater = UiKit.Button(t, "ButtonLater", ">", new Vector2(44, 36), UiKit.PanelLightColor, chart.ButtonLater,
            position: new Vector2(FrameSize.X / 2f - 34f, -FrameSize.Y / 2f + 26f), fontSize: 22);
        return chart;
    }

    /// <summary>A dashed line (white by night) <paramref name="width"/> long, of <paramref name="dashes"/> dashes.</summary>
    private static GameObject Dashed(Transform parent, string name, float width, int dashes, Vector2 position)
    {
        GameObject line = UiKit.Rect(parent, name, new Vector2(width, 3), position: position);
        float dash = width / dashes;
        for (int k = 0; k < dashes; k++)
        {
            Image piece = UiKit.Panel(line.Transform, "Dash " + k, new Vector2(dash * 0.6f, 3), Color.White, 0,
                position: new Vector2(-width / 2f + dash * (k + 0.5f), 0));
            piece.RaycastTarget = false;
            ThemedColor.On(piece, Color.White, LineColorByDay);
        }
        return line;
    }
}
