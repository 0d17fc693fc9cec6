namespace Tessera.Game.Save;

/// <summary>Stores and loads the shared settings record.</summary>
public static class SaveLoad
{
    /// <summary>The settings file of earlier versions, in the app's data folder. Read only, never written.</summary>
    public const string LEGACY_SETTINGS_FILE = "/savedGames.gd";

    /// <summary>Writes the shared record to the preference store (when the app goes to the background or quits).</summary>
    public static void SaveGame() => GameData.GetSharedGamedata().Save();

    /// <summary>
    /// The record in the preference store; when the store holds none, the record of the legacy settings
    /// file; null when there is neither. A legacy file that cannot be read, or holds anything but a settings
    /// record, gives a default record.
    /// </summary>
    public static GameData? LoadGame()
    {
        var stored = GameData.Load();
        if (stored is not null) return stored;

        string path = SaveContext.DataFilePath(LEGACY_SETTINGS_FILE);
        if (!File.Exists(path)) return null;
        return SaveFileFormat.ReadFileOrDefault(path, SaveFileFormat.DecodeGameData, "the legacy settings");
    }
}
