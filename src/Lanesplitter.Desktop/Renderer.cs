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
    readonly StillPicture still = new();
    int frame;

    internal FrameRenderer(StartupTimes? startup = null, Task<TextFont.Atlas>? fontAhead = null)
    {
        Native.LoadGl();
        startup?.Mark("gl");
        font.Load(fontAhead);
        startup?.Mark("font");
        world = new WorldRenderer(textures, font);
        startup?.Mark("shaders");
        widgets = new WidgetRenderer(textures, font);
        startup?.Mark("renderer");
    }

    /// <summary>Whether the world shader compiled (it falls back to raylib's, without fog, if not).</summary>
    public bool ShaderValid => world.ShaderValid;

    /// <summary>Objects, triangles and widgets drawn in the last frame.</summary>
    public (int objects, int triangles, int widgets) LastFrameCounts => (world.drawnObjects, world.drawnTriangles, widgets.drawnWidgets);
    /// <summary>Objects the last raw reference frame drew.</summary>
    public int RawObjects => rawBoxes;
    int rawBoxes;
    RawReference? raw;

    /// <summary>Time the last frame spent building vertex arrays on the CPU (Stopwatch ticks).</summary>
    public long LastBuildTicks => world.buildTicks;

    /// <summary>Uploads a texture ahead of its first drawing (kept while the texture lives).</summary>
    public void Preload(Lanesplitter.Engine.Texture2D t) => textures.Get(t, frame);

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime rt)
    {
        frame++;
        var ui = rt.Ui;
        if (ui.Still && !ui.ModalCovers && still.Available)
        {
            // A screen that stops the scene under it: the texture is made in one frame, the scene drawn into it
            // in the next, and from then on the picture stands in for the scene.
            if (still.Taken)
            {
                still.Draw();
                world.drawnObjects = world.drawnTriangles = widgets.drawnWidgets = 0;
                world.buildTicks = 0;
                widgets.Draw(rt, frame, from: ui.StillBelow);
                return;
            }
            if (still.Ready)
            {
                still.BeginTaking();
                // Nothing new goes into the head-up layer now: drawing into it would leave the picture's target.
                world.intoPicture = true;
                world.Draw(rt, frame);
                world.intoPicture = false;
                widgets.Draw(rt, frame, below: ui.StillBelow);
                still.EndTaking();
                still.Draw();
                widgets.Draw(rt, frame, from: ui.StillBelow);
                return;
            }
            still.Prepare();
        }
        else still.Drop();
        world.Draw(rt, frame);
        widgets.Draw(rt, frame);
        // Let go of GPU copies of meshes and textures that no scene draws any more.
        if (frame % 300 == 0)
        {
            world.Sweep(frame);
            textures.Sweep();
        }
    }

    /// <summary>
    /// The measuring floor: the same cameras, planes, sky, fog and widgets drawn the plainest way (see
    /// <see cref="RawReference"/>). A full frame should cost little more than this.
    /// </summary>
    public void DrawRawReference(Runtime rt)
    {
        frame++;
        raw ??= new RawReference(textures);
        raw.Draw(rt, frame);
        widgets.plainText = true;
        widgets.Draw(rt, frame);
        widgets.plainText = false;
        rawBoxes = raw.drawnObjects;
    }

    public void Dispose()
    {
        raw?.Dispose();
        still.Dispose();
        world.Dispose();
        textures.Dispose();
        font.Dispose();
    }
}
