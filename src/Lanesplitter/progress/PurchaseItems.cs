namespace Lanesplitter.Progress;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// The power-up shop, a 3-D menu panel: coins buy nitrous charges (up to 100) and magnet levels (up to 4).
/// Buttons are found by a ray from the menu camera and act on the name of the object hit; each swaps
/// between its released (0) and pressed (1) texture. The race reads both counts from the store.
/// </summary>
public class PurchaseItems : Behaviour
{
    public const int MaxNitrous = 100;
    public const int MaxMagnet = 4;

    public Camera? Cam;
    /// <summary>The name of the object the last ray hit.</summary>
    public string hitObjName = "";
    public int NitrousCost = Economy.NitrousCost;
    public int MagnetCost = Economy.MagnetCost;
    public GameObject? mainmenu;
    public GameObject? Storemenu;
    public TextMesh? NitrousCountTxt;
    public GameObject? MagnetPower1, MagnetPower2, MagnetPower3, MagnetPower4;
    public Renderer? BuyNitrousRender, BuyMagnetRender, BackRender;
    public Texture2D[] BuyNitrousTexture = Array.Empty<Texture2D>();
    public Texture2D[] BuyMagnetTexture = Array.Empty<Texture2D>();
    public Texture2D[] BackTexture = Array.Empty<Texture2D>();

    /// <summary>Charges owned, as the shop counts them (a stored value out of range reads as its nearest limit).</summary>
    public static int NitrousOwned => Math.Clamp(SavedProgress.ReadInt(ProgressKeys.NitrousCount), 0, MaxNitrous);
    /// <summary>Magnet level, 0..4.</summary>
    public static int MagnetLevel => Math.Clamp(SavedProgress.ReadInt(ProgressKeys.MagnetCount), 0, MaxMagnet);

    public override void Start()
    {
        ShowNitrous();
        ShowMagnetBars();
    }

    public override void Update()
    {
        // Escape steps back to the main menu, as "BackBtn" does.
        if (Input.GetKeyUp(KeyCode.Escape)) { Back(); return; }
        if (Input.GetMouseButtonUp(0))
        {
            Show(BuyNitrousRender, BuyNitrousTexture, 0);
            Show(BuyMagnetRender, BuyMagnetTexture, 0);
            Show(BackRender, BackTexture, 0);
            if (Cast(Input.mousePosition, out var name))
            {
                hitObjName = name;
                switch (name)
                {
                    case "BuyNitrous":
                        // At the limit the rest of this frame is skipped too, a press included.
                        if (!BuyNitrous()) return;
                        break;
                    case "BackBtn":
                        Back();
                        break;
                    case "BuyMagnet":
                        BuyMagnet();
                        break;
                }
            }
        }
        if (Input.GetMouseButtonDown(0) && Cast(Input.mousePosition, out var down))
        {
            switch (down)
            {
                case "BuyNitrous":
                    PlayClick();
                    Show(BuyNitrousRender, BuyNitrousTexture, 1);
                    break;
                case "BackBtn":
                    Show(BackRender, BackTexture, 1);
                    break;
                case "BuyMagnet":
                    PlayClick();
                    Show(BuyMagnetRender, BuyMagnetTexture, 1);
                    break;
            }
        }
    }

    /// <summary>
    /// Buys one nitrous charge when the balance covers it. Returns false only when the charges are
    /// already full; with too few coins nothing happens.
    /// </summary>
    public bool BuyNitrous()
    {
        if (TotalCoins.Count() < NitrousCost) return true;
        int owned = NitrousOwned;
        if (owned >= MaxNitrous) return false;
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, owned + 1);
        ShowNitrous();
        TotalCoins.Deduct(NitrousCost);
        return true;
    }

    /// <summary>Buys one magnet level when the balance covers it and the level is below 4.</summary>
    public void BuyMagnet()
    {
        Debug.Log("hit Obj");
        int level = MagnetLevel;
        if (TotalCoins.Count() < MagnetCost || level > MaxMagnet - 1) return;
        Debug.Log("Magnet activated");
        SavedProgress.WriteInt(ProgressKeys.MagnetCount, level + 1);
        TotalCoins.Deduct(MagnetCost);
        ShowMagnetBars();
    }

    /// <summary>Back to the main menu panel.</summary>
    public void Back()
    {
        mainmenu?.SetActive(true);
        Storemenu?.SetActive(false);
    }

    void ShowNitrous()
    {
        if (NitrousCountTxt != null) NitrousCountTxt.text = NitrousOwned.ToString(CultureInfo.InvariantCulture);
    }

    void ShowMagnetBars()
    {
        int level = MagnetLevel;
        MagnetPower1?.SetActive(level >= 1);
        MagnetPower2?.SetActive(level >= 2);
        MagnetPower3?.SetActive(level >= 3);
        MagnetPower4?.SetActive(level >= 4);
    }

    bool Cast(Vector2 screen, out string name)
    {
        name = "";
        // A widget over the panel (the store's dialogue) takes the pointer first.
        if (Cam == null || gameObject.runtime.Ui.PointerOnWidget || !Physics.Raycast(Cam.ScreenPointToRay(screen), out var hit)) return false;
        name = hit.collider.gameObject.name;
        return true;
    }

    static void Show(Renderer? surface, Texture2D[] pair, int index)
    {
        var m = surface?.material;
        if (m != null && index < pair.Length) m.mainTexture = pair[index];
    }

    static void PlayClick() => SoundController.Static?.PlayClickSound();
}
