using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Services;
using Tessera.Game.Modes;

namespace Tessera.Game.Play;

/// <summary>
/// The offer to go on when no piece of the tray fits: by spending stars (the template for 10 stars or
/// more) or by watching a rewarded video for 10 stars. "No thanks" ends the game.
/// </summary>
public sealed class CanvasGameOverContinue : CanvasGameOver
{
    /// <summary>How long after the offer closes the stars are spent, once its panel is out of the way.</summary>
    public const float USE_STARS_DELAY = 0.5f;

    /// <summary>The stars held, shown on the offer.</summary>
    public Text? textStars;

    /// <summary>The hat offer's line and its button's label: what the stars held buy, for the hat offer only.</summary>
    public Text? textOffer, textUseHat;

    /// <summary>The hat offer's button says "Use the magic hat" only when the hat will take a piece.</summary>
    public const string UseHatLabel = "Use the magic hat", UseHatLine = "Swap a piece for a single cell";

    /// <summary>With 10 stars the hat offer shows, but the hat needs one more: its button then gets the stars.</summary>
    public const string MoreStarsLabel = "Get more stars", MoreStarsLine = "The magic hat needs 11 stars";

    protected override void Start()
    {
        ShowStarsHeld();
        base.Start();
    }

    // A star of the last clear may still be flying when the offer comes up: the offer shows it landing,
    // as the counter of the game does, and what the stars now buy.
    protected override void Update() => ShowStarsHeld();

    private void ShowStarsHeld()
    {
        int held = StarsHeld();
        string shown = held.ToString(CultureInfo.InvariantCulture);
        if (textStars is not null && textStars.Value != shown) textStars.Value = shown;
        if (textUseHat is null) return;
        // The same test as the press's (ContinueWithStars): the hat takes a piece only with more than 10 stars.
        bool hatTakes = GameController.sharedGameController?.HatTakesAPiece ?? held > 10;
        string label = hatTakes ? UseHatLabel : MoreStarsLabel;
        if (textUseHat.Value != label) textUseHat.Value = label;
        string line = hatTakes ? UseHatLine : MoreStarsLine;
        if (textOffer is not null && textOffer.Value != line) textOffer.Value = line;
    }

    private static int StarsHeld() => StarPurse.HeldNow(GameHost.Current);

    /// <summary>"No thanks": the offer goes and the game ends.</summary>
    public void ButtonNo()
    {
        if (!BeginClosing()) return;
        GameController.sharedGameController?.GameOver(false);
    }

    /// <summary>Esc declines the offer, as "No thanks" does.</summary>
    public override void OnBackKey() => ButtonNo();

    /// <summary>Spends stars to go on, half a second after the offer starts to leave.</summary>
    public void ButtonUseMagicHat()
    {
        if (!BeginClosing()) return;
        // The screen is gone before the delay is over, so the call waits on the controller.
        if (GameController.sharedGameController is { } game) game.Invoke(game.ContinueWithStars, USE_STARS_DELAY);
    }

    /// <summary>
    /// A rewarded video for 10 stars. Off Android the stars come at once; on Android the video plays when one
    /// is ready, and with none ready the offer just closes.
    /// </summary>
    public void ButtonWatchVideo()
    {
        if (!BeginClosing()) return;
        AdsManager.ShowRewardedVideoOrReward(CallBackVideo);
    }

    /// <summary>The end of the video: 10 stars when it was watched to the end. The board stays as it was.</summary>
    public void CallBackVideo(bool isComplete)
    {
        if (!isComplete) return;
        if (GameController.Instance is { } game && game.GameObject.IsAlive) game.CallBackBuyStar();
    }

