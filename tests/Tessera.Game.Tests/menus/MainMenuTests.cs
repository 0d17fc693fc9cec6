using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Menus;


/// <summary>The main menu: its mode buttons, sizes, hex board choice, figures, banner and theme.</summary>
[Collection(Serial.Name)]
public sealed class MainMenuTests : IDisposable
{
    private readonly TestHost fx = new();
    private readonly List<string> gameScenesBuilt = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    /// <summary>Installs the game with a stand-in game scene that only records what it was handed.</summary>
    private CanvasMainMenu Start(Action<GameHost>? before = null)
    {
        TesseraGame.Install(Host, new GameLaunchOptions());
        TestSession.RegisterStandIn(Host, () =>
            gameScenesBuilt.Add(GameController.gameMode + (GameData.GetSharedGamedata().isHex ? " hex " : " square ") + Board.matrixWidth));
        before?.Invoke(Host);
        Host.Tick();
        Host.Tick();
        return CanvasMainMenu.instance ?? throw new InvalidOperationException("no menu");
    }

    private GameObject Control(string name) => ScreenProbe.Get(Host, "CanvasMainMenu/Column/" + name);

    private void Tap(string name) => ScreenProbe.Tap(fx, Control(name));

    private static string Text(GameObject o, string path) => o.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    public static TheoryData<GameMode> PlayableModes()
    {
        var data = new TheoryData<GameMode>();
        foreach (GameModeInfo mode in GameModes.All.Where(m => m.Playable && !m.HasOwnMenuButton)) data.Add(mode.Mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayableModes))]
    public void Each_finished_mode_has_a_button_that_starts_it_on_the_square_board(GameMode mode)
    {
        CanvasMainMenu menu = Start();
        GameData.GetSharedGamedata().isHex = true;
        Tap("Button" + mode);
        int size = GameModes.Of(mode).FixedBoardSize ?? VersionConfig.DELTA_SIZE;
        Assert.Equal([mode + " square " + size], gameScenesBuilt);
        Assert.Equal(mode, menu.gameMode);
    }

    [Fact]
    public void The_modes_still_to_come_are_shown_but_cannot_be_pressed_and_without_a_game_scene_none_can()
    {
        Start();
        foreach (GameModeInfo mode in GameModes.All.Where(m => !m.Playable))
        {
            GameObject button = Control("Button" + mode.Mode);
            Assert.False(button.GetComponent<Button>()!.Interactable);
            ScreenProbe.Tap(fx, button);
        }
        Assert.Empty(gameScenesBuilt);

        using var bare = new TestHost();
        CanvasMainMenu lonely = CanvasMainMenu.Build();
        bare.Host.Tick();
        Assert.All(lonely.ModeButtons, b => Assert.False(b.Button.Interactable));
    }

    [Fact]
    public void Starting_mode_None_changes_nothing()
    {
        Start();
        TestSession.SetMode(GameMode.Hard);
        CanvasMainMenu.LoadGameScene(true, GameMode.None);
        Host.Tick();
        Assert.Equal(GameMode.Hard, GameController.gameMode);
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
        Assert.Empty(gameScenesBuilt);
    }

    [Fact]
    public void A_chosen_size_holds_for_later_starts_and_DoubleCross_always_plays_on_7_which_the_next_start_keeps()
    {
        CanvasMainMenu menu = Start();
        Tap("Board Sizes/ButtonSize8");
        Assert.Equal(UiKit.Teal, Control("Board Sizes/ButtonSize8").GetComponent<Image>()!.Color);
        menu.ButtonClassic();
        Host.Tick();
        menu.ButtonPlayQuadrixWithSize(12);
        Host.Tick();
        menu.ButtonHardMode();
        Host.Tick();
        menu.ButtonPlayDoubleCross();
        Host.Tick();
        menu.ButtonClassic();
        Host.Tick();
        menu.SetBoardSize(40);
        Assert.Equal(["Classic square 8", "CanRotate square 12", "Hard square 12", "DoubleCross square 7", "Classic square 7"], gameScenesBuilt);
        Assert.Equal(GameLaunchOptions.MaxBoardSize, Board.matrixWidth);
    }

    [Fact]
    public void The_hex_board_choice_offers_no_Hard_and_starts_its_modes_on_the_hex_board_with_the_hex_best_scores()
    {
        Start(host =>
        {
            GameData data = GameData.GetSharedGamedata();
            data.bestScored = 111;
            data.bestScoredHex = 2222;
            data.bestScoredRotateHex = 3333;
        });
        Assert.Equal("111", Text(Control("ButtonClassic"), "Text Best"));
        Tap("ButtonPlayHex");
        Host.RunFor(0.6f);
        var choice = ScreenProbe.Get(Host, "CanvasNewGameHex").GetComponent<CanvasNewGame>()!;
        Assert.Equal("hex", choice.GetGameName());
        Assert.False(choice.buttonHard!.ActiveSelf);
        GameObject panel = choice.panelMain!;
        Assert.Equal("2222", Text(panel, "ButtonClassic/Text Best"));
        Assert.Equal("3333", Text(panel, "ButtonCanRotate/Text Best"));

        ScreenProbe.Tap(fx, panel.Transform.Find("ButtonClassic")!.GameObject);
        Assert.Empty(gameScenesBuilt);
        Host.RunFor(0.3f);
        Assert.Equal(["Classic hex 10"], gameScenesBuilt);
    }

    [Fact]
    public void The_square_mode_choice_offers_Hard_and_its_back_control_or_Esc_starts_nothing()
    {
        Start();
        var square = Host.Templates.Instantiate(CanvasNewGame.TEMPLATE)!.GetComponent<CanvasNewGame>()!;
        Host.RunFor(0.6f);
        Assert.Equal("square", square.GetGameName());
        Assert.True(square.buttonHard!.ActiveInHierarchy);
        ScreenProbe.Key(fx, Key.Escape);
        Host.RunFor(0.3f);
        Assert.False(square.GameObject.IsAlive);
        Assert.Null(CanvasExitGame.shareInstance);

        Tap("ButtonPlayHex");
        Host.RunFor(0.6f);
        GameObject hex = ScreenProbe.Get(Host, "CanvasNewGameHex");
        ScreenProbe.Tap(fx, hex.Transform.Find("PanelMain/ButtonClose")!.GameObject);
        Host.RunFor(0.3f);
        Assert.False(hex.IsAlive);
        Assert.Empty(gameScenesBuilt);
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_hex_game_over_raises_the_hex_best_score_that_the_hex_choice_shows()
    {
        var data = new GameData { isHex = true, bestScoredHex = 100, bestScored = 50 };
        GameController.RecordBestScore(data, GameMode.Classic, 400);
        GameController.RecordBestScore(data, GameMode.CanRotate, 900);
        Assert.Equal((400, 50, 900, 0), (data.bestScoredHex, data.bestScored, data.bestScoredRotateHex, data.bestScoredRotate));
        data.isHex = false;
        GameController.RecordBestScore(data, GameMode.Classic, 70);
        Assert.Equal((400, 70), (data.bestScoredHex, data.bestScored));
    }

    [Fact]
    public void A_mode_button_shows_its_best_score_and_that_its_saved_game_resumes_on_the_size_it_was_saved_on()
    {
        CanvasMainMenu menu = Start(host =>
        {
            GameData.GetSharedGamedata().bestScoredRotate = 4321;
            TestSession.SetMode(GameMode.Hard);
            ProgressData.SaveGameProgressQuadrix(new GameProgressQuadrix { matrix = new TileData?[8, 8], pointsScored = 55 });
            TestSession.SetMode(GameMode.Classic);
        });
        Assert.Equal("4321", Text(Control("ButtonCanRotate"), "Text Best"));
        Assert.True(Control("ButtonHard/Resume").ActiveSelf);
        Assert.Equal("Resume 8×8", Text(Control("ButtonHard"), "Resume/Text Resume"));
        Assert.False(Control("ButtonClassic/Resume").ActiveSelf);

        Tap("Board Sizes/ButtonSize10");
        Tap("ButtonHard");
        Assert.Equal(["Hard square 8"], gameScenesBuilt);
    }

    [Fact]
    public void The_menu_shows_the_stars_and_the_gift_video_brings_the_hats_notice()
    {
        CanvasMainMenu menu = Start(host => host.Prefs.SetInt(GameController.KEY_STAR, 5));
        Assert.Equal("5", menu.textStars!.Value);
        Tap("ButtonWatchAd");
        Assert.False(menu.buttonWatchAd!.ActiveSelf);
        Assert.Equal(5 + CanvasMainMenu.GIFT_STARS, Host.Prefs.GetInt(GameController.KEY_STAR));
        Assert.Equal("7", menu.textStars.Value);
        Host.Tick();
        var notice = ScreenProbe.Get(Host, "CanvasAddMagicHat").GetComponent<CanvasAddMagicHat>()!;
        Assert.Equal("You received 2 Magic Hats!", notice.textMessage!.Value);
        Assert.False(menu.didViewRewardAd);
    }

    [Fact]
    public void As_on_Android_the_banner_is_on_the_menu_screens_and_never_over_a_game()
    {
        Host.Prefs.SetInt(AdsManager.KEY_BEHAVE_AS_ANDROID, 1);
        Start();
        var house = (HouseAdverts)AdsManager.Service;
        Assert.NotNull(house.Banner);

        Tap("ButtonClassic");
        Host.Tick();
        Assert.Null(house.Banner);
        Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        Host.RunFrames(2);
        Assert.NotNull(house.Banner);
        // The menu keeps its controls above the banner's strip.
        foreach (ModeButtonView view in CanvasMainMenu.instance!.ModeButtons)
        {
            Assert.True(ScreenProbe.CenterOf(view.Button.GameObject).Y - ModeButtonView.Size.Y / 2 > HouseAdverts.BannerHeight, view.Mode.Title);
        }
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1000, 1000, false)]
    [InlineData(1150, 960, false)]
    [InlineData(1152, 960, true)]
    [InlineData(1366, 705, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 1440, true)]
    [InlineData(480, 480, false)]
    public void In_a_wide_window_the_title_and_sizes_stand_beside_the_modes_and_nothing_overlaps_or_leaves_the_screen(int width, int height, bool wide)
    {
        CanvasMainMenu menu = Start();
        fx.Platform.RequestScreenSize(width, height);
        Host.RunFrames(2);
        Assert.Equal(wide, menu.IsWideLayout);
        var rects = new List<(string Name, Vector2 Min, Vector2 Max)>();
        void Add(Transform parent)
        {
            foreach (Transform child in parent.Children)
            {
                if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UiRect>() is not { } rect) continue;
                // The sizes' row is checked by its label and chips.
                if (child.GameObject.Name == "Board Sizes") { Add(child); continue; }
                var (min, max) = CanvasFollower.ScreenCorners(rect);
                rects.Add((child.GameObject.Name, Vector2.Min(min, max), Vector2.Max(min, max)));
            }
        }
        Add(Control("Logo").Transform.Parent!);
        foreach (var (name, min, max) in rects)
        {
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Host.ScreenWidth && max.Y <= Host.ScreenHeight, name + " leaves the screen");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                bool overlap = a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;
                Assert.False(overlap, a.Name + " overlaps " + b.Name);
            }
        // Landscape: the title block in the left half and the modes in the right, level with each other; portrait:
        // the title block over the modes.
        var (_, logoMax) = Bounds("Logo");
        var (sizesMin, sizesMax) = Bounds("Board Sizes");
        var (classicMin, classicMax) = Bounds("ButtonClassic");
        var (quitMin, _) = Bounds("ButtonQuit");
        float half = Host.ScreenWidth / 2f;
        if (wide)
        {
            Assert.True(sizesMax.X < half && logoMax.X < half && classicMin.X > half, "the title block left, the modes right");
            float headMiddle = (logoMax.Y + sizesMin.Y) / 2f, gridMiddle = (classicMax.Y + quitMin.Y) / 2f;
            Assert.True(MathF.Abs(headMiddle - gridMiddle) < 2f, $"the title block's middle {headMiddle} is level with the grid's {gridMiddle}");
        }
        else
        {
            Assert.True(sizesMin.Y >= classicMax.Y, "the sizes over the modes");
        }
    }

    /// <summary>A menu control's rectangle on the screen, its corners' least and greatest coordinates (y up).</summary>
    private (Vector2 Min, Vector2 Max) Bounds(string name)
    {
        GameObject control = ScreenProbe.All(Host, name).First(o => o.IsAlive && o.ActiveInHierarchy);
        var (a, b) = CanvasFollower.ScreenCorners(control.GetComponent<UiRect>()!);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void In_a_wide_window_the_arrows_cross_between_the_sizes_and_the_modes()
    {
        Start();
        fx.Platform.RequestScreenSize(1920, 1080);
        Host.RunFrames(2);
        void Key(Key key)
        {
            fx.Platform.TapKey(key);
            Host.Tick();
        }
        for (int i = 0; i < 40 && KeyboardFocus.Focused?.GameObject.Name != "ButtonSize12"; i++) Key(Tessera.Engine.Key.Tab);
        Assert.Equal("ButtonSize12", KeyboardFocus.Focused?.GameObject.Name);
        Key(Tessera.Engine.Key.Right);
        // The nearest mode to the right: a button of the grid's left column, level with the sizes.
        GameObject landed = KeyboardFocus.Focused!.GameObject;
        var (min, max) = Bounds(landed.Name);
        var (sizeMin, sizeMax) = Bounds("ButtonSize12");
        Assert.True(Bounds("ButtonClassic").Min.X == min.X, landed.Name + " is not in the grid's left column");
        Assert.True(min.Y <= sizeMax.Y && max.Y >= sizeMin.Y, landed.Name + " is not level with the sizes");
        Key(Tessera.Engine.Key.Left);
        Assert.Equal("ButtonSize12", KeyboardFocus.Focused?.GameObject.Name);
    }

    [Fact]
    public void On_the_desktop_the_menu_shows_no_banner()
    {
        Start();
        Assert.Null(((HouseAdverts)AdsManager.Service).Banner);
        Assert.Empty(ScreenProbe.All(Host, "HouseBanner"));
    }

    [Fact]
    public void The_theme_button_turns_the_day_theme_on_and_off_at_once_and_keeps_it_in_the_file()
    {
        CanvasMainMenu menu = Start();
        Text subtitle = Control("Subtitle").GetComponent<Text>()!;
        Color nightText = subtitle.Color;
        Tap("ButtonToogleDayNight");
        Assert.True(ThemeModeController.IsDayMode());
        Assert.Equal(ThemeModeController.DayBackgroundColor, Host.MainCamera.BackgroundColor);
        Assert.Equal("UI/sun", menu.toggles!.imgButtonToogleDayNight!.Sprite!.ResourcePath);
        Host.Tick();
        Assert.NotEqual(nightText, subtitle.Color);
        Assert.Contains("\"key_is_day_mode\": 1", File.ReadAllText(Host.Prefs.FilePath!));

        Tap("ButtonToogleDayNight");
        Host.Tick();
        Assert.False(ThemeModeController.IsDayMode());
        Assert.Equal(ThemeModeController.NightBackgroundColor, Host.MainCamera.BackgroundColor);
        Assert.Equal(nightText, subtitle.Color);
    }

    [Fact]
    public void The_store_page_opens_through_the_opener_with_the_escaped_identifier_or_the_log_says_why_not()
    {
        CanvasMainMenu menu = Start();
        var opened = new List<string>();
        AppStore.Opener = new RecordingOpener(opened, works: true);
        menu.ButtonRate();
        Assert.Equal(["https://example.org/store/apps/details?id=games.tessera.puzzle"], opened);
        Host.Tick();
        Assert.Null(Toast.Current);

        AppStore.Opener = new RecordingOpener(opened, works: false);
        menu.ButtonMore();
        Host.Tick();
        Assert.Contains(Host.Log.Recent, e => e.Message.StartsWith("No program here opens web pages", StringComparison.Ordinal));
        Assert.Equal(AppStore.NoBrowser, Toast.Current);
        // A run without a window never starts a program.
        Assert.False(new SystemUrlOpener().Open(AppStore.DetailsUrl()));
    }

    [Fact]
    public void The_quit_button_asks_the_quit_question_and_its_No_leaves_the_menu_as_it_was()
    {
        Start();
        Tap("ButtonQuit");
        Host.RunFor(0.6f);
        Assert.NotNull(CanvasExitGame.shareInstance);
        Tap("ButtonQuit");
        Host.Tick();
        Assert.Single(ScreenProbe.All(Host, "CanvasExitGame"));
        ScreenProbe.Key(fx, Key.Escape);
        Host.Tick();
        Assert.Null(CanvasExitGame.shareInstance);
        Assert.Equal(MainMenuScene.SCENE_NAME, Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_tutorial_button_opens_the_tutorial_and_asks_for_every_mode_tutorial_again()
    {
        Start();
        Assert.True(Control("ButtonShowTutorial").ActiveSelf);
        Tap("ButtonShowTutorial");
        Assert.Equal(CanvasMainMenu.TUTORIAL_SCENE_NAME, Host.Scenes.ActiveSceneName);
        string[] keys = ["ShowTutorial0False", "ShowTutorial1False", "ShowTutorial2False", "ShowTutorial3False", "ShowTutorial4False",
            "ShowTutorial0True", "ShowTutorial1True", "ShowTutorial2True", "ShowTutorial3True"];
        Assert.All(keys, k => Assert.Equal(1, Host.Prefs.GetInt(k)));
        Assert.False(Host.Prefs.HasKey("ShowTutorial4True"));
    }

    [Theory]
    [InlineData("garbage", "{{{")]
    [InlineData("99", "{\"Items\":[null]}")]
    [InlineData("-1", "")]
    public void A_damaged_brick_set_or_skin_catalogue_never_stops_the_menu(string skin, string catalogue)
    {
        CanvasMainMenu menu = Start(host =>
        {
            if (int.TryParse(skin, out int number)) host.Prefs.SetInt(GlobalServices.KEY_SKIN, number);
            else host.Prefs.SetString(GlobalServices.KEY_SKIN, skin);
            host.Prefs.SetString(DataController.KEY_SKIN_INFO, catalogue);
        });
        // The start-up scene built the services with these values; a second look rebuilds them.
        GlobalServices.shareInstance!.ChangeSkin();
        DataController.Ins!.LoadDataOutfit();
        Assert.Equal("brick/b1/b1", GlobalServices.shareInstance.arrSpriteTile[0]!.ResourcePath);
        Assert.Equal(DataController.Ins.CountOutfit, DataController.Ins.LstSkinPP.Count);
        Tap("ButtonShop");
        Assert.True(CanvasShopMng.Ins!.GameObject.ActiveSelf);
        Assert.True(menu.GameObject.IsAlive);
    }

    private sealed class RecordingOpener(List<string> opened, bool works) : IUrlOpener
    {
        public bool Open(string url)
        {
            if (works) opened.Add(url);
            return works;
        }
    }
}
