/*
 * Draws a frame camera by camera with raylib's immediate calls and one shader, as a cost baseline.
 * Draw collects the cameras, turns their rectangles into pixels and hands each to DrawCamera,
 * which clears, sets its own matrices, then draws boxes, textured planes and the sky in that
 * order. Positions are computed in engine space and mirrored in X only when handed to raylib. rlgl
 * batches vertices and submits them with whatever state is current at the flush, so a flush comes
 * before a change of viewport, culling or fog.
 */
namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;
using Camera = Lanesplitter.Engine.Camera;
using Color = Lanesplitter.Engine.Color;

/// <summary>
/// The measuring floor (--raw-reference): the same frame drawn the plainest way raylib offers. Every camera
/// in depth order with its viewport, clear and culling mask; every mesh as raylib's batched DrawCube of its
/// world bounds in its material colour; flat planes (road, kerbs, verges, ground) as one textured quad each
/// with the same texture and tiling; a sky gradient behind; the same linear fog; the widget canvases with
/// each text drawn once. Nothing is sorted, lit or culled beyond the far plane and the fog's end. A real
/// frame should cost little more than this.
/// </summary>
internal sealed class RawReference : IDisposable
{
    /// <summary>
    /// The output names must match the inputs of WorldShader.FsTextured, which is linked with it.
    /// In a perspective view clip w is the distance along the view direction; in an orthographic
    /// one it is constantly 1, so Draw turns fog off for those cameras.
    /// </summary>
    const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Perspective clip w is the view depth.
            fragDepth = gl_Position.w;
        }
        """;

    readonly TextureCache textures;
    readonly Shader shader;
    readonly int locFogColor, locFogRange;
    readonly List<Camera> cameras = new();
    /// <summary>
    /// Summed over the cameras of one frame, so a mesh seen by two cameras counts twice.
    /// </summary>
    public int drawnObjects;

    public RawReference(TextureCache textures)
    {
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(Vs, WorldShader.FsTextured);
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>
    /// Negates X to pass between the engine's handedness and raylib's. It also reverses triangle
    /// winding, which DrawPlane's corner order allows for.
    /// </summary>
    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Clamping comes before the cast so that bright colours don't wrap; the cast truncates, so 0.5
    /// becomes 127.
    /// </summary>
    static Raylib_cs.Color Rl(Color c, float a = 1) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(a, 0, 1) * 255));

    public void Draw(Runtime rt, int frame)
    {
        drawnObjects = 0;
        WorldRenderer.CollectCameras(rt, cameras);
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var rs = rt.RenderSettings;
        bool fogOn = rs.fog && rs.fogEndDistance > rs.fogStartDistance;
        // Without a first camera covering the full width and height, pixels outside its rectangle
        // would keep old contents, so the whole window is cleared first.
        if (cameras.Count == 0 || cameras[0].rect.width < 1 || cameras[0].rect.height < 1) Native.Clear(true, true);
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            var r = cam.rect;
            int px = (int)MathF.Round(Math.Clamp(r.x, 0, 1) * sw), py = (int)MathF.Round(Math.Clamp(r.y, 0, 1) * sh);
            int pw = (int)MathF.Round(Math.Clamp(r.width, 0, 1) * sw), ph = (int)MathF.Round(Math.Clamp(r.height, 0, 1) * sh);
            // Position and size are rounded separately and can overshoot by a pixel: in a window
            // 1283 wide, x and width of 0.5 both give 642, so the width is cut to 641.
            pw = Math.Min(pw, sw - px); ph = Math.Min(ph, sh - py);
            if (pw <= 0 || ph <= 0) continue;
            // The rectangle's y counts from the top but GL's from the bottom: at height 720, y 0
            // and height 0.25 give ph 180 and glY 540.
            DrawCamera(rt, cam, px, sh - py - ph, pw, ph, fogOn && !cam.orthographic, frame);
        }
        WorldRenderer.WholeWindowViewport();
        Rlgl.DisableDepthTest();
    }

    void DrawCamera(Runtime rt, Camera cam, int x, int glY, int w, int h, bool fog, int frame)
    {
        var rs = rt.RenderSettings;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        // A GL clear ignores the viewport but obeys the scissor, so this keeps the clear inside
        // this camera's rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        var sky = cam.clearFlags == CameraClearFlags.Skybox ? rs.skybox as SkyMaterial : null;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var c = sky != null ? sky.horizon : cam.backgroundColor;
                var k = Rl(c);
                Rlgl.ClearColor(k.R, k.G, k.B, 255);
                Native.Clear(true, true);
                break;
            // Keeps the colours of earlier cameras, so this one draws over them.
            case CameraClearFlags.Depth:
                Native.Clear(false, true);
                break;
        }
        Rlgl.DisableScissorTest();

        var t = cam.transform;
        var eye = t.position;
        var fwd = t.forward;
        var up = t.up;
        var rc = new Camera3D(M(eye), M(eye + fwd), M(up),
            cam.orthographic ? cam.orthographicSize * 2 : cam.fieldOfView,
            cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        // BeginMode3D takes the aspect from the whole screen; the camera's own viewport is what counts.
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Paired with the PopMatrix at the end; the model-view matrix is not pushed but reset to
        // identity there.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double aspect = w / (double)h;
        // Keeps near above zero and far beyond near, since the projection divides by their
        // difference.
        double near = Math.Max(1e-3, cam.nearClipPlane), far = Math.Max(near * 1.01, cam.farClipPlane);
        if (cam.orthographic)
        {
            double top = cam.orthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            // Half the height of the near plane: a 60 degree field of view with near at 0.1 gives
            // about 0.058.
            double top = near * Math.Tan(cam.fieldOfView * 0.5 * Math.PI / 180);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = Raymath.MatrixLookAt(rc.Position, rc.Target, rc.Up);
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();

        Raylib.BeginShaderMode(shader);
        SetFog(rs, fog);
        float limit = (float)far;
        // Past the fog's end a mesh would show only the fog colour, so it can be skipped.
        if (fog) limit = MathF.Min(limit, rs.fogEndDistance);
        var list = rt.behaviours;
        int mask = cam.cullingMask;
        // Boxes first with raylib's back-face culling, then the planes and the sky two-sided.
        for (int pass = 0; pass < 2; pass++)
        {
            // The boxes still in the batch must be submitted before culling goes off.
            if (pass == 1) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not MeshRenderer mr || !mr.isActiveAndEnabled || mr.mesh == null) continue;
                if ((mask & (1 << mr.gameObject.layer)) == 0) continue;
                var mat = mr.material;
                // A plane without a texture counts as a box and is drawn from its bounds in the
                // first pass.
                bool plane = mr.mesh.primitive == PrimitiveType.Plane && mat?.mainTexture != null;
                if (plane != (pass == 1)) continue;
                var b = mr.bounds;
                float depth = Vector3.Dot(b.center - eye, fwd);
                // Half the diagonal is the radius of a sphere around the bounds. A size of (2, 2,
                // 1) gives 1.5, so a centre 1 behind the eye is kept and one 2 behind is skipped.
                float reach = b.size.Length() * 0.5f;
                if (depth + reach < 0 || depth - reach > limit) continue;
                drawnObjects++;
                if (plane) DrawPlane(mr, mat!, frame);
                else Raylib.DrawCube(M(b.center), b.size.X, b.size.Y, b.size.Z, Rl(mat?.color ?? Color.white));
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (sky != null)
        {
            // A gradient wall just inside the far limit, behind everything drawn: only the uncovered pixels.
            SetFog(rs, false);
            DrawSky(sky, eye, fwd, up, t.right, cam, aspect, limit * 0.98f);
        }
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void SetFog(RenderSettingsData rs, bool on)
    {
        Rlgl.DrawRenderBatchActive();
        // Alpha is the fog switch: the shader multiplies the fog amount by it.
        var color = new Vector4(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b, on ? 1 : 0);
        // Holds the start and the inverse length, sparing the shader a division: 50 to 150 gives
        // (50, 0.01), so depth 100 is half fogged. The minimum avoids dividing by zero.
        var range = new Vector2(rs.fogStartDistance, 1f / MathF.Max(1e-3f, rs.fogEndDistance - rs.fogStartDistance));
        Raylib.SetShaderValue(shader, locFogColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locFogRange, range, ShaderUniformDataType.Vec2);
    }

    void DrawPlane(MeshRenderer mr, Lanesplitter.Engine.Material mat, int frame)
    {
        // Uses the full world matrix rather than the bounds, so a rotated or sloping plane keeps
        // its shape.
        var m = mr.transform.localToWorldMatrix;
        var tex = textures.Get(mat.mainTexture!, frame);
        var s = mat.mainTextureScale;
        var o = mat.GetTextureOffset("_MainTex");
        var k = Rl(mat.color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(k.R, k.G, k.B, 255);
        // The plane's corners (±5 in x and z), wound to face up after the mirror.
        Corner(m, -5, -5, 0, 0, s, o);
        Corner(m, -5, 5, 0, 1, s, o);
        Corner(m, 5, 5, 1, 1, s, o);
        Corner(m, 5, -5, 1, 0, s, o);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(in Matrix4x4 m, float x, float z, float u, float v, Vector2 s, Vector2 o)
    {
        var p = M(Vector3.Transform(new Vector3(x, 0, z), m));
        // Must precede Vertex3f, which takes the current coordinate. V is flipped after tiling:
        // with a scale of 4 and no offset it runs from 1 to -3, four repeats.
        Rlgl.TexCoord2f(u * s.X + o.X, 1f - (v * s.Y + o.Y));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void DrawSky(SkyMaterial sky, Vector3 eye, Vector3 fwd, Vector3 up, Vector3 right, Camera cam, double aspect, float dist)
    {
        // Five per cent larger than the view at that distance, so the wall's edges stay out of
        // sight.
        float halfH = dist * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * 1.05f;
        float halfW = halfH * (float)aspect;
        var centre = eye + fwd * dist;
        // The horizon where the wall meets the eye's level, clamped to the wall.
        float hy = Math.Clamp(-Vector3.Dot(centre - eye, Vector3.UnitY) / MathF.Max(1e-3f, MathF.Abs(up.Y)), -halfH, halfH);
        var top = Rl(sky.top); var hor = Rl(sky.horizon); var gnd = Rl(sky.ground);
        Rlgl.Begin(DrawMode.Quads);
        // Both bands share the edge at hy in the horizon colour, so no seam shows; when hy is
        // clamped, one band has no height.
        Band(centre, right, up, halfW, hy, halfH, hor, top);
        Band(centre, right, up, halfW, -halfH, hy, gnd, hor);
        Rlgl.End();
    }

    static void Band(Vector3 c, Vector3 right, Vector3 up, float halfW, float y0, float y1, Raylib_cs.Color low, Raylib_cs.Color high)
    {
        void V(float x, float y, Raylib_cs.Color k)
        {
            var p = M(c + right * x + up * y);
            Rlgl.Color4ub(k.R, k.G, k.B, 255);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        V(-halfW, y0, low); V(halfW, y0, low); V(halfW, y1, high); V(-halfW, y1, high);
    }

    public void Dispose()
    {
        // Only the shader is released; the texture cache was passed in and is left to its owner.
        if (shader.Id != 0) Raylib.UnloadShader(shader);
    }
}
