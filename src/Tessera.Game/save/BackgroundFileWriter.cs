using Tessera.Engine;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Save;

/// <summary>A file version that could not be written, and why; <paramref name="What"/> names the file for the player's log, when its submitter did.</summary>
internal readonly record struct WriteFailure(string Path, Exception Error, string? What = null)
{
    public override string ToString() => Path + ": " + Error.Message;
}

/// <summary>
/// Writes files durably away from the frame. Each submitted file waits in a queue, in the order submitted;
/// a newer version of a file that is still waiting replaces the waiting one (only the latest snapshot of a
/// file matters), and one already being written is followed by the newer one. Every write goes through
/// <see cref="Tessera.Engine.AtomicFile"/>, so a kill at any moment leaves the previous version whole.
/// A version that cannot be written (a full disk, a file another program holds) is never dropped: it
/// stays queued, the newest of its file, and is tried again a little later, at once when a newer one comes,
/// and at every flush. The buffers are kept and reused: submitting copies the bytes and allocates nothing
/// once warm.
/// </summary>
internal sealed class BackgroundFileWriter
{
    private const int MinBuffer = 16 * 1024;

    /// <summary>How long a version that failed waits before the writer's thread tries it again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);

    private sealed class Pending(string path)
    {
        public string Path = path;

        /// <summary>What the file holds, in words ("the statistics"), or null.</summary>
        public string? What;
        public byte[] Bytes = [];
        public int Length;

        /// <summary>The last try failed; it is tried again at <see cref="RetryAt"/>, at a flush, or when a newer version comes.</summary>
        public bool Failed;
        public DateTime RetryAt;
    }

    private readonly object gate = new();
    private readonly List<Pending> queue = new();
    private readonly Stack<Pending> spare = new();
    private readonly List<WriteFailure> failures = new();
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

    /// <summary>Queues a version of a file; returns at once. <paramref name="what"/> names it in a failure.</summary>
    public void Submit(string path, ReadOnlySpan<byte> bytes, string? what = null)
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
            entry.What = what;
            // At least 16 KB from the first save on, so the few KB a game's file grows by as the board fills
            // never make a placement grow the buffer.
            if (entry.Bytes.Length < bytes.Length) entry.Bytes = new byte[Math.Max(Math.Max(bytes.Length, MinBuffer), entry.Bytes.Length * 2)];
            bytes.CopyTo(entry.Bytes);
            entry.Length = bytes.Length;
            // A newer version is worth trying at once, even where the last one failed.
            entry.Failed = false;
            if (threaded && thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Tessera file writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Is anything waiting (a version that failed included) or being written.</summary>
    public bool Busy
    {
        get
        {
            lock (gate) return queue.Count > 0 || writing is not null;
        }
    }

    /// <summary>
    /// Tries everything submitted so far once more (writing it here when the writer has no thread), waits
    /// until each has been written or has failed again, and gives back the failures since the last flush.
    /// What failed stays queued.
    /// </summary>
    public IReadOnlyList<WriteFailure> Flush()
    {
        lock (gate)
        {
            foreach (Pending entry in queue) entry.Failed = false;
            Monitor.PulseAll(gate);
        }
        if (!threaded)
        {
            while (TakeNext() is { } next) WriteOne(next);
        }
        lock (gate)
        {
            while (writing is not null || queue.Exists(e => !e.Failed)) Monitor.Wait(gate);
            return TakeFailuresLocked();
        }
    }

    /// <summary>
    /// Drops every version that failed (after a flush, all that is left) and its failures not yet told, once
    /// the write in hand is done: the writer is then as a new process's is (tests, whose folders go with
    /// them: a version kept for one would otherwise be written again into it later, during another test).
    /// A version submitted since stays, as it has not been tried.
    /// </summary>
    public void Forget()
    {
        lock (gate)
        {
            while (writing is not null) Monitor.Wait(gate);
            foreach (Pending entry in queue)
            {
                if (!entry.Failed) continue;
                failures.RemoveAll(f => f.Path == entry.Path);
                spare.Push(entry);
            }
            queue.RemoveAll(e => e.Failed);
        }
    }

    /// <summary>The failures since they were last asked for, without waiting for anything.</summary>
    public IReadOnlyList<WriteFailure> TakeFailures()
    {
        lock (gate) return TakeFailuresLocked();
    }

    private IReadOnlyList<WriteFailure> TakeFailuresLocked()
    {
        if (failures.Count == 0) return [];
        WriteFailure[] reported = [.. failures];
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
                Pending? due;
                while ((due = NextDue(DateTime.UtcNow, out TimeSpan wait)) is null)
                {
                    if (wait == Timeout.InfiniteTimeSpan) Monitor.Wait(gate);
                    else Monitor.Wait(gate, wait);
                }
                next = Take(due);
            }
            WriteOne(next);
        }
    }

    /// <summary>The first entry to write now; else how long until a failed one is due (infinite: none).</summary>
    private Pending? NextDue(DateTime now, out TimeSpan wait)
    {
        wait = Timeout.InfiniteTimeSpan;
        foreach (Pending entry in queue)
        {
            if (!entry.Failed || entry.RetryAt <= now) return entry;
            TimeSpan left = entry.RetryAt - now;
            if (wait == Timeout.InfiniteTimeSpan || left < wait) wait = left;
        }
        return null;
    }

    private Pending? TakeNext()
    {
        lock (gate) return queue.Find(e => !e.Failed) is { } next ? Take(next) : null;
    }

    private Pending Take(Pending next)
    {
        queue.Remove(next);
        writing = next;
        return next;
    }

    private void WriteOne(Pending entry)
    {
        Exception? failure = null;
        try
        {
            write(entry.Path, entry.Bytes.AsSpan(0, entry.Length));
            SaveHealth.Saved(entry.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e;
        }
        lock (gate)
        {
            writing = null;
            if (failure is null) spare.Push(entry);
            else
            {
                failures.Add(new WriteFailure(entry.Path, failure, entry.What));
                if (queue.Exists(e => e.Path == entry.Path)) spare.Push(entry); // a newer version already waits
                else
                {
                    entry.Failed = true;
                    entry.RetryAt = DateTime.UtcNow + RetryAfter;
                    queue.Insert(0, entry);
                }
            }
            Monitor.PulseAll(gate);
        }
    }
}
