namespace Lanesplitter.Desktop;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A mesh ready for drawing: a plain triangle list in the mesh's own (left-handed) space, three corners per
/// triangle, wound clockwise seen from the front as the engine's meshes are. Shading is flat, so normals
/// are not kept: the renderer takes each face's normal from its corners in world space.
/// </summary>
internal sealed class Geometry
{
    public Vector3[] pos = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Per-corner colours (multiplied with the material colour), or null.</summary>
    public uint[]? color;
    public int corners;
    /// <summary>Mesh version this was built from.</summary>
    public int version;
    public int lastUsedFrame;
    public int triangles => corners / 3;
}

/// <summary>Builds the engine's shared primitives as flat-shaded low-poly triangle lists.</summary>
internal static class PrimitiveShapes
{
    /// <summary>Builds a primitive; <paramref name="low"/> gives the coarse version drawn when it is small on screen.</summary>
    public static Geometry Build(PrimitiveType p, bool low = false)
    {
        var b = new Builder();
        switch (p)
        {
            case PrimitiveType.Cube: Box(b); break;
            case PrimitiveType.Sphere: if (low) Sphere(b, 8, 5); else Sphere(b, 14, 8); break;
            case PrimitiveType.Cylinder: Cylinder(b, low ? 8 : 16, 0.5f, 0.5f, -1f, 1f, caps: true); break;
            case PrimitiveType.Capsule: if (low) Capsule(b, 8, 2); else Capsule(b, 12, 4); break;
            case PrimitiveType.Plane: Plane(b); break;
            case PrimitiveType.Quad: Quad(b); break;
            case PrimitiveType.Cone: Cylinder(b, low ? 7 : 14, 0.5f, 0f, -0.5f, 0.5f, caps: true); break;
            case PrimitiveType.Wedge: Wedge(b); break;
        }
        return b.ToGeometry();
    }

    /// <summary>Whether the primitive has a coarse version worth switching to.</summary>
    public static bool HasLowDetail(PrimitiveType p) => p is PrimitiveType.Sphere or PrimitiveType.Cylinder or PrimitiveType.Capsule or PrimitiveType.Cone;

    sealed class Builder
    {
        readonly List<Vector3> pos = new();
        readonly List<Vector2> uv = new();

        /// <summary>Adds a triangle facing away from <paramref name="inside"/> (a point inside the convex shape).</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 inside)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            var centroid = (a + b + c) / 3f;
            // The engine's front faces give an outward cross product (clockwise in its left-handed space).
            if (Vector3.Dot(n, centroid - inside) < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
            pos.Add(a); pos.Add(b); pos.Add(c);
            uv.Add(ua); uv.Add(ub); uv.Add(uc);
        }

        /// <summary>A quad a-b-c-d (in order around its edge) facing along <paramref name="normal"/>.</summary>
        public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 normal)
        {
            var centre = (a + b + c + d) / 4f;
            var inside = centre - normal;
            Tri(a, b, c, ua, ub, uc, inside);
            Tri(a, c, d, ua, uc, ud, inside);
        }

