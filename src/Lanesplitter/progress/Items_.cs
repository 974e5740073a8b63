namespace Lanesplitter.Progress;

using Lanesplitter.Engine;

/// <summary>How a lockable item unlocks.</summary>
public enum Item_to_Pick { simple = 0, coins = 1, rewarded = 2 }

/// <summary>What a mode button passes its name to once it is unlocked (the mode screen).</summary>
public interface IModeSelect
{
    void ModeSelect(string mod);
}

/// <summary>
/// A lockable menu item (a garage bike, a mode button): free, bought with coins, unlocked by a watched
/// rewarded video, or a free-coins offer that pays for a video and never unlocks. Its unlock state is
/// saved under its scene object's name, one key per kind, so each kind reads its own key.
/// </summary>
public class Items_ : Behaviour
{
    public Item_to_Pick Items_Value;
    /// <summary>The price of a coins item.</summary>
    public float cost_;
    public CurrentCash? Current_Cash_Instance;
    /// <summary>Lock overlays, shown while the item is locked; entries may be empty.</summary>
    public List<GameObject?> LockingChild_Images = new();
    /// <summary>When set, a click on the unlocked item selects the mode named after it.</summary>
    public IModeSelect? Third_Party_Usage;
    /// <summary>True while the item is unlocked.</summary>
    public bool Item_Status;
    /// <summary>A free-coins offer: a finished video pays <see cref="Free_Coins_Amount"/> instead of unlocking.</summary>
    public bool Is_Get_Free_Coins_By_video;
    public float Free_Coins_Amount;
    /// <summary>The item itself, as the wallet receives it.</summary>
    public Items_? item;

    public override void Start()
    {
        item = this;
        string n = gameObject.name;
        bool unlocked = Items_Value switch
        {
            Item_to_Pick.rewarded => SavedProgress.ReadInt(ProgressKeys.ItemVideo(n)) == 1,
            Item_to_Pick.coins => SavedProgress.ReadInt(ProgressKeys.ItemCash(n)) == 1,
            _ => true,
        };
        if (unlocked) { HideLocks(); Item_Status = true; }
        else { ShowLocks(); Item_Status = false; }
        Debug.Log(SavedProgress.ReadInt(ProgressKeys.ItemCash(n)) + "---" + n);
    }

    /// <summary>A locked item opens its offer; an unlocked mode item selects its mode.</summary>
    public void Button_Click()
    {
        var wallet = Current_Cash_Instance;
        if (!Item_Status && wallet != null)
        {
            if (Items_Value == Item_to_Pick.rewarded)
            {
                wallet.HidingObject_Name(item ?? this);
                wallet.Show_Rewarded_VideoAd();
            }
            else if (Items_Value == Item_to_Pick.coins)
            {
                wallet.HidingObject_Name(item ?? this);
                wallet.UnlockItem(cost_);
            }
        }
        if (Third_Party_Usage != null && Item_Status) Third_Party_Usage.ModeSelect(gameObject.name);
        wallet?.ClickSound();
    }

    /// <summary>Makes this the wallet's item and opens the video offer.</summary>
    public void GetFree_Coins_Video_()
    {
        if (Current_Cash_Instance == null) return;
        Current_Cash_Instance.HidingObject_Name(item ?? this);
        Current_Cash_Instance.Show_Rewarded_VideoAd();
    }

    /// <summary>Makes this the wallet's item and asks for a video at once.</summary>
    public void GetFree_Coins_Video_simple()
    {
        if (Current_Cash_Instance == null) return;
        Current_Cash_Instance.HidingObject_Name(item ?? this);
        Current_Cash_Instance.WatchRewardedVideo_Ad();
    }

    /// <summary>Unlocks without payment; it saves the coin key, whatever the item's kind.</summary>
    public void Auto_Unlock_()
    {
        HideLocks();
        SavedProgress.WriteInt(ProgressKeys.ItemCash(gameObject.name), 1);
        SavedProgress.Flush();
        Item_Status = true;
    }

    internal void HideLocks() => SetLocks(false);
    void ShowLocks() => SetLocks(true);

    void SetLocks(bool on)
    {
        foreach (var o in LockingChild_Images)
            if (o != null && !o.IsDestroyed) o.SetActive(on);
    }
}
