namespace Lanesplitter.Progress;

using Lanesplitter.Engine;

/// <summary>
/// The saved progress store: every value that outlives a scene or a run goes through here. Menus write
/// choices, races read them when they start and write their outcome, the results screen reads that
/// back. Reads of a missing key (or a key of another type) give 0, 0f or "".
/// Built on the current runtime's preference file; all calls come from the main loop.
/// </summary>
public static class SavedProgress
{
    static PreferenceFile Store => Runtime.Require.Prefs;

    public static int ReadInt(string key) => Store.GetInt(key, 0);
    public static float ReadFloat(string key) => Store.GetFloat(key, 0f);
    public static string ReadString(string key) => Store.GetString(key, "");

    public static void WriteInt(string key, int value) => Store.SetInt(key, value);
    public static void WriteFloat(string key, float value) => Store.SetFloat(key, value);
    public static void WriteString(string key, string value) => Store.SetString(key, value);

    /// <summary>Writes pending changes to disk now (the store also flushes on quit and on every scene load).</summary>
    public static void Flush() => Store.Save();

    /// <summary>Removes every key; the change reaches the disk at the next flush.</summary>
    public static void ClearAll() => Store.DeleteAll();
}
