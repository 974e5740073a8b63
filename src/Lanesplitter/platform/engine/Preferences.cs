namespace Lanesplitter.Engine;

public enum PrefType { Int, Float, String }

/// <summary>
/// The engine's key/value preference file (int, float, string). This in-memory form is replaced by the
/// file-backed store that the hosts open in the data folder.
/// </summary>
public class PreferenceFile
{
    protected readonly Dictionary<string, (PrefType type, object value)> values = new();

    public static PreferenceFile InMemory() => new();

    public IReadOnlyDictionary<string, (PrefType type, object value)> All => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int def = 0) => values.TryGetValue(key, out var v) && v.type == PrefType.Int ? (int)v.value : def;
    public float GetFloat(string key, float def = 0) => values.TryGetValue(key, out var v) && v.type == PrefType.Float ? (float)v.value : def;
    public string GetString(string key, string def = "") => values.TryGetValue(key, out var v) && v.type == PrefType.String ? (string)v.value : def;

    public void SetInt(string key, int value) { values[key] = (PrefType.Int, value); Changed(); }
    public void SetFloat(string key, float value) { values[key] = (PrefType.Float, value); Changed(); }
    public void SetString(string key, string value) { values[key] = (PrefType.String, value ?? ""); Changed(); }
    public void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public void DeleteAll() { values.Clear(); Changed(); }

    protected bool dirty;
    protected virtual void Changed() => dirty = true;

    /// <summary>Writes pending changes to storage; the in-memory form has none.</summary>
    public virtual void Save() => dirty = false;
}

/// <summary>Class-wide preference access as the game's components use it.</summary>
public static class PlayerPrefs
{
    static PreferenceFile P => Runtime.Require.Prefs;
    public static int GetInt(string key, int def = 0) => P.GetInt(key, def);
    public static float GetFloat(string key, float def = 0) => P.GetFloat(key, def);
    public static string GetString(string key, string def = "") => P.GetString(key, def);
    public static void SetInt(string key, int v) => P.SetInt(key, v);
    public static void SetFloat(string key, float v) => P.SetFloat(key, v);
    public static void SetString(string key, string v) => P.SetString(key, v);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
