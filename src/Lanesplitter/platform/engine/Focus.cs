using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>
/// A 3-D menu button (an object with a collider) that the keyboard and the gamepad can choose. Choosing it
/// presses and releases the pointer on it, so it runs through the menu's own ray, exactly as a click.
/// </summary>
public sealed class MenuTarget : Behaviour { }

/// <summary>
/// Marks a layer that covers what is under it (a dimmed dialogue, the loading cover): while one is shown,
/// the focus moves only among widget buttons of its layer or above, never to the 3-D menu behind.
/// </summary>
public sealed class FocusBarrier : Behaviour { }

/// <summary>
/// Menus without a mouse, for every screen at once: the arrow keys, the D-pad and the keys bound to lean
/// left and right move a focus among the shown widget buttons and 3-D menu buttons, to the nearest one in
/// that direction; Enter or the pad's A presses the focused one with the pointer where it stands (so a 3-D
/// button goes through its menu's ray, a widget through its press and click), held while the key is held.
/// The pad's B and every key bound to back (Backspace and Start unless rebound) are the back key (Escape),
/// in menus and races alike. A live race shows nothing to focus (its head-up buttons opt out), so there the
/// arrows and the pad steer as before. The focus shows once a key of it is used, and goes away with a click
/// of the mouse. While the settings screen waits for a key to bind, the focus leaves every key alone.
/// </summary>
public sealed class UiFocus
{
    /// <summary>The focused widget button or 3-D target, or null.</summary>
    public Component? Current { get; private set; }
    /// <summary>The keyboard or pad moved the focus last (not the mouse): the highlight shows.</summary>
    public bool Active { get; private set; }

    /// <summary>Name of the focused object, for tests and logs.</summary>
    public string? CurrentName => Current?.gameObject.name;

    readonly List<Component> candidates = new();
    Vector2? pressAt;
    KeyCode pressKey, backKey;
    bool ownPointer;
    bool backInjected;
    int nextScan, scanUntil;
    bool behindBarrier;
    /// <summary>How long a focus with nothing to show keeps looking for the next screen's buttons (a scene load, a panel's fade).</summary>
    const int ScanFrames = 180;

    /// <summary>The moves that work whatever the bindings: up, down, left, right on the arrows and on the D-pad.</summary>
    static readonly KeyCode[] Moves = { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.PadUp, KeyCode.PadDown, KeyCode.PadLeft, KeyCode.PadRight };
    static readonly Vector2[] Directions = { new(0, -1), new(0, 1), new(-1, 0), new(1, 0) };
    const int Left = 2, Right = 3;

    internal void Reset()
    {
        Current = null;
        Active = false;
        pressAt = null;
        backInjected = false;
        ownPointer = false;
        candidates.Clear();
    }

