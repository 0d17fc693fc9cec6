using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Tutorial;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game;

/// <summary>
/// Keeps the colour-blind marks on the game's tiles: the board's tiles, the tray's pieces (the one held
/// too), the cells of the landing preview and the tutorial's tiles, every frame after the game has moved them. With the setting
/// off it takes the marks away once and then does nothing. It lives as long as the app. The marks are
/// looks (<see cref="ColorMark"/>), but the painter walks the objects of every scene above them (the board,
/// the tray, the tutorial), so it sits with the composition root that makes it.
/// </summary>
public sealed class ColorMarkPainter : Behaviour
{
    public const string OBJECT_NAME = "ColorMarkPainter";

    /// <summary>Preview cells that carried a mark last frame; one that no longer previews loses it.</summary>
    private readonly List<GameObject> markedCells = new();

    private readonly List<GameObject> tagged = new();

    private bool wasOn;

    public static void Create() => LongLived.Make<ColorMarkPainter>(OBJECT_NAME);

    protected override void LateUpdate()
    {
        bool on = AccessibilitySettings.ColorBlindMarks;
        if (!on && !wasOn) return;
        wasOn = on;
        Board? board = Board.Ins is { } b && b.GameObject.IsAlive ? b : null;
        if (board is not null) PaintBoard(board, on);
        if (Host.Scenes.ActiveSceneName == TutorialScene.SCENE_NAME) PaintTutorial(on);
        if (GameController.sharedGameController?.Tray is { } tray && tray.GameObject.IsAlive)
        {
            foreach (Block piece in tray.listBlocks)
            {
                if (piece is null || !piece.GameObject.IsAlive) continue;
                foreach (GameObject? tile in piece.matrix) Paint(tile, on);
            }
        }
    }

    private void PaintBoard(Board board, bool on)
    {
        foreach (GameObject? tile in board.matrixFill) Paint(tile, on);

        // The preview: cells under a piece that fits take its colour, and so its mark.
        for (int k = markedCells.Count - 1; k >= 0; k--)
        {
            GameObject cell = markedCells[k];
            if (on && cell.IsAlive && board.highlightedTiles.Contains(cell)) continue;
            if (cell.IsAlive) ColorMark.Hide(cell);
            markedCells.RemoveAt(k);
        }
        if (!on) return;
        foreach (GameObject cell in board.highlightedTiles)
        {
            if (!cell.IsAlive) continue;
            ColorMark.Show(cell, board.highlightedShapeIndex);
            if (!markedCells.Contains(cell)) markedCells.Add(cell);
        }
    }

    /// <summary>The tutorial's pieces and board tiles, whose tags name their colour ("Tile" and the index).</summary>
    private void PaintTutorial(bool on)
    {
        for (int index = 0; index < TutorialController.TileTags.Length; index++)
        {
            tagged.Clear();
            GameObject.FindGameObjectsWithTag(TutorialController.TileTags[index], tagged);
            foreach (GameObject tile in tagged)
            {
                if (on) ColorMark.Show(tile, ColourOfPicture(tile) ?? index);
                else ColorMark.Hide(tile);
            }
        }
    }

    /// <summary>
    /// The colour a skin picture shows, from its name ("Skin Shape/Quadrix/0_3" is colour 3): the tutorial
    /// draws all its tiles in one picture, whatever their tags say.
    /// </summary>
    private static int? ColourOfPicture(GameObject tile)
    {
        if (tile.GetComponent<SpriteRenderer>()?.Sprite?.ResourcePath is not { } path) return null;
        int underscore = path.LastIndexOf('_');
        return underscore >= 0 && int.TryParse(path.AsSpan(underscore + 1), out int colour) ? colour : null;
    }

    private static void Paint(GameObject? tileObject, bool on)
    {
        if (tileObject is null || !tileObject.IsAlive || tileObject.GetComponent<Tile>() is not { } tile) return;
        if (!on || tile.isHaveBomb) ColorMark.Hide(tileObject);
        else ColorMark.Show(tileObject, tile.shapeIndex, inCorner: tile.IsStar || tile.myNumDots > 0);
    }
}
