using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Services;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

[Collection(Serial.Name)]
public sealed class MagicHatTests
{
    private static readonly BlockData Four = Saved("XX", "XX");
    private static readonly BlockData FiveBar = Saved("XXXXX");
    private static readonly BlockData FiveCorner = Saved("XXX", "X..", "X..");

    private static PlayKit Game(int stars, params BlockData[] tray) => new(beforeStart: host =>
    {
        host.Prefs.SetInt(GameController.KEY_STAR, stars);
        Resume(GameMode.Classic, SavedBoard(10), 0, tray)(host);
    });

    private static string[] TrayShapes(PlayKit kit) => kit.Tray.listBlocks.Select(b => string.Join("/", Rows(b.renderMatrix))).ToArray();

    public static TheoryData<BlockData[], int> Biggest() => new()
    {
        // the tray, the slot of the piece the hat button takes: the most cells, the first of equals
        { [Four, FiveBar, FiveCorner], 1 },
        { [FiveCorner, Four, FiveBar], 0 },
        { [Four, Saved("X"), Saved("XX")], 0 },
    };

    [Theory]
    [MemberData(nameof(Biggest))]
    public void The_hat_button_flies_the_first_biggest_piece_into_the_hat_and_pays_on_arrival(BlockData[] tray, int slot)
    {
        using PlayKit kit = Game(11, tray);
        Block chosen = kit.Tray.listBlocks[slot];
        Vector3 home = chosen.Transform.Position;
        Vector3 hat = kit.Controller.magicHat!.Transform.Position;

        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(0.5f);
        // On its way, and nothing spent yet.
        float way = Vector3.Distance(home, chosen.Transform.Position) / Vector3.Distance(home, hat);
        Assert.InRange(way, 0.2f, 0.95f);
        Assert.Equal(11, kit.Stars);
        Assert.Same(chosen, kit.Tray.listBlocks[slot]);

        kit.Host.RunFor(0.55f);
        Assert.False(chosen.GameObject.IsAlive);
        Assert.Equal(10, kit.Stars);
        Assert.Equal("10", kit.Controller.TxtStar!.Value);
        string[] expected = tray.Select(d => string.Join("/", Rows(d.matrix!))).ToArray();
        expected[slot] = "X";
        Assert.Equal(expected, TrayShapes(kit));
        Assert.Equal(expected, ProgressData.GetGameProgressQuadrix()!.blockList!.Select(d => string.Join("/", Rows(d.matrix!))));
        Assert.Contains("newMagicHat", kit.PlayedClips);
    }

    [Fact]
    public void A_second_press_while_a_piece_is_on_its_way_sends_nothing_more()
    {
        using PlayKit kit = Game(30, FiveBar, Four, FiveCorner);
        Block bar = kit.Tray.listBlocks[0];
        Vector3 home = bar.Transform.Position;
        Vector3 hat = kit.Controller.magicHat!.Transform.Position;
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(0.3f);
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(0.3f);
        kit.Controller.AutoUseOneMagicHat();
        // The flight keeps its pace: nine tenths of a second after the first press it is nearly there.
        kit.Host.RunFor(0.3f);
        Assert.True(Vector3.Distance(bar.Transform.Position, hat) < 0.05f * Vector3.Distance(home, hat));
        kit.Host.RunFor(1.2f);

        Assert.Equal(29, kit.Stars);
        Assert.Equal(["X", "XX/XX", "XXX/X../X.."], TrayShapes(kit));

        // Once it has landed, the button sends the next biggest.
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(1.1f);
        Assert.Equal(28, kit.Stars);
        Assert.Equal(["X", "XX/XX", "X"], TrayShapes(kit));
    }

    [Fact]
    public void With_ten_stars_the_hat_button_and_a_drop_on_the_hat_say_why_they_do_nothing()
    {
        using PlayKit kit = Game(10, FiveBar, Four);
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.Tick();
        Assert.Equal(GameController.HatNeedsStars, Toast.Current);
        kit.Host.RunFor(Toast.ShowSeconds + 0.1f);
        Assert.Null(Toast.Current);

        Block four = kit.Tray.listBlocks[1];
        kit.Press(four);
        Vector2 overHat = kit.PointerOverHat(four);
        kit.Move(overHat);
        kit.Up(overHat);
        Assert.Equal(GameController.HatNeedsStars, Toast.Current);
        kit.Host.RunFor(0.5f);
        Assert.Equal(four.posInBlockList, four.Transform.Position);
        Assert.Equal(10, kit.Stars);
    }

    [Fact]
    public void A_piece_on_its_way_when_the_stars_fall_to_ten_goes_home()
    {
        using PlayKit kit = Game(11, FiveBar, Saved("X"));
        Block bar = kit.Tray.listBlocks[0];
        Vector3 trayScale = bar.Transform.LocalScale;
        Block single = kit.Tray.listBlocks[1];
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(0.2f);

        // Meanwhile the single cell is dropped into the hat by hand, for the eleventh star.
        kit.Press(single);
        Vector2 overHat = kit.PointerOverHat(single);
        kit.Move(overHat);
        kit.Up(overHat);
        Assert.Equal(10, kit.Stars);

        Assert.Null(Toast.Current);
        kit.Host.RunFor(1.1f);
        Assert.Equal(GameController.HatNeedsStars, Toast.Current);
        Assert.True(bar.GameObject.IsAlive);
        Assert.Same(bar, kit.Tray.listBlocks[0]);
        Assert.Equal(bar.posInBlockList, bar.Transform.Position);
        Assert.Equal(trayScale, bar.Transform.LocalScale);
        Assert.Equal(10, kit.Stars);
    }

