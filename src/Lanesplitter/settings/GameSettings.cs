namespace Lanesplitter.Settings;

using System.Globalization;
using Lanesplitter.Engine;

/// <summary>
/// The player's settings: one value per catalogue entry and the key bindings, kept in "settings.json" beside
/// the saved progress (same safe writes, damaged files set aside). The back-ends read the fields every frame;
/// reads are array look-ups, so they allocate nothing, and a change shows at once.
///
/// A command-line option overrides a value for one run: the override is read, never saved, and the file keeps
/// the player's own value. When the player changes that setting in the game, their choice replaces the override.
/// </summary>
public sealed class GameSettings
{
    readonly float[] saved = new float[(int)Setting.Count];
    readonly float[] overrideValue = new float[(int)Setting.Count];
    readonly bool[] overridden = new bool[(int)Setting.Count];
    /// <summary>Per action, its slots (two keys and a gamepad button), changed in place so holders see changes.</summary>
    readonly KeyCode[][] bindings = new KeyCode[(int)GameAction.Count][];
    PreferenceFile? file;
    bool dirty;

    /// <summary>The settings screen is up: the scene under it leaves keys and clicks alone (not saved).</summary>
    public bool ScreenOpen;
    /// <summary>The settings screen waits for a key to bind: the next key is that, not a menu move or back (not saved).</summary>
    public bool Capturing;

    /// <summary>Goes up by one on every change (the back-ends compare it to skip work).</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a value or binding changed.</summary>
    public event Action? Changed;

    public GameSettings()
    {
        for (int i = 0; i < saved.Length; i++) saved[i] = SettingKeys.All[i].Default;
        for (int a = 0; a < bindings.Length; a++) bindings[a] = (KeyCode[])SettingKeys.DefaultBindings[a].Clone();
    }

    /// <summary>The file on disk, or null when the settings live in memory only.</summary>
    public string? FilePath => file?.FilePath;

    // ------------------------------------------------------------ reads (every frame, no allocation)

    public float this[Setting s] => overridden[(int)s] ? overrideValue[(int)s] : saved[(int)s];
    public bool On(Setting s) => this[s] != 0;
    public int Whole(Setting s) => (int)this[s];
    public bool IsOverridden(Setting s) => overridden[(int)s];

    public float MasterVolume => this[Setting.MasterVolume];
    public float EffectsVolume => this[Setting.EffectsVolume];
    public float MusicVolume => this[Setting.MusicVolume];
    public bool Muted => On(Setting.Muted);
    /// <summary>Frames a second the window is held to; 0 runs unpaced.</summary>
    public int FrameCapFps => Whole(Setting.FrameCap) switch { 0 => 30, 2 => 120, 3 => 0, _ => 60 };
    public string Choice(Setting s) => SettingKeys.Def(s).Choices![Math.Clamp(Whole(s), 0, SettingKeys.Def(s).Choices!.Length - 1)];

    /// <summary>The live slots of an action (the same array for the whole session).</summary>
    public KeyCode[] Bindings(GameAction a) => bindings[(int)a];

    /// <summary>The action <paramref name="key"/> is bound to other than <paramref name="except"/>, or Count.</summary>
    public GameAction BoundTo(KeyCode key, GameAction except = GameAction.Count)
    {
        if (key == KeyCode.None) return GameAction.Count;
        for (int a = 0; a < bindings.Length; a++)
        {
            if (a == (int)except) continue;
            if (Array.IndexOf(bindings[a], key) >= 0) return (GameAction)a;
        }
        return GameAction.Count;
    }

    // ------------------------------------------------------------ changes

    /// <summary>The player's change: clamped to the catalogue's range, saved with the next save, and it ends an override.</summary>
    public void Set(Setting s, float value)
    {
        var def = SettingKeys.Def(s);
        value = Clamp(def, value);
        bool wasOver = overridden[(int)s];
        overridden[(int)s] = false;
        if (saved[(int)s] == value && !wasOver) return;
        saved[(int)s] = value;
        dirty = true;
        Touch();
    }

    public void Set(Setting s, bool on) => Set(s, on ? 1 : 0);

    /// <summary>For this run only (a command-line option): read as the value, never written to the file.</summary>
    public void Override(Setting s, float value)
    {
        overridden[(int)s] = true;
        overrideValue[(int)s] = Clamp(SettingKeys.Def(s), value);
        Touch();
    }

