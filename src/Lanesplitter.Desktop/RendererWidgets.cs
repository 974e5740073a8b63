namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;
using Color = Lanesplitter.Engine.Color;
using Image = Lanesplitter.Engine.Image;
using Transform = Lanesplitter.Engine.Transform;
using RlColor = Raylib_cs.Color;

/// <summary>
/// Draws the widget canvases over the 3-D picture: canvases by sorting order (then creation), widgets of
/// each in hierarchy order, parents under their children. Sizes are reference pixels scaled to the window
/// by its height; a widget's own scale (panels that grow in) scales its text too.
/// </summary>
internal sealed class WidgetRenderer
{
    static readonly Vector2[] OutlineDirs =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    readonly TextureCache textures;
    readonly TextFont font;
    readonly List<Canvas> canvases = new();
    int frame;
    Runtime rt = null!;
    float screenScale;
    public int drawnWidgets;
    /// <summary>Texts once each, without outline or shadow (the measuring floor).</summary>
    public bool plainText;

    public WidgetRenderer(TextureCache textures, TextFont font)
    {
        this.textures = textures;
        this.font = font;
    }

    /// <summary>Draws the canvases whose sorting order is at least <paramref name="from"/> and below <paramref name="below"/>.</summary>
    public void Draw(Runtime rt, int frame, int from = int.MinValue, int below = int.MaxValue)
    {
        this.frame = frame;
        this.rt = rt;
        if (from == int.MinValue) drawnWidgets = 0;
        screenScale = rt.Screen.height / Canvas.ReferenceHeight;
        canvases.Clear();
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Canvas c || !c.isActiveAndEnabled) continue;
            if (rt.Ui.ModalCovers && c.sortingOrder < rt.Ui.ModalOrder) continue;   // hidden under a full-screen advert
            if (c.sortingOrder < from || c.sortingOrder >= below) continue;
            int at = canvases.Count;
            while (at > 0 && canvases[at - 1].sortingOrder > c.sortingOrder) at--;
            canvases.Insert(at, c);
        }
        for (int i = 0; i < canvases.Count; i++)
            DrawNode(canvases[i].transform, canvases[i].transform, 1f);
        // The ring goes over everything, so it is drawn with the top layers.
        if (below == int.MaxValue) DrawFocus();
    }

    /// <summary>The ring round the button the keyboard or gamepad has chosen, in the theme's focus colour, breathing a little.</summary>
    void DrawFocus()
    {
        if (!rt.Ui.Focus.TryGetHighlight(rt, out var pos, out var size)) return;
        float gap = Lanesplitter.Scenes.UI.Theme.FocusGap * screenScale, ring = MathF.Max(2f, Lanesplitter.Scenes.UI.Theme.FocusRing * screenScale);
        var r = new Rectangle(pos.X - gap, pos.Y - gap, size.X + 2 * gap, size.Y + 2 * gap);
        float pulse = 0.85f + 0.15f * MathF.Sin(rt.Time.unscaledTime * 5f);
        var c = Lanesplitter.Scenes.UI.Theme.Focus;
        float shortSide = MathF.Max(1, MathF.Min(r.Width, r.Height));
        float round = MathF.Min(1f, 2f * Lanesplitter.Scenes.UI.Theme.ButtonRadius * screenScale / shortSide);
        // A dark edge outside the bright ring keeps it readable over light faces.
        var outer = new Rectangle(r.X - ring * 0.6f, r.Y - ring * 0.6f, r.Width + ring * 1.2f, r.Height + ring * 1.2f);
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 8, ring * 0.6f, Rl(Lanesplitter.Scenes.UI.Theme.Shade(0.7f)));
        Raylib.DrawRectangleRoundedLinesEx(r, round, 8, ring, Rl(c.WithAlpha(pulse)));
        drawnWidgets++;
    }

    void DrawNode(Transform t, Transform root, float scale)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        if (t != root)
        {
            if (go.GetComponent<Canvas>() != null) return; // a nested canvas draws in its own order
            scale *= t.localScale.Y;
        }
        DrawWidget(go, scale);
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], root, scale);
    }

    (Vector2 pos, Vector2 size) RectOf(GameObject go)
    {
        var r = go.GetComponent<RectTransform>();
        if (r == null) return (Vector2.Zero, new Vector2(rt.Screen.width, rt.Screen.height));
        return r.ScreenRect();
    }

    void DrawWidget(GameObject go, float scale)
    {
        var image = go.GetComponent<Image>();
        var text = go.GetComponent<Text>();
        if ((image == null || !image.isActiveAndEnabled) && (text == null || !text.isActiveAndEnabled)) return;
        var (pos, size) = RectOf(go);
        if (image != null && image.isActiveAndEnabled)
        {
            var tint = image.color;
            var button = go.GetComponent<Button>();
            if (button != null && button.isActiveAndEnabled)
            {
                var k = !button.interactable ? new Color(0.78f, 0.78f, 0.78f, 0.5f) : button.pressed ? button.pressedColor : button.normalColor;
                tint = new Color(tint.r * k.r, tint.g * k.g, tint.b * k.b, tint.a * k.a);
            }
            DrawImage(image, pos, size, tint, scale);
        }
        if (text != null && text.isActiveAndEnabled) DrawText(text, pos, size, scale);
    }

    static RlColor Rl(Color c) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    void DrawImage(Image image, Vector2 pos, Vector2 size, Color tint, float scale)
    {
        if (tint.a <= 0.002f || size.X <= 0 || size.Y <= 0) return;
        float fill = Math.Clamp(image.fillAmount, 0, 1);
        if (fill <= 0) return;
        var dst = new Rectangle(pos.X, pos.Y, size.X, size.Y);
        drawnWidgets++;
        if (image.sprite != null)
        {
            var tex = textures.Get(image.sprite, frame);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (fill < 1) Fill(ref dst, ref src, fill, image.fillHorizontal);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Rl(tint));
            return;
        }
        var none = new Rectangle();
        if (fill < 1) Fill(ref dst, ref none, fill, image.fillHorizontal);
        float radius = image.cornerRadius * screenScale * scale;
        float shortSide = MathF.Min(dst.Width, dst.Height);
        if (radius > 0.5f && shortSide > 1)
            Raylib.DrawRectangleRounded(dst, MathF.Min(1f, 2f * radius / shortSide), 6, Rl(tint));
        else
            Raylib.DrawRectangleRec(dst, Rl(tint));
    }

    /// <summary>A part-filled picture: from the left, or from the bottom for vertical fills.</summary>
    static void Fill(ref Rectangle dst, ref Rectangle src, float fill, bool horizontal)
    {
        if (horizontal)
        {
            dst.Width *= fill; src.Width *= fill;
        }
        else
        {
            dst.Y += dst.Height * (1 - fill); dst.Height *= fill;
            src.Y += src.Height * (1 - fill); src.Height *= fill;
        }
    }

    void DrawText(Text text, Vector2 pos, Vector2 size, float scale)
    {
        var chars = text.Chars;
        if (chars.IsEmpty || text.color.a <= 0.002f) return;
        float px = text.fontSize * screenScale * scale;
        if (px < 1) return;
        int n = font.Layout(chars, px, size.X, size.Y, text.alignment, size.X >= px ? size.X : 0);
        if (n == 0) return;
        drawnWidgets++;
        if (text.outline && text.outlineColor.a > 0.002f && !plainText)
        {
            // An outline all round plus a drop to the lower right: big numbers read over any background.
            float oa = text.outlineColor.a * text.color.a;
            var oc = Rl(text.outlineColor.WithAlpha(oa));
            if (font.BakedOutlineFits(px, oa)) font.DrawOutline2D(n, pos, Rl(text.outlineColor.WithAlpha(1)));
            else
            {
                // Small text: a pixel all round, drawn as shifted copies.
                float o = MathF.Max(1f, px * TextFont.OutlineShare);
                font.Draw2D(n, pos + new Vector2(o, o) * 1.6f, oc);
                for (int i = 0; i < OutlineDirs.Length; i++) font.Draw2D(n, pos + OutlineDirs[i] * o, oc);
            }
        }
        font.Draw2D(n, pos, Rl(text.color));
    }
}
