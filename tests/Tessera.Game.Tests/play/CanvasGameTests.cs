using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Play;
using Tessera.Game;

namespace Tessera.Game.Tests.Play;

public sealed class CanvasGameTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    /// <summary>A screen that counts its completion calls.</summary>
    private sealed class ProbeScreen : CanvasGame
    {
        public int Shown;
        public int Hidden;

        public override void DidShowPanelMain() => Shown++;

        public override void DidHidePanelMain()
        {
            Hidden++;
            base.DidHidePanelMain();
        }
    }

    private void EnterScene(string name)
    {
        Host.Scenes.Register(name, static () => { });
        Host.Scenes.LoadSceneNow(name);
    }

    private ProbeScreen Open(float panelHeight = 400)
    {
        var screen = CanvasGame.CreateScreen<ProbeScreen>("Probe", new Vector2(440, panelHeight));
        Host.Tick();
        return screen;
    }

    private float PanelBottom(CanvasGame screen)
    {
        UiRect rect = screen.panelMain!.GetComponent<UiRect>()!;
        return screen.panelMain.Transform.TransformPoint(new Vector2(0, -rect.Pivot.Y * rect.Size.Y)).Y;
    }

    [Fact]
    public void The_panel_slides_down_from_just_above_the_top_edge_into_the_centre()
    {
        var screen = Open();
        // Parked with its lower edge on the top edge of the screen, out of sight.
        Assert.Equal(Host.ScreenHeight, PanelBottom(screen), 0.01f);
        Assert.Equal(0, screen.Shown);

        Host.RunFor(0.25f);
        float halfway = screen.panelMain!.Transform.Position.Y;
        Assert.InRange(halfway, Host.ScreenHeight * 0.5f + 1, Host.ScreenHeight + 199);
        Assert.Equal(0, screen.Shown);

        Host.RunFor(0.3f);
        Assert.Equal(new Vector2(270, 480), new Vector2(screen.panelMain.Transform.Position.X, screen.panelMain.Transform.Position.Y));
        Assert.Equal(1, screen.Shown);
        Host.RunFor(1f);
        Assert.Equal(1, screen.Shown);
    }

    [Fact]
    public void The_parking_place_clears_the_top_edge_in_a_larger_window_too()
    {
        fx.Platform.ScreenWidth = 1080;
        fx.Platform.ScreenHeight = 1920;
        var screen = Open(panelHeight: 600);
        Assert.Equal(1920, PanelBottom(screen), 0.01f);
        Host.RunFor(0.6f);
        Assert.Equal(new Vector2(540, 960), new Vector2(screen.panelMain!.Transform.Position.X, screen.panelMain.Transform.Position.Y));
    }

    [Fact]
    public void Hiding_removes_the_screen_when_the_background_has_faded_while_the_panel_is_still_leaving()
    {
        var screen = Open();
        Host.RunFor(0.6f);
        screen.HidePanelMain();
        Host.RunFor(0.15f);
        Assert.True(screen.GameObject.IsAlive);
        Assert.Equal(0, screen.Hidden);
        float panelY = screen.panelMain!.Transform.Position.Y;
        Assert.InRange(panelY, 481, Host.ScreenHeight + 199);

        Host.RunFor(0.1f);
        Assert.Equal(1, screen.Hidden);
        Assert.Equal(0f, screen.panelBgr!.Alpha);
        Host.Tick();
        Assert.True(screen.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_screen_without_a_background_still_goes_after_the_fade_time()
    {
        var screen = Open();
        GameObject.Destroy(screen.panelBgr);
        screen.panelBgr = null;
        Host.RunFor(0.6f);
        screen.HidePanelMain();
        Host.RunFor(0.15f);
        Assert.True(screen.GameObject.IsAlive);
        Host.RunFor(0.1f);
        Assert.Equal(1, screen.Hidden);
    }

    [Theory]
    [InlineData("GameScene", GameState.Playing, GameState.Pause, GameState.Playing)]
    [InlineData("GameScene", GameState.GameOver, GameState.Pause, GameState.Playing)]
    [InlineData("GameScene", GameState.Pause, GameState.Pause, GameState.Playing)]
    [InlineData("MainMenuScene", GameState.Playing, GameState.Playing, GameState.Playing)]
    [InlineData("MainMenuScene", GameState.GameOver, GameState.GameOver, GameState.GameOver)]
    public void Over_the_game_a_screen_pauses_while_shown_and_resumes_when_gone_whatever_the_state_was(
        string scene, GameState before, GameState whileShown, GameState after)
    {
        EnterScene(scene);
        GameController.SetStateForTest(before);
        var screen = Open();
        Assert.Equal(whileShown, GameController.gameState);
        Host.RunFor(0.6f);
        Assert.Equal(whileShown, GameController.gameState);

        screen.HidePanelMain();
        Host.RunFor(0.1f);
        Assert.Equal(whileShown, GameController.gameState);
        Host.RunFor(0.2f);
        Assert.Equal(after, GameController.gameState);
        Assert.True(screen.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_screen_hidden_before_it_has_arrived_leaves_for_the_top_and_resumes()
    {
        EnterScene("GameScene");
        var screen = Open();
        Host.RunFor(0.2f);
        screen.HidePanelMain();
        Host.RunFor(0.6f);
        Assert.True(screen.GameObject.IsDestroyed);
        Assert.Equal(0, screen.Shown);
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void The_panel_stays_centred_when_the_window_changes_size_while_it_is_shown()
    {
        var screen = Open();
        Host.RunFor(0.6f);
        fx.Platform.ScreenWidth = 1280;
        fx.Platform.ScreenHeight = 800;
        Host.Tick();
        Vector3 p = screen.panelMain!.Transform.Position;
        Assert.Equal(new Vector2(640, 400), new Vector2(p.X, p.Y));
    }

    [Fact]
    public void The_background_dims_the_whole_screen_and_takes_every_press()
    {
        var screen = Open();
        Host.RunFor(0.6f);
        Assert.Equal(screen.panelBgr, Host.RaycastUi(new Vector2(5, 5)));
        Assert.Equal(screen.panelMain, Host.RaycastUi(new Vector2(270, 480)));
    }
}
