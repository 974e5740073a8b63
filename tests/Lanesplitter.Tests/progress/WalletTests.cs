/*
 * Drives a CurrentCash wallet and its Items_ through their button handlers, then checks the
 * dialogue state, the panels on screen and the saved progress. Keys that must exist at start are
 * written first; then MakeWallet builds the scene, MakeItem ties an item to that wallet, and one
 * frame runs before the checks. The saved store is the state shared between wallet, items and
 * assertions, so a test can change the balance behind the wallet's back or build a second wallet
 * over the same savings. WalletTests covers ordinary offers, first runs and videos, while
 * WalletBadInputTests covers a balance saved with the wrong type.
 */
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;
using Lanesplitter.Tests.Ads;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Progress;

/// <summary>A menu scene's wallet with its six dialogue panels, and lockable items made on demand.</summary>
public abstract class WalletTest : EngineTest
{
    /// <summary>
    /// Null until MakeWallet runs. A second call points it at the new wallet, and items made
    /// earlier keep the one they were given.
    /// </summary>
    protected CurrentCash wallet = null!;
    protected GameObject dialogue = null!, offer = null!, notEnough = null!, success = null!, watch = null!, noVideo = null!;

    protected void MakeWallet(float startingCash = 0)
    {
        Build(() =>
        {
            var w = new GameObject("Wallet");
            wallet = w.AddComponent<CurrentCash>();
            wallet.Current_Cash = startingCash;
            wallet.Cash_Text = new GameObject("Cash").AddComponent<Text>();
            wallet.Coin_Text_Dialogue = new GameObject("Price").AddComponent<Text>();
            dialogue = new GameObject("UnlockDialogue");
            GameObject Panel(string name)
            {
                // Parented to the dialogue, so Shown lists such a panel only while both it and
                // UnlockDialogue are active. That is why the expected strings pair them, as in
                // "UnlockDialogue,Success_".
                var p = new GameObject(name, dialogue.transform);
                return p;
            }
            offer = Panel("Unlocked_"); notEnough = Panel("NotEnoughCash_"); success = Panel("Success_");
            // These two have no parent, so they can be on screen without UnlockDialogue.
            watch = new GameObject("WatchVideoDialogue"); noVideo = new GameObject("NoVideoDialogue");
            // The nested panels are switched off one by one as well; otherwise activating the
            // dialogue would show all three of its children at once.
            foreach (var p in new[] { dialogue, offer, notEnough, success, watch, noVideo }) p.SetActive(false);
            wallet.UnlockDialogue = dialogue; wallet.Unlocked_ = offer; wallet.NotEnoughCash_ = notEnough;
            wallet.Success_ = success; wallet.WatchVideoDialogue = watch; wallet.NoVideoDialogue = noVideo;
            var label = new GameObject("CoinsDonor");
            // Starts hidden so that the free coins test can see the wallet itself turn the label
            // on after its delay.
            label.SetActive(false);
            wallet.Coins_dnor_Text = label.AddComponent<Text>();
        });
    }

    /// <summary>
    /// Call MakeWallet first, because the item takes whatever the wallet field holds now. The name
    /// doubles as the stem of the item's saved keys, so it must match the name used when a test
    /// writes or reads them.
    /// </summary>
    protected Items_ MakeItem(string name, Item_to_Pick kind, float cost = 0, bool freeCoins = false, float freeAmount = 0)
    {
        Items_ item = null!;
        // The item is returned right after this call, so the callback has to have run by the time
        // Build returns.
        Build(() =>
        {
            var go = new GameObject(name);
            item = go.AddComponent<Items_>();
            item.Items_Value = kind;
            item.cost_ = cost;
            item.Current_Cash_Instance = wallet;
            item.Is_Get_Free_Coins_By_video = freeCoins;
            item.Free_Coins_Amount = freeAmount;
            // Slot 0 is the overlay that tests inspect. The null after it makes code that walks
            // the list cope with an empty slot.
            item.LockingChild_Images.Add(new GameObject(name + "Lock", go.transform));
            item.LockingChild_Images.Add(null);
        });
        return item;
    }

    /// <summary>
    /// Read from the saved store and not from the wallet, so a payment counts only once it has been
    /// saved.
    /// </summary>
    protected static float Balance => SavedProgress.ReadFloat(ProgressKeys.TotalCoins);

