using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Services;

namespace Tessera.Game.Play;


// Playing with the keyboard alone. 1, 2 and 3 pick the piece of that tray slot (Tab the next one that fits; a
// piece that fits nowhere stays in its slot with a notice, and with nothing fitting the continue offer comes); it hangs
// over the board where it fits nearest the middle, with the same preview as a drag. The arrows (or W A S D)
// move it a cell at a time, Enter or Space drops it (where it does not fit it stays up, with the return
// sound), R turns it where its rotate button shows, H hands it to the magic hat, Esc puts it back; the pad
// does the same through the action map. The mouse takes over at once: a press puts the keyboard's piece
// back first.
public sealed partial class GameController
{
    /// <summary>The piece picked with the keys and hanging over the board, or null.</summary>
    public Block? keyboardPiece;

    /// <summary>The board cell under the keyboard piece's top-left cell.</summary>
    public int keyboardX, keyboardY;

    /// <summary>A piece picked with the keys is up: the arrows, Enter and Space are the piece's, not the buttons'.</summary>
    public static bool IsKeyboardPieceUp => sharedGameController?.KeyboardPiece() is not null;

    /// <summary>The keys of this frame went to a piece (picked, moved, dropped...), so no button takes them as well.</summary>
    public static bool KeysUsedByPieceThisFrame =>
        sharedGameController is { } game && game.keyboardFrame == game.Host.Clock.Frame;

    private long keyboardFrame = -1;

    private Block? KeyboardPiece() => keyboardPiece is { } piece && piece.GameObject.IsAlive && dragCandidate == piece.GameObject ? piece : null;

    /// <summary>
    /// The pieces' share of the actions, handed out by the action map while no screen is up; the buttons
    /// get what the pieces leave. Only while the game plays and no hat is being handed out.
    /// </summary>
    public void TakeActions(ActionMap map)
    {
        if (gameState != GameState.Playing || isRunningAddMagicHatEffect || boardMono is null) return;
        if (keyboardPiece is not null && KeyboardPiece() is null) keyboardPiece = null;
        bool used = PieceActions(map);
        if (used || KeyboardPiece() is not null) keyboardFrame = Host.Clock.Frame;
    }

    /// <summary>The pointer's part of the input step, after the actions: true when this frame's pointer is not the board's.</summary>
    private bool PointerWaitsForKeys()
    {
        Input input = Host.Input;
        if (KeyboardPiece() is not null)
        {
            if (!input.GetMouseButtonDown(0) && !input.GetMouseButtonDown(1)) return true;
            // The pointer takes over: the piece goes home, and a left press goes on to do what it does.
            PutKeyboardPieceBack();
            return input.GetMouseButtonDown(1);
        }
        return keyboardFrame == Host.Clock.Frame;
    }

    private bool PieceActions(ActionMap map)
    {
        int slot = map.Take(GameAction.PickPiece1) ? 0 : map.Take(GameAction.PickPiece2) ? 1 : map.Take(GameAction.PickPiece3) ? 2 : -1;
        if (slot >= 0 && Tray?.PieceInSlot(slot) is { } inSlot) return PickWithKeys(inSlot);
        if (map.Peek(GameAction.NextPiece) && NextTrayPiece(+1) is { } next && map.Take(GameAction.NextPiece)) return PickWithKeys(next);
        if (map.Peek(GameAction.PreviousPiece) && NextTrayPiece(-1) is { } previous && map.Take(GameAction.PreviousPiece)) return PickWithKeys(previous);
        if (KeyboardPiece() is not { } piece) return false;

        int dx = Step(map, GameAction.MoveRight) - Step(map, GameAction.MoveLeft);
        int dy = Step(map, GameAction.MoveDown) - Step(map, GameAction.MoveUp);
        if (dx != 0 || dy != 0) MoveKeyboardPiece(piece, keyboardX + dx, keyboardY + dy);
        else if (map.Take(GameAction.Drop)) DropKeyboardPiece(piece);
        else if (map.Take(GameAction.Turn)) TurnKeyboardPiece(piece);
        else if (map.Take(GameAction.Hat)) KeyboardPieceToHat(piece);
        return true;
    }

