namespace Tessera;

/// <summary>What the command line asked for, checked and ready to act on.</summary>
public sealed record LaunchSettings
{
    /// <summary>Folder of prefs.json and the data folder; null for the per-user folders.</summary>
    public string? DataDir { get; init; }

    /// <summary>No window and no sound; a fixed step, as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit through the normal quit path after this many frames.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? Seed { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public bool Stats { get; init; }

    /// <summary>No vsync and no frame limiter in the window.</summary>
    public bool Uncapped { get; init; }

    /// <summary>4x multisampling in the window.</summary>
    public bool Msaa { get; init; }

    /// <summary>Info log lines on standard error too.</summary>
    public bool Verbose { get; init; }

    /// <summary>A game mode to start straight away, in its canonical spelling.</summary>
    public string? Mode { get; init; }

    /// <summary>The board size for that game.</summary>
    public int? Size { get; init; }

    /// <summary>The scene to open after start-up, in its canonical spelling; null for the usual one.</summary>
    public string? Scene { get; init; }

    /// <summary>The local date and time the game starts at; null for the computer's clock.</summary>
    public DateTime? Now { get; init; }
}
