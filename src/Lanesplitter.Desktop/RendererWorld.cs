namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;
using Camera = Lanesplitter.Engine.Camera;
using Color = Lanesplitter.Engine.Color;
using Material = Lanesplitter.Engine.Material;
using Mesh = Lanesplitter.Engine.Mesh;

/// <summary>
/// Draws the 3-D picture of every enabled camera, in depth order. Everything a camera sees becomes one
/// vertex array built on the CPU: faces are lit flat (one directional light plus ambient) and their
/// colours baked into the vertices; the GPU only textures, fogs and rasterises. The world is left-handed
/// and GL right-handed, so every world point and the camera are mirrored in x before drawing; the picture
/// is then the engine's own (+x on the right of the screen) and faces keep their facing.
/// </summary>
internal sealed partial class WorldRenderer : IDisposable
{
    /// <summary>A mirrored-world view of one camera for one frame.</summary>
    struct View
    {
        public Vector3 eye, forward, right, up;   // engine (left-handed) space
        public Vector3 eyeGl, forwardGl;          // mirrored
        public Matrix4x4 viewProj;                // mirrored world → clip
        public float tanX, tanY, secX, secY, near, far, orthoHalfW, orthoHalfH;
        public bool ortho;
        public int mask;
        public float pixelsPerUnit;               // screen pixels per world unit at depth 1 (or in total, orthographic)
        public int pixelW, pixelH;                // the viewport's size
    }

    /// <summary>Objects whose bounding radius covers less than this many pixels are not drawn.</summary>
    const float MinPixels = 0.6f;
    /// <summary>Spheres, cylinders, capsules and cones below this radius in pixels are drawn coarse.</summary>
    const float LowDetailPixels = 18f;
    /// <summary>Objects smaller than this part of the fog's depth range are fogged per vertex on the CPU.</summary>
    const float VertexFogShare = 0.08f;

    readonly GeometryCache geometry = new();
    readonly TextureCache textures;
    readonly TextFont font;
    readonly VertexStream stream = new();
    readonly List<GpuStream> gpu = new();
    readonly WorldShader[] programs = { new(ShaderKind.Bare), new(ShaderKind.Fogged), new(ShaderKind.TexturedNear), new(ShaderKind.Textured), new(ShaderKind.TexturedFlat) };
    readonly InkShapeCache ink = new();
    // Bilinear, full-size level only; 0 until first wanted, and where the GL has no sampler objects.
    uint flatSampler;
    bool flatSamplerMade;
    readonly List<Camera> cameras = new();
    Item[] opaque = new Item[256];
    Item[] transparent = new Item[64];
    int opaqueCount, transparentCount;
    /// <summary>Where the camera being drawn has its sky.</summary>
    SkyPlace skyPlace;
    readonly Material fallbackMaterial = new(Color.Rgb(200, 200, 200), "Default");

    // Light and fog for this frame, in engine space.
    Vector3 toLight;
    Vector3 lightColor, ambient;
    bool fogOn;
    Vector3 fogColor;
    float fogStart, fogScale;

    /// <summary>What each drawn camera cleared in the last frame, in drawing order.</summary>
    public readonly List<ClearPlan> lastPlans = new();

    // Frame counters for statistics.
    public int drawnObjects, drawnTriangles;
    /// <summary>Time spent building vertex arrays in the last frame (Stopwatch ticks).</summary>
    public long buildTicks;

    public WorldRenderer(TextureCache textures, TextFont font)
    {
        this.textures = textures;
        this.font = font;
        (skyDirs, skyElevation) = BuildSkyDome();
        skyColors = new uint[skyDirs.Length];
    }

    public bool ShaderValid => programs[0].Valid && programs[1].Valid && programs[2].Valid;

    // ------------------------------------------------------------------ frame

