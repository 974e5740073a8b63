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

    const int SkySegments = 24;
    static readonly float[] SkyRings = { -90, -30, -8, -2, 0, 2, 5, 10, 18, 30, 45, 65, 90 };

    static (Vector3[] dirs, float[] elevation) BuildSkyDome()
    {
        int rings = SkyRings.Length;
        var dirs = new Vector3[rings * (SkySegments + 1)];
        var elev = new float[dirs.Length];
        for (int j = 0; j < rings; j++)
        {
            float lat = SkyRings[j] * MathF.PI / 180f;
            for (int i = 0; i <= SkySegments; i++)
            {
                float lon = MathF.Tau * i / SkySegments;
                dirs[j * (SkySegments + 1) + i] = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                elev[j * (SkySegments + 1) + i] = MathF.Sin(lat);
            }
        }
        return (dirs, elev);
    }

    static Vector3 V(Color c) => new(c.r, c.g, c.b);

    void EmitSky(SkyMaterial sky, in View view)
    {
        // A dome around the eye, between the near and far planes; drawn without depth, so always behind.
        float radius = MathF.Min(view.far * 0.5f, MathF.Max(view.near * 4f, 50f));
        var top = V(sky.top); var hor = V(sky.horizon); var gnd = V(sky.ground);
        for (int k = 0; k < skyDirs.Length; k++)
        {
            float e = skyElevation[k];
            Vector3 c = e >= 0 ? Vector3.Lerp(hor, top, MathF.Pow(e, 0.6f)) : Vector3.Lerp(hor, gnd, MathF.Min(1f, -e * 6f));
            skyColors[k] = Pack(c.X, c.Y, c.Z, 1);
        }
        int rings = SkyRings.Length, row = SkySegments + 1;
        int o = stream.Reserve((rings - 1) * SkySegments * 6);
        var dst = stream.verts;
        var eye = view.eye;
        for (int j = 0; j < rings - 1; j++)
        for (int i = 0; i < SkySegments; i++)
        {
            int a = j * row + i, b = a + 1, c = a + row + 1, d = a + row;
            PutRaw(ref dst[o], eye + skyDirs[a] * radius, 0, 0, skyColors[a]);
            PutRaw(ref dst[o + 1], eye + skyDirs[b] * radius, 0, 0, skyColors[b]);
            PutRaw(ref dst[o + 2], eye + skyDirs[c] * radius, 0, 0, skyColors[c]);
            PutRaw(ref dst[o + 3], eye + skyDirs[a] * radius, 0, 0, skyColors[a]);
            PutRaw(ref dst[o + 4], eye + skyDirs[c] * radius, 0, 0, skyColors[c]);
            PutRaw(ref dst[o + 5], eye + skyDirs[d] * radius, 0, 0, skyColors[d]);
            o += 6;
        }
        if (sky.sunDirection.LengthSquared() > 1e-8f)
        {
            stream.Use(Rlgl.GetTextureIdDefault(), Pass.SkyGlow, ShaderKind.Bare);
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
