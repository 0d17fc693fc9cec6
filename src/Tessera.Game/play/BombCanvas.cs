using System.Globalization;
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game;

/// <summary>
/// The bomb layer of a Bomb game: under the best score, how many placements are left until the next bomb.
/// A bomb going off hides it; a restart shows it again.
/// </summary>
public sealed class BombCanvas : Behaviour
{
    public const string OBJECT_NAME = "Bomb Canvas";

    /// <summary>What the label says with 1 to 5 placements left, made once so the frames make no garbage.</summary>
    private static readonly string[] LeftTexts = Enumerable.Range(0, Board.PLACEMENTS_PER_BOMB + 1)
        .Select(n => n <= 1 ? "Bomb on the next piece" : "Next bomb in " + n.ToString(CultureInfo.InvariantCulture))
        .ToArray();

    public Text? textNextBomb;

    private int shownLeft = -1;

    /// <summary>The bomb layer under the best score, in <paramref name="parent"/> (the game's controls).</summary>
    public static GameObject Build(Transform parent)
    {
        GameObject root = UiKit.Rect(parent, OBJECT_NAME, new Vector2(260, 34), UiKit.TopLeft, new Vector2(20, -92), new Vector2(0, 0.5f));
        UiKit.Picture(root.Transform, "Bomb Icon", BombTemplates.BOMB_PICTURE, new Vector2(30, 30), new Vector2(0, 0.5f), new Vector2(15, 0));
        var canvas = root.AddComponent<BombCanvas>();
        canvas.textNextBomb = UiKit.Label(root.Transform, "Text Next Bomb", LeftTexts[Board.PLACEMENTS_PER_BOMB], 20, UiKit.TextDim,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(146, 0), size: new Vector2(220, 30));
        return root;
    }

    /// <summary>Placements left until the next bomb, 1 to 5, for a board that has counted <paramref name="placements"/>.</summary>
    public static int PlacementsLeft(int placements) => Math.Clamp(Board.PLACEMENTS_PER_BOMB - placements, 1, Board.PLACEMENTS_PER_BOMB);

    protected override void LateUpdate()
    {
        if (textNextBomb is null || Board.Ins is not { } board) return;
        int left = PlacementsLeft(board.bombGenerateCount);
        if (left == shownLeft) return;
        shownLeft = left;
        textNextBomb.Value = LeftTexts[left];
        textNextBomb.Color = left == 1 ? UiKit.Orange : UiKit.TextDim;
    }
}
