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
    Count,
}

/// <summary>
/// Input as the game sees it this frame. Hosts (or tests) fill it through an <see cref="IInputSource"/>
/// at the start of each frame: held keys, the primary pointer and the accelerometer.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[(int)KeyCode.Count];
    readonly bool[] prevHeld = new bool[(int)KeyCode.Count];

    /// <summary>Device tilt in g: x is sideways (negative to the left), as a phone reports it.</summary>
    public Vector3 acceleration;

    /// <summary>Primary pointer position in screen pixels, origin top-left.</summary>
    public Vector2 mousePosition;
    public Vector2 mouseDelta { get; private set; }
    Vector2 prevMouse;
    public bool mouseHeld;
    bool prevMouseHeld;

    public int touchCount => mouseHeld ? 1 : 0;

    internal void BeginFrame()
    {
        Array.Copy(held, prevHeld, held.Length);
        prevMouseHeld = mouseHeld;
        prevMouse = mousePosition;
    }

    /// <summary>Called by input sources after they set the new state; computes edges.</summary>
    public void SetKey(KeyCode key, bool down) { if (key > KeyCode.None && key < KeyCode.Count) held[(int)key] = down; }
    public void ReleaseAll() { Array.Clear(held); mouseHeld = false; }

    public bool GetKey(KeyCode k) => held[(int)k];
    public bool GetKeyDown(KeyCode k) => held[(int)k] && !prevHeld[(int)k];
    public bool GetKeyUp(KeyCode k) => !held[(int)k] && prevHeld[(int)k];

    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && mouseHeld && !prevMouseHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !mouseHeld && prevMouseHeld;

    internal void FinishPoll() => mouseDelta = mousePosition - prevMouse;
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
