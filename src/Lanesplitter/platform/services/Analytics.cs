/*
 * Turns each custom event into one UTF-8 JSON line and appends it to a file that is opened and
 * closed per event. CustomEvent asks the enabled callback first, then checks the failed flag, and
 * only then has Line build the bytes. The first caught error sets that flag and nothing clears it,
 * so later events on the same instance return Failed without touching the disk.
 */
namespace Lanesplitter.Services;

using System.Text;
using System.Text.Json;
using Lanesplitter.Engine;

/// <summary>
/// The desktop's analytics: each event is one JSON line appended to analytics.jsonl in the data folder
/// (time, name, parameters). A file that can't be written is logged once and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly string path;
    readonly Log log;
    readonly Func<bool> enabled;
    bool failed;

    public JsonLinesAnalytics(string dataDir, Log log, Func<bool> enabled)
    {
        path = Path.Combine(dataDir, FileName);
        this.log = log;
        this.enabled = enabled;
    }

    public string FilePath => path;

    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (!enabled()) return AnalyticsResult.Disabled;
        if (failed) return AnalyticsResult.Failed;
        try
        {
            var line = Line(name, parameters);
            // Append creates a missing file but not a missing folder, which raises an IOException
            // and so ends the logging.
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            f.Write(line);
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failed = true;
            log.Warning($"Analytics can't be written to '{path}' ({e.Message}); events are dropped from now on.");
            return AnalyticsResult.Failed;
        }
    }

    static byte[] Line(string name, IReadOnlyDictionary<string, object> parameters)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before the newline is added, because disposal flushes its
        // buffered JSON into ms.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o"));
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    // WriteNumber throws on NaN and infinity, which JSON can't express, so those
                    // values fall to the default case as text.
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    // Other types, long included, become invariant-culture strings, and null
                    // becomes an empty one.
                    default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
