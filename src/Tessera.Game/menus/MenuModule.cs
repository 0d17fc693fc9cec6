using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The templates of the menus, the shop, the skins and the stars screen, registered together.</summary>
public static class MenuModule
{
    public static void Register(GameHost host)
    {
        host.Templates.Register(CanvasBuyStar.TEMPLATE_PATH, CanvasBuyStar.Build);
        host.Templates.Register(SettingsPopup.TEMPLATE_PATH, SettingsPopup.Build);
        host.Templates.Register(CanvasSelectSkin.TEMPLATE_PATH, CanvasSelectSkin.Build);
        host.Templates.Register(CanvasNewGame.TEMPLATE, CanvasNewGame.BuildSquare);
        host.Templates.Register(CanvasNewGame.TEMPLATE_HEX, CanvasNewGame.BuildHex);
    }

    /// <summary>Puts the statics of the menus and the skin catalogue back to their start values (tests).</summary>
    internal static void ResetStatics()
    {
        DataController.ResetStatics();
        CanvasMainMenu.instance = null;
        CanvasShopMng.Ins = null;
        AppStore.ResetStatics();
    }
}
