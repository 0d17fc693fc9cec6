namespace Tessera.Engine;

/// <summary>
/// The long-lived and per-scene objects a game reaches by type on its host: the one services object, the
/// board of the loaded scene, the session a scene was loaded with. Kept on the host rather than in statics,
/// so that a second host (a test beside another, a tool) starts with none of the first one's objects.
/// </summary>
public sealed class HostRegistry
{
    private readonly Dictionary<Type, object> entries = new();

    /// <summary>Every entry as it is now, for <see cref="Restore"/>.</summary>
    public object Save() => new Dictionary<Type, object>(entries);

    /// <summary>Puts every entry back as <see cref="Save"/> found it: a recorded game watched in the game leaves nothing of its own.</summary>
    public void Restore(object saved)
    {
        entries.Clear();
        foreach (var (type, value) in (Dictionary<Type, object>)saved) entries[type] = value;
    }

    /// <summary>Every entry now, by the type it is registered under.</summary>
    public IEnumerable<KeyValuePair<Type, object>> Entries => entries;

    /// <summary>The object registered under <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => entries.TryGetValue(typeof(T), out object? value) ? (T)value : null;

    /// <summary>The object under <typeparamref name="T"/>, made by <paramref name="make"/> and kept on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (entries.TryGetValue(typeof(T), out object? value)) return (T)value;
        T made = make();
        entries[typeof(T)] = made;
        return made;
    }

    /// <summary>Registers <paramref name="value"/> under <typeparamref name="T"/>, replacing any before it; null removes it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null) entries.Remove(typeof(T));
        else entries[typeof(T)] = value;
    }

    /// <summary>
    /// Removes the entry under <typeparamref name="T"/> only while it is still <paramref name="value"/>: an
    /// object that goes away does not take its successor's place with it.
    /// </summary>
    public void Remove<T>(T value) where T : class
    {
        if (entries.TryGetValue(typeof(T), out object? held) && ReferenceEquals(held, value)) entries.Remove(typeof(T));
    }
}
