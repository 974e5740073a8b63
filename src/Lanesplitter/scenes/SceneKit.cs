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

/// <summary>Small builders for the recurring shapes of scene data: groups, primitives, widgets.</summary>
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

    // ------------------------------------------------------------ widgets
    // Older names for pieces of the widget kit (scenes/ui), kept for scenes not yet moved onto it.
    // New screens use Kit, Layout and Theme directly.

    public static GameObject CanvasRoot(string name, int sortingOrder) => UI.Kit.Screen(name, sortingOrder).gameObject;

    /// <summary>A widget object at a point of its parent (anchor and pivot 0..1, y down), in reference pixels.</summary>
    public static GameObject Widget(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = UI.Layout.At(parent, name, UI.Anchor.Centre, position, size);
        var r = go.GetComponent<RectTransform>()!;
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot;
        return go;
    }

    /// <summary>A widget that fills its parent, less a margin.</summary>
    public static GameObject Fill(Transform parent, string name, float margin = 0) => UI.Layout.Fill(parent, name, margin);

    /// <summary>A flat or pictured panel.</summary>
    public static Image Panel(GameObject go, Color color, float cornerRadius = 0, Texture2D? picture = null)
    {
        var img = UI.Kit.Surface(go, color, cornerRadius, picture);
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A text label; big numbers keep their outline.</summary>
    public static Text Label(GameObject go, string text, int fontSize, TextAnchor alignment, Color? color = null, bool outline = true)
    {
        var t = UI.Kit.Label(go, text, fontSize, alignment, color, outline);
        t.raycastTarget = true;
        return t;
    }

    /// <summary>A small panel button with a caption.</summary>
    public static (Button button, Text caption) TextButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var button = UI.Kit.Button(parent, name, caption, new Color(0.16f, 0.18f, 0.22f, 0.92f), UI.Anchor.Centre, position, size, textSize: UI.Theme.SmallSize);
        var r = button.GetComponent<RectTransform>()!;
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot;
        return (button, UI.Kit.CaptionOf(button)!);
    }
}