    /// <summary>
    /// Binds <paramref name="key"/> to a slot. A key that is already bound to another action moves here and the
    /// other slot is left empty (swapped out); <paramref name="displaced"/> names that action, or Count. Refused
    /// (false, with the reason) for a key that does not exist or that the game keeps, and for Back's first slot,
    /// which is always Escape.
    /// </summary>
    public bool Bind(GameAction action, int slot, KeyCode key, out GameAction displaced, out string why)
    {
        displaced = GameAction.Count;
        why = "";
        if (action < 0 || action >= GameAction.Count || slot < 0 || slot >= SettingKeys.Slots) { why = "no such action or slot"; return false; }
        if (key < KeyCode.None || key >= KeyCode.Count) { why = $"key {(int)key} does not exist"; return false; }
        if (SettingKeys.Reserved(key)) { why = $"{KeyName(key)} is kept for full screen"; return false; }
        if (action == GameAction.Back && slot == 0) { why = "Escape is always back"; return false; }
        if (key == KeyCode.Escape && action != GameAction.Back) { why = "Escape is always back"; return false; }
        if (key == KeyCode.PadB && action != GameAction.Back) { why = "the gamepad's B is always back"; return false; }
        var slots = bindings[(int)action];
        if (slots[slot] == key) return true;
        if (key != KeyCode.None)
        {
            // The same key twice on one action is no use: the other slot lets go of it.
            int same = Array.IndexOf(slots, key);
            if (same >= 0) slots[same] = KeyCode.None;
            displaced = BoundTo(key, action);
            if (displaced != GameAction.Count)
            {
                var other = bindings[(int)displaced];
                other[Array.IndexOf(other, key)] = KeyCode.None;
            }
        }
        slots[slot] = key;
        dirty = true;
        Touch();
        return true;
    }

    /// <summary>Every binding back to its default.</summary>
    public void ResetBindings()
    {
        for (int a = 0; a < bindings.Length; a++) Array.Copy(SettingKeys.DefaultBindings[a], bindings[a], SettingKeys.Slots);
        dirty = true;
        Touch();
    }

    void Touch()
    {
        Version++;
        Changed?.Invoke();
    }