    /// <summary>The panels on screen, by name, in a fixed order.</summary>
    protected string Shown() => string.Join(",", new[] { dialogue, offer, notEnough, success, watch, noVideo }
        .Where(p => p.activeInHierarchy).Select(p => p.name));
}

public class WalletTests : WalletTest
{
    /// <summary>
    /// Operations run from left to right, and the state and panels are those after the last one.
    /// The rows at 500 and 499 pin the boundary: a balance equal to the price is enough, one coin
    /// less is not. A balance of -50 does not cover even a price of 0.
    /// </summary>
    public static TheoryData<float, float, string, WalletDialogue, string, float, bool> CoinOffers => new()
    {
        // balance, price, operations, state, panels shown, balance after, unlocked
        { 500, 500, "click", WalletDialogue.CoinOffer, "UnlockDialogue,Unlocked_", 500, false },
        { 500, 500, "click,confirm", WalletDialogue.Success, "UnlockDialogue,Success_", 0, true },
        { 800, 500, "click,confirm", WalletDialogue.Success, "UnlockDialogue,Success_", 300, true },
        { 499, 500, "click,confirm", WalletDialogue.NotEnoughCoins, "UnlockDialogue,NotEnoughCash_", 499, false },
        { 499, 500, "click,confirm,cancel", WalletDialogue.Closed, "", 499, false },
        { 500, 500, "click,confirm,cancel,confirm", WalletDialogue.Closed, "", 0, true },  // a second confirm takes nothing
        { -50, 0, "click,confirm", WalletDialogue.NotEnoughCoins, "UnlockDialogue,NotEnoughCash_", -50, false },
        { 100, -400, "click,confirm", WalletDialogue.Success, "UnlockDialogue,Success_", 100, true },  // a negative price pays nothing
    };

    [Theory, MemberData(nameof(CoinOffers))]
    public void TheCoinOfferBuysWhenTheBalanceCoversThePrice(float balance, float price, string ops, WalletDialogue state, string shown, float after, bool unlocked)
    {
        // Marks the first run as done so that no starting balance is worked out. A first run
        // counts a negative balance as zero, which would spoil the row that starts at -50.
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, balance);
        MakeWallet();
        var bike = MakeItem("Bike_1", Item_to_Pick.coins, price);
        Host.Frames(1);
        var lockOverlay = bike.LockingChild_Images[0]!;
        Assert.True(lockOverlay.activeSelf);

        foreach (var op in ops.Split(','))
        {
            // Anything other than "click" or "confirm" falls through to Cancel, so a misspelt
            // operation in a row would cancel silently.
            if (op == "click") bike.Button_Click();
            else if (op == "confirm") wallet.Unlock_Button();
            else wallet.Cancel();
        }
        Host.Frames(1);

