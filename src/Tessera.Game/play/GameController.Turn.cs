using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;
using Tessera.Game.Services;

namespace Tessera.Game.Play;


public sealed partial class GameController
{
    /// <summary>Seconds without a drag before the hint shows a piece that fits.</summary>
    public const float HINT_DELAY = 10f;

    /// <summary>Points for emptying the whole board.</summary>
    public const int BOARD_CLEARED_BONUS = Scoring.BOARD_CLEARED_BONUS;

    public const string BOARD_CLEARED_TEMPLATE = "Prefab/PopupBoardClearedBonus";

    /// <summary>Scale of a piece while it is dragged.</summary>
    private static readonly Vector3 DragScale = new(0.9f, 0.9f, 0.9f);

    /// <summary>Scale of a piece held over the magic hat.</summary>
    private static readonly Vector3 HatScale = new(0.5f, 0.5f, 0.5f);

    private readonly WaitSeconds bonusWait = new(0f);

    /// <summary>The score text's count-up, one object for the whole game, stepped by <see cref="Update"/>.</summary>
    private readonly TextCountUp scoreCountUp = new();

    /// <summary>The piece the hint set pulsing, until the hint stops.</summary>
    private Block? pulsingHint;

    /// <summary>The input step, once a frame while the game plays: hint timer, press, hold, release.</summary>
    private void Action()
    {
        if (isRunningAddMagicHatEffect || boardMono is null) return;

        if (!draggingMode && !isShowHint)
        {
            hintTime += Host.Clock.DeltaTime;
            if (hintTime >= HINT_DELAY)
            {
                if (blockHint is null || !blockHint.IsAlive) blockHint = boardMono.CheckGameOver(Tray?.listBlocks)?.GameObject;
                if (blockHint is not null && blockHint.GetComponent<Block>() is { } hinted)
                {
                    blockHintScale = blockHint.Transform.LocalScale;
                    hinted.RunHintAnimation(blockHintScale);
                    pulsingHint = hinted;
                }
                isShowHint = true;
            }
        }

        Input input = Host.Input;
        if (PointerWaitsForKeys()) return;
        // The right button during a drag sends the piece home, as Esc does.
        if (input.GetMouseButtonDown(1) && draggingMode && DraggedBlock() is not null)
        {
            PutDraggedPieceHome();
            return;
        }
        // A press on a control (a rotate button, the hat, a panel over the board) is the control's alone.
        if (input.PointerTaken) return;
        if (input.GetMouseButtonDown(0)) Press(input.MousePosition);
        if (input.GetMouseButton(0) && isMoved && draggingMode && DraggedBlock() is { } held) Hold(held, input.MousePosition);
        if (input.GetMouseButtonUp(0)) Release();
    }

    /// <summary>The dragged piece: the drag candidate when it is a live piece.</summary>
    private Block? DraggedBlock() =>
        dragCandidate is { IsAlive: true } candidate ? candidate.GetComponent<Block>() : null;

    private void Press(Vector2 screenPoint)
    {
        isMoved = true;
        hit = Host.Raycast(screenPoint);
        if (hit is null) return;
        dragCandidate = hit;
        if (hit.GetComponent<Block>() is not { } piece) return;

        Tweens.Cancel(hit);
        CatchPieceFlyingToHat(hit);
        DisableBlockHint();
        localScaleOriginal = hit.Transform.LocalScale;
        localPosOriginal = piece.posInBlockList;
        dragObjectOriginal = hit.Transform.Position;
        piece.SetChildDragState();
        touchWorldPos = ToWorld(screenPoint);
        offset = touchWorldPos - dragObjectOriginal;
        draggingMode = true;
        // Lift the piece above the finger by three quarters of its height, at least one unit, so the finger
        // does not hide it; it keeps the offset at which it was grabbed.
        deltaVector = new Vector3(0, MathF.Max(piece.blockHeight * 0.75f, 1f), 0);
        if (DebugLog.IsHeard) DebugLog.Write("delta " + piece.blockHeight.ToString(CultureInfo.InvariantCulture));
        dragToPoint = hit.Transform.Position + deltaVector;
        hit.Transform.LocalScale = DragScale;
        hit.Transform.Position = dragToPoint;
    }

