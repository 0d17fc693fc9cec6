using Tessera.Engine;
using Tessera.Game.Modes;
namespace Tessera.Game.Save;

/// <summary>
/// The saved unfinished games, one slot per mode, written whole to the progress file whenever a slot
/// changes. The daily game is never saved.
/// </summary>
public sealed class ProgressData
{
    // Kept on the running host, so a second host (a test, a tool) reads its own folder's progress.
    private static ProgressData? sharedProgressData
    {
        get => GameHost.HasCurrent ? GameHost.Current.Registry.Get<ProgressData>() : null;
        set { if (GameHost.HasCurrent) GameHost.Current.Registry.Set(value); }
    }

    /// <summary>
    /// The snapshots, by their slot's place among the container's members (<see cref="GameModes.StoredSlots"/>):
    /// the mode table names every slot, so a new mode's saved game needs nothing here.
    /// </summary>
    private readonly GameProgressQuadrix?[] slots = new GameProgressQuadrix?[GameModes.StoredSlots.Count];

    /// <summary>The snapshot kept in <paramref name="slot"/>.</summary>
    public ref GameProgressQuadrix? Slot(SaveSlotEntry slot) => ref slots[slot.Place];

    /// <summary>How many slots the first versions' progress files hold; slots added since follow them.</summary>
    public const int FirstVersionSlots = 5;

    // The first versions' slots under their own names.
    public GameProgressQuadrix? progressClassic { get => Slot(GameModes.Classic.SavedGame!); set => Slot(GameModes.Classic.SavedGame!) = value; }
    public GameProgressQuadrix? progressBomb { get => Slot(GameModes.Bomb.SavedGame!); set => Slot(GameModes.Bomb.SavedGame!) = value; }
    public GameProgressQuadrix? progressHard { get => Slot(GameModes.Hard.SavedGame!); set => Slot(GameModes.Hard.SavedGame!) = value; }
    public GameProgressQuadrix? progressRotate { get => Slot(GameModes.CanRotate.SavedGame!); set => Slot(GameModes.CanRotate.SavedGame!) = value; }
    public GameProgressQuadrix? progressDoubleCross { get => Slot(GameModes.DoubleCross.SavedGame!); set => Slot(GameModes.DoubleCross.SavedGame!) = value; }

    /// <summary>The container, read from the progress file on first use.</summary>
    public static ProgressData GetSharedProgressData() => sharedProgressData ??= SaveLoadProgress.LoadGame2();

    /// <summary>The saved game of the mode being played, or null (always null in the daily mode).</summary>
    public static GameProgressQuadrix? GetGameProgressQuadrix()
    {
        if (GameModes.Current.SavedGame is not { } slot) return null;
        return GetSharedProgressData().Slot(slot);
    }

    /// <summary>
    /// Puts <paramref name="savedProgress"/> (null clears it) in the slot of the mode being played and saves
    /// the file (a cleared slot at once, a snapshot in the background). Does nothing in the daily mode.
    /// </summary>
    public static void SaveGameProgressQuadrix(GameProgressQuadrix? savedProgress)
    {
        if (GameModes.Current.SavedGame is not { } slot) return;
        GetSharedProgressData().Slot(slot) = savedProgress;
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
        return ref Slot(GameModes.Of(mode).SavedGame ?? GameModes.Classic.SavedGame!);
    }

    /// <summary>
    /// Forgets the loaded container (tests start from a fresh process state), once the saves so far are on
    /// disk, as they are when a process ends; a save that cannot be made is dropped with it.
    /// </summary>
    internal static void ResetShared()
    {
        SaveLoadProgress.FlushAndForget();
        sharedProgressData = null;
    }
}
