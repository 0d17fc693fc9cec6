using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game;
using Tessera.Game.Play;

namespace Tessera.Game.Tutorial;

/// <summary>The tutorial scene and the first-start question of the main menu.</summary>
public sealed class TutorialModule : GameModule
{
    public override void Install(GameHost host)
    {
        host.Scenes.Register(TutorialScene.SCENE_NAME, TutorialScene.Build);
        host.Templates.Register(CanvasTutorialOffer.TEMPLATE_PATH, CanvasTutorialOffer.Build);
        CanvasTutorialOffer.NoteFirstStart(host, GameLaunchOptions.Of(host));
    }
}