    private void Hold(Block piece, Vector2 screenPoint)
    {
        touchWorldPos = ToWorld(screenPoint);
        v3Target = touchWorldPos - offset;
        GameObject o = piece.GameObject;
        o.Transform.Position = new Vector3(v3Target.X, v3Target.Y, 0) + deltaVector;
        PreviewWhereItHangs(piece);

        if (magicHat is not null)
        {
            bool over = IsOverHat(o.Transform.Position);
            if (over && !insideMagicHat)
            {
                DebugLog.Write("Scale down");
                insideMagicHat = true;
                // In and out quickly: the shrink takes over from a grow still running, and the other way round.
                Tweens.Scale(o, HatScale, 0.2f);
            }
            else if (!over && insideMagicHat)
            {
                DebugLog.Write("Scale up");
                Tweens.Scale(o, DragScale, 1.0f);
                insideMagicHat = false;
            }
        }
    }

    /// <summary>
    /// Whether the held piece fits where it hangs, with the same preview on the board (and in DoubleCross the
    /// lines it would clear) whether it is dragged or moved with the keys.
    /// </summary>
    private void PreviewWhereItHangs(Block piece)
    {
        canFill = boardMono!.CheckBlockIsValid(piece, true);
        if (Mode.HasDots)
        {
            if (canFill) boardMono.HighlightRowsAndColsCanClear(boardMono.CheckBlockFillAnyRows2(piece), boardMono.CheckBlockFillAnyColumns2(piece));
            else boardMono.HideAllCanClearHighlights();
        }
    }

    private void Release()
    {
        isMoved = false;
        if (DraggedBlock() is not { } piece) return;
        GameObject o = piece.GameObject;

        if (magicHat is not null && IsOverHat(o.Transform.Position)) DropOnHat(o);
        else if (canFill) DropOnBoard(piece);
        else SendHome(piece);
        EndDrag();
    }

    /// <summary>A piece let go over the hat: the hat takes it when there are the stars for it, else it slides home.</summary>
    private void DropOnHat(GameObject o)
    {
        if (NumStar > 10)
        {
            UsingMagicHat(o);
        }
        else
        {
            // Not enough stars for the hat: the piece slides home, still drawn over the board. A shrink
            // or grow begun over the hat stops first, so the piece gets its tray size back.
            Toast.Show(HatNeedsStars);
            Tweens.Cancel(o);
            o.Transform.LocalScale = localScaleOriginal;
            Tweens.Move(o, localPosOriginal, 0.2f);
        }
        // A preview drawn on the way to the hat must not stay behind.
        boardMono?.ClearHighlightedTiles();
    }

    /// <summary>A piece let go where it fits: it goes onto the board and the placement step runs.</summary>
    private void DropOnBoard(Block piece)
    {
        GameObject o = piece.GameObject;
        PlaySound(AudioManager.Instance()?.drop);
        Tweens.Scale(o, Vector3.One, 0.3f).Recycle();
        boardMono!.PlaceSelectedBlockInPosition(piece);
        selectedBlock = o;
        SelectDragBlock();
    }

    /// <summary>A piece let go where it does not fit: back to its slot at once, with the return sound.</summary>
    private void SendHome(Block piece)
    {
        GameObject o = piece.GameObject;
        PlaySound(AudioManager.Instance()?.returned);
        Tweens.Cancel(o);
        piece.SetChildNormalState();
        o.Transform.LocalScale = localScaleOriginal;
        o.Transform.Position = localPosOriginal;
        boardMono?.ClearHighlightedTiles();
        boardMono?.HideAllCanClearHighlights();
        CheckGameOver();
    }

    private void EndDrag()
    {
        canFill = false;
        insideMagicHat = false;
        dragCandidate = null;
        draggingMode = false;
    }

    /// <summary>Whether a world point lies in the hat's drop rectangle.</summary>
    private bool IsOverHat(Vector3 position) =>
        hatBounds is { IsAlive: true } bounds && bounds.GetComponent<BoxBody>() is { } body
        && body.ContainsWorldPoint(new Vector2(position.X, position.Y));

