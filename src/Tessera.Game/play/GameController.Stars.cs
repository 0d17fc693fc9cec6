using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Pieces;
using Tessera.Game.Save;
using Tessera.Game.Services;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;

// Stars and the magic hat. The stars live in the preferences under "Star", shared by every mode; NumStar
// is the copy the game reads.
public sealed partial class GameController
{
    public const string KEY_STAR = "Star";

    public const string MAGIC_HAT_POPUP_TEMPLATE = "Prefab/PopupMagicHatAdd";

    /// <summary>Stars given per magic-hat pop-up, however many milestones it stands for.</summary>
    public const int STARS_PER_MILESTONE = 10;

    /// <summary>What the hat says when it is asked for a piece with 10 stars or fewer.</summary>
    public const string HatNeedsStars = "The magic hat needs more than 10 stars";

    private readonly WaitSeconds hatWait = new(0f);

    private Vector3? numMagicHatScale;

    /// <summary>Adds <paramref name="numstar"/> (may be negative) to the stars; 0 only refreshes the counter.</summary>
    public void SetStar(int numstar)
    {
        NumStar = StarPurse.Add(Host.Prefs, numstar);
        string shown = NumStar.ToString(CultureInfo.InvariantCulture);
        if (TxtStar is not null) TxtStar.Value = shown;
        if (textNumMagicHat is not null) textNumMagicHat.Value = shown;
    }

    /// <summary>A watched rewarded video: 10 stars.</summary>
    public void CallBackBuyStar() => SetStar(10);

    /// <summary>The hat swaps a tray piece for the single cell, for one star, and the game is saved.</summary>
    private void UsingMagicHat(GameObject blockObj)
    {
        if (blockObj.GetComponent<Block>() is not { } piece || Tray is null) return;
        PlaySound(AudioManager.Instance()?.newMagicHat);
        SetStar(-1);
        Tray.ReplaceBlockWithSmallBlock(piece);
        ProgressData.SaveGameProgressQuadrix(GameProgressQuadrix.GetGameProgress(this));
    }

    /// <summary>The hat button: with more than 10 stars the biggest tray piece flies into the hat.</summary>
    public void AutoUseOneMagicHat()
    {
        if (magicHat is null || Tray?.GetBiggestBlockObj() is not { } biggest) return;
        if (NumStar <= 10)
        {
            Toast.Show(HatNeedsStars);
            return;
        }
        // One piece at a time: a second press while one is on its way would send the same piece again.
        if (pieceFlyingToHat is { IsAlive: true }) return;
        GameObject o = biggest.GameObject;
        // Like a press on a piece, the button ends the hint (a pulsing piece gets its size back); the flight
        // takes over from a slide into the slot still running, as a newer move does.
        DisableBlockHint();
        pieceFlyingToHat = o;
        pieceFlyingToHatScale = o.Transform.LocalScale;
        Tweens.Move(o, magicHat.Transform.Position, 1.0f).OnComplete(() => DidFlyToMagicHat(o));
        // It shrinks to half its tray size on its way, so it goes into the hat rather than over it.
        Tweens.Scale(o, pieceFlyingToHatScale * 0.5f, 1.0f);
    }

    /// <summary>
    /// A press caught the piece on its way to the hat: it stops flying and has its tray size back at once,
    /// so the drag starts from it and a drop where it does not fit sends it home at that size.
    /// </summary>
    private void CatchPieceFlyingToHat(GameObject pressed)
    {
        if (pieceFlyingToHat != pressed) return;
        pieceFlyingToHat = null;
        pressed.Transform.LocalScale = pieceFlyingToHatScale;
    }

    /// <summary>
    /// The end of the hat button's flight. The stars are counted again: spent meanwhile on a piece dropped
    /// into the hat by hand, too few are left, and the piece goes home as from a drop on the hat.
    /// </summary>
    private void DidFlyToMagicHat(GameObject o)
    {
        if (pieceFlyingToHat == o) pieceFlyingToHat = null;
        if (!o.IsAlive || o.GetComponent<Block>() is not { } piece) return;
        if (NumStar > 10)
        {
            UsingMagicHat(o);
            return;
        }
        Toast.Show(HatNeedsStars);
        // The shrink ends in this same frame: it must not have the last word on the piece's size.
        Tweens.Cancel(o);
        o.Transform.LocalScale = pieceFlyingToHatScale;
        Tweens.Move(o, piece.posInBlockList, 0.2f);
    }

