namespace Lanesplitter.Progress;

using Lanesplitter.Engine;
using Lanesplitter.Services;

/// <summary>
/// Grants what the store sold: the coins pack adds its coins, ad removal sets "removeAds". It hears the
/// store's completed purchases while it is enabled; both grants reach the disk at once, since the
/// player paid for them.
/// </summary>
public class PurchaseResults : Behaviour
{
    public GameObject? Purhase_Dialogue;
    public GameObject? Success_Dialogue;
    public RectTransform? Purchase_Dialogue_Anim;
    public CurrentCash? currentCash;

    IStorePurchases? listening;

    public override void OnEnable()
    {
        listening = gameObject.runtime.Services.Store;
        listening.PurchaseCompleted += Fulfill;
    }

    public override void OnDisable()
    {
        if (listening != null) listening.PurchaseCompleted -= Fulfill;
        listening = null;
    }

    /// <summary>A completed purchase of <paramref name="product"/>.</summary>
    public void Fulfill(StoreProduct? product)
    {
        if (product == null) return;
        var settings = gameObject.runtime.Services.StoreSettings;
        string id = product.id;
        if (id.Length > 0 && id == settings.CoinsPackId)
        {
            Debug.Log("You Got Money1!");
            Coins.WriteWhole((long)Coins.Whole + Math.Max(0, settings.CoinsPackCoins));
            TotalCoins.staticInstance?.UpdateCoins();
            SavedProgress.Flush();
        }
        else if (id.Length > 0 && id == settings.RemoveAdsId)
        {
            Debug.Log("No ads!!!!");
            SavedProgress.WriteInt(ProgressKeys.removeAds, 1);
            SavedProgress.Flush();
        }
        else
        {
            Debug.Log($"Unrecognized productId \"{id}\"");
        }
    }

    /// <summary>Bound in the scene; it has nothing to do.</summary>
    public void Play_Purchase_Dialogue_Anim() { }
}
