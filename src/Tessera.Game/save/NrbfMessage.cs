namespace Tessera.Game.Save;

/// <summary>
/// A message as <see cref="NrbfReader"/> could read it: the root object, and which member or element values
/// are lost (a damaged member name, a part the reading never reached, a reference that did not resolve).
/// A lost value reads as zero or null, so what is kept of a damaged message is decided by asking here.
/// </summary>
internal sealed class NrbfMessage
{
    private readonly HashSet<(NrbfObject, int)> lostSlots;
    private readonly Dictionary<NrbfObject, int> lostFrom;
    private readonly HashSet<NrbfObject> damaged = new(ReferenceEqualityComparer.Instance);

    internal NrbfMessage(NrbfObject root, bool isWhole, HashSet<(NrbfObject, int)> lostSlots, Dictionary<NrbfObject, int> lostFrom)
    {
        Root = root;
        IsWhole = isWhole;
        this.lostSlots = lostSlots;
        this.lostFrom = lostFrom;
        foreach (var (obj, _) in lostSlots) damaged.Add(obj);
        foreach (var obj in lostFrom.Keys) damaged.Add(obj);
    }

    public NrbfObject Root { get; }

    /// <summary>Nothing of the message is lost.</summary>
    public bool IsWhole { get; }

    /// <summary>Whether value <paramref name="index"/> of <paramref name="obj"/> is lost.</summary>
    public bool IsLost(NrbfObject obj, int index) =>
        lostSlots.Contains((obj, index)) || (lostFrom.TryGetValue(obj, out int from) && index >= from);

    /// <summary>Whether <paramref name="obj"/> and everything it refers to, however deep, lost nothing.</summary>
    public bool IsIntact(NrbfObject obj)
    {
        if (IsWhole) return true;
        // The reader has refused cycles, so a plain walk ends; shared objects are looked at once.
        var seen = new HashSet<NrbfObject>(ReferenceEqualityComparer.Instance) { obj };
        var pending = new Stack<NrbfObject>();
        pending.Push(obj);
        while (pending.TryPop(out var next))
        {
            if (damaged.Contains(next)) return false;
            foreach (var value in next.Values)
            {
                if (value.Object is { } child && seen.Add(child)) pending.Push(child);
            }
        }
        return true;
    }
}
