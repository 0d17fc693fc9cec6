using Tessera.Engine;

namespace Tessera.Engine.Tests;

/// <summary>The preferences written while the game plays: away from the frame, yet the same file and never lost.</summary>
public sealed class PreferencesWriteTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-prefs-write-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { Echo = false };

    public PreferencesWriteTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    [Fact]
    public void A_write_off_the_frame_leaves_the_file_a_write_at_once_does_and_the_last_values_win()
    {
        var store = new PreferenceStore(PrefsFile, log);
        store.SetInt("Star", 12);
        store.SetString("Skin", "b2");
        store.SaveInBackground();
        Assert.False(store.IsDirty);
        store.WaitForBackgroundWrite();
        byte[] background = File.ReadAllBytes(PrefsFile);
        Assert.Equal(store.Serialize(), background);

        // Many changes in a row: the writes may overlap, the file ends with the last values all the same.
        for (int i = 0; i < 50; i++)
        {
            store.SetInt("Star", i);
            if (i % 7 == 0) store.SetInt("key" + i, i);
            store.SaveInBackground();
        }
        store.DeleteKey("Skin");
        store.Save();
        var read = new PreferenceStore(PrefsFile, log);
        Assert.Equal(49, read.GetInt("Star"));
        Assert.Equal(42, read.GetInt("key42"));
        Assert.False(read.HasKey("Skin"));
        Assert.Equal(store.Serialize(), File.ReadAllBytes(PrefsFile));
    }

    [Fact]
    public void A_write_off_the_frame_that_fails_is_told_at_the_next_save_and_the_game_goes_on()
    {
        // The file's folder is a file: nothing can be written there.
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        var store = new PreferenceStore(Path.Combine(blocked, "prefs.json"), log);
        store.SetInt("Star", 3);
        store.SaveInBackground();
        store.WaitForBackgroundWrite();
        Assert.DoesNotContain(log.Recent, e => e.Level == LogLevel.Warning);
        store.SetInt("Star", 4);
        Assert.False(store.Save());
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Could not save preferences", StringComparison.Ordinal));
        Assert.Equal(4, store.GetInt("Star"));
    }
}
