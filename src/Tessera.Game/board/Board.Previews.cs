using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;

namespace Tessera.Game.Boards;

// The previews shown while a piece is dragged: the cells it would land on, tinted with its picture, and
// (DoubleCross) a translucent flag over every line the drop would complete.
public sealed partial class Board
{
    public const string LINE_FLAG_VER_TEMPLATE = "Prefab/LineFlagVer";
    public const string LINE_FLAG_HOZ_TEMPLATE = "Prefab/LineFlagHoz";
    public const string LAYER_PREVIEW = "Preview";

    /// <summary>How long a line flag takes to fade in or out.</summary>
    public const float LINE_FLAG_FADE_TIME = 0.2f;

    private static readonly Color FlagVerDay = Color.FromBytes(200, 200, 200, 100);
    private static readonly Color FlagVerNight = Color.FromBytes(255, 255, 255, 100);
    private static readonly Color FlagHozDay = Color.FromBytes(200, 200, 200, 255);
    private static readonly Color FlagHozNight = Color.FromBytes(255, 255, 255, 100);

    // The line queries run every frame of a DoubleCross drag; their answers come from these arrays, one per
    // possible count, so a drag makes no garbage. An answer is good until the next query of its kind.
    private int[][] rowAnswers = [];
    private int[][] colAnswers = [];
    private Action<object?>? destroyFlag;

    /// <summary>The colour index of the piece the preview shows (its cells take that colour).</summary>
    public int highlightedShapeIndex;

    /// <summary>Tints the board cells under the piece with its picture at 30 % opacity.</summary>
    public void HighlightForSelectedBlock(Block block)
    {
        highlightedShapeIndex = block.shapeIndex;
        Vector2 index = GetTopLeftIndexOfBlock(block);
        int x = (int)index.X, y = (int)index.Y;
        GameObject?[,] tiles = block.matrix;
        bool first = true;
        Color preview = Color.White;
        for (int i = 0; i < tiles.GetLength(0); i++)
        {
            for (int j = 0; j < tiles.GetLength(1); j++)
            {
                if (tiles[i, j] is not { } t) continue;
                int bx = x + i, by = y + j;
                if (bx < 0 || by < 0 || bx >= matrixWidth || by >= matrixHeight) continue;
                if (bx >= matrix.GetLength(0) || by >= matrix.GetLength(1)) continue;
                SpriteRenderer? picture = t.GetComponent<SpriteRenderer>();
                if (first)
                {
                    // One colour for every cell: the first tile's, made see-through.
                    preview = Utilities.getLighterColor(picture?.Color ?? Color.White);
                    first = false;
                }
                GameObject b = matrix[bx, by];
                if (b.GetComponent<SpriteRenderer>() is { } cell)
                {
                    cell.Color = preview;
                    cell.Sprite = picture?.Sprite;
                }
                highlightedTiles.Add(b);
            }
        }
    }

    /// <summary>Gives every tinted board cell its own look back.</summary>
    public void ClearHighlightedTiles()
    {
        for (int k = 0; k < highlightedTiles.Count; k++)
        {
            GameObject cell = highlightedTiles[k];
            if (cell.IsAlive) ThemeModeController.GetTileBgrObject(cell);
        }
        highlightedTiles.Clear();
    }

    /// <summary>The lines of one x that dropping the piece at its current top-left cell would complete.</summary>
    public int[] CheckBlockFillAnyRows2(Block block) => CompletedLines(block, vertical: true);

    /// <summary>The lines of one y that dropping the piece at its current top-left cell would complete.</summary>
    public int[] CheckBlockFillAnyColumns2(Block block) => CompletedLines(block, vertical: false);

    private int[] CompletedLines(Block block, bool vertical)
    {
        ReadOnlySpan<int> lines = ScanLines(block, vertical, countCovered: true);
        ref int[][] answers = ref vertical ? ref rowAnswers : ref colAnswers;
        if (answers.Length <= lines.Length) Array.Resize(ref answers, lines.Length + 1);
        int[] answer = answers[lines.Length] ??= new int[lines.Length];
        lines.CopyTo(answer);
        return answer;
    }

    /// <summary>Makes the shown line flags exactly those of <paramref name="rows"/> (vertical) and <paramref name="cols"/> (horizontal).</summary>
    public void HighlightRowsAndColsCanClear(int[] rows, int[] cols)
    {
        if (matrix.Length == 0) return;
        ShowLineFlags(listLineVerFlag, rows, vertical: true);
        ShowLineFlags(listLineHozFlag, cols, vertical: false);
    }

