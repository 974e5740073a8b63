namespace Lanesplitter.Desktop;

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>One drawn corner: position in the mirrored (GL) world, texture coordinate, lit colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct Vertex
{
    public float x, y, z;
    public float u, v;
    public uint color;
    public const int Size = 24;
}

/// <summary>How a run of vertices is drawn.</summary>
internal enum Pass : byte
{
    /// <summary>Depth tested and written, not blended.</summary>
    Opaque,
    /// <summary>The sky drawn first, under everything: no depth test, writes or blending.</summary>
    Backdrop,
    /// <summary>As the backdrop, but blended (the sun's glow).</summary>
    BackdropGlow,
    /// <summary>Just inside the far plane, depth tested, not written or blended: drawn after the opaque
    /// world, so only pixels nothing covers are shaded.</summary>
    Sky,
    /// <summary>As the sky, but blended (the sun's glow).</summary>
    SkyGlow,
    /// <summary>Depth tested, not written, blended (drawn back to front).</summary>
    Transparent,
    /// <summary>Into the head-up layer: blended as <see cref="Transparent"/>, its alpha kept for compositing later (premultiplied).</summary>
    Layer,
    /// <summary>A premultiplied picture from the head-up layer over what is drawn (as <see cref="Transparent"/> otherwise).</summary>
    Premultiplied,
}

/// <summary>Which shader draws a run. Each of the first four costs a little more per vertex and pixel than the one before.</summary>
internal enum ShaderKind : byte
{
    /// <summary>Vertex colour only; fog, if any, was mixed into the colour on the CPU (small objects, the sky).</summary>
    Bare,
    /// <summary>Vertex colour with fog per pixel (large faces, whose far end is fogged more than the near).</summary>
    Fogged,
    /// <summary>Texture × vertex colour, no fog: all of it lies nearer than the fog's start (head-up quads, the dials).</summary>
    TexturedNear,
    /// <summary>Texture × vertex colour, fog per pixel.</summary>
    Textured,
    /// <summary>
    /// As <see cref="TexturedNear"/>, sampled bilinearly from the full-size level alone: for head-up quads drawn
    /// magnified or 1:1, where trilinear filtering reads that level anyway but works out a level of detail per pixel.
    /// </summary>
    TexturedFlat,
}

internal struct Segment
{
    public int first, count;
    public uint texture;
    public Pass pass;
    public ShaderKind program;
}

/// <summary>
/// A camera's picture as one vertex array, filled on the CPU and drawn with a few GL calls: one upload,
/// then one draw per run of equal pass, shader and texture. This replaces thousands of per-vertex calls
/// into rlgl, or one draw call per object, both slow on software GL.
/// </summary>
internal sealed class VertexStream
{
    public Vertex[] verts;

    /// <summary>A stream with room for <paramref name="capacity"/> vertices to start with (it grows when a frame needs more).</summary>
    public VertexStream(int capacity = 65536) { verts = new Vertex[Math.Max(16, capacity)]; }

    public int count;
    public Segment[] segments = new Segment[64];
    public int segmentCount;
    uint curTex = uint.MaxValue;
    Pass curPass;
    ShaderKind curProgram;

    public void Clear()
    {
        count = 0; segmentCount = 0; curTex = uint.MaxValue;
    }

    /// <summary>Starts a new run when pass, shader or texture change.</summary>
    public void Use(uint texture, Pass pass, ShaderKind program)
    {
        if (texture == curTex && pass == curPass && program == curProgram && segmentCount > 0) return;
        if (segmentCount > 0 && segments[segmentCount - 1].count == 0) segmentCount--; // an empty run: reuse it
        if (segmentCount == segments.Length) Array.Resize(ref segments, segments.Length * 2);
        segments[segmentCount++] = new Segment { first = count, texture = texture, pass = pass, program = program };
        curTex = texture; curPass = pass; curProgram = program;
    }

/// <summary>Room for <paramref name="n"/> more vertices in the current run; returns the first index.</summary>
    public int Reserve(int n)
    {
        int need = count + n;
        if (need > verts.Length)
        {
            int cap = verts.Length;
            while (cap < need) cap *= 2;
            Array.Resize(ref verts, cap);
        }
        int first = count;
        count = need;
        segments[segmentCount - 1].count += n;
        return first;
    }

    /// <summary>Gives back vertices reserved but not used (a triangle culled after reserving).</summary>
    public void Unreserve(int n)
    {
        count -= n;
        segments[segmentCount - 1].count -= n;
    }
}

