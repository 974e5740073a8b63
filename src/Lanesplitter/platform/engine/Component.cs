using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>A part of a scene object. Plain data components derive from this; scripts from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal int order;
    internal bool awoken;
    internal bool registered;
    internal bool destroyed;

    public bool IsDestroyed => destroyed;

    /// <summary>A field-for-field copy, kept by the pool as the state a build left this component in.</summary>
    internal Component CloneForPool() => (Component)MemberwiseClone();

    /// <summary>Data components hear when their object first becomes live (physics registers bodies here).</summary>
    internal virtual void OnAttached() { }
    internal virtual void OnDetached() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;
    public void SendMessage(string methodName, object? arg = null) => gameObject.SendMessage(methodName, arg);

    // ------------------------------------------------ the engine's class-wide helpers, as components call them

    public static GameObject Instantiate(Template template) => Templates.Instantiate(template, template.position, template.rotation, null);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Templates.Instantiate(template, position, rotation, null);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) => Templates.Instantiate(template, position, rotation, parent);
    public static GameObject Instantiate(GameObject original) => Templates.Copy(original, original.transform.position, original.transform.rotation);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => Templates.Copy(original, position, rotation);

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0)
    {
        if (obj == null) return;
        obj.runtime.MarkDestroy(obj, delay);
    }

    public static void Destroy(Component? c, float delay = 0)
    {
        if (c == null) return;
        if (c is Transform) { Destroy(c.gameObject, delay); return; }
        // A single component leaves at the end of the frame (or after the delay); its object stays.
        c.gameObject.runtime.MarkDestroy(c, delay);
    }

    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        root.dontDestroyOnLoad = true;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => Runtime.Require.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component => Runtime.Require.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}

/// <summary>
/// A script component. Hooks, in the engine's frame order: Awake (created) and OnEnable (enabled) when its
/// object becomes live; Start before its first Update; Update each frame; LateUpdate after all movement,
/// calls, routines and tweens; OnDisable / OnDestroy on the way out. Contacts and visibility arrive through
/// OnTriggerEnter/Exit, OnCollisionEnter and OnBecameInvisible.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledValue = true;
    internal bool started;
    bool startQueued;
    bool enableCalled;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (!awoken || destroyed || !gameObject.activeInHierarchy) return;
            if (value) CallEnable(); else CallDisable(false);
        }
    }

    public bool isActiveAndEnabled => enabledValue && !destroyed && enableCalled;

    internal void CallEnable()
    {
        if (enableCalled) return;
        enableCalled = true;
        if (!started && !startQueued) { startQueued = true; gameObject.runtime.QueueStart(this); }
        try { OnEnable(); } catch (Exception e) { gameObject.runtime.Log.Exception(e, this); }
    }

    internal void CallDisable(bool deactivated)
    {
        if (!enableCalled) return;
        enableCalled = false;
        if (!started) startQueued = false;
        // Routines end with their object's activity, not with the component's enabled flag.
        if (deactivated) gameObject.runtime.Routines.StopAll(this);
        try { OnDisable(); } catch (Exception e) { gameObject.runtime.Log.Exception(e, this); }
    }

    internal void ResetStartQueued() => startQueued = false;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnBecameInvisible() { }

    // ------------------------------------------------ calls by name

    public void Invoke(string methodName, float delay) => gameObject.runtime.Invoker.Schedule(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float period) => gameObject.runtime.Invoker.Schedule(this, methodName, delay, period);
    public void CancelInvoke() => gameObject.runtime.Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => gameObject.runtime.Invoker.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => gameObject.runtime.Invoker.IsScheduled(this, methodName);
    public bool IsInvoking() => gameObject.runtime.Invoker.IsScheduled(this, null);

    // ------------------------------------------------ routines

    public Coroutine StartCoroutine(IEnumerator<object?> routine) => gameObject.runtime.Routines.Start(this, routine);
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => gameObject.runtime.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) gameObject.runtime.Routines.Stop(routine); }
    public void StopAllCoroutines() => gameObject.runtime.Routines.StopAll(this);
}
