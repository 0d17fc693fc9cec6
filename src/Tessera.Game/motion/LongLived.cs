using Tessera.Engine;
using Tessera.Game.Services;

namespace Tessera.Game.Motion;

/// <summary>
/// The one way the game keeps its shared objects: on the running host's registry, by type. A long-lived
/// object (services, audio, theme, adverts) follows the rule that the first copy serves the whole run and
/// survives scene changes, and a copy brought by a later scene removes itself; a scene's own objects (the
/// menu, the board) are simply registered while they live. The names other code reads them by
/// (<c>GlobalServices.shareInstance</c>, <c>Board.Ins</c>, ...) are read-only views of this.
/// </summary>
internal static class LongLived
{
    /// <summary>Makes a long-lived object named <paramref name="name"/> that survives scene changes, with its behaviour.</summary>
    public static T Make<T>(string name) where T : Behaviour, new()
    {
        var o = new GameObject(name);
        o.DontDestroyOnLoad();
        return o.AddComponent<T>();
    }

    /// <summary>Call from <c>Awake</c>.</summary>
    /// <returns>True when <paramref name="candidate"/> is the one copy, false when it is removing itself.</returns>
    public static bool Claim<T>(T candidate) where T : Behaviour
    {
        HostRegistry registry = candidate.Host.Registry;
        if (registry.Get<T>() is { } holder && holder != candidate && holder.GameObject.IsAlive)
        {
            GameObject.Destroy(candidate.GameObject);
            candidate.Enabled = false;
            return false;
        }
        registry.Set(candidate);
        candidate.GameObject.DontDestroyOnLoad();
        return true;
    }

    /// <summary>Registers a scene's own object while it lives (call from <c>Awake</c>).</summary>
    public static void Register<T>(T candidate) where T : Behaviour => candidate.Host.Registry.Set(candidate);

    /// <summary>Call from <c>OnDestroy</c>: the object leaves the registry unless a successor took its place.</summary>
    public static void Release<T>(T candidate) where T : Behaviour => candidate.Host.Registry.Remove(candidate);

    /// <summary>
    /// The running host's state of type <typeparamref name="T"/>, made on first use; without a host a fresh
    /// one that nothing keeps (what a value read before any host starts would be).
    /// </summary>
    public static T State<T>() where T : class, new() =>
        GameHost.HasCurrent ? GameHost.Current.Registry.GetOrAdd(static () => new T()) : new T();

    /// <summary>The running host's object of type <typeparamref name="T"/>, or null (also without a host).</summary>
    public static T? Of<T>() where T : class => GameHost.HasCurrent ? GameHost.Current.Registry.Get<T>() : null;
}
