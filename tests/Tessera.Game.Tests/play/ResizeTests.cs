using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

/// <summary>A window that changes size while a game runs: the tray and its rotate buttons follow it.</summary>
[Collection(Serial.Name)]
public sealed class ResizeTests
{
    private static void Resize(PlayKit kit, int width, int height)
    {
        kit.Platform.ScreenWidth = width;
        kit.Platform.ScreenHeight = height;
        // The new slots are reached after a short slide.
        kit.Host.RunFor(BlockList.RelayoutSlideTime + 0.1f);
    }

    /// <summary>
    /// Every piece rests at home, inside the view, and the three slots centre under the board; in a wide
    /// window they stand one over the other in the column beside it.
    /// </summary>
    private static void AssertTrayLaidOut(PlayKit kit)
    {
        var (centre, size) = kit.Host.MainCamera.VisibleBounds();
        float f = size.X / 1.5f;
        foreach (Block piece in kit.Tray.listBlocks)
        {
            Assert.Equal(piece.posInBlockList, piece.Transform.Position);
            Assert.InRange(piece.posInBlockList.X, centre.X - size.X / 2f, centre.X + size.X / 2f);
            Assert.InRange(piece.posInBlockList.Y, centre.Y - size.Y / 2f, centre.Y + size.Y / 2f);
        }
        if (WideSceneLayout.IsWide(kit.Host))
        {
            Assert.Equal(WideSceneLayout.TrayCentre(kit.Host), kit.Tray.Transform.Position);
            for (int i = 0; i < kit.Tray.listBlocks.Count; i++)
            {
                Vector3 home = kit.Tray.listBlocks[i].posInBlockList;
                Assert.Equal(WideSceneLayout.ColumnX(kit.Host), home.X, 3);
                Assert.Equal(WideSceneLayout.TrayCentre(kit.Host).Y + WideSceneLayout.SlotStep * (1 - i), home.Y, 3);
                Assert.True(home.X > kit.Board.Transform.Position.X + GameScene.BoardWidth / 2f);
            }
            return;
        }
        // The slots' middle is the board's middle, with the spacing of the view as it is now.
        Vector3 tray = kit.Tray.Transform.Position;
        Assert.Equal(kit.Board.Transform.Position.X, tray.X + f / 6f, 3);
        if (kit.Tray.listBlocks.Count == 3)
        {
            Assert.Equal(f / 3f, kit.Tray.listBlocks[1].posInBlockList.X - kit.Tray.listBlocks[0].posInBlockList.X, 3);
        }
    }

    [Theory]
    [InlineData(1200, 900)]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(540, 960)]
    public void The_tray_and_its_rotate_buttons_follow_the_window(int width, int height)
    {
        using var kit = new PlayKit(GameMode.CanRotate, beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 10));
        kit.Controller.UseBtnHelp();
        kit.Host.RunFor(0.6f);

        Resize(kit, width, height);

        AssertTrayLaidOut(kit);
        Camera camera = kit.Host.MainCamera;
        foreach (Block piece in kit.Tray.listBlocks)
        {
            // Each button sits under its own piece, where the tray's layout puts it for this window.
            Vector3 button = piece.rotateButton!.Transform.Position;
            if (WideSceneLayout.IsWide(kit.Host))
            {
                // Beside its piece, in the column.
                Vector2 beside = camera.WorldToScreenPoint(piece.posInBlockList + new Vector3(WideSceneLayout.RotateButtonX, 0, 0));
                Assert.Equal(beside.X, button.X, 1);
                Assert.Equal(beside.Y, button.Y, 1);
            }
            else
            {
                Vector2 slot = camera.WorldToScreenPoint(piece.posInBlockList);
                Assert.Equal(slot.X, button.X, 1);
                Vector2 below = kit.Tray.Transform.TransformPoint(new Vector2(0, kit.Tray.blockListHeight - 3.3f));
                Assert.Equal(camera.WorldToScreenPoint(new Vector3(below, 0)).Y, button.Y, 1);
            }
            Assert.InRange(button.X, 0, width);
            Assert.InRange(button.Y, 0, height);
        }
    }

    [Fact]
    public void A_piece_in_hand_while_the_window_changes_goes_home_to_its_new_slot()
    {
        using var kit = new PlayKit();
        Block piece = kit.Tray.listBlocks[2];
        kit.Press(piece);

        Resize(kit, 1280, 800);
        kit.Up(kit.WindowPoint(kit.Board.Transform.Position) + new Vector2(0, -2000));

        Assert.Equal(piece.posInBlockList, piece.Transform.Position);
        AssertTrayLaidOut(kit);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void Pieces_keep_their_slots_when_the_window_changes_after_the_middle_one_is_placed(int width, int height)
    {
        using var kit = new PlayKit(seed: 5);
        Block first = kit.Tray.listBlocks[0], middle = kit.Tray.listBlocks[1], last = kit.Tray.listBlocks[2];
        (int x, int y) = kit.FirstFit(middle) ?? throw new InvalidOperationException("nothing fits an empty board");
        kit.Drag(middle, x, y);
        kit.Host.RunFor(0.6f);
        Assert.Equal(new[] { first, last }, kit.Tray.listBlocks);

        Resize(kit, width, height);
        Resize(kit, 540, 960);

        // Back in the first window, the two pieces are where they were: the outer slots, not the first two.
        float f = BlockList.ViewFactor();
        Assert.Equal(2f * f / 3f, last.posInBlockList.X - first.posInBlockList.X, 3);
        Assert.Equal((0, 2), (kit.Tray.SlotOf(first), kit.Tray.SlotOf(last)));
        Assert.Same(last, kit.Tray.PieceInSlot(2));
        Assert.Null(kit.Tray.PieceInSlot(1));
        AssertTrayLaidOut(kit);
    }

    [Fact]
    public void A_game_restarted_in_a_wide_window_and_played_on_in_a_tall_one_stays_playable()
    {
        using var kit = new PlayKit(seed: 5);
        Resize(kit, 1200, 900);
        kit.TapPause();
        kit.Host.RunFor(0.6f);
        kit.TapIn(kit.PauseScreen()!.GameObject, CanvasPause.RESTART_BUTTON_NAME);
        kit.Host.RunFor(0.6f);
        Resize(kit, 540, 960);

        AssertTrayLaidOut(kit);
        // Every piece can be taken from the tray and placed, and the empty tray fills again.
        int dealt = 0;
        while (kit.Tray.listBlocks.Count > 0)
        {
            Block piece = kit.Tray.listBlocks[0];
            (int x, int y) = kit.FirstFit(piece) ?? throw new InvalidOperationException("nothing fits an empty board");
            kit.Drag(piece, x, y);
            kit.Host.RunFor(0.6f);
            Assert.False(piece.GameObject.IsAlive);
            if (++dealt == 3) break;
        }
        Assert.Equal(3, kit.Tray.listBlocks.Count);
        AssertTrayLaidOut(kit);
    }
}
