namespace Lanesplitter.Engine;

public enum PrefType { Int, Float, String }

/// <summary>One stored value; a struct so reads and writes of numbers don't box.</summary>
internal readonly struct PrefValue
{
    public readonly PrefType Type;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    PrefValue(PrefType type, int i, float f, string? s) { Type = type; Int = i; Float = f; String = s; }

    public static PrefValue Of(int v) => new(PrefType.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefType.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefType.String, 0, 0, v);

    /// <summary>Same type and value; floats compare by bits so rewriting the same number is no change.</summary>
    public bool SameAs(in PrefValue o) => Type == o.Type && Type switch
    {
        PrefType.Int => Int == o.Int,
        PrefType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float),
        _ => string.Equals(String, o.String, StringComparison.Ordinal),
    };

    public object Boxed => Type switch { PrefType.Int => Int, PrefType.Float => Float, _ => String ?? "" };
}

/// <summary>
/// The engine's key/value preference file (int, float, string). <see cref="Open"/> backs it with
/// "prefs.json" in the data folder; <see cref="InMemory"/> keeps everything in memory (tests, and the
/// fall-back when the data folder can't be used). All access is from the main loop.
/// A read of the wrong type returns the default, as the engine's store does, except that a whole number
/// read as a float is that number (a balance saved as int must not read as 0 and then be overwritten);
/// either way the first such read of a key logs a warning naming it.
/// </summary>
public sealed class PreferenceFile
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    readonly PreferenceStorage? storage;
    readonly Log? log;
    readonly Action onQuitting;
    readonly Action<string> onSceneLoading;
    Runtime? attached;
    bool dirty;
    string? reportedProblem;
    HashSet<string>? typeWarned;

    PreferenceFile(PreferenceStorage? storage, Log? log)
    {
        this.storage = storage;
        this.log = log;
        onQuitting = Save;
        onSceneLoading = _ => Save();
    }

    public static PreferenceFile InMemory() => new(null, null);

    /// <summary>
    /// Opens "prefs.json" in <paramref name="dataFolder"/> (made if missing). A damaged file is set aside
    /// and the backup tried; a folder that can't be made or written leaves the store in memory only.
    /// Never throws for what it finds on disk: every problem is a line in the log.
    /// </summary>
    public static PreferenceFile Open(string dataFolder, Log? log = null) => Open(dataFolder, log, null);

    /// <param name="createTemp">Tests: opens the temporary file a save writes (to inject failures).</param>
    internal static PreferenceFile Open(string dataFolder, Log? log, Func<string, Stream>? createTemp)
    {
        PreferenceFile? file = null;
        var storage = new PreferenceStorage(dataFolder, () => file!.Log, createTemp);
        file = new PreferenceFile(storage, log);
        file.dirty = storage.Load(file.values);
        file.reportedProblem = storage.Problem;
        return file;
    }

    /// <summary>
    /// Opens another file of this kind's rules beside this one (the settings beside the saved progress): the
    /// same safe writes and damaged-file handling, under this file's folder lock. Null for a store in memory.
    /// </summary>
    internal PreferenceFile? OpenBeside(StoreKind kind, Log? log = null)
    {
        if (storage == null) return null;
        PreferenceFile? file = null;
        var beside = new PreferenceStorage(storage.Folder, () => file!.Log, null, kind, storage);
        file = new PreferenceFile(beside, log ?? this.log);
        file.dirty = beside.Load(file.values);
        file.reportedProblem = beside.Problem;
        return file;
    }

    Log Log => log ?? Runtime.Current?.Log ?? Log.Fallback;

    /// <summary>The file on disk, or null for a store held in memory only.</summary>
    public string? FilePath => storage?.FilePath;

    /// <summary>True when saves reach the disk (as far as the last save or the check at start knows).</summary>
    public bool IsPersistent => storage != null && storage.Problem == null;

    /// <summary>Why progress is not reaching the disk now, for the player; null when it is (or for a store in memory by design).</summary>
    public string? SaveProblem => storage?.Problem;

    /// <summary>Raised after a save when <see cref="SaveProblem"/> has changed (null: saving works again).</summary>
    public event Action<string?>? SaveProblemChanged;

    /// <summary>Changes not yet written (also true after a failed save, so the next one tries again).</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>A copy of every entry (tools and tests; not for per-frame use).</summary>
    public IReadOnlyDictionary<string, (PrefType type, object value)> All
    {
        get
        {
            var copy = new Dictionary<string, (PrefType, object)>(values.Count, StringComparer.Ordinal);
            foreach (var (k, v) in values) copy[k] = (v.Type, v.Boxed);
            return copy;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>A store in memory holding what this one holds now: what is written to it never reaches this one or the disk.</summary>
    public PreferenceFile CopyInMemory()
    {
        var copy = InMemory();
        foreach (var (k, v) in values) copy.values[k] = v;
        return copy;
    }

    public int GetInt(string key, int def = 0)
    {
        if (!values.TryGetValue(key, out var v)) return def;
        if (v.Type == PrefType.Int) return v.Int;
        WrongType(key, v, PrefType.Int, def);
        return def;
    }

    public float GetFloat(string key, float def = 0)
    {
        if (!values.TryGetValue(key, out var v)) return def;
        if (v.Type == PrefType.Float) return v.Float;
        WrongType(key, v, PrefType.Float, def);
        return v.Type == PrefType.Int ? v.Int : def;
    }

    public string GetString(string key, string def = "")
    {
        if (!values.TryGetValue(key, out var v)) return def;
        if (v.Type == PrefType.String) return v.String ?? "";
        WrongType(key, v, PrefType.String, def);
        return def;
    }

    void WrongType(string key, in PrefValue stored, PrefType asked, object def)
    {
        typeWarned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!typeWarned.Add(key)) return;
        string Name(PrefType t) => t.ToString().ToLowerInvariant();
        string gives = stored.Type == PrefType.Int && asked == PrefType.Float
            ? $"the read gives its value {stored.Int}"
            : $"the read gives the default {(def is string d ? "\"" + d + "\"" : def)}, and a write replaces it";
        Log.Warning($"Preference '{key}' holds {(stored.Type == PrefType.Int ? "an" : "a")} {Name(stored.Type)} but is read as {(asked == PrefType.Int ? "an" : "a")} {Name(asked)}; {gives}.");
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value)
    {
        // The file holds JSON numbers, which have no NaN or infinity; keeping one would make reads and disk disagree.
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference '{key}': {value} is not a finite number and wasn't stored.");
            return;
        }
        Set(key, PrefValue.Of(value));
    }

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    void Set(string key, PrefValue v)
    {
        if (key == null) { Log.Error("Preference key is null; nothing was stored."); return; }
        if (values.TryGetValue(key, out var old) && old.SameAs(v)) return;
        values[key] = v;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes the whole store if anything changed. A failed write keeps the old file, is logged, and
    /// leaves the changes pending for the next save; the game goes on with what it holds.
    /// </summary>
    public void Save()
    {
        if (!dirty) return;
        if (storage == null) { dirty = false; return; }
        // A folder that couldn't be used is tried again at every save; the changes stay pending until one works.
        if (storage.Write(values)) dirty = false;
        ReportProblem();
    }

    void ReportProblem()
    {
        var now = storage?.Problem;
        if (now == reportedProblem) return;
        reportedProblem = now;
        SaveProblemChanged?.Invoke(now);
    }

    /// <summary>
    /// Lets go of the data folder (another game may save there from now on) and stops saving by itself.
    /// Save what is pending first: nothing is written after this.
    /// </summary>
    public void Close()
    {
        Detach();
        storage?.Close();
    }

    /// <summary>
    /// Makes this the runtime's preference file and saves it by itself when the application quits and
    /// before each scene load. The host session calls this once it has opened the file.
    /// </summary>
    public void AttachTo(Runtime rt)
    {
        Detach();
        attached = rt;
        rt.Prefs = this;
        rt.Quitting += onQuitting;
        rt.SceneLoading += onSceneLoading;
    }

    /// <summary>Stops saving on the attached runtime's quit and scene loads.</summary>
    public void Detach()
    {
        if (attached == null) return;
        attached.Quitting -= onQuitting;
        attached.SceneLoading -= onSceneLoading;
        attached = null;
    }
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
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
