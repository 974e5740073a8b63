namespace Lanesplitter.Engine;

/// <summary>
/// Delayed and repeating calls by operation name, on scaled time. The same method may be scheduled
/// several times; calls due at the same moment run in the order they were scheduled.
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
    long nextSeq;

    static readonly Comparison<Entry> ByDue = (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq);

    public int Count => entries.Count;

    internal void Schedule(Behaviour owner, string name, float delay, float period)
    {
        var action = CallByName.Resolve(owner, name);
        if (action == null) return;
        var rt = owner.gameObject.runtime;
        entries.Add(new Entry
        {
            owner = owner, name = name, action = action,
            due = rt.Time.timeAsDouble + Math.Max(0, delay),
            period = period, seq = nextSeq++,
        });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.owner == owner && (name == null || e.name == name)) { e.cancelled = true; entries.RemoveAt(i); }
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
                e.cancelled = true;
                entries.Remove(e);
            }
            try { e.action(); }
            catch (Exception ex) { e.owner.gameObject.runtime.Log.Exception(ex, e.owner); }
        }
        dueNow.Clear();
    }

    internal void RemoveDestroyed() => entries.RemoveAll(e => e.owner.IsDestroyed);
}
