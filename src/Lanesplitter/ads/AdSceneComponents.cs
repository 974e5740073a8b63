/*
 * Connects scenes to the ad layer, along with the dialogs, buttons and analytics that sit around
 * it. Scene components turn public flags and button calls into static AdNetwork calls, while the
 * engine's own rewarded video is reached through AdServices.Current. Rewards come back in two
 * ways, through the static AdNetwork.Rewarded_ad_Announcements event or through the callback given
 * to one Show call, and both end in CurrentCash.Rewarding_Player. Because these answers can arrive
 * after a scene has gone, the receivers check IsDestroyed before they pay. The analytics
 * components only read SavedProgress, under keys held in their public fields.
 */
namespace Lanesplitter.Ads;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Services;

/// <summary>What a scene wants of the ad layer, set by its flags; it also passes rewards on to the scene's wallet.</summary>
public class All_Ads_Manager : Behaviour
{
    public bool show_Banner, hide_Banner, is_Rewarded_Add, preload_Admob_Interstitial, preload_Iron_Interstitial,
        preload_fb_Interstitial, preload_fb_Rewarded, show_Pause_Gameover_Add;
    /// <summary>Hidden once ads are bought away.</summary>
    public GameObject? Remove_Ads_Button;
    /// <summary>The scene's coin wallet, paid for every announced reward.</summary>
    public CurrentCash? rewarding_Object;
    /// <summary>
    /// True while this object is subscribed to the static reward event. Start and OnDisable keep it
    /// in step with the subscription, so one announcement reaches the wallet once.
    /// </summary>
    bool listening;

    public override void Start()
    {
        if (show_Banner) AdNetwork.showAdMob();
        // Runs after the show call, so with both flags set the hide request is the last one made.
        if (hide_Banner) AdNetwork.hideAdmob();
        if (preload_Admob_Interstitial) AdNetwork.PreLoad_AdMobInterstitial();
        if (show_Pause_Gameover_Add) AdNetwork.Game_Over_Pause_Ads_opt_3();
        if (is_Rewarded_Add && !listening)
        {
            // The event is static and outlives the scene, so the subscription holds this object
            // until OnDisable removes it.
            AdNetwork.Rewarded_ad_Announcements += Recieve_Rewarded_Announcements;
            listening = true;
        }
        if (preload_Iron_Interstitial) AdNetwork.IronSource_Interstitial_Load();
        if (preload_fb_Interstitial) AdNetwork.fb_LoadInterstitial();
        if (preload_fb_Rewarded) AdNetwork.fb_LoadRewardedVideo();
        if (Remove_Ads_Button != null && SavedProgress.ReadInt(ProgressKeys.removeAds) == 1) Remove_Ads_Button.SetActive(false);
    }

    /// <summary>Bought while the scene runs: the button goes at once, not only with the next scene.</summary>
    public override void Update()
    {
        // The activeSelf test comes before the read, so once the button is hidden the saved value
        // is no longer looked up each frame.
        if (Remove_Ads_Button != null && Remove_Ads_Button.activeSelf && SavedProgress.ReadInt(ProgressKeys.removeAds) == 1)
            Remove_Ads_Button.SetActive(false);
    }

    public override void OnDisable()
    {
        // Without is_Rewarded_Add nothing was subscribed, so there is nothing to undo.
        if (!listening) return;
        AdNetwork.Rewarded_ad_Announcements -= Recieve_Rewarded_Announcements;
        listening = false;
    }

    /// <summary>For a button.</summary>
    public void Play_Rewarded_Videos(int reward_type)
    {
        Debug.Log("Play_Rewarded_Videos ");
        AdNetwork.Show_Rewarded_Ads_All_Option_2();
    }

    public void Recieve_Rewarded_Announcements(bool val, string name)
    {
        // The wallet may be unassigned or already destroyed when an announcement arrives; in
        // either case nothing is paid.
        var wallet = rewarding_Object;
        if (wallet != null && !wallet.IsDestroyed) wallet.Rewarding_Player(true);
    }
}

/// <summary>A rewarded-video button that talks to the engine's ads service itself and pays its wallet.</summary>
public class Corvel_Ads_RewardedVideo : Behaviour
{
    public CurrentCash? rewarding_Object;

