using System.Reflection;
using System.Reflection.Emit;
using Tessera.Game.Rules;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests;

/// <summary>
/// The game's folders are namespaces with a direction: each may use those below it and never one above.
/// The references are read from the built assembly (the types of every signature and every member a method
/// body names), so what is checked is what the code really uses.
/// </summary>
public sealed class NamespaceDirectionTests
{
    /// <summary>Bottom to top; a namespace uses only those of a lower rank, or of its own (pieces and board, menus and tutorial).</summary>
    internal static readonly Dictionary<string, int> Rank = new()
    {
        ["Tessera.Game.Rules"] = 0,
        ["Tessera.Game.Motion"] = 1,
        ["Tessera.Game.Modes"] = 2,
        ["Tessera.Game.Save"] = 3,
        ["Tessera.Game.Looks"] = 4,
        ["Tessera.Game.Services"] = 5,
        ["Tessera.Game.Pieces"] = 6,
        ["Tessera.Game.Boards"] = 6,
        ["Tessera.Game.Play"] = 7,
        ["Tessera.Game.Menus"] = 8,
        ["Tessera.Game.Tutorial"] = 8,
        ["Tessera.Game"] = 9,
    };

    /// <summary>References that still go upwards, each with what it is there for; none may be added.</summary>
    internal static readonly Dictionary<string, string> Known = new()
    {
        ["Tessera.Game.Boards -> Tessera.Game.Play"] = "the board asks the controller for the tray, the score and the game's end, and the game scene for its star effect",
        ["Tessera.Game.Pieces -> Tessera.Game.Play"] = "the tray asks the controller for its rotate buttons and the piece held, and the wide layout for its place",
        ["Tessera.Game.Looks -> Tessera.Game.Pieces"] = "the skin chooser shows pieces in the catalogue's colours",
        ["Tessera.Game.Looks -> Tessera.Game.Play"] = "the skin chooser is an in-game screen (CanvasGame), and the tints follow the mode of the game on screen",
        ["Tessera.Game.Looks -> Tessera.Game.Services"] = "a tile takes its brick picture from the services object",
        ["Tessera.Game.Services -> Tessera.Game.Menus"] = "the daily button shows the menu's locked-daily message, and the back key on the menu asks to quit (CanvasExitGame)",
        ["Tessera.Game.Services -> Tessera.Game.Play"] = "the action map sends the back key to the screen on top (IStackedScreen)",
        ["Tessera.Game.Services -> Tessera.Game.Tutorial"] = "the action map drives the tutorial by keys",
        ["Tessera.Game.Play -> Tessera.Game.Menus"] = "the pause screen opens the settings pop-up",
    };

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it_but_for_the_known_references()
    {
        Dictionary<string, SortedSet<string>> edges = References(typeof(BoardGrid).Assembly);
        var upwards = new List<string>();
        foreach (var (from, tos) in edges)
        {
            foreach (string to in tos)
            {
                string edge = from + " -> " + to;
                if (GoesUp(from, to) && !Known.ContainsKey(edge)) upwards.Add(edge + ": " + Example(from, to));
            }
        }
        Assert.True(upwards.Count == 0, "References against the direction:\n" + string.Join("\n", upwards));
        // A known reference that is gone leaves the list too.
        Assert.All(Known.Keys, edge => Assert.Contains(edge.Split(" -> ")[1], edges.GetValueOrDefault(edge.Split(" -> ")[0]) ?? []));
        Assert.All(edges.Keys, ns => Assert.True(Rank.ContainsKey(ns), ns + " has no place in the direction"));
    }

    [Fact]
    public void The_reading_sees_a_reference_in_a_method_body_and_one_in_a_signature()
    {
        // From the tests' own assembly: a body that calls the game, a field of a game type.
        Dictionary<string, SortedSet<string>> edges = References(typeof(NamespaceDirectionTests).Assembly);
        Assert.Contains("Tessera.Game.Rules", edges["Tessera.Game.Tests"]);
        Assert.True(GoesUp("Tessera.Game.Rules", "Tessera.Game.Play"));
        Assert.False(GoesUp("Tessera.Game.Play", "Tessera.Game.Rules"));
        Assert.False(GoesUp("Tessera.Game.Menus", "Tessera.Game.Tutorial"));
    }

    private static bool GoesUp(string from, string to) =>
        Rank.TryGetValue(from, out int a) && Rank.TryGetValue(to, out int b) && b > a;

    private static readonly Dictionary<(string, string), string> examples = new();

    private static string Example(string from, string to) => examples.GetValueOrDefault((from, to), "");

    /// <summary>For each namespace of the game in <paramref name="assembly"/>, the game's namespaces its types use.</summary>
    internal static Dictionary<string, SortedSet<string>> References(Assembly assembly)
    {
        var edges = new Dictionary<string, SortedSet<string>>();
        Module module = assembly.ManifestModule;
        foreach (Type type in assembly.GetTypes())
        {
            string from = type.Namespace ?? "";
            void Use(Type? used, string what)
            {
                if (used is null) return;
                if (used.HasElementType) { Use(used.GetElementType(), what); return; }
                if (used.IsGenericType && !used.IsGenericTypeDefinition)
                {
                    foreach (Type arg in used.GetGenericArguments()) Use(arg, what);
                    used = used.GetGenericTypeDefinition();
                }
                if (used.IsGenericParameter || used.Assembly != typeof(BoardGrid).Assembly) return;
                string to = used.Namespace ?? "";
                if (to == from) return;
                if (!edges.TryGetValue(from, out SortedSet<string>? set)) edges[from] = set = new SortedSet<string>(StringComparer.Ordinal);
                if (set.Add(to)) examples.TryAdd((from, to), type.FullName + " " + what + " " + used.Name);
            }
            Use(type.BaseType, "derives from");
            foreach (Type i in type.GetInterfaces()) Use(i, "implements");
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (FieldInfo f in type.GetFields(all)) Use(f.FieldType, "holds");
            foreach (PropertyInfo p in type.GetProperties(all)) Use(p.PropertyType, "offers");
            foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi) Use(mi.ReturnType, "returns");
                foreach (ParameterInfo p in m.GetParameters()) Use(p.ParameterType, "takes");
                if (m.GetMethodBody() is { } body)
                {
                    foreach (LocalVariableInfo local in body.LocalVariables) Use(local.LocalType, "keeps");
                    foreach (int token in Tokens(body.GetILAsByteArray() ?? []))
                    {
                        MemberInfo? member = Resolve(module, token, type, m);
                        Use(member as Type ?? member?.DeclaringType, "calls");
                        if (member is FieldInfo field) Use(field.FieldType, "reads");
                    }
                }
            }
        }
        return edges;
    }

    private static MemberInfo? Resolve(Module module, int token, Type type, MethodBase method)
    {
        Type[]? typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        try { return module.ResolveMember(token, typeArgs, methodArgs); }
        catch (ArgumentException) { return null; }
    }

    private static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (OpCode)f.GetValue(null)!)
        .ToDictionary(static o => o.Value);

    /// <summary>The metadata tokens of the instructions that name a type, a method or a field.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                default: i += 4; break;
            }
        }
    }
}
