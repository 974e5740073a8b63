namespace Lanesplitter.Scenes.UI;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A horizontal scroll strip: a view (which takes drags), the box that slides inside it and the scroll
/// bar that holds its position. Items go under <see cref="content"/>; a carousel or list component moves
/// the box from the bar's value. Nothing is clipped: keep the view's neighbours clear of it.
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
        return new ScrollStrip(view, content.GetComponent<RectTransform>()!, bar);
    }
}
