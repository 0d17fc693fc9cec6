using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Tutorial;
using Tessera.Game;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>The question a new player meets on the first menu: play the tutorial, or skip it.</summary>
public sealed class TutorialOfferTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    private void Start(bool offer = true, GameHost? host = null)
    {
        host ??= Host;
        TesseraGame.Install(host, new GameLaunchOptions { OfferTutorial = offer });
        TestSession.RegisterStandIn(host, static () => new GameObject("Game Probe"));
        host.RunFrames(3);
        Assert.Equal(MainMenuScene.SCENE_NAME, host.Scenes.ActiveSceneName);
    }

    private int OffersUp(GameHost? host = null) => ScreenProbe.All(host ?? Host, "CanvasTutorialOffer").Count;

    [Theory]
    [InlineData(true, null, 1)]
    [InlineData(true, WindowPlacement.KEY_WIDTH, 1)]
    [InlineData(true, "Star", 0)]
    [InlineData(true, CanvasTutorialOffer.KEY_TUTORIAL_OFFER, 0)]
    [InlineData(false, null, 0)]
    public void Only_a_player_with_empty_preferences_is_asked(bool offer, string? storedKey, int expected)
    {
        if (storedKey is not null) Host.Prefs.SetInt(storedKey, 2);
        Start(offer);
        Assert.Equal(expected, OffersUp());
    }

    [Fact]
    public void Playing_it_opens_the_tutorial_and_remembers_the_answer()
    {
        Start();
        Host.RunFor(CanvasGame.SlideTime + 0.1f);
        ScreenProbe.Tap(fx, ScreenProbe.Get(Host, "CanvasTutorialOffer/PanelMain/ButtonPlayTutorial"));
        Host.Tick();
        Assert.Equal(TutorialScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        Assert.Equal(CanvasTutorialOffer.ANSWER_PLAYED, Host.Prefs.GetInt(CanvasTutorialOffer.KEY_TUTORIAL_OFFER));
        // As from the menu's tutorial button: the modes show their own tips again.
        Assert.Equal(1, Host.Prefs.GetInt("ShowTutorial2False"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_it_or_Esc_stays_on_the_menu_and_the_question_never_comes_back(bool esc)
    {
        Start();
        Host.RunFor(CanvasGame.SlideTime + 0.1f);
        if (esc) ScreenProbe.Key(fx, Key.Escape);
        else ScreenProbe.Tap(fx, ScreenProbe.Get(Host, "CanvasTutorialOffer/PanelMain/ButtonSkip"));
        Host.RunFor(CanvasGame.SlideTime);
        Assert.Equal(0, OffersUp());
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);

        // Not on the next menu of this run, nor in the next run: the answer is on disk already.
        Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        Host.RunFrames(3);
        Assert.Equal(0, OffersUp());
        using var next = new TestHost(dataDir: fx.DataDir);
        Assert.Equal(CanvasTutorialOffer.ANSWER_SKIPPED, next.Host.Prefs.GetInt(CanvasTutorialOffer.KEY_TUTORIAL_OFFER));
        Start(host: next.Host);
        Assert.Equal(0, OffersUp(next.Host));
    }
}
