namespace Lanesplitter.Scenes.UI;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// The widget kit: the pieces every 2-D screen is built from, in the <see cref="Theme"/>'s look and placed with
/// <see cref="Layout"/>. Each builder makes ordinary engine widgets (<see cref="Image"/>, <see cref="Text"/>,
/// <see cref="Button"/>) under a parent and returns what a scene binds or changes later. Sizes are reference
/// pixels (a 720-pixel-high screen), scaled to the window by its canvas.
/// </summary>
public static class Kit
{
    /// <summary>The root of a 2-D layer. Higher sorting orders draw over lower ones and take the pointer first.</summary>
    public static Transform Screen(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go.transform;
    }

    /// <summary>
    /// The full-screen "LOADING..." cover, on a layer of its own above every screen, built hidden: show it
    /// just before a scene load. With <paramref name="givesBack"/> it hands the screen back when the load
    /// never came (<see cref="LoadingCover"/>). Returns the "Loading" object.
    /// </summary>
    public static GameObject LoadingScreen(bool givesBack = false)
    {
        var loading = Layout.Fill(Screen("LoadingCanvas", 50), "Loading");
        Surface(loading, new Color(0.04f, 0.05f, 0.07f, 1f));
        loading.AddComponent<FocusBarrier>();
        Label(Layout.At(loading.transform, "Text", Anchor.Centre, Vector2.Zero, new Vector2(600, 90)), "LOADING...", 56);
        loading.SetActive(false);
        if (givesBack) loading.AddComponent<LoadingCover>();
        return loading;
    }

    /// <summary>A menu screen's title at the top centre, narrow enough to leave the corners to the back button and the balance.</summary>
    public static Text Title(Transform parent, string text) =>
        Label(Layout.At(parent, "Title", Anchor.Top, new Vector2(0, 26), new Vector2(560, 80)), text, Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Gold);

    /// <summary>A menu screen's "Back" button in the top left corner.</summary>
    public static Button BackButton(Transform parent) =>
        Button(parent, "Back", "< BACK", Theme.Alarm, Anchor.TopLeft, new Vector2(Theme.ScreenMargin, Theme.ScreenMargin), new Vector2(190, 70));

    /// <summary>The coin balance in the top right corner; returns its figure.</summary>
    public static Text CoinBalance(Transform parent)
    {
        var pill = Pill(parent, "CoinBalance", Anchor.TopRight, new Vector2(Theme.ScreenMargin, Theme.ScreenMargin), new Vector2(270, 66), Theme.CardAlpha);
        Icon(pill.transform, "CoinIcon", ArtTextures.CoinIcon, Anchor.Left, new Vector2(14, 0), 44);
        return Label(Layout.At(pill.transform, "Coins", Anchor.Right, new Vector2(-26, 0), new Vector2(190, 56)), "0", Theme.FigureSize, TextAnchor.MiddleRight, Theme.Gold);
    }

    /// <summary>A flat or pictured surface on a widget object. Decorations do not catch the pointer.</summary>
    public static Image Surface(GameObject go, Color color, float cornerRadius = 0, Texture2D? picture = null)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        img.sprite = picture;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A text label filling <paramref name="go"/>'s rectangle. Figures keep their dark outline over the road.</summary>
    public static Text Label(GameObject go, string text, int size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool outline = true)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color ?? Theme.Text;
        t.outline = outline;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A picture (an icon) of a given size at an anchor of its parent.</summary>
    public static GameObject Icon(Transform parent, string name, Texture2D picture, Anchor anchor, Vector2 offset, float size)
    {
        var go = Layout.At(parent, name, anchor, offset, new Vector2(size, size));
        Surface(go, Color.white, 0, picture);
        return go;
    }

    /// <summary>
    /// The screen darkened behind a dialogue. Only buttons take the pointer, so buttons of lower layers stay
    /// live under it: hide or disable them while the dialogue is up.
    /// </summary>
    public static GameObject Dim(Transform parent, float alpha = Theme.DimAlpha)
    {
        var go = Layout.Fill(parent, "Dim");
        Surface(go, Theme.Shade(alpha));
        // The keyboard and pad focus stays on the dialogue, off what it covers.
        go.AddComponent<FocusBarrier>();
        return go;
    }

