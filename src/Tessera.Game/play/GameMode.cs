using Tessera.Game.Boards;

namespace Tessera.Game.Play;

/// <summary>The mode of a game. The numbers are stored (tutorial flags, saved slots), so they never change.</summary>
public enum GameMode
{
    None = -1,
    CanRotate = 0,
    Classic = 1,
    Bomb = 2,
    Hard = 3,
    DoubleCross = 4,
    DailyMode = 5,
}

/// <summary>Whether the running game takes input, is paused behind a screen, or has ended.</summary>
public enum GameState
{
    Playing = 0,
    Pause = 1,
    GameOver = 2,
}
