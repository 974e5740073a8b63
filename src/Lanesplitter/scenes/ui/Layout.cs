namespace Lanesplitter.Scenes.UI;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>The nine points a widget can hang from: the corners, the middles of the edges, the centre.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Anchored layout. A widget hangs from a point of its parent (<see cref="Anchor"/>) and keeps its distance
/// from it in reference pixels, so corner items stay in their corners and centred items stay centred on
/// any window; the canvas scales everything by the window's height.
/// </summary>
public static class Layout
{
    /// <summary>The point of a rectangle an anchor names (0..1, origin top left, y down).</summary>
    public static Vector2 Point(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Centre => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };

    /// <summary>
    /// A widget whose matching point sits on its parent's <paramref name="anchor"/> point, moved by
    /// <paramref name="offset"/> (reference pixels, y down). <c>At(p, "X", Anchor.TopRight, new(-10, 10), size)</c>
    /// puts the widget's top-right corner 10 pixels in from the parent's top right.
    /// </summary>
    public static GameObject At(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var p = Point(anchor);
        return Place(parent, name, p, p, offset, size);
    }

    /// <summary>
    /// Like <see cref="At"/>, but <paramref name="inset"/> always points into the parent, whatever the corner:
    /// <c>Inset(p, "Coins", Anchor.TopLeft, new(22, 18), size)</c> and the same with <c>Anchor.BottomRight</c>
    /// both keep 22 by 18 pixels from their corner. On a middle anchor that axis is an offset from the middle.
    /// </summary>
    public static GameObject Inset(Transform parent, string name, Anchor anchor, Vector2 inset, Vector2 size)
    {
        var p = Point(anchor);
        var inward = new Vector2(p.X >= 1 ? -inset.X : inset.X, p.Y >= 1 ? -inset.Y : inset.Y);
        return Place(parent, name, p, p, inward, size);
    }

    /// <summary>
    /// A widget hung by its own <paramref name="pivot"/> from the parent's <paramref name="anchor"/>: a ribbon
    /// whose bottom edge sits on a card's top edge is <c>Hang(card, "Ribbon", Anchor.Top, Anchor.Bottom, ...)</c>.
    /// </summary>
    public static GameObject Hang(Transform parent, string name, Anchor anchor, Anchor pivot, Vector2 offset, Vector2 size) =>
        Place(parent, name, Point(anchor), Point(pivot), offset, size);

    /// <summary>A widget filling its parent, less a margin on every side.</summary>
    public static GameObject Fill(Transform parent, string name, float margin = 0)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.pivot = new Vector2(0.5f, 0.5f);
        r.sizeDelta = new Vector2(-2 * margin, -2 * margin);
        return go;
    }

    /// <summary>A band across the whole width of its parent, <paramref name="height"/> tall, hung from the top or bottom.</summary>
    public static GameObject Band(Transform parent, string name, bool top, float inset, float height)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        float y = top ? 0 : 1;
        r.anchorMin = new Vector2(0, y);
        r.anchorMax = new Vector2(1, y);
        r.pivot = new Vector2(0.5f, y);
        r.anchoredPosition = new Vector2(0, top ? inset : -inset);
        r.sizeDelta = new Vector2(0, height);
        return go;
    }

    /// <summary>
    /// Puts widgets one below the other from <paramref name="top"/> (reference pixels from the parent's top),
    /// <paramref name="pitch"/> apart, each centred across. Returns where the next one would go.
    /// </summary>
    public static float StackDown(float top, float pitch, params GameObject[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i].GetComponent<RectTransform>() ?? items[i].AddComponent<RectTransform>();
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 0);
            r.pivot = new Vector2(0.5f, 0);
            r.anchoredPosition = new Vector2(r.anchoredPosition.X, top);
            top += pitch;
        }
        return top;
    }

    /// <summary>
    /// Spreads widgets evenly across a row centred on the parent's <paramref name="anchor"/> point, each
    /// <paramref name="width"/> wide with <paramref name="gap"/> between them.
    /// </summary>
    public static void Spread(Anchor anchor, float y, float width, float gap, params GameObject[] items)
    {
        float total = items.Length * width + (items.Length - 1) * gap;
        float x = -total / 2 + width / 2;
        var p = Point(anchor);
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i].GetComponent<RectTransform>() ?? items[i].AddComponent<RectTransform>();
            r.anchorMin = r.anchorMax = p;
            r.pivot = new Vector2(0.5f, p.Y);
            r.anchoredPosition = new Vector2(x, y);
            x += width + gap;
        }
    }

    static GameObject Place(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot;
        r.anchoredPosition = offset;
        r.sizeDelta = size;
        return go;
    }
}

/// <summary>
/// A layout that depends only on the window's shape: it is worked out again when the aspect changes, not
/// every frame.
/// </summary>
public abstract class AspectFit : Behaviour
{
    float fittedFor = float.NaN;

    /// <summary>Lays out for this aspect; false when it can't yet, so the next frame tries again.</summary>
    protected abstract bool Refit(float aspect);

    public override void LateUpdate()
    {
        var screen = gameObject.runtime.Screen;
        if (screen.height <= 0) return;
        float aspect = screen.width / (float)screen.height;
        if (aspect == fittedFor) return;
        if (Refit(aspect)) fittedFor = aspect;
    }

    /// <summary>Lays out at once, whatever it was fitted for.</summary>
    protected void RefitNow()
    {
        fittedFor = float.NaN;
        LateUpdate();
    }
}

/// <summary>
/// Keeps a widget inside the screen: when the window is too narrow or too low for the widget's reference
/// size plus a margin, the widget is scaled down to fit (never up). Put it on a dialogue or card, not on
/// a widget that animates its own scale.
/// </summary>
public sealed class ScreenFit : AspectFit
{
    public float margin = Theme.ScreenMargin;

    public override void OnEnable() => RefitNow();

    protected override bool Refit(float aspect)
    {
        var r = gameObject.GetComponent<RectTransform>();
        if (r == null) return false;
        // The canvas scales by height, so the screen is always 720 reference pixels high and 720·aspect wide.
        float wide = Canvas.ReferenceHeight * aspect, high = Canvas.ReferenceHeight;
        float k = MathF.Min(1f, MathF.Min((wide - 2 * margin) / MathF.Max(1, r.sizeDelta.X), (high - 2 * margin) / MathF.Max(1, r.sizeDelta.Y)));
        transform.localScale = new Vector3(k, k, 1);
        return true;
    }
}

/// <summary>
/// Lays widgets hung from the bottom left corner out in a row, left to right, and on a window too narrow
/// for them beside what the right side keeps (<see cref="keepRight"/>), wraps the rest onto rows above.
/// </summary>
public sealed class WrapRow : AspectFit
{
    public RectTransform[] items = Array.Empty<RectTransform>();
    /// <summary>Reference pixels from the left and the bottom edge, between the widgets, and kept free at the right.</summary>
    public float left = Theme.ScreenMargin, bottom = Theme.ScreenMargin, gap = Theme.Gap, keepRight;

    public override void OnEnable() => RefitNow();

    protected override bool Refit(float aspect)
    {
        float end = Canvas.ReferenceHeight * aspect - keepRight;
        float x = left, y = bottom, row = 0;
        foreach (var r in items)
        {
            if (r == null) continue;
            var size = r.sizeDelta;
            if (x > left && x + size.X > end) { x = left; y += row + gap; row = 0; }
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0, 1);
            r.anchoredPosition = new Vector2(x, -y);
            x += size.X + gap;
            row = MathF.Max(row, size.Y);
        }
        return true;
    }
}

