using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>The offer to go on when nothing of the tray fits, and what each of its controls leads to.</summary>
[Collection(Serial.Name)]
public sealed class ContinueOfferTests
{
    private const string UseHat = "CanvasGameOverUseHat";
    private const string WatchVideo = "CanvasGameOverWatchVideo";

    /// <summary>A saved Classic game of 321 points whose tray fits nowhere, turned or not, and the stars held.</summary>
    private static Action<GameHost> Stuck(int stars, GameMode mode = GameMode.Classic, Action<GameHost>? also = null) => host =>
    {
        host.Prefs.SetInt(GameController.KEY_STAR, stars);
        also?.Invoke(host);
        Resume(mode, SavedBoard(10, Checkerboard), 321, Saved("XX"), Saved("X", "X"), Saved("XX", "X."))(host);
    };

    /// <summary>
    /// The checkerboard with a column of three free cells on its left edge and no two free cells side by
    /// side: a bar of two fits nowhere lying, but fits there once turned upright.
    /// </summary>
    private static readonly string[] CheckerboardWithUpright =
        [Checkerboard[0], ".XX" + Checkerboard[1][3..], .. Checkerboard[2..]];

    /// <summary>A stuck game that the rotate buttons can get going: two lying bars and an L.</summary>
    private static Action<GameHost> StuckButTurnable(int stars, Action<GameHost>? also = null) => host =>
    {
        host.Prefs.SetInt(GameController.KEY_STAR, stars);
        also?.Invoke(host);
        Resume(GameMode.CanRotate, SavedBoard(10, CheckerboardWithUpright), 321, Saved("XX"), Saved("XX"), Saved("XX", "X."))(host);
    };

    private static int SavedPoints() => ProgressData.GetGameProgressQuadrix()?.pointsScored ?? -1;

    [Theory]
    [InlineData(0, WatchVideo)]
    [InlineData(9, WatchVideo)]
    [InlineData(10, UseHat)]
    [InlineData(11, UseHat)]
    [InlineData(250, UseHat)]
    public void A_resumed_game_with_nothing_that_fits_offers_to_go_on_by_the_stars_held(int stars, string template)
    {
        using var kit = new PlayKit(beforeStart: Stuck(stars));

        Assert.Contains("outOfMove", kit.PlayedClips);
        Assert.Equal(1, kit.CountScreens(template));
        Assert.Equal(0, kit.CountScreens(template == UseHat ? WatchVideo : UseHat));
        Assert.Null(kit.GameOverScreen());
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.Equal(stars.ToString(), kit.Offer()!.textStars!.Value);
        // Only an offer: the game is kept, and nothing counts up or sounds like the end.
        Assert.Equal(321, SavedPoints());
        Assert.DoesNotContain("gameOver", kit.PlayedClips);
        Assert.Equal(0, kit.Host.Prefs.GetInt("key_finished_game"));
    }

    [Fact]
    public void A_star_that_lands_while_the_offer_is_up_shows_on_the_offer_too()
    {
        using var kit = new PlayKit(beforeStart: Stuck(12));
        Assert.Equal("12", kit.Offer()!.textStars!.Value);

        // A star of the last clear still flying when the offer came up.
        kit.Controller.SetStar(1);
        kit.Host.Tick();

        Assert.Equal("13", kit.Offer()!.textStars!.Value);
    }

