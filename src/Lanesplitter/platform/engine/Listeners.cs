namespace Lanesplitter.Engine;

/// <summary>
/// The handlers of a class-wide event, kept in a list. A multicast delegate copies its whole list on every
/// add and remove, and a race adds and removes one for each coin it spawns and clears away: with a hundred
/// coins about, that was a hundred-entry copy per coin. Here adding and removing allocate nothing once the
/// list has grown. As with a delegate, a raise calls the handlers there were when it began, in the order
/// they were added, and removing takes the last one added that is equal.
/// </summary>
public sealed class Listeners
{
    readonly List<EventHandler> handlers = new(64); // every coin on the road listens
    EventHandler[] calling = new EventHandler[16];
    bool raising;

    public int Count => handlers.Count;

    public void Add(EventHandler? handler)
    {
        if (handler != null) handlers.Add(handler);
    }

    public void Remove(EventHandler? handler)
    {
        if (handler == null) return;
        int i = handlers.LastIndexOf(handler);
        if (i >= 0) handlers.RemoveAt(i);
    }

    public void Clear() => handlers.Clear();

    public void Raise(object? sender, EventArgs e)
    {
        int n = handlers.Count;
        if (n == 0) return;
        // A raise from inside a handler gets a list of its own; the outer one keeps using this one.
        var list = raising ? new EventHandler[n] : calling.Length >= n ? calling : calling = new EventHandler[n * 2];
        handlers.CopyTo(list);
        bool outer = !raising;
        raising = true;
        try
        {
            for (int i = 0; i < n; i++) list[i](sender, e);
        }
        finally
        {
            if (outer)
            {
                raising = false;
                Array.Clear(list, 0, n);
            }
        }
    }
}
