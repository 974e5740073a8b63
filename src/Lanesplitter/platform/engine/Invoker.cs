namespace Lanesplitter.Engine;

/// <summary>
/// Delayed and repeating calls by operation name, on scaled time. The same method may be scheduled
/// several times; calls due at the same moment run in the order they were scheduled. A name is resolved
/// once per component and its schedules are reused, so a call scheduled again and again (a road block
/// re-arming itself) allocates nothing after the first.
/// </summary>
public sealed class Invoker
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public double period; // < 0: once
        public long seq;
        public bool cancelled;
    }

    readonly List<Entry> entries = new();
    readonly List<Entry> dueNow = new();
    readonly Dictionary<(Behaviour owner, string name), Action> calls = new();
    readonly List<(Behaviour, string)> deadCalls = new();
    readonly Stack<Entry> spare = new();
    // Entries finished while the due ones run: the running list may still hold them, so they are reused only after.
    readonly List<Entry> finished = new();
    bool running;
    long nextSeq;

    static readonly Comparison<Entry> ByDue = (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq);

    public int Count => entries.Count;

    internal void Schedule(Behaviour owner, string name, float delay, float period)
    {
        if (!calls.TryGetValue((owner, name), out var action))
        {
            var found = CallByName.Resolve(owner, name);
            if (found == null) return;
            calls[(owner, name)] = action = found;
        }
        var rt = owner.gameObject.runtime;
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.owner = owner;
        e.name = name;
        e.action = action;
        e.due = rt.Time.timeAsDouble + Math.Max(0, delay);
        e.period = period;
        e.seq = nextSeq++;
        e.cancelled = false;
        entries.Add(e);
    }

    void Finish(Entry e)
    {
        e.cancelled = true;
        if (running) finished.Add(e);
        else Spare(e);
    }

    void Spare(Entry e)
    {
        e.owner = null!;
        e.action = null!;
        e.name = "";
        spare.Push(e);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.owner == owner && (name == null || e.name == name)) { entries.RemoveAt(i); Finish(e); }
        }
    }

    internal bool IsScheduled(Behaviour owner, string? name)
    {
        foreach (var e in entries) if (e.owner == owner && (name == null || e.name == name)) return true;
        return false;
    }

    internal void RunDue(double now)
    {
        if (entries.Count == 0) return;
        dueNow.Clear();
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].due <= now + TimeState.Epsilon) dueNow.Add(entries[i]);
        if (dueNow.Count == 0) return;
        dueNow.Sort(ByDue);
        running = true;
        try { RunSorted(now); }
        finally
        {
            running = false;
            dueNow.Clear();
            for (int i = 0; i < finished.Count; i++) Spare(finished[i]);
            finished.Clear();
        }
    }

    void RunSorted(double now)
    {
        for (int i = 0; i < dueNow.Count; i++)
        {
            var e = dueNow[i];
            if (e.cancelled || e.owner.IsDestroyed) continue;
            if (e.period >= 0)
            {
                // The next call keeps the original rhythm; at most one call per frame for each schedule.
                e.due += Math.Max(e.period, 1e-4);
                if (e.due <= now + TimeState.Epsilon) e.due = now + Math.Max(e.period, 1e-4);
            }
            else
            {
                entries.Remove(e);
                Finish(e);
            }
            try { e.action(); }
            catch (Exception ex) { e.owner.gameObject.runtime.Log.Exception(ex, e.owner); }
        }
    }

    internal void RemoveDestroyed()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.owner.IsDestroyed) continue;
            entries.RemoveAt(i);
            Finish(e);
        }
        if (calls.Count == 0) return;
        foreach (var key in calls.Keys) if (key.owner.IsDestroyed) deadCalls.Add(key);
        for (int i = 0; i < deadCalls.Count; i++) calls.Remove(deadCalls[i]);
        deadCalls.Clear();
    }
}
