namespace Lanesplitter.Progress;

using Lanesplitter.Ads;
using Lanesplitter.Engine;

/// <summary>Which panels of the wallet's unlock dialogue are up, as a panel shows it.</summary>
public enum WalletDialogue { Closed, CoinOffer, Success, NotEnoughCoins, VideoOffer, NoVideo }

/// <summary>
/// The coin wallet of a menu scene: shows the balance, grants the starting balance on the very first
/// run, and runs the unlock dialogue of the scene's lockable items: the coin offer and its outcomes, and
/// the rewarded-video offer. Buttons bind to its operations by name.
/// </summary>
public class CurrentCash : Behaviour
{
    // ------------------------------------------------------------ scene data

    public Text? Cash_Text;
    /// <summary>The floating "+N" label of a free-coins offer; it rises and fades by itself once active.</summary>
    public Text? Coins_dnor_Text;
    /// <summary>The starting balance, granted once.</summary>
    public float Current_Cash;
    /// <summary>Root of the unlock dialogue; may be absent.</summary>
    public GameObject? UnlockDialogue;
    public Text? Coin_Text_Dialogue;
    /// <summary>The coin offer: confirm binds to <see cref="Unlock_Button"/>, cancel to <see cref="Cancel"/>.</summary>
    public GameObject? Unlocked_;
    public GameObject? NotEnoughCash_;
    public GameObject? Success_;
    /// <summary>The video offer: its button binds to <see cref="WatchRewardedVideo_Ad"/>.</summary>
    public GameObject? WatchVideoDialogue;
    public GameObject? NoVideoDialogue;

    // ------------------------------------------------------------ run-time

    /// <summary>The item the dialogue is about; stays until another item replaces it.</summary>
    public Items_? Current_Purchasing_Obj;
    /// <summary>The price of the open coin offer.</summary>
    public float RequiredAmount;

    /// <summary>The dialogue's state, for panels and tests.</summary>
    public WalletDialogue State { get; private set; }

    /// <summary>The open offer's price as the dialogue shows it.</summary>
    public string PriceText => Coins.General(RequiredAmount);

    public const float CoinLabelDelay = 0.3f;

    float shownBalance = float.NaN;

    public override void Start()
    {
        if (SavedProgress.ReadInt(ProgressKeys.First__Time_Cash) != 1)
        {
            // Added to what is there, not written over it: a race started straight from the command
            // line pays before any wallet ran, and those coins are the player's.
            float earned = Coins.Balance;
            if (!float.IsFinite(earned) || earned < 0) earned = 0;
            float grant = float.IsFinite(Current_Cash) && Current_Cash > 0 ? Current_Cash : 0;
            SavedProgress.WriteFloat(ProgressKeys.TotalCoins, earned + grant);
            SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
            SavedProgress.Flush();
        }
        ShowBalance();
    }

    // Other counters of the scene (the shop, the catalogue, a race's coins) change the same balance.
    public override void Update() => ShowBalance();

    void ShowBalance()
    {
        float b = Coins.Balance;
        if (b == shownBalance && Cash_Text != null) return;
        shownBalance = b;
        if (Cash_Text != null) Cash_Text.text = Coins.General(b);
    }

    // ------------------------------------------------------------ current item

    /// <summary>Makes <paramref name="item"/> the item the dialogue is about; null keeps the previous one.</summary>
    public void HidingObject_Name(Items_? item)
    {
        if (item != null) Current_Purchasing_Obj = item;
    }

    bool HasItem => Current_Purchasing_Obj != null && !Current_Purchasing_Obj.IsDestroyed;

    // ------------------------------------------------------------ coin offer

    /// <summary>Opens the coin offer at <paramref name="RecieveAmount"/>, only while the current item is on show.</summary>
    public void UnlockItem(float RecieveAmount)
    {
        if (!HasItem || !Current_Purchasing_Obj!.gameObject.activeInHierarchy) return;
        UnlockDialogue?.SetActive(true);
        Set(Unlocked_, true);
        Set(NotEnoughCash_, false);
        Set(WatchVideoDialogue, false);
        Set(Success_, false);
        Set(NoVideoDialogue, false);
        // A negative price from bad scene data would pay the player for an unlock.
        RequiredAmount = float.IsFinite(RecieveAmount) ? Math.Max(0f, RecieveAmount) : 0f;
        if (Coin_Text_Dialogue != null) Coin_Text_Dialogue.text = PriceText;
        State = WalletDialogue.CoinOffer;
    }

