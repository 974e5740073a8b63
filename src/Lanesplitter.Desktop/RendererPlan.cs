namespace Lanesplitter.Desktop;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>What a camera clears before it draws, and whether its picture is depth tested.</summary>
internal readonly record struct ClearPlan(bool Color, bool Depth, bool DepthTest)
{
    /// <summary>Neither colour nor depth is touched.</summary>
    public bool None => !Color && !Depth;
}

/// <summary>
/// The renderer's decisions that need no GL: what each camera clears, the order opaque things are drawn in.
/// Kept as plain functions so they can be checked without a window.
/// </summary>
internal static class RenderPlan
{
    /// <summary>
    /// Colour clears always take depth and stencil along (software GL clears a packed depth-stencil buffer
    /// in one pass, but keeping stencil while clearing depth is a slow masked read-modify-write). A camera
    /// that only clears depth but draws nothing that writes depth (a head-up layer of see-through quads)
    /// skips the clear and draws without the depth test: with a fresh depth buffer and no depth writes every
    /// fragment would pass anyway, so the picture is the same.
    /// </summary>
    /// <remarks>
    /// A sky camera whose dome fills the view (<paramref name="skyFills"/>: see <see cref="SkyPlacement"/>)
    /// paints every pixel with the sky first, so its colour clear would only be written over.
    /// </remarks>
    public static ClearPlan ForCamera(CameraClearFlags flags, bool drawsOpaque, bool skyFills = false) => flags switch
    {
        CameraClearFlags.Skybox when skyFills => new ClearPlan(false, true, true),
        CameraClearFlags.Skybox or CameraClearFlags.SolidColor => new ClearPlan(true, true, true),
        CameraClearFlags.Depth => drawsOpaque ? new ClearPlan(false, true, true) : new ClearPlan(false, false, false),
        _ => new ClearPlan(false, false, true),
    };

    /// <summary>
    /// Where a camera's sky goes. Through a perspective camera the dome around the eye fills the whole view:
    /// it is closed, every ray from the eye meets it in front, and its depth is pinned just inside the far
    /// plane, so neither the near nor the far plane clips it. It is then drawn first, without the depth test
    /// (the cheapest fill on software GL), and the world is drawn over it. An orthographic camera's parallel
    /// rays may pass beside the dome: there the sky comes after the opaque world, behind it by depth, over the
    /// cleared colour.
    /// </summary>
    public static SkyPlace SkyPlacement(CameraClearFlags flags, bool hasSkyDome, bool orthographic) =>
        flags != CameraClearFlags.Skybox || !hasSkyDome ? SkyPlace.None
        : orthographic ? SkyPlace.BehindWorld : SkyPlace.Backdrop;

    static readonly Pass[] BackdropOrder = { Pass.Backdrop, Pass.Opaque, Pass.Transparent };
    static readonly Pass[] BehindOrder = { Pass.Opaque, Pass.Sky, Pass.Transparent };
    static readonly Pass[] PlainOrder = { Pass.Opaque, Pass.Transparent };

    /// <summary>The order a camera's picture is built in; the sky's glow follows its sky.</summary>
    public static ReadOnlySpan<Pass> PassOrder(SkyPlace sky) => sky switch
    {
        SkyPlace.Backdrop => BackdropOrder,
        SkyPlace.BehindWorld => BehindOrder,
        _ => PlainOrder,
    };

    /// <summary>The GL state a pass draws with.</summary>
    public static PassState StateOf(Pass pass) => pass switch
    {
        Pass.Opaque => new PassState(DepthTest: true, DepthWrite: true, Blend: false, AtFarPlane: false),
        Pass.Backdrop => new PassState(DepthTest: false, DepthWrite: false, Blend: false, AtFarPlane: true),
        Pass.BackdropGlow => new PassState(DepthTest: false, DepthWrite: false, Blend: true, AtFarPlane: true),
        Pass.Sky => new PassState(DepthTest: true, DepthWrite: false, Blend: false, AtFarPlane: true),
        Pass.SkyGlow => new PassState(DepthTest: true, DepthWrite: false, Blend: true, AtFarPlane: true),
        Pass.Layer => new PassState(DepthTest: false, DepthWrite: false, Blend: true, AtFarPlane: false),
        _ => new PassState(DepthTest: true, DepthWrite: false, Blend: true, AtFarPlane: false),
    };

