namespace Lanesplitter.Desktop;

using Lanesplitter.Engine;

/// <summary>
/// Turns the engine's scene data into one picture: the 3-D world of every camera, then the widget
/// canvases over it. Made after the window opens (it needs a GL context); nothing here changes the scene.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly TextureCache textures = new();
    readonly TextFont font = new();
    readonly WorldRenderer world;
    readonly WidgetRenderer widgets;
    int frame;

    public FrameRenderer()
    {
        Native.LoadGl();
        font.Load();
        world = new WorldRenderer(textures, font);
        widgets = new WidgetRenderer(textures, font);
    }

    /// <summary>Whether the world shader compiled (it falls back to raylib's, without fog, if not).</summary>
    public bool ShaderValid => world.ShaderValid;

    /// <summary>Objects, triangles and widgets drawn in the last frame.</summary>
    public (int objects, int triangles, int widgets) LastFrameCounts => rawBoxes >= 0 ? (rawBoxes, rawBoxes * 12, 0) : (world.drawnObjects, world.drawnTriangles, widgets.drawnWidgets);
    int rawBoxes = -1;

    /// <summary>Time the last frame spent building vertex arrays on the CPU (Stopwatch ticks).</summary>
    public long LastBuildTicks => world.buildTicks;

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime rt)
    {
        frame++;
        world.Draw(rt, frame);
        widgets.Draw(rt, frame);
        // Let go of GPU copies of meshes and textures that no scene draws any more.
        if (frame % 300 == 0)
        {
            world.Sweep(frame);
            textures.Sweep(frame, 600);
        }
    }

    /// <summary>
    /// A reference picture for measurements: every active mesh renderer as raylib's own batched DrawCube of
    /// its world bounds, from the main camera, on a plain background. A full frame should cost little more
    /// than this for the same objects.
    /// </summary>
    public void DrawRawReference(Runtime rt)
    {
        frame++;
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(120, 150, 190, 255));
        Camera? cam = null;
        var list = rt.behaviours;
        for (int i = 0; i < list.Count && cam == null; i++)
            if (list[i] is Camera c && c.isActiveAndEnabled) cam = c;
        rawBoxes = 0;
        if (cam == null) return;
        var t = cam.transform;
        static System.Numerics.Vector3 M(System.Numerics.Vector3 v) => new(-v.X, v.Y, v.Z);
        var rc = new Raylib_cs.Camera3D(M(t.position), M(t.position + t.forward), M(t.up), cam.fieldOfView, Raylib_cs.CameraProjection.Perspective);
        Raylib_cs.Raylib.BeginMode3D(rc);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || !mr.isActiveAndEnabled || mr.mesh == null) continue;
            var b = mr.bounds;
            rawBoxes++;
            var col = mr.material?.color ?? Color.white;
            Raylib_cs.Raylib.DrawCube(M(b.center), b.size.X, b.size.Y, b.size.Z,
                new Raylib_cs.Color((byte)(col.r * 255), (byte)(col.g * 255), (byte)(col.b * 255), (byte)255));
        }
        Raylib_cs.Raylib.EndMode3D();
    }

    public void Dispose()
    {
        world.Dispose();
        textures.Dispose();
        font.Dispose();
    }
}
