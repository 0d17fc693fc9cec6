using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The game scene in a window wider than tall: the board on the left, larger, and beside it a column with
/// the score on top and the tray's three slots below it, one over the other; the corner controls stay in
/// their corners. A window taller than wide (or square) keeps the portrait layout: score, board, tray.
/// The switch happens whenever the window changes between the two.
/// </summary>
public sealed class WideSceneLayout : Behaviour
{
    /// <summary>Half the world height the camera shows in a wide window (the board then fills most of it).</summary>
    public const float WideOrthographicSize = 3.6f;

    /// <summary>Board, gap and column, in world units: the camera always shows this much across.</summary>
    public const float ColumnWidth = 2.8f;
    public const float ColumnGap = 0.6f;
    public const float ContentWidth = GameScene.BoardWidth + 2f * GameScene.BoardFramePadding + ColumnGap + ColumnWidth;

    /// <summary>The slots of the column lie this far apart, the first on top.</summary>
    public const float SlotStep = 1.55f;

    /// <summary>A slot's rotate button stands at its right, this far from the column's middle.</summary>
    public const float RotateButtonX = 1.15f;

    /// <summary>Board and column are centred together in the view.</summary>
    public static readonly Vector3 BoardCentre = new(-ContentWidth / 2f + GameScene.BoardWidth / 2f + GameScene.BoardFramePadding, 0f, 0f);

    public static readonly float ColumnX = ContentWidth / 2f - ColumnWidth / 2f;

    /// <summary>The tray's middle: the middle slot, a little under the board's middle, the score above the column.</summary>
    public static readonly Vector3 TrayCentre = new(ColumnX, -0.75f, 0f);

    /// <summary>Where the score stands: over the column's top slot.</summary>
    public static readonly Vector2 ScorePoint = new(ColumnX, 2.55f);

    private GameObject? score;
    private Vector3 scorePortraitPosition;
    private bool? laidOutWide;

    /// <summary>A window wider than tall gets the wide layout.</summary>
    public static bool IsWide(GameHost host) => host.ScreenWidth > host.ScreenHeight;

    public static void Create() => new GameObject("Wide Layout").AddComponent<WideSceneLayout>();

    protected override void LateUpdate()
    {
        bool wide = IsWide(Host);
        if (wide == laidOutWide) return;
        laidOutWide = wide;
        Arrange(wide);
    }

    private void Arrange(bool wide)
    {
        if (GameScene.Layout is not { } layout) return;
        Camera camera = layout.camera;
        camera.OrthographicSize = wide ? WideOrthographicSize : GameScene.OrthographicSize;
        camera.MinVisibleWidth = wide ? ContentWidth + 0.8f : GameScene.MinVisibleWidth;

        Vector3 boardAt = wide ? BoardCentre : GameScene.BoardCenter;
        layout.board.Transform.Position = boardAt;
        foreach (GameObject praise in new[] { layout.Good, layout.Great, layout.Amazing }) praise.Transform.Position = boardAt;

        // The score follows the column's top in the world; back in portrait it goes home under the top bar.
        score ??= GameController.sharedGameController?.textPointsScored?.GameObject;
        if (score is not null)
        {
            WorldFollower? follower = score.GetComponent<WorldFollower>();
            if (wide)
            {
                if (follower is null) scorePortraitPosition = score.Transform.LocalPosition;
                (follower ?? score.AddComponent<WorldFollower>()).Follow(camera.Transform, ScorePoint);
            }
            else if (follower is not null)
            {
                follower.target = null;
                score.Transform.LocalPosition = scorePortraitPosition;
            }
        }

        TrayPlacement.Place(layout.blockList.GameObject, GameScene.TrayCenterY);
        layout.blockList.LayOutAgain();
    }
}
