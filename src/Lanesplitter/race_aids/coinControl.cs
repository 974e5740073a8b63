namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;

/// <summary>
/// A coin on the road. The magnet state is class-wide, so coins that appear while the magnet is on
/// catch up with it when they are enabled; the race controller switches it off when a race starts.
/// </summary>
public class coinControl : Behaviour
{
    /// <summary>The coin magnet is active.</summary>
    public static bool isONMagetPower;

    internal static void ResetClassWide() => isONMagetPower = false;
}
