using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Tests.Play;
using Tessera.Game;

namespace Tessera.Game.Tests.Menus;

/// <summary>The settings pop-up and its toggles, the button click, the brick shop and the board-style pop-up.</summary>
[Collection(Serial.Name)]
public sealed class SettingsAndShopTests
{
    /// <summary>The whole game from its start-up scene to the menu, in a data folder that can outlive the host.</summary>
    private static TestHost StartGame(string? dataDir = null, Action<GameHost>? before = null)
    {
        var fx = new TestHost(dataDir: dataDir);
        TesseraGame.Install(fx.Host, new GameLaunchOptions());
        before?.Invoke(fx.Host);
        fx.Host.Tick();
        fx.Host.Tick();
        return fx;
    }

    private static GameObject Menu(TestHost fx, string name) => ScreenProbe.Get(fx.Host, "CanvasMainMenu/Column/" + name);

    private static GameObject Settings(TestHost fx, string name) =>
        ScreenProbe.Get(fx.Host, "CanvasMoreSettingsPopup/PanelButtons/" + name);

    private static string Stored(TestHost fx) => File.ReadAllText(fx.Host.Prefs.FilePath!);

    private static List<string> Played(TestHost fx) => fx.Platform.SilentAudio.Played.Select(p => p.Clip).ToList();