    public void Draw(Runtime rt, int frame)
    {
        drawnObjects = drawnTriangles = 0;
        keptDrawn = keptMade = 0;
        frameNow = frame;
        buildTicks = 0;
        lastPlans.Clear();
        Rlgl.DrawRenderBatchActive();
        CollectCameras(rt);
        FindLight(rt);
        var rs = rt.RenderSettings;
        fogOn = rs.fog && rs.fogEndDistance > rs.fogStartDistance;
        fogColor = new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b);
        fogStart = rs.fogStartDistance;
        fogScale = fogOn ? 1f / (rs.fogEndDistance - rs.fogStartDistance) : 0;
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        // A full-screen advert is opaque: nothing of the world shows under it.
        if (cameras.Count == 0 || rt.Ui.ModalCovers)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            WholeWindowViewport();
            return;
        }
        // What the first camera neither covers nor clears would show the last frame: start from black.
        var first = cameras[0];
        bool firstClears = first.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
        if (!firstClears || first.rect.x > 0 || first.rect.y > 0 || first.rect.width < 1 || first.rect.height < 1)
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // Back faces are dropped on the CPU already.
        Rlgl.DisableBackfaceCulling();
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            var r = cam.rect;
            int px = (int)MathF.Round(Math.Clamp(r.x, 0, 1) * sw), py = (int)MathF.Round(Math.Clamp(r.y, 0, 1) * sh);
            int pw = (int)MathF.Round(Math.Clamp(r.width, 0, 1) * sw), ph = (int)MathF.Round(Math.Clamp(r.height, 0, 1) * sh);
            pw = Math.Min(pw, sw - px); ph = Math.Min(ph, sh - py);
            if (pw <= 0 || ph <= 0) continue;
            var view = MakeView(cam, pw / (float)ph, ph);
            view.pixelW = pw; view.pixelH = ph;
            long tb0 = System.Diagnostics.Stopwatch.GetTimestamp();
            BuildCamera(rt, cam, view, frame);
            buildTicks += System.Diagnostics.Stopwatch.GetTimestamp() - tb0;
            if (view.ortho) DrawLayer(rt);
            while (gpu.Count <= ci) gpu.Add(new GpuStream());
            gpu[ci].Upload(stream);
            int glY = sh - py - ph;
            Rlgl.Viewport(px, glY, pw, ph);
            var plan = RenderPlan.ForCamera(cam.clearFlags, opaqueCount > 0, skyPlace == SkyPlace.Backdrop);
            lastPlans.Add(plan);
            Clear(rt, cam, plan, px, glY, pw, ph);
            DrawStream(rt, gpu[ci], view, plan.DepthTest);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        WholeWindowViewport();
    }

    /// <summary>
    /// The widgets draw over the whole window. rlgl's own framebuffer size is not updated when the window goes
    /// borderless full screen, and with it the widgets would shrink into the lower left corner.
    /// </summary>
    internal static void WholeWindowViewport() =>
        Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    void CollectCameras(Runtime rt) => CollectCameras(rt, cameras);

    /// <summary>The enabled cameras in drawing order (the raw reference draws through the same list).</summary>
    internal static void CollectCameras(Runtime rt, List<Camera> cameras)
    {
        cameras.Clear();
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Camera c || !c.isActiveAndEnabled) continue;
            // Stable insertion by depth: equal depths keep creation order.
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].depth > c.depth) at--;
            cameras.Insert(at, c);
        }
    }

    void FindLight(Runtime rt)
    {
        var rs = rt.RenderSettings;
        ambient = new Vector3(rs.ambientLight.r, rs.ambientLight.g, rs.ambientLight.b);
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Light l && l.isActiveAndEnabled && l.type == LightType.Directional)
            {
                toLight = -Vector3.Normalize(l.transform.forward);
                lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
                return;
            }
        }
        // A scene without a light still shows its shapes: a soft sun from above, behind and to the right.
        toLight = Vector3.Normalize(new Vector3(0.4f, 1f, -0.5f));
        lightColor = new Vector3(0.6f);
    }

    static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    static View MakeView(Camera cam, float aspect, int pixelHeight)
    {
        var t = cam.transform;
        var rot = t.rotation;
        var v = new View
        {
            eye = t.position,
            forward = Vector3.Transform(Vector3.UnitZ, rot),
            right = Vector3.Transform(Vector3.UnitX, rot),
            up = Vector3.Transform(Vector3.UnitY, rot),
            near = MathF.Max(1e-3f, cam.nearClipPlane),
            ortho = cam.orthographic,
            mask = cam.cullingMask,
        };
        v.far = MathF.Max(v.near * 1.01f, cam.farClipPlane);
        v.eyeGl = Mirror(v.eye);
        v.forwardGl = Mirror(v.forward);
        var viewM = Matrix4x4.CreateLookAt(v.eyeGl, v.eyeGl + v.forwardGl, Mirror(v.up));
        Matrix4x4 proj;
        if (v.ortho)
        {
            v.orthoHalfH = MathF.Max(1e-3f, cam.orthographicSize);
            v.orthoHalfW = v.orthoHalfH * aspect;
            proj = GlOrthographic(v.orthoHalfW * 2, v.orthoHalfH * 2, v.near, v.far);
        }
        else
        {
            float fov = Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 180f;
            v.tanY = MathF.Tan(fov / 2);
            v.tanX = v.tanY * aspect;
            proj = GlPerspective(v.tanY, aspect, v.near, v.far);
        }
        v.pixelsPerUnit = pixelHeight * 0.5f / (v.ortho ? v.orthoHalfH : v.tanY);
        v.secX = MathF.Sqrt(1 + v.tanX * v.tanX);
        v.secY = MathF.Sqrt(1 + v.tanY * v.tanY);
        v.viewProj = viewM * proj;
        return v;
    }

    // GL-style projections (depth −1..1), written for System.Numerics' row vectors. The framework's own
    // map depth to 0..1, which would waste half of GL's depth buffer.
    static Matrix4x4 GlPerspective(float tanHalfY, float aspect, float n, float f) => new(
        1f / (tanHalfY * aspect), 0, 0, 0,
        0, 1f / tanHalfY, 0, 0,
        0, 0, (f + n) / (n - f), -1,
        0, 0, 2 * f * n / (n - f), 0);

    static Matrix4x4 GlOrthographic(float w, float h, float n, float f) => new(
        2f / w, 0, 0, 0,
        0, 2f / h, 0, 0,
        0, 0, -2f / (f - n), 0,
        0, 0, -(f + n) / (f - n), 1);

    /// <summary>Whether a sphere (engine space) may be seen.</summary>
    static bool InView(in View v, Vector3 c, float radius)
    {
        var d = c - v.eye;
        float z = Vector3.Dot(d, v.forward);
        if (z < v.near - radius || z > v.far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, v.right)), y = MathF.Abs(Vector3.Dot(d, v.up));
        if (v.ortho) return x < v.orthoHalfW + radius && y < v.orthoHalfH + radius;
        return x - z * v.tanX < radius * v.secX && y - z * v.tanY < radius * v.secY;
    }

    // ------------------------------------------------------------------ building a camera's stream

    void BuildCamera(Runtime rt, Camera cam, in View view, int frame)
    {
        stream.Clear();
        opaqueCount = transparentCount = 0;
        uint white = Rlgl.GetTextureIdDefault();
        var rs = rt.RenderSettings;
        // Past the fog's end everything is the fog's colour: such objects need not be drawn at all.
        float fogEnd = fogOn ? rs.fogEndDistance : float.PositiveInfinity;
        float vertexFogRadius = fogOn ? (rs.fogEndDistance - rs.fogStartDistance) * VertexFogShare : float.PositiveInfinity;
        float fogFrom = fogOn ? fogStart : float.PositiveInfinity;
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Renderer r || !r.isActiveAndEnabled) continue;
            if ((view.mask & (1 << r.gameObject.layer)) == 0) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.mesh;
                if (mesh == null) continue;
                var m = mr.transform.localToWorldMatrix;
                var centre = Vector3.Transform(mesh.boundsCenter, m);
                float radius = 0.5f * mesh.boundsSize.Length() * MaxScale(m);
                if (!InView(view, centre, radius)) continue;
                float depth = Vector3.Dot(centre - view.eye, view.forward);
                if (depth - radius > fogEnd) continue;
                // Size on screen: nothing under a pixel, and curved shapes coarse while small.
                float px = view.ortho ? radius * view.pixelsPerUnit : radius * view.pixelsPerUnit / MathF.Max(depth, view.near);
                if (px < MinPixels) continue;
                var mat = mr.material ?? fallbackMaterial;
                var program = RenderPlan.ProgramFor(mat.mainTexture != null, depth, radius, fogFrom, vertexFogRadius);
                // Road and ground planes run from under the bike into the fog; most of their pixels lie before it.
                bool split = program == ShaderKind.Textured && !view.ortho && mesh.primitive == PrimitiveType.Plane
                    && mesh.colors == null && depth - radius < fogFrom;
                var item = new Item
                {
                    renderer = mr,
                    low = px < LowDetailPixels,
                    split = split,
                    key = RenderPlan.KeyOf(mr, m, centre, view.eye,
                        mat.mainTexture != null ? textures.Get(mat.mainTexture, frame).Id : white,
                        split ? ShaderKind.TexturedNear : program),
                };
                // Something fading in is blended until it shows whole.
                if (mat.transparent || mr.opacity < 1f) Push(ref transparent, ref transparentCount, item);
                else Push(ref opaque, ref opaqueCount, item);
            }
            else if (r is TextMesh tm && !tm.Chars.IsEmpty)
            {
                var p = tm.transform.position;
                float reach = tm.characterSize * (tm.Chars.Length + 1);
                if (!InView(view, p, reach)) continue;
                float depth = Vector3.Dot(p - view.eye, view.forward);
                if (depth > fogEnd + tm.characterSize * tm.Chars.Length) continue;
                Push(ref transparent, ref transparentCount, new Item
                {
                    renderer = tm,
                    key = new DrawKey { distance = Vector3.DistanceSquared(p, view.eye), texture = font.texture.Id, program = RenderPlan.ProgramFor(true, depth, reach, fogFrom, 0) },
                });
            }
        }

        ItemSort.Sort(opaque, opaqueCount, new OpaqueOrder());
        ItemSort.Sort(transparent, transparentCount, new FarFirst());
        var sky = rs.skybox as SkyMaterial;
        skyPlace = RenderPlan.SkyPlacement(cam.clearFlags, sky != null, view.ortho);
        foreach (var pass in RenderPlan.PassOrder(skyPlace))
        {
            switch (pass)
            {
                case Pass.Backdrop:
                case Pass.Sky:
                    stream.Use(white, pass, ShaderKind.Bare);
                    EmitSky(sky!, view, pass == Pass.Backdrop ? Pass.BackdropGlow : Pass.SkyGlow);
                    break;
                case Pass.Opaque:
                    EmitOpaque(view, frame);
                    break;
                case Pass.Transparent:
                    EmitTransparent(view, frame);
                    break;
            }
        }
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
    }

    /// <summary>Opaque in the order RenderPlan.Before gives: objects near to far, then the planes top down.</summary>
    void EmitOpaque(in View view, int frame)
    {
        bool anySplit = false;
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var it = ref opaque[i];
            var mr = (MeshRenderer)it.renderer;
            stream.Use(it.key.texture, Pass.Opaque, it.key.program);
            var g = geometry.Get(mr.mesh!, frame, it.low);
            if (g != null) EmitMesh(g, mr.transform.localToWorldMatrix, mr.material ?? fallbackMaterial, view, Pass.Opaque, it.key.program == ShaderKind.Bare, 1f, it.split ? -1 : 0);
            anySplit |= it.split;
        }
        if (!anySplit) return;
        // The far parts of split planes: a thin band at the horizon, drawn last with the fogged program.
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var it = ref opaque[i];
            if (!it.split) continue;
            var mr = (MeshRenderer)it.renderer;
            stream.Use(it.key.texture, Pass.Opaque, ShaderKind.Textured);
            var g = geometry.Get(mr.mesh!, frame, it.low);
            if (g != null) EmitMesh(g, mr.transform.localToWorldMatrix, mr.material ?? fallbackMaterial, view, Pass.Opaque, false, 1f, 1);
        }
    }

    /// <summary>See-through things far to near.</summary>
    void EmitTransparent(in View view, int frame)
    {
        for (int i = 0; i < transparentCount; i++)
        {
            ref var it = ref transparent[i];
            if (it.renderer is MeshRenderer mr)
            {
                var g = geometry.Get(mr.mesh!, frame, it.low);
                var mat = mr.material ?? fallbackMaterial;
                var program = it.key.program;
                HeadUpSlot? slot = null;
                if (view.ortho && HeadUpQuad(mr, mat, view, ref g, ref program) && g != null && program is ShaderKind.TexturedNear or ShaderKind.TexturedFlat
                    && LayerReady(view.pixelW, view.pixelH))
                {
                    var key = new HeadUpKey
                    {
                        world = mr.transform.localToWorldMatrix, texture = it.key.texture, version = mat.mainTexture!.version,
                        color = Pack(mat.color.r, mat.color.g, mat.color.b, mat.color.a * mr.opacity), program = program, shape = g,
                        viewW = view.pixelW, viewH = view.pixelH,
                    };
                    slot = headUp.Track(mr, key, default, frame, false);
                    if (slot is { kept: true })
                    {
                        stream.Use(layerTexture, Pass.Premultiplied, ShaderKind.TexturedNear);
                        EmitKept(slot);
                        continue;
                    }
                }
                stream.Use(it.key.texture, Pass.Transparent, program);
                int first = stream.count;
                if (g != null) EmitMesh(g, mr.transform.localToWorldMatrix, mat, view, Pass.Transparent, program == ShaderKind.Bare, mr.opacity);
                if (slot is { Settled: true }) KeepHeadUp(slot, view, view.pixelW, view.pixelH, first, false, it.key.texture, program);
            }
            else if (it.renderer is TextMesh tm)
            {
                HeadUpSlot? slot = null;
                if (view.ortho && it.key.program == ShaderKind.TexturedNear && LayerReady(view.pixelW, view.pixelH))
                {
                    var key = new HeadUpKey
                    {
                        world = tm.transform.localToWorldMatrix, texture = it.key.texture, program = it.key.program,
                        color = Pack(tm.color.r, tm.color.g, tm.color.b, tm.color.a), size = tm.characterSize, anchor = tm.anchor,
                        viewW = view.pixelW, viewH = view.pixelH,
                    };
                    slot = headUp.Track(tm, key, tm.Chars, frame, true);
                    if (slot is { kept: true })
                    {
                        stream.Use(layerTexture, Pass.Premultiplied, ShaderKind.TexturedNear);
                        EmitKept(slot);
                        continue;
                    }
                }
                stream.Use(it.key.texture, Pass.Transparent, it.key.program);
                int first = stream.count;
                EmitText(tm, view);
                if (slot is { Settled: true }) KeepHeadUp(slot, view, view.pixelW, view.pixelH, first, true, it.key.texture, it.key.program);
            }
        }
    }

    /// <summary>
    /// A blended picture spread once over a flat quad, seen square on (the head-up layer): drawn as the polygon
    /// its ink can reach at the mip levels it is sampled from, and from the full-size level alone when it is
    /// not shrunk on screen.
    /// </summary>
    bool HeadUpQuad(MeshRenderer mr, Material mat, in View view, ref Geometry? g, ref ShaderKind program)
    {
        var tex = mat.mainTexture;
        if (tex == null || mr.mesh!.primitive != PrimitiveType.Quad || mat.mainTextureScale != Vector2.One
            || mat.GetTextureOffset("_MainTex") != Vector2.Zero) return false;
        var m = mr.transform.localToWorldMatrix;
        float wide = new Vector3(m.M11, m.M12, m.M13).Length() * view.pixelsPerUnit;
        float high = new Vector3(m.M21, m.M22, m.M23).Length() * view.pixelsPerUnit;
        if (wide <= 0 || high <= 0) return false;
        float texelsPerPixel = MathF.Max(tex.width / wide, tex.height / high);
        var plan = MipChain.PlanFor(tex);
        var trimmed = ink.Get(tex, InkShape.LevelsUsed(texelsPerPixel, plan.Levels));
        if (trimmed != null) g = trimmed;
        if (RenderPlan.FlatSampled(program, plan, texelsPerPixel))
        {
            if (!flatSamplerMade) { flatSampler = Native.MakeFlatSampler(); flatSamplerMade = true; }
            if (flatSampler != 0) program = ShaderKind.TexturedFlat;
        }
        return true;
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    static void Push(ref Item[] arr, ref int n, Item it)
    {
        if (n == arr.Length) Array.Resize(ref arr, n * 2);
        arr[n++] = it;
    }

    static uint Pack(float r, float g, float b, float a)
    {
        // Lit colours may pass 1 (sun plus ambient): clamp per channel.
        uint R = (uint)(Math.Clamp(r, 0f, 1f) * 255f + 0.5f), G = (uint)(Math.Clamp(g, 0f, 1f) * 255f + 0.5f);
        uint B = (uint)(Math.Clamp(b, 0f, 1f) * 255f + 0.5f), A = (uint)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f);
        return R | G << 8 | B << 16 | A << 24;
    }

    static uint Modulate(uint c, uint k)
    {
        uint r = (c & 255) * (k & 255) / 255, g = (c >> 8 & 255) * (k >> 8 & 255) / 255;
        uint b = (c >> 16 & 255) * (k >> 16 & 255) / 255, a = (c >> 24) * (k >> 24) / 255;
        return r | g << 8 | b << 16 | a << 24;
    }

    /// <remarks>
    /// <paramref name="fogSide"/> −1 keeps only what lies before the fog's start, +1 only what lies past it
    /// (0: all). A triangle across the line is cut there; both parts take the cut corners computed the same
    /// way, from the near corner, so they meet without a crack.
    /// </remarks>
    void EmitMesh(Geometry g, in Matrix4x4 m, Material mat, in View view, Pass pass, bool vertexFog, float opacity = 1f, int fogSide = 0)
    {
        int n = g.corners;
        if (n == 0) return;
        drawnObjects++;
        var pos = g.pos; var uvs = g.uv; var cols = g.color;
        var albedo = new Vector3(mat.color.r, mat.color.g, mat.color.b);
        var emission = new Vector3(mat.emission.r, mat.emission.g, mat.emission.b);
        float alpha = pass == Pass.Transparent ? mat.color.a * opacity : 1f;
        bool lit = !mat.unlit;
        bool hasTex = mat.mainTexture != null;
        var scale = mat.mainTextureScale;
        var offset = hasTex ? mat.GetTextureOffset("_MainTex") : Vector2.Zero;
        // A mirroring scale turns the winding over; swap corners to keep faces facing out.
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        bool flip = det < 0;
        bool ortho = view.ortho;
        var eye = view.eye; var fwd = view.forward;
        bool fog = vertexFog && fogOn;
        var unlitColor = albedo + emission;

        // A cut triangle may become two.
        int start = stream.Reserve(fogSide != 0 ? 2 * n : n);
        var dst = stream.verts;
        int o = start;
        for (int i = 0; i < n; i += 3)
        {
            var a = Vector3.Transform(pos[i], m);
            var b = Vector3.Transform(pos[i + 1], m);
            var c = Vector3.Transform(pos[i + 2], m);
            int ib = i + 1, ic = i + 2;
            if (flip) { (b, c) = (c, b); (ib, ic) = (ic, ib); }
            var nrm = Vector3.Cross(b - a, c - a);
            // Faces turned away are never seen: skip them here rather than in the rasteriser.
            if (Vector3.Dot(nrm, ortho ? fwd : a - eye) >= 0) continue;
            Vector3 col;
            if (lit)
            {
                float len = nrm.Length();
                float k = len > 0 ? MathF.Max(0, Vector3.Dot(nrm, toLight) / len) : 0;
                col = albedo * (ambient + lightColor * k) + emission;
            }
            else col = unlitColor;
            uint ca, cb, cc;
            if (fog)
            {
                ca = Pack(Fog(col, a, eye, fwd), alpha);
                cb = Pack(Fog(col, b, eye, fwd), alpha);
                cc = Pack(Fog(col, c, eye, fwd), alpha);
            }
            else ca = cb = cc = Pack(col, alpha);
            if (cols != null) { ca = Modulate(ca, cols[i]); cb = Modulate(cb, cols[ib]); cc = Modulate(cc, cols[ic]); }
            if (fogSide != 0)
            {
                float da = Vector3.Dot(a - eye, fwd) - fogStart, db = Vector3.Dot(b - eye, fwd) - fogStart, dc = Vector3.Dot(c - eye, fwd) - fogStart;
                int kept = (Keeps(da, fogSide) ? 1 : 0) + (Keeps(db, fogSide) ? 1 : 0) + (Keeps(dc, fogSide) ? 1 : 0);
                if (kept == 0) continue;
                if (kept < 3)
                {
                    // Flat colour and no per-vertex fog here (textured planes): only positions and coordinates are cut.
                    o += EmitCut(dst, o, fogSide, new Corner(a, uvs[i], da), new Corner(c, uvs[ic], dc), new Corner(b, uvs[ib], db), scale, offset, ca);
                    continue;
                }
            }
            // Emitted as a, c, b: mirrored x turns the engine's clockwise front faces counter-clockwise.
            Put(ref dst[o], a, uvs[i], scale, offset, ca);
            Put(ref dst[o + 1], c, uvs[ic], scale, offset, cc);
            Put(ref dst[o + 2], b, uvs[ib], scale, offset, cb);
            o += 3;
        }
        stream.Unreserve((fogSide != 0 ? 2 * n : n) - (o - start));
        drawnTriangles += (o - start) / 3;
    }

    /// <summary>A triangle corner: engine-space position, mesh texture coordinate, depth past the fog's start.</summary>
    internal readonly record struct Corner(Vector3 p, Vector2 uv, float d);

    /// <summary>Before the fog's start (−1) or past it (+1).</summary>
    static bool Keeps(float d, int side) => side < 0 ? d <= 0 : d > 0;

    /// <summary>Where an edge crosses the fog's start, always measured from its near corner.</summary>
    static Corner Cross(in Corner x, in Corner y)
    {
        ref readonly var near = ref (x.d <= 0 ? ref x : ref y);
        ref readonly var far = ref (x.d <= 0 ? ref y : ref x);
        float t = near.d / (near.d - far.d);
        return new Corner(near.p + (far.p - near.p) * t, near.uv + (far.uv - near.uv) * t, 0);
    }

    /// <summary>The kept part of triangle (p0, p1, p2), in drawing order, as one or two triangles; returns the corners written.</summary>
    internal static int EmitCut(Vertex[] dst, int o, int side, Corner p0, Corner p1, Corner p2, Vector2 scale, Vector2 offset, uint col)
    {
        Span<Corner> poly = stackalloc Corner[4];
        int n = 0;
        Corner prev = p2;
        for (int k = 0; k < 3; k++)
        {
            var cur = k == 0 ? p0 : k == 1 ? p1 : p2;
            bool keepCur = Keeps(cur.d, side), keepPrev = Keeps(prev.d, side);
            if (keepCur != keepPrev) poly[n++] = Cross(prev, cur);
            if (keepCur) poly[n++] = cur;
            prev = cur;
        }
        int w = 0;
        for (int k = 1; k + 1 < n; k++)
        {
            Put(ref dst[o + w], poly[0].p, poly[0].uv, scale, offset, col);
            Put(ref dst[o + w + 1], poly[k].p, poly[k].uv, scale, offset, col);
            Put(ref dst[o + w + 2], poly[k + 1].p, poly[k + 1].uv, scale, offset, col);
            w += 3;
        }
        return w;
    }

    /// <summary>Linear fog by view depth, as the fogged shaders compute it per pixel.</summary>
    Vector3 Fog(Vector3 col, Vector3 p, Vector3 eye, Vector3 fwd)
    {
        float f = Math.Clamp((Vector3.Dot(p - eye, fwd) - fogStart) * fogScale, 0f, 1f);
        return col + (fogColor - col) * f;
    }

    static uint Pack(Vector3 c, float a) => Pack(c.X, c.Y, c.Z, a);

    static void Put(ref Vertex v, Vector3 p, Vector2 uv, Vector2 scale, Vector2 offset, uint col)
    {
        v.x = -p.X; v.y = p.Y; v.z = p.Z;
        // Engine texture coordinates have v = 0 at the bottom of the picture; GL rows start at the top.
        v.u = uv.X * scale.X + offset.X;
        v.v = 1f - (uv.Y * scale.Y + offset.Y);
        v.color = col;
    }

    void EmitText(TextMesh tm, in View view)
    {
        int n = font.Layout(tm.Chars, tm.characterSize, 0, 0, tm.anchor, 0);
        if (n == 0) return;
        drawnObjects++;
        var m = tm.transform.localToWorldMatrix;
        uint col = Pack(tm.color.r, tm.color.g, tm.color.b, tm.color.a);
        int o = stream.Reserve(n * 6);
        var dst = stream.verts;
        var quads = font.quads;
        for (int i = 0; i < n; i++)
        {
            ref var q = ref quads[i];
            // Layout is y-down; the label's own up is +y, and it reads left to right along +x.
            var p00 = Vector3.Transform(new Vector3(q.x0, -q.y0, 0), m);
            var p10 = Vector3.Transform(new Vector3(q.x1, -q.y0, 0), m);
            var p11 = Vector3.Transform(new Vector3(q.x1, -q.y1, 0), m);
            var p01 = Vector3.Transform(new Vector3(q.x0, -q.y1, 0), m);
            PutRaw(ref dst[o], p00, q.u0, q.v0, col); PutRaw(ref dst[o + 1], p11, q.u1, q.v1, col); PutRaw(ref dst[o + 2], p10, q.u1, q.v0, col);
            PutRaw(ref dst[o + 3], p00, q.u0, q.v0, col); PutRaw(ref dst[o + 4], p01, q.u0, q.v1, col); PutRaw(ref dst[o + 5], p11, q.u1, q.v1, col);
            o += 6;
        }
        drawnTriangles += n * 2;
    }

    static void PutRaw(ref Vertex v, Vector3 p, float u, float t, uint col)
    {
        v.x = -p.X; v.y = p.Y; v.z = p.Z; v.u = u; v.v = t; v.color = col;
    }

    // ------------------------------------------------------------------ GL

    static Raylib_cs.Color Rl(Color c) => new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)255);

    static void Clear(Runtime rt, Camera cam, in ClearPlan plan, int x, int y, int w, int h)
    {
        if (plan.None) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (plan.Color)
        {
            var sb = rt.RenderSettings.skybox;
            var c = cam.clearFlags != CameraClearFlags.Skybox ? cam.backgroundColor
                : sb is SkyMaterial sky ? sky.horizon : sb != null ? sb.color : cam.backgroundColor;
            var k = Rl(c);
            Rlgl.ClearColor(k.R, k.G, k.B, 255);
        }
        Native.Clear(plan.Color, plan.Depth);
        Rlgl.DisableScissorTest();
    }

    void DrawStream(Runtime rt, GpuStream g, in View view, bool depthTest, VertexStream? from = null)
    {
        var stream = from ?? this.stream;
        if (stream.segmentCount == 0 || stream.count == 0) return;
        var rs = rt.RenderSettings;
        var fog = new Vector4(fogColor, 1);
        var fwd = Vector3.Normalize(view.forwardGl);
        for (int i = 0; i < programs.Length; i++) programs[i].Begin(view.viewProj, view.eyeGl, fwd);
        g.Bind();
        Rlgl.ActiveTextureSlot(0);
        Pass? pass = null;
        ShaderKind? current = null;
        bool flat = false, ownBlend = false;
        for (int i = 0; i < stream.segmentCount; i++)
        {
            ref var s = ref stream.segments[i];
            if (s.count == 0) continue;
            if (current != s.program || pass != s.pass)
            {
                var program = programs[(int)s.program];
                if (current != s.program)
                {
                    program.Use();
                    if (flat != (s.program == ShaderKind.TexturedFlat)) { flat = !flat; Native.BindSampler(flat ? flatSampler : 0); }
                }
                current = s.program;
                pass = s.pass;
                var state = RenderPlan.StateOf(s.pass);
                program.SetFarDepth(state.AtFarPlane);
                program.SetFog(fog, rs.fogStartDistance, rs.fogEndDistance, fogOn && !state.AtFarPlane);
                // Blending costs fill rate on software GL: only what is see-through blends.
                if (state.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                if (state.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                if (state.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                // Into the head-up layer, colour blends as ever and alpha gathers coverage (1 − (1 − a)(1 − b));
                // out of it, the colour is premultiplied.
                var factors = s.pass switch { Pass.Layer => Native.BlendFactors.Layer, Pass.Premultiplied => Native.BlendFactors.Premultiplied, _ => Native.BlendFactors.Alpha };
                if (factors != Native.BlendFactors.Alpha || ownBlend) { Native.Blend(factors); ownBlend = factors != Native.BlendFactors.Alpha; }
                if (!depthTest) Rlgl.DisableDepthTest();
            }
            Rlgl.EnableTexture(s.texture);
            Rlgl.DrawVertexArray(s.first, s.count);
        }
        if (flat) Native.BindSampler(0);
        if (ownBlend) Native.Blend(Native.BlendFactors.Alpha);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    public void Sweep(int frame)
    {
        geometry.Sweep(frame, 600);
        ink.Sweep();
        headUp.Sweep(frame, 300);
    }

    public void Dispose()
    {
        foreach (var g in gpu) g.Dispose();
        gpu.Clear();
        foreach (var p in programs) p.Dispose();
        DropLayer();
        layerGpu.Dispose();
    }
}
