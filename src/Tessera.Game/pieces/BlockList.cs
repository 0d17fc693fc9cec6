using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Motion;
using Tessera.Game.Services;
using Tessera.Game.Modes;
using Tessera.Game.Play;

namespace Tessera.Game.Pieces;


/// <summary>
/// The tray: the row of (normally three) pieces under the board from which the player drags. It fills
/// and refills itself by the rule of the mode, with one piece that fits where the mode promises one,
/// hands out the stars earned by multi-line clears, lays the pieces out in their slots, binds the rotate
/// buttons in CanRotate, and swaps a piece for the single cell when the magic hat is used.
/// </summary>
public sealed class BlockList : Behaviour
{
    public const string BLOCK_TEMPLATE = "Prefab/Block";

    /// <summary>Shapes drawn for the guaranteed slot before the single cell is taken instead.</summary>
    private const int FitAttempts = 10;

    public int numRandomBlocks = 3;

    /// <summary>The pieces in the tray, in slot order; a placed piece leaves and those behind it move up.</summary>
    public List<Block> listBlocks = new();

    /// <summary>The height, in board cells' units, that the tray is made to show: 6.5 cells (5.5 in DoubleCross).</summary>
    public float maxHeight;

    /// <summary>Tray factor: <see cref="blockListHeight"/> / <see cref="maxHeight"/>.</summary>
    public float scale;

    /// <summary>Height of the tray's rectangle, read when the tray starts.</summary>
    public float blockListHeight;

    /// <summary>Template of the piece objects.</summary>
    public Template? blockTemplate;

    /// <summary>The rotate buttons, one per slot (CanRotate); the tray unbinds them on reset.</summary>
    public Button[]? buttonRotates;

    /// <summary>Stars wanted on each new piece of the last refill.</summary>
    public List<int> ArBlock = new();

    /// <summary>
    /// The guaranteed slot of the last refill with new pieces (its piece was made to fit when none before it
    /// did); -1 after a refill that promises no fit (Hard, DoubleCross, a resumed tray).
    /// </summary>
    internal int guaranteedSlot = -1;

    /// <summary>The rotate-button objects bound to pieces, while the game controller does not hold the list.</summary>
    private readonly List<GameObject> rotateButtonObjects = new();

    protected override void Awake()
    {
        blockTemplate ??= Host.Templates.Get(BLOCK_TEMPLATE);
    }

    protected override void Start()
    {
        listBlocks ??= new List<Block>();
        ReadHeight();
    }

    private void ReadHeight()
    {
        if (GameObject.GetComponent<UiRect>() is { } rect) blockListHeight = rect.Size.Y;
    }

    private static bool RefillsEveryPlacement => GameModes.Current.RefillsEveryPlacement;

    /// <summary>
    /// Refills the tray by the mode's rule (Hard and DoubleCross: whenever a slot is free; the other modes:
    /// when the tray is empty), or rebuilds the saved pieces of a resumed game from <paramref name="listBlockData"/>.
    /// </summary>
    public void RandomBlocks(IReadOnlyList<BlockData>? listBlockData)
    {
        if (RefillsEveryPlacement ? listBlocks.Count >= numRandomBlocks : listBlocks.Count > 0) return;
        if (blockListHeight <= 0f) ReadHeight();

        maxHeight = GameModes.Current.TrayMaxHeightInTiles * Board.tileHeight;
        scale = maxHeight > 0f ? blockListHeight / maxHeight : 1f;
        float f = ViewFactor();
        int g = Host.Random.Range(0, 2);
        guaranteedSlot = -1;
        var entry = new Vector3(1.5f * f, 0f, 0f);

        if (listBlockData is not null)
        {
            // A resumed game: the saved forms in saved order, each in a new colour and without stars.
            foreach (BlockData record in listBlockData)
            {
                if (listBlocks.Count >= numRandomBlocks) break;
                // A form without a filled cell would be a piece that fits everywhere and can never be placed.
                if (record?.matrix is not { } form || !BlockData.HasFilledCell(form)) continue;
                Block piece = NewBlock();
                piece.RandomBlock(false, form, 0);
                AttachNew(piece, entry);
            }
        }
        // Nothing usable saved: fresh pieces, or the game would start without any and never end.
        if (listBlockData is null || listBlocks.Count == 0)
        {
            int n = numRandomBlocks - listBlocks.Count;
            Board? board = Board.Ins;
            List<int> allotment = RandomBlockValue(board?.NumStarNext ?? 0);
            ArBlock = allotment;
            if (!RefillsEveryPlacement) guaranteedSlot = g;
            for (int k = 0; k < n; k++)
            {
                Block piece = NewBlock();
                int stars = k < allotment.Count ? allotment[k] : 0;
                if (k == guaranteedSlot && board is not null && board.FirstFittingBlock(listBlocks) is null)
                {
                    piece.RandomBlock(false, ShapeThatFits(board), stars);
                }
                else
                {
                    piece.RandomBlock(false, null, stars);
                }
                AttachNew(piece, entry);
            }
            if (board is not null) board.NumStarNext = 0;
        }

        ClearRotateButtonObjects();
        for (int i = 0; i < listBlocks.Count; i++) LayOut(listBlocks[i], i, f);
    }