        Assert.Equal(state, wallet.State);
        Assert.Equal(shown, Shown());
        Assert.Equal(after, Balance);
        Assert.Equal(unlocked, bike.Item_Status);
        Assert.Equal(!unlocked, lockOverlay.activeSelf);
        // A purchase saves both keys, yet on loading a coin item unlocks from its cash key alone;
        // the OwnKeys rows show that the status key leaves it locked.
        Assert.Equal(unlocked ? 1 : 0, SavedProgress.ReadInt(ProgressKeys.ItemCash("Bike_1")));
        Assert.Equal(unlocked ? 1 : 0, SavedProgress.ReadInt(ProgressKeys.ItemStatus("Bike_1")));
        Assert.Equal(Coins.General(after), wallet.Cash_Text!.text);
        // The price is compared only in the row that stops while the offer is still open.
        if (ops == "click") Assert.Equal(Coins.General(price), wallet.Coin_Text_Dialogue!.text);
    }

    [Fact]
    public void TheStartingBalanceIsGrantedOnceAndNeverOverwritesALaterBalance()
    {
        MakeWallet(startingCash: 750);
        Host.Frames(1);
        Assert.Equal(750f, Balance);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.First__Time_Cash));
        Assert.Equal("750", wallet.Cash_Text!.text);

        // Written straight to the store, bypassing the wallet, to show that the text follows the
        // saved balance within a frame.
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 20);
        Host.Frames(1);
        Assert.Equal("20", wallet.Cash_Text.text);   // a change from elsewhere shows at once
        MakeWallet(startingCash: 750);                // the next menu scene's wallet
        Host.Frames(1);
        Assert.Equal(20f, Balance);
    }

    // A race started straight from the command line pays before any menu's wallet ever ran: the
    // starting balance is a gift on top of those coins, never a reset of them.
    [Theory]
    [InlineData(0f, 500f, 500f)]
    [InlineData(316f, 500f, 816f)]
    [InlineData(20000f, 500f, 20500f)]
    [InlineData(-40f, 500f, 500f)]
    public void TheStartingBalanceKeepsCoinsEarnedBeforeTheFirstWallet(float earned, float startingCash, float expected)
    {
        // The first-run mark is left unset, so the gift is due. 316 earned plus 500 gives 816,
        // while -40 is first raised to 0 and so gives 500, not 460.
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, earned);
        MakeWallet(startingCash);
        Host.Frames(1);
        Assert.Equal(expected, Balance);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.First__Time_Cash));
    }

    [Fact]
    public void AFirstRunWithNoStartingBalanceStartsAtZero()
    {
        // A gift of 0 still sets the mark, so the first run is used up even though no coins were
        // added.
        MakeWallet(startingCash: 0);
        Host.Frames(1);
        Assert.Equal(0f, Balance);
        Assert.Equal("0", wallet.Cash_Text!.text);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.First__Time_Cash));
    }

    /// <summary>
    /// A simple item needs no key, a coin item opens from its cash key and a rewarded one from its
    /// video key. A key belonging to another kind leaves the item locked.
    /// </summary>
    public static TheoryData<Item_to_Pick, string, bool> OwnKeys => new()
    {
        // kind, the key set to 1 (suffix), unlocked at start
        { Item_to_Pick.simple, "", true },
        { Item_to_Pick.coins, "_Item_Cash", true },
        { Item_to_Pick.coins, "_Item_video", false },
        { Item_to_Pick.coins, "_Item_Status", false },
        { Item_to_Pick.rewarded, "_Item_video", true },
        { Item_to_Pick.rewarded, "_Item_Cash", false },   // what Auto_Unlock_ saves: locked again next time
    };

    [Theory, MemberData(nameof(OwnKeys))]
    public void EachKindReadsItsOwnKey(Item_to_Pick kind, string suffix, bool unlocked)
    {
        if (suffix != "") SavedProgress.WriteInt("Snow_mode" + suffix, 1);
        MakeWallet();
        var item = MakeItem("Snow_mode", kind, 100);
        Host.Frames(1);
        Assert.Equal(unlocked, item.Item_Status);
        Assert.Equal(!unlocked, item.LockingChild_Images[0]!.activeSelf);
        // The logged number follows the cash key whatever the item's kind. A rewarded item
        // unlocked by its video key therefore still logs "0---Snow_mode".
        Assert.Contains(Log.Lines, l => l.text == (suffix == "_Item_Cash" ? "1" : "0") + "---Snow_mode");
    }

    [Fact]
    public void WithNoAdServiceAVideoOfferEndsOnTheNoVideoPanelAndUnlocksNothing()
    {
        MakeWallet();
        var item = MakeItem("Bike_3", Item_to_Pick.rewarded);
        Host.Frames(1);

        item.Button_Click();
        Assert.Equal(WalletDialogue.VideoOffer, wallet.State);
        Assert.Equal("WatchVideoDialogue", Shown());

        // No ad service was installed, so the answer comes within this call and the state can be
        // checked without running a frame.
        wallet.WatchRewardedVideo_Ad();
        Assert.Equal(WalletDialogue.NoVideo, wallet.State);
        Assert.Equal("NoVideoDialogue", Shown());
        Assert.False(item.Item_Status);
        // Order and count both matter here. The filter drops the item's own start line,
        // "0---Bike_3", which contains "---B".
        Assert.Equal(new[] { "showCal", "no video", "vall-----False" }, Log.Lines.Select(l => l.text).Where(t => !t.Contains("---B")).ToArray());

        wallet.Cancel();
        Assert.Equal(WalletDialogue.Closed, wallet.State);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.ItemVideo("Bike_3")));
    }

    [Fact]
    public void AFinishedVideoUnlocksTheCurrentItemForGood()
    {
        // Installed before the menu is built, with a video ready, so the request reaches the
        // mediation double instead of ending on the no-video panel.
        var ads = new AdDoubles().Install(Rt);
        ads.mediation.videoAvailable = true;
        MakeWallet();
        var item = MakeItem("Bike_3", Item_to_Pick.rewarded);
        Host.Frames(1);

        item.Button_Click();
        wallet.WatchRewardedVideo_Ad();
        Assert.Equal(new[] { "mediation:Rewarded" }, ads.shown);
        Assert.Equal(WalletDialogue.VideoOffer, wallet.State);   // waiting for the service

        // The test plays the service's part and reports a finished video; until then the offer
        // stays open and nothing is unlocked.
        wallet.Rewarding_Player(true);
        Assert.Equal(WalletDialogue.Closed, wallet.State);
        Assert.Equal("", Shown());
        Assert.True(item.Item_Status);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.ItemVideo("Bike_3")));
        Assert.Contains(Log.Lines, l => l.text == "vallTrue");
    }

    [Fact]
    public void AFreeCoinsOfferPaysEachTimeAndNeverUnlocks()
    {
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 40);
        MakeWallet();
        var offerItem = MakeItem("FreeCoins", Item_to_Pick.rewarded, freeCoins: true, freeAmount: 250);
        Host.Frames(1);

        offerItem.GetFree_Coins_Video_();
        wallet.Rewarding_Player(true);
        // The wallet still holds the offer after the first reward, so a second report pays again:
        // 40 + 250 + 250 = 540.
        wallet.Rewarding_Player(true);

        Assert.Equal(540f, Balance);
        Assert.False(offerItem.Item_Status);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.ItemVideo("FreeCoins")));
        Assert.False(wallet.Coins_dnor_Text!.gameObject.activeSelf);
        // The extra 0.05 s carries the clock past the delay. The label then shows a single
        // payment, "250+", not the 500 paid in total.
        Host.Seconds(CurrentCash.CoinLabelDelay + 0.05f);
        Assert.True(wallet.Coins_dnor_Text.gameObject.activeSelf);
        Assert.Equal("250+", wallet.Coins_dnor_Text.text);
        Assert.Equal("540", wallet.Cash_Text!.text);
    }

    [Fact]
    public void AnOfferForAnItemNotOnShowDoesNotOpenAndAVideoWithNoItemIsIgnored()
    {
        MakeWallet();
        var item = MakeItem("Bike_4", Item_to_Pick.coins, 100);
        Host.Frames(1);
        // No offer has been opened yet, so there is no current item to reward and the wallet must
        // stay closed.
        wallet.Rewarding_Player(true);
        Assert.Equal(WalletDialogue.Closed, wallet.State);

        // An inactive item must ignore its own click, even though the handler is called directly.
        item.gameObject.SetActive(false);
        item.Button_Click();
        Assert.Equal(WalletDialogue.Closed, wallet.State);
        Assert.Equal("", Shown());
    }
}

public class WalletBadInputTests : WalletTest
{
    /// <summary>
    /// With a price of 1000, the whole number 1200 buys the bike and leaves 200. The text "lots"
    /// reads as 0, so the same purchase is refused.
    /// </summary>
    [Theory]
    [InlineData("int", 1200f, "1200", 200f)]     // a whole number where a float belongs still counts
    [InlineData("string", 0f, "0", 0f)]          // not a number: the balance is 0 and nothing is bought
    public void ABalanceStoredWithTheWrongTypeNeverBreaksTheWallet(string type, float reads, string shown, float after)
    {
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        if (type == "int") SavedProgress.WriteInt(ProgressKeys.TotalCoins, 1200);
        else SavedProgress.WriteString(ProgressKeys.TotalCoins, "lots");
        MakeWallet();
        var bike = MakeItem("Bike_2", Item_to_Pick.coins, 1000);
        Host.Frames(1);
        Assert.Equal(reads, Coins.Balance);
        Assert.Equal(shown, wallet.Cash_Text!.text);

        bike.Button_Click();
        wallet.Unlock_Button();
        Assert.Equal(after, Coins.Balance);
        Assert.Equal(type == "int", bike.Item_Status);
    }
}
