namespace Lanesplitter.CrossPromo;

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanesplitter.Engine;

/// <summary>The catalogue in memory: the studio's apps in display order; an app's position is its index everywhere.</summary>
public sealed class MoreAppsDescriptor
{
    public int AppsCount;
    public int Version;
    public readonly List<AppItem> Items = new();

    public void Print() => Debug.Log("Version: " + Version + ", AppsCount: " + AppsCount);
}

/// <summary>One app of the catalogue; a key missing from the document leaves its field null.</summary>
public sealed class AppItem
{
    public string? AppTitle;
    public string? Image_1_Url;
    public string? Id;

    public void Print() => Debug.Log("Title: " + AppTitle + ", icon url: " + Image_1_Url + ", id: " + Id);
}

/// <summary>What the panel shows: the icon picture and the app's name.</summary>
public sealed class ItemContainer
{
    public Texture2D? sprite;
    public string? appName;
}

/// <summary>
/// Reads a catalogue document. Reads are lenient where the document may simply lack something (a missing
/// key is 0, an empty list or null), strict where it is not a catalogue at all: text that is not one JSON
/// object, a reader error (bad UTF-8 turned into replacement characters still parses as text; deep nesting,
/// a duplicated key), or an app list that is not a list.
/// </summary>
public static class CatalogueReader
{
    public const string KEY_VERSION = "Version", KEY_APPLIST = "AppsList", KEY_ANDROID = "-Android", KEY_IOS = "-iOS";
    /// <summary>A catalogue lists at most this many apps; the rest are dropped (each costs an icon download).</summary>
    public const int MaxApps = 32;

    static readonly JsonNodeOptions nodeOptions = new() { PropertyNameCaseInsensitive = false };
    static readonly JsonDocumentOptions docOptions = new() { MaxDepth = 32, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>The catalogue, or null with the reason (never throws).</summary>
    public static MoreAppsDescriptor? Parse(string? json, out string reason)
    {
        reason = "";
        try
        {
            if (string.IsNullOrEmpty(json)) { reason = "empty document"; return null; }
            if (JsonNode.Parse(json, nodeOptions, docOptions) is not JsonObject root) { reason = "not a JSON object"; return null; }
            var desc = new MoreAppsDescriptor { Version = ReadInt(root, KEY_VERSION) };
            // Reading every key once finds a duplicated one, which the object throws on when first asked.
            foreach (var _ in root) { }
            var list = root[KEY_APPLIST + KEY_ANDROID];
            if (list is null) return desc;
            if (list is not JsonArray apps) { reason = $"\"{KEY_APPLIST}{KEY_ANDROID}\" is not a list"; return null; }
            int n = Math.Min(apps.Count, MaxApps);
            for (int i = 0; i < n; i++) desc.Items.Add(parseItem(apps[i]));
            desc.AppsCount = desc.Items.Count;
            if (apps.Count > MaxApps) reason = $"{apps.Count} apps listed; the first {MaxApps} are kept";
            return desc;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            reason = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    /// <summary>An app from one list element; anything that is not an object gives an app with nothing set.</summary>
    public static AppItem parseItem(JsonNode? node)
    {
        var item = new AppItem();
        if (node is not JsonObject o) return item;
        item.AppTitle = ReadString(o, "AppTitle");
        item.Image_1_Url = ReadString(o, "Image_1_Url");
        item.Id = ReadString(o, "Id");
        return item;
    }

    /// <summary>A string, or the text of a number or true/false; null for anything else or a missing key.</summary>
    static string? ReadString(JsonObject o, string key)
    {
        if (o[key] is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
            _ => null,
        };
    }

    /// <summary>An integer from a number or a string holding one; 0 when missing, not a number, or out of range ("1e400").</summary>
    static int ReadInt(JsonObject o, string key)
    {
        if (o[key] is not JsonValue v) return 0;
        double d;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue<int>(out int i)) return i;
                if (!double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return 0;
                break;
            case JsonValueKind.String:
                var s = v.GetValue<string>().Trim();
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int j)) return j;
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return 0;
                break;
            default:
                return 0;
        }
        if (!double.IsFinite(d) || d > int.MaxValue || d < int.MinValue) return 0;
        return (int)Math.Truncate(d);
    }
}
