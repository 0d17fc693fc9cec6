namespace Tessera.Engine;

/// <summary>
/// The ordered drawing layers of the world: objects on a later layer draw over those on an earlier one.
/// A layer name that was never defined draws on <see cref="Default"/>.
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly List<string> names = new() { Default };

    public IReadOnlyList<string> Names => names;

    /// <summary>Sets the layers in drawing order; <see cref="Default"/> stays first unless listed.</summary>
    public void Define(params string[] layers)
    {
        names.Clear();
        if (Array.IndexOf(layers, Default) < 0) names.Add(Default);
        foreach (string layer in layers)
        {
            if (!names.Contains(layer)) names.Add(layer);
        }
    }

    public int IndexOf(string layer)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], layer, StringComparison.Ordinal)) return i;
        }
        return names.IndexOf(Default);
    }
}
