namespace Lanesplitter.Ads;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;

/// <summary>Listener of the reward announcement: true means reward the player; the text describes the reward.</summary>
public delegate void Rewarded_video_delegate(bool value, string name);

/// <summary>
/// The one place that decides which advert to show and what to fall back to when a service has nothing
/// ready. Every request in the game comes through these class-wide operations; a service with nothing
/// ready is never an error, the chain just moves on, and where it ends in nothing the player sees no advert.
/// The services themselves live on the runtime (<see cref="AdServices"/>); only the policy's own flags are here.
/// </summary>
public class AdNetwork
{
    // ------------------------------------------------------------ settings

    /// <summary>The game's own store package identifier.</summary>
    public const string PACKAGE_NAME = "com.lanesplitter.highwayrider";
    /// <summary>Host of the app store's web pages.</summary>
    public const string STORE_WEB_HOST = "play.google.com";

    static AdSettings Settings => Runtime.Require.Services.AdSettings;
    static AdServices Ads => AdServices.Current;

    public static string appKey => Settings.appKey;
    public static string AD_MOB_ID => Settings.AD_MOB_ID;
    public static string AD_MOB_INTERSTITIAL_ID => Settings.AD_MOB_INTERSTITIAL_ID;
    public static string AD_Rewarded_ID => Settings.AD_Rewarded_ID;
    public static string FB_BANNER_ID => Settings.FB_BANNER_ID;
    public static string FB_INTERSTITIAL_ID => Settings.FB_INTERSTITIAL_ID;
    public static string FB_REWARDED_ID => Settings.FB_REWARDED_ID;
    public static string MORE_APPS_URL => Settings.MORE_APPS_URL;

    /// <summary>Placements the policies show.</summary>
    public const string MediationRewardedPlacement = "Rewarded";
    public const string MediationPausePlacement = "DefaultRewardedVideo";
    public const string EngineRewardedPlacement = "rewardedVideo";
    /// <summary>The reward name the mediation dashboard gives the placements that pay.</summary>
    public const string PayingRewardName = "Rewarded";

    // ------------------------------------------------------------ run-time state

    static Rewarded_video_delegate? announcements;
    public static IMobileRewardedVideo? rewardBasedVideo;
    public static bool rewardBasedEventHandlersSet;
    public static bool _is_AlternateAd = true;
    public static bool _is_AlternateAd_custome = true;
    /// <summary>The mediation events object the handlers are on, so a second start-up adds none.</summary>
    static MediationEvents? mediationHooked;
    /// <summary>A reward is paid once per video shown: a service that reports one reward twice pays once.</summary>
    static bool mediationRewardOwed, mobileRewardOwed;

    /// <summary>The cross-promotion panel of the running game, when one exists.</summary>
    public static ICrossPromoPanel? CrossPromoPanel;
    /// <summary>
    /// The cross-promotion's start flag: the panel opens only while the mediation service last reported a
    /// rewarded video as available.
    /// </summary>
    public static bool _start_My_cp;

    internal static void ResetClassWide()
    {
        announcements = null;
        rewardBasedVideo = null;
        rewardBasedEventHandlersSet = false;
        _is_AlternateAd = true;
        _is_AlternateAd_custome = true;
        mediationHooked = null;
        mediationRewardOwed = mobileRewardOwed = false;
        CrossPromoPanel = null;
        _start_My_cp = false;
    }

    /// <summary>
    /// Raised once per granted reward. Adding and removing a listener swap the whole list atomically, and
    /// raising takes a snapshot, so a listener may come or go while an announcement runs.
    /// </summary>
    public static event Rewarded_video_delegate? Rewarded_ad_Announcements
    {
        add
        {
            Rewarded_video_delegate? seen, next;
            do
            {
                seen = Volatile.Read(ref announcements);
                next = (Rewarded_video_delegate?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref announcements, next, seen) != seen);
        }
        remove
        {
            Rewarded_video_delegate? seen, next;
            do
            {
                seen = Volatile.Read(ref announcements);
                next = (Rewarded_video_delegate?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref announcements, next, seen) != seen);
        }
    }

    /// <summary>How many listeners the announcement has.</summary>
    public static int AnnouncementListeners => Volatile.Read(ref announcements)?.GetInvocationList().Length ?? 0;

