namespace Lanesplitter.Daily;

using System.Globalization;
using Lanesplitter.Scenes;

/// <summary>
/// One day's shared ride: the UTC date picks the seed, the traffic pattern and the environment race, the
/// same for every player that day. The date is hashed with a fixed function (never string.GetHashCode,
/// which changes from one process to the next).
/// </summary>
public readonly record struct DailyRide(DateOnly Date, int Seed, int Pattern, string Scene)
{
    /// <summary>The environment races a day may pick, with the short names its code uses.</summary>
    public static readonly (string scene, string code, string caption)[] Races =
    {
        (GameScenes.highWayGameplay, "HIGHWAY", "HIGHWAY"),
        (GameScenes.cityGameplay, "CITY", "CITY"),
        (GameScenes.NightGameplay, "NIGHT", "NIGHT CITY"),
        (GameScenes.UrbanGameplay, "URBAN", "URBAN"),
    };

    /// <summary>The traffic patterns 1..3 as the mode screen names them.</summary>
    public static readonly string[] PatternCaptions = { "SAME WAY", "ONCOMING", "TWO-WAY" };

    public static DailyRide For(DateOnly date)
    {
        ulong h = Hash(DateText(date));
        int seed = (int)(h & 0x7FFFFFFF);
        int pattern = 1 + (int)((h >> 33) % 3);
        string scene = Races[(int)((h >> 45) % (ulong)Races.Length)].scene;
        return new DailyRide(date, seed, pattern, scene);
    }

    /// <summary>"2026-12-24".</summary>
    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public string DateString => DateText(Date);

    (string scene, string code, string caption) RaceEntry
    {
        get
        {
            foreach (var r in Races) if (r.scene == Scene) return r;
            return (Scene, "RACE", "RACE");
        }
    }

    /// <summary>The day's code: "LS-2026-12-24-P2-CITY".</summary>
    public string Code => $"LS-{DateString}-P{Pattern.ToString(CultureInfo.InvariantCulture)}-{RaceEntry.code}";

    /// <summary>What a player shares: the day's code and a distance, "LS-2026-12-24-P2-CITY 1,234 m".</summary>
    public string ShareText(int metres) => Code + " " + metres.ToString("N0", CultureInfo.InvariantCulture) + " m";

    /// <summary>What the buttons say of the day: "CITY - ONCOMING".</summary>
    public string Caption => RaceEntry.caption + " - " + PatternCaptions[Math.Clamp(Pattern, 1, 3) - 1];

    /// <summary>FNV-1a over the text, then a final mix so that neighbouring dates differ in every bit.</summary>
    static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        h ^= h >> 30; h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 27; h *= 0x94D049BB133111EBUL;
        h ^= h >> 31;
        return h;
    }
}
