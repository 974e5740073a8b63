using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>A scene object: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    internal long seq;
    internal readonly Runtime runtime;
    internal bool destroyed;
    internal bool dontDestroyOnLoad;
    bool activeSelfValue = true;
    /// <summary>Set on the root of a copy its runtime's pool can take again.</summary>
    internal ObjectPool.Shell? shell;

    /// <summary>The template this object was built from, if any: "a copy of this object" rebuilds from it.</summary>
    public Template? template { get; internal set; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        runtime = Runtime.Require;
        this.name = name;
        seq = runtime.NextObjectSeq();
        transform = new Transform(this);
        components.Add(transform);
        runtime.RegisterObject(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelfValue) return false;
            return true;
        }
    }

    public bool IsDestroyed => destroyed;

    /// <summary>
    /// Unique to this life of the object: a pooled copy taken again gets a new one. Something that keeps
    /// a reference across frames keeps this too, to tell that the object is no longer the one it saw.
    /// </summary>
    public long LifeId => seq;

    public Scene scene => runtime.ActiveScene;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfValue == value) return;
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        activeSelfValue = value;
        if (parentActive) ActivationChanged(value);
    }

    /// <summary>Runs the enable or disable hooks of this subtree after its activeInHierarchy flipped.</summary>
    internal void ActivationChanged(bool nowActive)
    {
        if (nowActive)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.registered) continue; // still waiting for its build to end
                if (!c.awoken) WakeComponent(c);
                else if (c is Behaviour b && b.enabled) b.CallEnable();
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && b.awoken && b.enabled) b.CallDisable(true);
        }
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelfValue) kids[i].gameObject.ActivationChanged(nowActive);
    }

    /// <summary>Awake, then OnEnable, for a component whose object is active; otherwise later, on activation.</summary>
    internal void WakeComponent(Component c)
    {
        c.registered = true;
        if (c.awoken || c.destroyed || !activeInHierarchy) return;
        c.awoken = true;
        if (c is Behaviour b)
        {
            try { b.Awake(); } catch (Exception e) { runtime.Log.Exception(e, b); }
            if (b.enabled && !b.destroyed && activeInHierarchy) b.CallEnable();
        }
        else c.OnAttached();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.gameObject = this;
        c.order = components.Count;
        components.Add(c);
        runtime.RegisterComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var c = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls the named method on every behaviour of this object; no receiver is required.</summary>
    public void SendMessage(string methodName, object? arg = null)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            var call = CallByName.Find(b, methodName, arg);
            if (call == null) continue;
            try { call(); } catch (Exception e) { runtime.Log.Exception(e, b); }
        }
    }

    /// <param name="keepTree">Part of a copy going back to the pool: it stays on its parent.</param>
    internal void DestroyNow(bool keepTree = false)
    {
        if (destroyed) return;
        bool retiring = !keepTree && shell != null && runtime.Pool.CanRetire(this);
        // Children go first, so a parent's OnDestroy still sees a consistent (empty) subtree.
        for (int i = transform.children.Count - 1; i >= 0; i--)
            transform.children[i].gameObject.DestroyNow(keepTree || retiring);
        bool wasActive = activeInHierarchy;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.awoken)
            {
                if (wasActive && b.enabled) b.CallDisable(true);
                try { b.OnDestroy(); } catch (Exception e) { runtime.Log.Exception(e, b); }
            }
        }
        destroyed = true;
        for (int i = 0; i < components.Count; i++) { components[i].destroyed = true; components[i].OnDetached(); }
        if (!keepTree) transform.DetachFromParent();
        if (retiring) runtime.Pool.Retire(this);
    }

    /// <summary>A pooled member comes back: what its build gave it, a new place in the creation order.</summary>
    internal void Revive(string builtName, string builtTag, int builtLayer, bool builtActive)
    {
        seq = runtime.NextObjectSeq();
        destroyed = false;
        dontDestroyOnLoad = false;
        name = builtName;
        tag = builtTag;
        layer = builtLayer;
        activeSelfValue = builtActive;
        transform.destroyed = false;
        runtime.RegisterObject(this);
    }

    internal bool BuiltActive => activeSelfValue;

    /// <summary>Removes one component: disable and destroy hooks first, then it leaves the object.</summary>
    internal void DestroyComponentNow(Component c)
    {
        if (destroyed || c.destroyed || c is Transform) return;
        if (c is Behaviour b && b.awoken)
        {
            if (activeInHierarchy && b.enabled) b.CallDisable(false);
            try { b.OnDestroy(); } catch (Exception e) { runtime.Log.Exception(e, b); }
        }
        c.destroyed = true;
        components.Remove(c);
        if (c.awoken) c.OnDetached();
    }

    // ---------------------------------------------------------------- class-wide look-ups

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Require.Find(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Require.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Require.FindWithTag(tag);

    public override string ToString() => name;
}