    /// <summary>Raises the announcement if anyone listens.</summary>
    public static void Rewarded_Ad_Event_Announcements(bool val, string vals)
    {
        var snapshot = Volatile.Read(ref announcements);
        snapshot?.Invoke(val, vals);
    }

    /// <summary>A player who bought ad removal sees no forced advert.</summary>
    static bool AdsRemoved => SavedProgress.ReadInt(ProgressKeys.removeAds) == 1;

    static bool Mobile => Application.isMobilePlatform;

    // ------------------------------------------------------------ start-up and links

    /// <summary>Called once by the loading scene.</summary>
    public static void loadAdNetwork() => LoadAdNetworks();

    /// <summary>The mediation service runs on phones only.</summary>
    public static void LoadAdNetworks()
    {
        if (Mobile) Initialize_Iron_Source_Sdk();
    }

    public static void Initialize_Iron_Source_Sdk()
    {
        Debug.Log("corvel-script: MyAppStart Start called");
        Debug.Log("corvel-script: IronSource.Agent.init with appKey");
        var mediation = Ads.Mediation;
        mediation.init(appKey);
        mediation.validateIntegration();
        ironnEventss();
    }

    public static void ironnEventss()
    {
        var events = Ads.Mediation.events;
        if (mediationHooked == events) return;
        mediationHooked = events;
        Setup_Iron_Source_Interstitial_Events();
        Iron_Source_Rewarded_Events_SetpUp();
    }

    static void Setup_Iron_Source_Interstitial_Events()
    {
        var e = Ads.Mediation.events;
        e.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
        e.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        e.InterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
        e.InterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
        e.InterstitialAdClickedEvent += InterstitialAdClickedEvent;
        e.InterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
        e.InterstitialAdClosedEvent += InterstitialAdClosedEvent;
    }

    static void Iron_Source_Rewarded_Events_SetpUp()
    {
        var e = Ads.Mediation.events;
        e.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        e.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        e.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        e.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        e.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        e.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        e.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
    }

    /// <summary>The store web page of this game.</summary>
    public static string rateUsLink() => "https://" + STORE_WEB_HOST + "/store/apps/details" + "?id=" + PACKAGE_NAME + "&hl=en";

    /// <summary>The store search for the publisher's apps (the safe opener maps it to the store's web page).</summary>
    public static string moreAppsLink() => MORE_APPS_URL;

    // ------------------------------------------------------------ mobile-ads service

    public static void showAdMob()
    {
        if (AdsRemoved) return;
        AdmobBanner.instance.show();
    }

    public static void hideAdmob() => AdmobBanner.instance.hide();

    public static void showAdMobInterstitial(int option)
    {
        if (AdsRemoved) return;
        AdmobInterstitial.instance.show(option);
    }

    public static void PreLoad_AdMobInterstitial()
    {
        if (AdsRemoved) return;
        AdmobInterstitial.instance.PreLoad_Interstitial();
    }

    /// <summary>The emulator's id in a mobile-ads request's test devices.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    /// <summary>The mobile-ads request of each kind: which devices get test adverts, and the keyword.</summary>
    public static AdRequest Request(int kind)
    {
        var s = Settings;
        return kind switch
        {
            1 => new AdRequest(new[] { TestDeviceSimulator, s.TestDevice1 }, "corvelgame"),
            2 => new AdRequest(Array.Empty<string>(), "corvelgame"),
            3 => new AdRequest(new[] { TestDeviceSimulator, s.TestDevice2 }, "corvel"),
            4 => new AdRequest(new[] { TestDeviceSimulator, s.TestDevice1 }, null),
            _ => new AdRequest(new[] { TestDeviceSimulator, s.TestDevice3 }, "corvelgame"),
        };
    }

    public static void Admob_Rewarded_Request_RewardVideo()
    {
        if (!Mobile) return;
        rewardBasedVideo = Ads.MobileAds.RewardedVideo;
        Admob_Rewarded_Event_Handlers();
        rewardBasedVideo.LoadAd(Request(4), AD_Rewarded_ID);
    }

    public static void Admob_Rewarded_Event_Handlers()
    {
        if (rewardBasedEventHandlersSet || rewardBasedVideo == null) return;
        rewardBasedEventHandlersSet = true;
        MobileVideoHandlers.Subscribe(rewardBasedVideo.events, MobileVideoHandlers.HandleRewardBasedVideoLoaded,
            HandleRewardBasedVideoClosed, HandleRewardBasedVideoRewarded);
    }

