using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text.Json;
using Tessera.Engine;
using Tessera.Game.Menus;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Tests.Play;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

/// <summary>
/// The game keeps process-wide state in statics (the shared instances, the mode and board size handed from
/// the menu to the game, caches). Tests and a second host in one process rely on the reset putting every one
/// of them back as it was when the process started, including statics added later by anyone.
/// </summary>
[Collection(Serial.Name)]
public sealed class StaticsResetTests
{
    /// <summary>Statics that rightly outlive a reset, each with why.</summary>
    private static readonly Dictionary<string, string> Exempt = new()
    {
        ["Tessera.Game.Save.SaveLoadProgress.writer"] = "the progress writer and its thread serve the whole process; the reset leaves it idle",
        ["Tessera.Game.Pieces.BlockRandomData.shared"] = "the shape catalogue, built once from constants and never changed, the same for every host",
        ["Tessera.Game.Boards.CellNames.BlockTile"] = "tile names made from constants, the same for every host",
        ["Tessera.Game.Boards.CellNames.FillTile"] = "tile names made from constants, the same for every host",
        ["Tessera.Game.Boards.CellNames.tileTags"] = "tile tags made from constants, the same for every host",
    };

    [Fact]
    public void After_a_played_game_the_reset_puts_every_static_of_the_game_back_as_it_was_at_start()
    {
        Dictionary<string, object?> atStart = StaticsOfAFreshCopy();

        // Touch as much as a session does: a game in a mode and size of its own, pieces placed, the pause
        // screen, the menu.
        using (var kit = new PlayKit(GameMode.Hard, seed: 3, size: 8))
        {
            kit.Drag(kit.Tray.listBlocks[0], 0, 0);
            kit.Host.RunFor(1f);
            kit.TapPause();
            kit.Host.RunFor(1f);
            kit.Back();
            kit.Host.RunFor(1f);
            kit.Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
            kit.Host.RunFor(1f);
            Assert.True(kit.Controller.pointsScored > 0);
        }
        // PlayKit's host resets the statics when it goes, as every test's host does.
        Dictionary<string, object?> afterReset = StaticsOf(typeof(TesseraGame).Assembly);

        var differences = new List<string>();
        foreach (var (name, start) in atStart)
        {
            if (Exempt.ContainsKey(name)) continue;
            if (!afterReset.TryGetValue(name, out object? now)) differences.Add(name + ": missing after the reset");
            else if (!Same(start, now, 0, new HashSet<(object, object)>(PairComparer.Instance)))
                differences.Add($"{name}: {Show(start)} at start, {Show(now)} after the reset");
        }
        Assert.True(differences.Count == 0, "Statics that the reset does not put back:\n" + string.Join("\n", differences));
        Assert.All(Exempt.Keys, name => Assert.Contains(name, atStart.Keys));
        Assert.False(SaveLoadProgress.Writer.Busy);
    }