        public Geometry ToGeometry() => new() { pos = pos.ToArray(), uv = uv.ToArray(), corners = pos.Count };
    }

    static void Box(Builder b)
    {
        // Each face: its normal and two in-plane axes (u to the right, v up, seen from outside).
        var list = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),  // front (towards −z)
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),  // back
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),   // right
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), // left
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),   // top
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), // bottom
        };
        foreach (var (n, u, v) in list)
        {
            var c = n * 0.5f;
            var hu = u * 0.5f; var hv = v * 0.5f;
            b.QuadFacing(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv,
                new(0, 0), new(1, 0), new(1, 1), new(0, 1), n);
        }
    }

    static Vector3 OnSphere(float lon, float lat, float r) =>
        new(MathF.Cos(lat) * MathF.Cos(lon) * r, MathF.Sin(lat) * r, MathF.Cos(lat) * MathF.Sin(lon) * r);

    static void Sphere(Builder b, int segments, int rings)
    {
        for (int j = 0; j < rings; j++)
        {
            float lat0 = -MathF.PI / 2 + MathF.PI * j / rings, lat1 = -MathF.PI / 2 + MathF.PI * (j + 1) / rings;
            for (int i = 0; i < segments; i++)
            {
                float lon0 = MathF.Tau * i / segments, lon1 = MathF.Tau * (i + 1) / segments;
                var a = OnSphere(lon0, lat0, 0.5f); var c = OnSphere(lon1, lat1, 0.5f);
                var bb = OnSphere(lon1, lat0, 0.5f); var d = OnSphere(lon0, lat1, 0.5f);
                Vector2 ua = new(i / (float)segments, j / (float)rings), uc = new((i + 1) / (float)segments, (j + 1) / (float)rings);
                Vector2 ub = new(uc.X, ua.Y), ud = new(ua.X, uc.Y);
                if (j > 0) b.Tri(a, bb, c, ua, ub, uc, Vector3.Zero);
                if (j < rings - 1) b.Tri(a, c, d, ua, uc, ud, Vector3.Zero);
            }
        }
    }

    /// <summary>A cylinder or cone frustum along y: radius r0 at y0, r1 at y1.</summary>
    static void Cylinder(Builder b, int sides, float r0, float r1, float y0, float y1, bool caps)
    {
        var inside = new Vector3(0, (y0 + y1) * 0.5f - (r1 < r0 ? (y1 - y0) * 0.2f : 0), 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p00 = d0 * r0 + new Vector3(0, y0, 0); var p10 = d1 * r0 + new Vector3(0, y0, 0);
            var p01 = d0 * r1 + new Vector3(0, y1, 0); var p11 = d1 * r1 + new Vector3(0, y1, 0);
            float u0 = i / (float)sides, u1 = (i + 1) / (float)sides;
            b.Tri(p00, p10, p11, new(u0, 0), new(u1, 0), new(u1, 1), inside);
            if (r1 > 0) b.Tri(p00, p11, p01, new(u0, 0), new(u1, 1), new(u0, 1), inside);
            if (caps)
            {
                var cb = new Vector3(0, y0, 0); var ct = new Vector3(0, y1, 0);
                b.Tri(cb, p00, p10, new(0.5f, 0.5f), Cap(d0), Cap(d1), cb + Vector3.UnitY);
                if (r1 > 0) b.Tri(ct, p01, p11, new(0.5f, 0.5f), Cap(d0), Cap(d1), ct - Vector3.UnitY);
            }
        }
    }

    static Vector2 Cap(Vector3 d) => new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f);

    static void Capsule(Builder b, int segments, int capRings)
    {
        // Total height 2 and diameter 1: a unit-tall tube with a half sphere at each end.
        Cylinder(b, segments, 0.5f, 0.5f, -0.5f, 0.5f, caps: false);
        for (int half = 0; half < 2; half++)
        {
            float sign = half == 0 ? 1 : -1;
            var centre = new Vector3(0, 0.5f * sign, 0);
            for (int j = 0; j < capRings; j++)
            {
                float lat0 = MathF.PI / 2 * j / capRings * sign, lat1 = MathF.PI / 2 * (j + 1) / capRings * sign;
                for (int i = 0; i < segments; i++)
                {
                    float lon0 = MathF.Tau * i / segments, lon1 = MathF.Tau * (i + 1) / segments;
                    var a = centre + OnSphere(lon0, lat0, 0.5f); var bb = centre + OnSphere(lon1, lat0, 0.5f);
                    var c = centre + OnSphere(lon1, lat1, 0.5f); var d = centre + OnSphere(lon0, lat1, 0.5f);
                    var uv = new Vector2(i / (float)segments, half);
                    b.Tri(a, bb, c, uv, uv, uv, centre);
                    if (j < capRings - 1) b.Tri(a, c, d, uv, uv, uv, centre);
                }
            }
        }
    }

    static void Plane(Builder b)
    {
        // 10×10 in x–z facing +y; the texture spans it once, v growing towards +z.
        b.QuadFacing(new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5),
            new(0, 0), new(1, 0), new(1, 1), new(0, 1), Vector3.UnitY);
    }

    static void Quad(Builder b)
    {
        // 1×1 in x–y facing −z (seen by a camera looking along +z).
        b.QuadFacing(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0),
            new(0, 0), new(1, 0), new(1, 1), new(0, 1), -Vector3.UnitZ);
    }

    static void Wedge(Builder b)
    {
        // A ramp in the unit box: flat bottom, full-height back at +z, slope rising from the front (−z) edge.
        var inside = new Vector3(0, -1f / 6, 1f / 6);
        Vector3 fl = new(-0.5f, -0.5f, -0.5f), fr = new(0.5f, -0.5f, -0.5f);
        Vector3 bl = new(-0.5f, -0.5f, 0.5f), br = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, 0.5f), tr = new(0.5f, 0.5f, 0.5f);
        b.Tri(fl, fr, tr, new(0, 0), new(1, 0), new(1, 1), inside); // slope
        b.Tri(fl, tr, tl, new(0, 0), new(1, 1), new(0, 1), inside);
        b.Tri(fl, fr, br, new(0, 0), new(1, 0), new(1, 1), inside); // bottom
        b.Tri(fl, br, bl, new(0, 0), new(1, 1), new(0, 1), inside);
        b.Tri(bl, br, tr, new(0, 0), new(1, 0), new(1, 1), inside); // back
        b.Tri(bl, tr, tl, new(0, 0), new(1, 1), new(0, 1), inside);
        b.Tri(fl, bl, tl, new(0, 0), new(1, 0), new(1, 1), inside); // left side
        b.Tri(fr, br, tr, new(0, 0), new(1, 0), new(1, 1), inside); // right side
    }
}

