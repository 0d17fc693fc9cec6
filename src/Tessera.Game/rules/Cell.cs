using Tessera.Game.Boards;

namespace Tessera.Game.Rules;

/// <summary>
/// What one cell of the board holds, as far as the rules care: whether it is filled, the colour index of
/// its tile, its star, its dots, its bomb and whether the tile is ice. An empty cell is <c>default</c>.
/// </summary>
public readonly record struct Cell
{
    public bool Occupied { get; init; }

    /// <summary>The tile's colour index (the number after "Tile" in its tag).</summary>
    public int Colour { get; init; }

    public bool Star { get; init; }

    /// <summary>The dots the tile carries (DoubleCross); every cleared tile counts one more than it shows.</summary>
    public int Dots { get; init; }

    /// <summary>The tile carries a bomb; <see cref="BombCount"/> is its counter (0 once it went off).</summary>
    public bool HasBomb { get; init; }

    public int BombCount { get; init; }

    /// <summary>An ice tile: it fits and fills lines like any tile but never joins a colour group.</summary>
    public bool Ice { get; init; }

    /// <summary>A filled cell of a colour index.</summary>
    public static Cell Tile(int colour) => new() { Occupied = true, Colour = colour };
}
