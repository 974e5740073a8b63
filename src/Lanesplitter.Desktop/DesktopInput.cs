namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;

/// <summary>
/// Keyboard, mouse and gamepad as the game's input. Keys and gamepad buttons go to the game as themselves
/// (gamepad buttons as the Pad key codes), and the game asks its settings which of them an action is bound to.
/// The game steers by the device's sideways tilt, so the desktop emulates the accelerometer's x:
///
///   keys bound to lean left/right (Left/Right arrows, A/D, D-pad) → tilt glides towards ∓full tilt, back to 0 when released
///   gamepad left stick (x)         → tilt directly (stick × full tilt, with a dead zone)
///   mouse, when mouse steering is on → tilt from the pointer's distance left or right of the window centre
///   (the game's menu focus makes the pad's B and the keys bound to back into Escape, the device's back key)
///   left mouse button              → the pointer and a touch
///
/// Tilt speed and sensitivity come from the settings, read every frame.
/// Keys and clicks go to the game as queued events, so none is lost between two game frames; tilt and the
/// pointer's position are set anew each frame.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    const float FullTilt = Lanesplitter.Settings.KeyTilt.FullTilt;
    public const float StickDeadZone = 0.18f;
    const int Pad = 0;

    readonly Lanesplitter.Settings.GameSettings settings;

    float keyTilt;
    /// <summary>How many device keys hold each game key down (Enter and keypad Enter are both Return).</summary>
    readonly int[] keyCount = new int[(int)KeyCode.Count];
    readonly bool[] padHeld = new bool[(int)KeyCode.Count];
    /// <summary>What the game has been told, so every change goes out as one event.</summary>
    readonly bool[] sent = new bool[(int)KeyCode.Count];
    readonly bool[] rawDown = new bool[MaxRaylibKey];
    bool pointerSent;
    float stick;
    readonly List<InputEvent> pending = new();
    readonly List<(bool down, Vector2 at)> pointerReports = new();
    readonly bool hooked;

    const int MaxRaylibKey = 400;
    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    static readonly KeyCode[] CodeOf = BuildCodes();

    /// <summary>Made once the window is open: puts the pointer hook in place where it can.</summary>
    public DesktopInput(Lanesplitter.Settings.GameSettings settings)
    {
        this.settings = settings;
        hooked = PointerHook.TryInstall();
    }

    /// <summary>Whether every pointer press and release is seen, not just the state at each poll.</summary>
    public bool SeesEveryClick => hooked;

    static KeyCode[] BuildCodes()
    {
        var codes = new KeyCode[MaxRaylibKey];
        foreach (var (code, key) in Keys) codes[(int)key] = code;
        return codes;
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Return, KeyboardKey.KpEnter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        list.Add((KeyCode.BackQuote, KeyboardKey.Grave));
        return list.ToArray();
    }

    /// <summary>
    /// Called by the host once per window frame, after raylib polled its events: turns every key press
    /// and release, and every click, into queued events, so a tap shorter than a frame still reaches
    /// the next game frame as a press and a release.
    /// </summary>
    public void NewDeviceFrame()
    {
        // raylib queues each key press of the poll; a press of a key still down means it was let go in between.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k <= 0 || k >= MaxRaylibKey || CodeOf[k] == KeyCode.None) continue;
            if (rawDown[k]) RawKey(k, false);
            RawKey(k, true);
        }
        foreach (var (_, key) in Keys)
        {
            int k = (int)key;
            bool down = Raylib.IsKeyDown(key);
            if (down != rawDown[k]) RawKey(k, down);
        }

        bool pad = Raylib.IsGamepadAvailable(Pad);
        stick = 0;
        Array.Clear(padHeld);
        if (pad)
        {
            foreach (var (code, button) in PadButtons) padHeld[(int)code] = Down(button);
            stick = DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
        }
        for (int i = 1; i < (int)KeyCode.Count; i++) Send((KeyCode)i);

        if (hooked) PointerHook.Take(pointerReports);
        else
        {
            // Without the hook only the state at each poll is known.
            var at = Raylib.GetMousePosition();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointerReports.Add((true, at));
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointerReports.Add((false, at));
        }
        foreach (var (down, at) in pointerReports) SendPointer(down, at);
        pointerReports.Clear();
        // Should a report have gone missing (focus lost mid-click), the button's state puts it right.
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held != pointerSent) SendPointer(held, Raylib.GetMousePosition());
        Attention();
    }

    bool padSeen, attending = true;

    /// <summary>
    /// The window losing focus or being minimised, and the pad being unplugged, go to the game once each
    /// (a race pauses and the sound goes quiet); focus coming back is told too.
    /// </summary>
    void Attention()
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        if (padSeen && !pad) pending.Add(InputEvent.Signal(InputEventKind.PadDisconnected));
        padSeen = pad;
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now == attending) return;
        attending = now;
        pending.Add(InputEvent.Signal(now ? InputEventKind.FocusGained : InputEventKind.FocusLost));
    }

    static readonly (KeyCode, GamepadButton)[] PadButtons =
    {
        (KeyCode.PadA, GamepadButton.RightFaceDown), (KeyCode.PadB, GamepadButton.RightFaceRight),
        (KeyCode.PadX, GamepadButton.RightFaceLeft), (KeyCode.PadY, GamepadButton.RightFaceUp),
        (KeyCode.PadLeftShoulder, GamepadButton.LeftTrigger1), (KeyCode.PadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.PadLeftTrigger, GamepadButton.LeftTrigger2), (KeyCode.PadRightTrigger, GamepadButton.RightTrigger2),
        (KeyCode.PadBack, GamepadButton.MiddleLeft), (KeyCode.PadStart, GamepadButton.MiddleRight),
        (KeyCode.PadUp, GamepadButton.LeftFaceUp), (KeyCode.PadDown, GamepadButton.LeftFaceDown),
        (KeyCode.PadLeft, GamepadButton.LeftFaceLeft), (KeyCode.PadRight, GamepadButton.LeftFaceRight),
    };

    void RawKey(int k, bool down)
    {
        rawDown[k] = down;
        var code = CodeOf[k];
        keyCount[(int)code] = Math.Max(0, keyCount[(int)code] + (down ? 1 : -1));
        Send(code);
    }

    bool Raw(KeyCode code) => code != KeyCode.None && (keyCount[(int)code] > 0 || padHeld[(int)code]);

    bool AnyRaw(KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (Raw(keys[i])) return true;
        return false;
    }

    void Send(KeyCode code)
    {
        int i = (int)code;
        bool down = Raw(code);
        if (down == sent[i]) return;
        sent[i] = down;
        pending.Add(InputEvent.Key(code, down));
    }

    void SendPointer(bool down, Vector2 at)
    {
        if (down == pointerSent) return;
        pointerSent = down;
        pending.Add(InputEvent.Pointer(at, down));
    }

    public void Poll(InputState input, float unscaledDeltaTime)
    {
        for (int i = 0; i < pending.Count; i++) input.Queue(pending[i]);
        pending.Clear();
        input.mousePosition = Raylib.GetMousePosition();

        bool left = AnyRaw(settings.Bindings(Lanesplitter.Settings.GameAction.LeanLeft));
        bool right = AnyRaw(settings.Bindings(Lanesplitter.Settings.GameAction.LeanRight));
        keyTilt = Lanesplitter.Settings.KeyTilt.Glide(keyTilt, left, right, settings, unscaledDeltaTime);

        float tilt = keyTilt;
        if (left == right && keyTilt == 0)
        {
            if (stick != 0) tilt = stick * FullTilt;
            else if (settings.On(Lanesplitter.Settings.Setting.MouseSteering)) tilt = MouseTilt(input.mousePosition.X);
        }
        input.acceleration = new Vector3(Lanesplitter.Settings.KeyTilt.Tilt(tilt, settings), 0, 0);
        input.FinishPoll();
    }

    static bool Down(GamepadButton b) => Raylib.IsGamepadButtonDown(Pad, b);

    static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < StickDeadZone) return 0;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    static float MouseTilt(float x)
    {
        float half = MathF.Max(1, Raylib.GetScreenWidth() * 0.5f);
        // Full tilt a little before the window's edge.
        float k = (x - half) / (half * 0.8f);
        return Math.Clamp(k, -1f, 1f) * FullTilt;
    }
}
