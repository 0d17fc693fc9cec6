using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Tests;

/// <summary>Finds screen objects and presses them the way a player would, through the pointer.</summary>
internal static class ScreenProbe
{
    /// <summary>The centre of an object's rectangle in screen pixels (origin bottom-left, y up).</summary>
    public static Vector2 CenterOf(GameObject o)
    {
        UiRect rect = o.GetComponent<UiRect>() ?? throw new InvalidOperationException(o.Name + " has no rectangle");
        return o.Transform.TransformPoint((new Vector2(0.5f) - rect.Pivot) * rect.Size);
    }

    /// <summary>Presses and releases the pointer on the object, one frame each, then lets one more frame run.</summary>
    public static void Tap(TestHost fx, GameObject o)
    {
        Vector2 p = CenterOf(o);
        float y = fx.Host.ScreenHeight - p.Y;
        fx.Platform.PointerDown(p.X, y);
        fx.Host.Tick();
        fx.Platform.PointerUp(p.X, y);
        fx.Host.Tick();
    }

    /// <summary>Presses and releases a key in one frame.</summary>
    public static void Key(TestHost fx, Key key)
    {
        fx.Platform.TapKey(key);
        fx.Host.Tick();
    }

    /// <summary>Every live object with this name, at any depth.</summary>
    public static List<GameObject> All(GameHost host, string name)
    {
        var found = new List<GameObject>();
        foreach (GameObject root in host.Roots) Collect(root);
        return found;

        void Collect(GameObject o)
        {
            if (!o.IsAlive) return;
            if (o.Name == name) found.Add(o);
            foreach (Transform child in o.Transform.Children) Collect(child.GameObject);
        }
    }

    /// <summary>The one live object with this path of names from a root ("Root/Child/Leaf").</summary>
    public static GameObject Get(GameHost host, string path)
    {
        string[] parts = path.Split('/', 2);
        foreach (GameObject root in host.Roots)
        {
            if (root.Name != parts[0] || !root.IsAlive) continue;
            if (parts.Length == 1) return root;
            if (root.Transform.Find(parts[1]) is { } t) return t.GameObject;
        }
        throw new InvalidOperationException("no object at " + path);
    }

    /// <summary>Whether the object and all its parents are active and alive.</summary>
    public static bool IsShown(GameObject o) => o.IsAlive && o.ActiveInHierarchy;
}
