namespace Tessera.Game;

/// <summary>
/// Writes files durably away from the frame. Each submitted file waits in a queue, in the order submitted;
/// a newer version of a file that is still waiting replaces the waiting one (only the latest snapshot of a
/// file matters), and one already being written is followed by the newer one. Every write goes through
/// <see cref="Tessera.Engine.AtomicFile"/>, so a kill at any moment leaves the previous version whole.
/// The buffers are kept and reused: submitting copies the bytes and allocates nothing once warm.
/// </summary>
internal sealed class BackgroundFileWriter
{
    private const int MinBuffer = 16 * 1024;

    private sealed class Pending(string path)
    {
        public string Path = path;
        public byte[] Bytes = [];
        public int Length;
    }

    private readonly object gate = new();
    private readonly List<Pending> queue = new();
    private readonly Stack<Pending> spare = new();
    private readonly List<string> failures = new();
    private readonly WriteFile write;
    private readonly bool threaded;
    private Thread? thread;
    private Pending? writing;

    /// <summary>How a file is written: atomically and durably, or whatever a test puts in its place.</summary>
    public delegate void WriteFile(string path, ReadOnlySpan<byte> bytes);

    /// <param name="write">Writes one file; an IOException or UnauthorizedAccessException is reported at the next flush.</param>
    /// <param name="threaded">
    /// Write on a thread of the writer's own; without one, nothing is written until <see cref="Flush"/>.
    /// </param>
    public BackgroundFileWriter(WriteFile write, bool threaded = true)
    {
        this.write = write;
        this.threaded = threaded;
        // One file being written and one waiting behind it: both buffers are there from the start, so a
        // save made while the last one is still on its way makes no garbage either.
        for (int i = 0; i < 2; i++) spare.Push(new Pending("") { Bytes = new byte[MinBuffer] });
    }

    /// <summary>Queues a version of a file; returns at once.</summary>
    public void Submit(string path, ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            Pending? entry = null;
            foreach (Pending waiting in queue)
            {
                if (waiting.Path == path) entry = waiting;
            }
            if (entry is null)
            {
                entry = spare.TryPop(out Pending? reused) ? reused : new Pending(path);
                entry.Path = path;
                queue.Add(entry);
            }
            // At least 16 KB from the first save on, so the few KB a game's file grows by as the board fills
            // never make a placement grow the buffer.
            if (entry.Bytes.Length < bytes.Length) entry.Bytes = new byte[Math.Max(Math.Max(bytes.Length, MinBuffer), entry.Bytes.Length * 2)];
            bytes.CopyTo(entry.Bytes);
            entry.Length = bytes.Length;
            if (threaded && thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Tessera file writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Is anything waiting or being written.</summary>
    public bool Busy
    {
        get
        {
            lock (gate) return queue.Count > 0 || writing is not null;
        }
    }

    /// <summary>
    /// Waits until everything submitted so far is on disk (writing it here when the writer has no thread),
    /// and gives back the failures since the last flush.
    /// </summary>
    public IReadOnlyList<string> Flush()
    {
        if (!threaded)
        {
            while (TakeNext() is { } next) WriteOne(next);
        }
        lock (gate)
        {
            while (queue.Count > 0 || writing is not null) Monitor.Wait(gate);
            return TakeFailuresLocked();
        }
    }

    /// <summary>The failures since they were last asked for, without waiting for anything.</summary>
    public IReadOnlyList<string> TakeFailures()
    {
        lock (gate) return TakeFailuresLocked();
    }

    private IReadOnlyList<string> TakeFailuresLocked()
    {
        if (failures.Count == 0) return [];
        string[] reported = [.. failures];
        failures.Clear();
        return reported;
    }

    private void Run()
    {
        while (true)
        {
            Pending next;
            lock (gate)
            {
                while (queue.Count == 0) Monitor.Wait(gate);
                next = Take();
            }
            WriteOne(next);
        }
    }

    private Pending? TakeNext()
    {
        lock (gate) return queue.Count == 0 ? null : Take();
    }

    private Pending Take()
    {
        Pending next = queue[0];
        queue.RemoveAt(0);
        writing = next;
        return next;
    }

    private void WriteOne(Pending entry)
    {
        string? failure = null;
        try
        {
            write(entry.Path, entry.Bytes.AsSpan(0, entry.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = entry.Path + ": " + e.Message;
        }
        lock (gate)
        {
            if (failure is not null) failures.Add(failure);
            writing = null;
            spare.Push(entry);
            Monitor.PulseAll(gate);
        }
    }
}
