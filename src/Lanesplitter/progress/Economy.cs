namespace Lanesplitter.Progress;

/// <summary>
/// The game's prices and grants in one place, so the menu scenes and the README agree. Measured on the
/// autopilot, a short run of 20 to 35 s earns about 120 coins and a run of about 50 s about 250, most of
/// it from close calls; so a new player buys a nitrous charge at once and a first bike within a few runs.
/// </summary>
public static class Economy
{
    /// <summary>The wallet's starting balance, granted once on the first run.</summary>
    public const float StartingCash = 500;

    /// <summary>The power-up shop: one nitrous charge, one magnet level.</summary>
    public const int NitrousCost = 200;
    public const int MagnetCost = 1000;

    /// <summary>What the shop tells of them (a test holds the race to it): charges burnt in a second of nitro, and
    /// the seconds a magnet pickup pulls coins before the levels bought add one each.</summary>
    public const int NitroChargesPerSecond = 10;
    public const int MagnetSeconds = 3;

    /// <summary>What a race pays: for each coin picked up, for each close call.</summary>
    public const int CoinPickupCoins = 1, CloseCallCoins = 10;

    /// <summary>The garage's bikes, slowest to fastest, bought with coins (0: free).</summary>
    public static readonly float[] GarageBikePrices = { 0, 1000, 2000, 3500, 5000 };

    /// <summary>The environments: summer free, snow for coins, desert for a watched rewarded video.</summary>
    public const float SnowModePrice = 1500;

    /// <summary>What the garage's free-coins offer pays for each watched video.</summary>
    public const float FreeCoinsVideo = 300;
}
