namespace Lanesplitter.Services;

using Lanesplitter.Engine;

/// <summary>A product the store sold: the game needs only its identifier (which may be empty).</summary>
public sealed class StoreProduct
{
    public readonly string id;
    /// <summary>What the confirm dialogue calls it.</summary>
    public readonly string title;

    public StoreProduct(string id, string title = "")
    {
        this.id = id ?? "";
        this.title = string.IsNullOrEmpty(title) ? this.id : title;
    }

    public override string ToString() => id;
}

/// <summary>
/// The store purchase service as the game uses it: ask for a product, and hear about purchases that
/// completed. Completions arrive on the main loop.
/// </summary>
public interface IStorePurchases
{
    /// <summary>Starts a purchase; nothing is bought until the service reports the completion.</summary>
    void InitiatePurchase(string productId);

    /// <summary>Raised once for each completed purchase.</summary>
    event Action<StoreProduct>? PurchaseCompleted;
}

/// <summary>The store's settings: product identifiers (the store's reverse-domain form) and what a pack holds.</summary>
public sealed class StoreSettings
{
    public string CoinsPackId = "com.lanesplitter.highwayrider.coinspack";
    public string RemoveAdsId = "com.lanesplitter.highwayrider.removeads";
    /// <summary>Coins the coins pack adds to the balance.</summary>
    public int CoinsPackCoins = 5000;

    /// <summary>What every --setting key of the store starts with.</summary>
    public const string KeyPrefix = "store.";

    /// <summary>
    /// One KEY=VALUE of the command line ("store.coinspack", "store.removeads"): an identifier in the
    /// store's reverse-domain form, the two never the same; false with the reason otherwise.
    /// </summary>
    public bool TrySet(string key, string value, out string error)
    {
        error = "";
        if (key is not ("store.coinspack" or "store.removeads"))
        { error = CrossPromoSettings.UnknownKey(key); return false; }
        if (!IsProductId(value))
        { error = $"{key} needs a product identifier such as com.studio.game.item (letters, digits, _ and dots), not '{value}'."; return false; }
        if (value == (key == "store.coinspack" ? RemoveAdsId : CoinsPackId))
        { error = $"{key}: '{value}' is already the other product's identifier."; return false; }
        if (key == "store.coinspack") CoinsPackId = value; else RemoveAdsId = value;
        return true;
    }

    static bool IsProductId(string id)
    {
        if (id.Length is 0 or > 150 || id[0] == '.' || id[^1] == '.' || id.Contains("..") || !id.Contains('.')) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.')) return false;
        return char.IsAsciiLetter(id[0]);
    }

    /// <summary>The name a dialogue shows for a product identifier.</summary>
    public string TitleOf(string id) =>
        id == CoinsPackId ? $"Coins pack ({CoinsPackCoins} coins)" :
        id == RemoveAdsId ? "Remove adverts" : id;
}

/// <summary>
/// The desktop's stand-in for the store: a purchase waits for the player to confirm it in a clearly
/// labelled dialogue (no money is ever taken), then it is reported as completed. One request at a
/// time; a scene change drops an unanswered one. A scene shows the dialogue by listening to
/// <see cref="ConfirmationRequested"/>; in a scene where nothing listens the request is refused.
/// </summary>
public sealed class SampleStore : IStorePurchases
{
    public const string Notice = "sample store, no money is taken";

    readonly Runtime rt;
    readonly StoreSettings settings;

    public SampleStore(Runtime rt, StoreSettings settings)
    {
        this.rt = rt;
        this.settings = settings;
        rt.SceneLoading += _ => Pending = null;
    }

    /// <summary>The product waiting for the player's answer, or null.</summary>
    public StoreProduct? Pending { get; private set; }

    public event Action<StoreProduct>? PurchaseCompleted;

    /// <summary>Raised when a purchase needs the player's answer; the listener shows the dialogue.</summary>
    public event Action<StoreProduct>? ConfirmationRequested;

    public void InitiatePurchase(string productId)
    {
        if (Pending != null)
        {
            rt.Log.Info($"Sample store: still waiting for an answer about {Pending.id}");
            return;
        }
        var product = new StoreProduct(productId ?? "", settings.TitleOf(productId ?? ""));
        if (ConfirmationRequested == null)
        {
            rt.Log.Warning($"Sample store: nothing in this scene can ask to confirm {product.id}; nothing was bought.");
            return;
        }
        Pending = product;
        rt.Log.Info($"Sample store: asking to confirm {product.id}");
        ConfirmationRequested.Invoke(product);
    }

    /// <summary>The player said yes: the purchase completes (no money is taken).</summary>
    public void Confirm()
    {
        var p = Pending;
        if (p == null) return;
        Pending = null;
        rt.Log.Info($"Sample store: {p.id} confirmed, no money taken");
        PurchaseCompleted?.Invoke(p);
    }

    /// <summary>The player said no: nothing is bought.</summary>
    public void Decline()
    {
        if (Pending == null) return;
        rt.Log.Info($"Sample store: {Pending.id} cancelled");
        Pending = null;
    }
}