    private static int Step(ActionMap map, GameAction move) => map.Take(move) ? 1 : 0;

    /// <summary>
    /// The piece of the next filled slot that fits after the keyboard's piece, or before it (<paramref name="way"/> -1);
    /// with none up, the first piece going forward and the last going back.
    /// </summary>
    private Block? NextTrayPiece(int way)
    {
        if (Tray is null) return null;
        int n = Tray.numRandomBlocks;
        int from = KeyboardPiece() is { } up ? Tray.SlotOf(up) : way > 0 ? -1 : n;
        // Pieces that fit nowhere are passed by (the pad has no other way to reach the rest); when none fits,
        // the first is picked all the same, and the pick brings the continue offer.
        Block? first = null;
        for (int k = 1; k <= n; k++)
        {
            if (Tray.PieceInSlot(((from + way * k) % n + n) % n) is not { } piece) continue;
            first ??= piece;
            if (FitsSomewhere(piece)) return piece;
        }
        return first;
    }

    private bool FitsSomewhere(Block piece)
    {
        if (boardMono is null) return true;
        pickAsked[0] = piece;
        bool fits = boardMono.FirstFittingBlock(pickAsked) is not null;
        pickAsked[0] = null!;
        return fits;
    }

    /// <summary>
    /// Lifts <paramref name="piece"/> over the board as a press would, where it fits nearest the board's
    /// middle (in the middle, not fitting, when it fits nowhere). A piece already up goes back first.
    /// </summary>
    private bool PickWithKeys(Block piece)
    {
        // A drag with the pointer is the pointer's.
        if (draggingMode && KeyboardPiece() is null) return false;
        if (KeyboardPiece() is { } up)
        {
            if (up == piece) return true;
            PutKeyboardPieceBack();
        }
        if (boardMono is null) return false;
        // A piece that fits nowhere stays home: with nothing of the tray fitting, the continue offer comes.
        if (!FitsSomewhere(piece))
        {
            if (boardMono.FirstFittingBlock(Tray?.listBlocks) is null) CheckGameOver();
            else
            {
                PlaySound(AudioManager.Instance()?.returned);
                Toast.Show(FitsNowhere);
            }
            return true;
        }
        GameObject o = piece.GameObject;
        Tweens.Cancel(o);
        CatchPieceFlyingToHat(o);
        DisableBlockHint();
        localScaleOriginal = o.Transform.LocalScale;
        localPosOriginal = piece.posInBlockList;
        piece.SetChildDragState();
        o.Transform.LocalScale = DragScale;
        dragCandidate = o;
        draggingMode = true;
        insideMagicHat = false;
        keyboardPiece = piece;
        var (x, y) = PlaceNearestTheMiddle(piece);
        MoveKeyboardPiece(piece, x, y);
        return true;
    }