    /// <summary>The piece the hat button sent on its way to the hat, until it arrives.</summary>
    private GameObject? pieceFlyingToHat;

    /// <summary>That piece's tray size, which it shrinks from on its way.</summary>
    private Vector3 pieceFlyingToHatScale;

    /// <summary>The "?" beside the hat: the magic hat's help screen, unless a piece is being dragged.</summary>
    public void BtnMagicHatTutorial()
    {
        if (magicHat is null || draggingMode || gameState != GameState.Playing) return;
        if (canvasMagicHatTutorial is null)
        {
            Host.Log.Warning("No magic hat help screen at " + MAGIC_HAT_TUTORIAL_TEMPLATE);
            return;
        }
        canvasMagicHatTutorial.Instantiate();
    }

    /// <summary>The pop-up of a passed 1000-point milestone, which flies into the hat and pays its stars.</summary>
    private void RunAnimationAddMagicHat(int numHat, float delayTime) => StartRoutine(AddMagicHat(numHat, delayTime));

    private IEnumerator AddMagicHat(int numHat, float delayTime)
    {
        hatWait.Seconds = delayTime;
        yield return hatWait;
        if (panelNumHatAdd is { IsAlive: true } previous)
        {
            // The pop-up of an earlier placement is still on its way into the hat: it lands now, with its
            // stars, so the two never share the pop-up's place and neither reward is lost.
            Tweens.Cancel(previous);
            DidRunAnimationAddMagicHat();
        }
        isRunningAddMagicHatEffect = true;
        if (draggingMode)
        {
            // A piece picked up while the pop-up waited would hang in the air while input is off, and its
            // release would be missed: it goes home, as if let go where it does not fit.
            DraggedBlock()?.SetChildNormalState();
            PutDraggedPieceHome();
            dragCandidate = null;
            isMoved = false;
        }
        if (AudioManager.Instance() is { collapseLevel3_2.Count: > 0 } audio) PlaySound(audio.collapseLevel3_2[0]);

        if (Host.Templates.Get(MAGIC_HAT_POPUP_TEMPLATE) is not { } popupTemplate || magicHat is null)
        {
            // No pop-up in this build (or no hat to fly into): the reward still arrives.
            panelNumHatAdd = null;
            SetStar(STARS_PER_MILESTONE);
            isRunningAddMagicHatEffect = false;
            yield break;
        }
        panelNumHatAdd = popupTemplate.Instantiate();
        panelNumHatAdd.SetActive(true);
        panelNumHatAdd.Transform.LocalScale = Vector3.One;
        if (panelNumHatAdd.GetComponent<MagicHatAdd>() is { } popup)
        {
            if (popup.textNumHat is not null) popup.textNumHat.Value = "+" + numHat.ToString(CultureInfo.InvariantCulture);
            if (popup.textMessage is not null) popup.textMessage.Value = "Reached " + (pointsScored / 1000 * 1000).ToString(CultureInfo.InvariantCulture);
        }
        panelNumHatAdd.Transform.Position = Vector3.Zero;
        panelNumHatAdd.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(panelNumHatAdd, Vector3.One, 1.0f).SetEase(AccessibilitySettings.Springy(Ease.OutElastic));
        Tweens.Move(panelNumHatAdd, magicHat.Transform.Position, 0.5f).SetDelay(1.6f).SetEase(Ease.InSine).OnComplete(DidRunAnimationAddMagicHat);
        Tweens.Scale(panelNumHatAdd, new Vector3(0.1f, 0.1f, 0.1f), 0.5f).SetDelay(1.6f);
    }

    private void DidRunAnimationAddMagicHat()
    {
        PlaySound(AudioManager.Instance()?.newMagicHat);
        if (textNumMagicHat is not null)
        {
            GameObject counter = textNumMagicHat.GameObject;
            // Its own scale, read before its first pulse: a pulse cut short must not become the new size.
            Vector3 own = numMagicHatScale ??= counter.Transform.LocalScale;
            Tweens.Scale(counter, own, 1.5f).SetFrom(new Vector3(1.5f, 1.5f, 1.5f)).SetEase(AccessibilitySettings.Springy(Ease.OutElastic));
        }
        if (panelNumHatAdd is not null) GameObject.Destroy(panelNumHatAdd);
        panelNumHatAdd = null;
        SetStar(STARS_PER_MILESTONE);
        isRunningAddMagicHatEffect = false;
    }
}
