using System.Numerics;

namespace Lanesplitter.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone, Wedge }

/// <summary>
/// Geometry made in code. Primitives are shared, unit-sized shapes (a cube of side 1, a plane of 10×10 in
/// x–z like the engine's plane, a quad of 1×1 facing −z); custom meshes carry their own vertex data.
/// The renderer uploads a mesh once and draws it again and again.
/// </summary>
public sealed class Mesh
{
    static int nextId;
    public readonly int id = Interlocked.Increment(ref nextId);
    public string name = "";
    public PrimitiveType? primitive;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color32[]? colors;
    public int[] triangles = Array.Empty<int>();
    /// <summary>Local bounds (for visibility).</summary>
    public Vector3 boundsCenter;
    public Vector3 boundsSize = Vector3.One;
    /// <summary>Bumped when the data changes, so the renderer re-uploads.</summary>
    public int version;

    public static Mesh Primitive(PrimitiveType p) => primitives[(int)p];

    static readonly Mesh[] primitives = Enum.GetValues<PrimitiveType>().Select(p => new Mesh
    {
        name = p.ToString(),
        primitive = p,
        boundsSize = p switch
        {
            PrimitiveType.Plane => new Vector3(10, 0, 10),
            PrimitiveType.Quad => new Vector3(1, 1, 0),
            PrimitiveType.Capsule => new Vector3(1, 2, 1),
            PrimitiveType.Cylinder => new Vector3(1, 2, 1),
            _ => Vector3.One,
        },
    }).ToArray();

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) return;
        var mn = vertices[0]; var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsCenter = (mn + mx) * 0.5f; boundsSize = mx - mn;
        version++;
    }
}

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>A texture whose pixels are made in code (road, buttons, icons) or loaded from checked bytes.</summary>
public sealed class Texture2D
{
    static int nextId;
    public readonly int id = Interlocked.Increment(ref nextId);
    public string name = "";
    public readonly int width, height;
    /// <summary>Row-major, row 0 at the top.</summary>
    public readonly Color32[] pixels;
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    public bool mipmaps = true;
    public int version;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height} is out of range.");
        this.width = width; this.height = height; this.name = name;
        pixels = new Color32[width * height];
    }

    public void SetPixel(int x, int y, Color32 c) { pixels[y * width + x] = c; }
    public Color32 GetPixel(int x, int y) => pixels[y * width + x];
    /// <summary>Marks the pixels changed; the renderer uploads them again.</summary>
    public void Apply() => version++;
}

/// <summary>Surface of a drawn mesh: a colour, an optional main texture and per-slot texture offsets.</summary>
public class Material
{
    public string name = "";
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Light-independent colour added on top (tail lights, flames, the sky).</summary>
    public Color emission = Color.black;
    /// <summary>Unlit surfaces ignore the light (UI-like 3-D buttons, glows).</summary>
    public bool unlit;
    /// <summary>Drawn after opaque geometry with blending.</summary>
    public bool transparent;
    readonly Dictionary<string, Vector2> offsets = new();

    public Material() { }
    public Material(Color color, string name = "") { this.color = color; this.name = name; }

    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public void SetTextureOffset(string slot, Vector2 offset) => offsets[slot] = offset;
    public Vector2 GetTextureOffset(string slot) => offsets.TryGetValue(slot, out var v) ? v : Vector2.Zero;
    public Material Clone() { var m = (Material)MemberwiseClone(); return m; }
}

/// <summary>A sky: a vertical gradient from the horizon up, drawn behind everything.</summary>
public sealed class SkyMaterial : Material
{
    public Color top = Color.Rgb(70, 130, 220);
    public Color horizon = Color.Rgb(200, 225, 250);
    public Color ground = Color.Rgb(120, 120, 120);
    /// <summary>Optional sun disc direction (towards the sun) and colour; zero length hides it.</summary>
    public Vector3 sunDirection;
    public Color sunColor = Color.Rgb(255, 245, 220);
}

/// <summary>Scene-wide look: sky, fog and ambient light. Reset when a scene loads.</summary>
public sealed class RenderSettingsData
{
    public Material? skybox;
    public bool fog;
    public Color fogColor = Color.gray;
    public float fogStartDistance = 100;
    public float fogEndDistance = 400;
    public Color ambientLight = new(0.45f, 0.45f, 0.5f);

    internal void Reset()
    {
        skybox = null; fog = false; fogColor = Color.gray;
        fogStartDistance = 100; fogEndDistance = 400; ambientLight = new Color(0.45f, 0.45f, 0.5f);
    }
}

/// <summary>Class-wide render settings as the game's components set them.</summary>
public static class RenderSettings
{
    static RenderSettingsData S => Runtime.Require.RenderSettings;
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
}

/// <summary>Base of everything drawn in the world; it tracks whether any camera sees it.</summary>
public abstract class Renderer : Behaviour
{
    public Material? material;
    /// <summary>How much of it shows, 0..1; below 1 it is drawn blended (things that fade in as they appear).</summary>
    public float opacity = 1f;
    /// <summary>World-aligned bounds used for visibility.</summary>
    public abstract Bounds bounds { get; }
    internal bool wasVisible;
    public bool isVisible { get; internal set; }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    bool hasLocalBounds;
    Bounds ownBounds;

    /// <summary>
    /// The box in the object's own space that visibility is judged by: the mesh's bounds unless set. An
    /// object drawn by several parts sets it on the renderer its scripts hear, to the box around all of them.
    /// </summary>
    public Bounds localBounds
    {
        get
        {
            if (hasLocalBounds) return ownBounds;
            var m = mesh;
            return m == null ? default : new Bounds(m.boundsCenter - m.boundsSize * 0.5f, m.boundsCenter + m.boundsSize * 0.5f);
        }
        set { ownBounds = value; hasLocalBounds = true; }
    }

    public override Bounds bounds
    {
        get
        {
            if (!hasLocalBounds && mesh == null) return new Bounds(transform.position, transform.position);
            var b = localBounds;
            return Bounds.Transformed(b.center, b.size, transform.localToWorldMatrix);
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world (3-D labels); one world unit per <see cref="characterSize"/> line height.</summary>
public sealed class TextMesh : Renderer
{
    LabelText label = new() { Text = "" };
    public string text { get => label.Text; set => label.Text = value; }
    /// <summary>The characters shown, without making a string (the renderer reads these).</summary>
    public ReadOnlySpan<char> Chars => label.Chars;
    /// <summary>Shows a number and a suffix without making a new string each time it changes.</summary>
    public void SetNumber(int number, string suffix = "", string? format = null) => label.SetNumber(number, suffix, format);
    public float characterSize = 1f;
    public int fontSize = 32;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.MiddleCenter;

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            var e = new Vector3(characterSize * Math.Max(1, Chars.Length) * 0.3f, characterSize, 0.01f);
            return new Bounds(p - e, p + e);
        }
    }
}

public enum LightType { Directional, Point }

/// <summary>A light: the game uses one directional sun per scene (its forward is the light's direction).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
}
