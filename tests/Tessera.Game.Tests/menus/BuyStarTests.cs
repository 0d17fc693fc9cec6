using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Services;
using Tessera.Game.Tests.Play;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Menus;

/// <summary>The stars-for-video screen, and the roads that lead to it from a game.</summary>
[Collection(Serial.Name)]
public sealed class BuyStarTests
{
    private const string Screen = "CanvasBuyStar";

    private static CanvasBuyStar? BuyStar(PlayKit kit) => kit.ScreenOf<CanvasBuyStar>(Screen);

    private static GameObject StarCounter(PlayKit kit) => ScreenProbe.Get(kit.Host, GameSceneControls.CANVAS_NAME + "/Star Counter");

    /// <summary>A Classic game whose tray fits nowhere (the checkerboard), with these stars.</summary>
    private static Action<GameHost> Stuck(int stars, bool android = false, bool videoReady = true) => host =>
    {
        host.Prefs.SetInt(GameController.KEY_STAR, stars);
        if (android)
        {
            AdsManager.SetBehaveAsAndroid(true);
            ((HouseAdverts)AdsManager.Service).HasRewardedVideos = videoReady;
        }
        Resume(GameMode.Classic, SavedBoard(10, Checkerboard), 500, Saved("XX"), Saved("X", "X"), Saved("XX", "X."))(host);
    };

    [Theory]
    [InlineData("ButtonWatchVideo", 17)]
    [InlineData("ButtonNo", 7)]
    public void The_star_counter_opens_the_screen_over_a_paused_game_and_on_the_desktop_pays_10_stars_at_once(string button, int starsAfter)
    {
        using var kit = new PlayKit(beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 7));
        kit.Tap(StarCounter(kit));
        kit.Host.RunFor(0.6f);
        CanvasBuyStar screen = BuyStar(kit)!;
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.Equal("7", screen.textStars!.Value);

        kit.TapIn(screen.GameObject, button);
        kit.TapIn(screen.GameObject, button);
        kit.Host.RunFor(0.3f);

