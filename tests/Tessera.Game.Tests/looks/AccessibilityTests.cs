using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Tests.Play;
using static Tessera.Game.Tests.Play.PlayKit;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Looks;

/// <summary>The colour-blind marks on the game's tiles, and reduced motion.</summary>
[Collection(Serial.Name)]
public sealed class AccessibilityTests
{
    /// <summary>The mark picture each tile object shows, or null for none (hidden or never made).</summary>
    private static string? MarkOf(GameObject tile) =>
        tile.Transform.Find("ColorMark") is { } mark && mark.GameObject.ActiveSelf
            ? mark.GameObject.GetComponent<SpriteRenderer>()!.Sprite?.ResourcePath
            : null;

    [Fact]
    public void With_marks_on_every_tile_in_the_tray_on_the_board_and_under_the_preview_shows_its_colours_shape()
    {
        var board = SavedBoard(10, "XX........");
        using var kit = new PlayKit(beforeStart: host =>
        {
            host.Prefs.SetInt(AccessibilitySettings.KEY_COLOR_BLIND_MARKS, 1);
            Resume(GameMode.Classic, board, 0, Saved("XX"), Saved("X"))(host);
        });
        kit.Host.Tick();
        Assert.Equal("UI/mark_0", MarkOf(kit.Board.matrixFill[0, 0]!));
        Block piece = kit.Tray.listBlocks[0];
        foreach (GameObject? tile in piece.matrix)
        {
            if (tile is not null) Assert.Equal(ColorMark.PICTURE_PREFIX + piece.shapeIndex, MarkOf(tile));
        }

        // While the piece hangs over (5, 5) the two preview cells carry its mark; when it goes home they lose it.
        kit.Press(piece);
        kit.Move(kit.PointerFor(piece, 5, 5));
        Assert.Equal(ColorMark.PICTURE_PREFIX + piece.shapeIndex, MarkOf(kit.Board.matrix[5, 5]));
        Assert.Equal(ColorMark.PICTURE_PREFIX + piece.shapeIndex, MarkOf(kit.Board.matrix[6, 5]));
        Assert.Null(MarkOf(kit.Board.matrix[7, 5]));
        kit.Up(kit.PointerFor(piece, 9, 9));
        Assert.Null(MarkOf(kit.Board.matrix[5, 5]));

        // Turned off, every mark goes at once.
        AccessibilitySettings.ColorBlindMarks = false;
        kit.Host.Tick();
        Assert.Null(MarkOf(kit.Board.matrixFill[0, 0]!));
        Assert.All(piece.matrix.Cast<GameObject?>().Where(t => t is not null), t => Assert.Null(MarkOf(t!)));
    }

    [Fact]
    public void Without_the_setting_no_tile_gets_a_mark()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, SavedBoard(10, "XX........"), 0, Saved("XX")));
        kit.Host.Tick();
        Assert.Null(kit.Board.matrixFill[0, 0]!.Transform.Find("ColorMark"));
    }

    [Fact]
    public void Every_colour_has_a_mark_picture_of_its_own()
    {
        using var fx = new TestHost();
        var pictures = Enumerable.Range(0, ColorMark.MarkCount)
            .Select(i => fx.Host.Resources.LoadSprite(ColorMark.PICTURE_PREFIX + i)).ToList();
        Assert.All(pictures, Assert.NotNull);
        Assert.Equal(ColorMark.MarkCount, pictures.Select(p => p!.FilePath).Distinct().Count());
    }

    [Theory]
    [InlineData(false, 1.2f)]
    [InlineData(true, 1.06f)]
    public void Reduced_motion_makes_the_hint_pulse_smaller_and_end(bool reduced, float peak)
    {
        using var kit = new PlayKit(beforeStart: host =>
        {
            host.Prefs.SetInt(AccessibilitySettings.KEY_REDUCED_MOTION, reduced ? 1 : 0);
            Resume(GameMode.Classic, SavedBoard(10), 0, Saved("X"))(host);
        });
        Block piece = kit.Tray.listBlocks[0];
        float rest = piece.Transform.LocalScale.X;
        kit.Host.RunFor(GameController.HINT_DELAY - 1.5f);
        float most = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            kit.Host.Tick();
            most = MathF.Max(most, piece.Transform.LocalScale.X / rest);
        }
        Assert.InRange(most, peak - 0.03f, peak + 0.05f);
        // A full pulse is 0.6 s: the reduced one is over after its one beat, the full one goes on.
        Assert.Equal(!reduced, kit.Host.Tweener.IsTweening(piece.GameObject));
    }

    [Theory]
    [InlineData(false, 40f, 14)]
    [InlineData(true, 12f, 7)]
    public void Reduced_motion_keeps_the_bursts_close_and_thin(bool reduced, float sparkReach, int shards)
    {
        using var kit = new PlayKit(beforeStart: host =>
        {
            host.Prefs.SetInt(AccessibilitySettings.KEY_REDUCED_MOTION, reduced ? 1 : 0);
            Resume(GameMode.Classic, SavedBoard(10), 0, Saved("X"))(host);
        });
        // The star counter's burst: its farthest spark, once the sparks have flown.
        var burst = StarBurst.Build().GetComponent<StarBurst>()!;
        burst.Play(UiKit.Center, System.Numerics.Vector2.Zero, 0f);
        kit.Host.RunFor(StarBurst.BurstTime - 0.02f);
        float reach = burst.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Spark", StringComparison.Ordinal))
            .Max(c => c.LocalPosition.Length());
        Assert.InRange(reach, sparkReach * 0.9f, sparkReach * 1.01f);

        // The ice's shards: how many fly.
        GameObject ice = kit.Host.Templates.Get(IceTemplates.ICE_EXPLOSION_TEMPLATE)!.Instantiate(System.Numerics.Vector3.Zero, 0f);
        kit.Host.Tick();
        Assert.Equal(shards, ice.GetComponent<ParticleEffect>()!.AliveCount);
    }
}