    private Vector3 ToWorld(Vector2 screenPoint) => Host.MainCamera.ScreenToWorldPoint(screenPoint);

    /// <summary>
    /// The placement step, after the piece's tiles went onto the board: lines and points, the floating text
    /// and the count-up, the board-cleared bonus, the hat milestone, the tray's refill, the save, and the test
    /// for a tray with nothing that fits.
    /// </summary>
    private void SelectDragBlock()
    {
        if (selectedBlock?.GetComponent<Block>() is not { } placed || boardMono is null) return;
        int points = boardMono.SetSelectedBlock(placed, out int clearedPoints);
        if (points <= 0) return;
        RecordLinesCleared(boardMono.linesClearedLast);

        lastPointsScored = pointsScored;
        int bonus = 0;
        float hatDelay = 0.5f;
        if (clearedPoints > 0)
        {
            InvokeRecycled(hideAllCanClearHighlights ??= HideAllCanClearHighlights, Board.waitTime - 0.3f);
            if (Mode.GivesBoardClearedBonus && boardMono.CheckIsAllCleared())
            {
                RunAnimationAddBonusPoints(0.5f);
                bonus = BOARD_CLEARED_BONUS;
                hatDelay = 2.5f;
            }
        }

        if (Mode.ScoresPoints)
        {
            pointsScored = AddPoints(pointsScored, points);
            ShowPointsAdded(points, placed.GameObject.Transform.Position);
            pointsScored = AddPoints(pointsScored, bonus);
            CountScoreUp(lastPointsScored, pointsScored);
        }

        int milestones = Scoring.HatMilestones(pointsScored);
        if (magicHat is not null && milestones > currentNumHatAdded)
        {
            RunAnimationAddMagicHat(milestones - currentNumHatAdded, hatDelay);
            currentNumHatAdded = milestones;
        }

        if (Mode.UnlocksDaily && pointsScored >= Scoring.DAILY_UNLOCK_POINTS) UnlockDailyMode();

        Tray?.RemoveBlock(placed);
        CheckDoubleCrossDots();
        SaveAfterPlacement();
        CheckGameOver();
    }

    /// <summary>The score after adding points, held at the largest number rather than turning negative.</summary>
    public static int AddPoints(int score, int points) => Scoring.AddPoints(score, points);

    /// <summary>
    /// Counts the score text up over half a second. A count still running from an earlier placement stops,
    /// so two counts never write the text in turn.
    /// </summary>
    private void CountScoreUp(int from, int to)
    {
        scoreCountUp.Stop();
        if (textPointsScored is not null) scoreCountUp.Start(textPointsScored, 0.5f, from, to);
    }

    /// <summary>The floating "+points" text: it rises from the dropped piece and settles back, then hides.</summary>
    private void ShowPointsAdded(int points, Vector3 piecePosition)
    {
        if (textPointsAdd is not { } text) return;
        GameObject o = text.GameObject;
        text.Value = "+" + points.ToString(CultureInfo.InvariantCulture);
        o.SetActive(true);
        Tweens.Cancel(o);
        Vector2 screen = Host.MainCamera.WorldToScreenPoint(piecePosition);
        o.Transform.Position = new Vector3(screen, 0);
        Vector3 start = o.Transform.LocalPosition;
        Vector3 up = start + new Vector3(0, 100, 0);
        Tweens.MoveLocal(o, up, 0.3f).SetEase(Ease.OutExpo).Recycle();
        Tweens.MoveLocal(o, up + new Vector3(0, -100, 0), 0.4f).SetDelay(0.3f).SetEase(Ease.OutBack).OnComplete(hideTextPoint ??= HideTextPoint).Recycle();
    }

    /// <summary>The placement's callbacks as delegates made once, not at every placement.</summary>
    private Action? hideTextPoint, hideAllCanClearHighlights;

    private void HideTextPoint() => textPointsAdd?.GameObject.SetActive(false);

    private void HideAllCanClearHighlights() => boardMono?.HideAllCanClearHighlights();

