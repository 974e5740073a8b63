using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>
/// The engine's world: every live object, the clock, input, the log and the schedulers.
/// One runtime is current at a time; hosts make one and step it, tests make a fresh one per case.
///
/// One frame (Step) runs, in this order:
///   advance time → poll input (the source, then queued events) → Start of newly enabled behaviours
///   → physics (move bodies, then contact and trigger reports) → Update → due calls by name → routines
///   → tweens → LateUpdate → visibility (OnBecameInvisible) → end of frame: destroy what was marked,
///   then apply a pending scene load.
/// Hooks run in the order objects were created (then component order on the object).
/// </summary>
public sealed class Runtime
{
    public static Runtime? Current { get; private set; }

    /// <summary>The current runtime; throws when no host has made one (a programming error).</summary>
    public static Runtime Require => Current ?? throw new InvalidOperationException("No engine runtime is running.");

    public readonly TimeState Time = new();
    public readonly InputState Input = new();
    public readonly Log Log;
    public readonly EngineRandom Random;
    public readonly SceneRegistry Scenes = new();
    public readonly Invoker Invoker = new();
    public readonly RoutineScheduler Routines = new();
    public readonly PhysicsWorld Physics = new();
    /// <summary>Copies of reusable templates that were cleared away, waiting to be taken again.</summary>
    public readonly ObjectPool Pool;
    internal readonly CameraSet Cameras = new();
    public readonly RenderSettingsData RenderSettings = new();
    public readonly AudioHub Audio = new();
    public readonly ScreenState Screen = new();
    public readonly UiEvents Ui = new();
    public readonly ApplicationState Application;
    public PreferenceFile Prefs { get; set; } = PreferenceFile.InMemory();
    /// <summary>The player's settings (volumes, display, bindings, comfort); defaults in memory until a session opens the file.</summary>
    public Lanesplitter.Settings.GameSettings Settings { get; set; } = new();
    /// <summary>Services outside the engine (store purchases, ...) and their settings.</summary>
    public Lanesplitter.Services.GameServices Services { get; set; }

    /// <summary>Per-frame work added by packages (the tweening package) and run after routines.</summary>
    public readonly List<IFrameStage> TweenStages = new();

    /// <summary>Fills <see cref="Input"/> at the start of every frame.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Called every frame once the input is settled, before any hook reads it (recording a run).</summary>
    public event Action<Runtime>? InputPolled;

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised just before a pending scene load tears the old scene down.</summary>
    public event Action<string>? SceneLoading;
    /// <summary>Raised once the old scene is gone and before the new one is built (its name given).</summary>
    public event Action<string>? SceneCleared;
    /// <summary>Raised after a scene's builder has made it and its objects are awake.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised once when the application quits (Application.Quit or the host closing).</summary>
    public event Action? Quitting;

    internal readonly List<GameObject> objects = new();
    internal readonly List<Behaviour> behaviours = new();
    // Sized for a busy race, so that a frame with more going on than any before it allocates nothing.
    readonly List<Behaviour> startQueue = new(256);
    readonly List<(GameObject obj, double due)> delayedDestroy = new(64);
    readonly List<GameObject> destroyQueue = new(64);
    readonly List<(Component c, double due)> componentDestroy = new(16);
    readonly List<Component> pendingAwake = new(256);
    int buildDepth;
    long nextObjectSeq;
    bool behavioursUnsorted;
    string? pendingScene;
    bool quitRaised;

    public Runtime(int seed = 0, Log? log = null)
    {
        Log = log ?? new Log();
        Random = new EngineRandom(seed);
        Application = new ApplicationState(this);
        Services = new Lanesplitter.Services.GameServices(this);
        Pool = new ObjectPool(this);
        ActiveScene = new Scene("", -1);
        Current = this;
    }

    /// <summary>Makes this runtime the current one (tests that hold two in turn).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Leaves no runtime current; class-wide facades then log to the fallback log.</summary>
    public static void ClearCurrent() => Current = null;

    public IReadOnlyList<GameObject> AllObjects => objects;