    /// <summary>
    /// The dim of <see cref="Dim"/> for a card of <paramref name="size"/> in the middle of the screen, drawn only
    /// around it (and under its rounded corners, <paramref name="overlap"/> deep): a card that covers most of
    /// the window then costs one blended layer rather than two. Kept to the card's scale on small windows.
    /// </summary>
    public static GameObject DimAround(Transform parent, Vector2 size, float alpha, float overlap)
    {
        var root = Layout.At(parent, "Dim", Anchor.Centre, Vector2.Zero, size);
        root.AddComponent<ScreenFit>();
        root.AddComponent<FocusBarrier>();
        // Far enough to reach the window's edges at any scale ScreenFit picks; the rest is clipped unseen.
        const float far = 10000;
        float w = size.X, h = size.Y, o = overlap;
        (string name, Vector2 at, Vector2 wide)[] strips =
        {
            ("Above", new Vector2(0, -h / 2 + (o - far) / 2), new Vector2(w + 2 * far, far + o)),
            ("Below", new Vector2(0, h / 2 + (far - o) / 2), new Vector2(w + 2 * far, far + o)),
            ("Left", new Vector2(-w / 2 + (o - far) / 2, 0), new Vector2(far + o, h - 2 * o)),
            ("Right", new Vector2(w / 2 + (far - o) / 2, 0), new Vector2(far + o, h - 2 * o)),
        };
        foreach (var (name, at, wide) in strips)
            Surface(Layout.At(root.transform, name, Anchor.Centre, at, wide), Theme.Shade(alpha));
        return root;
    }

    /// <summary>
    /// A full-screen layer for a dialogue to sit on, dimmed; the dim takes the pointer, so nothing behind
    /// the dialogue can be pressed while it is up.
    /// </summary>
    public static GameObject Blocker(Transform parent, string name, float alpha = Theme.DimAlpha)
    {
        var layer = Layout.Fill(parent, name);
        Dim(layer.transform, alpha).AddComponent<Button>();
        return layer;
    }

    /// <summary>A rounded dark card: the background of dialogues, counters and lists.</summary>
    public static GameObject Card(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size, float alpha = Theme.CardAlpha)
    {
        var go = Layout.At(parent, name, anchor, offset, size);
        Surface(go, Theme.Shade(alpha), Theme.CardRadius);
        return go;
    }

    /// <summary>A card with fully round ends (a counter on the head-up display).</summary>
    public static GameObject Pill(Transform parent, string name, Anchor anchor, Vector2 inset, Vector2 size, float alpha = Theme.PillAlpha)
    {
        var go = Layout.Inset(parent, name, anchor, inset, size);
        Surface(go, Theme.Shade(alpha), size.Y / 2);
        return go;
    }

