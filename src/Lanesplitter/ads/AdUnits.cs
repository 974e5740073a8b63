namespace Lanesplitter.Ads;

using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;

// Each ad unit wraps one advert unit of one service. The manager reaches them through their single
// instances, which find or make their object on first use and then outlive every scene load.

/// <summary>Finds or makes the single instance of an ad unit.</summary>
static class AdUnit
{
    public static T Instance<T>(ref T? stored, string objectName, Action<T>? setUp) where T : Behaviour, new()
    {
        if (stored != null && !stored.IsDestroyed) return stored;
        var found = Component.FindObjectOfType<T>(includeInactive: true);
        if (found != null && !found.IsDestroyed) { stored = found; return found; }
        var go = new GameObject(objectName);
        Component.DontDestroyOnLoad(go);
        var made = go.AddComponent<T>();
        stored = made;
        setUp?.Invoke(made);
        return made;
    }

    /// <summary>A mobile-ads unit placed in a later scene gives way to the one that already lives.</summary>
    public static bool Claim<T>(ref T? stored, T self) where T : Behaviour
    {
        if (stored == null || stored.IsDestroyed || stored == self)
        {
            stored = self;
            Component.DontDestroyOnLoad(self.gameObject);
            return true;
        }
        Component.Destroy(self.gameObject);
        return false;
    }
}

/// <summary>The mobile-ads banner at the top of the screen.</summary>
public class AdmobBanner : Behaviour
{
    public IMobileBanner? bannerView;
    public bool adLoaded;
    static AdmobBanner? _instance;

    internal static void ResetClassWide() => _instance = null;

    public static AdmobBanner instance => AdUnit.Instance(ref _instance, "_admobbanner", b => b.InstentiateBanner());

    public override void Awake() => AdUnit.Claim(ref _instance, this);

    public void InstentiateBanner()
    {
        Debug.Log("[AdmobBanner]-> InstentiateBanner ()");
        bannerView = AdServices.Current.MobileAds.CreateBanner(AdNetwork.AD_MOB_ID, top: true);
        var e = bannerView.events;
        e.OnAdLoaded += HandleAdLoaded;
        e.OnAdFailedToLoad += HandleAdFailedToLoad;
        e.OnAdOpening += HandleAdOpened;
        e.OnAdClosed += HandleAdClosing;
        e.OnAdClosed += HandleAdClosed;
        e.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(AdNetwork.Request(1));
    }

    public void show()
    {
        Debug.Log("[AdmobBanner]-> show ()");
        if (bannerView == null) return;
        if (adLoaded) bannerView.Show();
        else bannerView.LoadAd(AdNetwork.Request(1));
    }

    public void hide()
    {
        Debug.Log("[AdmobBanner]-> hide ()");
        bannerView?.Hide();
    }

    public void HandleAdLoaded() { Debug.Log("HandleAdLoaded event received."); adLoaded = true; }
    public void HandleAdFailedToLoad(string message) => Debug.Log("HandleAdFailedToLoad event received.");
    public void HandleAdOpened() => Debug.Log("HandleAdOpened event received.");
    public void HandleAdClosing() => Debug.Log("HandleAdClosing event received.");
    public void HandleAdClosed() => Debug.Log("HandleAdClosed event received.");
    public void HandleAdLeftApplication() => Debug.Log("HandleAdLeftApplication event received.");
}

/// <summary>The mobile-ads interstitial, with back-fill chain A when it has nothing loaded.</summary>
public class AdmobInterstitial : Behaviour
{
    public IMobileInterstitial? interstitial;
    static AdmobInterstitial? _instance;
    bool handlersSet;

    internal static void ResetClassWide() => _instance = null;

    public static AdmobInterstitial instance => AdUnit.Instance(ref _instance, "_admobinterstitial", i => i.instantiateInterstitital());

    public override void Awake() => AdUnit.Claim(ref _instance, this);