    [Fact]
    public void The_sound_toggle_silences_the_effects_at_once_is_in_the_file_at_once_and_holds_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tessera-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (TestHost fx = StartGame(dir))
            {
                ScreenProbe.Tap(fx, Menu(fx, "ButtonMoreSettings"));
                Assert.Contains(fx.Host.Log.Recent, e => e.Message == "Setting");
                fx.Host.RunFor(0.3f);
                ScreenProbe.Tap(fx, Settings(fx, "ButtonSound"));

                Assert.True(GameData.GetSharedGamedata().isSoundOff);
                Assert.False(AudioManager.AudioSource()!.Enabled);
                Assert.Equal("UI/sound_off", Settings(fx, "ButtonSound/Icon").GetComponent<Image>()!.Sprite!.ResourcePath);
                // No trip to the background and no quit: the file has it already.
                Assert.Contains("\"isSoundOff\": 1", Stored(fx));
                int before = Played(fx).Count;
                AudioManager.PlaySound(AudioManager.Instance()!.drop);
                Assert.Equal(before, Played(fx).Count);
            }
            using (TestHost again = StartGame(dir))
            {
                Assert.True(GameData.GetSharedGamedata().isSoundOff);
                Assert.False(AudioManager.AudioSource()!.Enabled);
                Assert.True(AudioManager.AudioSourceBackground()!.Enabled);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_music_toggle_stops_the_music_at_once_and_Esc_closes_the_pop_up_before_the_exit_dialog_can_open()
    {
        using TestHost fx = StartGame();
        Assert.True(AudioManager.AudioSourceBackground()!.IsPlaying);
        fx.Host.Templates.Instantiate(SettingsPopup.TEMPLATE_PATH);
        fx.Host.RunFor(0.3f);
        ScreenProbe.Tap(fx, Settings(fx, "ButtonMusic"));
        Assert.False(AudioManager.AudioSourceBackground()!.IsPlaying);
        Assert.Contains("\"isMusicOff\": 1", Stored(fx));

        ScreenProbe.Key(fx, Key.Escape);
        Assert.Null(CanvasExitGame.shareInstance);
        fx.Host.RunFor(CanvasMainMenuPopUp.CloseTime + 0.1f);
        Assert.Empty(ScreenProbe.All(fx.Host, "CanvasMoreSettingsPopup"));
        ScreenProbe.Key(fx, Key.Escape);
        fx.Host.Tick();
        Assert.NotNull(CanvasExitGame.shareInstance);
    }

    /// <summary>
    /// Each pop-up: how it opens, its panel (or page) and what it should show by day, a text standing on it or on a grey button, a
    /// white icon on it when it has one, and a coloured button's label, which stays white.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> PopUps() => new()
    {
        { "settings", "CanvasMoreSettingsPopup/PanelButtons", "CanvasMoreSettingsPopup/PanelButtons/Text Title", "CanvasMoreSettingsPopup/PanelButtons/ButtonSound/Icon", "CanvasMoreSettingsPopup/PanelButtons/ButtonClose/Label" },
        { "quit", "CanvasExitGame/PanelMain", "CanvasExitGame/PanelMain/Title", null, "CanvasExitGame/PanelMain/ButtonYes/Label" },
        { "shop", "CanvasShop/Backdrop", "CanvasShop/Frame/Text Title", null, "CanvasShop/Frame/ButtonBack/Label" },
        // The video picture stands on the panel itself.
        { "more stars", "CanvasBuyStar/PanelMain", "CanvasBuyStar/PanelMain/ButtonNo/Label", "CanvasBuyStar/PanelMain/Picture", "CanvasBuyStar/PanelMain/ButtonWatchVideo/Label" },
    };

    [Theory]
    [MemberData(nameof(PopUps))]
    public void A_pop_up_is_light_by_day_with_dark_texts_on_it_and_takes_its_night_colours_back(string popUp, string panelPath, string darkText, string? greyIcon, string colouredLabel)
    {
        using TestHost fx = StartGame();
        CanvasMainMenu menu = CanvasMainMenu.instance!;
        switch (popUp)
        {
            case "settings": menu.ButtonMoreSettings(); break;
            case "quit": menu.ButtonQuit(); break;
            case "shop": menu.BtnShopOnClick(); break;
            case "more stars": fx.Host.Templates.Instantiate(CanvasBuyStar.TEMPLATE_PATH); break;
        }
        fx.Host.RunFor(0.5f);
        Renderer Part(string path) => ScreenProbe.Get(fx.Host, path).GetComponent<Renderer>()!;
        var parts = new List<(Renderer Part, Color Day)>
        {
            (Part(panelPath), popUp == "shop" ? ThemeModeController.DayBackgroundColor : ThemedPopUp.DayPanel),
            (Part(darkText), ThemedPopUp.DayText),
            (Part(colouredLabel), Color.White),
        };
        if (greyIcon is not null) parts.Add((Part(greyIcon), ThemedPopUp.DayText));
        var night = parts.Select(p => p.Part.Color).ToList();

        ThemeModeController.ToogleThemeMode();
        fx.Host.Tick();
        foreach (var (part, day) in parts) Assert.True(day == part.Color, part.GameObject.Name + " is " + part.Color + " by day");

        ThemeModeController.ToogleThemeMode();
        fx.Host.Tick();
        Assert.Equal(night, parts.Select(p => p.Part.Color).ToList());
    }

    [Fact]
    public void The_theme_toggled_in_the_settings_shows_on_the_menus_own_theme_button_and_back()
    {
        using TestHost fx = StartGame();
        Image menuIcon = Menu(fx, "ButtonToogleDayNight/Icon").GetComponent<Image>()!;
        Assert.Equal("UI/moon", menuIcon.Sprite!.ResourcePath);
        ScreenProbe.Tap(fx, Menu(fx, "ButtonMoreSettings"));
        fx.Host.RunFor(0.3f);

        ScreenProbe.Tap(fx, Settings(fx, "ButtonDayNight"));
        Assert.True(ThemeModeController.IsDayMode());
        Assert.Equal("UI/sun", Settings(fx, "ButtonDayNight/Icon").GetComponent<Image>()!.Sprite!.ResourcePath);
        Assert.Equal("UI/sun", menuIcon.Sprite!.ResourcePath);

        ScreenProbe.Tap(fx, Settings(fx, "ButtonDayNight"));
        Assert.Equal("UI/moon", menuIcon.Sprite!.ResourcePath);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_button_under_the_click_sound_plays_it_once_unless_sound_is_off(bool soundOff, int clicks)
    {
        using TestHost fx = StartGame(before: _ => GameData.GetSharedGamedata().isSoundOff = soundOff);
        fx.Host.Templates.Instantiate(SettingsPopup.TEMPLATE_PATH);
        fx.Host.RunFor(0.3f);
        int before = Played(fx).Count(c => c == "Sounds/buttonClicked");
        ScreenProbe.Tap(fx, Settings(fx, "ButtonRate"));
        Assert.Equal(clicks, Played(fx).Count(c => c == "Sounds/buttonClicked") - before);
    }

    [Fact]
    public void Showing_the_shop_twice_keeps_the_stars_and_the_third_set_stores_3_and_loads_its_bricks()
    {
        using TestHost fx = StartGame(before: host => host.Prefs.SetInt(GameController.KEY_STAR, 12));
        ScreenProbe.Tap(fx, Menu(fx, "ButtonShop"));
        CanvasShopMng shop = CanvasShopMng.Ins!;
        Assert.Equal(1, fx.Host.Prefs.GetInt(GlobalServices.KEY_SKIN, 1));
        Assert.True(shop.LstItemSkin[0].ChosenMark!.ActiveSelf);
        Assert.Equal("12", shop.textStars!.Value);
        ScreenProbe.Key(fx, Key.Escape);
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.Null(CanvasExitGame.shareInstance);
        ScreenProbe.Tap(fx, Menu(fx, "ButtonShop"));
        Assert.Equal(12, fx.Host.Prefs.GetInt(GameController.KEY_STAR));
        Assert.True(shop.LstItemSkin.Count >= 5);
        Assert.Equal(shop.LstItemSkin.Count, shop.LstItemSkin.Select(i => i.ImgBlock!.Sprite!.ResourcePath).Distinct().Count());

        ScreenProbe.Tap(fx, shop.LstItemSkin[2].GameObject);

        Assert.Equal(3, fx.Host.Prefs.GetInt(GlobalServices.KEY_SKIN));
        Assert.All(GlobalServices.shareInstance!.arrSpriteTile, s => Assert.StartsWith("brick/b3/", s!.ResourcePath));
        Assert.True(shop.LstItemSkin[2].ChosenMark!.ActiveSelf);
        Assert.False(shop.LstItemSkin[0].ChosenMark!.ActiveSelf);
        // The set in use says so, alone, and in another colour than the keyboard's gold frame.
        Assert.Equal([2], shop.LstItemSkin.Where(i => i.CostBorder!.ActiveSelf).Select(i => i.Id));
        Assert.Equal("In use", shop.LstItemSkin[2].TxtCost!.Value);
        Assert.NotEqual(UiKit.Gold, shop.LstItemSkin[2].ChosenMark!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_switch_looks_other_when_on_than_off_and_statistics_take_the_place_of_the_settings()
    {
        using TestHost fx = StartGame();
        ScreenProbe.Tap(fx, Menu(fx, "ButtonMoreSettings"));
        fx.Host.RunFor(0.3f);
        GameObject sw = Settings(fx, "DesktopSettingsRows/ButtonReducedMotion");
        (string, Color) Look() => (sw.GetComponentInChildren<Text>()!.Value, sw.GetComponent<Image>()!.Color);
        (string, Color) off = Look();
        ScreenProbe.Tap(fx, sw);
        (string, Color) on = Look();
        Assert.Equal(("Off", "On"), (off.Item1, on.Item1));
        Assert.NotEqual(off.Item2, on.Item2);
        Assert.True(AccessibilitySettings.ReducedMotion);
        // The minus of a volume is a mark as wide as the plus, not a hyphen.
        Assert.NotNull(Settings(fx, "DesktopSettingsRows/ButtonMusicDown/Minus"));

        ScreenProbe.Tap(fx, Settings(fx, "ButtonStatistics"));
        fx.Host.RunFor(0.5f);
        Assert.Empty(ScreenProbe.All(fx.Host, "CanvasMoreSettingsPopup"));
        Assert.Single(ScreenProbe.All(fx.Host, "CanvasStatistics"));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_set_the_game_lacks_shows_set_1_chosen_as_its_pieces_use(int stored)
    {
        using TestHost fx = StartGame(before: host => host.Prefs.SetInt(GlobalServices.KEY_SKIN, stored));
        ScreenProbe.Tap(fx, Menu(fx, "ButtonShop"));
        CanvasShopMng shop = CanvasShopMng.Ins!;

        Assert.All(GlobalServices.shareInstance!.arrSpriteTile, s => Assert.StartsWith("brick/b1/", s!.ResourcePath));
        Assert.Equal([0], shop.LstItemSkin.Where(i => i.ChosenMark!.ActiveSelf).Select(i => i.Id));
    }

    [Fact]
    public void A_set_chosen_in_the_shop_makes_the_pieces_of_the_next_game()
    {
        using TestHost fx = StartGame();
        ScreenProbe.Tap(fx, Menu(fx, "ButtonShop"));
        ScreenProbe.Tap(fx, CanvasShopMng.Ins!.LstItemSkin[4].GameObject);
        ScreenProbe.Tap(fx, ScreenProbe.Get(fx.Host, CanvasShopMng.OBJECT_NAME + "/Frame/ButtonBack"));
        ScreenProbe.Tap(fx, Menu(fx, "ButtonClassic"));
        fx.Host.RunFor(0.6f);

        BlockList tray = GameController.sharedGameController!.Tray!;
        Assert.Equal(3, tray.listBlocks.Count);
        foreach (Block piece in tray.listBlocks)
        {
            foreach (GameObject? tile in piece.matrix)
            {
                if (tile is not null) Assert.StartsWith("brick/b5/", tile.GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
            }
        }
    }

    [Fact]
    public void The_board_style_pop_up_marks_the_chosen_skin_and_a_choice_stores_and_loads_it()
    {
        using TestHost fx = StartGame();
        Assert.Equal(3, ThemeModeController.nSkinSquare);
        var popup = fx.Host.Templates.Instantiate(CanvasSelectSkin.TEMPLATE_PATH)!.GetComponent<CanvasSelectSkin>()!;
        fx.Host.Tick();
        Assert.Equal(3, popup.buttons.Length);
        Assert.Equal(CanvasSelectSkin.ButtonChosenGrey, popup.buttons[0].GetComponent<Image>()!.Color);

        ScreenProbe.Tap(fx, popup.buttons[2].GameObject);

        Assert.Equal(2, fx.Host.Prefs.GetInt(ThemeModeController.keySkinIndex));
        Assert.Equal(2, ThemeModeController.CurrentSkinIndex());
        Assert.Equal("Skin Shape/Quadrix/2_0", ThemeModeController.listSpriteSquare![0].ResourcePath);
        Assert.Equal(CanvasSelectSkin.ButtonGrey, popup.buttons[0].GetComponent<Image>()!.Color);
        Assert.Equal(CanvasSelectSkin.ButtonChosenGrey, popup.buttons[2].GetComponent<Image>()!.Color);
        // Every style is named, and the chosen one alone is framed and says it is in use.
        Assert.Equal(["Style 1", "Style 2", "Style 3 in use"], popup.names.Select(n => n.Value));
        Assert.Equal([false, false, true], popup.frames.Select(f => f.ActiveSelf));
        popup.ButtonBack();
        fx.Host.RunFor(0.3f);
        Assert.False(popup.GameObject.IsAlive);
    }

    [Fact]
    public void The_pause_screen_carries_the_sound_and_music_toggles_and_they_work_in_the_game()
    {
        using var kit = new PlayKit();
        kit.TapPause();
        kit.Host.RunFor(0.6f);
        CanvasPause pause = kit.PauseScreen()!;
        kit.TapIn(pause.GameObject, "ButtonMusic");
        Assert.False(AudioManager.AudioSourceBackground()!.Enabled);
        kit.TapIn(pause.GameObject, "ButtonSound");
        Assert.False(AudioManager.AudioSource()!.Enabled);
        Assert.Null(pause.GetComponent<SoundMusicToogle>()!.imgButtonToogleDayNight);
        Assert.Contains("\"isSoundOff\": 1", File.ReadAllText(kit.Host.Prefs.FilePath!));
        // Still paused: a toggle is no reason to leave the screen.
        Assert.Equal(GameState.Pause, GameController.gameState);
    }
}
