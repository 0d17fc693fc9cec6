using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>The start-up scene: the long-lived objects, then on to the menu or a game.</summary>
internal static class StartupScene
{
    public static readonly Color NightBackground = Color.FromBytes(0x23, 0x23, 0x23);

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = NightBackground;

        var canvasObject = new GameObject("Canvas Title");
        canvasObject.AddComponent<Canvas>();
        var title = new GameObject("Title", canvasObject.Transform);
        var text = title.AddComponent<Text>();
        text.Value = "Tessera";
        text.FontSize = 72;
        title.Transform.LocalPosition = new Vector3(0, 80, 0);
        var subtitle = new GameObject("Subtitle", canvasObject.Transform);
        var sub = subtitle.AddComponent<Text>();
        sub.Value = "a block puzzle";
        sub.FontSize = 28;
        sub.Bold = false;
        sub.Color = new Color(1, 1, 1, 0.7f);
        subtitle.Transform.LocalPosition = new Vector3(0, 10, 0);
    }
}
