using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;

namespace Tessera.Game.Play;


/// <summary>
/// The game scene in a landscape window: the board in the middle of the left half; in the right half a
/// panel with the score and the best score (and the daily game's clock and ice, or the next bomb), and beside it the tray's
/// three slots one over the other, the pieces as large as the board's cells. The corner controls stay in
/// their corners. A window that is not clearly wider than tall keeps the portrait layout: score, board, tray.
/// The layout follows the window whenever it changes size.
/// </summary>
public sealed class WideSceneLayout : Behaviour
{
    /// <summary>Half the world height the camera shows in a landscape window.</summary>
    public const float WideOrthographicSize = 4.7f;

    /// <summary>The camera always shows at least this much across: the board's half and the panel's and tray's half.</summary>
    public const float ContentWidth = 13.5f;

    /// <summary>The slots of the column lie this far apart, the first on top: a piece of five cells fits each.</summary>
    public const float SlotStep = 2.85f;

    /// <summary>A slot's rotate button stands at its right, past the widest piece.</summary>
    public const float RotateButtonX = 1.6f;

    /// <summary>
    /// How far right of the right half's middle the column stands, but always this much room left between it
    /// and the window's right edge, where the magic hat and its drop area are; the panel's middle stands
    /// this far left of the column's.
    /// </summary>
    public const float ColumnOffset = 1.5f;
    public const float ColumnEdgeRoom = 2.5f;
    public const float PanelFromColumn = -3.05f;

    /// <summary>The middle slot's height: the column stands a little under the middle, clear of the top bar.</summary>
    public const float TrayCentreY = -0.3f;

    /// <summary>The panel's top edge, level with the top slot's.</summary>
    public const float PanelTop = 3.5f;

    /// <summary>The panel's width, its padding and the heights of its rows, in canvas units.</summary>
    public const float PanelWidth = 260f;
    private const float Padding = 20f, ScoreRow = 80f, BestRow = 48f, ModeRow = 24f, ClockRow = 44f, IceRow = 40f, BombRow = 30f, RowGap = 10f;

    public const string PANEL_NAME = "Score Panel";

    /// <summary>The controls that move into the panel, and where each stood in the portrait layout.</summary>
    private readonly List<(GameObject Control, Vector3 PortraitPosition)> pinned = new();

    private bool? laidOutWide;
    private int laidOutWidth, laidOutHeight;

    /// <summary>A window at least 1.2 times as wide as tall gets the landscape layout.</summary>
    public static bool IsWide(GameHost host) => host.ScreenWidth * 5 >= host.ScreenHeight * 6;

    /// <summary>The world width the camera shows now.</summary>
    private static float ViewWidth(GameHost host) => host.MainCamera.VisibleBounds().Size.X;

    /// <summary>The board's middle: the middle of the left half.</summary>
    public static Vector3 BoardCentre(GameHost host) => new(-ViewWidth(host) / 4f, 0f, 0f);

    /// <summary>The column's middle, right in the right half.</summary>
    public static float ColumnX(GameHost host) => MathF.Min(ViewWidth(host) / 4f + ColumnOffset, ViewWidth(host) / 2f - ColumnEdgeRoom);

    /// <summary>The tray's middle: the middle slot of the column.</summary>
    public static Vector3 TrayCentre(GameHost host) => new(ColumnX(host), TrayCentreY, 0f);

    /// <summary>
    /// The scale of a tray piece in the column: its cells as large as the board's, but no larger than those of
    /// the standard board, so that a piece of five cells still fits its slot on a small board.
    /// </summary>
    public static float PieceScale()
    {
        float standard = GameScene.BoardWidth / VersionConfig.DELTA_SIZE;
        return Board.tileWidth > standard ? standard / Board.tileWidth : 1f;
    }

    public static void Create() => new GameObject("Wide Layout").AddComponent<WideSceneLayout>();

    protected override void LateUpdate()
    {
        bool wide = IsWide(Host);
        if (wide == laidOutWide && Host.ScreenWidth == laidOutWidth && Host.ScreenHeight == laidOutHeight) return;
        laidOutWide = wide;
        laidOutWidth = Host.ScreenWidth;
        laidOutHeight = Host.ScreenHeight;
        Arrange(wide);
    }