    public void instantiateInterstitital()
    {
        Debug.Log("[AdmobInterstitial]-> instantiateInterstitital ()");
        interstitial = AdServices.Current.MobileAds.CreateInterstitial(AdNetwork.AD_MOB_INTERSTITIAL_ID);
    }

    void Subscribe(IMobileInterstitial i)
    {
        var e = i.events;
        e.OnAdLoaded += HandleAdLoaded;
        e.OnAdFailedToLoad += HandleAdFailedToLoad;
        e.OnAdOpening += HandleAdOpened;
        e.OnAdClosed += HandleAdClosed;
        e.OnAdLeavingApplication += HandleAdLeftApplication;
    }

    public void PreLoad_Interstitial()
    {
        if (interstitial == null) instantiateInterstitital();
        interstitial!.LoadAd(AdNetwork.Request(2));
        if (!handlersSet) { handlersSet = true; Subscribe(interstitial); }
    }

    public void show(int opt_value)
    {
        if (interstitial != null && interstitial.IsLoaded()) { interstitial.Show(); return; }
        switch (opt_value)
        {
            case 0:
                Debug.Log("Interstitial is not ready yet.");
                break;
            case 1:
                Debug.Log("Interstitial is not ready yet.Show_Cross_Promo");
                AdNetwork.Show_Cross_Promo();
                break;
            case 2:
                Debug.Log("Interstitial is not ready yet.IronSource_Rewarded_Show");
                AdNetwork.IronSource_Rewarded_Show(0);
                break;
            case 3:
                Debug.Log("Interstitial is not ready yet.fb_ShowInterstitial");
                AdNetwork.fb_ShowInterstitial(0);
                break;
            case 4:
                Debug.Log("Interstitial is not ready yet.mix");
                AdNetwork.Game_Over_Pause_Ads_opt_3();
                break;
        }
    }

    public void show_simple()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Debug.Log("Interstitial is not ready yet.");
    }

    public void requestInterstitial()
    {
        Debug.Log("[AdmobInterstitial]-> requestInterstitial ()");
        if (interstitial == null) instantiateInterstitital();
        interstitial!.LoadAd(AdNetwork.Request(3));
        // Subscribed once per interstitial, so one event logs one line however often it is requested.
        if (!handlersSet) { handlersSet = true; Subscribe(interstitial); }
    }

    public void PreLoad_Interstitial_IOS_Only()
    {
        interstitial?.Destroy();
        interstitial = AdServices.Current.MobileAds.CreateInterstitial(AdNetwork.AD_MOB_INTERSTITIAL_ID);
        interstitial.LoadAd(AdNetwork.Request(2));
        Subscribe(interstitial);
        handlersSet = true;
    }

    public void HandleAdLoaded() => Debug.Log("[AdmobInterstitial]->HandleAdLoaded event received.");
    public void HandleAdFailedToLoad(string message) => Debug.Log("[AdmobInterstitial]->HandleAdFailedToLoad event received.");
    public void HandleAdOpened() => Debug.Log("[AdmobInterstitial]->HandleAdOpened event received.");
    public void HandleAdClosing() => Debug.Log("HandleAdClosing event received.");
    public void HandleAdClosed() => Debug.Log("[AdmobInterstitial]->HandleAdClosed event received.");
    public void HandleAdLeftApplication() => Debug.Log("[AdmobInterstitial]->HandleAdLeftApplication event received.");
}

/// <summary>The mobile-ads rewarded video as a unit of its own; it pays nothing (the manager's path pays).</summary>
public class Admob_Rewarded : Behaviour
{
    public IMobileRewardedVideo? rewardBasedVideo;
    static Admob_Rewarded? _instance;

    internal static void ResetClassWide() => _instance = null;

    public static Admob_Rewarded instance => AdUnit.Instance(ref _instance, "_admob_rewarded", r => r.instantiate_rewarded_admob());

    public override void Awake() => AdUnit.Claim(ref _instance, this);

