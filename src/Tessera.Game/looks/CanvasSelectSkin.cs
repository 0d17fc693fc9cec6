using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Services;

namespace Tessera.Game.Looks;

/// <summary>
/// The skin pop-up: one button per square-board skin, each showing a board cell of that skin and its tile
/// of colour i of the piece colour table (skin 0 teal, skin 1 sky, ...), with its name under it. The chosen skin's button
/// wears a teal frame and its name says "in use"; choosing one stores it and loads its pictures, so the board of
/// the next game wears it.
/// </summary>
public sealed class CanvasSelectSkin : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasSelectSkin";

    public static readonly Color ButtonGrey = Color.FromBytes(160, 160, 160);
    public static readonly Color ButtonChosenGrey = Color.FromBytes(100, 100, 100);

    /// <summary>One button per square-board skin, in skin order.</summary>
    public Button[] buttons = [];

    public GameObject? mainPanel;

    /// <summary>The teal frame behind each button and the name under it, in skin order.</summary>
    public GameObject[] frames = [];
    public Text[] names = [];

    /// <summary>A skin's name under its button: "Style 1", "Style 2", ...</summary>
    public static string StyleName(int index) => "Style " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (mainPanel?.GetComponent<Image>() is { } panel) panel.Color = ThemeModeController.BackgroundColor(ThemeModeController.IsDayMode());
        // The chooser is the square board's: it marks the stored choice, whatever mode or board kind the
        // last game played.
        ButtonSelect(ThemeModeController.ChosenSkinIndex(hex: false));
        base.Start();
    }

    public void ButtonSelect(int index)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].GetComponent<Image>() is { } back) back.Color = i == index ? ButtonChosenGrey : ButtonGrey;
            if (i < frames.Length) frames[i].SetActive(i == index);
            if (i < names.Length)
            {
                names[i].Value = i == index ? StyleName(i) + " in use" : StyleName(i);
                names[i].Color = i == index ? UiKit.Teal : UiKit.TextDim;
            }
        }
        ThemeModeController.UpdateToSkinIndex(index, hex: false);
    }

    public void ButtonBack() => BeginClosing();

    /// <summary>The pop-up's template: a button for every square-board skin found at start-up.</summary>
    public static GameObject Build()
    {
        int count = Math.Max(1, ThemeModeController.nSkinSquare);
        const float cell = 132, gap = 16;
        float width = Math.Max(count * cell + (count - 1) * gap + 60, 380);
        var screen = CreateScreen<CanvasSelectSkin>("CanvasSelectSkin", new Vector2(width, 410));
        screen.mainPanel = screen.panelMain;
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "Board style", 38, anchor: UiKit.Top, position: new Vector2(0, -52), size: new Vector2(width - 40, 52));
        ThemedColor.On(panel.Find("Text Title")!.GameObject.GetComponent<Text>()!, Color.White, UiKit.Background);

        var made = new Button[count];
        var frames = new GameObject[count];
        var names = new Text[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            float x = (i - (count - 1) / 2f) * (cell + gap);
            Image frame = UiKit.Panel(panel, "Chosen " + i, new Vector2(cell + 14), UiKit.Teal, 28, position: new Vector2(x, 24));
            frame.RaycastTarget = false;
            frames[i] = frame.GameObject;
            names[i] = UiKit.Label(panel, "Name " + i, StyleName(i), 20, UiKit.TextDim, position: new Vector2(x, -66), size: new Vector2(cell + gap, 28));
            Image back = UiKit.Panel(panel, "Skin " + i, new Vector2(cell), ButtonGrey, 22, position: new Vector2(x, 24));
            Button button = back.GameObject.AddComponent<Button>();
            button.AddListener(() => screen.ButtonSelect(index));
            string prefix = ThemeModeController.folderName + i;
            Image cellPicture = UiKit.Picture(back.Transform, "Cell", prefix + "_theme_0", new Vector2(70), position: new Vector2(-18, -18));
            cellPicture.RaycastTarget = false;
            // The sample is a tile of colour i on skin i, shown as the board would show it: its own picture,
            // or picture 0 in the colour's tint on a skin with fewer pictures than colours.
            int colour = Math.Min(i, BlockRandomData.ColorTexts.Length - 1);
            bool own = ThemeModeController.HasOwnPicture(ThemeModeController.CountTilePictures(prefix), colour);
            Image sample = UiKit.Picture(back.Transform, "Sample", prefix + "_" + (own ? colour : 0), new Vector2(78), position: new Vector2(16, 16));
            sample.Color = own ? Color.White : Utilities.hexToColor(BlockRandomData.ColorTexts[colour]);
            sample.Enabled = sample.Sprite is not null;
            made[i] = button;
        }
        screen.buttons = made;
        screen.frames = frames;
        screen.names = names;
        // A first Enter closes the chooser rather than storing the first style over the player's choice.
        DefaultButton.On(UiKit.Button(panel, "ButtonBack", "Done", new Vector2(220, 70), UiKit.Teal, screen.ButtonBack, anchor: UiKit.Bottom, position: new Vector2(0, 58)));
        return screen.GameObject;
    }
}
