using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>
/// An object template: a named builder with its own position and rotation. Instantiating it builds a
/// fresh copy; the builder fills the root object it is given (children, components, fields).
/// </summary>
public sealed class Template
{
    public readonly string name;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public readonly Action<GameObject> build;

    /// <summary>
    /// Copies that are cleared away go back to the runtime's pool and are taken again by the next
    /// instantiation, restored to the state the build left them in (things a race spawns all the time).
    /// </summary>
    public bool Reusable { get; init; }

    public Template(string name, Action<GameObject> build, Vector3 position = default, Quaternion? rotation = null)
    {
        this.name = name;
        this.build = build;
        this.position = position;
        if (rotation.HasValue) this.rotation = rotation.Value;
    }

    public override string ToString() => name;
}

public static class Templates
{
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var rt = Runtime.Require;
        bool pooled = template.Reusable && parent == null && rt.Pool.Enabled;
        if (pooled)
        {
            var reused = rt.Pool.TryTake(template, position, rotation);
            if (reused != null) return reused;
        }
        GameObject go;
        using (rt.Build())
        {
            int objectsBefore = rt.objects.Count, wakeBefore = rt.PendingAwakeCount;
            go = new GameObject(template.name + "(Clone)");
            go.template = template;
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            bool built = true;
            try { template.build(go); }
            catch (Exception e) { rt.Log.Exception(e, null); built = false; }
            if (built && pooled) rt.Pool.Record(go, position, rotation, objectsBefore, wakeBefore);
        }
        return go;
    }

    /// <summary>A copy of a live object: rebuilt from its template (the game copies only template-made objects).</summary>
    public static GameObject Copy(GameObject original, Vector3 position, Quaternion rotation)
    {
        if (original.template == null)
        {
            Runtime.Require.Log.Error($"'{original.name}' was not made from a template and can't be copied.");
            var empty = new GameObject(original.name + "(Clone)");
            empty.transform.position = position;
            return empty;
        }
        var copy = Instantiate(original.template, position, rotation, null);
        copy.transform.localScale = original.transform.localScale;
        return copy;
    }
}