    internal long NextObjectSeq() => nextObjectSeq++;

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Objects made inside a build get Awake/OnEnable only when the outermost build ends, so the
    /// builder can fill their fields first (scene data is set before the game's hooks see it).
    /// </summary>
    public BuildScope Build() { buildDepth++; return new BuildScope(this); }

    public bool IsBuilding => buildDepth > 0;

    public readonly struct BuildScope : IDisposable
    {
        readonly Runtime rt;
        internal BuildScope(Runtime rt) { this.rt = rt; }
        public void Dispose() => rt.EndBuild();
    }

    void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Awake and enable in creation order; hooks may add more components, which join the list.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.destroyed) continue;
            c.gameObject.WakeComponent(c);
        }
        pendingAwake.Clear();
    }

    internal void RegisterObject(GameObject go)
    {
        objects.Add(go);
        ObjectsCreated++;
    }

    /// <summary>Objects made since the runtime started (benchmarks tell frames that spawn from those that don't).</summary>
    public long ObjectsCreated { get; private set; }
    /// <summary>Objects (and components) destroyed since the runtime started.</summary>
    public long ObjectsDestroyed { get; private set; }

    internal int PendingAwakeCount => pendingAwake.Count;
    internal Component PendingAwake(int i) => pendingAwake[i];

    /// <summary>A pooled copy is back in the pool: nothing scheduled for its old life may reach the new one.</summary>
    internal void ForgetDestroys(GameObject go)
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            if (delayedDestroy[i].obj == go) delayedDestroy.RemoveAt(i);
        for (int i = componentDestroy.Count - 1; i >= 0; i--)
            if (componentDestroy[i].c.gameObject == go) componentDestroy.RemoveAt(i);
    }

    internal void RegisterComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (behaviours.Count > 0 && Compare(behaviours[^1], b) > 0) behavioursUnsorted = true;
            behaviours.Add(b);
        }
        if (buildDepth > 0) pendingAwake.Add(c);
        else c.gameObject.WakeComponent(c);
    }

    static int Compare(Component a, Component b)
    {
        int c = a.gameObject.seq.CompareTo(b.gameObject.seq);
        return c != 0 ? c : a.order.CompareTo(b.order);
    }

    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        Current = this;
        Time.Advance(dt);
        Input.BeginFrame();
        InputSource?.Poll(Input, Time.unscaledDeltaTime);
        Input.EndPoll();
        // A window in the background is quiet until the player is back.
        if (Input.FocusLost) Audio.Unfocused = true;
        if (Input.FocusGained) Audio.Unfocused = false;
        InputPolled?.Invoke(this);

        RunStarts();
        Ui.Step(this);
        Physics.Step(this);
        if (behavioursUnsorted) { behaviours.Sort(Compare); behavioursUnsorted = false; }

        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.started && b.isActiveAndEnabled) b.Update();
        }
        Invoker.RunDue(Time.timeAsDouble);
        Routines.Step(Time.timeAsDouble);
        for (int i = 0; i < TweenStages.Count; i++) TweenStages[i].Step(this);
        n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.started && b.isActiveAndEnabled) b.LateUpdate();
        }
        Visibility.Step(this);
        EndOfFrame();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Start may enable further behaviours; those start next frame.
        int n = startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var b = startQueue[i];
            if (b.destroyed || b.started || !b.isActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        startQueue.RemoveRange(0, n);
        // Behaviours queued but not yet active stay queued until they are enabled again (re-queued then).
    }

    void EndOfFrame()
    {
        double now = Time.timeAsDouble;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].due <= now + TimeState.Epsilon)
            {
                destroyQueue.Add(delayedDestroy[i].obj);
                delayedDestroy.RemoveAt(i);
            }
        }
        bool compact = false;
        for (int i = 0; i < componentDestroy.Count; i++)
        {
            if (componentDestroy[i].due > now + TimeState.Epsilon) continue;
            var c = componentDestroy[i].c;
            componentDestroy.RemoveAt(i--);
            c.gameObject.DestroyComponentNow(c);
            compact = true;
        }
        if (destroyQueue.Count > 0 || compact)
        {
            ObjectsDestroyed += destroyQueue.Count + (compact ? 1 : 0);
            for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
            destroyQueue.Clear();
            CompactLists();
        }
        Pool.EndFrame();
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            ApplySceneLoad(name);
        }
    }

    void CompactLists()
    {
        objects.RemoveAll(o => o.destroyed);
        behaviours.RemoveAll(b => b.destroyed);
        Invoker.RemoveDestroyed();
        Routines.RemoveDestroyed();
    }

    // ---------------------------------------------------------------- destruction

    internal void MarkDestroy(GameObject go, float delay)
    {
        if (go.destroyed) return;
        if (delay > 0) delayedDestroy.Add((go, Time.timeAsDouble + delay));
        else if (!destroyQueue.Contains(go)) destroyQueue.Add(go);
    }

    /// <summary>Marks one component (not a transform) for removal from its object at the end of the frame.</summary>
    internal void MarkDestroy(Component c, float delay)
    {
        if (c.destroyed) return;
        for (int i = 0; i < componentDestroy.Count; i++)
            if (componentDestroy[i].c == c) return;
        componentDestroy.Add((c, Time.timeAsDouble + Math.Max(0, delay)));
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene; the load happens at the end of the current frame.</summary>
    public void RequestScene(string name)
    {
        if (!Scenes.Has(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the scene name is wrong.");
            return;
        }
        pendingScene = name;
    }

    public bool HasPendingScene => pendingScene != null;

    /// <summary>Loads a scene right now (hosts, at start-up; tests). Game code uses SceneManager.LoadScene.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!Scenes.Has(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the scene name is wrong.");
            return false;
        }
        ApplySceneLoad(name);
        return true;
    }

    void ApplySceneLoad(string name)
    {
        Current = this;
        try { SceneLoading?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, null); }

        // Tear down: everything not marked to survive.
        var doomed = new List<GameObject>();
        foreach (var o in objects)
            if (!o.destroyed && o.transform.parent == null && !o.dontDestroyOnLoad) doomed.Add(o);
        // The pool belongs to the scene: what the old one cleared away goes with it.
        Pool.Clear();
        Pool.TearingDown = true;
        try { foreach (var o in doomed) o.DestroyNow(); }
        finally { Pool.TearingDown = false; }
        delayedDestroy.RemoveAll(d => d.obj.destroyed);
        componentDestroy.RemoveAll(d => d.c.destroyed);
        CompactLists();
        startQueue.RemoveAll(b => b.destroyed);
        try { SceneCleared?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, null); }

        RenderSettings.Reset();
        ActiveScene = new Scene(name, Scenes.IndexOf(name));
        using (Build())
        {
            try { Scenes.Get(name)(this); }
            catch (Exception e) { Log.Exception(e, null); }
        }
        try { SceneLoaded?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Exception(e, null); }
    }

    // ---------------------------------------------------------------- quitting

    /// <summary>Raises Quitting once (hosts call this when they close; Application.Quit asks for it).</summary>
    public void RaiseQuitting()
    {
        if (quitRaised) return;
        quitRaised = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, null); }
    }

    // ---------------------------------------------------------------- look-ups

    public GameObject? Find(string name)
    {
        foreach (var o in objects)
            if (!o.destroyed && o.activeInHierarchy && o.name == name) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var b in objects)
        {
            if (b.destroyed || (!includeInactive && !b.activeInHierarchy)) continue;
            var c = b.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var b in objects)
        {
            if (b.destroyed || (!includeInactive && !b.activeInHierarchy)) continue;
            foreach (var c in b.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (!o.destroyed && o.activeInHierarchy && o.tag == tag) return o;
        return null;
    }
}

/// <summary>Work that a package runs once per frame at its place in the frame order.</summary>
public interface IFrameStage
{
    void Step(Runtime rt);
}

/// <summary>Turns device state into engine input once per frame (desktop back-end, scripted tests).</summary>
public interface IInputSource
{
    void Poll(InputState input, float unscaledDeltaTime);
}