    [Fact]
    public void A_placement_that_leaves_nothing_that_fits_brings_the_offer_which_pauses_at_once()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, Checkerboard), 40, Saved("X"), Saved("XX"), Saved("X", "X")));
        Assert.Null(kit.Offer());
        Block single = kit.Tray.listBlocks[0];

        kit.Drag(single, 0, 0);

        // The offer is there and the game stops on that very frame, before the screen has even started.
        Assert.NotNull(kit.Offer());
        Assert.Equal(GameState.Pause, GameController.gameState);
        kit.Host.Tick();
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.Equal(41, SavedPoints());
        Assert.Equal(1, kit.PlayedClips.Count(c => c == "outOfMove"));
    }

    [Fact]
    public void While_the_offer_is_up_the_tray_takes_no_drag()
    {
        using var kit = new PlayKit(beforeStart: Stuck(0));
        kit.Host.RunFor(0.6f);
        Block piece = kit.Tray.listBlocks[0];
        Vector3 home = piece.Transform.Position;

        kit.Press(piece);
        Assert.False(kit.Controller.draggingMode);
        kit.Move(kit.PointerFor(piece, 0, 0));
        Assert.Equal(home, piece.Transform.Position);
        kit.Up(kit.PointerFor(piece, 0, 0));
        Assert.Equal(1, kit.PlayedClips.Count(c => c == "outOfMove"));
        Assert.Equal(1, kit.CountScreens(WatchVideo));
    }

    [Fact]
    public void Declining_ends_the_game_behind_the_game_over_screen_where_nothing_moves()
    {
        using var kit = new PlayKit(beforeStart: Stuck(20, also: _ => GameData.GetSharedGamedata().bestScored = 100));
        kit.Host.RunFor(0.6f);
        CanvasGameOverContinue offer = kit.Offer()!;

        offer.ButtonNo();

        // The game ends at once and its screen is up at once; the offer's removal, 0.2 s after its hiding
        // began, leaves the game paused behind the game-over screen, and ended.
        Assert.True(kit.Controller.IsGameEnded);
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        Assert.Equal(321, GameData.GetSharedGamedata().bestScored);
        Assert.Equal("321", kit.Controller.textBestScore!.Value);
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_finished_game"));
        kit.Host.Tick();
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.True(offer.GameObject.IsAlive);
        kit.Host.RunFor(0.25f);
        Assert.False(offer.GameObject.IsAlive);
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.NotNull(kit.GameOverScreen());

        // Behind the screen of a finished game nothing moves: no drag, no hat, no second offer, no hint,
        // and the finished game is not saved again.
        kit.Host.RunFor(0.5f);
        Block biggest = kit.Tray.GetBiggestBlockObj()!;
        Vector3 home = biggest.Transform.Position;
        kit.Press(biggest);
        Assert.False(kit.Controller.draggingMode);
        Vector2 hat = kit.PointerOverHat(biggest);
        kit.Move(hat);
        kit.Up(hat);
        kit.Host.RunFor(1.5f);
        Assert.Equal(home, biggest.Transform.Position);
        Assert.Equal(20, kit.Stars);
        Assert.Equal(1, kit.PlayedClips.Count(c => c == "outOfMove"));
        Assert.Null(kit.Offer());
        Assert.Null(ProgressData.GetGameProgressQuadrix());
        kit.Host.RunFor(10f);
        Assert.False(kit.Controller.isShowHint);
        Assert.Equal(1, kit.CountScreens("CanvasGameOver"));
        Assert.Equal(GameState.Pause, GameController.gameState);
    }

    [Fact]
    public void A_second_press_on_a_leaving_offer_ends_the_game_only_once()
    {
        using var kit = new PlayKit(beforeStart: Stuck(0));
        kit.Host.RunFor(0.6f);
        CanvasGameOverContinue offer = kit.Offer()!;

        offer.ButtonNo();
        offer.ButtonNo();
        offer.ButtonWatchVideo();
        kit.Host.RunFor(0.6f);

        Assert.Equal(1, kit.CountScreens("CanvasGameOver"));
        Assert.Equal(1, kit.Host.Prefs.GetInt("key_finished_game"));
        Assert.Equal(0, kit.Stars);
    }

    [Fact]
    public void On_the_desktop_the_video_pays_10_stars_at_once_and_the_next_failed_drop_offers_again()
    {
        using var kit = new PlayKit(beforeStart: Stuck(3));
        kit.Host.RunFor(0.6f);

        kit.TapIn(kit.Offer()!.GameObject, "ButtonWatchVideo");

        Assert.Equal(13, kit.Stars);
        Assert.Equal("13", kit.Controller.TxtStar!.Value);
        kit.Host.RunFor(0.25f);
        Assert.Null(kit.Offer());
        Assert.Equal(GameState.Playing, GameController.gameState);
        // Nothing else changes: the same board, the game still saved, and still nothing fits.
        Assert.Equal(Checkerboard, kit.BoardRows());
        Assert.Equal(321, SavedPoints());

        Block bar = kit.Tray.listBlocks[0];
        kit.Drag(bar, 0, 0);
        kit.Host.Tick();
        Assert.Equal(1, kit.CountScreens(UseHat));
        Assert.Equal(GameState.Pause, GameController.gameState);
    }

    [Theory]
    [InlineData(true, true, 13)]
    [InlineData(true, false, 3)]
    [InlineData(false, false, 3)]
    public void As_on_Android_the_video_plays_first_and_pays_only_when_watched_to_the_end(bool videoReady, bool watchToTheEnd, int starsAfter)
    {
        using var kit = new PlayKit(beforeStart: Stuck(3, also: _ =>
        {
            AdsManager.SetBehaveAsAndroid(true);
            ((HouseAdverts)AdsManager.Service).HasRewardedVideos = videoReady;
        }));
        kit.Host.RunFor(0.6f);

        kit.TapIn(kit.Offer()!.GameObject, "ButtonWatchVideo");
        kit.Host.RunFor(0.3f);
        Assert.Null(kit.Offer());
        Assert.Equal(3, kit.Stars);
        GameObject? video = ((HouseAdverts)AdsManager.Service).FullScreen;
        Assert.Equal(videoReady, video is not null);

        if (video is not null)
        {
            // The tray takes no press while the video is on screen, though the game is playing.
            Block piece = kit.Tray.listBlocks[0];
            kit.Press(piece);
            Assert.False(kit.Controller.draggingMode);
            kit.Up(kit.WindowPoint(piece.posInBlockList));

            if (watchToTheEnd)
            {
                kit.Host.RunFor(HouseAdverts.RewardedVideoSeconds + 0.2f);
                kit.TapIn(video, "Card/ButtonCollect");
            }
            else
            {
                kit.Host.RunFor(1f);
                kit.TapIn(video, "Card/ButtonClose");
            }
            Assert.False(video.IsAlive);
        }
        kit.Host.RunFor(0.3f);
        Assert.Equal(starsAfter, kit.Stars);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.Null(kit.Offer());
        Assert.Equal(321, SavedPoints());
    }

    public static TheoryData<int, string, string?, string?, bool> OfferAtTheHatsEdge() => new()
    {
        // stars, template, the spend button's label, the offer's line, a press sends the biggest piece into the hat
        { 9, WatchVideo, null, "Watch a video for 10 stars", false },
        { 10, UseHat, "Get more stars", "The magic hat needs 11 stars", false },
        { 11, UseHat, "Use the magic hat", "Swap a piece for a single cell", true },
    };

    /// <summary>
    /// The hat offer comes from 10 stars, the hat itself takes a piece only from 11: the offer says what its
    /// press will do, and a star landing while it is up changes what it says.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfferAtTheHatsEdge))]
    public void The_offer_says_what_the_hat_will_do_with_the_stars_held(int stars, string template, string? label, string? line, bool hatTakes)
    {
        Action<GameHost> probe = host => host.Templates.Register(GameController.BUY_STAR_TEMPLATE, () => new GameObject("Buy Star Probe"));
        using var kit = new PlayKit(beforeStart: Stuck(stars, also: probe));
        kit.Host.RunFor(0.6f);
        GameObject offer = kit.Offer()!.GameObject;
        Assert.Equal(1, kit.CountScreens(template));
        string? Said(string path) => offer.Transform.Find(path)?.GameObject.GetComponent<Text>()?.Value;
        Assert.Equal(label, Said("PanelMain/ButtonUseMagicHat/Label"));
        Assert.Equal(line, Said("PanelMain/Text Offer"));
        Assert.Equal(hatTakes, kit.Controller.HatTakesAPiece);

        if (template == UseHat)
        {
            Block biggest = kit.Tray.GetBiggestBlockObj()!;
            kit.TapIn(offer, "ButtonUseMagicHat");
            kit.Host.RunFor(2f);
            Assert.Equal(hatTakes, !biggest.GameObject.IsAlive);
            Assert.Equal(!hatTakes, GameObject.Find("Buy Star Probe") is not null);
            Assert.Equal(hatTakes ? stars - 1 : stars, kit.Stars);
        }
    }

    [Fact]
    public void A_star_landing_on_the_offer_at_10_stars_turns_its_button_into_the_hat()
    {
        using var kit = new PlayKit(beforeStart: Stuck(10));
        kit.Host.RunFor(0.6f);
        GameObject offer = kit.Offer()!.GameObject;
        Text label = offer.Transform.Find("PanelMain/ButtonUseMagicHat/Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Get more stars", label.Value);

        kit.Controller.SetStar(1);
        kit.Host.RunFrames(1);
        Assert.Equal("Use the magic hat", label.Value);
        Assert.Equal("Swap a piece for a single cell", offer.Transform.Find("PanelMain/Text Offer")!.GameObject.GetComponent<Text>()!.Value);
    }

    public static TheoryData<GameMode, bool, int, int, bool, bool, bool> SpendStars() => new()
    {
        // mode, turning helps, stars before, stars after, the hat took the biggest piece, rotate buttons on, stars-for-video screen
        { GameMode.Classic, false, 20, 19, true, false, false },
        { GameMode.Hard, false, 11, 10, true, false, false },
        { GameMode.Classic, false, 10, 10, false, false, true },
        { GameMode.CanRotate, true, 10, 0, false, true, false },
        { GameMode.CanRotate, true, 35, 25, false, true, false },
        // A tray that no turn gets going: the offer sells the hat instead and keeps the 10 stars.
        { GameMode.CanRotate, false, 10, 10, false, false, true },
        { GameMode.CanRotate, false, 35, 34, true, false, false },
    };

    [Theory]
    [MemberData(nameof(SpendStars))]
    public void Spending_stars_uses_the_hat_or_in_CanRotate_buys_the_rotate_buttons_half_a_second_after_the_press(
        GameMode mode, bool turningHelps, int before, int after, bool hatUsed, bool rotateOn, bool buyStarScreen)
    {
        Action<GameHost> probe = host => host.Templates.Register(GameController.BUY_STAR_TEMPLATE, () => new GameObject("Buy Star Probe"));
        using var kit = new PlayKit(mode, beforeStart: turningHelps ? StuckButTurnable(before, probe) : Stuck(before, mode, probe));
        kit.Host.RunFor(0.6f);
        string label = kit.Offer()!.GameObject.Transform.Find("PanelMain/ButtonUseMagicHat/Label")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal(rotateOn ? "Rotate pieces" : hatUsed ? "Use the magic hat" : "Get more stars", label);
        Block biggest = kit.Tray.GetBiggestBlockObj()!;
        int slot = kit.Tray.listBlocks.IndexOf(biggest);

        kit.TapIn(kit.Offer()!.GameObject, "ButtonUseMagicHat");
        kit.Host.RunFor(0.4f);
        Assert.Equal(before, kit.Stars);
        Assert.False(kit.Controller.IsRotateOn);
        Assert.Equal(GameState.Playing, GameController.gameState);

        kit.Host.RunFor(1.6f);
        Assert.Equal(after, kit.Stars);
        Assert.Equal(rotateOn, kit.Controller.IsRotateOn);
        if (rotateOn) Assert.All(kit.Controller.LstBtnCanRotate, b => Assert.True(b.ActiveInHierarchy));
        Assert.Equal(buyStarScreen, GameObject.Find("Buy Star Probe") is not null);
        Assert.Equal(hatUsed, !biggest.GameObject.IsAlive);
        if (hatUsed)
        {
            // The single cell takes the biggest piece's place, and the game is saved with it.
            Assert.Equal(["X"], Rows(kit.Tray.listBlocks[slot].renderMatrix));
            Assert.Contains(ProgressData.GetGameProgressQuadrix()!.blockList!, d => Rows(d.matrix!).SequenceEqual(["X"]));
        }
        Assert.Null(kit.Offer());
        Assert.Null(kit.GameOverScreen());
    }
}
