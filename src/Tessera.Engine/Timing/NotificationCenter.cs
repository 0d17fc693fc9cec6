namespace Tessera.Engine;

/// <summary>
/// Named notifications: an observer registers a handler for a name; posting the name calls every handler
/// registered for it at that moment, in registration order. A handler may add or remove observers
/// (itself included) while being notified: removed ones that have not run yet are skipped.
/// </summary>
public sealed class NotificationCenter
{
    private readonly Dictionary<string, List<Entry>> byName = new(StringComparer.Ordinal);
    private readonly Stack<Entry[]> buffers = new();

    public void AddObserver(object observer, string name, Action handler)
    {
        if (!byName.TryGetValue(name, out List<Entry>? list)) byName[name] = list = new List<Entry>();
        list.Add(new Entry(observer, handler));
    }

    public void RemoveObserver(object observer, string name)
    {
        if (!byName.TryGetValue(name, out List<Entry>? list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i].Observer, observer)) { list[i].Removed = true; list.RemoveAt(i); }
        }
    }

    public void RemoveObserver(object observer)
    {
        foreach (string name in byName.Keys) RemoveObserver(observer, name);
    }

    public int ObserverCount(string name) => byName.TryGetValue(name, out List<Entry>? list) ? list.Count : 0;

    public void Post(string name, Action<Exception, object>? onError = null)
    {
        if (!byName.TryGetValue(name, out List<Entry>? list) || list.Count == 0) return;
        int n = list.Count;
        Entry[] snapshot = buffers.Count > 0 && buffers.Peek().Length >= n ? buffers.Pop() : new Entry[Math.Max(n, 8)];
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                Entry e = snapshot[i];
                if (e.Removed) continue;
                try { e.Handler(); }
                catch (Exception ex) when (onError is not null) { onError(ex, e.Observer); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            buffers.Push(snapshot);
        }
    }

    private sealed class Entry(object observer, Action handler)
    {
        public object Observer { get; } = observer;
        public Action Handler { get; } = handler;
        public bool Removed { get; set; }
    }
}