    /// <summary>
    /// The only static fields of the game that a run writes: everything else a game, a scene or a service
    /// keeps lives on its host (its registry), so a second host starts from nothing.
    /// </summary>
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Tessera.Game.Save.SaveLoadProgress.writer"] = "the progress writer and its thread serve the whole process",
        ["Tessera.Game.Save.SaveEncoder.forThisThread"] = "an encoder's scratch buffers, one per thread",
        ["Tessera.Game.Save.SaveEncoder.lastMessage"] = "a counter that only tells one message from the next",
    };

    [Fact]
    public void No_static_field_of_the_game_is_written_but_the_few_process_wide_ones()
    {
        var writable = new List<string>();
        foreach (Type type in LoadableTypes(typeof(TesseraGame).Assembly))
        {
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly || IsCompilerMade(type, f)) continue;
                string name = type.FullName + "." + f.Name.Replace("<", "").Replace(">k__BackingField", "");
                if (!ProcessWide.ContainsKey(name)) writable.Add(name);
            }
        }
        Assert.True(writable.Count == 0, "Static fields that keep state outside the host:\n" + string.Join("\n", writable));
    }

    [Fact]
    public void Key_and_folder_names_cannot_be_changed()
    {
        var writable = new List<string>();
        foreach (Type type in typeof(TesseraGame).Assembly.GetTypes())
        {
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(string) && !f.IsLiteral && !f.IsInitOnly && !IsCompilerMade(type, f) &&
                    (f.Name.StartsWith("key", StringComparison.OrdinalIgnoreCase) || f.Name.StartsWith("folder", StringComparison.OrdinalIgnoreCase)))
                    writable.Add(type.Name + "." + f.Name);
            }
        }
        Assert.Empty(writable);
    }

    /// <summary>The statics of the game as the process starts: a copy of the assembly loaded on its own, every type initialised.</summary>
    private static Dictionary<string, object?> StaticsOfAFreshCopy()
    {
        // Only the game is loaded anew; the engine and the framework are the ones already running.
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            Assembly copy = context.LoadFromAssemblyPath(typeof(TesseraGame).Assembly.Location);
            foreach (Type type in LoadableTypes(copy)) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            return StaticsOf(copy);
        }
        finally
        {
            context.Unload();
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly) =>
        assembly.GetTypes().Where(static t => !t.ContainsGenericParameters && !t.IsInterface);

    private static Dictionary<string, object?> StaticsOf(Assembly assembly)
    {
        var values = new Dictionary<string, object?>();
        foreach (Type type in LoadableTypes(assembly))
        {
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || IsCompilerMade(type, f)) continue;
                values[type.FullName + "." + f.Name.Replace("<", "").Replace(">k__BackingField", "")] = f.GetValue(null);
            }
        }
        return values;
    }

    /// <summary>The compiler's own statics (cached lambdas, array data) are no state of the game.</summary>
    private static bool IsCompilerMade(Type type, FieldInfo field)
    {
        for (Type? t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        }
        return field.IsDefined(typeof(CompilerGeneratedAttribute)) && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal);
    }

    /// <summary>
    /// Equal in value, across the two copies of the game: the game's own types differ between them, so objects
    /// are compared field by field and collections item by item.
    /// </summary>
    private static bool Same(object? a, object? b, int depth, HashSet<(object, object)> seen)
    {
        if (a is null || b is null) return a is null && b is null;
        Type ta = a.GetType(), tb = b.GetType();
        if (ta.FullName != tb.FullName) return false;
        if (a is string || ta.IsPrimitive || a is decimal) return a.Equals(b);
        if (ta.IsEnum) return Convert.ToInt64(a) == Convert.ToInt64(b);
        if (a is Delegate da && b is Delegate db)
            return da.Method.Name == db.Method.Name && da.Method.DeclaringType?.FullName == db.Method.DeclaringType?.FullName;
        if (a is Type typeA && b is Type typeB) return typeA.FullName == typeB.FullName;
        // Serializer settings: the library fills its type caches in them on first use, which is no game state.
        if (a is JsonSerializerOptions oa && b is JsonSerializerOptions ob)
            return oa.WriteIndented == ob.WriteIndented && oa.MaxDepth == ob.MaxDepth && oa.AllowTrailingCommas == ob.AllowTrailingCommas;
        // A JSON form described ahead of time (of one type, checked above) fills its descriptions on first use the same way.
        if (a is System.Text.Json.Serialization.JsonSerializerContext && b is System.Text.Json.Serialization.JsonSerializerContext) return true;
        if (depth > 8 || !seen.Add((a, b))) return true;
        if (a is IEnumerable ea && b is IEnumerable eb && a is not IDictionary)
        {
            var la = ea.Cast<object?>().ToList();
            var lb = eb.Cast<object?>().ToList();
            return la.Count == lb.Count && la.Zip(lb).All(p => Same(p.First, p.Second, depth + 1, seen));
        }
        if (a is IDictionary dictA && b is IDictionary dictB)
        {
            if (dictA.Count != dictB.Count) return false;
            var keysA = dictA.Keys.Cast<object>().Select(k => k.ToString()).Order().ToList();
            var keysB = dictB.Keys.Cast<object>().Select(k => k.ToString()).Order().ToList();
            return keysA.SequenceEqual(keysB);
        }
        for (Type? t = ta; t is not null && t != typeof(object); t = t.BaseType)
        {
            Type? other = tb;
            while (other is not null && other.FullName != t.FullName) other = other.BaseType;
            foreach (FieldInfo fa in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                FieldInfo? fb = other?.GetField(fa.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (fb is null || !Same(fa.GetValue(a), fb.GetValue(b), depth + 1, seen)) return false;
            }
        }
        return true;
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        ICollection c => value.GetType().Name + " of " + c.Count,
        _ => value.ToString() ?? value.GetType().Name,
    };

    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((object, object) pair) => HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Item1), RuntimeHelpers.GetHashCode(pair.Item2));
    }
}