    /// <summary>
    /// A button: a rounded face in <paramref name="face"/> with a caption (and an icon left of it when given).
    /// Bind what it does with <c>Bind</c>; <see cref="CaptionOf"/> finds its caption to change the text.
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, Color face, Anchor anchor, Vector2 offset, Vector2 size,
        Texture2D? icon = null, Color? textColor = null, int textSize = Theme.ButtonTextSize)
    {
        var go = Layout.At(parent, name, anchor, offset, size);
        var img = go.AddComponent<Image>();
        img.color = face;
        img.cornerRadius = MathF.Min(Theme.ButtonRadius, size.Y / 2);
        var button = go.AddComponent<Button>();
        button.pressedColor = new Color(0.72f, 0.72f, 0.72f);
        // White captions keep the outline; dark text on a light face reads without one.
        bool outline = textColor == null;
        float iconSize = icon != null ? size.Y * 0.55f : 0;
        if (icon != null)
        {
            // The icon and the caption are centred together.
            float textWidth = MathF.Min(size.X - iconSize - 3 * Theme.Gap, caption.Length * textSize * 0.6f);
            float left = -(iconSize + Theme.Gap / 2 + textWidth) / 2;
            Icon(go.transform, "Icon", icon, Anchor.Centre, new Vector2(left + iconSize / 2, 0), iconSize);
            var label = Layout.At(go.transform, "Label", Anchor.Centre, new Vector2(left + iconSize + Theme.Gap / 2 + textWidth / 2, 0), new Vector2(textWidth + Theme.Gap, size.Y));
            Label(label, caption, textSize, TextAnchor.MiddleCenter, textColor, outline);
        }
        else Label(Layout.Fill(go.transform, "Label"), caption, textSize, TextAnchor.MiddleCenter, textColor, outline);
        return button;
    }

    /// <summary>
    /// A round button showing only a picture (the head-up display's view button): on a dark disc, or on a
    /// <paramref name="face"/> picture filling the square (its disc <paramref name="discShare"/> of the width),
    /// so it matches buttons drawn with that face.
    /// </summary>
    public static Button RoundButton(Transform parent, string name, Texture2D picture, Anchor anchor, Vector2 inset, float diameter, float alpha = 0.5f,
        Texture2D? face = null, float discShare = 1f)
    {
        var go = Layout.Inset(parent, name, anchor, inset, new Vector2(diameter, diameter));
        var img = go.AddComponent<Image>();
        if (face != null)
        {
            img.sprite = face;
            img.color = Color.white;
        }
        else
        {
            img.color = Theme.Shade(alpha);
            img.cornerRadius = diameter / 2;
        }
        Icon(go.transform, "Icon", picture, Anchor.Centre, Vector2.Zero, diameter * discShare * 0.62f);
        return go.AddComponent<Button>();
    }

    /// <summary>The caption a kit button was made with.</summary>
    public static Text? CaptionOf(Button button) => button.transform.Find("Label")?.GetComponent<Text>();

    /// <summary>
    /// A row of a card: a caption on the left and a value on the right of a darker strip, <paramref name="top"/>
    /// pixels below the card's top. A unit (" m") or a coin icon sits right of the value, in its own box,
    /// so values line up and a unit never runs into the digits. Returns the value's text.
    /// </summary>
    public static Text Row(Transform card, string name, string caption, float top, float width, Color valueColor,
        string? unit = null, Texture2D? icon = null)
    {
        var row = Layout.At(card, name + "Row", Anchor.Top, new Vector2(0, top), new Vector2(width, Theme.RowHeight));
        Surface(row, Theme.Shade(Theme.RowAlpha), Theme.RowRadius);
        var t = row.transform;
        Label(Layout.At(t, "Caption", Anchor.Left, new Vector2(Theme.Padding, 0), new Vector2(width * 0.42f, 50)),
            caption, Theme.CaptionSize, TextAnchor.MiddleLeft, Theme.Caption, outline: false);
        const float right = -22, unitWidth = 50;
        if (unit != null)
            Label(Layout.At(t, "Unit", Anchor.Right, new Vector2(right, 0), new Vector2(unitWidth, 50)), unit, Theme.FigureSize, TextAnchor.MiddleRight, valueColor);
        if (icon != null)
            Icon(t, "Icon", icon, Anchor.Right, new Vector2(right, 0), 42);
        float end = unit != null || icon != null ? right - unitWidth : right;
        return Label(Layout.At(t, name + "Value", Anchor.Right, new Vector2(end, 0), new Vector2(width * 0.48f, 56)),
            "0", Theme.FigureSize, TextAnchor.MiddleRight, valueColor);
    }

    /// <summary>
    /// A compact row for long lists (the records): a caption left and a value right on a darker strip,
    /// <see cref="Theme.ListRowHeight"/> high, <paramref name="top"/> pixels below the card's top. Returns the value's text.
    /// </summary>
    public static Text ListRow(Transform card, string name, string caption, float top, float width, Color valueColor)
    {
        var row = Layout.At(card, name + "Row", Anchor.Top, new Vector2(0, top), new Vector2(width, Theme.ListRowHeight));
        Surface(row, Theme.Shade(Theme.RowAlpha), Theme.RowRadius * 0.7f);
        var t = row.transform;
        Label(Layout.At(t, "Caption", Anchor.Left, new Vector2(Theme.Gap, 0), new Vector2(width * 0.6f, Theme.ListRowHeight)),
            caption, Theme.BodySize - 4, TextAnchor.MiddleLeft, Theme.Caption, outline: false);
        return Label(Layout.At(t, name + "Value", Anchor.Right, new Vector2(-Theme.Gap, 0), new Vector2(width * 0.4f, Theme.ListRowHeight)),
            "0", Theme.BodySize, TextAnchor.MiddleRight, valueColor);
    }

    /// <summary>A banner sitting on top of a card's top edge (LEVEL COMPLETE!, TIME'S UP!).</summary>
    public static GameObject Ribbon(Transform card, string name, string text, Color colour, float width = 440)
    {
        var go = Layout.Hang(card, name, Anchor.Top, Anchor.Bottom, new Vector2(0, 10), new Vector2(width, Theme.RibbonHeight));
        Surface(go, colour, Theme.ButtonRadius);
        Label(Layout.Fill(go.transform, "Text"), text, Theme.HeadingSize);
        return go;
    }

    /// <summary>A small tilted badge (NEW BEST!) placed by the caller; it is its own object so it can pop in.</summary>
    public static GameObject Badge(Transform parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, Color colour)
    {
        var go = Layout.At(parent, name, anchor, offset, size);
        Surface(go, colour, size.Y / 2);
        Label(Layout.Fill(go.transform, "Text"), text, (int)(size.Y * 0.55f));
        return go;
    }

    /// <summary>
    /// A dialogue: a centred card with a title, kept inside small windows by <see cref="ScreenFit"/>.
    /// Add rows and text under <see cref="Dialogue.body"/> and buttons with <see cref="Dialogue.Buttons"/>.
    /// </summary>
    public static Dialogue Dialogue(Transform parent, string name, string title, Vector2 size, Vector2 offset = default)
    {
        var card = Card(parent, name, Anchor.Centre, offset, size, Theme.DialogueAlpha);
        card.AddComponent<ScreenFit>();
        // The title keeps the card's padding at its sides: a long one is set smaller rather than touch the edges.
        var band = Layout.Band(card.transform, "Title", true, 16, 72);
        band.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-2 * Theme.Padding, 72);
        var titleText = Label(band, title, Theme.FitSize(title, size.X - 2 * Theme.Padding, Theme.TitleSize));
        return new Dialogue(card, titleText, size);
    }
}

