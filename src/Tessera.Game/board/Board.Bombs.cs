using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Rules;
using Tessera.Game.Services;
using Tessera.Game.Play;

namespace Tessera.Game.Boards;

// Bombs on the board: every fifth placement of a Bomb game turns a filled tile into a bomb, and a bomb that
// reaches 0 goes off, shakes the board and ends the game.
public sealed partial class Board
{
    /// <summary>A bomb comes with every fifth placement.</summary>
    public const int PLACEMENTS_PER_BOMB = BombRules.PLACEMENTS_PER_BOMB;

    /// <summary>How long the board shakes when a bomb goes off, before the game-over screen.</summary>
    public const float EXPLOSION_SHAKE_TIME = 1.5f;

    /// <summary>How far the board is thrown about at the start of the shake, in scene units.</summary>
    private static readonly Vector2 ExplosionShake = new(1f, 1f);

    /// <summary>The shake of a bomb going off, while it runs.</summary>
    private Tween? explosionShake;

    /// <summary>Where the board rests, to put it back should a restart cut the shake short.</summary>
    private Vector3 positionBeforeShake;

    /// <summary>Cells that could become a bomb, reused from draw to draw.</summary>
    private readonly List<(int X, int Y)> bombCandidates = new();

    /// <summary>A bomb has gone off in this game: the board shakes, and the game is over.</summary>
    public bool IsBombExploding => explosionShake is { IsRunning: true };

    /// <summary>
    /// Every fifth placement turns a random filled tile into a bomb, after that placement's lines were
    /// cleared and its count-down was posted (<see cref="bombGenerateCount"/> counts the placements). A board
    /// with no filled tile left that is not a bomb gets none this time; the count starts again all the same.
    /// </summary>
    private void UpdateBombGenerator()
    {
        if (!BombRules.AdvanceGenerator(ref bombGenerateCount)) return;
        RandomOneFilledTile()?.SetHaveBomb();
    }

    /// <summary>
    /// A filled tile that is not a bomb yet, each as likely as any other; null when the board holds none
    /// (nothing to draw from, so nothing is drawn).
    /// </summary>
    public Tile? RandomOneFilledTile()
    {
        BombRules.Candidates(Grid, bombCandidates);
        if (bombCandidates.Count == 0) return null;
        (int x, int y) = bombCandidates[Host.Random.Range(0, bombCandidates.Count - 1)];
        bombCandidates.Clear();
        return matrixFill[x, y]?.GetComponent<Tile>();
    }

    /// <summary>A bomb went off: its sound, the bomb layer goes, and the board shakes before the game ends.</summary>
    public void Explose()
    {
        // Two bombs at 0 at once (only a damaged save could hold them) end the game once.
        if (IsBombExploding) return;
        AudioManager.PlaySound(AudioManager.Instance()?.bombExploded);
        GameController.sharedGameController?.bombCanvas?.SetActive(false);
        positionBeforeShake = Transform.LocalPosition;
        explosionShake = Tweens.Shake(GameObject, ShakeWithinView(AccessibilitySettings.ShakeStrength(ExplosionShake)), EXPLOSION_SHAKE_TIME)
            .OnComplete(GameOverByBombExplode);
        // The game is over from now on (GameOver), while the board shakes.
        GameController.ApplyGameState();
    }

    /// <summary>
    /// <paramref name="wanted"/>, cut down so that the board's frame, thrown that far either way, stays inside
    /// what the camera shows: a board that leaves the window looks like a fault, not like a blast.
    /// </summary>
    public Vector2 ShakeWithinView(Vector2 wanted)
    {
        if (rectBoardBgr is null) return Vector2.Zero;
        (Vector3 centre, Vector3 size) = Utilities.OrthographicBounds();
        Vector2 half = rectBoardBgr.Size / 2f + new Vector2(GameScene.BoardFramePadding);
        Transform t = rectBoardBgr.Transform;
        Vector2 a = t.TransformPoint(-half), b = t.TransformPoint(half);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        var low = new Vector2(centre.X - size.X / 2f, centre.Y - size.Y / 2f);
        var high = new Vector2(centre.X + size.X / 2f, centre.Y + size.Y / 2f);
        Vector2 room = Vector2.Max(Vector2.Zero, Vector2.Min(min - low, high - max));
        return Vector2.Min(Vector2.Abs(wanted), room);
    }

    /// <summary>The end of the explosion's shake: the game is over, ended by a bomb.</summary>
    public void GameOverByBombExplode()
    {
        explosionShake = null;
        DebugLog.Write("Ahihi 4");
        GameController.sharedGameController?.GameOver(true);
    }

    /// <summary>A restart during the shake: the board comes to rest where it was, and the old game does not end the new one.</summary>
    private void StopExplosion()
    {
        if (explosionShake is not { } shake) return;
        explosionShake = null;
        shake.Cancel();
        Transform.LocalPosition = positionBeforeShake;
    }
}
