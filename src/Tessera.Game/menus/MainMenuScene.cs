using Tessera.Engine;
using Tessera.Game.Looks;

namespace Tessera.Game.Menus;

/// <summary>The main menu scene: its camera in the theme's colour, the menu (<see cref="CanvasMainMenu"/>) and the shop.</summary>
public static class MainMenuScene
{
    public const string SCENE_NAME = VersionConfig.SCENE_MENU_NAME;

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().BackgroundColor = ThemeModeController.BackgroundColor(ThemeModeController.IsDayMode());
        CanvasMainMenu.Build();
    }
}