    /// <summary>Once a frame after the poll, before the widgets and the scripts read the input.</summary>
    internal void Step(Runtime rt)
    {
        var input = rt.Input;
        // A press of the real pointer hands the menus back to the mouse.
        if (input.GetMouseButtonDown(0) && !ownPointer) { Active = false; Current = null; }
        ownPointer = false;

        if (pressAt is Vector2 held)
        {
            if (input.GetKeyUp(pressKey) || !input.GetKey(pressKey))
            {
                input.QueuePointer(held, false);
                pressAt = null;
            }
            else input.Queue(InputEvent.Move(held));
            ownPointer = true;
        }

        // The back key made of a pad button is let go with it, even on a frame of no other key.
        if (backInjected && !input.GetKey(backKey))
        {
            input.Inject(KeyCode.Escape, false);
            backInjected = false;
        }

        var settings = rt.Settings;
        // The key pressed now is the one to bind.
        if (settings.Capturing) return;

        bool edge = input.AnyKeyEdge;
        if (!edge && !Active) return;
        int frame = rt.Time.frameCount;
        if (edge) scanUntil = frame + ScanFrames;

        if (Current != null && !StillThere(rt, Current)) { Current = null; scanUntil = frame + ScanFrames; }
        // Looked for a while after a screen change or a key, not all through a race that shows nothing to focus.
        if (Active && Current == null && frame >= nextScan && frame <= scanUntil)
        {
            // The screen changed under the focus: the new screen's first button takes it.
            Gather(rt);
            Current = First();
            if (Current == null) nextScan = frame + 6;
        }
        if (!edge) return;

        // The pad's B and the keys bound to back are Escape everywhere: back in a menu, pause in a race.
        if (!backInjected && !input.GetKey(KeyCode.Escape))
        {
            var key = input.GetKeyDown(KeyCode.PadB) ? KeyCode.PadB : FirstDown(input, settings.Bindings(Lanesplitter.Settings.GameAction.Back));
            if (key != KeyCode.None)
            {
                backKey = key;
                input.Inject(KeyCode.Escape, true);
                backInjected = true;
            }
        }


        // The back key on a dialogue presses its way out, and nothing under the dialogue sees the key.
        if (input.GetKeyDown(KeyCode.Escape) && Gather(rt) > 0 && TopCancel() is Button way && CentreOf(rt, way, out var exit))
        {
            input.Mask(KeyCode.Escape);
            input.QueuePointer(exit, true);
            input.QueuePointer(exit, false);
            ownPointer = true;
        }

        // Each direction moves once a frame, however many of its keys went down.
        int moves = 0;
        for (int i = 0; i < Moves.Length; i++) if (input.GetKeyDown(Moves[i])) moves |= 1 << (i % Directions.Length);
        if (FirstDown(input, settings.Bindings(Lanesplitter.Settings.GameAction.LeanLeft)) != KeyCode.None) moves |= 1 << Left;
        if (FirstDown(input, settings.Bindings(Lanesplitter.Settings.GameAction.LeanRight)) != KeyCode.None) moves |= 1 << Right;
        for (int d = 0; d < Directions.Length; d++)
        {
            if ((moves & (1 << d)) == 0) continue;
            if (Gather(rt) == 0) break;
            if (Current == null || !Active) Current = First();
            else Current = Nearest(rt, Current, Directions[d]) ?? Current;
            Active = Current != null;
        }

        KeyCode confirm = input.GetKeyDown(KeyCode.Return) ? KeyCode.Return : input.GetKeyDown(KeyCode.PadA) ? KeyCode.PadA : KeyCode.None;
        if (confirm != KeyCode.None && pressAt == null && Gather(rt) > 0)
        {
            if (Current == null || !Active || !StillThere(rt, Current)) { Current = First(); Active = Current != null; }
            else if (CentreOf(rt, Current, out var at))
            {
                input.QueuePointer(at, true);
                // A tap of the key inside one frame is a click inside one frame.
                if (input.GetKeyUp(confirm)) input.QueuePointer(at, false);
                else { pressAt = at; pressKey = confirm; }
                ownPointer = true;
            }
        }
    }