    /// <summary>The board-cleared bonus: input waits while its pop-up grows, stays and shrinks away.</summary>
    private void RunAnimationAddBonusPoints(float delayTime) => StartRoutine(AddBonusPoints(delayTime));

    private IEnumerator AddBonusPoints(float delayTime)
    {
        isRunningAddMagicHatEffect = true;
        bonusWait.Seconds = delayTime;
        yield return bonusWait;

        if (panelBoardCleared is { IsAlive: true } previous) GameObject.Destroy(previous);
        panelBoardCleared = Host.Templates.Get(BOARD_CLEARED_TEMPLATE)?.Instantiate(GameSceneControls.PopupParent());
        if (panelBoardCleared is null)
        {
            Host.Log.Warning("No board-cleared pop-up at " + BOARD_CLEARED_TEMPLATE);
            isRunningAddMagicHatEffect = false;
            yield break;
        }
        Vector3 ownScale = panelBoardCleared.Transform.LocalScale;
        panelBoardCleared.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(panelBoardCleared, ownScale, 1.0f).SetEase(AccessibilitySettings.Springy(Ease.OutElastic));
        Tweens.Scale(panelBoardCleared, Vector3.Zero, 0.5f).SetDelay(1.6f).OnComplete(DidRunAnimationAddBonusPoints);
    }

    private void DidRunAnimationAddBonusPoints()
    {
        isRunningAddMagicHatEffect = false;
        if (panelBoardCleared is not null) GameObject.Destroy(panelBoardCleared);
        panelBoardCleared = null;
    }

    /// <summary>
    /// Stops the hint and starts its timer again from 0. Only the piece that really pulses gets its scale
    /// back: a hint that found no piece to show leaves none, and the hint piece looked up since (after a
    /// turn) never pulsed. A hint that found nothing ends here too, so the timer counts again.
    /// </summary>
    public void DisableBlockHint()
    {
        hintTime = 0;
        if (!isShowHint) return;
        if (pulsingHint is { } pulsing && pulsing.GameObject.IsAlive) pulsing.StopRunHintAnimation(blockHintScale);
        pulsingHint = null;
        isShowHint = false;
    }

    /// <summary>Why the rotate buttons are not sold now.</summary>
    public const string NothingTurns = "No piece in the tray can turn";

    /// <summary>
    /// Buys the rotate buttons for 10 stars; with fewer, offers the stars-for-video screen. A game without
    /// rotate buttons (every mode but CanRotate) has nothing to sell, and neither has a tray in which no
    /// piece turns (squares and single cells): the player keeps the stars.
    /// </summary>
    public void UseBtnHelp()
    {
        if (IsRotateOn) return;
        if (StarPurse.Held(Host.Prefs) > 9)
        {
            if (LstBtnCanRotate.Count == 0) return;
            if (!AnyPieceTurns())
            {
                Host.Log.Info("No piece in the tray turns; the rotate buttons are not sold.");
                Toast.Show(NothingTurns);
                return;
            }
            TurnOnBtnRotate();
            Instance?.SetStar(-10);
        }
        else
        {
            ShowBuyStarScreen();
        }
    }

    public void TurnOnBtnRotate()
    {
        for (int i = 0; i < LstBtnCanRotate.Count; i++) LstBtnCanRotate[i].SetActive(true);
        IsRotateOn = true;
    }

    public void TurnOffBtnRotate()
    {
        for (int i = 0; i < LstBtnCanRotate.Count; i++) LstBtnCanRotate[i].SetActive(false);
        IsRotateOn = false;
    }

    /// <summary>The stars-for-video screen.</summary>
    public void BtnBuyStarVideo() => ShowBuyStarScreen();

    private void ShowBuyStarScreen()
    {
        if (canvasBuyStar is { IsAlive: true } kept)
        {
            kept.SetActive(true);
            return;
        }
        if (canvasBuyStarTemplate is null)
        {
            Host.Log.Warning("No stars-for-video screen at " + BUY_STAR_TEMPLATE);
            return;
        }
        canvasBuyStar = canvasBuyStarTemplate.Instantiate();
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null) AudioManager.PlaySound(clip);
    }
}
