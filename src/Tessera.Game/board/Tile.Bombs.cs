using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Rules;
using Tessera.Game.Services;
using Tessera.Game.Play;

namespace Tessera.Game.Boards;

// A bomb tile: a fill tile carrying the bomb display, which counts down by one at every placement that does
// not clear it and ends the game at 0.
public sealed partial class Tile
{
    /// <summary>A new bomb starts at 9.</summary>
    public const int NEW_BOMB_COUNT = BombRules.NEW_BOMB_COUNT;

    /// <summary>From this count down the counter is red and the warning glows.</summary>
    public const int BOMB_WARNING_COUNT = BombRules.BOMB_WARNING_COUNT;

    /// <summary>A new bomb turns in over this long.</summary>
    public const float BOMB_OPEN_TIME = 2f;

    /// <summary>The bomb display's warning child, hidden until the counter is low.</summary>
    public const string BOMB_WARNING = "BombWarning";

    /// <summary>The bomb display's child whose first child is the counter's text.</summary>
    public const string BOMB_CANVAS = "Canvas";

    /// <summary>The warning's animation parameter, raised when the bomb goes off.</summary>
    public const string PARAM_IS_EXPLODED = "isExploded";

    /// <summary>The counter's texts, made once: counting down then writes no new text.</summary>
    private static readonly string[] CounterTexts =
        Enumerable.Range(0, NEW_BOMB_COUNT + 1).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Makes the tile a new bomb: counter 9, with its opening effect and sound.</summary>
    public void SetHaveBomb() => SetHaveBomb(NEW_BOMB_COUNT, true);

    /// <summary>
    /// Makes the tile a bomb with the counter <paramref name="bombCountVal"/>: hides the tile's picture,
    /// attaches the bomb display with its counter, turns it in (with <paramref name="effect"/>, over 2 s with
    /// the bombOpen sound; without, at once and silently, as a restored game does) and listens for
    /// "DecreaseBombCount". A counter of 0 makes no bomb: that is a saved cell without one.
    /// </summary>
    /// <remarks>
    /// A counter can only be 1 to 9 in play. One below 1 from a damaged save makes no bomb, as 0 does, and
    /// one above 9 starts at 9, so the bomb still counts down and goes off.
    /// </remarks>
    public void SetHaveBomb(int bombCountVal, bool effect)
    {
        if (BombRules.StartingCount(bombCountVal) == 0 || isHaveBomb) return;
        bombCount = BombRules.StartingCount(bombCountVal);
        isHaveBomb = true;

        if (GetComponent<SpriteRenderer>() is { } picture) picture.Enabled = false;
        Template? template = GameController.sharedGameController?.bombTemplate ?? Host.Templates.Get(BombTemplates.BOMB_TEMPLATE);
        bombObject = template?.Take();
        if (bombObject is not null)
        {
            bombObject.Transform.SetParent(Transform);
            bombObject.Transform.LocalScale = Vector3.One;
            bombObject.Transform.LocalPosition = Vector3.Zero;
            Transform? canvas = bombObject.Transform.Find(BOMB_CANVAS);
            textBomb = canvas is { ChildCount: > 0 } ? canvas.GetChild(0).GameObject.GetComponent<Text>() : null;
        }
        ShowBombCount();

        if (effect)
        {
            AudioManager.PlaySound(AudioManager.Instance()?.bombOpen);
            if (bombObject is not null) BombTemplates.TurnIn(bombObject, BOMB_OPEN_TIME);
        }
        if (BombRules.Warns(bombCount)) ShowBombWarning();
        Host.Notifications.AddObserver(this, Board.NOTIFICATION_DECREASE_BOMB_COUNT, DecreaseBombCount);
    }

    /// <summary>
    /// The handler of "DecreaseBombCount", once per placement: shows the count the board's rules counted
    /// down to, turns it red with its warning at 3 and sets it off at 0, which ends the game at once. A bomb
    /// whose line was just cleared counts no more.
    /// </summary>
    public void DecreaseBombCount()
    {
        if (!isHaveBomb || GameObject.Tag == Board.TAG_DESTROYED || bombCount <= 0) return;
        // A bomb off the board (none in a game) counts itself down.
        bombCount = CellBombCount ?? bombCount - 1;
        ShowBombCount();
        if (bombCount == 0)
        {
            bombObject?.Transform.Find(BOMB_WARNING)?.GameObject.GetComponent<Animator>()?.SetBool(PARAM_IS_EXPLODED, true);
            (GameController.sharedGameController?.boardMono ?? Board.Ins)?.Explose();
        }
        else if (bombCount == BOMB_WARNING_COUNT)
        {
            ShowBombWarning();
        }
    }

    private void ShowBombCount()
    {
        if (textBomb is null) return;
        textBomb.Value = bombCount >= 0 && bombCount < CounterTexts.Length ? CounterTexts[bombCount] : bombCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The counter goes red and the warning shows: the bomb is close to going off.</summary>
    private void ShowBombWarning()
    {
        if (textBomb is not null) textBomb.Color = BombTemplates.WarningTextColor;
        bombObject?.Transform.Find(BOMB_WARNING)?.GameObject.SetActive(true);
    }
}
