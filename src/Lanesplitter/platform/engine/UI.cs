using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>
/// A screen-space panel root. Widgets below it are laid out in reference pixels (1280×720) and scaled
/// to the window by its height. Canvases draw over the 3-D picture in order of <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    public int sortingOrder;

    /// <summary>Reference pixels to screen pixels.</summary>
    public float scaleFactor => gameObject.runtime.Screen.height / ReferenceHeight;
}

/// <summary>
/// Placement of a widget inside its parent's rectangle: anchors (0..1, origin top-left, y down), an
/// offset of the pivot from the anchor point and a size, both in reference pixels. Scale of the object's
/// transform scales the widget about its pivot (panels that grow into view).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>This widget's rectangle on screen in pixels (x, y, width, height), scale included.</summary>
    public (Vector2 pos, Vector2 size) ScreenRect()
    {
        var (pos, size, _) = Place();
        return (pos, size);
    }

    /// <summary>The rectangle on screen, and the scale of reference pixels inside it: the window's and every enclosing widget's scale.</summary>
    (Vector2 pos, Vector2 size, float inner) Place()
    {
        var (ppos, psize, scale) = ParentRect();
        var aMin = ppos + psize * anchorMin;
        var aMax = ppos + psize * anchorMax;
        var size = (aMax - aMin) + sizeDelta * scale;
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition * scale;
        var s = transform.localScale;
        var scaled = new Vector2(size.X * s.X, size.Y * s.Y);
        var pos = pivotPoint - scaled * pivot;
        return (pos, scaled, scale * s.Y);
    }

    (Vector2 pos, Vector2 size, float scale) ParentRect()
    {
        var p = transform.parent;
        var rt = gameObject.runtime;
        float screenScale = rt.Screen.height / Canvas.ReferenceHeight;
        if (p == null || p.gameObject.GetComponent<Canvas>() != null && p.gameObject.GetComponent<RectTransform>() == null)
            return (Vector2.Zero, new Vector2(rt.Screen.width, rt.Screen.height), screenScale);
        var prt = p.gameObject.GetComponent<RectTransform>();
        if (prt == null) return (Vector2.Zero, new Vector2(rt.Screen.width, rt.Screen.height), screenScale);
        // A widget inside a scaled card shrinks with it, however deep it sits.
        return prt.Place();
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (pos, size) = ScreenRect();
        return screenPoint.X >= pos.X && screenPoint.Y >= pos.Y && screenPoint.X <= pos.X + size.X && screenPoint.Y <= pos.Y + size.Y;
    }
}

/// <summary>Anything drawn on a canvas.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

/// <summary>A text label. Large numbers read best with <see cref="outline"/> on.</summary>
public sealed class Text : Graphic
{
    LabelText label = new() { Text = "" };
    public string text { get => label.Text; set => label.Text = value; }
    /// <summary>The characters shown, without making a string (the renderer reads these).</summary>
    public ReadOnlySpan<char> Chars => label.Chars;
    /// <summary>Shows a number and a suffix without making a new string each time it changes.</summary>
    public void SetNumber(int number, string suffix = "", string? format = null) => label.SetNumber(number, suffix, format);
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool outline = true;
    public Color outlineColor = new(0, 0, 0, 0.85f);
}

/// <summary>A picture: a texture (or a flat colour when none), optionally filled part-way (timer bars).</summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;
    public float fillAmount = 1f;
    public bool fillHorizontal = true;
    /// <summary>Rounded corners in reference pixels, for panels.</summary>
    public float cornerRadius;
}

/// <summary>
/// A widget button: clicks call the operations bound in scene data, in order. Hold-to-act buttons (brake,
/// boost) also bind to the press (<see cref="onDown"/>) and to the release of that press (<see cref="onUp"/>),
/// which comes wherever the pointer is let go, so a finger that slides off still ends the hold.
/// </summary>
public sealed class Button : Behaviour
{
    public readonly List<Binding> onClick = new();
    public readonly List<Binding> onDown = new();
    public readonly List<Binding> onUp = new();
    public bool interactable = true;
    public bool pressed { get; internal set; }
    /// <summary>Keys that press this button as the pointer would: held down, let go, a click on letting go.</summary>
    public KeyCode[] shortcuts = Array.Empty<KeyCode>();
    /// <summary>Whether the keyboard and gamepad focus can land here (a race's hold buttons opt out: there the arrows steer).</summary>
    public bool focusable = true;
    /// <summary>The dialogue's way out: the back key (Escape, the pad's B) presses it while its dialogue is the top one.</summary>
    public bool cancel;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);

    public Button Bind(Component target, string method, object? argument = null)
    {
        onClick.Add(new Binding(target, method, argument));
        return this;
    }

    public Button BindDown(Component target, string method, object? argument = null)
    {
        onDown.Add(new Binding(target, method, argument));
        return this;
    }

    public Button BindUp(Component target, string method, object? argument = null)
    {
        onUp.Add(new Binding(target, method, argument));
        return this;
    }

    internal void Down()
    {
        pressed = true;
        for (int i = 0; i < onDown.Count; i++) onDown[i].Call();
    }

    internal void Up()
    {
        pressed = false;
        for (int i = 0; i < onUp.Count; i++) onUp[i].Call();
    }

    /// <summary>Runs the click as a player's press and release would.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        for (int i = 0; i < onClick.Count; i++) onClick[i].Call();
    }
}

