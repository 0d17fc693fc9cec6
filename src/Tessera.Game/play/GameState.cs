namespace Tessera.Game.Play;

/// <summary>Whether the running game takes input, is paused behind a screen, or has ended.</summary>
public enum GameState
{
    Playing = 0,
    Pause = 1,
    GameOver = 2,
}