    public static void Admob_Rewarded_Show_Video()
    {
        if (!Mobile) return;
        var video = rewardBasedVideo;
        if (video != null && video.IsLoaded())
        {
            mobileRewardOwed = true;
            video.Show();
        }
    }

    static void HandleRewardBasedVideoClosed()
    {
        MobileVideoHandlers.LogClosed();
        Admob_Rewarded_Request_RewardVideo();
    }

    static void HandleRewardBasedVideoRewarded(double amount, string type)
    {
        string text = MobileVideoHandlers.LogRewarded(amount, type);
        if (!mobileRewardOwed) { Debug.LogWarning("A mobile-ads reward came without a video shown for it; nothing paid."); return; }
        mobileRewardOwed = false;
        Rewarded_Ad_Event_Announcements(true, "HandleRewardBasedVideoRewarded---- event received for " + text);
    }

    // ------------------------------------------------------------ ad-mediation service

    public static void IronSource_Interstitial_Load()
    {
        if (AdsRemoved) return;
        Ads.Mediation.loadInterstitial();
    }

    public static void IronSource_Interstitial_Show()
    {
        if (AdsRemoved) return;
        var m = Ads.Mediation;
        if (m.isInterstitialReady()) m.showInterstitial();
    }

    public static void IronSource_Banner_Load()
    {
        if (AdsRemoved) return;
        Ads.Mediation.loadBanner(top: true);
    }

    public static void IronSource_Banner_Display()
    {
        if (AdsRemoved) return;
        Ads.Mediation.displayBanner();
    }

    public static void IronSource_Banner_Hide() => Ads.Mediation.hideBanner();

    /// <summary>The mediation service's rewarded video; <paramref name="option"/> names the back-fill when it has none.</summary>
    public static void IronSource_Rewarded_Show(int option)
    {
        if (AdsRemoved) return;
        var mediation = Ads.Mediation;
        if (mediation.isRewardedVideoAvailable())
        {
            ShowMediationVideo(mediation, null);
            return;
        }
        switch (option)
        {
            case 0:
                Debug.Log("do nothing");
                break;
            case 1:
                Debug.Log("addmob backfil");
                showAdMobInterstitial(0);
                break;
            case 2:
                Debug.Log("fb backfil");
                fb_ShowInterstitial(0);
                break;
            case 3:
                Debug.Log("corvel backfil");
                Corvel_Ad_Show();
                break;
        }
    }

    static void ShowMediationVideo(IMediationAds mediation, string? placement)
    {
        mediationRewardOwed = true;
        mediation.showRewardedVideo(placement);
    }

    public static void IronSource_FireWall_Show()
    {
        if (AdsRemoved) return;
        Ads.Mediation.showOfferwall();
    }

    public static void LoadInterstitialButtonClicked()
    {
        Debug.Log("corvel-script: LoadInterstitialButtonClicked");
        Ads.Mediation.loadInterstitial();
    }

    public static void ShowInterstitialButtonClicked()
    {
        Debug.Log("corvel-script: ShowInterstitialButtonClicked");
        if (AdsRemoved) return;
        var m = Ads.Mediation;
        if (m.isInterstitialReady()) m.showInterstitial();
        else Debug.Log("corvel-script: IronSource.Agent.isInterstitialReady - False");
    }

    public static void LoadDemandOnlyInterstitial() => Debug.Log("corvel-script: LoadDemandOnlyInterstitialButtonClicked");

    public static void ShowDemandOnlyInterstitial() { }