    public void instantiate_rewarded_admob()
    {
        var mobile = AdServices.Current.MobileAds;
        mobile.Initialize(AdNetwork.AD_Rewarded_ID);
        rewardBasedVideo = mobile.RewardedVideo;
        Admob_Rewarded_Events();
    }

    void Admob_Rewarded_Events()
    {
        MobileVideoHandlers.Subscribe(rewardBasedVideo!.events, HandleRewardBasedVideoLoaded,
            MobileVideoHandlers.LogClosed, HandleRewardBasedVideoRewarded);
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(AdNetwork.Request(4), AdNetwork.AD_Rewarded_ID);

    public void Show_Admob_Rewarded()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
    }

    public void HandleRewardBasedVideoLoaded()
    {
        MobileVideoHandlers.HandleRewardBasedVideoLoaded();
        Debug.Log("HandleRewardBasedVideoLoaded loaaded");
    }
    public void HandleRewardBasedVideoRewarded(double amount, string type)
    {
        MobileVideoHandlers.LogRewarded(amount, type);
        Debug.Log("reward_admob_rew");
    }
}

/// <summary>
/// The handlers of the mobile-ads service's single rewarded video that only log, heard alike by the ad
/// manager's paying path and by the <see cref="Admob_Rewarded"/> unit; each brings its own loaded, closed
/// and rewarded handlers.
/// </summary>
static class MobileVideoHandlers
{
    public static void Subscribe(MobileAdEvents e, Action loaded, Action closed, Action<double, string> rewarded)
    {
        e.OnAdLoaded += loaded;
        e.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        e.OnAdOpening += HandleRewardBasedVideoOpened;
        e.OnAdStarted += HandleRewardBasedVideoStarted;
        e.OnAdRewarded += rewarded;
        e.OnAdClosed += closed;
        e.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    public static void HandleRewardBasedVideoLoaded() => Debug.Log("HandleRewardBasedVideoLoaded event received");
    public static void HandleRewardBasedVideoFailedToLoad(string message) => Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    public static void HandleRewardBasedVideoOpened() => Debug.Log("HandleRewardBasedVideoOpened event received");
    public static void HandleRewardBasedVideoStarted() => Debug.Log("HandleRewardBasedVideoStarted event received");
    public static void LogClosed() => Debug.Log("HandleRewardBasedVideoClosed event received");
    public static void HandleRewardBasedVideoLeftApplication() => Debug.Log("HandleRewardBasedVideoLeftApplication event received");

    /// <summary>Logs a reward; returns its text, the amount in its shortest form and the reward type.</summary>
    public static string LogRewarded(double amount, string type)
    {
        string text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + type;
        Debug.Log("HandleRewardBasedVideoRewarded event received for " + text);
        return text;
    }
}

/// <summary>A scene-placed mobile-ads interstitial that falls back to the alternating pause policy.</summary>
public class Admob_ : Behaviour
{
    public IMobileInterstitial? interstitial;

    public void RequestInterstitial()
    {
        var old = interstitial;
        interstitial = AdServices.Current.MobileAds.CreateInterstitial(AdNetwork.AD_MOB_INTERSTITIAL_ID);
        old?.Destroy();
        var e = interstitial.events;
        e.OnAdLoaded += HandleInterstitialLoaded;
        e.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        e.OnAdOpening += HandleInterstitialOpened;
        e.OnAdClosed += HandleInterstitialClosed;
        e.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(AdNetwork.Request(5));
        Debug.Log("reques");
    }

    public void ShowInterstitial()
    {
        if (SavedProgress.ReadInt(ProgressKeys.removeAds) == 1) return;
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else
        {
            Debug.Log("Interstitial is not ready yet.");
            AdNetwork.Game_Over_Pause_Ads();
        }
    }

