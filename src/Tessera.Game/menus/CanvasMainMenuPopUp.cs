using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Play;

namespace Tessera.Game.Menus;

/// <summary>
/// A pop-up of the menu (the settings): its panel of buttons grows in when it opens and shrinks to nothing
/// over 0.2 s when it is closed, and then the pop-up removes itself. It is on the screen stack while it
/// exists, so Esc closes it as its close control does.
/// </summary>
public class CanvasMainMenuPopUp : Behaviour, IStackedScreen
{
    public const float CloseTime = 0.2f;

    public GameObject? panelButtonsObj;

    private bool closing;

    /// <summary>A pop-up of the menu leaves the game's state alone.</summary>
    public bool PausesGame => false;

    public bool IsClosing => closing;

    public void OnBackKey() => ButtonClose();

    protected override void Awake() => ScreenStack.Push(this);

    protected override void OnDestroy() => ScreenStack.Remove(this);

    protected override void Start()
    {
        if (panelButtonsObj is null) return;
        panelButtonsObj.Transform.LocalScale = new Vector3(0.6f);
        Tweens.Scale(panelButtonsObj, Vector3.One, CloseTime).SetEase(Ease.OutBack);
    }

    public void ButtonClose()
    {
        if (closing) return;
        closing = true;
        if (panelButtonsObj is null)
        {
            DestroyMe();
            return;
        }
        // The closing shrink replaces an opening one still running.
        Tweens.Scale(panelButtonsObj, Vector3.Zero, CloseTime).SetEase(Ease.Linear).OnComplete(DestroyMe);
    }

    public void DestroyMe() => GameObject.Destroy(GameObject);
}
