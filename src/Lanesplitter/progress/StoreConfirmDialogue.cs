namespace Lanesplitter.Progress;

using Lanesplitter.Engine;
using Lanesplitter.Services;

/// <summary>
/// The sample store's confirm dialogue in a scene that sells store products: it opens when the sample
/// store asks, names the product and says plainly that no money is taken; "Buy" completes the purchase,
/// "Cancel" drops it. Buttons bind <see cref="Buy"/> and <see cref="Cancel"/> by name.
/// </summary>
public class StoreConfirmDialogue : Behaviour
{
    public GameObject? Panel;
    public Text? ProductText;
    public Text? NoticeText;

    SampleStore? store;

    /// <summary>The product the open dialogue asks about, or null while it is closed.</summary>
    public StoreProduct? Asking => store?.Pending;

    public override void OnEnable()
    {
        store = gameObject.runtime.Services.Store as SampleStore;
        if (store != null) store.ConfirmationRequested += Open;
        if (NoticeText != null) NoticeText.text = SampleStore.Notice;
        Panel?.SetActive(false);
    }

    public override void OnDisable()
    {
        if (store != null)
        {
            store.ConfirmationRequested -= Open;
            store.Decline();
        }
        store = null;
    }

    void Open(StoreProduct product)
    {
        if (ProductText != null) ProductText.text = product.title;
        Panel?.SetActive(true);
    }

    /// <summary>The player confirms: the sample store reports the purchase as completed.</summary>
    public void Buy()
    {
        Panel?.SetActive(false);
        store?.Confirm();
    }

    /// <summary>The player declines: nothing is bought.</summary>
    public void Cancel()
    {
        Panel?.SetActive(false);
        store?.Decline();
    }
}
