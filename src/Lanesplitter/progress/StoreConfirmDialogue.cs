namespace Lanesplitter.Progress;

using Lanesplitter.Engine;
using Lanesplitter.Services;

/// <summary>
/// The sample store's confirm dialogue in a scene that sells store products: it opens when the sample
/// store asks, names the product and says plainly that no money is taken; "Buy" completes the purchase
/// and the dialogue then says what was bought until "OK" closes it; "Cancel" drops the purchase.
/// Buttons bind <see cref="Buy"/>, <see cref="Cancel"/> and <see cref="Close"/> by name.
/// </summary>
public class StoreConfirmDialogue : Behaviour
{
    public GameObject? Panel;
    public Text? ProductText;
    public Text? NoticeText;
    /// <summary>Shown while the dialogue asks (Cancel, Buy) and after the purchase (OK).</summary>
    public List<GameObject> AskButtons = new();
    public List<GameObject> DoneButtons = new();

    public const string BoughtPrefix = "Bought: ";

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
        ShowButtons(done: false);
        Panel?.SetActive(true);
    }

    /// <summary>The player confirms: the sample store reports the purchase as completed.</summary>
    public void Buy()
    {
        var product = store?.Pending;
        store?.Confirm();
        if (product == null) { Panel?.SetActive(false); return; }
        if (ProductText != null) ProductText.text = BoughtPrefix + product.title;
        ShowButtons(done: true);
    }

    /// <summary>Closes the dialogue after a purchase.</summary>
    public void Close() => Panel?.SetActive(false);

    void ShowButtons(bool done)
    {
        foreach (var b in AskButtons) b.SetActive(!done);
        foreach (var b in DoneButtons) b.SetActive(done);
    }

    /// <summary>The player declines: nothing is bought.</summary>
    public void Cancel()
    {
        Panel?.SetActive(false);
        store?.Decline();
    }
}
