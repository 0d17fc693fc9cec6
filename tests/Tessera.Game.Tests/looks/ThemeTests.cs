using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Looks;

[Collection(Serial.Name)]
public sealed class ColourTextTests
{
    [Theory]
    [InlineData("#DADADA", 218, 218, 218, 255)]
    [InlineData("29d5b1", 0x29, 0xd5, 0xb1, 255)]
    [InlineData("0x29D5B180", 0x29, 0xd5, 0xb1, 128)]
    [InlineData("#0x444444", 0x44, 0x44, 0x44, 255)]
    [InlineData("ffc65", 0xff, 0xc6, 0, 255)]
    [InlineData("zz0000", 0, 0, 0, 255)]
    [InlineData("", 0, 0, 0, 255)]
    public void Colour_texts_read_as_bytes(string text, int r, int g, int b, int a) =>
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Utilities.hexToColor(text).ToBytes());

    [Fact]
    public void Components_out_of_255_and_the_lighter_preview_colour()
    {
        Assert.Equal(Color.FromBytes(35, 35, 35), Utilities.getColorFromRGB(35, 35, 35));
        Color lighter = Utilities.getLighterColor(new Color(0.2f, 0.4f, 0.6f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), lighter);
    }
}

[Collection(Serial.Name)]
public sealed class ThemeTests
{
    private static string? Picture(GameObject o) => o.GetComponent<SpriteRenderer>()!.Sprite?.ResourcePath;

    private static GameObject NewTile()
    {
        var o = new GameObject("tile");
        o.AddComponent<SpriteRenderer>();
        return o;
    }

    [Fact]
    public void Without_skin_changes_the_night_theme_and_skin_0_are_shown_whatever_is_stored()
    {
        using var fx = new TestHost();
        fx.Host.Prefs.SetInt(ThemeModeController.keySkinIndex, 2);
        StartThemes(changeSkin: false);
        Assert.False(ThemeModeController.ToogleThemeMode());
        Assert.Equal(1, fx.Host.Prefs.GetInt(ThemeModeController.keyIsDayMode));
        Assert.False(ThemeModeController.IsDayMode());
        Assert.Equal(ThemeModeController.NightBackgroundColor, fx.Host.MainCamera.BackgroundColor);
        Assert.Equal(0, ThemeModeController.CurrentSkinIndex());
        Assert.Equal((3, 1), (ThemeModeController.nSkinSquare, ThemeModeController.nSkinHex));
        Assert.Equal(9, ThemeModeController.listSpriteSquare!.Count);

        List<Sprite> loaded = ThemeModeController.listSpriteSquare;
        ThemeModeController.InitCurrentSkin();
        Assert.Same(loaded, ThemeModeController.listSpriteSquare);

        GameObject tile = NewTile();
        ThemeModeController.GetTileObject(tile, 5);
        Assert.Equal(("Skin Shape/Quadrix/0_5", Color.White), (Picture(tile), tile.GetComponent<SpriteRenderer>()!.Color));
        ThemeModeController.GetTileBgrObject(tile);
        Assert.Equal("Skin Shape/Quadrix/0_theme_0", Picture(tile));
    }

    [Fact]
    public void The_hex_board_kind_takes_the_hex_pictures()
    {
        using var fx = new TestHost();
        new GameObject("ThemeModeController").AddComponent<ThemeModeController>();
        GameData.GetSharedGamedata().isHex = true;
        GameObject tile = NewTile();
        ThemeModeController.GetTileObject(tile, 2);
        Assert.Equal("Skin Shape/Hex/0_2", Picture(tile));
        ThemeModeController.GetTileBgrObject(tile);
        Assert.Equal("Skin Shape/Hex/0_theme_0", Picture(tile));
        GameData.GetSharedGamedata().isHex = false;
    }

    /// <summary>Three square skins: skin 0 complete, skin 1 with pictures 0 and 1 and no cell pictures, skin 2 one picture.</summary>
    private static CustomAssetsHost ThreeSkins() => new(
        ("Skin Shape/Quadrix/0_0", "Skin Shape/Quadrix/0_0"),
        ("Skin Shape/Quadrix/0_1", "Skin Shape/Quadrix/0_1"),
        ("Skin Shape/Quadrix/0_theme_0", "Skin Shape/Quadrix/0_theme_0"),
        ("Skin Shape/Quadrix/0_theme_1", "Skin Shape/Quadrix/0_theme_1"),
        ("Skin Shape/Quadrix/0_0", "Skin Shape/Quadrix/1_0"),
        ("Skin Shape/Quadrix/0_1", "Skin Shape/Quadrix/1_1"),
        ("Skin Shape/Quadrix/0_2", "Skin Shape/Quadrix/2_0"));

    private static void StartThemes(bool changeSkin)
    {
        ThemeModeController.changeSkin = changeSkin;
        new GameObject("ThemeModeController").AddComponent<ThemeModeController>();
    }

    /// <summary>A game of <paramref name="mode"/> on screen, started as the command line starts one.</summary>
    private static void InGame(CustomAssetsHost fx, GameMode mode)
    {
        TesseraGame.Install(fx.Host, new GameLaunchOptions { ModeName = mode.ToString() });
        fx.Host.Tick();
        fx.Host.Tick();
        Assert.NotNull(GameController.sharedGameController);
    }

    /// <summary>The game left for the menu: no game on screen any more.</summary>
    private static void BackToMenu(CustomAssetsHost fx)
    {
        fx.Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        fx.Host.Tick();
        Assert.Null(GameController.sharedGameController);
    }

