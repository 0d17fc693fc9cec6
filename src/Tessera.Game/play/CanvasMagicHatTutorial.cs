using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

/// <summary>
/// The magic hat explained in two pages: what the hat does with a piece, and where its stars come from.
/// The first press of its button turns to the second page, the second press closes the screen.
/// </summary>
public sealed class CanvasMagicHatTutorial : CanvasGame
{
    /// <summary>"1/2" or "2/2".</summary>
    public Text? textPage;

    /// <summary>The first page: the headline, with the rest of the page under it.</summary>
    public Text? textContent1;

    /// <summary>The second page, hidden until the first press.</summary>
    public Text? textContent2;

    /// <summary>The page shown, from 1.</summary>
    public int page = 1;

    /// <summary>The next-page button's label: "Next", then "Got it" on the last page.</summary>
    public Text? textButton;

    public static readonly Vector2 PanelSize = new(460, 600);

    /// <summary>The first press turns to the second page; the second closes the screen.</summary>
    public void ButtonNextPage()
    {
        int was = page;
        page++;
        if (was == 1)
        {
            textContent1?.GameObject.SetActive(false);
            textContent2?.GameObject.SetActive(true);
            if (textPage is not null) textPage.Value = "2/2";
            if (textButton is not null) textButton.Value = "Got it";
        }
        else
        {
            HidePanelMain();
        }
    }

    /// <summary>The help screen's template.</summary>
    public static GameObject Build()
    {
        var screen = CreateScreen<CanvasMagicHatTutorial>("CanvasMagicHatTutorial", PanelSize);
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "Magic Hat", 42, UiKit.Gold, anchor: UiKit.Top, position: new Vector2(0, -56), size: new Vector2(420, 60));

        screen.textContent1 = Page(panel, "Text Content 1", "Swap a piece for one block",
            ["Drop a piece on the magic hat,", "or tap the hat: it takes", "your biggest piece."], "Each swap costs 1 star.");
        SwapPicture(screen.textContent1.Transform);

        screen.textContent2 = Page(panel, "Text Content 2", "Collect stars",
            ["10 for every 1000 points,", "1 for each star block", "you clear."], "The hat needs more than 10 stars.");
        StarsPicture(screen.textContent2.Transform);
        screen.textContent2.GameObject.SetActive(false);

        screen.textPage = UiKit.Label(panel, "Text Page", "1/2", 22, UiKit.TextDim, anchor: UiKit.Bottom, position: new Vector2(0, 128), size: new Vector2(120, 30));
        Button next = UiKit.Button(panel, "ButtonNextPage", "Next", new Vector2(220, 70), UiKit.Teal, screen.ButtonNextPage,
            anchor: UiKit.Bottom, position: new Vector2(0, 64));
        screen.textButton = next.GameObject.GetComponentInChildren<Text>();
        return screen.GameObject;
    }

    /// <summary>A page: its headline (the page's text display), the lines under it and a closing line in gold.</summary>
    private static Text Page(Transform panel, string name, string headline, string[] lines, string last)
    {
        Text head = UiKit.Label(panel, name, headline, 28, Color.White, position: new Vector2(0, 40), size: new Vector2(420, 40));
        for (int i = 0; i < lines.Length; i++)
        {
            UiKit.Label(head.Transform, "Line " + (i + 1), lines[i], 23, UiKit.TextDim, bold: false,
                position: new Vector2(0, -46 - i * 33), size: new Vector2(420, 32));
        }
        UiKit.Label(head.Transform, "Line Cost", last, 23, UiKit.Gold, position: new Vector2(0, -62 - lines.Length * 33), size: new Vector2(420, 32));
        return head;
    }

    /// <summary>A three-block piece, an arrow, the hat, an arrow, a single block.</summary>
    private static void SwapPicture(Transform page)
    {
        GameObject row = UiKit.Rect(page, "Picture", new Vector2(400, 110), position: new Vector2(0, 112));
        const float cell = 34;
        string tile = TilePicture(4);
        Vector2[] cells = [new(-150, 17), new(-150, -17), new(-116, -17)];
        for (int i = 0; i < cells.Length; i++) UiKit.Picture(row.Transform, "Piece Block " + (i + 1), tile, new Vector2(cell * 1.18f), position: cells[i]);
        UiKit.Label(row.Transform, "Arrow In", "\u2192", 34, UiKit.TextDim, position: new Vector2(-72, 0), size: new Vector2(40, 40));
        UiKit.Picture(row.Transform, "Hat", "UI/magic_hat", new Vector2(96), position: new Vector2(4, 4));
        UiKit.Label(row.Transform, "Arrow Out", "\u2192", 34, UiKit.TextDim, position: new Vector2(80, 0), size: new Vector2(40, 40));
        UiKit.Picture(row.Transform, "Single Block", TilePicture(0), new Vector2(cell * 1.18f), position: new Vector2(140, 0));
    }

    /// <summary>A tile picture of the first square skin, by colour index.</summary>
    private static string TilePicture(int colour) => ThemeModeController.folderName + "0_" + colour;

    /// <summary>The star counter's star with its +10, and a star block with its +1.</summary>
    private static void StarsPicture(Transform page)
    {
        GameObject row = UiKit.Rect(page, "Picture", new Vector2(400, 110), position: new Vector2(0, 112));
        UiKit.Picture(row.Transform, "Star", "UI/star", new Vector2(72), position: new Vector2(-118, 0));
        UiKit.Label(row.Transform, "Text Milestone", "+10", 32, UiKit.Gold, alignment: TextAlignment.Left, position: new Vector2(-18, 0), size: new Vector2(90, 40));
        GameObject block = UiKit.Picture(row.Transform, "Star Block", TilePicture(1), new Vector2(64), position: new Vector2(62, 0)).GameObject;
        UiKit.Picture(block.Transform, "Star Mark", "UI/star", new Vector2(30));
        UiKit.Label(row.Transform, "Text Star Block", "+1", 32, UiKit.Gold, alignment: TextAlignment.Left, position: new Vector2(140, 0), size: new Vector2(70, 40));
    }
}
