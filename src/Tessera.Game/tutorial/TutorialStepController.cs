using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Services;
using Tessera.Game.Motion;

namespace Tessera.Game.Tutorial;

/// <summary>
/// One page of the tutorial: its board, its pieces and the hand that keeps gliding from the first piece
/// to its place. The player drags a piece with one finger; a drop that fits places it, any other drop
/// sends it back; when the page's target line is full the page says "Good job!", clears its board and
/// the next page follows.
/// </summary>
public sealed class TutorialStepController : Behaviour
{
    public const string GOOD_JOB = "Good job!";

    /// <summary>Seconds from the completed line to the next page.</summary>
    public const float NEXT_STEP_DELAY = 0.75f;

    /// <summary>Seconds the hand takes from the piece to its place, again and again.</summary>
    public const float HAND_GLIDE_TIME = 1.8f;

    /// <summary>The piece being dragged, or null.</summary>
    public GameObject? dragCandidate;

    public Vector3 offset;
    public Vector3 v3Target;
    public Vector3 touchWorldPos;
    public Vector3 deltaVector = new(0f, 1f, 0f);
    public Vector3 dragObjectOriginal;
    public Vector3 dragOriginalPos;

    public TutorialBoard? board;

    /// <summary>The page's first piece: the hand starts on it.</summary>
    public TutorialBlock? block1;

    /// <summary>The hand pointer; its parent is the place it points to.</summary>
    public GameObject? handPoint;

    public Text? textMessage;

    /// <summary>The dragged piece fits where it is now.</summary>
    public bool isValid;

    /// <summary>Each piece of the page with where it waits and where its tiles sit in it, to start the page over.</summary>
    private readonly List<(TutorialBlock Piece, Vector3 Home, Vector3[] TileSpots)> pieces = new();

    protected override void Awake()
    {
        var found = new List<TutorialBlock>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (TutorialBlock piece in found)
        {
            GameObject?[,] m = piece.matrix;
            var spots = new Vector3[m.Length];
            int k = 0;
            foreach (GameObject? tile in m) spots[k++] = tile?.Transform.LocalPosition ?? Vector3.Zero;
            pieces.Add((piece, piece.Transform.LocalPosition, spots));
        }
    }

    protected override void Start()
    {
        if (handPoint is null || block1 is null) return;
        handPoint.Transform.Position = block1.Transform.Position;
        Vector3 onPiece = handPoint.Transform.LocalPosition;
        Tweens.MoveLocal(handPoint, Vector3.Zero, HAND_GLIDE_TIME).SetFrom(onPiece).SetEase(Ease.InOutSine).SetLoop(LoopMode.Restart);
    }