    /// <summary>The first of up to ten drawn shapes that fits somewhere on the board, else the single cell.</summary>
    private static int[,] ShapeThatFits(Board board)
    {
        for (int attempt = 0; attempt < FitAttempts; attempt++)
        {
            int[,] shape = BlockRandomData.getRandomShapeData(false);
            if (board.CheckMatrixCanFillInBoard(shape)) return shape;
        }
        // The board always keeps an empty cell after its lines are cleared, so the single cell fits.
        return BlockRandomData.getRandomShapeData(true);
    }

    /// <summary>The slot (0 for the first, from the left) whose home <paramref name="piece"/> has.</summary>
    public int SlotOf(Block piece)
    {
        if (piece.traySlot >= 0) return piece.traySlot;
        float f = ViewFactor();
        Vector2 local = Transform.InverseTransformPoint(new Vector2(piece.posInBlockList.X, piece.posInBlockList.Y));
        if (InColumn) return (int)MathF.Round(1 - local.Y / WideSceneLayout.SlotStep);
        if (f <= 0f) return listBlocks.IndexOf(piece);
        return (int)MathF.Round((local.X + f / 2f) * numRandomBlocks / f) - 1;
    }

    /// <summary>The live piece at home in slot <paramref name="slot"/>, or null when the slot is empty.</summary>
    public Block? PieceInSlot(int slot)
    {
        foreach (Block piece in listBlocks)
        {
            if (piece is not null && piece.GameObject.IsAlive && SlotOf(piece) == slot) return piece;
        }
        return null;
    }

    /// <summary>The slot spacing factor: the camera's view width / 1.5.</summary>
    public static float ViewFactor() => Utilities.OrthographicBounds().Size.X / 1.5f;

    private Block NewBlock()
    {
        GameObject obj = blockTemplate?.Take() ?? PieceTemplates.Build();
        return obj.GetComponent<Block>() ?? obj.AddComponent<Block>();
    }

    private void AttachNew(Block piece, Vector3 localPosition)
    {
        piece.Transform.SetParent(Transform);
        piece.Transform.LocalPosition = localPosition;
        listBlocks.Add(piece);
    }

    /// <summary>The x of slot <paramref name="i"/> in the tray, for the slot spacing factor <paramref name="f"/>.</summary>
    private float SlotX(int i, float f) => f / numRandomBlocks * (i + 1) - f / 2f;

    /// <summary>A piece at home in the tray: smaller than the board's cells under the board, as large as them in the column beside it.</summary>
    private float PieceScale => InColumn ? WideSceneLayout.PieceScale() : scale / 1.2f;

    /// <summary>In a landscape window the slots stand in a column beside the board, the first on top.</summary>
    private bool InColumn => WideSceneLayout.IsWide(Host);

    /// <summary>Where slot <paramref name="i"/> lies in the tray: along a row under the board, or down the column beside it.</summary>
    private Vector2 SlotPoint(int i, float f) =>
        InColumn ? new Vector2(0f, WideSceneLayout.SlotStep * (1 - i)) : new Vector2(SlotX(i, f), 0f);

    /// <summary>Where slot <paramref name="i"/>'s rotate button lies in the tray: under the slot, or beside it in the column.</summary>
    private Vector2 RotateButtonPoint(int i, float f) =>
        InColumn ? new Vector2(WideSceneLayout.RotateButtonX, WideSceneLayout.SlotStep * (1 - i)) : new Vector2(SlotX(i, f), blockListHeight - 3.3f);

