using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Services;

namespace Tessera.Game.Menus;

/// <summary>The main menu scene and the templates of the menus, the shop, the skins and the stars screen, registered together.</summary>
public sealed class MenuModule : GameModule
{
    public override void Install(GameHost host)
    {
        host.Scenes.Register(MainMenuScene.SCENE_NAME, MainMenuScene.Build);
        host.Templates.Register(MessageDailyModeLocked.TEMPLATE_PATH, MessageDailyModeLocked.Build);
        host.Templates.Register(CanvasExitGame.TEMPLATE_PATH, CanvasExitGame.Build);
        host.Templates.Register(CanvasDebug.TEMPLATE_PATH, CanvasDebug.Build);
        host.Templates.Register(CanvasStatistics.TEMPLATE_PATH, CanvasStatistics.Build);
        host.Templates.Register(CanvasControls.TEMPLATE_PATH, CanvasControls.Build);
        host.Templates.Register(CanvasBuyStar.TEMPLATE_PATH, CanvasBuyStar.Build);
        host.Templates.Register(SettingsPopup.TEMPLATE_PATH, SettingsPopup.Build);
        host.Templates.Register(CanvasSelectSkin.TEMPLATE_PATH, CanvasSelectSkin.Build);
        host.Templates.Register(CanvasNewGame.TEMPLATE, CanvasNewGame.BuildSquare);
        host.Templates.Register(CanvasNewGame.TEMPLATE_HEX, CanvasNewGame.BuildHex);
    }

    /// <summary>Puts the opener of the store page back to its start value (tests).</summary>
    public override void ResetStatics()
    {
        AppStore.ResetStatics();
    }
}
