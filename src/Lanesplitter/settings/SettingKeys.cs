namespace Lanesplitter.Settings;

using Lanesplitter.Engine;

/// <summary>Every plain setting; the index into the model's value table.</summary>
public enum Setting
{
    MasterVolume, EffectsVolume, MusicVolume, Muted,
    FullScreen, WindowWidth, WindowHeight, WindowX, WindowY, FrameCap, AntiAliasing,
    MouseSteering, TiltSpeed, TiltSensitivity,
    CameraShake, NitroFovKick, HorizonLean,
    PhonePlatform, AdFill, Analytics, DevKeys,
    Count,
}

/// <summary>What the player can bind to keys or gamepad buttons.</summary>
public enum GameAction { LeanLeft, LeanRight, Brake, Boost, Nitro, View, Camera, Map, Pause, Back, Mute, Count }

/// <summary>How a setting is kept: on/off (int 0/1), a whole number (int), a fraction (float) or one of named choices (string).</summary>
public enum SettingKind { Toggle, Whole, Fraction, Choice }

/// <summary>One entry of the catalogue: its key in "settings.json", its kind, default and allowed range.</summary>
public sealed record SettingDef(Setting Id, string Key, SettingKind Kind, float Default, float Min = 0, float Max = 1, string[]? Choices = null)
{
    public PrefType StoredAs => Kind switch
    {
        SettingKind.Fraction => PrefType.Float,
        SettingKind.Choice => PrefType.String,
        _ => PrefType.Int,
    };
}

/// <summary>
/// The one catalogue of setting keys with their defaults (the settings file's counterpart of the progress
/// keys). Bindings are kept as key names under "bind.ACTION.SLOT".
/// </summary>
public static class SettingKeys
{
    /// <summary>Window position not yet known: the system places the window.</summary>
    public const int Unplaced = -32768;
    public static readonly string[] FrameCaps = { "30", "60", "120", "none" };
    public static readonly string[] Platforms = { "desktop", "android", "iphone" };
    public static readonly string[] AdFills = { "always", "never", "random" };

    public static readonly SettingDef[] All =
    {
        new(Setting.MasterVolume, "sound.master", SettingKind.Fraction, 0.8f),
        new(Setting.EffectsVolume, "sound.effects", SettingKind.Fraction, 1f),
        new(Setting.MusicVolume, "sound.music", SettingKind.Fraction, 0.5f),
        new(Setting.Muted, "sound.mute", SettingKind.Toggle, 0),
        new(Setting.FullScreen, "display.fullscreen", SettingKind.Toggle, 0),
        new(Setting.WindowWidth, "display.width", SettingKind.Whole, 1280, 320, 16384),
        new(Setting.WindowHeight, "display.height", SettingKind.Whole, 720, 180, 16384),
        new(Setting.WindowX, "display.x", SettingKind.Whole, Unplaced, Unplaced, 32767),
        new(Setting.WindowY, "display.y", SettingKind.Whole, Unplaced, Unplaced, 32767),
        new(Setting.FrameCap, "display.framecap", SettingKind.Choice, 1, 0, 3, FrameCaps),
        new(Setting.AntiAliasing, "display.antialias", SettingKind.Toggle, 0), // 4x MSAA nearly doubles a software-GL frame: the player turns it on
        new(Setting.MouseSteering, "controls.mouse", SettingKind.Toggle, 0),
        new(Setting.TiltSpeed, "controls.tiltspeed", SettingKind.Fraction, 1f, 0.5f, 2f),
        new(Setting.TiltSensitivity, "controls.sensitivity", SettingKind.Fraction, 1f, 0.5f, 1.5f),
        new(Setting.CameraShake, "comfort.shake", SettingKind.Toggle, 1),
        new(Setting.NitroFovKick, "comfort.fovkick", SettingKind.Toggle, 1),
        new(Setting.HorizonLean, "comfort.horizonlean", SettingKind.Toggle, 1),
        new(Setting.PhonePlatform, "advanced.platform", SettingKind.Choice, 0, 0, 2, Platforms),
        new(Setting.AdFill, "advanced.adfill", SettingKind.Choice, 0, 0, 2, AdFills),
        new(Setting.Analytics, "advanced.analytics", SettingKind.Toggle, 1),
        new(Setting.DevKeys, "advanced.devkeys", SettingKind.Toggle, 0),
    };

    public const int Slots = 3;

    /// <summary>The keys each action starts with: two keys and a gamepad button (None: unbound).</summary>
    public static readonly KeyCode[][] DefaultBindings =
    {
        new[] { KeyCode.LeftArrow, KeyCode.A, KeyCode.PadLeft },           // LeanLeft
        new[] { KeyCode.RightArrow, KeyCode.D, KeyCode.PadRight },         // LeanRight
        new[] { KeyCode.DownArrow, KeyCode.Space, KeyCode.PadLeftTrigger },   // Brake
        new[] { KeyCode.B, KeyCode.LeftShift, KeyCode.PadA },                 // Boost
        new[] { KeyCode.UpArrow, KeyCode.RightControl, KeyCode.PadRightTrigger }, // Nitro
        new[] { KeyCode.V, KeyCode.None, KeyCode.PadY },                   // View
        new[] { KeyCode.C, KeyCode.None, KeyCode.PadX },                   // Camera
        new[] { KeyCode.M, KeyCode.None, KeyCode.PadBack },                // Map
        new[] { KeyCode.P, KeyCode.None, KeyCode.None },                   // Pause
        new[] { KeyCode.Escape, KeyCode.Backspace, KeyCode.PadStart },     // Back
        new[] { KeyCode.F8, KeyCode.None, KeyCode.None },                  // Mute
    };

    /// <summary>Keys the game keeps for itself: full screen (Escape and the gamepad's B are always back).</summary>
    public static bool Reserved(KeyCode k) => k is KeyCode.F11;

    /// <summary>Back whatever the bindings say.</summary>
    public static bool AlwaysBack(KeyCode k) => k is KeyCode.Escape or KeyCode.PadB;

    public static string ActionName(GameAction a) => a switch
    {
        GameAction.LeanLeft => "leanleft", GameAction.LeanRight => "leanright", GameAction.Brake => "brake",
        GameAction.Boost => "boost", GameAction.Nitro => "nitro", GameAction.View => "view",
        GameAction.Camera => "camera", GameAction.Map => "map", GameAction.Pause => "pause",
        GameAction.Back => "back", _ => "mute",
    };

    public static string BindingKey(GameAction a, int slot) => $"bind.{ActionName(a)}.{slot + 1}";

    static readonly string[] caps = { "LEAN LEFT", "LEAN RIGHT", "BRAKE", "BOOST", "NITRO", "CAMERA VIEW", "CAMERA ANGLE", "MAP", "PAUSE", "BACK", "MUTE" };
    public static string Caption(GameAction a) => caps[(int)a];

    public static SettingDef Def(Setting s) => All[(int)s];
}