    protected override void Update()
    {
        Input input = Host.Input;
        if (input.TouchCount == 0) return;
        // The pointer takes over from the keys: their piece goes back first.
        if (input.GetTouch(0).Phase == TouchPhase.Began) PutKeyPieceBack();
        // Two fingers: the frame is ignored, so a drag stays where it is for as long as they stay.
        if (input.TouchCount > 1) return;
        // A press on a control of the screen (the way home) is the control's alone.
        if (input.PointerTaken) return;
        Touch touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began: Began(touch.Position); break;
            case TouchPhase.Moved: Moved(touch.Position); break;
            case TouchPhase.Ended: Ended(); break;
            case TouchPhase.Canceled: Canceled(); break;
        }
    }

    private void Began(Vector2 screenPoint)
    {
        // A page still sliding in takes no drags.
        if (Tweens.IsTweening(GameObject)) return;
        touchWorldPos = ToWorld(screenPoint);
        GameObject? hit = Host.Raycast(screenPoint);
        if (hit?.GetComponent<TutorialBlock>() is null || !IsOwnPiece(hit)) return;
        dragCandidate = hit;
        dragOriginalPos = dragObjectOriginal = hit.Transform.Position;
        float lift = hit.GetComponent<BoxBody>()?.Size.Y ?? 1f;
        deltaVector = new Vector3(0f, lift * hit.Transform.LossyScale.Y, 0f);
        offset = touchWorldPos - hit.Transform.Position;
    }

    private void Moved(Vector2 screenPoint)
    {
        if (DraggedPiece() is not { } piece) return;
        touchWorldPos = ToWorld(screenPoint);
        v3Target = touchWorldPos - offset;
        piece.Transform.Position = new Vector3(v3Target.X, v3Target.Y, 0f) + deltaVector;
        isValid = board?.CheckBlockCanFillInBoard(piece) == true;
        DebugLog.Write("isValid " + (isValid ? "True" : "False"));
    }

    private void Ended()
    {
        if (DraggedPiece() is not { } piece)
        {
            dragCandidate = null;
            return;
        }
        DebugLog.Write("Final " + (isValid ? "True" : "False"));
        if (isValid && board is not null)
        {
            AudioManager.PlaySound(AudioManager.Instance()?.drop);
            board.SetSelectedBlock(piece);
            // Its tiles now belong to the board: the empty piece takes no more drags.
            piece.GameObject.SetActive(false);
            handPoint?.SetActive(false);
            if (board.IsCleared())
            {
                if (textMessage is not null) textMessage.Value = GOOD_JOB;
                board.ClearBoard();
                Invoke(GoToNextStep, NEXT_STEP_DELAY);
            }
            else if (!AnyPieceLeftFits()) StartOver();
        }
        else
        {
            piece.Transform.Position = dragOriginalPos;
        }
        isValid = false;
        dragCandidate = null;
    }

    /// <summary>
    /// The window lost the press (the focus went elsewhere): the piece goes back to where the drag started
    /// rather than hang in the air where the pointer left it.
    /// </summary>
    private void Canceled()
    {
        if (DraggedPiece() is { } piece) piece.Transform.Position = dragOriginalPos;
        isValid = false;
        dragCandidate = null;
    }

    // ---- with the keys (or the pad): pick a piece, move it a cell at a time, drop it -------------------

    /// <summary>The page's line is full: it waits for the next page.</summary>
    public bool IsDone => board?.IsCleared() == true;

    /// <summary>The piece picked with the keys, hanging over the board, or null.</summary>
    public TutorialBlock? keyPiece;

    /// <summary>The board cell [row, column] under the key piece's top-left cell.</summary>
    public int keyRow, keyColumn;

    /// <summary>A piece held with the keys is drawn at this share of its size, as a held piece in a game is.</summary>
    public const float KEY_HELD_SCALE = 0.9f;

    /// <summary>The key piece's own scale, given back when it is let go.</summary>
    private Vector3 keyScaleOriginal = Vector3.One;

    /// <summary>1, 2 and 3 pick the page's pieces by their place, Tab the next one waiting; with one up the moves move it and Drop puts it down.</summary>
    public void TakeActions(ActionMap map)
    {
        if (Tweens.IsTweening(GameObject) || board is null) return;
        // A drag with the pointer is the pointer's.
        if (dragCandidate is not null && keyPiece is null) return;
        if (keyPiece is { } gone && !gone.GameObject.ActiveSelf)
        {
            LetGo(gone);
            keyPiece = null;
        }
        int slot = map.Take(GameAction.PickPiece1) ? 0 : map.Take(GameAction.PickPiece2) ? 1 : map.Take(GameAction.PickPiece3) ? 2 : -1;
        if (slot >= 0)
        {
            if (slot < pieces.Count && pieces[slot].Piece.GameObject.ActiveSelf) PickWithKeys(pieces[slot].Piece);
            return;
        }
        // Tab is the pieces' on a page, never the way home's.
        if (map.Take(GameAction.NextPiece))
        {
            if (NextWaiting(+1) is { } next) PickWithKeys(next);
            return;
        }
        if (map.Take(GameAction.PreviousPiece))
        {
            if (NextWaiting(-1) is { } previous) PickWithKeys(previous);
            return;
        }
        if (keyPiece is not { } piece) return;
        int dx = (map.Take(GameAction.MoveRight) ? 1 : 0) - (map.Take(GameAction.MoveLeft) ? 1 : 0);
        int dy = (map.Take(GameAction.MoveDown) ? 1 : 0) - (map.Take(GameAction.MoveUp) ? 1 : 0);
        if (dx != 0 || dy != 0) MoveKeyPiece(piece, keyRow + dy, keyColumn + dx);
        else if (map.Take(GameAction.Drop)) DropKeyPiece();
        // Everything else a held piece leaves alone is spent, so the way home is not pressed behind it.
        map.TakeAll();
    }

    /// <summary>The key piece goes back to where it waits; true when there was one.</summary>
    public bool PutKeyPieceBack()
    {
        if (keyPiece is not { } piece) return false;
        keyPiece = null;
        LetGo(piece);
        piece.Transform.Position = dragOriginalPos;
        isValid = false;
        dragCandidate = null;
        return true;
    }

    /// <summary>The waiting piece after the key piece in the page's order (before it, <paramref name="way"/> -1); with none up, the first or the last.</summary>
    private TutorialBlock? NextWaiting(int way)
    {
        int n = pieces.Count;
        if (n == 0) return null;
        int from = keyPiece is { } up ? pieces.FindIndex(p => p.Piece == up) : way > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            TutorialBlock candidate = pieces[((from + way * k) % n + n) % n].Piece;
            if (candidate.GameObject.ActiveSelf) return candidate;
        }
        return null;
    }

    private void PickWithKeys(TutorialBlock piece)
    {
        if (keyPiece == piece) return;
        PutKeyPieceBack();
        keyPiece = piece;
        dragCandidate = piece.GameObject;
        dragOriginalPos = dragObjectOriginal = piece.Transform.Position;
        keyScaleOriginal = piece.Transform.LocalScale;
        var (row, column) = PlaceNearestTheHand(piece);
        MoveKeyPiece(piece, row, column);
    }

    /// <summary>
    /// Where the piece fits with its middle nearest the cell the hand points to (the board's middle without
    /// a hand), so the first piece lands where the page shows; where it fits nowhere, in the middle.
    /// </summary>
    private (int Row, int Column) PlaceNearestTheHand(TutorialBlock piece)
    {
        int rows = board!.matrixFill.GetLength(0), columns = board.matrixFill.GetLength(1);
        int h = piece.matrix.GetLength(0), w = piece.matrix.GetLength(1);
        Vector2 aim = new((rows - 1) / 2f, (columns - 1) / 2f);
        if (handPoint?.Transform.Parent is { } target)
        {
            float nearest = float.MaxValue;
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    float d = Vector3.DistanceSquared(board.GetPosition(r, c), target.Position);
                    if (d >= nearest) continue;
                    nearest = d;
                    aim = new Vector2(r, c);
                }
            }
        }
        (int, int) best = ((rows - h) / 2, (columns - w) / 2);
        float bestDistance = float.MaxValue;
        for (int r = 0; r + h <= rows; r++)
        {
            for (int c = 0; c + w <= columns; c++)
            {
                if (!board.CheckBlockCanFillInBoardWithIndex(piece, (r, c))) continue;
                float dr = r + (h - 1) / 2f - aim.X, dc = c + (w - 1) / 2f - aim.Y;
                float d = dr * dr + dc * dc;
                if (d < bestDistance - 1e-4f)
                {
                    bestDistance = d;
                    best = (r, c);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Hangs the piece with its top-left cell over [row, column], kept on the board, as a game hangs a piece
    /// held with the keys: a little smaller than the cells, over the cells it would land on, which show its
    /// picture faintly where it fits.
    /// </summary>
    private void MoveKeyPiece(TutorialBlock piece, int row, int column)
    {
        int rows = board!.matrixFill.GetLength(0), columns = board.matrixFill.GetLength(1);
        keyRow = Math.Clamp(row, 0, Math.Max(0, rows - piece.matrix.GetLength(0)));
        keyColumn = Math.Clamp(column, 0, Math.Max(0, columns - piece.matrix.GetLength(1)));
        // Lined up at its own size, then made smaller about its middle: it stays over the same cells.
        piece.Transform.LocalScale = keyScaleOriginal;
        piece.Transform.Position += board.GetPosition(keyRow, keyColumn) - TutorialBoard.TopLeftTilePosition(piece);
        piece.Transform.LocalScale = keyScaleOriginal * KEY_HELD_SCALE;
        isValid = board.CheckBlockCanFillInBoardWithIndex(piece, (keyRow, keyColumn));
        if (isValid) board.HighlightForSelectedBlock(piece, (keyRow, keyColumn));
        else board.ClearHighlightedTiles();
    }

    /// <summary>The key piece is let go: its own size back, lined up on its cells, and no cells showing where it lands.</summary>
    private void LetGo(TutorialBlock piece)
    {
        piece.Transform.LocalScale = keyScaleOriginal;
        board?.ClearHighlightedTiles();
    }

    /// <summary>Drop: down where it fits, as a drag let go there; where it does not, it stays up and the return sound says no.</summary>
    private void DropKeyPiece()
    {
        if (!isValid)
        {
            AudioManager.PlaySound(AudioManager.Instance()?.returned);
            return;
        }
        if (keyPiece is { } piece) LetGo(piece);
        keyPiece = null;
        Ended();
    }

    /// <summary>Some piece still waiting can go somewhere on the board.</summary>
    private bool AnyPieceLeftFits()
    {
        if (board is null) return false;
        foreach ((TutorialBlock piece, _, _) in pieces)
        {
            if (!piece.GameObject.ActiveSelf) continue;
            for (int r = 0; r < board.matrixFill.GetLength(0); r++)
            {
                for (int c = 0; c < board.matrixFill.GetLength(1); c++)
                {
                    if (board.CheckBlockCanFillInBoardWithIndex(piece, (r, c))) return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The pieces left can no longer fill the line (a gap too small for them): every placed tile goes back
    /// into its piece, the pieces go back to where they wait, and the hand shows the way again.
    /// </summary>
    public void StartOver()
    {
        board?.ForgetPlacedTiles();
        foreach ((TutorialBlock piece, Vector3 home, Vector3[] spots) in pieces)
        {
            int k = 0;
            foreach (GameObject? tile in piece.matrix)
            {
                Vector3 spot = spots[k++];
                if (tile is null) continue;
                tile.Transform.SetParent(piece.Transform, keepWorldPosition: true);
                tile.Transform.LocalPosition = spot;
            }
            piece.Transform.LocalPosition = home;
            piece.GameObject.SetActive(true);
        }
        handPoint?.SetActive(true);
    }

    /// <summary>Hands over to the tutorial's controller, on the scene object named "Controller".</summary>
    public void GoToNextStep() => GameObject.Find(TutorialController.OBJECT_NAME)?.GetComponent<TutorialController>()?.GoToNextStep();

    private TutorialBlock? DraggedPiece() =>
        dragCandidate is { IsAlive: true } candidate ? candidate.GetComponent<TutorialBlock>() : null;

    private bool IsOwnPiece(GameObject piece)
    {
        for (Transform? t = piece.Transform; t is not null; t = t.Parent)
        {
            if (t == Transform) return true;
        }
        return false;
    }

    private Vector3 ToWorld(Vector2 screenPoint)
    {
        Vector3 world = Host.MainCamera.ScreenToWorldPoint(screenPoint);
        return new Vector3(world.X, world.Y, 0f);
    }
}
