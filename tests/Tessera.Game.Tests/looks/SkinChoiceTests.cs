/*
 * Plays the installed game from the menu by tapping its real controls, and reads the skin in use
 * from the sprite path of a board cell, where "2_theme_0" means skin 2. Two preferences are kept
 * apart, one for the square board and one for the hex board, and the tests check that playing a
 * game of another kind changes neither. The long tests are one journey each: game, home, chooser,
 * then tutorial or shop, then another game, with time run after each step so the scene or popup is
 * there for the next tap. The last two tests need no menu and add ThemeModeController to a bare
 * host.
 */
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Tutorial;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Looks;

/// <summary>
/// The player's board style: chosen on the menu for the square board, worn by the menu's tutorial and every
/// game that has skins, and never overwritten by what the last game was.
/// </summary>
public sealed class SkinChoiceTests
{
    /// <summary>The whole game up to its menu, with a preferences file written before the start.</summary>
    private static TestHost MenuWithPrefs(string prefsJson)
    {
        // A folder with a fresh name for each call keeps one test's preferences from reaching
        // another. The file must be there before the host is made on that folder.
        string dir = Path.Combine(Path.GetTempPath(), "tessera-skins-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefsJson);
        var fx = new TestHost(dataDir: dir);
        TesseraGame.Install(fx.Host, new GameLaunchOptions());
        // The menu is expected to be up after two frames; the assertion stops a test here if it is
        // not, before any tap goes astray.
        fx.Host.Tick();
        fx.Host.Tick();
        Assert.NotNull(CanvasMainMenu.instance);
        return fx;
    }

    private static void TapMenu(TestHost fx, string name) => ScreenProbe.Tap(fx, ScreenProbe.Get(fx.Host, "CanvasMainMenu/Column/" + name));

    /// <summary>Settings, then its "Board style": the chooser, once it has started.</summary>
    private static CanvasSelectSkin OpenBoardStyle(TestHost fx)
    {
        TapMenu(fx, "ButtonMoreSettings");
        ScreenProbe.Tap(fx, ScreenProbe.Get(fx.Host, "CanvasMoreSettingsPopup/PanelButtons/ButtonBoardStyle"));
        fx.Host.RunFor(0.5f);
        // Single also checks that exactly one chooser was opened.
        return ScreenProbe.All(fx.Host, "CanvasSelectSkin").Single().GetComponent<CanvasSelectSkin>()!;
    }

    /// <summary>
    /// The chosen button is known by its colour alone. The result is -1 when no button has it, so a
    /// chooser without a choice fails the comparisons.
    /// </summary>
    private static int ChosenButton(CanvasSelectSkin chooser) =>
        Array.FindIndex(chooser.buttons, b => b.GetComponent<Image>()!.Color == CanvasSelectSkin.ButtonChosenGrey);

    /// <summary>The picture of the game's board cells (the top-left one stands for all).</summary>
    private static string? GameCell() =>
        GameController.sharedGameController!.boardMono!.matrix[0, 0].GetComponent<SpriteRenderer>()!.Sprite?.ResourcePath;

    /// <summary>
    /// Works only from a running game. The waits let the pause popup appear and the scene change
    /// finish, and the last line confirms the arrival so that later menu taps have a menu.
    /// </summary>
    private static void PauseAndGoHome(TestHost fx)
    {
        ScreenProbe.Tap(fx, ScreenProbe.Get(fx.Host, GameSceneControls.CANVAS_NAME + "/Button Pause"));
        fx.Host.RunFor(0.6f);
        ScreenProbe.Tap(fx, ScreenProbe.All(fx.Host, "ButtonHome").Single());
        fx.Host.RunFor(0.6f);
        Assert.Equal(MainMenuScene.SCENE_NAME, fx.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_DoubleCross_game_wears_skin_0_and_the_menu_the_tutorial_and_the_next_game_keep_the_players_choice()
    {
        using TestHost fx = MenuWithPrefs("""{"key_tutorial_offer":2,"key_skin_index":2}""");
        TapMenu(fx, "Button" + GameMode.DoubleCross);
        fx.Host.RunFor(0.6f);
        // Skin 2 is stored, yet the board shows skin 0, because this mode does not wear the
        // player's skin.
        Assert.Equal("Skin Shape/Quadrix/0_theme_0", GameCell());
        PauseAndGoHome(fx);

        CanvasSelectSkin chooser = OpenBoardStyle(fx);
        Assert.Equal(2, ChosenButton(chooser));
        // The stored value is still 2: the game wore skin 0 without writing it down.
        Assert.Equal(2, fx.Host.Prefs.GetInt(ThemeModeController.keySkinIndex));
        chooser.ButtonBack();
        fx.Host.RunFor(0.5f);
        // Leaving the chooser leads back to the settings popup, so Escape closes that one too
        // before a menu button is tapped.
        ScreenProbe.Key(fx, Key.Escape);
        fx.Host.RunFor(0.5f);

        // The tutorial's boards wear the choice too, and so does the next game with skins.
        TapMenu(fx, "ButtonShowTutorial");
        fx.Host.RunFor(0.5f);
        Assert.Equal(TutorialScene.SCENE_NAME, fx.Host.Scenes.ActiveSceneName);
        var cells = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(TutorialController.TAG_TILE_BGR, cells);
        // Assert.All passes on an empty list, so without this line a tutorial with no tagged cells
        // would count as a success.
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.Equal("Skin Shape/Quadrix/2_theme_0", c.GetComponent<SpriteRenderer>()!.Sprite?.ResourcePath));

        // Loads the game directly, since the tutorial scene is active here and the menu's buttons
        // are out of reach.
        CanvasMainMenu.LoadGameScene(false, GameMode.Classic);
        fx.Host.RunFor(0.6f);
        Assert.Equal("Skin Shape/Quadrix/2_theme_0", GameCell());
    }

    [Fact]
    public void After_a_hex_game_a_style_chosen_on_the_menu_goes_to_the_square_board()
    {
        using TestHost fx = MenuWithPrefs("""{"key_tutorial_offer":2,"key_skin_index":2}""");
        // The first argument picks the hex board, which has its own skins and its own preference
        // key, so the square choice of 2 does not apply to it.
        CanvasMainMenu.LoadGameScene(true, GameMode.Classic);
        fx.Host.RunFor(0.6f);
        Assert.Equal("Skin Shape/Hex/0_theme_0", GameCell());
        PauseAndGoHome(fx);

        CanvasSelectSkin chooser = OpenBoardStyle(fx);
        // The chooser shows the square board's choice although the last game was hex.
        Assert.Equal(2, ChosenButton(chooser));
        ScreenProbe.Tap(fx, chooser.buttons[1].GameObject);
        Assert.Equal(1, ChosenButton(chooser));
        Assert.Equal(1, fx.Host.Prefs.GetInt(ThemeModeController.keySkinIndex));
        // The tap went to the square key only; the hex key still reads 0.
        Assert.Equal(0, fx.Host.Prefs.GetInt(ThemeModeController.keySkinIndexHex));

        // The shop offers the same chooser whatever board the last game was on.
        chooser.ButtonBack();
        fx.Host.RunFor(0.5f);
        ScreenProbe.Key(fx, Key.Escape);
        fx.Host.RunFor(0.5f);
        TapMenu(fx, "ButtonShop");
        Assert.True(CanvasShopMng.Ins!.buttonBoardStyle!.ActiveSelf);

        CanvasMainMenu.LoadGameScene(false, GameMode.Classic);
        fx.Host.RunFor(0.6f);
        Assert.Equal("Skin Shape/Quadrix/1_theme_0", GameCell());
    }

    /// <summary>
    /// With three square skins the valid indexes are 0 to 2, so 3 is the first one past the end;
    /// the hex board has one skin, so there only 0 is valid. The extreme integers catch arithmetic
    /// that would overflow.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_stored_skin_outside_the_skins_there_are_reads_as_skin_0_and_the_board_stays_visible(int stored)
    {
        using var fx = new TestHost();
        fx.Host.Prefs.SetInt(ThemeModeController.keySkinIndex, stored);
        fx.Host.Prefs.SetInt(ThemeModeController.keySkinIndexHex, stored);
        ThemeModeController.changeSkin = true;
        new GameObject("ThemeModeController").AddComponent<ThemeModeController>();
        // Fixes the skin counts that the cases rely on: if a fourth square skin were added, 3
        // would become a valid index.
        Assert.Equal((3, 1), (ThemeModeController.nSkinSquare, ThemeModeController.nSkinHex));

        Assert.Equal((0, 0), (ThemeModeController.CurrentSkinIndex(), ThemeModeController.CurrentSkinIndexHex()));
        var cell = new GameObject("cell");
        cell.AddComponent<SpriteRenderer>();
        ThemeModeController.GetTileBgrObject(cell);
        Assert.Equal("Skin Shape/Quadrix/0_theme_0", cell.GetComponent<SpriteRenderer>()!.Sprite?.ResourcePath);
        // The shared game data decides which board's pictures are used: with isHex set, colour 4
        // on skin 0 becomes "Skin Shape/Hex/0_4".
        GameData.GetSharedGamedata().isHex = true;
        ThemeModeController.GetTileObject(cell, 4);
        Assert.Equal("Skin Shape/Hex/0_4", cell.GetComponent<SpriteRenderer>()!.Sprite?.ResourcePath);

        // A step from such a value starts over at the first skin after it.
        GameData.GetSharedGamedata().isHex = false;
        // isHex is false again by now, so the update concerns the square key that the next line
        // reads. An index with no skin behind it, such as 3, is stored as 0.
        ThemeModeController.UpdateToSkinIndex(stored);
        Assert.Equal(0, fx.Host.Prefs.GetInt(ThemeModeController.keySkinIndex));
    }

    [Fact]
    public void Each_sample_tile_of_the_chooser_looks_like_a_tile_of_its_colour_on_that_skin()
    {
        // Skin 0 has a picture per colour; skin 1 only pictures 0 and 1; skin 2 a single grey-scale picture.
        using var fx = new CustomAssetsHost(
            ("Skin Shape/Quadrix/0_0", "Skin Shape/Quadrix/0_0"),
            ("Skin Shape/Quadrix/0_1", "Skin Shape/Quadrix/0_1"),
            ("Skin Shape/Quadrix/0_theme_0", "Skin Shape/Quadrix/0_theme_0"),
            ("Skin Shape/Quadrix/0_0", "Skin Shape/Quadrix/1_0"),
            ("Skin Shape/Quadrix/0_3", "Skin Shape/Quadrix/1_1"),
            ("Skin Shape/Quadrix/0_2", "Skin Shape/Quadrix/2_0"));
        ThemeModeController.changeSkin = true;
        new GameObject("ThemeModeController").AddComponent<ThemeModeController>();
        var chooser = CanvasSelectSkin.Build().GetComponent<CanvasSelectSkin>()!;

        (string?, Color) Sample(int i)
        {
            Image image = chooser.buttons[i].Transform.Find("Sample")!.GameObject.GetComponent<Image>()!;
            return (image.Sprite?.ResourcePath, image.Color);
        }

        // Button i samples colour i on skin i. Skins 0 and 1 have a picture for that colour, so it
        // is drawn untinted in white; skin 2 has only picture 0, so the colour has to come from
        // the tint.
        Assert.Equal(("Skin Shape/Quadrix/0_0", Color.White), Sample(0));
        Assert.Equal(("Skin Shape/Quadrix/1_1", Color.White), Sample(1));
        Assert.Equal(("Skin Shape/Quadrix/2_0", Utilities.hexToColor("e36459")), Sample(2));
    }
}