    public void HandleInterstitialLoaded() => Debug.Log("HandleInterstitialLoaded event received.");
    public void HandleInterstitialFailedToLoad(string message) => Debug.Log("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Debug.Log("HandleInterstitialOpened event received");
    public void HandleInterstitialClosing() => Debug.Log("HandleInterstitialClosing event received");
    public void HandleInterstitialLeftApplication() => Debug.Log("HandleInterstitialLeftApplication event received");
    public void HandleInterstitialClosed()
    {
        Debug.Log("HandleInterstitialClosed event received");
        // Gone with its scene: nothing to load for.
        if (IsDestroyed) return;
        RequestInterstitial();
    }
}

/// <summary>The audience-network service is initialised by the first of its units made on a phone.</summary>
static class AudienceStart
{
    public static void EnsureInitialised()
    {
        if (!Application.isMobilePlatform) return;
        var audience = AdServices.Current.AudienceAds;
        if (!audience.IsInitialized) audience.Initialize();
    }
}

/// <summary>The audience-network banner, shown at a custom height, the top or the bottom.</summary>
public class AdViewScene : Behaviour
{
    static AdViewScene? _instance;
    public IAudienceBanner? adView;
    public AdPosition currentAdViewPosition;
    /// <summary>Landscape or portrait, as last seen.</summary>
    public bool currentScreenOrientation;
    /// <summary>The custom position's distance from the top, in reference pixels.</summary>
    public const float CustomY = 100;
    int lastWidth, lastHeight;

    internal static void ResetClassWide() => _instance = null;

    public static AdViewScene instance => AdUnit.Instance(ref _instance, "_fb_AdViewScene", null);

    public override void Awake() => AudienceStart.EnsureInitialised();

    static bool Landscape => Screen.width >= Screen.height;

    public void LoadBanner()
    {
        adView?.Dispose();
        adView = AdServices.Current.AudienceAds.CreateBanner(AdNetwork.FB_BANNER_ID);
        currentAdViewPosition = AdPosition.Custom;
        var view = adView;
        view.events.AdDidLoad += () =>
        {
            if (view != adView) return;
            currentScreenOrientation = Landscape;
            view.Show(AdPosition.Custom, CustomY);
        };
        adView.LoadAd();
    }

    /// <summary>For a button: custom → top → bottom → custom.</summary>
    public void ChangePosition()
    {
        currentAdViewPosition = currentAdViewPosition switch
        {
            AdPosition.Custom => AdPosition.Top,
            AdPosition.Top => AdPosition.Bottom,
            _ => AdPosition.Custom,
        };
        SetAdViewPosition(currentAdViewPosition);
    }

    void SetAdViewPosition(AdPosition p) => adView?.Show(p, p == AdPosition.Custom ? CustomY : 0);

    public override void LateUpdate()
    {
        // The engine's "rectangle changed" hook: the screen's size is the rectangle here.
        int w = Screen.width, h = Screen.height;
        if (w == lastWidth && h == lastHeight) return;
        lastWidth = w; lastHeight = h;
        if (adView != null && Landscape != currentScreenOrientation)
        {
            SetAdViewPosition(currentAdViewPosition);
            currentScreenOrientation = Landscape;
        }
    }

    public override void OnDestroy()
    {
        adView?.Dispose();
        adView = null;
        Debug.Log("AdViewTest was destroyed!");
    }
}

/// <summary>
/// An audience-network full-screen unit: it keeps the advert it made last, whether that one is loaded and
/// whether it was closed, and logs what the advert reports. Reports of an advert it has since replaced
/// change none of its flags.
/// </summary>
public abstract class AudienceFullScreenUnit : Behaviour
{
    public bool isLoaded;
    public bool didClose;

    /// <summary>The unit's advert field.</summary>
    private protected abstract IAudienceFullScreen? Ad { get; set; }
    /// <summary>The unit's name in its destroyed line.</summary>
    private protected abstract string UnitName { get; }

    public override void Awake() => AudienceStart.EnsureInitialised();