    /// <summary>
    /// Lays the pieces out again for the view the camera shows now (the window changed size): each slot
    /// where the view puts it, the pieces sliding there quickly, the rotate buttons under them. A piece in
    /// the player's hand or on its way to the hat stays there; only its way home changes.
    /// </summary>
    public void LayOutAgain()
    {
        float f = ViewFactor();
        GameController? game = GameController.sharedGameController;
        for (int i = 0; i < listBlocks.Count; i++)
        {
            Block piece = listBlocks[i];
            // A placed piece leaves the list but not its slot: the pieces beside it keep theirs.
            int slot = piece.traySlot >= 0 ? piece.traySlot : i;
            if (piece.rotateButton is { } button) PlaceRotateButton(button, RotateButtonPoint(slot, f));
            piece.posInBlockList = new Vector3(Transform.TransformPoint(SlotPoint(slot, f)), 0f);
            if (game is not null && game.HoldsPiece(piece.GameObject)) game.PieceRehomed(piece);
            else
            {
                Tweens.Move(piece.GameObject, piece.posInBlockList, RelayoutSlideTime);
                piece.Transform.LocalScale = new Vector3(PieceScale);
            }
        }
    }

    /// <summary>How long pieces take to reach their new slots after the window changed size.</summary>
    public const float RelayoutSlideTime = 0.2f;

    /// <summary>Puts piece <paramref name="i"/> in its slot: its rotate button, its home position and size, and the slide there.</summary>
    private void LayOut(Block piece, int i, float f)
    {
        if (GameModes.Current.HasRotateButtons && ControllerRotateButton(i) is { } button)
        {
            ControllerRotateButtonObjects().Add(button.GameObject);
            button.Interactable = true;
            PlaceRotateButton(button, RotateButtonPoint(i, f));
            UnbindRotateAction(piece);
            BindRotateButton(piece, button);
            button.Interactable = piece.CheckBlockCanRotate();
        }
        Vector2 home = Transform.TransformPoint(SlotPoint(i, f));
        piece.posInBlockList = new Vector3(home, 0f);
        piece.traySlot = i;
        piece.Transform.LocalScale = new Vector3(PieceScale);
        Tweens.Move(piece.GameObject, piece.posInBlockList, 0.5f).Recycle();
    }

    /// <summary>
    /// Puts a rotate button at the screen point of a tray point (under its slot, <see cref="blockListHeight"/>
    /// - 3.3 down, or beside it in a column), and keeps it there when the window changes (when the button can follow).
    /// </summary>
    private void PlaceRotateButton(Button button, Vector2 point)
    {
        if (button.GetComponent<WorldFollower>() is { } follower)
        {
            follower.Follow(Transform, point);
            return;
        }
        Vector2 screen = Host.MainCamera.WorldToScreenPoint(new Vector3(Transform.TransformPoint(point), 0f));
        button.Transform.Position = new Vector3(screen, 0f);
    }

    /// <summary>Binds a press action that turns <paramref name="piece"/> to <paramref name="button"/>, and keeps both on the piece.</summary>
    private void BindRotateButton(Block piece, Button? button)
    {
        Action action = () => RotateBlock(piece);
        button?.AddListener(action);
        piece.rotateButton = button;
        piece.rotateButtonAction = action;
    }

    /// <summary>Takes the piece's press action off its rotate button, if it has one; the button stays the piece's.</summary>
    private static void UnbindRotateAction(Block piece)
    {
        if (piece.rotateButtonAction is { } action) piece.rotateButton?.RemoveListener(action);
        piece.rotateButtonAction = null;
    }

    /// <summary>
    /// Stars wanted on the new pieces, in the order they are made, for a star total. Totals above 6 are
    /// shared out as evenly as they go, the first pieces taking the remainder.
    /// </summary>
    public List<int> RandomBlockValue(int star) => star switch
    {
        <= 0 => [0, 0, 0],
        1 => [1, 0, 0],
        2 => [1, 1, 0],
        3 => [1, 1, 1],
        4 => [1, 2, 1],
        5 => [2, 1, 2],
        6 => [1, 2, 2],
        _ => [star / 3 + (star % 3 > 0 ? 1 : 0), star / 3 + (star % 3 > 1 ? 1 : 0), star / 3],
    };

    /// <summary>
    /// Takes a placed piece out of the tray, gives its (now empty) object back to the piece pool and refills
    /// by the mode's rule.
    /// </summary>
    public void RemoveBlock(Block piece)
    {
        listBlocks.Remove(piece);
        if (GameModes.Current.HasRotateButtons && piece.rotateButton is { } button)
        {
            button.Interactable = false;
            UnbindRotateAction(piece);
            // The slot is empty now: its button goes until a new piece takes the slot, so buying the
            // buttons never shows one that turns nothing.
            button.GameObject.SetActive(false);
            ControllerRotateButtonObjects().Remove(button.GameObject);
        }
        GameObject.Recycle(piece.GameObject);
        RandomBlocks(null);
    }