    /// <summary>Keeps the flags of the <paramref name="wanted"/> lines, adds those missing and fades out the rest.</summary>
    private void ShowLineFlags(GameObject?[] flags, int[] wanted, bool vertical)
    {
        for (int line = 0; line < flags.Length; line++)
        {
            bool want = Array.IndexOf(wanted, line) >= 0;
            if (want && flags[line] is null) flags[line] = NewLineFlag(vertical, line);
            else if (!want && flags[line] is { } flag)
            {
                RemoveLine(flag);
                flags[line] = null;
            }
        }
    }

    /// <summary>
    /// A flag over one line, fading in. It hangs in the scene, not under the board, so it outlives a reset.
    /// It is centred on the board across the line: the board need not sit at the scene's origin.
    /// </summary>
    private GameObject? NewLineFlag(bool vertical, int line)
    {
        Template? template = vertical
            ? lineFlagVerTemplate ??= Host.Templates.Get(LINE_FLAG_VER_TEMPLATE)
            : lineFlagHozTemplate ??= Host.Templates.Get(LINE_FLAG_HOZ_TEMPLATE);
        if (template is null) return null;
        // Flags come from their pool: one may have been made for the board before the window changed size.
        GameObject flag = template.Take();
        bool day = ThemeModeController.IsDayMode();
        if (flag.GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Color = vertical ? (day ? FlagVerDay : FlagVerNight) : (day ? FlagHozDay : FlagHozNight);
            picture.Size = FlagSize(Host, boardHeight, vertical);
        }
        Vector3 own = flag.Transform.LocalScale;
        flag.Transform.LocalScale = vertical ? new Vector3(tileScale, own.Y, own.Z) : new Vector3(own.X, tileScale, own.Z);
        Vector3 board = Transform.Position;
        flag.Transform.Position = vertical
            ? new Vector3(matrix[line, 0].Transform.Position.X, board.Y, 0f)
            : new Vector3(board.X, matrix[0, line].Transform.Position.Y, 0f);
        flag.Alpha = 0f;
        Tweens.Fade(flag, 1f, LINE_FLAG_FADE_TIME).SetEase(Ease.Linear).Recycle();
        return flag;
    }

    /// <summary>Fades every line flag out.</summary>
    public void HideAllCanClearHighlights()
    {
        HideLineFlags(listLineVerFlag);
        HideLineFlags(listLineHozFlag);
    }

    private void HideLineFlags(GameObject?[] flags)
    {
        for (int line = 0; line < flags.Length; line++)
        {
            if (flags[line] is not { } flag) continue;
            RemoveLine(flag);
            flags[line] = null;
        }
    }

    /// <summary>Fades one flag out and gives it back to its pool when the fade ends.</summary>
    public void RemoveLine(GameObject? lineObj)
    {
        if (lineObj is null || !lineObj.IsAlive) return;
        // The fade-out replaces a fade-in still running.
        Tweens.Fade(lineObj, 0f, LINE_FLAG_FADE_TIME).SetEase(Ease.Linear).OnComplete(destroyFlag ??= DestroyLineFlag, lineObj).Recycle();
    }

    private static void DestroyLineFlag(object? flag)
    {
        if (flag is GameObject o) GameObject.Recycle(o);
    }

    /// <summary>
    /// The line flag templates: a soft bar as long as the board, as thick as a tile picture before the
    /// board's tile scale (which the board applies) makes it one cell.
    /// </summary>
    internal static void RegisterLineFlagTemplates(GameHost host)
    {
        host.Templates.Register(LINE_FLAG_VER_TEMPLATE, () => LineFlag(host, "Line Flag Ver", "UI/line_flag_v", vertical: true));
        host.Templates.Register(LINE_FLAG_HOZ_TEMPLATE, () => LineFlag(host, "Line Flag Hoz", "UI/line_flag_h", vertical: false));
    }

    private static GameObject LineFlag(GameHost host, string name, string picturePath, bool vertical)
    {
        var flag = new GameObject(name) { Layer = LAYER_PREVIEW };
        var picture = flag.AddComponent<SpriteRenderer>();
        picture.Sprite = host.Resources.LoadSprite(picturePath);
        picture.Size = FlagSize(host, Ins?.boardHeight ?? 0f, vertical);
        BuiltState.Keep(flag);
        return flag;
    }

    /// <summary>A flag's picture size: as long as the board, one cell thick at the board's tile scale.</summary>
    private static Vector2 FlagSize(GameHost host, float length, bool vertical)
    {
        // The tile picture's width is already in scene units; at the board's tile scale, this thickness is
        // exactly one cell (the scale includes the tiles' 1.18 overlap, which the flag must not have).
        float thickness = BoardTemplates.TilePictureWidth(host) / TILE_OVERSIZE;
        return vertical ? new Vector2(thickness, length) : new Vector2(length, thickness);
    }
}