    /// <summary>
    /// The offer for a player with 10 stars or more: spend them to go on, on the rotate buttons where turning
    /// helps, else on the hat (or, at exactly 10 stars, on getting the one more star the hat needs).
    /// </summary>
    public static GameObject BuildUseHat()
    {
        // The offer sells the rotate buttons only where turning can get the game going; otherwise the hat.
        bool rotate = GameController.sharedGameController?.OfferSellsRotation ?? GameModes.Current.HasRotateButtons;
        var screen = Frame("CanvasGameOverUseHat", rotate ? "UI/rotate" : "UI/magic_hat",
            rotate ? "Turn the pieces to fit" : UseHatLine);
        Transform panel = screen.panelMain!.Transform;
        Button use = UiKit.Button(panel, "ButtonUseMagicHat", rotate ? "Rotate pieces" : UseHatLabel, new Vector2(340, 84), UiKit.Violet,
            screen.ButtonUseMagicHat, anchor: UiKit.Bottom, position: new Vector2(0, 162), fontSize: 30);
        if (rotate) PriceTag(use.Transform, "10");
        else
        {
            // The rotate buttons cost 10 and the offer shows from 10 stars; the hat needs one more, so at
            // exactly 10 its button says what a press then does: it opens the stars-for-video screen.
            screen.textUseHat = use.GameObject.GetComponentInChildren<Text>();
            screen.textOffer = panel.Find("Text Offer")?.GameObject.GetComponent<Text>();
        }
        NoThanks(screen);
        return screen.GameObject;
    }

    /// <summary>The offer for a player with fewer than 10 stars: a video for 10 more.</summary>
    public static GameObject BuildWatchVideo()
    {
        var screen = Frame("CanvasGameOverWatchVideo", "UI/video", "Watch a video for 10 stars");
        Transform panel = screen.panelMain!.Transform;
        Button watch = UiKit.Button(panel, "ButtonWatchVideo", "Watch video", new Vector2(340, 84), UiKit.Blue,
            screen.ButtonWatchVideo, anchor: UiKit.Bottom, position: new Vector2(0, 162), fontSize: 30);
        PriceTag(watch.Transform, "+10");
        NoThanks(screen);
        return screen.GameObject;
    }

    /// <summary>What both offers share: the title, the score so far, the stars held, a picture and a line.</summary>
    private static CanvasGameOverContinue Frame(string name, string picture, string line)
    {
        var screen = CreateScreen<CanvasGameOverContinue>(name, new Vector2(460, 600));
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "No moves left", 42, anchor: UiKit.Top, position: new Vector2(0, -62), size: new Vector2(420, 58));
        int points = GameController.sharedGameController?.pointsScored ?? 0;
        UiKit.Label(panel, "Text Points", points.ToString(CultureInfo.InvariantCulture), 56, UiKit.Gold,
            anchor: UiKit.Top, position: new Vector2(0, -126), size: new Vector2(420, 70));

        Image stars = UiKit.Panel(panel, "Stars Held", new Vector2(124, 48), UiKit.PanelLightColor, 24, UiKit.Top, new Vector2(0, -190));
        stars.RaycastTarget = false;
        UiKit.Picture(stars.Transform, "Star Icon", "UI/star", new Vector2(38, 38), new Vector2(0, 0.5f), new Vector2(28, 1));
        screen.textStars = UiKit.Label(stars.Transform, "Text Stars", "0", 28, Color.White,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(104, 0), size: new Vector2(100, 40));

        UiKit.Picture(panel, "Picture", picture, new Vector2(96, 96), UiKit.Top, new Vector2(0, -280));
        UiKit.Label(panel, "Text Offer", line, 24, UiKit.TextDim, bold: false, anchor: UiKit.Top, position: new Vector2(0, -354), size: new Vector2(420, 34));
        return screen;
    }

    private static void NoThanks(CanvasGameOverContinue screen) =>
        UiKit.Button(screen.panelMain!.Transform, "ButtonNo", "No thanks", new Vector2(340, 76), UiKit.PanelLightColor, screen.ButtonNo,
            anchor: UiKit.Bottom, position: new Vector2(0, 66), fontSize: 28);

    /// <summary>A small star with a number at the right end of a button; the button's label moves over for it.</summary>
    private static void PriceTag(Transform button, string amount)
    {
        if (button.Find("Label") is { } label) label.LocalPosition = new Vector3(-30, 0, 0);
        UiKit.Picture(button, "Price Star", "UI/star_small", new Vector2(22, 22), new Vector2(1, 0.5f), new Vector2(-30, 1));
        UiKit.Label(button, "Text Price", amount, 20, Color.White, alignment: TextAlignment.Right,
            anchor: new Vector2(1, 0.5f), position: new Vector2(-76, 0), size: new Vector2(60, 30));
    }
}
