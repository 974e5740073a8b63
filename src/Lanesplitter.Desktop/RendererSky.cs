namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;
using Color = Lanesplitter.Engine.Color;

/// <summary>The sky: a gradient dome around the eye and an optional sun disc with a glow.</summary>
internal sealed partial class WorldRenderer
{
    readonly Vector3[] skyDirs;
    readonly float[] skyElevation;
    readonly uint[] skyColors;
    readonly int[] skyIndices = BuildSkyIndices();

    const int SkySegments = 24;
    static readonly float[] SkyRings = { -90, -30, -8, -2, 0, 2, 5, 10, 18, 30, 45, 65, 90 };

    /// <summary>
    /// The dome's corners on the unit sphere, ring by ring from straight down to straight up, each ring's last
    /// corner the same as its first. The seam and the poles are exact copies, not recomputed, so neighbouring
    /// triangles share their edges bit for bit and no crack can open between them.
    /// </summary>
    internal static (Vector3[] dirs, float[] elevation) BuildSkyDome()
    {
        int rings = SkyRings.Length, row = SkySegments + 1;
        var dirs = new Vector3[rings * row];
        var elev = new float[dirs.Length];
        for (int j = 0; j < rings; j++)
        {
            float lat = SkyRings[j] * MathF.PI / 180f;
            bool pole = MathF.Abs(SkyRings[j]) == 90f;
            float cos = pole ? 0f : MathF.Cos(lat), sin = pole ? MathF.Sign(lat) : MathF.Sin(lat);
            for (int i = 0; i < SkySegments; i++)
            {
                float lon = MathF.Tau * i / SkySegments;
                dirs[j * row + i] = new Vector3(cos * MathF.Cos(lon), sin, cos * MathF.Sin(lon));
                elev[j * row + i] = sin;
            }
            dirs[j * row + SkySegments] = dirs[j * row];
            elev[j * row + SkySegments] = elev[j * row];
        }
        return (dirs, elev);
    }

    /// <summary>Corner indices of the dome's triangles, three by three, each quad between two rings as two.</summary>
    internal static int[] BuildSkyIndices()
    {
        int rings = SkyRings.Length, row = SkySegments + 1;
        var idx = new int[(rings - 1) * SkySegments * 6];
        int o = 0;
        for (int j = 0; j < rings - 1; j++)
        for (int i = 0; i < SkySegments; i++)
        {
            int a = j * row + i, b = a + 1, c = a + row + 1, d = a + row;
            idx[o++] = a; idx[o++] = b; idx[o++] = c;
            idx[o++] = a; idx[o++] = c; idx[o++] = d;
        }
        return idx;
    }

    static Vector3 V(Color c) => new(c.r, c.g, c.b);

    void EmitSky(SkyMaterial sky, in View view, Pass glowPass)
    {
        // A dome around the eye; its depth is pinned just inside the far plane, so the near and far planes never clip it.
        float radius = MathF.Min(view.far * 0.5f, MathF.Max(view.near * 4f, 50f));
        var top = V(sky.top); var hor = V(sky.horizon); var gnd = V(sky.ground);
        for (int k = 0; k < skyDirs.Length; k++)
        {
            float e = skyElevation[k];
            Vector3 c = e >= 0 ? Vector3.Lerp(hor, top, MathF.Pow(e, 0.6f)) : Vector3.Lerp(hor, gnd, MathF.Min(1f, -e * 6f));
            skyColors[k] = Pack(c.X, c.Y, c.Z, 1);
        }
        var idx = skyIndices;
        int o = stream.Reserve(idx.Length);
        var dst = stream.verts;
        var eye = view.eye;
        for (int k = 0; k < idx.Length; k++)
        {
            int v = idx[k];
            PutRaw(ref dst[o + k], eye + skyDirs[v] * radius, 0, 0, skyColors[v]);
        }
        if (sky.sunDirection.LengthSquared() > 1e-8f)
        {
            stream.Use(Rlgl.GetTextureIdDefault(), glowPass, ShaderKind.Bare);
            EmitSun(sky, eye, radius * 0.98f);
        }
    }

    void EmitSun(SkyMaterial sky, Vector3 eye, float radius)
    {
        var s = Vector3.Normalize(sky.sunDirection);
        var t1 = Vector3.Normalize(Vector3.Cross(MathF.Abs(s.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX, s));
        var t2 = Vector3.Cross(s, t1);
        var centre = eye + s * radius;
        const int Sides = 20;
        float disc = radius * 0.04f, halo = radius * 0.16f;
        var sc = sky.sunColor;
        uint core = Pack(sc.r, sc.g, sc.b, 1), glowIn = Pack(sc.r, sc.g, sc.b, 0.35f), glowOut = Pack(sc.r, sc.g, sc.b, 0);
        int o = stream.Reserve(Sides * 9);
        var dst = stream.verts;
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            var d0 = t1 * MathF.Cos(a0) + t2 * MathF.Sin(a0);
            var d1 = t1 * MathF.Cos(a1) + t2 * MathF.Sin(a1);
            // The halo ring first, then the disc over it.
            PutRaw(ref dst[o], centre + d0 * disc, 0, 0, glowIn);
            PutRaw(ref dst[o + 1], centre + d0 * halo, 0, 0, glowOut);
            PutRaw(ref dst[o + 2], centre + d1 * halo, 0, 0, glowOut);
            PutRaw(ref dst[o + 3], centre + d0 * disc, 0, 0, glowIn);
            PutRaw(ref dst[o + 4], centre + d1 * halo, 0, 0, glowOut);
            PutRaw(ref dst[o + 5], centre + d1 * disc, 0, 0, glowIn);
            o += 6;
        }
        for (int i = 0; i < Sides; i++)
        {
            float a0 = MathF.Tau * i / Sides, a1 = MathF.Tau * (i + 1) / Sides;
            PutRaw(ref dst[o], centre, 0, 0, core);
            PutRaw(ref dst[o + 1], centre + (t1 * MathF.Cos(a0) + t2 * MathF.Sin(a0)) * disc, 0, 0, core);
            PutRaw(ref dst[o + 2], centre + (t1 * MathF.Cos(a1) + t2 * MathF.Sin(a1)) * disc, 0, 0, core);
            o += 3;
        }
    }
}
