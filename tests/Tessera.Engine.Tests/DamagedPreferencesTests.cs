using System.Text;
using Tessera.Engine;
using Tessera.Tests;

namespace Tessera.Engine.Tests;

/// <summary>
/// A damaged or strange prefs.json never stops the game, costs only what is damaged, and is kept as
/// prefs.json.bad before a save replaces it.
/// </summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessera-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { Echo = false };

    public DamagedPreferencesTests() => Directory.CreateDirectory(dir);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    private string KeptFile => PrefsFile + ".bad";

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Encoding.UTF8.GetBytes(s) : (byte[])p).ToArray();

    /// <summary>A file, what reads from it ("" for nothing), and whether the file is damaged (kept aside).</summary>
    public static TheoryData<string, byte[], string, bool> Files() => new()
    {
        { "byte order mark", Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, "{\"Star\": 12, \"Skin\": \"b2\"}"), "Skin=b2 Star=12", false },
        { "unused value nested deep", Utf8("{\"Star\": 12, \"deep\": [[[[[[{\"a\": [1]}]]]]]], \"Skin\": 3}"), "Skin=3 Star=12", true },
        { "unused value nested a thousand deep", Utf8("{\"Star\": 12, \"deep\": " + new string('[', 1000) + new string(']', 1000) + "}"), "Star=12", true },
        { "number out of range", Utf8("{\"Star\": 1e400, \"Skin\": 1}"), "Skin=1", true },
        { "whole numbers written as reals", Utf8("{\"bestScored\": 5120.0, \"Star\": 1.2e1, \"Skin\": -3.0}"), "Skin=-3 Star=12 bestScored=5120", false },
        { "a fraction", Utf8("{\"bestScored\": 5120.5, \"Star\": 12}"), "Star=12", true },
        { "a value of the wrong type", Utf8("{\"bestScored\": true, \"Star\": 12, \"Skin\": null}"), "Star=12", true },
        { "lone surrogate escape in a value", Utf8("{\"Star\": 12, \"name\": \"\\ud800\", \"Skin\": 3}"), "Skin=3 Star=12", true },
        { "lone surrogate escape in a key", Utf8("{\"Star\": 12, \"\\udc00x\": 1, \"Skin\": 3}"), "Skin=3 Star=12", true },
        { "Latin-1 byte in a value", Bytes("{\"Star\": 12, \"name\": \"caf", new byte[] { 0xE9 }, "\", \"Skin\": 3}"), "Skin=3 Star=12", true },
        { "Latin-1 byte in a key", Bytes("{\"Star\": 12, \"caf", new byte[] { 0xE9 }, "\": 1, \"Skin\": 3}"), "Skin=3 Star=12", true },
        { "cut short", Utf8("{\"Star\": 12, \"Skin\": "), "Star=12", true },
        { "a flipped bit in the syntax", Utf8("{\"Star\": 12, \"Skin\": 3; \"bestScored\": 40}"), "Star=12", true },
        { "not an object", Utf8("[1, 2, 3]"), "", true },
        { "garbage", Utf8("\u0000\u0001garbage"), "", true },
        { "more after the object", Utf8("{\"Star\": 12} {\"Skin\": 3}"), "Star=12", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void What_can_be_read_is_read_and_a_damaged_file_is_kept_aside(string name, byte[] content, string expected, bool damaged)
    {
        File.WriteAllBytes(PrefsFile, content);

        var store = new PreferenceStore(PrefsFile, log);

        Assert.Equal(expected, string.Join(" ", store.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + (store.GetString(k, "") is { Length: > 0 } s ? s : store.GetInt(k).ToString()))));
        Assert.Equal(damaged, File.Exists(KeptFile));
        if (damaged)
        {
            Assert.Equal(content, File.ReadAllBytes(KeptFile));
            Assert.Single(log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains(KeptFile));
        }
        // The game goes on saving: what was read is written back, readable.
        store.SetInt("Star", 13);
        Assert.True(store.Save());
        Assert.Equal(13, new PreferenceStore(PrefsFile).GetInt("Star"));
        _ = name;
    }

    [Fact]
    public void Thousands_of_mutated_files_never_stop_the_game_and_what_reads_saves_and_reads_back_the_same()
    {
        var original = new PreferenceStore(null);
        original.SetInt("bestScored", 4321);
        original.SetInt("Star", 25);
        original.SetString("SkinInfo", "{\"Items\":[{\"Id\":0,\"Unlock\":true}]}");
        original.SetString("name", "caf\u00e9 \u2605");
        byte[] valid = original.Serialize();
        var random = new Random(20261224);
        byte[][] inserts = [[0xE9], [0xEF, 0xBB, 0xBF], Utf8("\\ud800"), Utf8("[[[["), [0xFF, 0xFE], Utf8("\"")];

        for (int round = 0; round < 2000; round++)
        {
            File.WriteAllBytes(PrefsFile, ByteDamage.Damage(valid, random, inserts));

            var store = new PreferenceStore(PrefsFile, log);
            string read = Dump(store);
            Assert.True(store.Save(), $"round {round}");
            Assert.Equal(read, Dump(new PreferenceStore(PrefsFile, log)));
        }
    }

    private static string Dump(PreferenceStore store) =>
        string.Join("\n", store.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + store.GetInt(k, -1) + "/" + store.GetString(k, "-")));

    [Fact]
    public void A_file_over_the_cap_is_kept_aside_before_the_first_save_replaces_it()
    {
        byte[] content = Bytes("{\"Star\": 12,", new string(' ', (int)PreferenceStore.MaxFileBytes), "\"Skin\": 3}");
        File.WriteAllBytes(PrefsFile, content);

        var store = new PreferenceStore(PrefsFile, log);
        store.SetInt("Star", 1);
        Assert.True(store.Save());

        Assert.Equal(["Star"], new PreferenceStore(PrefsFile).Keys);
        Assert.Equal(content, File.ReadAllBytes(KeptFile));
    }

    [Fact]
    public void A_file_over_the_cap_still_gives_its_values_of_a_usual_size_and_the_game_never_writes_one_over_the_cap()
    {
        // A value grown past the cap (a catalogue filled in and stored back, say) among the stars and the best scores.
        byte[] content = Bytes("{\"Skin\": 3, \"SkinInfo\": \"", new string('x', (int)PreferenceStore.MaxFileBytes * 3), "\", \"list\": [",
            string.Join(",", Enumerable.Repeat("{\"a\": \"b\"}", 200_000)), "], \"Star\": 12, \"bestScored\": 5120}");
        File.WriteAllBytes(PrefsFile, content);

        var store = new PreferenceStore(PrefsFile, log);

        Assert.Equal("Skin=3 Star=12 bestScored=5120", string.Join(" ", store.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + store.GetInt(k))));
        Assert.Equal(content.Length, new FileInfo(KeptFile).Length);
        store.SetString("SkinInfo", new string('y', (int)PreferenceStore.MaxFileBytes));
        Assert.False(store.Save());
        Assert.Equal(content.Length, new FileInfo(PrefsFile).Length);
        store.SetString("SkinInfo", "small");
        Assert.True(store.Save());
        Assert.Equal(12, new PreferenceStore(PrefsFile).GetInt("Star"));
    }

    [Fact]
    public void Temporary_files_of_saves_killed_mid_write_are_removed_at_start_but_not_a_running_ones()
    {
        // Process ids above the kernel's largest never run; ours is running.
        string stale = Path.Combine(dir, ".prefs.json.2147483646.tmp");
        string running = Path.Combine(dir, ".prefs.json." + Environment.ProcessId + ".tmp");
        string other = Path.Combine(dir, ".progress.gd.2147483646.tmp");
        foreach (string file in new[] { stale, running, other }) File.WriteAllText(file, "{");

        _ = new PreferenceStore(PrefsFile, log);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(other)); // not this store's: the progress file's reader sees to it
    }
}
