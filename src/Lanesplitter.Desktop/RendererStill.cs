namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// The picture of the world and the layers under a screen that stops them (<c>UiEvents.StillBelow</c>):
/// drawn once into a texture of the window's size, then shown as one unblended quad while that screen is
/// up. Drawn again when the window's size changes; let go when the screen goes. Reading the window back
/// instead costs the software GL a frame of 70-100 ms; drawing into the texture costs what the frame did.
/// </summary>
internal sealed class StillPicture : IDisposable
{
    RenderTexture2D target;
    // The frame buffer and its depth buffer go once the picture is taken: only the colour is shown,
    // and at 1920x1080 the depth buffer alone is another 8 MB.
    bool held, taken, refused, framed;

    /// <summary>
    /// Whether a picture stands in for the scene here. Not with multisampling: the texture has none, and the
    /// scene would look rougher under the screen than it did a frame before.
    /// </summary>
    public bool Available => !refused && !Raylib.IsWindowState(ConfigFlags.Msaa4xHint);

    /// <summary>Whether the texture is there at the window's present size.</summary>
    public bool Ready => held && target.Texture.Width == Raylib.GetRenderWidth() && target.Texture.Height == Raylib.GetRenderHeight();

    /// <summary>Whether the picture has been drawn at the window's present size.</summary>
    public bool Taken => Ready && taken;

    /// <summary>
    /// Makes the texture for the window's present size. Its own frame: on software GL the allocation costs
    /// about as much as drawing the picture into it. False when no texture can be had here.
    /// </summary>
    public bool Prepare()
    {
        if (Ready) return true;
        Drop();
        target = Raylib.LoadRenderTexture(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        if (target.Id == 0 || target.Texture.Id == 0) { refused = true; return false; }
        held = framed = true;
        taken = false;
        return true;
    }

    /// <summary>What is drawn from now until <see cref="EndTaking"/> goes into the picture.</summary>
    public void BeginTaking()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
    }

    public void EndTaking()
    {
        Raylib.EndTextureMode();
        taken = true;
        Rlgl.UnloadFramebuffer(target.Id);
        framed = false;
    }

    /// <summary>The kept picture over the whole window; nothing under it shows, so it is drawn without blending.</summary>
    public void Draw()
    {
        var tex = target.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A texture drawn into has its rows bottom up.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Drop()
    {
        if (!held) return;
        if (framed) Raylib.UnloadRenderTexture(target);
        else Raylib.UnloadTexture(target.Texture);
        held = taken = framed = false;
    }

    public void Dispose() => Drop();
}
