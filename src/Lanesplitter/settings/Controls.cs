namespace Lanesplitter.Settings;

using Lanesplitter.Engine;

/// <summary>
/// The game's actions as its components ask for them: held, pressed or let go this frame on any key or
/// gamepad button bound to the action in the current settings. A rebinding counts from the next frame.
/// </summary>
public static class Controls
{
    static KeyCode[] Keys(GameAction a) => Runtime.Require.Settings.Bindings(a);

    /// <summary>The live slots of an action, for a button's shortcuts (the array changes in place).</summary>
    public static KeyCode[] KeysOf(GameAction a) => Keys(a);

    public static bool Held(GameAction a)
    {
        var k = Keys(a);
        for (int i = 0; i < k.Length; i++) if (k[i] != KeyCode.None && Input.GetKey(k[i])) return true;
        return false;
    }

    public static bool Pressed(GameAction a)
    {
        var k = Keys(a);
        for (int i = 0; i < k.Length; i++) if (k[i] != KeyCode.None && Input.GetKeyDown(k[i])) return true;
        return false;
    }

    public static bool Released(GameAction a)
    {
        var k = Keys(a);
        for (int i = 0; i < k.Length; i++) if (k[i] != KeyCode.None && Input.GetKeyUp(k[i])) return true;
        return false;
    }
}
