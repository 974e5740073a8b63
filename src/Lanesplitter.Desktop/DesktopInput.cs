namespace Lanesplitter.Desktop;

using System.Numerics;
using Raylib_cs;
using Lanesplitter.Engine;

/// <summary>
/// Keyboard, mouse and gamepad as the game's input. The game steers by the device's sideways tilt, so the
/// desktop emulates the accelerometer's x:
///
///   Left/Right arrows or A/D held  → tilt glides towards −0.9 / +0.9, and back to 0 when released
///   gamepad left stick (x)         → tilt directly (stick × 0.9, with a dead zone)
///   mouse, when MouseSteering is on → tilt from the pointer's distance left or right of the window centre
///   Up Arrow, Right Control        → nitro (the game's own keys)
///   Down Arrow, Space              → brake (the game's own keys)
///   gamepad A (bottom face) or right trigger → nitro (as Up Arrow)
///   gamepad B/X (right/left face) or left trigger → brake (as Down Arrow)
///   gamepad D-pad left/right       → as Left/Right arrows; Start → Escape (back, pause)
///   left mouse button              → the pointer and a touch
///   Escape                         → the device's back key
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Full tilt in g, as far as a player tilts a phone to steer hard.</summary>
    public const float FullTilt = 0.9f;
    /// <summary>How fast the keyboard tilt moves, in g per second (about 0.2 s from level to full tilt).</summary>
    public const float TiltRate = 4.5f;
    public const float StickDeadZone = 0.18f;
    const int Pad = 0;

    /// <summary>Steer with the pointer's x offset from the window centre (a setting).</summary>
    public bool MouseSteering;

    float keyTilt;
    readonly bool[] held = new bool[(int)KeyCode.Count];
    readonly bool[] pressedLatch = new bool[(int)KeyCode.Count];
    bool mouseLatch;

    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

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
    /// Called by the host once per window frame, after raylib polled its events: remembers presses, so a
    /// tap shorter than a frame still reaches the next game frame.
    /// </summary>
    public void NewDeviceFrame()
    {
        foreach (var (code, key) in Keys)
            if (Raylib.IsKeyPressed(key)) pressedLatch[(int)code] = true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) mouseLatch = true;
    }

    public void Poll(InputState input, float unscaledDeltaTime)
    {
        for (int i = 0; i < (int)KeyCode.Count; i++) held[i] = pressedLatch[i];
        foreach (var (code, key) in Keys)
            if (Raylib.IsKeyDown(key)) held[(int)code] = true;

        bool pad = Raylib.IsGamepadAvailable(Pad);
        bool padLeft = false, padRight = false;
        float stick = 0;
        if (pad)
        {
            if (Down(GamepadButton.RightFaceDown) || Down(GamepadButton.RightTrigger2)) held[(int)KeyCode.UpArrow] = true;
            if (Down(GamepadButton.RightFaceRight) || Down(GamepadButton.RightFaceLeft) || Down(GamepadButton.LeftTrigger2)) held[(int)KeyCode.DownArrow] = true;
            if (Down(GamepadButton.MiddleRight)) held[(int)KeyCode.Escape] = true;
            padLeft = Down(GamepadButton.LeftFaceLeft);
            padRight = Down(GamepadButton.LeftFaceRight);
            stick = DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
        }
        for (int i = 1; i < (int)KeyCode.Count; i++) input.SetKey((KeyCode)i, held[i]);
        Array.Clear(pressedLatch);

        input.mousePosition = Raylib.GetMousePosition();
        input.mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || mouseLatch;
        mouseLatch = false;

        bool left = held[(int)KeyCode.LeftArrow] || Raylib.IsKeyDown(KeyboardKey.A) || padLeft;
        bool right = held[(int)KeyCode.RightArrow] || Raylib.IsKeyDown(KeyboardKey.D) || padRight;
        float target = left == right ? 0 : left ? -FullTilt : FullTilt;
        keyTilt = MoveTowards(keyTilt, target, TiltRate * unscaledDeltaTime);

        float tilt = keyTilt;
        if (target == 0 && keyTilt == 0)
        {
            if (stick != 0) tilt = stick * FullTilt;
            else if (MouseSteering) tilt = MouseTilt(input.mousePosition.X);
        }
        input.acceleration = new Vector3(tilt, 0, 0);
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

    /// <summary>The keyboard tilt's glide, per frame: frame-rate independent.</summary>
    public static float MoveTowards(float current, float target, float maxStep)
    {
        if (MathF.Abs(target - current) <= maxStep) return target;
        return current + MathF.Sign(target - current) * maxStep;
    }
}
