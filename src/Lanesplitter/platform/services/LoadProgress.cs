namespace Lanesplitter.Services;

/// <summary>
/// What the boot scene's bar shows: the loads running while it waits (the race's warm-up, the window's
/// pictures and programs, the game's code), each as its own share done from 0 to 1. A part may be made
/// on a worker; it is read from the main thread once a frame.
/// </summary>
public sealed class LoadProgress
{
    readonly List<(string name, Func<float> done)> parts = new();

    /// <summary>
    /// Adds a load (or replaces the one of that name); <paramref name="done"/> answers how much of it is
    /// done (0..1), from any thread.
    /// </summary>
    public void Add(string name, Func<float> done)
    {
        lock (parts)
        {
            int i = parts.FindIndex(p => p.name == name);
            if (i >= 0) parts[i] = (name, done);
            else parts.Add((name, done));
        }
    }

    /// <summary>The parts' shares averaged (each clamped to 0..1), or null when nothing is loading.</summary>
    public float? Fraction
    {
        get
        {
            lock (parts)
            {
                if (parts.Count == 0) return null;
                float sum = 0;
                foreach (var (_, done) in parts)
                {
                    float f = Read(done);
                    sum += float.IsNaN(f) ? 1 : Math.Clamp(f, 0, 1);
                }
                return sum / parts.Count;
            }
        }
    }

    /// <summary>A part's share as its counter tells it; a broken counter must not stop the bar: it counts as done.</summary>
    static float Read(Func<float> done)
    {
        try { return done(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return 1; }
    }

    /// <summary>The names of the parts not yet done (for the log and tests).</summary>
    public IReadOnlyList<string> Pending
    {
        get
        {
            var left = new List<string>();
            lock (parts)
                foreach (var (name, done) in parts)
                    if (!(Read(done) >= 1)) left.Add(name);
            return left;
        }
    }
}
