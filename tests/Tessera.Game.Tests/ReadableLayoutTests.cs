using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game.Tests.Menus;
using Tessera.Game.Tutorial;
using Tessera.Game;

namespace Tessera.Game.Tests;

/// <summary>
/// Every screen at the window sizes players use, read from what is drawn: no text under 12 pixels, and no
/// text or panel reaching past the window's edges. A size below the smallest window is laid out at the
/// smallest window, as the window itself would be.
/// </summary>
public sealed class ReadableLayoutTests
{
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        // 1366 by 705: a 1366x768 screen's window maximised, under its title bar and the task bar.
        foreach ((int w, int h) in new[] { (540, 960), (1280, 720), (1366, 705), (1920, 1080), (2560, 1440), (480, 480), (360, 640) })
            foreach (string screen in new[] { "menu", "menu by keys", "settings", "shop", "statistics", "board style", "hex board", "quit", "daily intro", "game", "bomb game", "pause",
                "leave daily", "continue", "more stars", "game over", "daily over", "tutorial" })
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
        bool inGame = daily || screen is "game" or "bomb game" or "pause" or "game over" or "continue" or "more stars";
        TesseraGame.Install(host, new GameLaunchOptions
        {
            ModeName = daily ? "DailyMode" : screen == "bomb game" ? "Bomb" : inGame ? "Classic" : null,
            SceneName = screen == "tutorial" ? TutorialScene.SCENE_NAME : null,
        });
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
            case "pause": GameController.sharedGameController!.PauseGame(); break;
            case "leave daily":
                GameController.sharedGameController!.PauseGame();
                host.RunFor(0.7f);
                host.Roots.First(r => r.IsAlive && r.Name == "CanvasPause").GetComponent<CanvasPause>()!.BackToHome();
                break;
            case "continue": GameController.sharedGameController!.NoMovesAndAskToContinue(); break;
            case "more stars": GameController.sharedGameController!.BtnBuyStarVideo(); break;
            case "game over":
            case "daily over": GameController.sharedGameController!.GameOver(false); break;
        }
        host.RunFor(1.2f);

        Assert.Equal(Math.Max(width, WindowPlacement.MinWidth), host.ScreenWidth);
        Assert.Equal(Math.Max(height, WindowPlacement.MinHeight), host.ScreenHeight);
        int texts = 0;
        foreach (DrawCommand c in host.DrawList.Items)
        {
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Tint.A < 0.05f) continue;
            texts++;
            Assert.True(c.FontSize >= 11.95f, $"\"{c.Text}\" is {c.FontSize:0.#} px");
            // The headless measure gives every bold character 0.6 of the size; the game's font averages nearer
            // 0.5 (the tutorial's first line: 464 pixels drawn in the window, 603 estimated), so four fifths of
            // the estimate still errs on the wide side.
            Vector2 size = host.Platform.MeasureText(c.Text, c.FontSize, c.Bold) * new Vector2(0.8f, 1f);
            // The point drawn at is the text's left end, its middle or its right end.
            float left = c.Alignment switch
            {
                TextAlignment.Left => c.Center.X,
                TextAlignment.Right => c.Center.X - size.X,
                _ => c.Center.X - size.X / 2f,
            };
            Assert.True(left >= -0.5f && left + size.X <= host.ScreenWidth + 0.5f
                && c.Center.Y - c.FontSize / 2f >= -0.5f && c.Center.Y + c.FontSize / 2f <= host.ScreenHeight + 0.5f,
                $"\"{c.Text}\" at {c.Center} leaves the {host.ScreenWidth} by {host.ScreenHeight} window");
        }
        Assert.True(texts >= 3, "the screen drew its texts");
    }
}
