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
/// Saving writes a unique temporary file in the same folder, fsyncs it, copies the last good file to
/// "prefs.json.bak" and renames the temporary file over "prefs.json"; a failure at any step leaves the
/// old file where it was. Opening sets a damaged file aside under a new name (never deletes it) and
/// falls back to the backup.
/// </summary>
internal sealed class PreferenceStorage
{
    public const string Format = "lanesplitter-preferences";
    public const int Version = 1;
    const long MaxFileBytes = 8 * 1024 * 1024;
    static readonly TimeSpan StaleTempAge = TimeSpan.FromHours(1);

    public readonly string Folder;
    public readonly string FilePath;
    public readonly string BackupPath;
    public bool Writable { get; private set; }

    readonly Func<Log> log;
    readonly Func<string, Stream>? createTemp;
    // Only a file we wrote or read back whole may become the backup.
    bool mainIsGood;

    public PreferenceStorage(string folder, Func<Log> log, Func<string, Stream>? createTemp = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, PreferenceFile.FileName);
        BackupPath = FilePath + ".bak";
        this.log = log;
        this.createTemp = createTemp;
    }

    Log L => log();

    // ---------------------------------------------------------------- opening

    /// <summary>Fills <paramref name="into"/> from the file or its backup; true when the file should be rewritten.</summary>
    public bool Load(Dictionary<string, PrefValue> into)
    {
        if (!PrepareFolder()) return false;
        RemoveStaleTemps();

        var main = Read(FilePath, into, out string problem);
        if (main == ReadResult.Good) { mainIsGood = true; return false; }
        bool mainDamaged = main == ReadResult.Damaged;
        if (mainDamaged) SetAside(FilePath, problem);

        into.Clear();
        var bak = Read(BackupPath, into, out problem);
        if (bak == ReadResult.Good)
        {
            L.Warning($"Preferences restored from the backup '{BackupPath}' ({into.Count} entries).");
            return true;
        }
        into.Clear();
        if (bak == ReadResult.Damaged) SetAside(BackupPath, problem);
        if (mainDamaged || bak == ReadResult.Damaged)
            L.Error("Preferences start empty: neither the preference file nor its backup could be read.");
        return false;
    }

    bool PrepareFolder()
    {
        // A relative folder would land in whatever the working directory happens to be.
        if (!Path.IsPathFullyQualified(Folder))
        {
            L.Error($"Data folder '{Folder}' is not an absolute path; preferences are kept in memory only.");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            L.Error($"Data folder '{Folder}' can't be created ({e.Message}); preferences are kept in memory only.");
            return false;
        }
        // Root can write almost anywhere, a read-only mount nowhere: try it rather than guess from permissions.
        string probe = TempName();
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            Writable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            L.Error($"Data folder '{Folder}' can't be written ({e.Message}); preferences are kept in memory only.");
        }
        return true;
    }

    void RemoveStaleTemps()
    {
        if (!Writable) return;
        try
        {
            // Left by a save that was cut short; the file they were meant to replace is still whole.
            foreach (var f in Directory.EnumerateFiles(Folder, PreferenceFile.FileName + ".*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > StaleTempAge) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
            problem = "it can't be read: " + e.Message;
            return ReadResult.Damaged;
        }
        var skipped = new List<string>();
        if (!Parse(bytes, into, skipped, out problem)) return ReadResult.Damaged;
        foreach (var s in skipped) L.Warning($"Preference file '{path}': {s}");
        return ReadResult.Good;
    }

    /// <summary>
    /// Reads a whole document. False (with the reason) when the file as a whole can't be trusted;
    /// entries that are well-formed JSON but not a value we store are reported in <paramref name="skipped"/>.
    /// </summary>
    internal static bool Parse(byte[] bytes, Dictionary<string, PrefValue> into, List<string> skipped, out string problem)
    {
        problem = "";
        if (bytes.Length == 0) { problem = "the file is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a preference file"; return false; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            { problem = "not a preference file"; return false; }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
            { problem = "unknown format version " + (root.TryGetProperty("version", out version) ? version.GetRawText() : "(none)"); return false; }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            { problem = "no entries"; return false; }
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String)
            { problem = "no checksum"; return false; }

            var hash = new Checksum();
            foreach (var p in entries.EnumerateObject()) hash.Add(p.Name, p.Value.GetRawText());
            if (!string.Equals(sum.GetString(), hash.Finish(), StringComparison.Ordinal))
            { problem = "checksum mismatch"; return false; }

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
        if (!Writable)
        {
            L.Error($"Preference file '{path}' can't be read ({problem}); it is left in place.");
            return;
        }
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            L.Error($"Preference file '{path}' can't be read ({problem}); it was kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            L.Error($"Preference file '{path}' can't be read ({problem}) and couldn't be set aside ({e.Message}).");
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

    /// <summary>Writes every value; false (logged) when the disk refused, with the old file untouched.</summary>
    public bool Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        if (!Writable) return false;
        byte[] bytes = Compose(values, L);
        string tmp = TempName();
        try
        {
            using (var s = createTemp != null ? createTemp(tmp) : new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                s.Write(bytes);
                // A full disk shows up here, not at Write.
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
                else s.Flush();
            }
            if (mainIsGood && File.Exists(FilePath))
            {
                try { File.Copy(FilePath, BackupPath, overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    L.Warning($"Preference backup '{BackupPath}' couldn't be written ({e.Message}).");
                }
            }
            File.Move(tmp, FilePath, overwrite: true);
            mainIsGood = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            L.Error($"Preferences couldn't be saved to '{FilePath}' ({e.Message}); the previous file is kept and the next save tries again.");
            try { File.Delete(tmp); } catch (Exception) { }
            return false;
        }
    }

    string TempName() => Path.Combine(Folder, $"{PreferenceFile.FileName}.{Guid.NewGuid():N}.tmp");

    /// <summary>The document for these values, entries in ordinal key order.</summary>
    internal static byte[] Compose(IReadOnlyDictionary<string, PrefValue> values, Log log)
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
                log.Error($"Preference '{k}' can't be written ({e.Message}); it is left out of the file.");
            }
        }
        return ComposeRaw(entries);
    }

    /// <summary>A document from entries exactly as given (tests use it to make files of another build).</summary>
    internal static byte[] ComposeRaw(IReadOnlyList<(string key, string raw)> entries)
    {
        var hash = new Checksum();
        foreach (var (k, raw) in entries) hash.Add(k, raw);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var (k, raw) in entries)
            {
                w.WritePropertyName(k);
                w.WriteRawValue(raw);
            }
            w.WriteEndObject();
            w.WriteString("checksum", hash.Finish());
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
