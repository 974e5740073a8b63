using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> into a runtime's input queue, so the game takes it exactly as it
/// takes the devices. The host calls <see cref="BeforeFrame"/> before each frame; a line runs on the frame
/// it names. A pointer line with a name is aimed at that object or widget where it is on screen at that
/// moment. The script's tilt and pointer position hold until it sets them again, also in a window,
/// whose devices would otherwise set them anew every frame.
/// </summary>
public sealed class InputPlayer
{
    readonly InputScript script;
    int next;
    Vector3? tilt;
    Vector2? pointer;
    Vector2? releaseNext;

    public InputPlayer(InputScript script) { this.script = script; }

    /// <summary>Every line has been played.</summary>
    public bool Done => next >= script.Lines.Count;
    /// <summary>A "quit" line has played: the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Queues the lines of the frame about to run (and any that were due before).</summary>
    public void BeforeFrame(Runtime rt)
    {
        int frame = rt.Time.frameCount + 1;
        // A tap lets go on the frame after its press, as a finger would.
        if (releaseNext is Vector2 r)
        {
            releaseNext = null;
            rt.Input.QueuePointer(r, false);
        }
        var lines = script.Lines;
        while (next < lines.Count && lines[next].frame <= frame) Play(rt, lines[next++]);
        if (tilt is Vector3 t) rt.Input.Queue(InputEvent.Tilt(t));
        if (pointer is Vector2 p) rt.Input.Queue(InputEvent.Move(p));
    }

    void Play(Runtime rt, in ScriptLine l)
    {
        var input = rt.Input;
        switch (l.action)
        {
            case ScriptAction.Down: input.QueueKey(l.key, true); break;
            case ScriptAction.Up: input.QueueKey(l.key, false); break;
            case ScriptAction.Key:
                input.QueueKey(l.key, true);
                input.QueueKey(l.key, false);
                break;
            case ScriptAction.Press or ScriptAction.Release or ScriptAction.Tap or ScriptAction.Move:
            {
                var at = l.at;
                if (l.target != null && !ScreenTargets.TryFind(rt, l.target, out at))
                {
                    rt.Log.Error($"Input script line {l.line}: '{l.target}' is not on screen; {l.action.ToString().ToLowerInvariant()} skipped.");
                    return;
                }
                pointer = at;
                if (l.action == ScriptAction.Move) return;
                if (l.action != ScriptAction.Release) input.QueuePointer(at, true);
                if (l.action == ScriptAction.Release) input.QueuePointer(at, false);
                else if (l.action == ScriptAction.Tap) releaseNext = at;
                break;
            }
            case ScriptAction.Tilt: tilt = l.tilt; break;
            case ScriptAction.FocusLost: input.Queue(InputEvent.Signal(InputEventKind.FocusLost)); break;
            case ScriptAction.FocusGained: input.Queue(InputEvent.Signal(InputEventKind.FocusGained)); break;
            case ScriptAction.PadDisconnected: input.Queue(InputEvent.Signal(InputEventKind.PadDisconnected)); break;
            case ScriptAction.Screen: rt.Screen.SetResolution(l.size.w, l.size.h, false); break;
            case ScriptAction.Screenshot:
                // A path of the script is taken from where the game was started, as --screenshot's is.
                try { rt.Application.CaptureScreenshot(Path.GetFullPath(l.target!)); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                { rt.Log.Warning($"Input script line {l.line}: '{l.target}' is not a usable file name; screenshot skipped."); }
                break;
            case ScriptAction.Quit: QuitRequested = true; break;
        }
    }
}

/// <summary>Where a named object or widget can be pressed on screen, as a player would find it.</summary>
public static class ScreenTargets
{
    /// <summary>
    /// The screen point of the first active object of that name that a press there would reach: a widget
    /// at the middle of its rectangle (a button only when shown, pressable and not covered), or an object
    /// with a collider at the middle of its bounds, seen by a camera whose ray through that point hits it
    /// first. Cameras drawn last (on top) are tried first.
    /// </summary>
    public static bool TryFind(Runtime rt, string name, out Vector2 at)
    {
        at = default;
        var all = rt.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.destroyed || go.name != name || !go.activeInHierarchy) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect != null)
            {
                var (pos, size) = rect.ScreenRect();
                var centre = pos + size / 2f;
                var button = go.GetComponent<Button>();
                if (button != null && (!button.isActiveAndEnabled || !button.interactable || UiEvents.HitButton(rt, centre) != button)) continue;
                at = centre;
                return true;
            }
            var collider = go.GetComponent<Collider>();
            if (collider != null && collider.enabled && Seen(rt, go, collider, out at, out _)) return true;
        }
        return false;
    }

    internal static bool Seen(Runtime rt, GameObject go, Collider collider, out Vector2 at, out Camera? seenBy)
    {
        at = default;
        seenBy = null;
        var centre = collider.bounds.center;
        var cams = rt.Cameras.DrawOrder();
        for (int k = cams.Count - 1; k >= 0; k--)
        {
            var cam = cams[k];
            if (!cam.isActiveAndEnabled || (cam.cullingMask & (1 << go.layer)) == 0) continue;
            var v = cam.WorldToViewportPoint(centre);
            if (v.Z <= 0 || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) continue;
            var p = cam.WorldToScreenPoint(centre);
            var point = new Vector2(p.X, p.Y);
            if (!Physics.Raycast(cam.ScreenPointToRay(point), out var hit, cam.farClipPlane) || hit.collider != collider) continue;
            at = point;
            seenBy = cam;
            return true;
        }
        return false;
    }
}