    static void InterstitialAdReadyEvent() => Debug.Log("corvel-script: I got InterstitialAdReadyEvent");
    static void InterstitialAdLoadFailedEvent(AdError error) =>
        Debug.Log("corvel-script: I got InterstitialAdLoadFailedEvent, code: " + error.code.ToString(CultureInfo.InvariantCulture) + ", description : " + error.description);
    static void InterstitialAdShowSucceededEvent() => Debug.Log("corvel-script: I got InterstitialAdShowSucceededEvent");
    static void InterstitialAdShowFailedEvent(AdError error) =>
        Debug.Log("corvel-script: I got InterstitialAdShowFailedEvent, code :  " + error.code.ToString(CultureInfo.InvariantCulture) + ", description : " + error.description);
    static void InterstitialAdClickedEvent() => Debug.Log("corvel-script: I got InterstitialAdClickedEvent");
    static void InterstitialAdOpenedEvent() => Debug.Log("corvel-script: I got InterstitialAdOpenedEvent");
    static void InterstitialAdClosedEvent() => Debug.Log("corvel-script: I got InterstitialAdClosedEvent");
    static void RewardedVideoAdOpenedEvent() => Debug.Log("corvel-script: I got RewardedVideoAdOpenedEvent");
    static void RewardedVideoAdClosedEvent() => Debug.Log("corvel-script: I got RewardedVideoAdClosedEvent");
    static void RewardedVideoAdStartedEvent() { }
    static void RewardedVideoAdEndedEvent() { }