    /// <summary>
    /// Takes a new advert and hears its reports; the caller may add its own, then loads it. The log lines
    /// start with <paramref name="label"/> ("Interstitial ad loaded."), the close lines with <paramref name="closeLabel"/>.
    /// </summary>
    private protected AudienceAdEvents Take(IAudienceFullScreen ad, string label, string closeLabel)
    {
        Ad = ad;
        var e = ad.events;
        e.AdDidLoad += () => { if (ad != Ad) return; isLoaded = true; didClose = false; Debug.Log(label + " ad loaded."); };
        e.AdDidFail += error => Debug.Log(label + " ad failed to load with error: " + error);
        e.AdWillLogImpression += () => Debug.Log(label + " ad logged impression.");
        e.AdDidClick += () => Debug.Log(label + " ad clicked.");
        e.AdDidClose += () =>
        {
            if (ad == Ad) didClose = true;
            ad.Dispose();
            Debug.Log(closeLabel + " ad did close.");
        };
        e.AdActivityDestroyed += () => { if (!didClose) Debug.Log(closeLabel + " activity destroyed without being closed first."); };
        return e;
    }

    /// <summary>Shows the loaded advert, if there is one.</summary>
    private protected bool TryShow()
    {
        var ad = Ad;
        if (!isLoaded || ad == null) return false;
        ad.Show();
        isLoaded = false;
        return true;
    }

    public override void OnDestroy()
    {
        Ad?.Dispose();
        Ad = null;
        Debug.Log(UnitName + " was destroyed!");
    }
}

/// <summary>The audience-network interstitial, with back-fill chain C when it has nothing loaded.</summary>
public class InterstitialAdScene : AudienceFullScreenUnit
{
    static InterstitialAdScene? _instance;
    public IAudienceFullScreen? interstitialAd;

    internal static void ResetClassWide() => _instance = null;

    public static InterstitialAdScene instance => AdUnit.Instance(ref _instance, "_fb_InterstitialAdScene", null);

    private protected override IAudienceFullScreen? Ad { get => interstitialAd; set => interstitialAd = value; }
    private protected override string UnitName => "InterstitialAdTest";

    public void LoadInterstitial()
    {
        var ad = AdServices.Current.AudienceAds.CreateInterstitial(AdNetwork.FB_INTERSTITIAL_ID);
        Take(ad, "Interstitial", "Interstitial");
        ad.LoadAd();
    }

    public void ShowInterstitial(int option)
    {
        if (TryShow()) return;
        switch (option)
        {
            case 0:
                Debug.Log("fb not available!!!do nothing!!!");
                break;
            case 1:
                Debug.Log("fb not available!!!bacckfill IronSource_Rewarded_Show!!!");
                AdNetwork.IronSource_Rewarded_Show(0);
                break;
        }
    }
}

/// <summary>The audience-network rewarded video. It pays nothing.</summary>
public class RewardedVideoAdScene : AudienceFullScreenUnit
{
    static RewardedVideoAdScene? _instance;
    public IAudienceFullScreen? rewardedVideoAd;

    internal static void ResetClassWide() => _instance = null;

    public static RewardedVideoAdScene instance => AdUnit.Instance(ref _instance, "_fb_RewardedVideoAdScene", null);

    private protected override IAudienceFullScreen? Ad { get => rewardedVideoAd; set => rewardedVideoAd = value; }
    private protected override string UnitName => "RewardedVideoAdTest";

    public void LoadRewardedVideo()
    {
        var ad = AdServices.Current.AudienceAds.CreateRewardedVideo(AdNetwork.FB_REWARDED_ID, "USER_ID", "REWARD_ID");
        var e = Take(ad, "RewardedVideo", "Rewarded video");
        e.AdDidSucceedServerValidation += () => Debug.Log("Rewarded video ad validated by server");
        e.AdDidFailServerValidation += () => Debug.Log("Rewarded video ad not validated, or no response from server");
        ad.LoadAd();
    }

    public void ShowRewardedVideo() => TryShow();
}