    /// <summary>The magic hat: the piece is replaced, in its slot, by the single cell, which then slides home.</summary>
    public void ReplaceBlockWithSmallBlock(Block piece)
    {
        int j = listBlocks.IndexOf(piece);
        if (j < 0) return;
        Vector3 p = piece.Transform.Position;
        Block small = NewBlock();
        small.Transform.Position = p;
        small.Transform.Rotation = Transform.Rotation;
        small.RandomBlock(true, null, 0);
        small.Transform.SetParent(Transform, keepWorldPosition: true);
        // Under the board the single cell comes a little larger than the pieces beside it (the tray's own
        // scale, until the next layout); in the column beside a landscape board it takes the column's size,
        // which is already the board's cells.
        small.Transform.LocalScale = new Vector3(InColumn ? WideSceneLayout.PieceScale() : scale);
        listBlocks[j] = small;
        small.posInBlockList = piece.posInBlockList;
        small.traySlot = piece.traySlot;
        GameObject.Destroy(piece.GameObject);
        if (piece.rotateButtonAction is not null)
        {
            Button? button = piece.rotateButton;
            UnbindRotateAction(piece);
            BindRotateButton(small, button);
        }
        Tweens.Move(small.GameObject, small.posInBlockList, 1f);
    }

    /// <summary>The piece with the most tiles; an earlier piece wins a tie. Null for an empty tray.</summary>
    public Block? GetBiggestBlockObj()
    {
        Block? biggest = null;
        int most = int.MinValue;
        foreach (Block piece in listBlocks)
        {
            int n = piece.getPointScrored();
            if (n > most)
            {
                most = n;
                biggest = piece;
            }
        }
        return biggest;
    }

    /// <summary>Turns a piece a quarter clockwise: its shape at once, the piece on screen over 0.25 s.</summary>
    public void RotateBlock(Block piece)
    {
        AudioManager.PlaySound(AudioManager.Instance()?.buttonClicked);
        DisableBlockHint();
        int d = piece.RotateBy90();
        // Turn the short way to the new angle, so the last quarter turn does not spin back through three.
        float current = piece.Transform.LocalRotation;
        float target = -d;
        target += 360f * MathF.Round((current - target) / 360f);
        // A turn still running gives way to this one.
        Tweens.Rotate(piece.GameObject, target, 0.25f).OnComplete(() => RotateBlockReal(piece));
    }

    /// <summary>The end of a piece's turn animation; nothing is left to do by then.</summary>
    public void RotateBlockReal(Block piece)
    {
        _ = piece;
    }

    /// <summary>Empties the tray, unbinds the rotate buttons and fills it anew (a restarted game).</summary>
    public void Reset()
    {
        foreach (Block piece in listBlocks)
        {
            UnbindRotateAction(piece);
            GameObject.Destroy(piece.GameObject);
        }
        listBlocks.Clear();
        if (buttonRotates is not null)
        {
            foreach (Button button in buttonRotates) button?.RemoveAllListeners();
        }
        RandomBlocks(null);
    }

    /// <summary>Restyles every piece with the active skin.</summary>
    public void UpdateSkin()
    {
        foreach (Block piece in listBlocks)
        {
            if (piece.GameObject.IsAlive) piece.UpdateSkin();
        }
    }

    // ---- what the tray takes from the game controller ----------------------------------------------------

    /// <summary>
    /// Rotate button <paramref name="i"/> of the game controller (its <c>buttonRotates</c>); the tray's own
    /// buttons, the same ones in the game scene, while no controller holds any.
    /// </summary>
    private Button? ControllerRotateButton(int i)
    {
        Button[]? buttons = GameController.sharedGameController?.buttonRotates is { Length: > 0 } held ? held : buttonRotates;
        return buttons is not null && i < buttons.Length ? buttons[i] : null;
    }

    /// <summary>
    /// The rotate-button objects that the game controller shows and hides (its <c>LstBtnCanRotate</c>); the
    /// tray keeps the list itself while no controller runs a game.
    /// </summary>
    private List<GameObject> ControllerRotateButtonObjects() =>
        GameController.sharedGameController?.LstBtnCanRotate ?? rotateButtonObjects;

    private void ClearRotateButtonObjects() => ControllerRotateButtonObjects().Clear();

    /// <summary>Stops the idle hint of the game controller, so a turned piece does not go on pulsing.</summary>
    private static void DisableBlockHint() => GameController.sharedGameController?.DisableBlockHint();

    /// <summary>The rotate-button objects now bound to pieces.</summary>
    public IReadOnlyList<GameObject> BoundRotateButtons => ControllerRotateButtonObjects();
}
