using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A template: a recipe that builds a display object (with children and components) on demand, found by
/// its resource path ("Prefab/...").
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    public GameObject Instantiate() => build();

    public GameObject Instantiate(Transform? parent)
    {
        GameObject o = build();
        if (parent is not null) o.Transform.SetParent(parent);
        return o;
    }

    public GameObject Instantiate(Vector3 position, float rotation, Transform? parent = null)
    {
        GameObject o = Instantiate(parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }
}

/// <summary>The templates known to the host, by resource path.</summary>
public sealed class Templates
{
    private readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);

    public Template Register(string path, Func<GameObject> build)
    {
        var template = new Template(path, build);
        byPath[path] = template;
        return template;
    }

    public Template? Get(string path) => byPath.TryGetValue(path, out Template? t) ? t : null;

    public bool Contains(string path) => byPath.ContainsKey(path);

    /// <summary>Builds the template at <paramref name="path"/>, or returns null (and logs) when there is none.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (Get(path) is { } t) return t.Instantiate(parent);
        GameHost.Current.Log.Warning("No template at " + path);
        return null;
    }
}
