namespace Lanesplitter.Progress;

/// <summary>
/// Every key of the saved progress store. The constants are named after their keys, which keep the
/// spellings the saved data already uses ("First__Time_Cash", "SelectedCArs"); see README.md for
/// types and meanings. Item keys are built from a scene object's name.
/// </summary>
public static class ProgressKeys
{
    /// <summary>float: the coin balance.</summary>
    public const string TotalCoins = "TotalCoins";
    /// <summary>int: 1 once the starting balance was granted.</summary>
    public const string First__Time_Cash = "First__Time_Cash";
    /// <summary>string: name of the garage item chosen last.</summary>
    public const string SelectedCArs = "SelectedCArs";
    /// <summary>int: index of the chosen bike among the race scene's bikes.</summary>
    public const string SelectedCArsIndex = "SelectedCArsIndex";
    /// <summary>string: last chosen skin.</summary>
    public const string SkinColor = "SkinColor";
    /// <summary>string: environment of the race ("Summer_mode", "Snow_mode", "Desert_mode").</summary>
    public const string Mode = "Mode";
    /// <summary>int: traffic pattern, 1 same way, 2 oncoming, 3 two-way.</summary>
    public const string counter_Traffic_pattern = "counter_Traffic_pattern";
    /// <summary>int: mission level being played, from 1.</summary>
    public const string Level = "Level";
    /// <summary>int: highest unlocked mission level, 1..10.</summary>
    public const string unlocking_no_pref = "unlocking_no_pref";
    /// <summary>string: outcome of the last race, "GameOver" or "complete".</summary>
    public const string LevelEnd = "LevelEnd";
    /// <summary>int: time-up flag of the last race.</summary>
    public const string timeUp = "timeUp";
    /// <summary>int: coins collected in the last race.</summary>
    public const string collectedcoins = "collectedcoins";
    /// <summary>float: distance of the last race in whole metres.</summary>
    public const string distancetravelled = "distancetravelled";
    /// <summary>float: best distance in metres.</summary>
    public const string BestDistance = "BestDistance";
    /// <summary>int: 1 once the rate dialog was accepted.</summary>
    public const string rate = "rate";
    /// <summary>int: magnet level 0..4.</summary>
    public const string MagnetCount = "MagnetCount";
    /// <summary>int: nitrous charges owned, 0..100.</summary>
    public const string NitrousCount = "NitrousCount";
    /// <summary>int: how often the tilt tutorial was shown.</summary>
    public const string tiltPlayTimes = "tiltPlayTimes";
    /// <summary>int: running number of the next saved screenshot.</summary>
    public const string number = "number";
    /// <summary>int: 1 when adverts and cross-promotion are bought away.</summary>
    public const string removeAds = "removeAds";
    /// <summary>int: 1 when the last cross-promotion attempt found an app to show.</summary>
    public const string is_cross_promo_available = "is_cross_promo_available";

    // Records of the player's own bests and totals (the records screen), banked once at each race's settlement.

    /// <summary>float: best distance in metres of an endless race with traffic pattern <paramref name="pattern"/> (1..3).</summary>
    public static string RecordPatternDistance(int pattern) => "Records_BestDistance_Pattern" + pattern.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>float: best distance in metres of the environment race scene <paramref name="scene"/>.</summary>
    public static string RecordRaceDistance(string scene) => "Records_BestDistance_" + scene;
    /// <summary>int: how often mission <paramref name="level"/> (1..10) was won.</summary>
    public static string RecordMissionWins(int level) => "Records_Mission" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Wins";
    /// <summary>float: the longest distance in metres ridden in mission <paramref name="level"/>, won or not.</summary>
    public static string RecordMissionDistance(int level) => "Records_Mission" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_BestDistance";
    /// <summary>int: every coin a race has banked, spending aside.</summary>
    public const string Records_CoinsEarned = "Records_CoinsEarned";
    /// <summary>int: races settled (crashed, won or out of time).</summary>
    public const string Records_RacesRidden = "Records_RacesRidden";
    /// <summary>int: close calls over all races.</summary>
    public const string Records_CloseCalls = "Records_CloseCalls";
    /// <summary>float: the longest race in seconds of game time (pauses left out).</summary>
    public const string Records_LongestRide = "Records_LongestRide";
    /// <summary>string: the distances in whole metres of the latest 20 rides, oldest first, comma-separated ("120,4500,87").</summary>
    public const string Records_LastDistances = "Records_LastDistances";

    /// <summary>int: 1 when the item named <paramref name="name"/> is unlocked by coins.</summary>
    public static string ItemCash(string name) => name + "_Item_Cash";
    /// <summary>int: written as 1 beside <see cref="ItemCash"/>; nothing reads it.</summary>
    public static string ItemStatus(string name) => name + "_Item_Status";
    /// <summary>int: 1 when the item is unlocked by a watched rewarded video.</summary>
    public static string ItemVideo(string name) => name + "_Item_video";
    /// <summary>int: 1 when catalogue bike <paramref name="n"/> (1..5) is bought; bike 0 is free.</summary>
    public static string BikePurchased(int n) => "isBIKE" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Purchased";
}

/// <summary>Fixed values some keys hold.</summary>
public static class ProgressValues
{
    /// <summary>"LevelEnd" after a crash; any other value counts as a success.</summary>
    public const string GameOver = "GameOver";
    /// <summary>"LevelEnd" after a completed mission.</summary>
    public const string complete = "complete";

    /// <summary>"Mode" values: the race environments.</summary>
    public const string Summer_mode = "Summer_mode";
    public const string Snow_mode = "Snow_mode";
    public const string Desert_mode = "Desert_mode";
}
