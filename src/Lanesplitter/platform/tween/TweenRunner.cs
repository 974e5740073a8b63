namespace Lanesplitter.Tweening;

using Lanesplitter.Engine;

/// <summary>
/// Advances every tween of one runtime once per frame. It joins the runtime's tween stages the first
/// time a tween starts there, so tweens run after routines and before LateUpdate.
/// Finished tweens go back to a pool; a frame in which tweens only run allocates nothing.
/// </summary>
internal sealed class TweenRunner : IFrameStage
{
    // The runner of the runtime that asked last: a host keeps one runtime, so the search below is rare.
    [ThreadStatic] static TweenRunner? last;

    readonly Runtime rt;
    readonly List<Tweener> running = new();
    readonly Stack<Tweener> pool = new();
    uint seed = 0x9E3779B9u; // shakes draw from their own sequence, leaving the game's random numbers alone

    TweenRunner(Runtime rt) { this.rt = rt; }

    public static TweenRunner For(Runtime rt)
    {
        var r = last;
        if (r != null && r.rt == rt) return r;
        var stages = rt.TweenStages;
        r = null;
        for (int i = 0; i < stages.Count && r == null; i++) r = stages[i] as TweenRunner;
        if (r == null) { r = new TweenRunner(rt); stages.Add(r); }
        last = r;
        return r;
    }

    public int Count
    {
        get { int n = 0; foreach (var t in running) if (!t.dead) n++; return n; }
    }

    public Tweener Start(GameObject go, TweenKind kind, float duration)
    {
        var t = pool.Count > 0 ? pool.Pop() : new Tweener();
        t.go = go;
        t.kind = kind;
        t.duration = duration > 0 && float.IsFinite(duration) ? duration : 0f;
        t.delay = 0f;
        t.ease = EaseType.OutExpo;
        t.createdFrame = rt.Time.frameCount;
        running.Add(t);
        return t;
    }

    public void Stop(GameObject go, TweenKind? kind)
    {
        foreach (var t in running)
            if (!t.dead && t.go == go && (kind == null || t.kind == kind)) t.Kill();
    }

    public bool IsTweening(GameObject go)
    {
        foreach (var t in running) if (!t.dead && t.go == go) return true;
        return false;
    }

    /// <summary>Uniform in [−1, 1] (xorshift).</summary>
    internal float NextSigned()
    {
        uint x = seed;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        seed = x;
        return (x >> 8) * (2f / 16777215f) - 1f;
    }

    public void Step(Runtime runtime)
    {
        if (running.Count == 0) return;
        double dt = rt.Time.deltaTime;
        int frame = rt.Time.frameCount;
        int n = running.Count; // tweens started by callbacks below wait for the next frame

        // First advance the clocks and begin what is due, so a tween that replaces another takes over
        // before the old one moves again this frame.
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            t.moved = false;
            if (t.dead) continue;
            if (t.go.IsDestroyed) { t.dead = true; continue; }
            if (!t.go.activeInHierarchy) continue; // an inactive object's tweens wait with it
            // A tween started earlier in this frame counts its time from the next one.
            if (t.createdFrame != frame && dt > 0) { t.elapsed += dt; t.moved = true; }
            if (!t.begun && t.elapsed >= t.delay - TimeState.Epsilon)
            {
                if (t.kind != TweenKind.Value) Replace(t, n);
                t.Begin();
                t.moved = true;
            }
        }

        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            // Paused (time scale 0) or waiting with an inactive object: nothing changes, no update call.
            if (t.dead || !t.begun || !t.moved || t.go.IsDestroyed || !t.go.activeInHierarchy) continue;
            double active = t.elapsed - t.delay;
            bool done = active >= t.duration - TimeState.Epsilon;
            float p = done ? 1f : (float)(active / t.duration);
            try { t.Apply(p, this); }
            catch (Exception e) { rt.Log.Exception(e, null); }
            if (!done) continue;
            t.dead = true;
            t.Complete(rt.Log);
        }

        // Return finished tweens to the pool, keeping the order of the rest.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.dead) { running[w++] = t; continue; }
            t.Reset();
            pool.Push(t);
        }
        running.RemoveRange(w, running.Count - w);
    }

    void Replace(Tweener starting, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var o = running[i];
            if (o != starting && !o.dead && o.begun && o.kind == starting.kind && o.go == starting.go) o.Kill();
        }
    }
}