/// <summary>Turns engine meshes into drawable geometry once, and again only when their data changes.</summary>
internal sealed class GeometryCache
{
    readonly Geometry?[] primitives = new Geometry?[Enum.GetValues<PrimitiveType>().Length];
    readonly Geometry?[] lowPrimitives = new Geometry?[Enum.GetValues<PrimitiveType>().Length];
    readonly Dictionary<int, Geometry> custom = new();
    readonly List<int> stale = new();

    public Geometry? Get(Mesh mesh, int frame, bool low = false)
    {
        if (mesh.primitive is PrimitiveType p)
        {
            if (low && PrimitiveShapes.HasLowDetail(p)) return lowPrimitives[(int)p] ??= PrimitiveShapes.Build(p, low: true);
            return primitives[(int)p] ??= PrimitiveShapes.Build(p);
        }
        if (custom.TryGetValue(mesh.id, out var g) && g.version == mesh.version)
        {
            g.lastUsedFrame = frame;
            return g;
        }
        g = FromMesh(mesh, g);
        g.lastUsedFrame = frame;
        custom[mesh.id] = g;
        return g;
    }

    /// <summary>Forgets meshes nobody has drawn for a while (their scene is gone).</summary>
    public void Sweep(int frame, int maxIdleFrames)
    {
        stale.Clear();
        foreach (var kv in custom)
            if (frame - kv.Value.lastUsedFrame > maxIdleFrames) stale.Add(kv.Key);
        foreach (var id in stale) custom.Remove(id);
    }

    static Geometry FromMesh(Mesh mesh, Geometry? reuse)
    {
        var g = reuse ?? new Geometry();
        var tris = mesh.triangles;
        var v = mesh.vertices;
        int n = tris.Length - tris.Length % 3;
        if (g.pos.Length < n) { g.pos = new Vector3[n]; g.uv = new Vector2[n]; }
        bool hasUv = mesh.uv.Length == v.Length;
        var cols = mesh.colors != null && mesh.colors.Length == v.Length ? mesh.colors : null;
        g.color = cols == null ? null : (g.color != null && g.color.Length >= n ? g.color : new uint[n]);
        int k = 0;
        for (int i = 0; i < n; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            g.pos[k] = v[a]; g.pos[k + 1] = v[b]; g.pos[k + 2] = v[c];
            if (hasUv) { g.uv[k] = mesh.uv[a]; g.uv[k + 1] = mesh.uv[b]; g.uv[k + 2] = mesh.uv[c]; }
            else g.uv[k] = g.uv[k + 1] = g.uv[k + 2] = Vector2.Zero;
            if (cols != null)
            {
                g.color![k] = Pack(cols[a]); g.color[k + 1] = Pack(cols[b]); g.color[k + 2] = Pack(cols[c]);
            }
            k += 3;
        }
        g.corners = k;
        g.version = mesh.version;
        return g;
    }

    static uint Pack(Color32 c) => c.r | (uint)c.g << 8 | (uint)c.b << 16 | (uint)c.a << 24;
}