    /// <summary>The coin offer's confirm: buys the current item when the balance covers the price.</summary>
    public void Unlock_Button()
    {
        float balance = Coins.Balance;
        // Nothing to buy (no item, or it is already unlocked): no coins are taken.
        if (!HasItem || Current_Purchasing_Obj!.Item_Status)
        {
            ClickSound();
            return;
        }
        if (RequiredAmount <= balance)
        {
            SavedProgress.WriteFloat(ProgressKeys.TotalCoins, balance - RequiredAmount);
            SavedProgress.Flush();
            ShowBalance();
            var item = Current_Purchasing_Obj;
            item.HideLocks();
            string n = item.gameObject.name;
            SavedProgress.WriteInt(ProgressKeys.ItemCash(n), 1);
            SavedProgress.WriteInt(ProgressKeys.ItemStatus(n), 1);
            SavedProgress.Flush();
            item.Item_Status = true;
            UnlockDialogue?.SetActive(true);
            Set(Success_, true);
            Set(Unlocked_, false);
            Set(NotEnoughCash_, false);
            Set(WatchVideoDialogue, false);
            Set(NoVideoDialogue, false);
            State = WalletDialogue.Success;
        }
        else
        {
            Set(Unlocked_, false);
            Set(WatchVideoDialogue, false);
            Set(NoVideoDialogue, false);
            Set(NotEnoughCash_, true);
            State = WalletDialogue.NotEnoughCoins;
        }
        ClickSound();
    }

    /// <summary>Closes the dialogue; the next opening starts on the coin offer.</summary>
    public void Cancel()
    {
        UnlockDialogue?.SetActive(false);
        Set(Unlocked_, true);
        Set(NotEnoughCash_, false);
        Set(Success_, false);
        Set(WatchVideoDialogue, false);
        Set(NoVideoDialogue, false);
        State = WalletDialogue.Closed;
        ClickSound();
    }

    // ------------------------------------------------------------ video offer

    /// <summary>Opens the video offer.</summary>
    public void Show_Rewarded_VideoAd()
    {
        Set(Unlocked_, false);
        Set(NotEnoughCash_, false);
        Set(Success_, false);
        Set(NoVideoDialogue, false);
        Set(WatchVideoDialogue, true);
        State = WalletDialogue.VideoOffer;
    }

    /// <summary>
    /// Asks for a rewarded video; the outcome comes later through <see cref="Rewarding_Player"/>. When
    /// no service has a video ready nothing would ever come back, so the no-video panel opens at once.
    /// </summary>
    public void WatchRewardedVideo_Ad()
    {
        bool ready = AdNetwork.RewardedVideoReady();
        AdNetwork.Show_Rewarded_Ads_All_Option_2();
        ClickSound();
        if (!ready) Rewarding_Player(false);
    }

    /// <summary>A finished video (true) pays or unlocks the current item; false reports that none could be shown.</summary>
    public void Rewarding_Player(bool val)
    {
        if (val)
        {
            if (HasItem && Current_Purchasing_Obj!.Is_Get_Free_Coins_By_video)
            {
                float amount = Current_Purchasing_Obj.Free_Coins_Amount;
                if (float.IsFinite(amount) && amount > 0)
                    SavedProgress.WriteFloat(ProgressKeys.TotalCoins, Coins.Balance + amount);
                SavedProgress.Flush();
                ShowBalance();
                HideAll();
                StartCoroutine(Manage_Coins_Donor_Anim());
            }
            else if (HasItem)
            {
                var item = Current_Purchasing_Obj!;
                item.HideLocks();
                SavedProgress.WriteInt(ProgressKeys.ItemVideo(item.gameObject.name), 1);
                SavedProgress.Flush();
                item.Item_Status = true;
                HideAll();
            }
            Debug.Log("vall" + "True");
        }
        else
        {
            Set(Unlocked_, false);
            Set(NotEnoughCash_, false);
            Set(Success_, false);
            Set(WatchVideoDialogue, false);
            UnlockDialogue?.SetActive(false);
            Set(NoVideoDialogue, true);
            State = WalletDialogue.NoVideo;
            Debug.Log("no video");
            Debug.Log("vall-----" + "False");
        }
    }

    void HideAll()
    {
        Set(Unlocked_, false);
        Set(NotEnoughCash_, false);
        Set(Success_, false);
        Set(WatchVideoDialogue, false);
        Set(NoVideoDialogue, false);
        UnlockDialogue?.SetActive(false);
        State = WalletDialogue.Closed;
    }

    /// <summary>Shows the coins a free-coins offer just paid, a moment after the dialogue closes.</summary>
    public IEnumerator<object?> Manage_Coins_Donor_Anim()
    {
        yield return new WaitForSeconds(CoinLabelDelay);
        if (Coins_dnor_Text == null) yield break;
        Coins_dnor_Text.gameObject.SetActive(true);
        if (HasItem) Coins_dnor_Text.text = Coins.General(Current_Purchasing_Obj!.Free_Coins_Amount) + "+";
    }

    /// <summary>Plays the wallet's own audio source from the start, if it has one.</summary>
    public void ClickSound()
    {
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        source.Stop();
        source.Play();
    }

    static void Set(GameObject? panel, bool active) => panel?.SetActive(active);
}
