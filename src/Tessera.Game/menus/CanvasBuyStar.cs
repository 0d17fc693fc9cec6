using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Play;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>
/// The stars-for-video screen of the game scene: a rewarded video for 10 stars, or "No thanks". Opened by
/// the star counter, by the rotate button and the continue offer when the stars are too few. Off Android
/// the stars come at once, without an advert; on Android a video plays when one is ready, and only a video
/// watched to the end pays. The screen goes in every case, and the game then looks again whether any
/// piece fits, so a stuck game always comes back to its continue offer.
/// </summary>
public sealed class CanvasBuyStar : CanvasGame
{
    public const string TEMPLATE_PATH = "Prefab/CanvasBuyStar";

    public Button? btnWatchVideo;
    public Button? btnNo;

    /// <summary>The stars held, shown on the screen.</summary>
    public Text? textStars;

    public static readonly Vector2 PanelSize = new(460, 600);

    protected override void Start()
    {
        btnWatchVideo?.AddListener(OnClickWatchVideo);
        btnNo?.AddListener(ButtonNo);
        if (textStars is not null)
        {
            textStars.Value = StarPurse.HeldNow(Host).ToString(CultureInfo.InvariantCulture);
        }
        base.Start();
    }

    /// <summary>The video (or, off Android, the stars at once); the screen goes either way.</summary>
    public void OnClickWatchVideo()
    {
        if (!BeginClosing()) return;
        AdsManager.ShowRewardedVideoOrReward(Callback);
    }

    public void ButtonNo() => BeginClosing();

    /// <summary>The end of the video: 10 stars when it was watched to the end, nothing otherwise.</summary>
    public void Callback(bool isComplete)
    {
        if (!isComplete) return;
        if (GameController.Instance is { } game && game.GameObject.IsAlive) game.CallBackBuyStar();
    }

    public override void DidHidePanelMain()
    {
        base.DidHidePanelMain();
        GameController.sharedGameController?.LookForMovesAfterBuyStar();
    }

    /// <summary>The screen's template.</summary>
    public static GameObject Build()
    {
        var screen = CreateScreen<CanvasBuyStar>("CanvasBuyStar", PanelSize);
        Transform panel = screen.panelMain!.Transform;
        UiKit.Label(panel, "Text Title", "More stars", 42, anchor: UiKit.Top, position: new Vector2(0, -62), size: new Vector2(420, 58));

        screen.textStars = StarsHeld.Build(panel, "Stars Held", UiKit.Top, new Vector2(0, -132));

        UiKit.Picture(panel, "Picture", "UI/video", new Vector2(96, 96), UiKit.Top, new Vector2(0, -230));
        // Why the screen is here: what the stars buy, so a press on "Rotate" with too few is answered.
        UiKit.Label(panel, "Text Costs", "Rotating costs 10 stars,", 22, UiKit.TextDim, bold: false,
            anchor: UiKit.Top, position: new Vector2(0, -304), size: new Vector2(420, 30));
        UiKit.Label(panel, "Text Costs 2", "the magic hat 1 (with more than 10).", 22, UiKit.TextDim, bold: false,
            anchor: UiKit.Top, position: new Vector2(0, -334), size: new Vector2(420, 30));

        string watch = AdsManager.IsAndroid ? "Watch video" : "Get 10 stars";
        screen.btnWatchVideo = UiKit.Button(panel, "ButtonWatchVideo", watch, new Vector2(340, 84), UiKit.Blue, static () => { },
            anchor: UiKit.Bottom, position: new Vector2(0, 162), fontSize: 30);
        screen.btnWatchVideo.RemoveAllListeners();
        screen.btnNo = UiKit.Button(panel, "ButtonNo", "No thanks", new Vector2(340, 76), UiKit.PanelLightColor, static () => { },
            anchor: UiKit.Bottom, position: new Vector2(0, 66), fontSize: 28);
        screen.btnNo.RemoveAllListeners();
        return screen.GameObject;
    }
}