/// <summary>A dialogue made by <see cref="Kit.Dialogue"/>: its card, title and size.</summary>
public sealed class Dialogue
{
    public readonly GameObject root;
    public readonly Text title;
    public readonly Vector2 size;
    /// <summary>Where rows start below the title.</summary>
    public const float BodyTop = 98;

    public Dialogue(GameObject root, Text title, Vector2 size)
    {
        this.root = root;
        this.title = title;
        this.size = size;
    }

    public Transform body => root.transform;

    /// <summary>A row of the dialogue, <paramref name="index"/> rows below the title.</summary>
    public Text Row(string name, string caption, int index, Color valueColor, string? unit = null, Texture2D? icon = null) =>
        Kit.Row(body, name, caption, BodyTop + index * Theme.RowPitch, size.X - 2 * (Theme.Padding - 9), valueColor, unit, icon);

    /// <summary>
    /// Buttons side by side along the dialogue's bottom edge, equally wide, in the given order from left to right.
    /// </summary>
    public Button[] Buttons(params (string name, string caption, Color face)[] buttons)
    {
        int n = buttons.Length;
        float width = (size.X - 2 * Theme.Padding - (n - 1) * Theme.Gap * 2) / n;
        width = MathF.Min(width, 300);
        var made = new Button[n];
        var objects = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var (name, caption, face) = buttons[i];
            made[i] = Kit.Button(body, name, caption, face, Anchor.Bottom, Vector2.Zero, new Vector2(width, Theme.ButtonHeight));
            objects[i] = made[i].gameObject;
            // The quieter choice (cancel, later, home) is the dialogue's way out for the back key; a lone button is its own.
            made[i].cancel = n == 1 || face == Theme.Calm || face == Theme.Alarm;
        }
        Layout.Spread(Anchor.Bottom, -Theme.Padding, width, Theme.Gap * 2, objects);
        return made;
    }
}
