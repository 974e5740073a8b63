namespace Lanesplitter.Progress;

using System.Globalization;
using Lanesplitter.Engine;

/// <summary>
/// The coin balance as every part of the economy reads and writes it. The balance is one float in the
/// store; counters that work in whole coins drop the fraction. A balance far out of range reads as the
/// nearest whole number an int holds, so no sum overflows.
/// </summary>
public static class Coins
{
    /// <summary>
    /// The balance. One stored as a whole number (a hand-edited file, a --pref of type int) still counts:
    /// the store reads an int as its value where a float is asked for (and logs it once), since reading it
    /// as 0 would let the next change overwrite the player's coins.
    /// </summary>
    public static float Balance => SavedProgress.ReadFloat(ProgressKeys.TotalCoins);

    /// <summary>The balance in whole coins (the fraction dropped).</summary>
    public static int Whole => ToWhole(Balance);

    public static int ToWhole(float value)
    {
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    /// <summary>Writes a whole-coin balance (kept inside what an int holds).</summary>
    public static void WriteWhole(long coins) =>
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, Math.Clamp(coins, int.MinValue, int.MaxValue));

    /// <summary>A balance or price as the wallet shows it: plain digits for whole values below ten million.</summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
