namespace Lanesplitter.Progress;

using Lanesplitter.Engine;

/// <summary>
/// The player's records: best distances per traffic pattern, per environment race and per mission, the
/// missions won, and totals over every race. Banked once per race by the run's settlement; read by the
/// records screen. A value of the wrong type in the saved data reads as nothing yet (the store logs it)
/// and is put right by the next race.
/// </summary>
public static class Records
{
    public const int Patterns = 3, Missions = 10;

    /// <summary>What one race did, as its settlement knows it.</summary>
    public readonly record struct Run(string scene, int distance, int coins, int closeCalls, float seconds, bool missionWon);

    /// <summary>Adds one settled race to the records (the caller flushes the store).</summary>
    public static void Bank(in Run run)
    {
        Add(ProgressKeys.Records_RacesRidden, 1);
        Add(ProgressKeys.Records_CoinsEarned, Math.Max(0, run.coins));
        Add(ProgressKeys.Records_CloseCalls, Math.Max(0, run.closeCalls));
        Best(ProgressKeys.Records_LongestRide, run.seconds);
        Remember(run.distance);

        if (run.scene == Scenes.GameScenes.EndlessGameplay)
        {
            int pattern = SavedProgress.ReadInt(ProgressKeys.counter_Traffic_pattern);
            if (pattern is >= 1 and <= Patterns) Best(ProgressKeys.RecordPatternDistance(pattern), run.distance);
        }
        else if (Array.IndexOf(Scenes.GameScenes.EnvironmentRaces, run.scene) >= 0)
            Best(ProgressKeys.RecordRaceDistance(run.scene), run.distance);
        else if (run.scene == Scenes.GameScenes.GamePlay)
        {
            int level = SavedProgress.ReadInt(ProgressKeys.Level);
            if (level is >= 1 and <= Missions)
            {
                Best(ProgressKeys.RecordMissionDistance(level), run.distance);
                if (run.missionWon) Add(ProgressKeys.RecordMissionWins(level), 1);
            }
        }
    }

    /// <summary>How many of the latest rides' distances the records keep.</summary>
    public const int HistoryLength = 20;

    // The damaged history last logged, so one bad value is logged once however often it is read.
    static string? warnedHistory;

    public static void ResetClassWide() => warnedHistory = null;

    /// <summary>
    /// The distances in whole metres of the latest rides, oldest first, at most <see cref="HistoryLength"/>.
    /// A stored value that does not read as such a list is no history at all (logged once, never thrown).
    /// </summary>
    public static List<int> LastDistances()
    {
        string stored = SavedProgress.ReadString(ProgressKeys.Records_LastDistances);
        var list = ParseDistances(stored);
        if (list != null) return list;
        if (warnedHistory != stored)
        {
            warnedHistory = stored;
            Debug.LogWarning($"Records: the ride history \"{Clip(stored)}\" does not read as distances; it starts again empty.");
        }
        return new List<int>();
    }

    /// <summary>"120,4500,87" as a list, or null when any part is not a whole number of metres.</summary>
    public static List<int>? ParseDistances(string text)
    {
        var list = new List<int>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int m))
                return null;
            list.Add(m);
        }
        // A longer list than we write is still readable: keep its latest rides.
        if (list.Count > HistoryLength) list.RemoveRange(0, list.Count - HistoryLength);
        return list;
    }

    static void Remember(int distance)
    {
        var list = LastDistances();
        list.Add(Math.Max(0, distance));
        if (list.Count > HistoryLength) list.RemoveRange(0, list.Count - HistoryLength);
        SavedProgress.WriteString(ProgressKeys.Records_LastDistances,
            string.Join(",", list.Select(m => m.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>A count, never below zero (a damaged value starts again from zero) and never past the largest int.</summary>
    public static int Count(string key) => Math.Max(0, SavedProgress.ReadInt(key));

    /// <summary>A best, zero when there is none or the saved one is not a usable number.</summary>
    public static float BestOf(string key)
    {
        float v = SavedProgress.ReadFloat(key);
        return float.IsFinite(v) && v > 0 ? v : 0;
    }

    static void Add(string key, int amount)
    {
        long sum = (long)Count(key) + amount;
        SavedProgress.WriteInt(key, (int)Math.Min(int.MaxValue, sum));
    }

    static void Best(string key, float value)
    {
        if (!float.IsFinite(value) || value <= BestOf(key)) return;
        SavedProgress.WriteFloat(key, value);
    }
}
