namespace Tessera.Game.Modes;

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
