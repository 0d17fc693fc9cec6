using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A template: a recipe that builds a display object (with children and components) on demand, found by
/// its resource path ("Prefab/...").
/// </summary>
/// <remarks>
/// Objects made and dropped every few moves (tiles, pieces, flying stars) are taken from the template with
/// <see cref="Take"/> and given back with <see cref="Release"/> instead of being built and destroyed: a
/// released object is stopped (its tweens and delayed calls), reset by its components (<see cref="IPooled"/>),
/// hidden and made a root, and handed out again by the next <see cref="Take"/>. The pool belongs to the
/// host's templates and empties at every scene change, whose objects it held.
/// </remarks>
public sealed class Template
{
    private readonly Func<GameObject> build;

    /// <summary>
    /// Released objects, idle and hidden, oldest first. One released during this frame is not handed out
    /// before the next: code still running in the frame may hold it (the piece just placed, a tile just cleared).
    /// </summary>
    private readonly Queue<GameObject> pool = new();

    /// <summary>More idle objects than this are destroyed on release rather than kept.</summary>
    public const int MaxPooled = 256;

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    public GameObject Instantiate() => Build();

    public GameObject Instantiate(Transform? parent)
    {
        GameObject o = Build();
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

    private GameObject Build()
    {
        GameObject o = build();
        o.MadeBy = this;
        return o;
    }

    /// <summary>Idle objects in the pool.</summary>
    public int PooledCount => pool.Count;

    /// <summary>
    /// An idle object released earlier, shown again under <paramref name="parent"/>, or a newly built one
    /// when the pool is empty. Either way it is in the state the template builds.
    /// </summary>
    public GameObject Take(Transform? parent = null)
    {
        while (pool.Count > 0)
        {
            GameObject head = pool.Peek();
            if (head.Exists && head.PooledFrame >= head.Host.Clock.Frame) break;
            GameObject o = pool.Dequeue();
            if (!o.Exists) continue;
            o.IsPooled = false;
            if (parent is not null) o.Transform.SetParent(parent);
            o.SetActive(true);
            ForEachComponent(o, static c => c.OnTakenFromPool());
            return o;
        }
        return Instantiate(parent);
    }

    /// <summary><see cref="Take"/>, placed at a world position and rotation.</summary>
    public GameObject Take(Vector3 position, float rotation, Transform? parent = null)
    {
        GameObject o = Take(parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }

    /// <summary>
    /// Gives an object made by this template back: its tweens and its components' delayed calls and routines
    /// stop, its components reset themselves, it is hidden and made a root. A dead or already idle object is
    /// left alone; one over the pool's size is destroyed.
    /// </summary>
    public void Release(GameObject o)
    {
        if (!o.IsAlive || o.IsPooled) return;
        if (pool.Count >= MaxPooled || o.MadeBy != this)
        {
            GameObject.Destroy(o);
            return;
        }
        Stop(o);
        ForEachComponent(o, static c => c.OnReleasedToPool());
        o.SetActive(false);
        o.Transform.SetParent(null);
        o.IsPooled = true;
        o.PooledFrame = o.Host.Clock.Frame;
        pool.Enqueue(o);
    }

    /// <summary>
    /// Builds objects into the pool until it holds <paramref name="count"/>, at a moment when building costs
    /// nothing that shows (a scene's start), so that the moves after it find them there.
    /// </summary>
    public void Prewarm(int count)
    {
        count = Math.Min(count, MaxPooled);
        while (pool.Count < count)
        {
            GameObject o = Build();
            Release(o);
            // Built for the pool ahead of need, it may be handed out at once.
            o.PooledFrame = long.MinValue;
        }
    }

    /// <summary>Forgets the idle objects (a scene change destroys them with the rest of its objects).</summary>
    internal void ClearPool() => pool.Clear();

    private static void Stop(GameObject o)
    {
        GameHost host = o.Host;
        host.Tweener.Cancel(o);
        foreach (Component c in o.ComponentList)
        {
            if (c is Behaviour b) host.Scheduler.ForgetOwner(b);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Stop(o.Transform.GetChild(i).GameObject);
    }

    private static void ForEachComponent(GameObject o, Action<IPooled> call)
    {
        foreach (Component c in o.ComponentList)
        {
            if (c is IPooled p) call(p);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) ForEachComponent(o.Transform.GetChild(i).GameObject, call);
    }
}

/// <summary>A component of a pooled object (<see cref="Template.Take"/>) that resets its state itself.</summary>
public interface IPooled
{
    /// <summary>The object goes back to its pool: put everything back as the template built it.</summary>
    void OnReleasedToPool();

    /// <summary>The object is handed out again, shown (a behaviour's Start does not run again).</summary>
    void OnTakenFromPool() { }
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

    /// <summary>Empties every template's pool: the scene whose objects they held is going.</summary>
    internal void ClearPools()
    {
        foreach (Template t in byPath.Values) t.ClearPool();
    }

    public bool Contains(string path) => byPath.ContainsKey(path);

    /// <summary>Builds the template at <paramref name="path"/>, or returns null (and logs) when there is none.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (Get(path) is { } t) return t.Instantiate(parent);
        GameHost.Current.Log.Warning("No template at " + path);
        return null;
    }
}
