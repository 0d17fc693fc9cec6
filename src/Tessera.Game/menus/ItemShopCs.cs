using Tessera.Engine;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>One brick set in the shop: its picture, and a press that makes it the set of the next pieces.</summary>
public sealed class ItemShopCs : Behaviour
{
    /// <summary>The item's place in the shop, from 0; brick set <see cref="Id"/> + 1.</summary>
    public int Id;

    public Image? ImgBlock;

    /// <summary>The label and its frame under the set: every set is free, so they show only on the set in use ("In use").</summary>
    public Text? TxtCost;
    public GameObject? CostBorder;

    /// <summary>Shown on the set now in use.</summary>
    public GameObject? ChosenMark;

    protected override void Start() => GetComponent<Button>()?.AddListener(BtnClick);

    /// <summary>Stores the set under "Skin" and has the services object load its bricks for the next pieces.</summary>
    public void BtnClick()
    {
        Host.Prefs.SetInt(GlobalServices.KEY_SKIN, Id + 1);
        GlobalServices.shareInstance?.ChangeSkin();
        CanvasShopMng.Ins?.ShowChosen();
    }
}