    /// <summary>The first of <paramref name="keys"/> that went down this frame (Escape aside: it is the back key itself), or None.</summary>
    static KeyCode FirstDown(InputState input, KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] != KeyCode.None && keys[i] != KeyCode.Escape && input.GetKeyDown(keys[i])) return keys[i];
        return KeyCode.None;
    }

    /// <summary>
    /// Every button the focus could move to now, with its rectangle on screen, and with
    /// <paramref name="covered"/> also those another widget hides (layout checks: a hidden button is a fault).
    /// </summary>
    internal void Choices(Runtime rt, List<(Component button, Vector2 pos, Vector2 size)> into, bool covered = false)
    {
        into.Clear();
        Gather(rt, covered);
        foreach (var c in candidates)
            if (RectOf(rt, c, out var pos, out var size)) into.Add((c, pos, size));
    }

    /// <summary>The highlight's rectangle on screen, when the focus shows.</summary>
    public bool TryGetHighlight(Runtime rt, out Vector2 pos, out Vector2 size)
    {
        pos = size = default;
        if (!Active || Current == null || !StillThere(rt, Current)) return false;
        return RectOf(rt, Current, out pos, out size);
    }

    int Gather(Runtime rt, bool covered = false)
    {
        candidates.Clear();
        int barrier = int.MinValue;
        var list = rt.behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is FocusBarrier f && f.isActiveAndEnabled) barrier = Math.Max(barrier, UiEvents.CanvasOrder(f.gameObject));
        behindBarrier = barrier != int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is Button button)
            {
                if (UiEvents.CanvasOrder(button.gameObject) >= barrier && Usable(rt, button, covered)) candidates.Add(button);
            }
            else if (b is MenuTarget target && barrier == int.MinValue && Usable(rt, target, covered)) candidates.Add(target);
        }
        return candidates.Count;
    }

    /// <summary>The cancel button of the topmost dialogue, when a dialogue (a layer behind a barrier) is up.</summary>
    Button? TopCancel()
    {
        if (!behindBarrier) return null;
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var c in candidates)
        {
            if (c is not Button b || !b.cancel) continue;
            int order = UiEvents.CanvasOrder(b.gameObject);
            if (best == null || order > bestOrder || (order == bestOrder && b.gameObject.seq > best.gameObject.seq)) { best = b; bestOrder = order; }
        }
        return best;
    }

    static bool Usable(Runtime rt, Button b, bool covered = false)
    {
        // A dim that swallows clicks is a button too, but not one to choose.
        if (!b.focusable || !b.isActiveAndEnabled || !b.interactable || b.gameObject.GetComponent<FocusBarrier>() != null) return false;
        var r = b.gameObject.GetComponent<RectTransform>();
        if (r == null) return false;
        var (pos, size) = r.ScreenRect();
        var centre = pos + size / 2;
        if (centre.X < 0 || centre.Y < 0 || centre.X > rt.Screen.width || centre.Y > rt.Screen.height) return false;
        return covered || UiEvents.HitButton(rt, centre) == b;
    }

    static bool Usable(Runtime rt, MenuTarget t, bool covered = false)
    {
        if (!t.isActiveAndEnabled) return false;
        var c = t.gameObject.GetComponent<Collider>();
        if (c == null || !c.enabled || !ScreenTargets.Seen(rt, t.gameObject, c, out var at, out _)) return false;
        return covered || UiEvents.HitButton(rt, at) == null;
    }

    static bool StillThere(Runtime rt, Component c) => !c.IsDestroyed && c switch
    {
        Button b => Usable(rt, b),
        MenuTarget t => Usable(rt, t),
        _ => false,
    };

    static bool CentreOf(Runtime rt, Component c, out Vector2 at)
    {
        at = default;
        if (c is MenuTarget t)
        {
            var col = t.gameObject.GetComponent<Collider>();
            return col != null && ScreenTargets.Seen(rt, t.gameObject, col, out at, out _);
        }
        if (!RectOf(rt, c, out var pos, out var size)) return false;
        at = pos + size / 2;
        return true;
    }

    static bool RectOf(Runtime rt, Component c, out Vector2 pos, out Vector2 size)
    {
        pos = size = default;
        if (c is Button b)
        {
            var r = b.gameObject.GetComponent<RectTransform>();
            if (r == null) return false;
            (pos, size) = r.ScreenRect();
            return true;
        }
        if (c is not MenuTarget t) return false;
        var col = t.gameObject.GetComponent<Collider>();
        if (col == null || !ScreenTargets.Seen(rt, t.gameObject, col, out _, out var cam) || cam == null) return false;
        // The box's corners as the camera sees them.
        var bounds = col.bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.min.X : bounds.max.X, (i & 2) == 0 ? bounds.min.Y : bounds.max.Y, (i & 4) == 0 ? bounds.min.Z : bounds.max.Z);
            var p = cam.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        pos = min;
        size = max - min;
        return true;
    }

    Vector2 Centre(Runtime rt, Component c) => CentreOf(rt, c, out var at) ? at : default;

    /// <summary>The first button in reading order: top row first, then from the left.</summary>
    Component? First()
    {
        Component? best = null;
        Vector2 bestAt = default;
        var rt = Runtime.Require;
        foreach (var c in candidates)
        {
            var at = Centre(rt, c);
            // Buttons within a few pixels of one height are one row.
            if (best == null || at.Y < bestAt.Y - 8 || (MathF.Abs(at.Y - bestAt.Y) <= 8 && at.X < bestAt.X)) { best = c; bestAt = at; }
        }
        return best;
    }

    /// <summary>
    /// The nearest candidate ahead in a direction: one in line with the focused button (its row for a step
    /// sideways, its column for a step up or down) before any other, then a sideways step counting double.
    /// </summary>
    Component? Nearest(Runtime rt, Component from, Vector2 dir)
    {
        var origin = Centre(rt, from);
        bool haveSpan = RectOf(rt, from, out var fromPos, out var fromSize);
        Component? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = Centre(rt, c) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            bool inLine = haveSpan && RectOf(rt, c, out var pos, out var size) && InLine(fromPos, fromSize, pos, size, dir);
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore)) { bestScore = score; best = c; bestInLine = inLine; }
        }
        return best;
    }

    /// <summary>Whether two rectangles share a row (for a step sideways) or a column (for a step up or down).</summary>
    static bool InLine(Vector2 aPos, Vector2 aSize, Vector2 bPos, Vector2 bSize, Vector2 dir)
    {
        bool sideways = dir.Y == 0;
        float a0 = sideways ? aPos.Y : aPos.X, a1 = a0 + (sideways ? aSize.Y : aSize.X);
        float b0 = sideways ? bPos.Y : bPos.X, b1 = b0 + (sideways ? bSize.Y : bSize.X);
        // More than a sliver in common: touching edges are not a line.
        float overlap = MathF.Min(a1, b1) - MathF.Max(a0, b0);
        return overlap > 0.25f * MathF.Min(a1 - a0, b1 - b0);
    }
}