    static void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Debug.Log("corvel-script: I got RewardedVideoAvailabilityChangedEvent, value = " + (available ? "True" : "False"));
        _start_My_cp = available;
    }

    static void RewardedVideoAdRewardedEvent(MediationPlacement placement)
    {
        Debug.Log("corvel-script: I got RewardedVideoAdRewardedEvent, amount = " + placement.rewardAmount.ToString(CultureInfo.InvariantCulture) + " name = " + placement.rewardName);
        if (placement.rewardName != PayingRewardName) return;
        if (!mediationRewardOwed) { Debug.LogWarning("A mediation reward came without a video shown for it; nothing paid."); return; }
        mediationRewardOwed = false;
        Rewarded_Ad_Event_Announcements(true, placement.rewardName);
    }

    static void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Debug.Log("corvel-script: I got RewardedVideoAdShowFailedEvent, code :  " + error.code.ToString(CultureInfo.InvariantCulture) + ", description : " + error.description);
        mediationRewardOwed = false;
        if (!AdsRemoved) Show_Rewarded_Ads_All_Option_2();
    }

    // ------------------------------------------------------------ engine's ads service

    /// <summary>The engine's ads service at its default placement, else the cross-promotion.</summary>
    public static void Corvel_Ad_Show()
    {
        if (AdsRemoved) return;
        var engine = Ads.EngineAds;
        if (engine.isReady()) engine.Show();
        else Show_Cross_Promo();
    }

    /// <summary>The engine service's rewarded video on its own (an instance operation for buttons).</summary>
    public void Show_RewardedVideo_Corvel()
    {
        Debug.Log("showCal");
        var engine = Ads.EngineAds;
        if (engine.isReady(EngineRewardedPlacement)) ShowEngineVideo(engine);
        else Debug.Log("something...");
    }

    static void ShowEngineVideo(IEngineAds engine)
    {
        // One answer per show: a service that reports twice pays once.
        bool answered = false;
        engine.Show(EngineRewardedPlacement, result =>
        {
            if (answered) return;
            answered = true;
            AdCallbackhandler_Corvel(result);
        });
    }

    /// <summary>How a rewarded show of the engine's service ended.</summary>
    public static void AdCallbackhandler_Corvel(ShowResult result)
    {
        Debug.Log("callback");
        switch (result)
        {
            case ShowResult.Finished:
                Debug.Log("Ad Finished. Rewarding player...");
                Rewarded_Ad_Event_Announcements(true, "name");
                break;
            case ShowResult.Skipped:
                Debug.Log("Ad skipped. Son, I am dissapointed in you");
                break;
            case ShowResult.Failed:
                Debug.Log("I swear this has never happened to me before");
                Show_Rewarded_Ads_All_Option_2();
                break;
        }
    }

    // ------------------------------------------------------------ audience-network service

    public static void LoadBanner_fb()
    {
        if (AdsRemoved) return;
        AdViewScene.instance.LoadBanner();
    }

    public static void fb_LoadInterstitial()
    {
        if (AdsRemoved) return;
        InterstitialAdScene.instance.LoadInterstitial();
    }

    public static void fb_ShowInterstitial(int option)
    {
        if (AdsRemoved) return;
        InterstitialAdScene.instance.ShowInterstitial(option);
    }

    public static void fb_LoadRewardedVideo()
    {
        if (AdsRemoved) return;
        RewardedVideoAdScene.instance.LoadRewardedVideo();
    }

    public static void fb_ShowRewardedVideo()
    {
        if (AdsRemoved) return;
        RewardedVideoAdScene.instance.ShowRewardedVideo();
    }

    // ------------------------------------------------------------ placement policies

    /// <summary>Alternates: the mediation video (else the cross-promotion), then the engine's service.</summary>
    public static void Game_Over_Pause_Ads()
    {
        if (AdsRemoved) return;
        Alternate(ref _is_AlternateAd, MediationPauseVideoOrCrossPromo, EngineDefaultIfReady);
    }

    /// <summary>The same alternation, starting with the engine's service.</summary>
    public static void Game_Over_Pause_Ads_opt_2()
    {
        if (AdsRemoved) return;
        Alternate(ref _is_AlternateAd_custome, EngineDefaultIfReady, MediationPauseVideoOrCrossPromo);
    }

    /// <summary>Shows <paramref name="first"/> while the turn flag is set, else <paramref name="second"/>, then turns the flag.</summary>
    static void Alternate(ref bool firstTurn, Action first, Action second)
    {
        if (firstTurn)
        {
            first();
            firstTurn = false;
        }
        else
        {
            second();
            firstTurn = true;
        }
        Debug.Log("_is_AlternateAd--" + (firstTurn ? "True" : "False"));
    }

    static void MediationPauseVideoOrCrossPromo()
    {
        var m = Ads.Mediation;
        if (m.isRewardedVideoAvailable()) ShowMediationVideo(m, MediationPausePlacement);
        else Show_Cross_Promo();
    }

    static void EngineDefaultIfReady()
    {
        var engine = Ads.EngineAds;
        if (engine.isReady()) engine.Show();
    }

    /// <summary>At pause and on the mode screen: mediation video, else the engine's service, else the cross-promotion.</summary>
    public static void Game_Over_Pause_Ads_opt_3()
    {
        IronSource_Rewarded_Show(3);
        Debug.Log("_is_AlternateAd_counter:" + 0 + ":fb_ShowInterstitial_Corvel_backfill");
    }

    /// <summary>The engine's rewarded video, else the mobile-ads one.</summary>
    public static void Show_Rewarded_Ads_All_Option_1()
    {
        Debug.Log("showCal");
        var engine = Ads.EngineAds;
        if (engine.isReady(EngineRewardedPlacement)) ShowEngineVideo(engine);
        else Admob_Rewarded_Show_Video();
    }

    /// <summary>
    /// The rewarded video of the coin wallet's offers: the mediation service's, else the engine service's;
    /// when neither has one nothing is shown. The reward comes back later through the announcement.
    /// </summary>
    public static void Show_Rewarded_Ads_All_Option_2()
    {
        Debug.Log("showCal");
        var mediation = Ads.Mediation;
        if (mediation.isRewardedVideoAvailable())
        {
            ShowMediationVideo(mediation, MediationRewardedPlacement);
            return;
        }
        var engine = Ads.EngineAds;
        if (engine.isReady(EngineRewardedPlacement)) ShowEngineVideo(engine);
    }

    /// <summary>The mediation video, else the mobile-ads one.</summary>
    public static void Show_Rewarded_Ads_All_Option_3()
    {
        Debug.Log("Show_Rewarded_Ads_All_Option_3");
        var mediation = Ads.Mediation;
        if (mediation.isRewardedVideoAvailable()) ShowMediationVideo(mediation, MediationRewardedPlacement);
        else Admob_Rewarded_Show_Video();
    }

    /// <summary>Whether <see cref="Show_Rewarded_Ads_All_Option_2"/> would show a video now.</summary>
    public static bool RewardedVideoReady() =>
        Ads.Mediation.isRewardedVideoAvailable() || Ads.EngineAds.isReady(EngineRewardedPlacement);

    /// <summary>One of the studio's other apps, if the cross-promotion panel is there (it tests ad removal itself).</summary>
    public static void Show_Cross_Promo()
    {
        var panel = CrossPromoPanel ?? Lanesplitter.CrossPromo.Cross_Promo_Handler.instance;
        if (panel != null) panel.Show_My_Cross_Promo(false);
        else Debug.Log("no instance found-cross promo-");
    }
}

/// <summary>What the ad manager asks of the cross-promotion panel.</summary>
public interface ICrossPromoPanel
{
    /// <summary>Fills and opens the panel; false takes the apps in list order.</summary>
    void Show_My_Cross_Promo(bool is_random_order);
}
