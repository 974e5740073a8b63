using System.Numerics;
using Lanesplitter.Desktop;

namespace Lanesplitter.Tests.Desktop;

/// <summary>A plane drawn as a part before the fog's start and a part past it: the two must tile the triangle exactly.</summary>
public class FogCutTests
{
    // Depth past the fog's start is z here; corners given as x,z pairs on the ground (y = 0).
    [Theory]
    [InlineData(0f, -5f, 4f, 5f, -4f, 3f)]     // one corner past the start
    [InlineData(0f, 5f, 4f, -5f, -4f, 3f)]     // two corners past it
    [InlineData(0f, 0f, 4f, 5f, -4f, -3f)]     // a corner right on the line
    [InlineData(1f, -0.001f, 9f, 200f, -3f, 150f)] // a long thin ground triangle, as the road makes
    public void TheNearAndFarPartsTileTheTriangle(float ax, float az, float bx, float bz, float cx, float cz)
    {
        var a = new Vector3(ax, 0, az); var b = new Vector3(bx, 0, bz); var c = new Vector3(cx, 0, cz);
        var near = Cut(-1, a, b, c);
        var far = Cut(1, a, b, c);
        float whole = Area(new[] { a, b, c });
        Assert.Equal(whole, near.Chunk(3).Sum(Area) + far.Chunk(3).Sum(Area), whole * 1e-4f);
        Assert.All(near, p => Assert.True(p.Z <= 1e-4f, $"{p} past the line in the near part"));
        Assert.All(far, p => Assert.True(p.Z >= -1e-4f, $"{p} before the line in the far part"));
        // The cut corners are the very same numbers on both sides: no crack between them.
        var cutNear = near.Where(p => MathF.Abs(p.Z) < 1e-3f).ToHashSet();
        var cutFar = far.Where(p => MathF.Abs(p.Z) < 1e-3f).ToHashSet();
        Assert.True(cutNear.SetEquals(cutFar), $"near cut {string.Join(" ", cutNear)}, far cut {string.Join(" ", cutFar)}");
        // A neighbour runs the shared edge the other way round, and must cut it at the same point.
        var reversed = Cut(-1, a, c, b).Where(p => MathF.Abs(p.Z) < 1e-3f).ToHashSet();
        Assert.True(reversed.SetEquals(cutFar), $"reversed cut {string.Join(" ", reversed)}, far cut {string.Join(" ", cutFar)}");
        // Every part faces the way the triangle does.
        float facing = Vector3.Cross(b - a, c - a).Y;
        Assert.All(near.Concat(far).Chunk(3), t => Assert.True(Vector3.Cross(t[1] - t[0], t[2] - t[0]).Y * facing >= 0));
    }

    static Vector3[] Cut(int side, Vector3 a, Vector3 b, Vector3 c)
    {
        var dst = new Vertex[6];
        var (ka, kb, kc) = (Keeps(a, side), Keeps(b, side), Keeps(c, side));
        int n;
        if (ka && kb && kc) { n = 3; dst[0] = V(a); dst[1] = V(b); dst[2] = V(c); }
        else if (!ka && !kb && !kc) n = 0;
        else n = WorldRenderer.EmitCut(dst, 0, side, C(a), C(b), C(c), Vector2.One, Vector2.Zero, 0xffffffff);
        // Drawn positions are mirrored in x; turn them back.
        return dst.Take(n).Select(v => new Vector3(-v.x, v.y, v.z)).ToArray();
    }

    static bool Keeps(Vector3 p, int side) => side < 0 ? p.Z <= 0 : p.Z > 0;
    static WorldRenderer.Corner C(Vector3 p) => new(p, new Vector2(p.X, p.Z), p.Z);
    static Vertex V(Vector3 p) => new() { x = -p.X, y = p.Y, z = p.Z };
    static float Area(Vector3[] t) => MathF.Abs(Vector3.Cross(t[1] - t[0], t[2] - t[0]).Y) / 2;
}
