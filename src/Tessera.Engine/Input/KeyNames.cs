namespace Tessera.Engine;

/// <summary>
/// The names of the keys in recordings and replays: "1", "2" and "3" for the digit keys, the
/// <see cref="Key"/> member's own name for every other key. A name stands for exactly one key.
/// </summary>
public static class KeyNames
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();
    private static readonly Dictionary<Key, string> NameOfKey = Keys.ToDictionary(static k => k, Spell);
    private static readonly Dictionary<string, Key> KeyOfName =
        Keys.ToDictionary(static k => NameOfKey[k], static k => k, StringComparer.OrdinalIgnoreCase);

    /// <summary>Every name, in the order of the keys.</summary>
    public static IReadOnlyList<string> All { get; } = Keys.Select(static k => NameOfKey[k]).ToArray();

    public static string NameOf(Key key) => NameOfKey.TryGetValue(key, out string? name) ? name : key.ToString();

    /// <summary>The key of a name, in any case. Lists ("Space,D"), numbers of members and unknown names are refused.</summary>
    public static bool TryParse(string name, out Key key) => KeyOfName.TryGetValue(name, out key);

    private static string Spell(Key key)
    {
        string name = key.ToString();
        return name.StartsWith("Digit", StringComparison.Ordinal) ? name["Digit".Length..] : name;
    }
}

/// <summary>The names of the pad's buttons in recordings and replays: the <see cref="PadButton"/> member's own name.</summary>
public static class PadNames
{
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(static b => b != PadButton.None).ToArray();
    private static readonly Dictionary<string, PadButton> ButtonOfName =
        Buttons.ToDictionary(static b => b.ToString(), static b => b, StringComparer.OrdinalIgnoreCase);

    /// <summary>Every name, in the order of the buttons.</summary>
    public static IReadOnlyList<string> All { get; } = Buttons.Select(static b => b.ToString()).ToArray();

    public static string NameOf(PadButton button) => button.ToString();

    /// <summary>The button of a name, in any case; numbers and unknown names are refused.</summary>
    public static bool TryParse(string name, out PadButton button) => ButtonOfName.TryGetValue(name, out button);
}
