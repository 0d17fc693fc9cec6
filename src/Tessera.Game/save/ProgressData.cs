namespace Tessera.Game;

/// <summary>
/// The saved unfinished games, one slot per mode, written whole to the progress file whenever a slot
/// changes. The daily game is never saved.
/// </summary>
public sealed class ProgressData
{
    private static ProgressData? sharedProgressData;

    public GameProgressQuadrix? progressClassic;
    public GameProgressQuadrix? progressBomb;
    public GameProgressQuadrix? progressHard;
    public GameProgressQuadrix? progressRotate;
    public GameProgressQuadrix? progressDoubleCross;

    /// <summary>The container, read from the progress file on first use.</summary>
    public static ProgressData GetSharedProgressData() => sharedProgressData ??= SaveLoadProgress.LoadGame2();

    /// <summary>The saved game of the mode being played, or null (always null in the daily mode).</summary>
    public static GameProgressQuadrix? GetGameProgressQuadrix()
    {
        if (GameModes.Current.SavedGame is not { } slot) return null;
        return slot(GetSharedProgressData());
    }

    /// <summary>
    /// Puts <paramref name="savedProgress"/> (null clears it) in the slot of the mode being played and saves
    /// the file (a cleared slot at once, a snapshot in the background). Does nothing in the daily mode.
    /// </summary>
    public static void SaveGameProgressQuadrix(GameProgressQuadrix? savedProgress)
    {
        if (GameModes.Current.SavedGame is not { } slot) return;
        slot(GetSharedProgressData()) = savedProgress;
        SaveLoadProgress.SaveGame();
        // A finished game (or one thrown away) is off the disk before anything else happens.
        if (savedProgress is null) SaveLoadProgress.Flush();
    }

    /// <summary>
    /// The slot of a mode. The board kind plays no part: a hex game and a square game of one mode share it.
    /// A mode that is never saved has none; callers leave it out before asking (it then reads Classic's).
    /// </summary>
    internal ref GameProgressQuadrix? SlotOf(GameMode mode)
    {
        SavedGameSelector slot = GameModes.Of(mode).SavedGame ?? GameModes.Classic.SavedGame!;
        return ref slot(this);
    }

    /// <summary>
    /// Forgets the loaded container (tests start from a fresh process state), once the saves so far are on
    /// disk, as they are when a process ends.
    /// </summary>
    internal static void ResetShared()
    {
        SaveLoadProgress.Flush();
        sharedProgressData = null;
    }
}
