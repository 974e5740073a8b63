namespace Lanesplitter.Progress;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Services;

/// <summary>
/// The coin counter through which the bike catalogue and the power-up shop read, add and deduct coins,
/// in whole coins, on the same saved balance as the wallet. Neither change forces a save.
/// </summary>
public class TotalCoins : Behaviour
{
    /// <summary>The counter created last; each new one replaces it.</summary>
    public static TotalCoins? staticInstance;

    internal static void ResetClassWide() => staticInstance = null;

    public const int DevKeyCoins = 1000;

    /// <summary>The balance as last read, in whole coins.</summary>
    public int totalCoins;
    public Text? coinsTxt;

    int shown = int.MinValue;

    public override void Awake()
    {
        staticInstance = this;
        UpdateCoins();
    }

    /// <summary>Reads the balance and shows it.</summary>
    public void UpdateCoins()
    {
        totalCoins = Coins.Whole;
        if (coinsTxt != null && shown != totalCoins)
        {
            shown = totalCoins;
            coinsTxt.text = totalCoins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void AddCoins(int coins)
    {
        Coins.WriteWhole((long)Coins.Whole + coins);
        UpdateCoins();
    }

    /// <summary>Takes coins without testing the balance: callers test first.</summary>
    public void deductCoins(int coins)
    {
        Coins.WriteWhole((long)Coins.Whole - coins);
        UpdateCoins();
    }

    public int getCoinCount() => Coins.Whole;

    /// <summary>Erases every saved key; the counter then shows 0.</summary>
    public void ClearCoins()
    {
        SavedProgress.ClearAll();
        UpdateCoins();
    }

    public override void Update()
    {
        if (GameServices.DevKeysOn && Input.GetKeyDown(KeyCode.G)) AddCoins(DevKeyCoins);
    }

    // ------------------------------------------------------------ for buyers in a scene without a counter

    /// <summary>The balance in whole coins, through the live counter when there is one.</summary>
    public static int Count()
    {
        var c = Live;
        return c != null ? c.getCoinCount() : Coins.Whole;
    }

    /// <summary>Deducts through the live counter (which then shows the new balance), or straight from the store.</summary>
    public static void Deduct(int coins)
    {
        var c = Live;
        if (c != null) c.deductCoins(coins);
        else Coins.WriteWhole((long)Coins.Whole - coins);
    }

    /// <summary>Adds through the live counter, or straight to the store.</summary>
    public static void Add(int coins)
    {
        var c = Live;
        if (c != null) c.AddCoins(coins);
        else Coins.WriteWhole((long)Coins.Whole + coins);
    }

    // The class-wide reference outlives its scene; a counter of a scene that ended shows nothing any more.
    static TotalCoins? Live => staticInstance != null && !staticInstance.IsDestroyed ? staticInstance : null;
}
