using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Play;


/// <summary>
/// The bomb layer of a Bomb game: under the best score and the mode's name, how many placements are left
/// until the next bomb.
/// A bomb going off hides it; a restart shows it again.
/// </summary>
public sealed class BombCanvas : Behaviour
{
    public const string OBJECT_NAME = "Bomb Canvas";

    /// <summary>What the label says with 1 to 5 placements left, made once so the frames make no garbage.</summary>
    private static readonly string[] LeftTexts = Enumerable.Range(0, Board.PLACEMENTS_PER_BOMB + 1)
        .Select(n => n <= 1 ? "Bomb next!" : "Next bomb in " + n.ToString(CultureInfo.InvariantCulture))
        .ToArray();

    public Text? textNextBomb;

    private int shownLeft = -1;
    private int shownTheme = -1;

    /// <summary>The bomb layer under the best score, in <paramref name="parent"/> (the game's controls).</summary>
    public static GameObject Build(Transform parent)
    {
        GameObject root = UiKit.Rect(parent, OBJECT_NAME, new Vector2(200, 30), UiKit.TopLeft, new Vector2(16, -116), new Vector2(0, 0.5f));
        UiKit.Picture(root.Transform, "Bomb Icon", BombTemplates.BOMB_PICTURE, new Vector2(28, 28), new Vector2(0, 0.5f), new Vector2(14, 0));
        var canvas = root.AddComponent<BombCanvas>();
        canvas.textNextBomb = UiKit.Label(root.Transform, "Text Next Bomb", LeftTexts[Board.PLACEMENTS_PER_BOMB], 18, UiKit.TextDim,
            alignment: TextAlignment.Left, anchor: new Vector2(0, 0.5f), position: new Vector2(112, 0), size: new Vector2(160, 26));
        return root;
    }

    /// <summary>Placements left until the next bomb, 1 to 5, for a board that has counted <paramref name="placements"/>.</summary>
    public static int PlacementsLeft(int placements) => Math.Clamp(Board.PLACEMENTS_PER_BOMB - placements, 1, Board.PLACEMENTS_PER_BOMB);

    protected override void LateUpdate()
    {
        if (textNextBomb is null || Board.Ins is not { } board) return;
        int left = PlacementsLeft(board.bombGenerateCount);
        if (left == shownLeft && shownTheme == ThemeModeController.ThemeVersion) return;
        shownLeft = left;
        shownTheme = ThemeModeController.ThemeVersion;
        textNextBomb.Value = LeftTexts[left];
        // A bomb due with the next piece stands out; otherwise the line is as quiet as the mode's name above it.
        textNextBomb.Color = left == 1 ? UiKit.Orange
            : ThemeModeController.IsDayMode() ? UiKit.Background.WithAlpha(0.7f) : UiKit.TextDim;
    }
}
