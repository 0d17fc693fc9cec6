using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// A pop-up of the menu (the settings): its panel of buttons grows in when it opens and shrinks to nothing
/// over 0.2 s when it is closed, and then the pop-up removes itself.
/// </summary>
public class CanvasMainMenuPopUp : Behaviour
{
    public const float CloseTime = 0.2f;

    public GameObject? panelButtonsObj;

    private bool closing;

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