    private void Arrange(bool wide)
    {
        if (GameScene.Layout is not { } layout) return;
        Camera camera = layout.camera;
        camera.OrthographicSize = wide ? WideOrthographicSize : GameScene.OrthographicSize;
        camera.MinVisibleWidth = wide ? ContentWidth : GameScene.MinVisibleWidth;

        Vector3 boardAt = wide ? BoardCentre(Host) : GameScene.BoardCenter;
        layout.board.Transform.Position = boardAt;
        foreach (GameObject praise in new[] { layout.Good, layout.Great, layout.Amazing }) praise.Transform.Position = boardAt;

        if (wide) PinToPanel(camera);
        else Unpin();

        TrayPlacement.Place(layout.blockList.GameObject, GameScene.TrayCenterY);
        layout.blockList.LayOutAgain();
    }

    /// <summary>
    /// Shows the panel left of the column and puts the score, the best score and, in the daily game, the clock
    /// and the ice left in it, one under the other, each following its point of the world.
    /// </summary>
    private void PinToPanel(Camera camera)
    {
        if (GameObject.Find(GameSceneControls.CANVAS_NAME) is not { } canvas) return;
        Transform root = canvas.Transform;
        GameObject? panel = root.Find(PANEL_NAME)?.GameObject;
        var rows = new List<(GameObject Control, float Height, float X)>();
        // The clock exists in every mode but shows only in the daily game; the bomb line hides while a bomb
        // goes off and shows again with the next game, so it keeps its row.
        void Add(string name, float height, float x = 0f)
        {
            if (root.Find(name)?.GameObject is { } control && (control.ActiveSelf || name == BombCanvas.OBJECT_NAME)) rows.Add((control, height, x));
        }
        Add("Text Points Scored", ScoreRow);
        // The best score's group hangs from its left end; the mode's name sits under it.
        Add("Best Score", BestRow + ModeRow, -PanelWidth / 2f + 50f);
        Add("Text Time", ClockRow);
        Add("Text Ice Left", IceRow);
        // Bomb mode's "Next bomb in 5", hanging from its left end like the best score.
        Add(BombCanvas.OBJECT_NAME, BombRow, -PanelWidth / 2f + 40f);

        float height = 2f * Padding - RowGap;
        foreach (var row in rows) height += row.Height + RowGap;
        // World units per canvas unit, as the window is now.
        float toWorld = (canvas.GetComponent<Canvas>()?.ScaleFactor ?? 1f) / camera.PixelsPerUnit;
        float x = ColumnX(Host) + PanelFromColumn;
        if (panel is not null)
        {
            panel.SetActive(true);
            panel.GetComponent<UiRect>()!.Size = new Vector2(PanelWidth, height);
            Pin(panel, new Vector2(x, PanelTop - height / 2f * toWorld));
        }
        float top = PanelTop - Padding * toWorld;
        foreach (var (control, rowHeight, dx) in rows)
        {
            // A group whose own rectangle is taller than its row (the best score with the mode's name) is placed by its top row.
            float own = control.GetComponent<UiRect>()?.Size.Y ?? rowHeight;
            float centre = control.Name == "Best Score" ? top - own / 2f * toWorld : top - rowHeight / 2f * toWorld;
            Pin(control, new Vector2(x + dx * toWorld, centre));
            top -= (rowHeight + RowGap) * toWorld;
        }
    }

    private void Pin(GameObject control, Vector2 worldPoint)
    {
        // The portrait place is the one the control had before it was first pinned.
        if (!pinned.Exists(p => p.Control == control)) pinned.Add((control, control.Transform.LocalPosition));
        WorldFollower follower = control.GetComponent<WorldFollower>() ?? control.AddComponent<WorldFollower>();
        Transform camera = Host.MainCamera.Transform;
        follower.Follow(camera, worldPoint - new Vector2(camera.Position.X, camera.Position.Y));
    }

    /// <summary>Back in portrait: every control goes home, and the panel goes.</summary>
    private void Unpin()
    {
        foreach (var (control, position) in pinned)
        {
            if (!control.IsAlive) continue;
            if (control.GetComponent<WorldFollower>() is { } follower) follower.target = null;
            control.Transform.LocalPosition = position;
            if (control.Name == PANEL_NAME) control.SetActive(false);
        }
    }
}