    /// <summary>
    /// Pays through the callback only if a video is ready. Otherwise the wallet is told false at
    /// once and no callback is registered.
    /// </summary>
    public void Show_RewardedVideo_Corvel()
    {
        Debug.Log("showCal");
        var engine = AdServices.Current.EngineAds;
        if (engine.isReady(AdNetwork.EngineRewardedPlacement))
        {
            // Local to this call and captured by the callback, so each show has its own flag: a
            // second result for the same show is dropped, while a later show can still pay.
            bool answered = false;
            engine.Show(AdNetwork.EngineRewardedPlacement, result =>
            {
                // One answer per show, and none for a button whose scene has gone.
                if (answered || IsDestroyed) return;
                answered = true;
                AdCallbackhandler(result);
            });
        }
        else Wallet?.Rewarding_Player(false);
    }

    /// <summary>
    /// Turns a destroyed wallet into null, because the ?. at the call sites tests only the
    /// reference.
    /// </summary>
    CurrentCash? Wallet => rewarding_Object != null && !rewarding_Object.IsDestroyed ? rewarding_Object : null;

    public void AdCallbackhandler(ShowResult result)
    {
        Debug.Log("callback");
        // Finished is the only result that reaches the wallet; Failed and Skipped are just logged.
        switch (result)
        {
            case ShowResult.Failed:
                Debug.Log("I swear this has never happened to me before");
                break;
            case ShowResult.Skipped:
                Debug.Log("Ad skipped. Son, I am dissapointed in you");
                break;
            case ShowResult.Finished:
                Debug.Log("Ad Finished. Rewarding player...");
                Wallet?.Rewarding_Player(true);
                break;
        }
    }
}

/// <summary>Opens and closes animated dialogs (the cross-promotion panel's).</summary>
public class AdScreenHandler : Behaviour
{
    public Animator[] dialogAnimator = Array.Empty<Animator>();
    /// <summary>
    /// Index of the dialog opened last, which hideDialog closes. It starts at 0, so a hide before
    /// any show addresses the first dialog.
    /// </summary>
    public int selectedDialogIndex;

    public override void Start()
    {
        // Dialogs start inactive; empty slots in the array are skipped.
        foreach (var d in dialogAnimator) d?.gameObject.SetActive(false);
    }

    public void showDialog(int index)
    {
        // The range is tested before the array is read. With three dialogs, indexes 0 to 2 pass,
        // while -1 and 3 are ignored and leave selectedDialogIndex unchanged.
        if (index < 0 || index >= dialogAnimator.Length || dialogAnimator[index] == null) return;
        var d = dialogAnimator[index];
        // Activated before the flag is set, so the animator is already live when "Open" changes.
        d.gameObject.SetActive(true);
        selectedDialogIndex = index;
        d.SetBool("Open", true);
    }

    public void hideDialog()
    {
        if (selectedDialogIndex < 0 || selectedDialogIndex >= dialogAnimator.Length) return;
        // Only clears the flag and leaves the object active, so a closing animation can play;
        // AdScreenStateBehaviour deactivates the object when its state exits.
        dialogAnimator[selectedDialogIndex]?.SetBool("Open", false);
    }
}

/// <summary>On a dialog's closing state: the dialog goes away when the state ends.</summary>
public class AdScreenStateBehaviour : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorState state)
    {
        Debug.Log("State Exit");
        animator.gameObject.SetActive(false);
    }
}

/// <summary>The developers' ad test panel: one operation per button.</summary>
public class Test1 : Behaviour
{
    public void admbr() => AdNetwork.Show_Rewarded_Ads_All_Option_2();
    public void Request_Interstitial() => AdNetwork.PreLoad_AdMobInterstitial();
    public void pause_over() => AdNetwork.Game_Over_Pause_Ads();
    public void Show_Banner() => AdNetwork.showAdMob();
    public void Hide_Banner() => AdNetwork.hideAdmob();
    public void admob_rewa() => AdNetwork.Admob_Rewarded_Show_Video();
    public void iron_banner() => AdNetwork.IronSource_Banner_Load();
    public void iron_inter_load() => AdNetwork.IronSource_Interstitial_Load();
    public void iron_inter() => AdNetwork.IronSource_Interstitial_Show();
    public void firewalll() => AdNetwork.IronSource_FireWall_Show();
    public void show_corvel_vid() => AdNetwork.Corvel_Ad_Show();
    public void Load_(string namel) => SceneManager.LoadScene(namel);
    public void Show_Interstitial() { }
    public void Show_cb() { }
    public void Show_cb_Rewarded() { }
    public void Show_Adcolony() { }
    public void iron_rewar() { }
}

/// <summary>Placed in scenes for a service the game no longer uses; it does nothing.</summary>
public class StartApp_RewardedVidoe : Behaviour { }

