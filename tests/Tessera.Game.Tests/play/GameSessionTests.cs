/*
 * Loads the game scene with hand-made sessions and checks that the controller and board follow
 * them. BuildGame prepares a host, loads the scene and returns the running controller.
 * GameController and Board expose static views such as gameMode and matrixWidth, and these follow
 * the host that ran a frame last, so a test has to tick a host before reading them.
 */
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Play;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;


/// <summary>A game scene takes its mode, board size and kind from the session it is loaded with, and from nothing else.</summary>
public sealed class GameSessionTests
{
    private static GameController BuildGame(TestHost fx, GameSession session)
    {
        // The layers and the scene have to be known to the host before the scene is loaded by
        // name. The controller is looked up after one frame.
        fx.Host.SortingLayers.Define(TesseraGame.Layers);
        BoardKit.InstallGameScene(fx.Host);
        fx.Host.Scenes.LoadSceneNow(GameScene.SCENE_NAME, session);
        fx.Host.Tick();
        return GameController.sharedGameController ?? throw new InvalidOperationException("the game did not start");
    }

    [Fact]
    public void Two_game_scenes_built_in_one_process_from_two_sessions_each_play_their_own()
    {
        using var first = new TestHost(seed: 1);
        GameController hard = BuildGame(first, new GameSession(GameMode.Hard, 8, false, new GameLaunchOptions()));
        using var second = new TestHost(seed: 2);
        GameController cross = BuildGame(second, new GameSession(GameMode.DoubleCross, 7, false, new GameLaunchOptions()));

        // Side by side: each host's views follow its own session while it runs a frame.
        first.Host.Tick();
        // The second game was built last, so these static values can only be Hard and 8 because
        // the first host's Tick switched them back.
        Assert.Equal((GameMode.Hard, 8, 8), (GameController.gameMode, Board.matrixWidth, Board.matrixHeight));
        Assert.Same(hard, GameController.sharedGameController);
        Assert.Equal(8, hard.boardMono!.matrix.GetLength(0));
        Assert.True(hard.magicHat is not null);
        second.Host.Tick();
        Assert.Equal((GameMode.DoubleCross, 7), (GameController.gameMode, Board.matrixWidth));
        Assert.Same(cross, GameController.sharedGameController);
        Assert.Equal(7, cross.boardMono!.matrix.GetLength(1));
        Assert.Equal(GameMode.Hard, hard.Session.Mode);
        Assert.Equal(GameMode.DoubleCross, cross.boardMono.gameMode);
        Assert.Null(cross.magicHat);
    }

    [Fact]
    public void The_same_host_loads_the_game_scene_again_with_another_session_and_the_old_game_is_gone()
    {
        using var fx = new TestHost();
        GameController bomb = BuildGame(fx, new GameSession(GameMode.Bomb, 6, false, new GameLaunchOptions()));
        fx.Host.Scenes.LoadScene(GameScene.SCENE_NAME, new GameSession(GameMode.Classic, 11, false, new GameLaunchOptions()));
        // Two frames pass before the checks, so that the new scene is up and the old game's
        // objects are gone.
        fx.Host.Tick();
        fx.Host.Tick();

        GameController classic = GameController.sharedGameController!;
        Assert.NotSame(bomb, classic);
        Assert.False(bomb.GameObject.IsAlive);
        Assert.Equal((GameMode.Classic, 11), (classic.Session.Mode, classic.boardMono!.matrix.GetLength(0)));
        Assert.Same(classic.boardMono, Board.Ins);
        Assert.Equal(GameSession.Of(fx.Host), classic.Session);
    }
}