    /// <summary>The top-left cell of the fitting place whose middle lies nearest the board's; the middle itself when none fits.</summary>
    private (int X, int Y) PlaceNearestTheMiddle(Block piece)
    {
        int w = piece.matrix.GetLength(0), h = piece.matrix.GetLength(1);
        int n = Board.matrixWidth, m = Board.matrixHeight;
        float cx = n / 2f, cy = m / 2f;
        (int X, int Y) best = ((n - w) / 2, (m - h) / 2);
        float bestDistance = float.MaxValue;
        for (int y = 0; y + h <= m; y++)
        {
            for (int x = 0; x + w <= n; x++)
            {
                if (!boardMono!.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y))) continue;
                float ddx = x + w / 2f - cx, ddy = y + h / 2f - cy;
                float d = ddx * ddx + ddy * ddy;
                if (d < bestDistance - 1e-4f)
                {
                    bestDistance = d;
                    best = (x, y);
                }
            }
        }
        return best;
    }

    /// <summary>Hangs the piece with its top-left cell over (x, y), kept on the board, and shows whether it fits there.</summary>
    private void MoveKeyboardPiece(Block piece, int x, int y)
    {
        int w = piece.matrix.GetLength(0), h = piece.matrix.GetLength(1);
        keyboardX = Math.Clamp(x, 0, Math.Max(0, Board.matrixWidth - w));
        keyboardY = Math.Clamp(y, 0, Math.Max(0, Board.matrixHeight - h));
        if (boardMono is null || boardMono.matrix.Length == 0) return;
        Vector3 cell = boardMono.matrix[keyboardX, keyboardY].Transform.Position;
        float t = Board.tileWidth;
        piece.Transform.Position = new Vector3(cell.X - t / 2f + piece.blockWidth / 2f, cell.Y + t / 2f - piece.blockHeight / 2f, 0);
        PreviewWhereItHangs(piece);
    }

    /// <summary>Enter or Space: down where it fits; where it does not, it stays up and the return sound says no.</summary>
    private void DropKeyboardPiece(Block piece)
    {
        if (!canFill)
        {
            PlaySound(AudioManager.Instance()?.returned);
            Toast.Show(DoesNotFit);
            return;
        }
        keyboardPiece = null;
        DropOnBoard(piece);
        EndDrag();
    }

    /// <summary>What a drop with the keys says where the piece does not fit.</summary>
    public const string DoesNotFit = "The piece does not fit there";

    /// <summary>What a pick with the keys says of a piece that fits nowhere on the board.</summary>
    public const string FitsNowhere = "The piece fits nowhere on the board";

    /// <summary>The one piece asked about at a pick, kept from pick to pick.</summary>
    private readonly Block[] pickAsked = new Block[1];

    /// <summary>What the turn key says where no rotate button shows: the mode has none, or they are not bought yet.</summary>
    public const string TurnsOnlyInRotate = "Pieces turn only in the Rotate mode";
    public const string TurnNeedsButtons = "Get the rotate buttons first (Rotate 10)";

    /// <summary>R: what the piece's rotate button does, when it shows one that can be pressed; the piece then stays on the board.</summary>
    private void TurnKeyboardPiece(Block piece)
    {
        if (piece.rotateButton is not { Interactable: true } button || !button.GameObject.ActiveInHierarchy)
        {
            if (!Mode.HasRotateButtons) Toast.Show(TurnsOnlyInRotate);
            else if (!IsRotateOn) Toast.Show(TurnNeedsButtons);
            return;
        }
        button.Click();
        if (KeyboardPiece() == piece) MoveKeyboardPiece(piece, keyboardX, keyboardY);
    }

    /// <summary>H: the piece goes to the magic hat, as a drop on the hat would.</summary>
    private void KeyboardPieceToHat(Block piece)
    {
        if (magicHat is null) return;
        keyboardPiece = null;
        DropOnHat(piece.GameObject);
        EndDrag();
    }

    /// <summary>Esc, or the pointer taking over: the keyboard's piece goes back to its slot.</summary>
    private void PutKeyboardPieceBack()
    {
        if (KeyboardPiece() is not { } piece) return;
        keyboardPiece = null;
        SendHome(piece);
        EndDrag();
    }

    /// <summary>
    /// The back key, before it opens anything: a piece held with the keys goes back, and so does one dragged
    /// with the pointer. True when it put a piece back.
    /// </summary>
    public bool TakeBackKey()
    {
        if (KeyboardPiece() is not null)
        {
            PutKeyboardPieceBack();
            return true;
        }
        if (draggingMode && DraggedBlock() is not null)
        {
            PutDraggedPieceHome();
            return true;
        }
        return false;
    }
}
