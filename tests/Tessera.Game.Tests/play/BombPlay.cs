using System.Globalization;
using System.Numerics;
using System.Text;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Pieces;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.Play;


/// <summary>
/// Plays a game through the pointer as <see cref="PlayKit"/> does, choosing its moves by a rule, and writes
/// every pointer event down as a replay script, so the same game can be replayed by the program.
/// </summary>
internal sealed class BombPlay(PlayKit kit, int seed)
{
    private readonly Random random = new(seed);
    private readonly StringBuilder script = new("# a Bomb game played by the tests\n");

    /// <summary>The replay script of everything dragged so far.</summary>
    public string Script => script.ToString();

    /// <summary>The last frame the script has an event in.</summary>
    public long LastFrame { get; private set; }

    /// <summary>The tiles of the board that carry a bomb.</summary>
    public static List<Tile> Bombs(Board board) =>
        board.matrixFill.Cast<GameObject?>().Select(o => o?.GetComponent<Tile>()).OfType<Tile>().Where(t => t.isHaveBomb).ToList();

    /// <summary>
    /// Every way to place a tray piece now, with the lines it would complete and whether one of them holds
    /// a bomb.
    /// </summary>
    public List<(Block Piece, int X, int Y, int Lines, bool ClearsBomb)> Moves()
    {
        Board board = kit.Board;
        int n = Board.matrixWidth;
        var moves = new List<(Block, int, int, int, bool)>();
        foreach (Block piece in kit.Tray.listBlocks)
        {
            for (int x = 0; x < n; x++)
            {
                for (int y = 0; y < n; y++)
                {
                    if (!board.CheckBlockCanFillInBoardWithIndex(piece, new Vector2(x, y))) continue;
                    bool Filled(int i, int j)
                    {
                        int pi = i - x, pj = j - y;
                        bool covered = pi >= 0 && pj >= 0 && pi < piece.matrix.GetLength(0) && pj < piece.matrix.GetLength(1) && piece.matrix[pi, pj] is not null;
                        return covered || !board.CheckTileIsEmpty(i, j);
                    }
                    bool HasBomb(int i, int j) => board.matrixFill[i, j]?.GetComponent<Tile>() is { isHaveBomb: true };
                    int lines = 0;
                    bool bomb = false;
                    for (int line = 0; line < n; line++)
                    {
                        if (Enumerable.Range(0, n).All(c => Filled(line, c))) { lines++; bomb |= Enumerable.Range(0, n).Any(c => HasBomb(line, c)); }
                        if (Enumerable.Range(0, n).All(c => Filled(c, line))) { lines++; bomb |= Enumerable.Range(0, n).Any(c => HasBomb(c, line)); }
                    }
                    moves.Add((piece, x, y, lines, bomb));
                }
            }
        }
        return moves;
    }

    /// <summary>A move that clears nothing when there is one, else any; null when nothing fits.</summary>
    public (Block Piece, int X, int Y)? QuietMove()
    {
        var moves = Moves();
        if (moves.Count == 0) return null;
        var quiet = moves.Where(m => m.Lines == 0).ToList();
        var (piece, x, y, _, _) = (quiet.Count > 0 ? quiet : moves)[random.Next(quiet.Count > 0 ? quiet.Count : moves.Count)];
        return (piece, x, y);
    }

    /// <summary>A move that clears a bomb when there is one, else one that clears a line, else any.</summary>
    public (Block Piece, int X, int Y)? DefusingMove()
    {
        var moves = Moves();
        if (moves.Count == 0) return null;
        var best = moves.Where(m => m.ClearsBomb).ToList();
        if (best.Count == 0) best = moves.Where(m => m.Lines > 0).ToList();
        if (best.Count == 0) best = moves;
        var (piece, x, y, _, _) = best[random.Next(best.Count)];
        return (piece, x, y);
    }

    /// <summary>Drags the piece onto (x, y) as <see cref="PlayKit.Drag"/> does, writing the events down, then lets the game settle.</summary>
    public void Drag(Block piece, int x, int y, float settle = 0.6f)
    {
        Vector2 from = kit.WindowPoint(piece.Transform.Position);
        Vector2 to = kit.PointerFor(piece, x, y);
        Event("down", from);
        kit.Down(from);
        Event("move", to);
        kit.Move(to);
        Event("up", to);
        kit.Up(to);
        kit.Host.RunFor(settle);
    }

    public void Drag((Block Piece, int X, int Y) move, float settle = 0.6f) => Drag(move.Piece, move.X, move.Y, settle);

    private void Event(string kind, Vector2 p)
    {
        LastFrame = kit.Host.Clock.Frame + 1;
        script.Append(string.Create(CultureInfo.InvariantCulture, $"{LastFrame} {kind} {p.X:0.###} {p.Y:0.###}\n"));
    }
}
