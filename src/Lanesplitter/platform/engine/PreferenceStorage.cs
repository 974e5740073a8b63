using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lanesplitter.Engine;

/// <summary>
/// The preference file on disk. One JSON document:
/// <code>
/// { "format": "lanesplitter-preferences", "version": 1,
///   "entries": { "Level": {"type":"int","value":3}, ... },
///   "checksum": "sha256:…" }
/// </code>
/// The checksum covers each entry's key and its text exactly as written, so a torn, hand-edited or
/// foreign file is told from a good one, while a good file from another build that holds an entry we
/// can't read still loses only that entry.
///
/// Only one game at a time saves into a folder: it holds a lock on "lanesplitter.lock" there, and a
/// second game on the same folder reads what it finds but never writes, so neither wipes the other's
/// progress. Saving writes a unique temporary file in the same folder and fsyncs it, copies the last
/// good file to "prefs.json.bak" the same way, renames the temporary file over "prefs.json" and fsyncs
/// the folder, so a power cut leaves the old file or the new one. A failure at any step leaves the old
/// file where it was, and the next save tries again, even when the folder could not be used at start.
/// Opening sets a damaged file aside under a new name (never deletes it) and falls back to the backup.
/// </summary>
/// <summary>
/// One kind of file kept this way: the saved progress ("prefs.json", checksummed so a torn or foreign file
/// is told from a good one) and the settings ("settings.json", no checksum: players edit it by hand, and
/// each value is checked on its own when read).
/// </summary>
internal sealed record StoreKind(string FileName, string Format, bool Checksummed, string Noun, string Plural)
{
    public static readonly StoreKind Progress = new(PreferenceFile.FileName, PreferenceStorage.Format, true, "Preference", "Preferences");
    public static readonly StoreKind Settings = new("settings.json", "lanesplitter-settings", false, "Settings", "Settings");
}

internal sealed class PreferenceStorage
{
    public const string Format = "lanesplitter-preferences";
    public const int Version = 1;
    public const string LockFileName = "lanesplitter.lock";
    const long MaxFileBytes = 8 * 1024 * 1024;

    public readonly string Folder;
    public readonly string FilePath;
    public readonly string BackupPath;
    public readonly string LockPath;

    /// <summary>Why saves don't reach the disk now, or null when the last save (or the check at start) worked.</summary>
    public string? Problem { get; private set; }

    /// <summary>Another game holds this folder: this one never writes there (for the whole session).</summary>
    public bool InUseElsewhere { get; private set; }

    readonly Func<Log> log;
    readonly Func<string, Stream>? createTemp;
    readonly StoreKind kind;
    // A second file in the same folder shares the first one's folder lock (one lock per game).
    readonly PreferenceStorage? lockOwner;
    // Only a file we wrote or read back whole may become the backup.
    bool mainIsGood;
    // A relative folder is never used, not even to retry.
    bool neverWrite;
    FileStream? folderLock;
    // Damaged files that couldn't be set aside at start (the folder was read-only): they are moved away
    // before the first save that can write, never overwritten.
    readonly List<(string path, string problem)> damagedInPlace = new();

    public PreferenceStorage(string folder, Func<Log> log, Func<string, Stream>? createTemp = null, StoreKind? kind = null, PreferenceStorage? lockOwner = null)
    {
        this.kind = kind ?? StoreKind.Progress;
        this.lockOwner = lockOwner;
        Folder = folder;
        FilePath = Path.Combine(folder, this.kind.FileName);
        BackupPath = FilePath + ".bak";
        LockPath = Path.Combine(folder, LockFileName);
        this.log = log;
        this.createTemp = createTemp;
    }

    Log L => log();

    // ---------------------------------------------------------------- opening

    /// <summary>Fills <paramref name="into"/> from the file or its backup; true when the file should be rewritten.</summary>
    public bool Load(Dictionary<string, PrefValue> into)
    {
        if (!PrepareFolder()) return false;
        if (HoldsLock) RemoveLeftTemps();

        var main = Read(FilePath, into, out string problem);
        if (main == ReadResult.Good) { mainIsGood = true; return false; }
        bool mainDamaged = main == ReadResult.Damaged;
        if (mainDamaged) SetAside(FilePath, problem);

        into.Clear();
        var bak = Read(BackupPath, into, out problem);
        if (bak == ReadResult.Good)
        {
            L.Warning($"{kind.Plural} restored from the backup '{BackupPath}' ({into.Count} entries).");
            return true;
        }
        into.Clear();
        if (bak == ReadResult.Damaged) SetAside(BackupPath, problem);
        if (mainDamaged || bak == ReadResult.Damaged)
            L.Error($"{kind.Plural} start empty: neither the {kind.Noun.ToLowerInvariant()} file nor its backup could be read.");
        return false;
    }