    static float Clamp(SettingDef d, float v)
    {
        if (!float.IsFinite(v)) v = d.Default;
        v = Math.Clamp(v, d.Min, d.Max);
        return d.Kind == SettingKind.Fraction ? v : MathF.Round(v);
    }

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.LeftArrow => "LEFT", KeyCode.RightArrow => "RIGHT", KeyCode.UpArrow => "UP", KeyCode.DownArrow => "DOWN",
        KeyCode.LeftControl => "L CTRL", KeyCode.RightControl => "R CTRL", KeyCode.LeftShift => "L SHIFT", KeyCode.RightShift => "R SHIFT",
        KeyCode.LeftAlt => "L ALT", KeyCode.RightAlt => "R ALT", KeyCode.Escape => "ESC", KeyCode.Return => "ENTER",
        KeyCode.BackQuote => "`", KeyCode.Backspace => "BACKSPACE",
        KeyCode.PadA => "PAD A", KeyCode.PadB => "PAD B", KeyCode.PadX => "PAD X", KeyCode.PadY => "PAD Y",
        KeyCode.PadLeftShoulder => "PAD LB", KeyCode.PadRightShoulder => "PAD RB", KeyCode.PadLeftTrigger => "PAD LT",
        KeyCode.PadRightTrigger => "PAD RT", KeyCode.PadBack => "PAD BACK", KeyCode.PadStart => "PAD START",
        KeyCode.PadUp => "PAD UP", KeyCode.PadDown => "PAD DOWN", KeyCode.PadLeft => "PAD LEFT", KeyCode.PadRight => "PAD RIGHT",
        _ => k.ToString().ToUpperInvariant(),
    };

    public static bool IsPad(KeyCode k) => k >= KeyCode.PadA && k <= KeyCode.PadRight;

    // ------------------------------------------------------------ the file

    /// <summary>
    /// Opens "settings.json" beside <paramref name="progress"/> (a store in memory gives settings in memory).
    /// What is good is kept; an unknown key, a value of the wrong type, one out of range or a binding to a key
    /// that does not exist is ignored with a warning naming it, and its default is used.
    /// </summary>
    public static GameSettings Open(PreferenceFile progress, Log log)
    {
        var s = new GameSettings();
        s.file = progress.OpenBeside(StoreKind.Settings, log);
        if (s.file != null) s.Load(s.file, log);
        return s;
    }

    /// <summary>Reads every catalogue entry from <paramref name="f"/>; tests call it on a file in memory.</summary>
    internal void Load(PreferenceFile f, Log log)
    {
        var all = f.All;
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in SettingKeys.All)
        {
            known.Add(d.Key);
            if (!all.TryGetValue(d.Key, out var e)) continue;
            if (TryRead(d, e.type, e.value, out float v, out string why)) saved[(int)d.Id] = v;
            else { log.Warning($"Setting '{d.Key}' ignored ({why}); the default is used."); dirty = true; }
        }
        for (int a = 0; a < (int)GameAction.Count; a++)
        {
            for (int slot = 0; slot < SettingKeys.Slots; slot++)
            {
                string key = SettingKeys.BindingKey((GameAction)a, slot);
                known.Add(key);
                if (!all.TryGetValue(key, out var e)) continue;
                if (e.type != PrefType.String) { Ignore(log, key, $"holds {TypeName(e.type)}, not a key name"); continue; }
                var name = (string)e.value;
                KeyCode code = KeyCode.None;
                if (name.Length > 0 && (!Enum.TryParse(name, ignoreCase: false, out code) || code <= KeyCode.None || code >= KeyCode.Count || int.TryParse(name, out _)))
                { Ignore(log, key, $"there is no key '{name}'"); continue; }
                if (!Bind((GameAction)a, slot, code, out var displaced, out string why) && !(a == (int)GameAction.Back && slot == 0))
                { Ignore(log, key, why); continue; }
                if (displaced != GameAction.Count)
                    log.Warning($"Setting '{key}': {name} was also bound to {SettingKeys.ActionName(displaced)}; it is kept here only.");
            }
        }
        foreach (var k in all.Keys)
            if (!known.Contains(k)) { log.Warning($"Setting '{k}' ignored (no such setting)."); dirty = true; }
        // Loading is not a change the player made; what was wrong is put right at the next save.
        Version++;
    }

    void Ignore(Log log, string key, string why)
    {
        log.Warning($"Setting '{key}' ignored ({why}); the default is used.");
        dirty = true;
    }

    static string TypeName(PrefType t) => t switch { PrefType.Int => "an int", PrefType.Float => "a float", _ => "a string" };

    static bool TryRead(SettingDef d, PrefType type, object value, out float v, out string why)
    {
        v = d.Default;
        why = "";
        switch (d.Kind)
        {
            case SettingKind.Toggle:
                if (type != PrefType.Int) { why = $"holds {TypeName(type)}, not 0 or 1"; return false; }
                if ((int)value is not (0 or 1)) { why = $"{value} is not 0 or 1"; return false; }
                v = (int)value;
                return true;
            case SettingKind.Whole:
                if (type != PrefType.Int) { why = $"holds {TypeName(type)}, not a whole number"; return false; }
                v = (int)value;
                break;
            case SettingKind.Fraction:
                if (type == PrefType.Int) v = (int)value;
                else if (type == PrefType.Float) v = (float)value;
                else { why = "holds a string, not a number"; return false; }
                break;
            default:
                if (type != PrefType.String) { why = $"holds {TypeName(type)}, not one of {string.Join(", ", d.Choices!)}"; return false; }
                int i = Array.IndexOf(d.Choices!, (string)value);
                if (i < 0) { why = $"'{value}' is not one of {string.Join(", ", d.Choices!)}"; return false; }
                v = i;
                return true;
        }
        if (v < d.Min || v > d.Max)
        {
            why = $"{v.ToString(CultureInfo.InvariantCulture)} is outside {d.Min.ToString(CultureInfo.InvariantCulture)}..{d.Max.ToString(CultureInfo.InvariantCulture)}";
            v = d.Default;
            return false;
        }
        return true;
    }

    /// <summary>Writes the player's values (never the run's overrides) when anything changed since the last save.</summary>
    public void Save()
    {
        if (file == null || !dirty) return;
        WriteTo(file);
        file.Save();
        dirty = false;
    }

    internal void WriteTo(PreferenceFile f)
    {
        f.DeleteAll();
        foreach (var d in SettingKeys.All)
        {
            float v = saved[(int)d.Id];
            switch (d.Kind)
            {
                case SettingKind.Fraction: f.SetFloat(d.Key, v); break;
                case SettingKind.Choice: f.SetString(d.Key, d.Choices![(int)v]); break;
                default: f.SetInt(d.Key, (int)v); break;
            }
        }
        for (int a = 0; a < (int)GameAction.Count; a++)
            for (int slot = 0; slot < SettingKeys.Slots; slot++)
            {
                var k = bindings[a][slot];
                f.SetString(SettingKeys.BindingKey((GameAction)a, slot), k == KeyCode.None ? "" : k.ToString());
            }
    }

    /// <summary>Lets go of the file (after the last save).</summary>
    public void Close() => file?.Close();
}