        Assert.Equal(starsAfter, kit.Stars);
        Assert.Equal(starsAfter.ToString(), kit.Controller.TxtStar!.Value);
        Assert.Null(BuyStar(kit));
        Assert.Equal(GameState.Playing, GameController.gameState);
        // A game that has moves left goes on as it was: no offer comes.
        Assert.Null(kit.Offer());
    }

    [Theory]
    [InlineData(true, true, 13)]
    [InlineData(true, false, 3)]
    [InlineData(false, false, 3)]
    public void As_on_Android_only_a_video_watched_to_the_end_pays_and_the_screen_goes_in_every_case(bool videoReady, bool watched, int starsAfter)
    {
        using var kit = new PlayKit(beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, 3);
            AdsManager.SetBehaveAsAndroid(true);
            ((HouseAdverts)AdsManager.Service).HasRewardedVideos = videoReady;
        });
        kit.Controller.BtnBuyStarVideo();
        kit.Host.RunFor(0.6f);
        kit.TapIn(BuyStar(kit)!.GameObject, "ButtonWatchVideo");
        kit.Host.RunFor(0.3f);
        Assert.Null(BuyStar(kit));

        GameObject? video = ((HouseAdverts)AdsManager.Service).FullScreen;
        Assert.Equal(videoReady, video is not null);
        if (video is not null)
        {
            kit.Host.RunFor(watched ? HouseAdverts.RewardedVideoSeconds + 0.2f : 1f);
            kit.TapIn(video, watched ? "Card/ButtonCollect" : "Card/ButtonClose");
        }
        kit.Host.RunFor(0.3f);
        Assert.Equal(starsAfter, kit.Stars);
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void With_exactly_10_stars_outside_CanRotate_the_offer_leads_to_the_screen_and_after_it_back_to_the_offer()
    {
        using var kit = new PlayKit(beforeStart: Stuck(10));
        kit.Host.RunFor(0.6f);
        kit.TapIn(kit.Offer()!.GameObject, "ButtonUseMagicHat");
        kit.Host.RunFor(1.2f);

        // Too few stars for the hat: the stars screen, not a game waiting with nothing to press.
        CanvasBuyStar screen = BuyStar(kit)!;
        Assert.Null(kit.Offer());
        kit.TapIn(screen.GameObject, "ButtonNo");
        kit.Host.RunFor(0.6f);

        // Still stuck: the offer is back, so the player can still decline and end the game.
        CanvasGameOverContinue offer = kit.Offer()!;
        Assert.Equal("CanvasGameOverUseHat", offer.GameObject.Name);
        Assert.Equal(10, kit.Stars);

        kit.TapIn(offer.GameObject, "ButtonUseMagicHat");
        kit.Host.RunFor(1.2f);
        kit.TapIn(BuyStar(kit)!.GameObject, "ButtonWatchVideo");
        kit.Host.RunFor(0.6f);
        Assert.Equal(20, kit.Stars);
        // Now the hat can be paid: the offer's spend control swaps the biggest piece for a single cell.
        kit.TapIn(kit.Offer()!.GameObject, "ButtonUseMagicHat");
        kit.Host.RunFor(2f);
        Assert.Equal(19, kit.Stars);
        Assert.Contains(kit.Tray.listBlocks, b => Rows(b.renderMatrix).SequenceEqual(["X"]));
        Assert.Null(kit.Offer());
    }

    [Fact]
    public void As_on_Android_with_no_video_ready_the_screen_pays_nothing_and_the_stuck_game_comes_back_to_its_offer()
    {
        using var kit = new PlayKit(beforeStart: Stuck(10, android: true, videoReady: false));
        kit.Host.RunFor(0.6f);
        kit.TapIn(kit.Offer()!.GameObject, "ButtonUseMagicHat");
        kit.Host.RunFor(1.2f);
        kit.TapIn(BuyStar(kit)!.GameObject, "ButtonWatchVideo");
        kit.Host.RunFor(0.6f);

        Assert.Null(BuyStar(kit));
        Assert.Null(((HouseAdverts)AdsManager.Service).FullScreen);
        Assert.Equal(10, kit.Stars);
        Assert.NotNull(kit.Offer());
        // The offer's decline still ends the game.
        kit.TapIn(kit.Offer()!.GameObject, "ButtonNo");
        kit.Host.RunFor(0.6f);
        Assert.NotNull(kit.GameOverScreen());
    }

    [Fact]
    public void The_rotate_button_with_fewer_than_10_stars_opens_the_screen_and_spends_nothing()
    {
        using var kit = new PlayKit(GameMode.CanRotate, beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 9));
        kit.Tap(ScreenProbe.Get(kit.Host, GameSceneControls.CANVAS_NAME + "/Button Help"));
        kit.Host.RunFor(0.6f);
        Assert.NotNull(BuyStar(kit));
        Assert.Equal(9, kit.Stars);
        Assert.False(kit.Controller.IsRotateOn);
    }

    [Fact]
    public void Rotate_buttons_show_only_under_pieces_and_a_tray_of_squares_is_sold_none()
    {
        using var kit = new PlayKit(GameMode.CanRotate, beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, 30);
            Resume(GameMode.CanRotate, SavedBoard(10), 0, Saved("XX", "XX"), Saved("XX"), Saved("XXX"))(host);
        });

        // The bar is placed: its slot is empty, and the buttons bought after show under the other two only.
        Block bar = kit.Tray.listBlocks[2];
        kit.Drag(bar, 0, 0);
        kit.Controller.UseBtnHelp();
        Assert.Equal(20, kit.Stars);
        Assert.Equal(2, kit.Controller.LstBtnCanRotate.Count);
        Assert.Equal(2, kit.Controller.buttonRotates.Count(b => b.GameObject.ActiveSelf));
        Assert.All(kit.Tray.listBlocks, p => Assert.True(p.rotateButton!.GameObject.ActiveSelf));

        // Once the short bar is placed, the square is left, which turns into itself: nothing to sell.
        Block shortBar = kit.Tray.listBlocks[1];
        var (x, y) = kit.FirstFit(shortBar)!.Value;
        kit.Drag(shortBar, x, y);
        Assert.False(kit.Controller.IsRotateOn);
        kit.Controller.UseBtnHelp();
        Assert.False(kit.Controller.IsRotateOn);
        Assert.Equal(20, kit.Stars);
        Assert.All(kit.Controller.buttonRotates, b => Assert.False(b.GameObject.ActiveSelf));
    }
}
