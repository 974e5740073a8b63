namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// The 3-D main menu: five labelled blocks hit by a ray from the menu camera. A press shows the block
/// pressed; the release acts, unless the pointer was dragged on the way (a swipe is not a press).
/// </summary>
public class MainMenu : Behaviour
{
    public Camera? uiCamera;
    /// <summary>The button meshes, in the order "Play", "Store", "more", "RateUs", "Quit".</summary>
    public MeshRenderer?[] menuButtonRenders = new MeshRenderer?[5];
    /// <summary>0 released, 1 pressed.</summary>
    public Texture2D?[] buttonTexture = new Texture2D?[2];
    public RaycastHit hit;
    public GameObject? storeObject;
    public GameObject? BIKESelection;
    public List<string> reviewUrls = new(), MoreUrls = new();
    /// <summary>True while the current pointer event is a drag.</summary>
    public bool isDrag;

    /// <summary>The maker's catalogue page, opened by "more" and "RateUs".</summary>
    public const string CatalogueUrl = "https://lanesplitter.example/games";

    /// <summary>How far, in screen pixels, a held pointer moves before the press counts as a drag.</summary>
    public const float DragThreshold = 10f;

    static readonly string[] ButtonNames = { "Play", "Store", "more", "RateUs", "Quit" };
    Vector2 pressedAt;

    /// <summary>
    /// The race's pause menu leads here with the game clock stopped; the menu's own delays (the loading
    /// spinner's wait) would never end, so the menu starts the clock again.
    /// </summary>
    public override void Awake() => Time.timeScale = 1f;

    int shownFrame = -1;

    /// <summary>The release that showed this panel belongs to the panel before it.</summary>
    public override void OnEnable() => shownFrame = Time.frameCount;

    public override void Update()
    {
        if (Time.frameCount == shownFrame) return;
        // The settings screen over the menu has the keys and the pointer.
        if (Runtime.Require.Settings.ScreenOpen) return;
        if (Input.GetMouseButtonDown(0)) { isDrag = false; pressedAt = Input.mousePosition; }
        else if (Input.GetMouseButton(0) && Vector2.Distance(Input.mousePosition, pressedAt) > DragThreshold) isDrag = true;

        if (Input.GetMouseButtonDown(0)) MouseDown(Input.mousePosition);
        if (Input.GetMouseButtonUp(0)) MouseUp(Input.mousePosition);
        if (Input.GetKeyUp(KeyCode.Escape)) Application.Quit();
    }

    public void MouseDown(Vector2 a)
    {
        if (!MenuRay.Cast(uiCamera, a, out hit)) return;
        MenuRay.Click();
        int i = Array.IndexOf(ButtonNames, hit.gameObject.name);
        if (i >= 0 && i < menuButtonRenders.Length) MenuRay.SetTexture(menuButtonRenders[i], buttonTexture, 1);
    }

    public void MouseUp(Vector2 a)
    {
        if (isDrag) return;
        foreach (var r in menuButtonRenders) MenuRay.SetTexture(r, buttonTexture, 0);
        if (!MenuRay.Cast(uiCamera, a, out hit)) return;
        switch (hit.gameObject.name)
        {
            case "Play": Show(BIKESelection); break;
            case "Store": Show(storeObject); break;
            case "more" or "RateUs": Application.OpenURL(CatalogueUrl); break;
            case "Quit": Application.Quit(); break;
        }
    }

    void Show(GameObject? panel)
    {
        if (panel == null) return; // a missing optional panel is skipped; the menu stays
        panel.SetActive(true);
        gameObject.SetActive(false);
    }
}

/// <summary>The main menu's widget buttons: into the garage, the studio's other apps, the privacy policy, the coin store.</summary>
public class MainMenu_Home : Behaviour
{
    public AudioClip? clickSound;
    public GameObject? Loading_;
    /// <summary>The in-app panel, and the menu panel it covers while open.</summary>
    public Lanesplitter.Progress.InappPurchases? inAppPanel;
    public GameObject? menuPanel;

    public const string PrivacyUrl = "https://lanesplitter.example/privacy";

    public void PlayButton_OnClickListener()
    {
        MenuRay.ClickOnMainCamera(clickSound);
        Loading_?.SetActive(true);
        SceneManager.LoadScene(Lanesplitter.Scenes.GameScenes.Garage);
    }

    public void MoreButton_OnClickListener()
    {
        MenuRay.ClickOnMainCamera(clickSound);
        Application.OpenURL(Ads.AdNetwork.moreAppsLink());
    }

    public void privacy() => Application.OpenURL(PrivacyUrl);

    /// <summary>The coins pack and ad removal, for a player who is not short of coins in the catalogue.</summary>
    public void StoreButton_OnClickListener()
    {
        if (inAppPanel == null || menuPanel == null) return; // a missing optional panel is skipped; the menu stays
        MenuRay.ClickOnMainCamera(clickSound);
        inAppPanel.OpenFrom(menuPanel);
    }
}
