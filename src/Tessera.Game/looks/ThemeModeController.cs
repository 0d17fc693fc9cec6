using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Looks;

/// <summary>
/// How tiles and board cells look: the active skin of the square and of the hex board, the day or night
/// theme, and the tint of a tile picture. All of it is reached through statics that read the host's
/// looks; the one instance only runs the start-up step (counting the skins and loading the active ones)
/// and survives scene changes.
/// </summary>
public sealed class ThemeModeController : Behaviour
{
    public const string keyIsDayMode = "key_is_day_mode";
    public const string keySkinIndex = "key_skin_index";
    public const string keySkinIndexHex = "key_skin_index_hex";
    public const string folderName = "Skin Shape/Quadrix/";
    public const string folderNameHex = "Skin Shape/Hex/";

    /// <summary>Skins found at start-up (0 to 10 each); skins are numbered from 0 without gaps.</summary>
    public static int nSkinSquare { get => S.nSkinSquare; private set => S.nSkinSquare = value; }
    public static int nSkinHex { get => S.nSkinHex; private set => S.nSkinHex = value; }

    /// <summary>Tile pictures of the active skin, by colour index (null until the skins are loaded).</summary>
    public static List<Sprite>? listSpriteSquare { get => S.listSpriteSquare; private set => S.listSpriteSquare = value; }
    public static List<Sprite>? listSpriteHex { get => S.listSpriteHex; private set => S.listSpriteHex = value; }

    /// <summary>Board-cell pictures of the active skin: entry 0 for night, 1 for day; either may be missing.</summary>
    public static Sprite?[]? listSpriteBgrSquare { get => S.listSpriteBgrSquare; private set => S.listSpriteBgrSquare = value; }
    public static Sprite?[]? listSpriteBgrHex { get => S.listSpriteBgrHex; private set => S.listSpriteBgrHex = value; }

    public static GameData? gameData { get => S.gameData; private set => S.gameData = value; }

    /// <summary>Tint per colour index, used when a skin has a single tile picture.</summary>
    public static List<Color> tileColors { get => S.tileColors; private set => S.tileColors = value; }

    /// <summary>The tints used instead on the square board in DoubleCross, by theme.</summary>
    public static List<Color> tileColorsDCNight { get => S.tileColorsDCNight; private set => S.tileColorsDCNight = value; }
    public static List<Color> tileColorsDCDay { get => S.tileColorsDCDay; private set => S.tileColorsDCDay = value; }

    /// <summary>
    /// The build's skin switch (<see cref="VersionConfig.CHANGE_SKIN"/>). Read through this so the
    /// skin-changing paths can be exercised by tests without a second build.
    /// </summary>
    internal static bool changeSkin { get => S.changeSkin; set => S.changeSkin = value; }

    /// <summary>
    /// What the looks hold for one host: the skins counted and loaded at its start-up, the tints, the theme
    /// changes counted. Kept on the host, so a second host starts from nothing as a new run of the app does.
    /// </summary>
    private sealed class Looks
    {
        public int nSkinSquare, nSkinHex;
        public List<Sprite>? listSpriteSquare, listSpriteHex;
        public Sprite?[]? listSpriteBgrSquare, listSpriteBgrHex;
        public GameData? gameData;
        public List<Color> tileColors = [Color.White];
        public List<Color> tileColorsDCNight = [Color.White];
        public List<Color> tileColorsDCDay = [Color.White];
        public bool changeSkin = VersionConfig.CHANGE_SKIN;
        public bool startedUp;
        public int themeVersion;
    }

    // Without a host (a plain test of a colour) the looks are the defaults, and nothing is kept.
    private static Looks S => GameHost.HasCurrent ? GameHost.Current.Registry.GetOrAdd(static () => new Looks()) : new Looks();

    private const int MaxSkins = 10;
    private const int MaxTilePictures = 10;

    /// <summary>The screen background of the night theme (#232323) and of the day theme (white).</summary>
    public static readonly Color NightBackgroundColor = Color.FromBytes(35, 35, 35);
    public static readonly Color DayBackgroundColor = Color.White;

    // The board-cell colours, read once: a drag restores the cells it tinted every frame, and reading a
    // colour text makes garbage.
    private static readonly Color DayCellColor = Utilities.hexToColor("#DADADA");
    private static readonly Color NightCellColor = Utilities.hexToColor("#444444");

    private static ThemeModeController? instance => LongLived.Of<ThemeModeController>();
    private static bool startedUp { get => S.startedUp; set => S.startedUp = value; }

