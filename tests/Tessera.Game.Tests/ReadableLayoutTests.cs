using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tests.Menus;
using Tessera.Game.Tutorial;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

/// <summary>
/// Every screen at the window sizes players use, read from what is drawn: no text under 12 pixels, and no
/// text or panel reaching past the window's edges, and no text running past the backdrop drawn under it
/// (a pill, a button, a panel). A size below the smallest window is laid out at the
/// smallest window, as the window itself would be.
/// </summary>
public sealed class ReadableLayoutTests
{
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        // 1366 by 705: a 1366x768 screen's window maximised, under its title bar and the task bar.
        foreach ((int w, int h) in new[] { (540, 960), (1280, 720), (1366, 705), (1920, 1080), (2560, 1440), (480, 480), (360, 640) })
            foreach (string screen in new[] { "menu", "menu resuming", "menu by keys", "settings", "shop", "statistics", "board style", "hex board", "quit", "daily intro", "game", "bomb game", "pause",
                "leave daily", "continue", "continue at 10 stars", "more stars", "game over", "daily over", "tutorial", "controls", "debug log" })
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_is_at_least_12_pixels_and_inside_the_window(int width, int height, string screen)
    {
        using var fx = new TestHost();
        fx.Platform.RequestScreenSize(width, height);
        GameHost host = fx.Host;
        bool daily = screen is "daily over" or "leave daily";
        bool inGame = daily || screen is "game" or "bomb game" or "pause" or "game over" or "continue" or "continue at 10 stars" or "more stars";
        TesseraGame.Install(host, new GameLaunchOptions
        {
            ModeName = daily ? "DailyMode" : screen == "bomb game" ? "Bomb" : inGame ? "Classic" : null,
            SceneName = screen == "tutorial" ? TutorialScene.SCENE_NAME : null,
        });
        // The hat offer, whose line at 10 stars is its longest.
        if (screen == "continue at 10 stars") host.Prefs.SetInt(GameController.KEY_STAR, 10);
        if (screen == "menu resuming")
        {
            // Every mode's button with a saved game to resume on the widest size's label and a five-digit best.
            GameData data = GameData.GetSharedGamedata();
            foreach (GameModeInfo mode in GameModes.All)
            {
                data.BestScore(mode.BestScore) = 99999;
                if (mode.SavedGame is { } slot) ProgressData.GetSharedProgressData().Slot(slot) = new GameProgressQuadrix { matrix = new TileData?[10, 10] };
            }
        }
        host.RunFrames(3);
        host.RunFor(0.7f);
        CanvasMainMenu? menu = CanvasMainMenu.instance;
        switch (screen)
        {
            case "menu by keys": fx.Platform.TapKey(Key.Tab); break;
            case "settings": menu!.ButtonMoreSettings(); break;
            case "shop": menu!.BtnShopOnClick(); break;
            case "statistics": host.Templates.Instantiate(CanvasStatistics.TEMPLATE_PATH); break;
            case "board style": host.Templates.Instantiate(CanvasSelectSkin.TEMPLATE_PATH); break;
            case "hex board": menu!.ButtonNewGameHex(); break;
            case "quit": host.Templates.Instantiate(CanvasExitGame.TEMPLATE_PATH); break;
            case "daily intro": host.Templates.Instantiate(DailyModeButton.INTRO_TEMPLATE); break;
            case "controls": host.Templates.Instantiate(CanvasControls.TEMPLATE_PATH); break;
            case "debug log": fx.Platform.TapKey(Key.F1); break;
            case "pause": GameController.sharedGameController!.PauseGame(); break;
            case "leave daily":
                GameController.sharedGameController!.PauseGame();
                host.RunFor(0.7f);
                host.Roots.First(r => r.IsAlive && r.Name == "CanvasPause").GetComponent<CanvasPause>()!.BackToHome();
                break;
            case "continue":
            case "continue at 10 stars": GameController.sharedGameController!.NoMovesAndAskToContinue(); break;
            case "more stars": GameController.sharedGameController!.BtnBuyStarVideo(); break;
            case "game over":
            case "daily over": GameController.sharedGameController!.GameOver(false); break;
        }
        host.RunFor(1.2f);

        Assert.Equal(Math.Max(width, WindowPlacement.MinWidth), host.ScreenWidth);
        Assert.Equal(Math.Max(height, WindowPlacement.MinHeight), host.ScreenHeight);
        int texts = 0;
        var drawn = new List<(string Text, float Left, float Right, float Top, float Bottom)>();
        ReadOnlySpan<DrawCommand> items = host.DrawList.Items;
        // On the Controls page (its panel, then its title, then the rows, over the menu) the pad glyphs count
        // too: each stays inside its row; and every text and glyph of the page stays inside the page's panel.
        bool glyphs = screen == "controls";
        int page = 0;
        DrawCommand? pagePanel = null;
        if (glyphs)
        {
            while (page < items.Length && items[page].Text != "Controls") page++;
            pagePanel = Backdrop(items, page);
            Assert.NotNull(pagePanel);
        }
        for (int i = 0; i < items.Length; i++)
        {
            DrawCommand c = items[i];
            if (glyphs && i < page) continue;
            if (glyphs && c.Kind == DrawKind.Sprite && c.Tint.A >= 0.05f)
            {
                var (l, r, t, b) = (c.Center.X - c.Size.X / 2f, c.Center.X + c.Size.X / 2f, c.Center.Y - c.Size.Y / 2f, c.Center.Y + c.Size.Y / 2f);
                DrawCommand row = Backdrop(items, i) ?? pagePanel!.Value;
                Assert.True(l >= row.Center.X - row.Size.X / 2f - 0.5f && r <= row.Center.X + row.Size.X / 2f + 0.5f
                    && t >= row.Center.Y - row.Size.Y / 2f - 0.5f && b <= row.Center.Y + row.Size.Y / 2f + 0.5f,
                    $"a glyph at {c.Center} ({c.Size.X:0} by {c.Size.Y:0}) runs past its {row.Size.X:0} by {row.Size.Y:0} row at {row.Center}");
                drawn.Add(("a glyph at " + c.Center, l, r, t, b));
            }
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Tint.A < 0.05f) continue;
            texts++;
            Assert.True(c.FontSize >= 11.95f, $"\"{c.Text}\" is {c.FontSize:0.#} px");
            // The headless measure gives every bold character 0.6 of the size; the game's font averages nearer
            // 0.5 (the tutorial's first line: 464 pixels drawn in the window, 603 estimated), so four fifths of
            // the estimate still errs on the wide side.
            Vector2 size = Measure(host, c) * new Vector2(0.8f, 1f);
            // The point drawn at is the text's left end, its middle or its right end.
            float left = c.Alignment switch
            {
                TextAlignment.Left => c.Center.X,
                TextAlignment.Right => c.Center.X - size.X,
                _ => c.Center.X - size.X / 2f,
            };
            Assert.True(left >= -0.5f && left + size.X <= host.ScreenWidth + 0.5f
                && c.Center.Y - size.Y / 2f >= -0.5f && c.Center.Y + size.Y / 2f <= host.ScreenHeight + 0.5f,
                $"\"{c.Text}\" at {c.Center} leaves the {host.ScreenWidth} by {host.ScreenHeight} window");

            // Its backdrop is the last shape drawn under the point it is drawn at; the text stays inside it. Here
            // the full estimate counts: digits, capitals and "×" in bold come near 0.6 of the size in the game's
            // font ("Resume 10×10" at 18 is 127 wide in the window).
            float full = size.X / 0.8f;
            float fullLeft = c.Alignment switch
            {
                TextAlignment.Left => c.Center.X,
                TextAlignment.Right => c.Center.X - full,
                _ => c.Center.X - full / 2f,
            };
            drawn.Add((c.Text, fullLeft, fullLeft + full, c.Center.Y - size.Y / 2f, c.Center.Y + size.Y / 2f));
            if (pagePanel is { } p)
                Assert.True(fullLeft >= p.Center.X - p.Size.X / 2f - 0.5f && fullLeft + full <= p.Center.X + p.Size.X / 2f + 0.5f
                    && c.Center.Y - size.Y / 2f >= p.Center.Y - p.Size.Y / 2f - 0.5f && c.Center.Y + size.Y / 2f <= p.Center.Y + p.Size.Y / 2f + 0.5f,
                    $"\"{c.Text}\" at {c.Center} ({full:0} wide) runs past the page's panel at {p.Center}");
            if (Backdrop(items, i) is { } back)
                Assert.True(fullLeft >= back.Center.X - back.Size.X / 2f - 0.5f && fullLeft + full <= back.Center.X + back.Size.X / 2f + 0.5f,
                    $"\"{c.Text}\" at {c.Center} ({full:0} wide) runs past its {back.Size.X:0} by {back.Size.Y:0} backdrop at {back.Center}");
        }
        Assert.True(texts >= 3, "the screen drew its texts");
        // On the menu no text touches another: a best score beside a "Resume" mark, a prompt on a badge; on the
        // Controls page no action's words touch its keys or its glyphs.
        if (screen.StartsWith("menu", StringComparison.Ordinal) || glyphs)
            for (int i = 0; i < drawn.Count; i++)
                for (int j = i + 1; j < drawn.Count; j++)
                {
                    var (a, b) = (drawn[i], drawn[j]);
                    Assert.False(a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom,
                        $"\"{a.Text}\" touches \"{b.Text}\"");
                }
    }

    /// <summary>
    /// A text's size: its widest line across, and its lines down, as the window lays them out (each line
    /// after the first 1.2 of the size below the one before, the block centred on its point).
    /// </summary>
    private static Vector2 Measure(GameHost host, DrawCommand c)
    {
        float width = 0f;
        int lines = 0;
        foreach (ReadOnlySpan<char> line in c.Text.AsSpan().EnumerateLines())
        {
            width = MathF.Max(width, host.Platform.MeasureText(line.ToString(), c.FontSize, c.Bold).X);
            lines++;
        }
        return new Vector2(width, c.FontSize + (lines - 1) * c.FontSize * 1.2f);
    }

    /// <summary>The last unturned rounded rectangle, smaller than the window, drawn before the text and under its anchor point.</summary>
    private static DrawCommand? Backdrop(ReadOnlySpan<DrawCommand> items, int text)
    {
        Vector2 p = items[text].Center;
        for (int j = text - 1; j >= 0; j--)
        {
            DrawCommand r = items[j];
            if (r.Kind != DrawKind.Rectangle || r.Tint.A < 0.05f || r.Rotation != 0 || r.CornerRadius <= 0) continue;
            if (MathF.Abs(p.X - r.Center.X) <= r.Size.X / 2f && MathF.Abs(p.Y - r.Center.Y) <= r.Size.Y / 2f) return r;
        }
        return null;
    }
}
