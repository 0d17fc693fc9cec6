using Tessera.Engine;
using Tessera.Game.Motion;
using Tessera.Game.Services;

namespace Tessera.Game.Play;

/// <summary>The game scene, the screens shown over a game and the pop-ups of play, and the game's state.</summary>
public sealed class PlayModule : GameModule
{
    public override void Install(GameHost host)
    {
        host.Scenes.Register<GameSession>(GameScene.SCENE_NAME, GameScene.Build, () => GameSession.ByName(host));
        GameSceneControls.RegisterTemplates(host);
        StarBurst.Register(host);
        host.Templates.Register(GameController.MAGIC_HAT_TUTORIAL_TEMPLATE, CanvasMagicHatTutorial.Build);
        host.Templates.Register(CanvasAddMagicHat.TEMPLATE_PATH, CanvasAddMagicHat.Build);
        host.Templates.Register(GameController.PAUSE_TEMPLATE, CanvasPause.Build);
        host.Templates.Register(GameController.GAME_OVER_TEMPLATE, CanvasGameOver.Build);
        host.Templates.Register(GameController.GAME_OVER_USE_HAT_TEMPLATE, CanvasGameOverContinue.BuildUseHat);
        host.Templates.Register(GameController.GAME_OVER_WATCH_VIDEO_TEMPLATE, CanvasGameOverContinue.BuildWatchVideo);
        host.Templates.Register(DailyModeButton.INTRO_TEMPLATE, CanvasGameOverDailyModeIntro.Build);
    }

    public override void ResetStatics()
    {
    }
}
