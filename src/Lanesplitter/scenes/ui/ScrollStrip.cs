namespace Lanesplitter.Scenes.UI;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A horizontal scroll strip: a view (which takes drags), the box that slides inside it and the scroll
/// bar that holds its position. Items go under <see cref="content"/>; a carousel or list component moves
/// the box from the bar's value. Nothing is clipped, but an item whose middle slides out of the view is
/// hidden until it comes back (<see cref="StripReach"/>), so no half card shows under the view's neighbours.
/// </summary>
public sealed class ScrollStrip
{
    public readonly GameObject view;
    public readonly RectTransform content;
    public readonly Scrollbar bar;

    ScrollStrip(GameObject view, RectTransform content, Scrollbar bar)
    {
        this.view = view;
        this.content = content;
        this.bar = bar;
    }

    /// <summary>A strip of the given size at an anchor of its parent; the box starts at the view's centre.</summary>
    public static ScrollStrip Make(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var view = Layout.At(parent, name, anchor, offset, size);
        var content = Layout.Hang(view.transform, "Content", Anchor.Centre, Anchor.Left, Vector2.Zero, new Vector2(size.X, size.Y));
        var bar = new GameObject("ScrollBar", view.transform).AddComponent<Scrollbar>();
        var box = content.GetComponent<RectTransform>()!;
        var reach = view.AddComponent<StripReach>();
        (reach.view, reach.content) = (view.GetComponent<RectTransform>(), box);
        return new ScrollStrip(view, box, bar);
    }
}

/// <summary>
/// Hides the items of a strip's box whose middle lies outside the strip's view (the arrows and margins
/// beside a carousel stay clear), and shows them again when they slide back in. Items hidden by anything
/// else are left alone.
/// </summary>
public sealed class StripReach : Behaviour
{
    public RectTransform? view, content;
    readonly HashSet<GameObject> hidden = new();

    public override void LateUpdate()
    {
        if (view == null || content == null) return;
        var (at, size) = view.ScreenRect();
        var box = content.transform;
        for (int i = 0; i < box.childCount; i++)
        {
            var item = box.GetChild(i).gameObject;
            var rect = item.GetComponent<RectTransform>();
            if (rect == null || (!item.activeSelf && !hidden.Contains(item))) continue;
            var (p, s) = rect.ScreenRect();
            float middle = p.X + s.X / 2;
            bool inside = middle >= at.X && middle <= at.X + size.X;
            if (inside == item.activeSelf) continue;
            item.SetActive(inside);
            if (inside) hidden.Remove(item); else hidden.Add(item);
        }
    }
}