    protected override void Awake()
    {
        // One controller runs the start-up step once per run of the app.
        if (LongLived.Claim(this)) StartUp();
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    /// <summary>
    /// The start-up step: takes the shared settings, installs the colour tables of a skin-changing build,
    /// counts the skins and loads the active ones. Runs once per host (a run of the app); the counts are only added to.
    /// </summary>
    internal static void StartUp()
    {
        if (startedUp) return;
        startedUp = true;
        gameData = GameData.GetSharedGamedata();
        if (changeSkin)
        {
            tileColors = BlockRandomData.ColorTexts.Select(Utilities.hexToColor).ToList();
            tileColorsDCNight = [Utilities.hexToColor("94C5F1"), Utilities.hexToColor("2E6FAD"), Utilities.hexToColor("FFFFFF")];
            tileColorsDCDay = [Utilities.hexToColor("94C5F1"), Utilities.hexToColor("2E6FAD"), Utilities.hexToColor("244166")];
        }
        nSkinSquare += CountSkins(folderName);
        nSkinHex += CountSkins(folderNameHex);
        InitCurrentSkin();
    }

    private static int CountSkins(string folder)
    {
        Resources resources = GameHost.Current.Resources;
        int n = 0;
        while (n < MaxSkins && resources.SpriteExists(folder + n + "_0")) n++;
        return n;
    }

    private static PreferenceStore Prefs => GameHost.Current.Prefs;

    /// <summary>The board kind of the shared settings record (read afresh, in case the record was replaced).</summary>
    private static bool IsHex => GameData.GetSharedGamedata().isHex;

    /// <summary>The day theme is shown: only in a skin-changing build, and when the stored theme is 1.</summary>
    public static bool IsDayMode() => changeSkin && Prefs.GetInt(keyIsDayMode, 0) == 1;

    public static void ToggleIsDayMode() => Prefs.SetInt(keyIsDayMode, Prefs.GetInt(keyIsDayMode, 0) == 1 ? 0 : 1);

    public static bool ToogleThemeMode()
    {
        ToggleIsDayMode();
        UpdateThemMode();
        return IsDayMode();
    }

    public static void UpdateThemMode() => UpdateThemMode(IsDayMode());

    /// <summary>
    /// Sets the screen background of the theme (the colour behind everything the camera shows), and tells
    /// the themed colours (<see cref="ThemedColor"/>) to follow.
    /// </summary>
    public static void UpdateThemMode(bool isDay)
    {
        GameHost.Current.MainCamera.BackgroundColor = BackgroundColor(isDay);
        ThemeVersion++;
    }

    /// <summary>Counts the theme changes, so that what follows the theme can tell it changed without asking every frame.</summary>
    public static int ThemeVersion { get => S.themeVersion; private set => S.themeVersion = value; }

    /// <summary>The screen background of the day or the night theme.</summary>
    public static Color BackgroundColor(bool isDay) => isDay ? DayBackgroundColor : NightBackgroundColor;

    /// <summary>
    /// The mode of the game on screen, or null on the menu and in the tutorial. The mode handed to the game
    /// scene outlives its game, so the looks ask whether a game is there: only its own board follows its
    /// mode's looks, and the menu, its chooser and the tutorial show the player's choice whatever the last
    /// game was.
    /// </summary>
    private static GameModeInfo? ModeInPlay => GameController.sharedGameController is not null ? GameController.Mode : null;

    /// <summary>The player's choice of skin for a board kind; a stored value that names no skin reads as 0.</summary>
    public static int ChosenSkinIndex(bool hex)
    {
        int index = Prefs.GetInt(hex ? keySkinIndexHex : keySkinIndex, 0);
        return index >= 0 && index < (hex ? nSkinHex : nSkinSquare) ? index : 0;
    }

    /// <summary>The square-board skin: 0 in a game without skins (DoubleCross) or without skin changes, else the stored choice.</summary>
    public static int CurrentSkinIndex()
    {
        if (ModeInPlay is { HasSkins: false } || !changeSkin) return 0;
        return ChosenSkinIndex(hex: false);
    }

    public static int CurrentSkinIndexHex() => ChosenSkinIndex(hex: true);

    public static int GetCurrentSkinIndex() => IsHex ? CurrentSkinIndexHex() : CurrentSkinIndex();

    public static void ToNextSkin() => UpdateToSkinIndex(GetCurrentSkinIndex() + 1);

    /// <summary>Stores the skin choice of the current board kind (past the last skin: 0) and loads it.</summary>
    public static void UpdateToSkinIndex(int index) => UpdateToSkinIndex(index, IsHex);

    /// <summary>Stores the skin choice of a board kind (outside its skins: 0) and loads it.</summary>
    public static void UpdateToSkinIndex(int index, bool hex)
    {
        int count = hex ? nSkinHex : nSkinSquare;
        Prefs.SetInt(hex ? keySkinIndexHex : keySkinIndex, index >= 0 && index < count ? index : 0);
        InitCurrentSkin();
    }

    /// <summary>Loads the pictures of the active skins; without skin changes only the first time.</summary>
    public static void InitCurrentSkin()
    {
        if ((listSpriteSquare is not null || listSpriteHex is not null) && !changeSkin) return;
        (listSpriteSquare, listSpriteBgrSquare) = LoadSkin(folderName + CurrentSkinIndex());
        // Loading a picture uploads it to the screen, which costs start-up; the hexagon board's pictures
        // wait until a hexagon tile is first styled, as most runs never show one.
        (listSpriteHex, listSpriteBgrHex) = (null, null);
    }

    /// <summary>The active hexagon skin's tile pictures, loaded on first use once the skins are.</summary>
    private static List<Sprite>? HexPictures()
    {
        if (listSpriteHex is null && listSpriteSquare is not null)
            (listSpriteHex, listSpriteBgrHex) = LoadSkin(folderNameHex + CurrentSkinIndexHex());
        return listSpriteHex;
    }

    /// <summary>The active hexagon skin's board-cell pictures, loaded with its tile pictures.</summary>
    private static Sprite?[]? HexCells()
    {
        HexPictures();
        return listSpriteBgrHex;
    }

    private static (List<Sprite> Tiles, Sprite?[] Cells) LoadSkin(string prefix)
    {
        Resources resources = GameHost.Current.Resources;
        var tiles = new List<Sprite>();
        for (int k = 0; k < MaxTilePictures; k++)
        {
            if (resources.LoadSprite(prefix + "_" + k) is not { } sprite) break;
            tiles.Add(sprite);
        }
        var cells = new Sprite?[2];
        for (int j = 0; j < 2; j++) cells[j] = resources.LoadSprite(prefix + "_theme_" + j);
        return (tiles, cells);
    }

    /// <summary>
    /// Gives a tile its picture and tint for a colour index: a skin with a picture per colour shows it
    /// untinted; a skin with one picture shows it tinted with the colour of the index.
    /// </summary>
    public static void GetTileObject(GameObject tileObj, int shapeIndex)
    {
        bool hex = IsHex;
        List<Sprite>? pictures = hex ? HexPictures() : listSpriteSquare;
        int count = pictures?.Count ?? 0;
        if (HasOwnPicture(count, shapeIndex))
        {
            SetPicture(tileObj, pictures![shapeIndex], Color.White);
            return;
        }
        // A colour without a picture of its own (or a one-picture skin): picture 0 in the colour's tint.
        // A colour that has no tint either keeps picture 0 untinted.
        List<Color> tints = !hex && ModeInPlay is { HasDots: true }
            ? (IsDayMode() ? tileColorsDCDay : tileColorsDCNight)
            : tileColors;
        Sprite? first = count > 0 ? pictures![0] : null;
        Color tint = shapeIndex >= 0 && shapeIndex < tints.Count ? tints[shapeIndex] : Color.White;
        SetPicture(tileObj, first, tint);
    }

    /// <summary>
    /// Whether a colour shows a picture of its own, untinted, on a skin of <paramref name="pictureCount"/>
    /// tile pictures; otherwise it shows picture 0 in the colour's tint (a one-picture skin tints even colour 0).
    /// </summary>
    internal static bool HasOwnPicture(int pictureCount, int shapeIndex) => pictureCount > 1 && shapeIndex >= 0 && shapeIndex < pictureCount;

    /// <summary>The number of tile pictures of a skin (pictures 0, 1, ... up to the first missing one), without loading them.</summary>
    internal static int CountTilePictures(string skinPrefix)
    {
        Resources resources = GameHost.Current.Resources;
        int n = 0;
        while (n < MaxTilePictures && resources.SpriteExists(skinPrefix + "_" + n)) n++;
        return n;
    }

    /// <summary>
    /// Gives a piece's or a placed tile its look: on the square board the picture of its colour index in
    /// the chosen brick set (untinted), on the hex board, or when the set has no picture there, the skin's
    /// look of that colour (<see cref="GetTileObject"/>).
    /// </summary>
    public static void StyleTile(GameObject tileObj, int shapeIndex)
    {
        if (!IsHex && GlobalServices.shareInstance?.getSpriteBlock(shapeIndex) is { } brick) SetPicture(tileObj, brick, Color.White);
        else GetTileObject(tileObj, shapeIndex);
    }

    public static void GetTileBgrObject(GameObject tileBgrObj) => GetTileBgrObject(tileBgrObj, IsDayMode());

    /// <summary>Gives a board cell the theme's cell picture, or the skin's tile picture 0 in the cell colour.</summary>
    public static void GetTileBgrObject(GameObject tileBgrObj, bool isDay)
    {
        bool hex = IsHex;
        Sprite?[]? cells = hex ? HexCells() : listSpriteBgrSquare;
        if (cells?[isDay ? 1 : 0] is { } cell)
        {
            SetPicture(tileBgrObj, cell, Color.White);
            return;
        }
        List<Sprite>? pictures = hex ? HexPictures() : listSpriteSquare;
        SetPicture(tileBgrObj, pictures is { Count: > 0 } ? pictures[0] : null, GetBgrColor(isDay));
    }

    /// <summary>The board-cell colour when the skin has no cell picture: #DADADA by day, #444444 by night.</summary>
    public static Color GetBgrColor(bool isDay) => isDay ? DayCellColor : NightCellColor;

    /// <summary>Shows a picture on a world tile (its sprite renderer) or a screen tile (its image).</summary>
    internal static void SetPicture(GameObject obj, Sprite? sprite, Color tint)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = sprite;
            renderer.Color = tint;
        }
        else if (obj.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            image.Color = tint;
        }
    }

}