    [Fact]
    public void Stepping_past_the_last_skin_wraps_to_the_first()
    {
        using var fx = ThreeSkins();
        StartThemes(changeSkin: true);
        Assert.Equal(3, ThemeModeController.nSkinSquare);
        ThemeModeController.UpdateToSkinIndex(2);
        Assert.Equal(2, ThemeModeController.CurrentSkinIndex());
        ThemeModeController.ToNextSkin();
        Assert.Equal(0, fx.Host.Prefs.GetInt(ThemeModeController.keySkinIndex));
        ThemeModeController.ToNextSkin();
        Assert.Equal(1, ThemeModeController.CurrentSkinIndex());
        Assert.Equal(2, ThemeModeController.listSpriteSquare!.Count);
    }

    [Fact]
    public void A_colour_without_its_own_picture_shows_picture_0_in_the_colour_tint()
    {
        using var fx = ThreeSkins();
        StartThemes(changeSkin: true);
        ThemeModeController.UpdateToSkinIndex(1);
        GameObject tile = NewTile();
        ThemeModeController.GetTileObject(tile, 3);
        Assert.Equal("Skin Shape/Quadrix/1_0", Picture(tile));
        Assert.Equal(Utilities.hexToColor("92dc61"), tile.GetComponent<SpriteRenderer>()!.Color);
        ThemeModeController.GetTileObject(tile, 1);
        Assert.Equal(("Skin Shape/Quadrix/1_1", Color.White), (Picture(tile), tile.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void A_one_picture_skin_tints_even_colour_0_and_cells_fall_back_to_the_cell_colour()
    {
        using var fx = ThreeSkins();
        StartThemes(changeSkin: true);
        ThemeModeController.UpdateToSkinIndex(2);
        GameObject tile = NewTile();
        ThemeModeController.GetTileObject(tile, 0);
        Assert.Equal(("Skin Shape/Quadrix/2_0", Utilities.hexToColor("29d5b1")), (Picture(tile), tile.GetComponent<SpriteRenderer>()!.Color));
        ThemeModeController.GetTileBgrObject(tile, isDay: true);
        Assert.Equal(("Skin Shape/Quadrix/2_0", Utilities.hexToColor("#DADADA")), (Picture(tile), tile.GetComponent<SpriteRenderer>()!.Color));
        ThemeModeController.GetTileBgrObject(tile, isDay: false);
        Assert.Equal(Utilities.hexToColor("#444444"), tile.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void A_cell_without_a_cell_picture_gets_its_colour_back_without_garbage()
    {
        // A drag gives every tinted cell its look back each frame; a skin without cell pictures takes the
        // cell colour, which must not be read afresh from its colour text every time.
        using var fx = ThreeSkins();
        StartThemes(changeSkin: true);
        ThemeModeController.UpdateToSkinIndex(1);
        GameObject cell = NewTile();
        ThemeModeController.GetTileBgrObject(cell);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ThemeModeController.GetTileBgrObject(cell);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("Skin Shape/Quadrix/1_0", Utilities.hexToColor("#444444")), (Picture(cell), cell.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void With_skin_changes_the_day_theme_follows_the_store_but_DoubleCross_keeps_skin_0()
    {
        using var fx = ThreeSkins();
        StartThemes(changeSkin: true);
        Assert.True(ThemeModeController.ToogleThemeMode());
        Assert.Equal(ThemeModeController.DayBackgroundColor, fx.Host.MainCamera.BackgroundColor);
        ThemeModeController.UpdateToSkinIndex(1);
        InGame(fx, GameMode.DoubleCross);
        Assert.Equal(0, ThemeModeController.CurrentSkinIndex());
        BackToMenu(fx);
        Assert.Equal(1, ThemeModeController.CurrentSkinIndex());
        fx.Host.Prefs.SetInt(ThemeModeController.keySkinIndex, 7);
        Assert.Equal(0, ThemeModeController.CurrentSkinIndex());
    }

    [Fact]
    public void DoubleCross_tints_by_its_own_tables()
    {
        using var fx = ThreeSkins();
        StartThemes(changeSkin: true);
        ThemeModeController.UpdateToSkinIndex(2);
        InGame(fx, GameMode.DoubleCross);
        GameObject tile = NewTile();
        ThemeModeController.GetTileObject(tile, 2);
        Assert.Equal(Utilities.hexToColor("FFFFFF"), tile.GetComponent<SpriteRenderer>()!.Color);
        ThemeModeController.ToggleIsDayMode();
        ThemeModeController.GetTileObject(tile, 2);
        Assert.Equal(Utilities.hexToColor("244166"), tile.GetComponent<SpriteRenderer>()!.Color);

        // Once that game is gone, the tutorial's tiles take the piece colours again.
        BackToMenu(fx);
        ThemeModeController.GetTileObject(tile, 2);
        Assert.Equal(Utilities.hexToColor("e36459"), tile.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void A_folder_without_skins_counts_none_and_leaves_tiles_without_a_picture()
    {
        using var fx = new CustomAssetsHost();
        StartThemes(changeSkin: false);
        Assert.Equal((0, 0), (ThemeModeController.nSkinSquare, ThemeModeController.nSkinHex));
        GameObject tile = NewTile();
        ThemeModeController.GetTileObject(tile, 4);
        ThemeModeController.GetTileBgrObject(tile);
        Assert.Null(Picture(tile));
    }
}
