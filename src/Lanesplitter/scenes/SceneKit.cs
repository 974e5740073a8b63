namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// Materials of one scene load, shared by colour so that the renderer can batch what looks alike.
/// Made per load: materials carry texture offsets that scripts may scroll.
/// </summary>
public sealed class Palette
{
    readonly Dictionary<(uint, bool), Material> solid = new();
    readonly Dictionary<string, Material> named = new();

    static uint Key(Color c)
    {
        Color32 k = c;
        return (uint)(k.r << 24 | k.g << 16 | k.b << 8 | k.a);
    }

    /// <summary>A plain lit (or glowing) colour.</summary>
    public Material Solid(Color c, bool glow = false)
    {
        var key = (Key(c), glow);
        if (!solid.TryGetValue(key, out var m))
        {
            m = new Material(c, "solid");
            if (glow) { m.emission = c * 0.8f; }
            if (c.a < 1f) m.transparent = true;
            solid[key] = m;
        }
        return m;
    }

    public Material Solid(int r, int g, int b) => Solid(Color.Rgb(r, g, b));

    /// <summary>A material made once per load under a name.</summary>
    public Material Named(string name, Func<Material> make)
    {
        if (!named.TryGetValue(name, out var m)) { m = make(); m.name = name; named[name] = m; }
        return m;
    }
}

/// <summary>Small builders for the recurring shapes of 3-D scene data: groups and primitives (widgets come from the kit, scenes/ui).</summary>
public static class SceneKit
{
    public static GameObject Group(string name, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A primitive shape under a parent, placed in the parent's space.</summary>
    public static GameObject Prim(Transform parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        var t = go.transform;
        t.localPosition = localPosition;
        t.localScale = scale;
        if (euler != default) t.localEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(type);
        r.material = material;
        return go;
    }
}
