using System.Collections;

namespace Lanesplitter.Engine;

/// <summary>Something a routine can wait on: it resumes once <see cref="keepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool keepWaiting { get; }
}

/// <summary>Suspends a routine for a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt = double.NegativeInfinity;
    internal Coroutine? waitingFor;
    internal IYieldInstruction? waitingOn;
    internal int steppedFrame = -1;
    public bool isDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator e) { this.owner = owner; stack.Push(e); }
}

/// <summary>
/// Waiting routines. Routines of a disabled component run on; they end when their object is
/// deactivated or destroyed, or when the scene ends.
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Coroutine> running = new();

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            owner.gameObject.runtime.Log.Error($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            co.isDone = true;
            return co;
        }
        running.Add(co);
        // Like the engine's routines everywhere: the first step runs at once, up to the first yield.
        Advance(co, owner.gameObject.runtime.Time.timeAsDouble);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.isDone = true;
        running.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].isDone = true; running.RemoveAt(i); }
    }

    internal void Step(double now)
    {
        if (running.Count == 0) return;
        int n = running.Count; // routines started during this step wait for the next frame
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var co = running[i];
            if (co.isDone || co.steppedFrame == co.owner.gameObject.runtime.Time.frameCount) continue;
            if (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy) { co.isDone = true; continue; }
            if (co.waitingFor != null) { if (!co.waitingFor.isDone) continue; co.waitingFor = null; }
            if (co.waitingOn != null) { if (co.waitingOn.keepWaiting) continue; co.waitingOn = null; }
            if (co.resumeAt > now + TimeState.Epsilon) continue;
            Advance(co, now);
        }
        running.RemoveAll(c => c.isDone);
    }

    void Advance(Coroutine co, double now)
    {
        co.steppedFrame = co.owner.gameObject.runtime.Time.frameCount;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                co.owner.gameObject.runtime.Log.Exception(e, co.owner);
                co.stack.Clear();
                break;
            }
            if (co.isDone) return; // stopped from inside itself
            if (!more) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.resumeAt = double.NegativeInfinity;
                    return;
                case WaitForSeconds w:
                    co.resumeAt = now + w.seconds;
                    return;
                case Coroutine other:
                    if (!other.isDone) { co.waitingFor = other; return; }
                    continue;
                case IYieldInstruction y:
                    if (y.keepWaiting) { co.waitingOn = y; return; }
                    continue;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    co.resumeAt = double.NegativeInfinity; // any other value: next frame
                    return;
            }
        }
        co.isDone = true;
    }

    internal void RemoveDestroyed()
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner.IsDestroyed) { running[i].isDone = true; running.RemoveAt(i); }
    }
}
