using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A display object: name, tag, drawing layer and order, visibility, a transform and components.
/// Creating one adds it to the running host's scene; destroying it takes effect at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Host = GameHost.Current;
        Name = name;
        Transform = new Transform(this);
        Id = Host.NextObjectId();
        Host.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent);
    }

    public GameHost Host { get; }

    /// <summary>Creation number, unique within the host.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Drawing layer name (see <see cref="SortingLayers"/>); later layers draw over earlier ones.</summary>
    public string Layer { get; set; } = SortingLayers.Default;

    /// <summary>Order within the drawing layer; higher draws over lower.</summary>
    public int Order { get; set; }

    /// <summary>Opacity multiplied into this object's drawing and all its children's.</summary>
    public float Alpha { get; set; } = 1f;

    public Transform Transform { get; }

    /// <summary>
    /// Puts the object's own name, drawing and place back as a template makes them, for a pooled object's
    /// reset: <paramref name="name"/>, untagged, on <paramref name="layer"/> at order 0, fully opaque, at its
    /// parent's origin, unturned, at <paramref name="scale"/>. Its parts and components are the caller's to reset.
    /// </summary>
    public void ResetAsBuilt(string name, string layer, Vector3 scale)
    {
        Name = name;
        Tag = "Untagged";
        Layer = layer;
        Order = 0;
        Alpha = 1f;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = 0f;
        Transform.LocalScale = scale;
    }

    /// <summary>Survives scene changes (only root objects do; children go with their root).</summary>
    public bool SurvivesSceneChange { get; private set; }

    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The template that built this object, which takes it back on <see cref="Recycle"/>; null for others.</summary>
    public Template? MadeBy { get; internal set; }

    /// <summary>Idle in a template's pool (<see cref="Template.Release"/>), until the template hands it out again.</summary>
    public bool IsPooled { get; internal set; }

    /// <summary>The frame in which the object went into its pool.</summary>
    internal long PooledFrame { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>In play: not destroyed, not about to be, and not idle in a template's pool.</summary>
    public bool IsAlive => !IsDestroyed && !IsPendingDestroy && !IsPooled;

    /// <summary>Not destroyed and not about to be, in play or idle in a pool.</summary>
    internal bool Exists => !IsDestroyed && !IsPendingDestroy;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf) return false;
            }
            return !IsDestroyed;
        }
    }

    internal Canvas? Canvas { get; set; }

    internal UiRect? Rect { get; set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The component list itself, for allocation-free loops in the host.</summary>
    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Host.OnHierarchyActiveChanged(this, isActive);
    }

    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorldPosition: true);
        SurvivesSceneChange = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        if (component is Canvas canvas) Canvas = canvas;
        if (component is UiRect rect) Rect = rect;
        Host.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t) results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        if (GetComponent<T>() is { } own) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Host.Destroy(obj, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(GameObject? obj, float delay) => obj?.Host.Destroy(obj, delay);

    /// <summary>
    /// Gives an object back to the pool of the template that built it (<see cref="Template.Release"/>), to be
    /// handed out again; an object that no template built is destroyed at the end of the frame instead.
    /// </summary>
    public static void Recycle(GameObject? obj)
    {
        if (obj is null) return;
        if (obj.MadeBy is { } template) template.Release(obj);
        else Destroy(obj);
    }

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => GameHost.Current.FindObject(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current.FindObjectWithTag(tag);

    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) =>
        GameHost.Current.FindObjectsWithTag(tag, results);

    public override string ToString() => Name;
}