    [Fact]
    public void A_piece_caught_on_its_way_stays_with_the_pointer_and_the_button_works_again()
    {
        using PlayKit kit = Game(15, FiveBar, Four);
        Block bar = kit.Tray.listBlocks[0];
        Vector3 trayScale = bar.Transform.LocalScale;
        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(0.3f);
        Assert.True(bar.Transform.LocalScale.X < trayScale.X * 0.9f);

        Vector2 grab = kit.WindowPoint(bar.Transform.Position);
        kit.Down(grab);
        Assert.True(kit.Controller.draggingMode);
        Assert.Equal(0.9f, bar.Transform.LocalScale.X, 1e-4f);
        kit.Host.RunFor(1f);
        Assert.True(bar.GameObject.IsAlive);
        Assert.Equal(15, kit.Stars);

        // Let go above the board: home again.
        var above = new Vector2(40, 120);
        kit.Move(above);
        kit.Up(above);
        Assert.Equal(bar.posInBlockList, bar.Transform.Position);
        Assert.Equal(trayScale, bar.Transform.LocalScale);

        kit.Controller.AutoUseOneMagicHat();
        kit.Host.RunFor(1.1f);
        Assert.False(bar.GameObject.IsAlive);
        Assert.Equal(14, kit.Stars);
    }

    // ---- help screen and notice ------------------------------------------------------------------

    private static GameObject HelpButton(PlayKit kit) => ScreenProbe.Get(kit.Host, GameSceneControls.CANVAS_NAME + "/Button Magic Hat Help");

    [Fact]
    public void The_help_screen_turns_its_page_on_the_first_press_and_closes_on_the_second()
    {
        using var kit = new PlayKit();
        kit.Tap(HelpButton(kit));
        CanvasMagicHatTutorial help = kit.ScreenOf<CanvasMagicHatTutorial>("CanvasMagicHatTutorial")!;
        Assert.NotNull(help);
        kit.Host.RunFor(0.6f);
        Assert.Equal(GameState.Pause, GameController.gameState);
        Assert.True(help.textContent1!.GameObject.ActiveInHierarchy);
        Assert.False(help.textContent2!.GameObject.ActiveInHierarchy);
        Assert.Equal("1/2", help.textPage!.Value);

        kit.TapIn(help.GameObject, "ButtonNextPage");
        kit.Host.RunFor(1f);
        Assert.True(help.GameObject.IsAlive);
        Assert.Equal(2, help.page);
        Assert.False(help.textContent1.GameObject.ActiveInHierarchy);
        Assert.True(help.textContent2.GameObject.ActiveInHierarchy);
        Assert.Equal("2/2", help.textPage.Value);
        Assert.Equal(GameState.Pause, GameController.gameState);

        kit.TapIn(help.GameObject, "ButtonNextPage");
        kit.Host.RunFor(0.25f);
        Assert.False(help.GameObject.IsAlive);
        Assert.Equal(GameState.Playing, GameController.gameState);
    }

    [Fact]
    public void The_help_button_waits_while_a_piece_is_dragged_and_is_gone_without_the_hat()
    {
        using (var kit = new PlayKit())
        {
            kit.Press(kit.Tray.listBlocks[0]);
            kit.Controller.BtnMagicHatTutorial();
            kit.Host.RunFor(0.6f);
            Assert.Equal(0, kit.CountScreens("CanvasMagicHatTutorial"));
            Assert.Equal(GameState.Playing, GameController.gameState);
        }
        using (var kit = new PlayKit(GameMode.DoubleCross))
        {
            Assert.False(HelpButton(kit).ActiveInHierarchy);
            kit.Controller.BtnMagicHatTutorial();
            kit.Host.RunFor(0.6f);
            Assert.Equal(0, kit.CountScreens("CanvasMagicHatTutorial"));
        }
    }

    [Fact]
    public void The_received_hats_notice_over_the_menu_says_two_and_closes_with_its_button()
    {
        using var fx = new TestHost(install: true);
        fx.Host.RunFrames(2);
        Assert.Equal(MainMenuScene.SCENE_NAME, fx.Host.Scenes.ActiveSceneName);
        GameController.SetStateForTest(GameState.GameOver);

        GameObject notice = fx.Host.Templates.Instantiate(CanvasAddMagicHat.TEMPLATE_PATH)!;
        fx.Host.RunFor(0.6f);
        Assert.Equal("You received 2 Magic Hats!", notice.GetComponent<CanvasAddMagicHat>()!.textMessage!.Value);

        ScreenProbe.Tap(fx, notice.Transform.Find("PanelMain/ButtonClose")!.GameObject);
        fx.Host.RunFor(0.25f);
        Assert.False(notice.IsAlive);
        // Over the menu the game's state is left alone.
        Assert.Equal(GameState.GameOver, GameController.gameState);
    }
}