/// <summary>
/// The pointer's effect on widgets, once per frame after Start and before Update: a press on a button
/// marks it pressed and calls its press bindings; the release calls its release bindings wherever the
/// pointer is, then clicks it if the pointer is still over it. The topmost canvas wins.
/// </summary>
public sealed class UiEvents
{
    Button? pressedButton;

    /// <summary>
    /// While set, only buttons on layers at or above this sorting order take the pointer, and the game's
    /// components read no input at all (a full-screen advert covers the screen). The cover is opaque, so
    /// the window draws neither the world nor the layers below it.
    /// </summary>
    public int ModalOrder = int.MinValue;
    public bool Modal => ModalOrder != int.MinValue;
    /// <summary>A modal dialog (not a full-screen advert) holds the screen: what lies under it is still drawn.</summary>
    public bool ModalSeeThrough;
    /// <summary>Whether the modal layer hides everything under it.</summary>
    public bool ModalCovers => Modal && !ModalSeeThrough;

    /// <summary>
    /// While set, the world and every layer below this sorting order are drawn once and then kept as a still
    /// picture under the layers from it up: a screen that covers the scene and stops it (the settings) then
    /// costs only its own drawing. Whoever sets it clears it when it goes.
    /// </summary>
    public int StillBelow = int.MinValue;
    public bool Still => StillBelow != int.MinValue;

    /// <summary>The button under a held pointer, if any.</summary>
    public Button? Pressed => pressedButton;

    /// <summary>
    /// True on a frame whose pointer press or release landed on a widget button: a 3-D menu drawn
    /// behind the widgets leaves that press or release to them.
    /// </summary>
    public bool PointerOnWidget { get; private set; }

    /// <summary>The keyboard and gamepad focus over every screen.</summary>
    public readonly UiFocus Focus = new();

    internal void Step(Runtime rt)
    {
        var input = rt.Input;
        Focus.Step(rt);
        PointerOnWidget = false;
        if (input.GetMouseButtonDown(0))
        {
            pressedButton = HitButton(rt, input.mousePosition);
            PointerOnWidget = pressedButton != null;
            pressedButton?.Down();
        }
        if (input.GetMouseButtonUp(0)) PointerOnWidget |= HitButton(rt, input.mousePosition) != null;
        if (input.GetMouseButtonUp(0) && pressedButton != null)
        {
            var b = pressedButton;
            pressedButton = null;
            if (b.IsDestroyed) b.pressed = false;
            else
            {
                b.Up();
                if (HitButton(rt, input.mousePosition) == b) b.Click();
            }
        }
        if (pressedButton != null && pressedButton.IsDestroyed) pressedButton = null;
        if (input.AnyKeyEdge) Shortcuts(rt, input);
    }

    /// <summary>The buttons held down by their keys, each with the key that holds it.</summary>
    readonly List<(Button button, KeyCode key)> keyHeld = new();

    /// <summary>
    /// A shortcut key presses the topmost shown, pressable button that answers to it (as a click would
    /// reach the topmost); letting the key go releases that button and clicks it if it can still be pressed.
    /// </summary>
    void Shortcuts(Runtime rt, InputState input)
    {
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Button b || b.shortcuts.Length == 0) continue;
            for (int k = 0; k < b.shortcuts.Length; k++)
            {
                var key = b.shortcuts[k];
                if (!input.GetKeyDown(key) || b != TopButtonFor(rt, key) || Holding(b)) continue;
                keyHeld.Add((b, key));
                b.Down();
            }
        }
        for (int i = keyHeld.Count - 1; i >= 0; i--)
        {
            var (b, key) = keyHeld[i];
            if (!input.GetKeyUp(key) && !b.IsDestroyed) continue;
            keyHeld.RemoveAt(i);
            if (b.IsDestroyed) { b.pressed = false; continue; }
            b.Up();
            b.Click();
        }
    }

    bool Holding(Button b)
    {
        for (int i = 0; i < keyHeld.Count; i++) if (keyHeld[i].button == b) return true;
        return false;
    }

    static Button? TopButtonFor(Runtime rt, KeyCode key)
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        long bestSeq = long.MinValue;
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Button b || !b.isActiveAndEnabled || !b.interactable || Array.IndexOf(b.shortcuts, key) < 0) continue;
            int order = CanvasOrder(b.gameObject);
            long seq = b.gameObject.seq;
            if (order > bestOrder || (order == bestOrder && seq > bestSeq)) { best = b; bestOrder = order; bestSeq = seq; }
        }
        return best;
    }

    /// <summary>The topmost active, interactable button under a screen point.</summary>
    internal static Button? HitButton(Runtime rt, Vector2 p)
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        long bestSeq = long.MinValue;
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Button b || !b.isActiveAndEnabled || !b.interactable) continue;
            var r = b.gameObject.GetComponent<RectTransform>();
            if (r == null || !r.Contains(p)) continue;
            int order = CanvasOrder(b.gameObject);
            if (order < rt.Ui.ModalOrder) continue;
            long seq = b.gameObject.seq;
            if (order > bestOrder || (order == bestOrder && seq > bestSeq)) { best = b; bestOrder = order; bestSeq = seq; }
        }
        return best;
    }

    internal static int CanvasOrder(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c.sortingOrder;
        }
        return 0;
    }
}