    /// <summary>False when there is no folder to read (it is missing, or the path is not absolute).</summary>
    bool PrepareFolder()
    {
        // A relative folder would land in whatever the working directory happens to be.
        if (!Path.IsPathFullyQualified(Folder))
        {
            neverWrite = true;
            Fail($"Data folder '{Folder}' is not an absolute path; progress is kept in memory only.");
            return false;
        }
        if (!MakeFolder(out string why))
        {
            Fail(why);
            return false;
        }
        if (!TakeLock(out why))
        {
            if (InUseElsewhere) L.Warning(why); else L.Error(why);
            Problem = why;
            return true;
        }
        // Root can write almost anywhere, a read-only mount nowhere: try it rather than guess from permissions.
        string probe = TempName();
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(CantWrite(e));
        }
        return true;
    }

    string CantWrite(Exception e) =>
        $"Data folder '{Folder}' can't be written ({Reason(e)}); progress is kept in memory and each save tries again.";

    bool MakeFolder(out string why)
    {
        why = "";
        try
        {
            Directory.CreateDirectory(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"Data folder '{Folder}' can't be created ({Reason(e)}); progress is kept in memory and each save tries again.";
            return false;
        }
    }

    /// <summary>
    /// Takes the folder's lock (an exclusive lock on the open lock file, let go by the system when the
    /// process ends, however it ends). False with the reason when another game holds it or the lock file
    /// can't be made.
    /// </summary>
    bool TakeLock(out string why)
    {
        why = "";
        if (lockOwner != null)
        {
            bool held = lockOwner.TakeLock(out why);
            InUseElsewhere = lockOwner.InUseElsewhere;
            return held;
        }
        if (folderLock != null) return true;
        if (InUseElsewhere) { why = InUseText; return false; }
        foreach (var (mode, access) in new[] { (FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read) })
        {
            try
            {
                // FileShare.None is an exclusive lock: flock on Unix, a share mode on Windows.
                folderLock = new FileStream(LockPath, mode, access, FileShare.None, 1);
                return true;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                InUseElsewhere = true;
                why = InUseText;
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder can't make the lock file, but an existing one still locks read-only.
                why = CantWrite(e);
            }
        }
        return false;
    }

    string InUseText =>
        $"Data folder '{Folder}' is in use by another Lanesplitter; this one runs without saving, so the other's progress is kept.";

    // Unix reports the lock held as EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS); Windows as a sharing violation.
    static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    bool HoldsLock => lockOwner != null ? lockOwner.HoldsLock : folderLock != null;

    /// <summary>Lets go of the folder; saves after this don't write.</summary>
    public void Close()
    {
        folderLock?.Dispose();
        folderLock = null;
        neverWrite = true;
    }

    void RemoveLeftTemps()
    {
        try
        {
            // Left by a save that was cut short; the file they were meant to replace is still whole.
            // We hold the folder, so no other game is writing one of them now.
            foreach (var f in Directory.EnumerateFiles(Folder, kind.FileName + ".*.tmp"))
            {
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // .NET's messages end with a full stop; ours go on after them.
    static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    void Fail(string problem)
    {
        L.Error(problem);
        Problem = problem;
    }

    enum ReadResult { Missing, Good, Damaged }

    ReadResult Read(string path, Dictionary<string, PrefValue> into, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return ReadResult.Missing;
            if (info.Length > MaxFileBytes) { problem = $"{info.Length} bytes is too large"; return ReadResult.Damaged; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it can't be read: " + Reason(e);
            return ReadResult.Damaged;
        }
        var skipped = new List<string>();
        if (!Parse(bytes, into, skipped, out problem, kind)) return ReadResult.Damaged;
        foreach (var s in skipped) L.Warning($"{kind.Noun} file '{path}': {s}");
        return ReadResult.Good;
    }

    /// <summary>
    /// Reads a whole document. False (with the reason) when the file as a whole can't be trusted;
    /// entries that are well-formed JSON but not a value we store are reported in <paramref name="skipped"/>.
    /// </summary>
    internal static bool Parse(byte[] bytes, Dictionary<string, PrefValue> into, List<string> skipped, out string problem, StoreKind? kind = null)
    {
        kind ??= StoreKind.Progress;
        problem = "";
        if (bytes.Length == 0) { problem = "the file is empty"; return false; }
        // Editors on some systems put a UTF-8 byte-order mark first; the reader would call that invalid.
        var json = new ReadOnlyMemory<byte>(bytes);
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = $"not a {kind.Noun.ToLowerInvariant()} file"; return false; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != kind.Format)
            { problem = $"not a {kind.Noun.ToLowerInvariant()} file"; return false; }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
            { problem = "unknown format version " + (root.TryGetProperty("version", out version) ? version.GetRawText() : "(none)"); return false; }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            { problem = "no entries"; return false; }
            if (kind.Checksummed)
            {
                if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String)
                { problem = "no checksum"; return false; }

                var hash = new Checksum();
                foreach (var p in entries.EnumerateObject()) hash.Add(p.Name, p.Value.GetRawText());
                if (!string.Equals(sum.GetString(), hash.Finish(), StringComparison.Ordinal))
                { problem = "checksum mismatch"; return false; }
            }

            foreach (var p in entries.EnumerateObject())
            {
                if (into.ContainsKey(p.Name)) { skipped.Add($"entry '{p.Name}' skipped (duplicate key; the first value is kept)."); continue; }
                if (ReadEntry(p.Value, out var value, out string why)) into[p.Name] = value;
                else skipped.Add($"entry '{p.Name}' skipped ({why}).");
            }
            return true;
        }
        catch (Exception e)
        {
            // The parse boundary: whatever the bytes are, they become a reason, not a crash.
            problem = e is JsonException ? "not valid JSON: " + e.Message : e.GetType().Name + ": " + e.Message;
            into.Clear();
            return false;
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static bool ReadEntry(JsonElement e, out PrefValue value, out string why)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) { why = "no type"; return false; }
        if (!e.TryGetProperty("value", out var v)) { why = "no value"; return false; }
        switch (type.GetString())
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = PrefValue.Of(i); why = ""; return true; }
                why = $"declared int, holds {v.GetRawText()}";
                return false;
            case "float":
                // "1e400" parses as infinity without complaint, so check the range ourselves.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)
                    && Math.Abs(d) <= float.MaxValue)
                {
                    value = PrefValue.Of((float)d); why = ""; return true;
                }
                why = $"declared float, holds {v.GetRawText()}";
                return false;
            case "string":
                if (v.ValueKind == JsonValueKind.String) { value = PrefValue.Of(v.GetString() ?? ""); why = ""; return true; }
                why = $"declared string, holds {v.GetRawText()}";
                return false;
            default:
                why = $"unknown type {type.GetRawText()}";
                return false;
        }
    }

    void SetAside(string path, string problem)
    {
        if (!HoldsLock)
        {
            L.Error($"{kind.Noun} file '{path}' can't be read ({problem}); it is left in place.");
            if (!InUseElsewhere) damagedInPlace.Add((path, problem));
            return;
        }
        if (!MoveAside(path, $"can't be read ({problem})", out string why))
        {
            L.Error($"{kind.Noun} file '{path}' can't be read ({problem}) and couldn't be set aside ({why}); it is left in place.");
            damagedInPlace.Add((path, problem));
        }
    }

    /// <param name="what">What is wrong with the file, as the log line says it.</param>
    bool MoveAside(string path, string what, out string why)
    {
        why = "";
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            L.Error($"{kind.Noun} file '{path}' {what}; it was kept as '{aside}'.");
            return true;
        }
        catch (FileNotFoundException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = Reason(e);
            return false;
        }
    }

    static string AsideName(string path)
    {
        string stem = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = stem;
        for (int n = 1; File.Exists(name) || Directory.Exists(name); n++) name = stem + "-" + n;
        return name;
    }

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// Makes what a save needs: the folder, its lock, and damaged files moved out of the way. False with
    /// the reason when one of them can't be had now.
    /// </summary>
    bool ReadyToWrite(out string why)
    {
        why = "";
        if (!MakeFolder(out why)) return false;
        if (!TakeLock(out why)) return false;
        for (int i = damagedInPlace.Count - 1; i >= 0; i--)
        {
            var (path, problem) = damagedInPlace[i];
            if (!MoveAside(path, $"can't be read ({problem})", out string e))
            {
                why = $"{kind.Noun} file '{path}' can't be read and couldn't be set aside ({e}); it is not overwritten.";
                return false;
            }
            damagedInPlace.RemoveAt(i);
        }
        // A file this game never read (it appeared while the folder couldn't be used) is not ours to replace.
        if (!mainIsGood && File.Exists(FilePath) && !MoveAside(FilePath, "appeared after this game started and was never read", out string err))
        {
            why = $"{kind.Noun} file '{FilePath}' appeared after start and couldn't be set aside ({err}); it is not overwritten.";
            return false;
        }
        return true;
    }

    /// <summary>Writes every value; false (logged) when the disk refused, with the old file untouched.</summary>
    public bool Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        if (neverWrite || InUseElsewhere) return false;
        if (!ReadyToWrite(out string why))
        {
            if (InUseElsewhere) { L.Warning(why); Problem = why; }
            else Fail(why);
            return false;
        }
        byte[] bytes = Compose(values, L, kind);
        try
        {
            AtomicFile.Write(FilePath, bytes, createTemp, () => { if (mainIsGood && File.Exists(FilePath)) WriteBackup(); });
            mainIsGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"{kind.Plural} couldn't be saved to '{FilePath}' ({Reason(e)}); the previous file is kept and the next save tries again.");
            return false;
        }
        if (Problem != null)
        {
            L.Info($"{kind.Plural} are saved to '{FilePath}' again.");
            Problem = null;
        }
        return true;
    }

    /// <summary>The last good file becomes the backup, copied whole to disk before it takes the backup's name.</summary>
    void WriteBackup()
    {
        string tmp = TempName();
        try
        {
            File.Copy(FilePath, tmp);
            using (var s = new FileStream(tmp, FileMode.Open, FileAccess.Write, FileShare.None)) s.Flush(flushToDisk: true);
            File.Move(tmp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            L.Warning($"{kind.Noun} backup '{BackupPath}' couldn't be written ({Reason(e)}).");
            try { File.Delete(tmp); } catch (Exception) { }
        }
    }

    string TempName() => AtomicFile.TempName(FilePath);

    /// <summary>The document for these values, entries in ordinal key order.</summary>
    internal static byte[] Compose(IReadOnlyDictionary<string, PrefValue> values, Log log, StoreKind? kind = null)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var entries = new List<(string key, string raw)>(keys.Count);
        foreach (var k in keys)
        {
            try
            {
                JsonEncodedText.Encode(k);
                entries.Add((k, EntryText(values[k])));
            }
            catch (ArgumentException e)
            {
                // A key or text with a lone surrogate can't be written as JSON; keep the rest.
                log.Error($"Preference '{k}' can't be written ({Reason(e)}); it is left out of the file.");
            }
        }
        return ComposeRaw(entries, kind);
    }

    /// <summary>A document from entries exactly as given (tests use it to make files of another build).</summary>
    internal static byte[] ComposeRaw(IReadOnlyList<(string key, string raw)> entries, StoreKind? kind = null)
    {
        kind ??= StoreKind.Progress;
        var hash = new Checksum();
        foreach (var (k, raw) in entries) hash.Add(k, raw);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", kind.Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var (k, raw) in entries)
            {
                w.WritePropertyName(k);
                w.WriteRawValue(raw);
            }
            w.WriteEndObject();
            if (kind.Checksummed) w.WriteString("checksum", hash.Finish());
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    static string EntryText(in PrefValue v) => v.Type switch
    {
        PrefType.Int => "{\"type\":\"int\",\"value\":" + v.Int.ToString(CultureInfo.InvariantCulture) + "}",
        PrefType.Float => "{\"type\":\"float\",\"value\":" + v.Float.ToString("R", CultureInfo.InvariantCulture) + "}",
        _ => "{\"type\":\"string\",\"value\":\"" + JsonEncodedText.Encode(v.String ?? "").ToString() + "\"}",
    };

    /// <summary>SHA-256 over each entry's key and text, length-prefixed so no two entry lists hash alike.</summary>
    sealed class Checksum
    {
        readonly IncrementalHash h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public Checksum() => Append(Format + "/" + Version.ToString(CultureInfo.InvariantCulture));

        public void Add(string key, string raw) { Append(key); Append(raw); }

        void Append(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            h.AppendData(Encoding.ASCII.GetBytes(bytes.Length.ToString(CultureInfo.InvariantCulture) + ":"));
            h.AppendData(bytes);
        }

        public string Finish()
        {
            var sum = "sha256:" + Convert.ToHexStringLower(h.GetHashAndReset());
            h.Dispose();
            return sum;
        }
    }
}