/// <summary>The GL side of a stream: a vertex array object and its buffer, grown when a frame needs more.</summary>
internal sealed unsafe class GpuStream : IDisposable
{
    const int GL_FLOAT = 0x1406, GL_UNSIGNED_BYTE = 0x1401;
    uint vao, vbo;
    int capacityBytes;
    readonly int minBytes;

    /// <summary>A GL buffer of at least <paramref name="minBytes"/>, grown in powers of two.</summary>
    public GpuStream(int minBytes = 1 << 20) { this.minBytes = minBytes; }

    public void Upload(VertexStream s)
    {
        int bytes = s.count * Vertex.Size;
        if (bytes > capacityBytes || vao == 0) Recreate(Math.Max(bytes, minBytes));
        if (bytes == 0) return;
        fixed (Vertex* p = s.verts) Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
    }

    void Recreate(int bytes)
    {
        Dispose();
        int cap = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, minBytes));
        while (cap < bytes) cap *= 2;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, cap, true);
        // Attribute locations are raylib's defaults, which its shader loader binds by name.
        Rlgl.SetVertexAttribute(0, 3, GL_FLOAT, false, Vertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GL_FLOAT, false, Vertex.Size, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GL_UNSIGNED_BYTE, true, Vertex.Size, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        capacityBytes = cap;
    }

    public void Bind() => Rlgl.EnableVertexArray(vao);

    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0; capacityBytes = 0;
    }
}

/// <summary>
/// The world shaders: vertex colours carry the CPU's flat lighting; the fragment stage multiplies the
/// texture and adds linear fog by view depth where the program asks for it. Every varying costs set-up
/// time per triangle on software GL, so the bare program has only the colour.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 camPos;
        uniform vec3 camFwd;
        uniform float farDepth;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragDepth = dot(vertexPosition - camPos, camFwd);
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            // The sky sits just inside the far plane.
            p.z = mix(p.z, p.w * 0.99999, farDepth);
            gl_Position = p;
        }
        """;

    const string FsBare = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    const string FsFogged = """
        #version 330
        in vec4 fragColor;
        in float fragDepth;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float f = clamp((fragDepth - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(fragColor.rgb, fogColor.rgb, f), fragColor.a);
        }
        """;

    const string FsTexturedNear = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    // Also the raw reference's: the floor shades its textured quads the same way.
    internal const string FsTextured = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float f = clamp((fragDepth - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(c.rgb, fogColor.rgb, f), c.a);
        }
        """;

    public readonly Shader shader;
    readonly int locMvp, locCamPos, locCamFwd, locFogColor, locFogRange, locTex, locFar;

    public WorldShader(ShaderKind kind)
    {
        shader = Raylib.LoadShaderFromMemory(Vs, kind switch { ShaderKind.Bare => FsBare, ShaderKind.Fogged => FsFogged, ShaderKind.TexturedNear or ShaderKind.TexturedFlat => FsTexturedNear, _ => FsTextured });
        locMvp = Raylib.GetShaderLocation(shader, "mvp");
        locCamPos = Raylib.GetShaderLocation(shader, "camPos");
        locCamFwd = Raylib.GetShaderLocation(shader, "camFwd");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locTex = Raylib.GetShaderLocation(shader, "texture0");
        locFar = Raylib.GetShaderLocation(shader, "farDepth");
    }

    public bool Valid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Binds the program and sets the camera's uniforms (once per camera).</summary>
    public void Begin(in Matrix4x4 viewProj, Vector3 camPos, Vector3 camFwd)
    {
        Rlgl.EnableShader(shader.Id);
        // raylib's matrices are the transpose of System.Numerics' (column vectors).
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(viewProj));
        Set(locCamPos, &camPos, ShaderUniformDataType.Vec3);
        Set(locCamFwd, &camFwd, ShaderUniformDataType.Vec3);
        int unit = 0;
        Set(locTex, &unit, ShaderUniformDataType.Int);
    }

    static void Set(int loc, void* value, ShaderUniformDataType type)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, value, (int)type, 1);
    }

    public void Use() => Rlgl.EnableShader(shader.Id);

    public void SetFarDepth(bool sky)
    {
        float v = sky ? 1f : 0f;
        Set(locFar, &v, ShaderUniformDataType.Float);
    }

    public void SetFog(Vector4 color, float start, float end, bool on)
    {
        color.W = on ? 1f : 0f;
        var range = new Vector2(start, 1f / MathF.Max(1e-3f, end - start));
        Set(locFogColor, &color, ShaderUniformDataType.Vec4);
        Set(locFogRange, &range, ShaderUniformDataType.Vec2);
    }

    public void Dispose() { if (shader.Id != 0) Raylib.UnloadShader(shader); }
}
