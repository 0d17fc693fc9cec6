using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

/// <summary>
/// The base of every screen shown over a scene: its panel slides down from just above the top edge into
/// the centre when the screen starts, and slides back up while the dimmed background fades out when it is
/// closed; once the fade is over the screen removes itself. Over the game scene the screen pauses the game
/// while it is up and lets it play again when it goes.
/// </summary>
/// <remarks>
/// A screen is on the <see cref="ScreenStack"/> from the moment it is made until it is destroyed, so the
/// game stops on the frame the screen appears and plays again once the last screen is gone (a screen over
/// a finished game leaves it finished). Screens over other scenes leave the game's state alone. Esc goes
/// to the top screen (<see cref="OnBackKey"/>).
/// </remarks>
public class CanvasGame : Behaviour, IStackedScreen
{
    /// <summary>How long the panel takes to slide in or out.</summary>
    public const float SlideTime = 0.5f;

    /// <summary>How long the background takes to fade when the screen closes; the screen goes when it ends.</summary>
    public const float FadeTime = 0.2f;

    /// <summary>Drawing order of screens over a scene (above the scene's own canvases).</summary>
    public const int ScreenSortOrder = 20;

    /// <summary>The dimmed full-screen background behind the panel.</summary>
    public GameObject? panelBgr;

    /// <summary>The panel with the screen's content.</summary>
    public GameObject? panelMain;

    /// <summary>A control has closed the screen; it is leaving and takes no second press.</summary>
    private bool isClosing;

    /// <summary>The base starts by sliding its panel in.</summary>
    protected override void Start() => ShowPanelMain();

    /// <summary>The screen joins the stack as soon as it exists: the game behind it stops this very frame.</summary>
    protected override void Awake() => ScreenStack.Push(this);

    protected override void OnDestroy() => ScreenStack.Remove(this);

    /// <summary>Over the game scene the screen stops the game while it is up (the exit dialog does not).</summary>
    public virtual bool PausesGame => true;

    /// <summary>A control has closed the screen and it is on its way out.</summary>
    public bool IsClosing => isClosing;

    /// <summary>Esc: what the screen's close control does. The base hides the screen.</summary>
    public virtual void OnBackKey() => BeginClosing();

    /// <summary>Pauses the game, parks the panel above the top edge and slides it to the centre.</summary>
    public virtual void ShowPanelMain()
    {
        PauseGame();
        SlidePanelIn(DidShowPanelMain);
    }

    /// <summary>Parks the panel above the top edge and slides it to the centre, then calls <paramref name="arrived"/>.</summary>
    protected void SlidePanelIn(Action arrived)
    {
        if (panelMain is null)
        {
            arrived();
            return;
        }
        Tweens.Cancel(panelMain);
        panelMain.Transform.LocalPosition = LocalPositionAt(ParkingPlace());
        Tweens.MoveLocal(panelMain, LocalPositionAt(ScreenCenter()), SlideTime).OnComplete(arrived);
    }

    /// <summary>Called when the panel has arrived in the centre.</summary>
    public virtual void DidShowPanelMain() { }

    /// <summary>
    /// Slides the panel back above the top edge and, at the same time, fades the background out; when the
    /// fade ends the screen resumes the game and removes itself (the panel is then still on its way out).
    /// </summary>
    public virtual void HidePanelMain()
    {
        isClosing = true;
        if (panelMain is not null)
        {
            Tweens.Cancel(panelMain);
            Tweens.MoveLocal(panelMain, LocalPositionAt(ParkingPlace()), SlideTime);
        }
        // Without a background the screen still goes after the fade time: the flow counts on that delay.
        Tween fade = panelBgr is not null
            ? Tweens.Fade(panelBgr, 0f, FadeTime)
            : Tweens.Value(GameObject, 1f, 0f, FadeTime, static _ => { });
        fade.OnComplete(DidHidePanelMain);
    }

    /// <summary>
    /// For the screens whose controls close them: the first press hides the screen; a press while it is
    /// already leaving (it takes 0.2 s to go) is ignored, so one screen never restarts or ends a game twice.
    /// </summary>
    /// <returns>True for the press that closes the screen.</returns>
    protected bool BeginClosing()
    {
        if (isClosing) return false;
        HidePanelMain();
        return true;
    }

    /// <summary>Resumes the game and removes the screen.</summary>
    public virtual void DidHidePanelMain()
    {
        ResumeGame();
        GameObject.Destroy(GameObject);
    }

    /// <summary>Puts the screen on the stack (it is there from its creation on), which stops the game behind it.</summary>
    protected void PauseGame() => ScreenStack.Push(this);

    /// <summary>Takes the screen off the stack: the game plays again once no other screen stops it.</summary>
    protected void ResumeGame() => ScreenStack.Remove(this);

    /// <summary>The centre of the screen, in screen pixels.</summary>
    protected Vector3 ScreenCenter() => new(Host.ScreenWidth * 0.5f, Host.ScreenHeight * 0.5f, 0);

    /// <summary>
    /// Where the panel waits out of sight: the centre raised by half the screen and half the panel, so the
    /// panel's lower edge sits on the top edge of the screen. All in screen pixels.
    /// </summary>
    protected Vector3 ParkingPlace() => ScreenCenter() + new Vector3(0, Host.ScreenHeight * 0.5f + PanelHeightInPixels() * 0.5f, 0);

    private float PanelHeightInPixels()
    {
        if (panelMain?.GetComponent<UiRect>() is not { } rect) return 0f;
        Vector2 bottom = panelMain.Transform.TransformPoint(new Vector2(0, -rect.Pivot.Y * rect.Size.Y));
        Vector2 top = panelMain.Transform.TransformPoint(new Vector2(0, (1 - rect.Pivot.Y) * rect.Size.Y));
        return Vector2.Distance(bottom, top);
    }

    /// <summary>
    /// The panel's local position that puts it at a screen point. The slide runs in local units, so that a
    /// window resized while the screen is up keeps the panel where its layout says.
    /// </summary>
    private Vector3 LocalPositionAt(Vector3 screenPoint)
    {
        Transform t = panelMain!.Transform;
        Vector3 saved = t.LocalPosition;
        t.Position = screenPoint;
        Vector3 local = t.LocalPosition;
        t.LocalPosition = saved;
        return local;
    }

    /// <summary>
    /// Builds the frame of a screen: a canvas root carrying the screen component, the dimmed background
    /// over the whole screen, and an empty panel of <paramref name="panelSize"/> in the centre. The
    /// subclass's template fills the panel.
    /// </summary>
    public static T CreateScreen<T>(string name, Vector2 panelSize, int sortOrder = ScreenSortOrder, bool withPanelBackground = true)
        where T : CanvasGame, new()
    {
        GameObject root = UiKit.Canvas(name, sortOrder);
        var screen = root.AddComponent<T>();
        screen.panelBgr = UiKit.Backdrop(root.Transform).GameObject;
        GameObject panel;
        if (withPanelBackground)
        {
            panel = UiKit.Panel(root.Transform, "PanelMain", panelSize, UiKit.PanelColor, 36).GameObject;
        }
        else
        {
            panel = UiKit.Rect(root.Transform, "PanelMain", panelSize);
        }
        // Out of sight until the screen starts and parks it exactly, so its first frame shows no flash.
        panel.Transform.LocalPosition = new Vector3(0, root.GetComponent<Canvas>()!.CanvasSize.Y + panelSize.Y, 0);
        screen.panelMain = panel;
        // Light by day, like the screen behind it.
        ThemedPopUp.On(root);
        return screen;
    }
}