    /// <summary>
    /// The cheapest program that gives the same picture for something whose bounding sphere (centre
    /// <paramref name="depth"/> along the view, <paramref name="radius"/>) is drawn with fog starting at
    /// <paramref name="fogStart"/> (infinity: no fog). Fog is zero nearer than its start, so what lies wholly
    /// before it needs no fog at all; small untextured things take theirs per vertex on the CPU.
    /// </summary>
    public static ShaderKind ProgramFor(bool textured, float depth, float radius, float fogStart, float vertexFogRadius)
    {
        bool fogReaches = depth + radius > fogStart;
        if (textured) return fogReaches ? ShaderKind.Textured : ShaderKind.TexturedNear;
        return !fogReaches || radius < vertexFogRadius ? ShaderKind.Bare : ShaderKind.Fogged;
    }

    /// <summary>
    /// Whether a picture drawn with <paramref name="program"/> at <paramref name="texelsPerPixel"/> (full-size
    /// texels across a screen pixel) can take the bilinear full-size-only sampler instead of its trilinear one
    /// and give the same picture: the GL magnifies from the full-size level alone whenever a texel covers a
    /// pixel or more. Only for the fogless textured program, and for mip-mapped repeating pictures, which
    /// the sampler stands in for.
    /// </summary>
    public static bool FlatSampled(ShaderKind program, in TextureUpload plan, float texelsPerPixel) =>
        program == ShaderKind.TexturedNear && plan.Levels > 1 && plan.Filter == Raylib_cs.TextureFilter.Trilinear
        && plan.Wrap == Raylib_cs.TextureWrap.Repeat && texelsPerPixel > 0 && texelsPerPixel <= 1f;

    /// <summary>The order key of a mesh seen from <paramref name="eye"/> (engine space), its world matrix and centre given.</summary>
    public static DrawKey KeyOf(MeshRenderer mr, in Matrix4x4 world, Vector3 centre, Vector3 eye, uint texture, ShaderKind program)
    {
        bool plane = mr.mesh?.primitive == PrimitiveType.Plane;
        float planeDistance = 0;
        if (plane)
        {
            // The plane's own up is its normal; how far the eye is from it along that.
            var n = new Vector3(world.M21, world.M22, world.M23);
            float len = n.Length();
            planeDistance = len > 0 ? MathF.Abs(Vector3.Dot(eye - new Vector3(world.M41, world.M42, world.M43), n / len)) : 0;
        }
        return new DrawKey { program = program, texture = texture, distance = Vector3.DistanceSquared(centre, eye), plane = plane, planeDistance = planeDistance };
    }

    /// <summary>
    /// Opaque draw order. Ordinary objects first, by shader and texture (few draw calls), near to far within
    /// each, so hidden pixels fail the depth test before they are shaded. Flat planes (road, kerbs, verges,
    /// ground) last, the plane nearest the eye first: the kerb over the road over the ground, so the ground
    /// under the road is never shaded. Planes at the same height merge by texture.
    /// </summary>
    public static bool Before(in DrawKey a, in DrawKey b)
    {
        if (a.plane != b.plane) return !a.plane;
        if (a.plane && a.planeDistance != b.planeDistance) return a.planeDistance < b.planeDistance;
        if (a.program != b.program) return a.program < b.program;
        if (a.texture != b.texture) return a.texture < b.texture;
        return a.distance < b.distance;
    }
}

/// <summary>Where a camera's sky is drawn, if it has one.</summary>
internal enum SkyPlace : byte
{
    None,
    /// <summary>First, under everything, without the depth test; the colour clear is left out.</summary>
    Backdrop,
    /// <summary>After the opaque world, depth tested at the far plane.</summary>
    BehindWorld,
}

/// <summary>How a pass meets the depth buffer and what is under it. <c>AtFarPlane</c>: depth pinned just inside the far plane.</summary>
internal readonly record struct PassState(bool DepthTest, bool DepthWrite, bool Blend, bool AtFarPlane);

/// <summary>What the opaque order looks at for one drawn object.</summary>
internal struct DrawKey
{
    public ShaderKind program;
    public uint texture;
    /// <summary>Squared distance from the eye to the object's centre.</summary>
    public float distance;
    /// <summary>A flat plane primitive; <see cref="planeDistance"/> is the eye's distance from its plane.</summary>
    public bool plane;
    public float planeDistance;
}
