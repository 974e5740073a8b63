using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>Keys the game and the desktop controls use (names as the game's components write them).</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    BackQuote,
    // Gamepad buttons, so an action can be bound to one like a key.
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    PadBack, PadStart, PadUp, PadDown, PadLeft, PadRight,
    Count,
}

/// <summary>
/// What an input event does: a key (or gamepad button) or the primary pointer goes down or up, the pointer
/// moves, the device tilts, the window loses the player's attention (focus lost, minimised), the gamepad goes away.
/// </summary>
public enum InputEventKind : byte { KeyDown, KeyUp, PointerDown, PointerUp, PointerMove, Tilt, FocusLost, FocusGained, PadDisconnected }

/// <summary>One device event, in the order it happened. Keys use <see cref="key"/>, the pointer <see cref="position"/>, tilt <see cref="tilt"/>.</summary>
public readonly record struct InputEvent(InputEventKind kind, KeyCode key, Vector2 position, Vector3 tilt)
{
    public static InputEvent Key(KeyCode key, bool down) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, default, default);
    public static InputEvent Pointer(Vector2 at, bool down) => new(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, KeyCode.None, at, default);
    public static InputEvent Move(Vector2 at) => new(InputEventKind.PointerMove, KeyCode.None, at, default);
    public static InputEvent Tilt(Vector3 acceleration) => new(InputEventKind.Tilt, KeyCode.None, default, acceleration);
    public static InputEvent Signal(InputEventKind kind) => new(kind, KeyCode.None, default, default);
}

/// <summary>
/// Input as the game sees it this frame. Hosts (or tests) fill it through an <see cref="IInputSource"/>
/// at the start of each frame: held keys, the primary pointer and the accelerometer.
///
/// A source may set the state directly (held keys, pointer held, position, tilt) or queue events. Events
/// keep every press and release, even a press and release that both fell between two frames: each frame
/// takes events from the queue in order, and a key (or the pointer) may go down, up, or down and then up
/// in one frame, so a quick tap reads as a press and a release in the same frame, press first. An event
/// that would make a second edge of the same kind (or a release followed by a press, or a pointer edge at
/// another place) waits, with everything after it, for the next frame.
/// </summary>
public sealed class InputState
{
    const int Keys = (int)KeyCode.Count;
    readonly bool[] held = new bool[Keys];
    readonly bool[] prevHeld = new bool[Keys];
    readonly bool[] wentDown = new bool[Keys];
    readonly bool[] wentUp = new bool[Keys];
    /// <summary>Keys taken by the menu focus (the back key that closed a dialogue): hidden until let go.</summary>
    readonly bool[] masked = new bool[Keys];
    readonly List<InputEvent> queue = new();

    /// <summary>Device tilt in g: x is sideways (negative to the left), as a phone reports it.</summary>
    public Vector3 acceleration;

    /// <summary>Primary pointer position in screen pixels, origin top-left.</summary>
    public Vector2 mousePosition;
    public Vector2 mouseDelta { get; private set; }
    Vector2 prevMouse;
    public bool mouseHeld;
    bool prevMouseHeld, mouseWentDown, mouseWentUp, pointerPlaced;
    /// <summary>The pointer's press was used up elsewhere: hidden from the game until it has been let go.</summary>
    bool pointerMasked;

    /// <summary>This frame the window lost focus or was minimised: a running race pauses.</summary>
    public bool FocusLost { get; private set; }
    /// <summary>This frame the window has the player's attention again (the race stays paused).</summary>
    public bool FocusGained { get; private set; }
    /// <summary>This frame the gamepad was unplugged: a running race pauses.</summary>
    public bool PadDisconnected { get; private set; }

    public int touchCount => mouseHeld && !pointerMasked ? 1 : 0;

    /// <summary>Events not yet taken by a frame.</summary>
    public int Pending => queue.Count;

    internal void BeginFrame()
    {
        Array.Copy(held, prevHeld, held.Length);
        for (int k = 0; k < Keys; k++) if (masked[k] && !held[k]) masked[k] = false;
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        prevMouseHeld = mouseHeld;
        if (pointerMasked && !mouseHeld) pointerMasked = false;
        mouseWentDown = mouseWentUp = pointerPlaced = false;
        FocusLost = FocusGained = PadDisconnected = KeyPressSeen = false;
        prevMouse = mousePosition;
    }

    /// <summary>Sets a key's held state directly; the frame's edges follow from the change.</summary>
    public void SetKey(KeyCode key, bool down) { if (key > KeyCode.None && key < KeyCode.Count) held[(int)key] = down; }
    public void ReleaseAll() { Array.Clear(held); Array.Clear(masked); mouseHeld = pointerMasked = false; }

