using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Remembers how a template built an object and everything below it (shown or hidden, drawing layer and
/// order, opacity, place, turn and size, the colour and visibility of its pictures, its texts), and puts all
/// of it back when the object returns to its pool: a pooled object made of parts only, without behaviours
/// of its own to reset it.
/// </summary>
public sealed class BuiltState : Component, IPooled
{
    private readonly record struct Part(
        GameObject Object, bool Active, string Name, string Tag, string Layer, int Order, float Alpha,
        Vector3 Position, float Rotation, Vector3 Scale, Color Color, bool Shown, string? Text);

    private Part[] parts = [];

    /// <summary>Adds the record to <paramref name="root"/> and takes its state now, as built.</summary>
    public static BuiltState Keep(GameObject root)
    {
        BuiltState state = root.GetComponent<BuiltState>() ?? root.AddComponent<BuiltState>();
        var found = new List<Part>();
        Collect(root, found);
        state.parts = [.. found];
        return state;
    }

    private static void Collect(GameObject o, List<Part> into)
    {
        Renderer? r = o.GetComponent<Renderer>();
        Transform t = o.Transform;
        into.Add(new Part(o, o.ActiveSelf, o.Name, o.Tag, o.Layer, o.Order, o.Alpha, t.LocalPosition, t.LocalRotation, t.LocalScale,
            r?.Color ?? Color.White, r?.Enabled ?? true, (r as Text)?.Value));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    public void OnReleasedToPool()
    {
        foreach (Part p in parts)
        {
            GameObject o = p.Object;
            if (o.IsDestroyed) continue;
            // The root's own place is the pool's business; its parts go back where they were built.
            if (o != GameObject) o.SetActive(p.Active);
            o.Name = p.Name;
            o.Tag = p.Tag;
            o.Layer = p.Layer;
            o.Order = p.Order;
            o.Alpha = p.Alpha;
            o.Transform.LocalPosition = p.Position;
            o.Transform.LocalRotation = p.Rotation;
            o.Transform.LocalScale = p.Scale;
            if (o.GetComponent<Renderer>() is { } r)
            {
                r.Color = p.Color;
                r.Enabled = p.Shown;
                if (r is Text text && p.Text is not null) text.Value = p.Text;
            }
        }
    }
}