/// <summary>The garage's free-coins panel: a tap on "BACK" returns to the bike selection.</summary>
public class freeCoinsADpromotion : Behaviour
{
    public Camera? uiCamera;
    public GameObject? BIKESelectionMenu;
    /// <summary>
    /// Reach of the tap ray in world units; colliders farther away are not hit.
    /// </summary>
    public const float RayLength = 500;

    public override void Update()
    {
        // Acts on the release of the button, so one tap is handled once, not on each frame it is
        // held.
        if (!Input.GetMouseButtonUp(0) || uiCamera == null) return;
        var ray = uiCamera.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out var hit, RayLength)) return;
        // Plays for a hit on any collider, not only "BACK".
        SoundController.Static?.PlayClickSound();
        var name = hit.collider.gameObject.name;
        Debug.Log(gameObject.name + "    " + name);
        if (name == "BACK")
        {
            BIKESelectionMenu?.SetActive(true);
            gameObject.SetActive(false);
        }
    }
}

/// <summary>Sends six analytics events once, when it starts, from saved values named by its fields.</summary>
public class Game_Custome_Events : Behaviour
{
    /// <summary>
    /// Keys into SavedProgress, not the values themselves.
    /// </summary>
    public string Pref_Name_Level_Number_ = "", Pref_Name_Total_Currency_ = "", Pref_Name_Currency_Gain_By_Play_ = "",
        Pref_Name_Score_Point_ = "", Pref_Character_Name_ = "", Pref_Weapon_Name_ = "";

    public override void Start()
    {
        var analytics = AdServices.Current.Analytics;
        string platform = Application.platform.ToString();
        Send(analytics, "Level Number Of Gameplay", platform, "Level Number", ReadInt(Pref_Name_Level_Number_));
        Send(analytics, "Total Currency In Hand", platform, "Total Currency", ReadFloat(Pref_Name_Total_Currency_));
        Send(analytics, "Currency Gained By Playing Game", platform, "Total Currency", ReadFloat(Pref_Name_Currency_Gain_By_Play_));
        Send(analytics, "Score-Points In Game", platform, "Score-Points", ReadFloat(Pref_Name_Score_Point_));
        Send(analytics, "Character/Car Name", platform, "Character-Car Name", ReadString(Pref_Character_Name_));
        Send(analytics, "Weapon Name/ID In Game", platform, "Weapon Name-ID", ReadString(Pref_Weapon_Name_));
    }

    // An empty key field reads nothing: 0, 0.0 or the empty string.
    static int ReadInt(string key) => key.Length == 0 ? 0 : SavedProgress.ReadInt(key);
    static float ReadFloat(string key) => key.Length == 0 ? 0f : SavedProgress.ReadFloat(key);
    static string ReadString(string key) => key.Length == 0 ? "" : SavedProgress.ReadString(key);

    static void Send(IAnalytics analytics, string name, string platform, string parameter, object value)
    {
        // The value is boxed with its own type, so a saved level of 7 is sent as the integer 7
        // under "Level Number", next to the platform name.
        var data = new Dictionary<string, object> { ["App PlatForm"] = platform, [parameter] = value };
        // An exception from the service is logged and swallowed here, so one failing event does
        // not stop the ones after it.
        try { analytics.CustomEvent(name, data); }
        catch (Exception e) { Debug.LogWarning("Analytics event '" + name + "' failed: " + e.Message); }
    }
}

/// <summary>Collects a few facts of the scene once, when it is created, for other components to read.</summary>
public class Basic_Analytics_Manager : Behaviour
{
    public string Pref_Name_selected_charatcer = "", Pref_selected_Level_no = "";
    public string selected_charatcer_name = "";
    public int selected_Level_no;
    public string cuurent_Scene_name = "";

    public override void Awake()
    {
        // The saved value is a number kept as text, so 3 becomes "3" in any culture. With an empty
        // key the field keeps the value it already had.
        if (!string.IsNullOrEmpty(Pref_Name_selected_charatcer))
            selected_charatcer_name = SavedProgress.ReadInt(Pref_Name_selected_charatcer).ToString(CultureInfo.InvariantCulture);
        Debug.Log("selected_charatcer_name" + selected_charatcer_name);
        if (!string.IsNullOrEmpty(Pref_selected_Level_no)) selected_Level_no = SavedProgress.ReadInt(Pref_selected_Level_no);
        cuurent_Scene_name = SceneManager.GetActiveScene().name;
    }

    public void nextScene(string name) => SceneManager.LoadScene(name);
}