    /// <summary>
    /// Makes a key go down or up within the frame being run (after the poll), as if the device had sent it:
    /// the menu focus turns a gamepad's B into the back key this way. A press of a held key or a release
    /// of a free one changes nothing.
    /// </summary>
    internal void Inject(KeyCode key, bool down)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return;
        int k = (int)key;
        if (held[k] == down) return;
        held[k] = down;
        if (down) wentDown[k] = true; else wentUp[k] = true;
    }

    /// <summary>Adds a device event; frames take them in order (see the class summary).</summary>
    public void Queue(in InputEvent e) => queue.Add(e);
    public void QueueKey(KeyCode key, bool down) => queue.Add(InputEvent.Key(key, down));
    public void QueuePointer(Vector2 at, bool down) => queue.Add(InputEvent.Pointer(at, down));

    public bool GetKey(KeyCode k) => held[(int)k] && !masked[(int)k];
    public bool GetKeyDown(KeyCode k) => !masked[(int)k] && (wentDown[(int)k] || (held[(int)k] && !prevHeld[(int)k]));
    public bool GetKeyUp(KeyCode k) => !masked[(int)k] && (wentUp[(int)k] || (!held[(int)k] && prevHeld[(int)k]));

    /// <summary>Hides a key from the game from now until it has been let go (the press was used up elsewhere).</summary>
    internal void Mask(KeyCode key) { if (key > KeyCode.None && key < KeyCode.Count) masked[(int)key] = true; }

    /// <summary>Hides this frame's pointer press or release, and the press from now until it has been let go.</summary>
    internal void MaskPointer() => pointerMasked = true;

    /// <summary>This frame took a key's press from the device, even of a key something else already held down.</summary>
    internal bool KeyPressSeen { get; private set; }

    /// <summary>Whether a key went down or up this frame, masked or not (what the device did, not what the game is shown).</summary>
    internal bool KeyChanged(KeyCode k) => wentDown[(int)k] || wentUp[(int)k] || held[(int)k] != prevHeld[(int)k];

    /// <summary>Whether a key is held, masked or not.</summary>
    internal bool KeyHeld(KeyCode k) => held[(int)k];

    /// <summary>Whether the pointer is held or went down or up this frame, masked or not.</summary>
    internal bool PointerTouched => mouseHeld || mouseWentDown || mouseWentUp || mouseHeld != prevMouseHeld;

    /// <summary>Whether any key went down or up this frame.</summary>
    public bool AnyKeyEdge
    {
        get
        {
            for (int k = 1; k < Keys; k++)
                if (wentDown[k] || wentUp[k] || held[k] != prevHeld[k]) return true;
            return false;
        }
    }

    public bool GetMouseButton(int button) => button == 0 && !pointerMasked && mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && !pointerMasked && (mouseWentDown || (mouseHeld && !prevMouseHeld));
    public bool GetMouseButtonUp(int button) => button == 0 && !pointerMasked && (mouseWentUp || (!mouseHeld && prevMouseHeld));

    /// <summary>Called by input sources after they set the new state; computes the pointer's movement.</summary>
    public void FinishPoll() => mouseDelta = mousePosition - prevMouse;

    /// <summary>After the source's poll: takes this frame's events from the queue, then finishes the poll.</summary>
    internal void EndPoll()
    {
        int taken = 0;
        while (taken < queue.Count && Apply(queue[taken])) taken++;
        if (taken > 0) queue.RemoveRange(0, taken);
        FinishPoll();
    }

    /// <summary>Applies one event to this frame, or returns false when it has to wait for the next one.</summary>
    bool Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.KeyDown:
            {
                if (e.key <= KeyCode.None || e.key >= KeyCode.Count) return true;
                int k = (int)e.key;
                KeyPressSeen = true;
                if (held[k]) return true; // already held: nothing changes
                if (wentDown[k] || wentUp[k]) return false;
                held[k] = wentDown[k] = true;
                return true;
            }
            case InputEventKind.KeyUp:
            {
                if (e.key <= KeyCode.None || e.key >= KeyCode.Count) return true;
                int k = (int)e.key;
                if (!held[k]) return true;
                if (wentUp[k]) return false;
                held[k] = false;
                wentUp[k] = true;
                return true;
            }
            case InputEventKind.PointerDown:
                if (mouseHeld) return Place(e.position);
                if (mouseWentDown || mouseWentUp || !Place(e.position)) return false;
                mouseHeld = mouseWentDown = true;
                return true;
            case InputEventKind.PointerUp:
                if (mouseWentUp || !Place(e.position)) return false;
                if (mouseHeld) { mouseHeld = false; mouseWentUp = true; }
                return true;
            case InputEventKind.PointerMove:
                if (pointerPlaced && e.position != mousePosition) return false;
                mousePosition = e.position;
                return true;
            case InputEventKind.Tilt:
                acceleration = e.tilt;
                return true;
            case InputEventKind.FocusLost:
                FocusLost = true;
                return true;
            case InputEventKind.FocusGained:
                FocusGained = true;
                return true;
            case InputEventKind.PadDisconnected:
                PadDisconnected = true;
                // The pad's buttons go with it, whether or not the device says so: a held lean, brake or nitro stops.
                for (int k = (int)KeyCode.PadA; k <= (int)KeyCode.PadRight; k++)
                    if (held[k]) { held[k] = false; wentUp[k] = true; }
                return true;
        }
        return true;
    }

    /// <summary>A frame has one pointer position: once an edge has placed it, an edge elsewhere waits.</summary>
    bool Place(Vector2 at)
    {
        if (pointerPlaced && at != mousePosition) return false;
        mousePosition = at;
        pointerPlaced = true;
        return true;
    }
}

/// <summary>Class-wide input as the game's components read it.</summary>
public static class Input
{
    static InputState S
    {
        get
        {
            var rt = Runtime.Require;
            return rt.Ui.Modal ? Withheld : rt.Input;
        }
    }

    /// <summary>What the game reads while a full-screen advert covers it: nothing held, nothing pressed.</summary>
    static readonly InputState Withheld = new();
    public static Vector3 acceleration => S.acceleration;
    public static Vector2 mousePosition => S.mousePosition;
    public static int touchCount => S.touchCount;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
}

/// <summary>Input written by a test before each step: the state simply stays as set.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Dictionary<int, Action<InputState>> perFrame = new();

    /// <summary>Runs <paramref name="script"/> when frame <paramref name="frame"/> polls (frame numbers from 1).</summary>
    public ScriptedInput At(int frame, Action<InputState> script) { perFrame[frame] = script; return this; }

    public void Poll(InputState input, float unscaledDeltaTime)
    {
        var frame = Runtime.Require.Time.frameCount;
        if (perFrame.TryGetValue(frame, out var s)) s(input);
        input.FinishPoll();
    }
}
