namespace Lanesplitter.Services;

using Lanesplitter.Engine;

/// <summary>An ad service's error: its integer code and its description.</summary>
public readonly record struct AdError(int code, string description);

/// <summary>What the mediation service reports with a reward: the placement and the reward configured for it.</summary>
public readonly record struct MediationPlacement(string placementName, string rewardName, int rewardAmount);

/// <summary>The ad-mediation service's events, raised on the main loop.</summary>
public sealed class MediationEvents
{
    public event Action? InterstitialAdReadyEvent;
    public event Action<AdError>? InterstitialAdLoadFailedEvent;
    public event Action? InterstitialAdShowSucceededEvent;
    public event Action<AdError>? InterstitialAdShowFailedEvent;
    public event Action? InterstitialAdClickedEvent;
    public event Action? InterstitialAdOpenedEvent;
    public event Action? InterstitialAdClosedEvent;
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<MediationPlacement>? RewardedVideoAdRewardedEvent;
    public event Action<AdError>? RewardedVideoAdShowFailedEvent;

    public void InterstitialReady() => InterstitialAdReadyEvent?.Invoke();
    public void InterstitialLoadFailed(AdError e) => InterstitialAdLoadFailedEvent?.Invoke(e);
    public void InterstitialShowSucceeded() => InterstitialAdShowSucceededEvent?.Invoke();
    public void InterstitialShowFailed(AdError e) => InterstitialAdShowFailedEvent?.Invoke(e);
    public void InterstitialClicked() => InterstitialAdClickedEvent?.Invoke();
    public void InterstitialOpened() => InterstitialAdOpenedEvent?.Invoke();
    public void InterstitialClosed() => InterstitialAdClosedEvent?.Invoke();
    public void RewardedOpened() => RewardedVideoAdOpenedEvent?.Invoke();
    public void RewardedClosed() => RewardedVideoAdClosedEvent?.Invoke();
    public void RewardedAvailabilityChanged(bool available) => RewardedVideoAvailabilityChangedEvent?.Invoke(available);
    public void RewardedStarted() => RewardedVideoAdStartedEvent?.Invoke();
    public void RewardedEnded() => RewardedVideoAdEndedEvent?.Invoke();
    public void Rewarded(MediationPlacement p) => RewardedVideoAdRewardedEvent?.Invoke(p);
    public void RewardedShowFailed(AdError e) => RewardedVideoAdShowFailedEvent?.Invoke(e);
}

/// <summary>
/// The ad-mediation service as the ad manager uses it: rewarded videos that the service keeps ready on
/// its own, interstitials, a banner and an offer wall. A service that was never started reports
/// nothing available and shows nothing.
/// </summary>
public interface IMediationAds
{
    MediationEvents events { get; }
    bool initialized { get; }
    void init(string appKey);
    void validateIntegration();
    bool isRewardedVideoAvailable();
    /// <summary>Shows a rewarded video; no placement means the service's default placement.</summary>
    void showRewardedVideo(string? placement = null);
    void loadInterstitial();
    bool isInterstitialReady();
    void showInterstitial();
    void loadBanner(bool top);
    void displayBanner();
    void hideBanner();
    void showOfferwall();
}

/// <summary>How a show of the engine's ads service ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>The engine's own ads service: one default placement and named ones.</summary>
public interface IEngineAds
{
    /// <summary>No placement means the default placement.</summary>
    bool isReady(string? placement = null);
    /// <summary>Shows a placement; the callback, when given, hears how it ended.</summary>
    void Show(string? placement = null, Action<ShowResult>? resultCallback = null);
}

/// <summary>A mobile-ads load request: the devices that get test adverts, and a keyword.</summary>
public sealed record AdRequest(IReadOnlyList<string> testDevices, string? keyword);

/// <summary>The events of one mobile-ads unit (banner, interstitial or the rewarded-video object).</summary>
public sealed class MobileAdEvents
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    /// <summary>Amount and reward type.</summary>
    public event Action<double, string>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void Loaded() => OnAdLoaded?.Invoke();
    public void FailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);
    public void Opening() => OnAdOpening?.Invoke();
    public void Started() => OnAdStarted?.Invoke();
    public void Rewarded(double amount, string type) => OnAdRewarded?.Invoke(amount, type);
    public void Closed() => OnAdClosed?.Invoke();
    public void LeavingApplication() => OnAdLeavingApplication?.Invoke();
}

public interface IMobileBanner
{
    MobileAdEvents events { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IMobileInterstitial
{
    MobileAdEvents events { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>The mobile-ads service's single rewarded-video object.</summary>
public interface IMobileRewardedVideo
{
    MobileAdEvents events { get; }
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>The mobile-ads service: a smart banner, interstitials and one rewarded-video object.</summary>
public interface IMobileAds
{
    void Initialize(string appId);
    IMobileBanner CreateBanner(string adUnitId, bool top);
    IMobileInterstitial CreateInterstitial(string adUnitId);
    IMobileRewardedVideo RewardedVideo { get; }
}

/// <summary>Where the audience-network banner sits.</summary>
public enum AdPosition { Custom = 0, Top = 1, Bottom = 2 }

/// <summary>The events of one audience-network advert.</summary>
public sealed class AudienceAdEvents
{
    public event Action? AdDidLoad;
    public event Action<string>? AdDidFail;
    public event Action? AdWillLogImpression;
    public event Action? AdDidClick;
    public event Action? AdDidClose;
    public event Action? AdActivityDestroyed;
    public event Action? AdDidSucceedServerValidation;
    public event Action? AdDidFailServerValidation;

    public void Loaded() => AdDidLoad?.Invoke();
    public void Failed(string error) => AdDidFail?.Invoke(error);
    public void Impression() => AdWillLogImpression?.Invoke();
    public void Click() => AdDidClick?.Invoke();
    public void Closed() => AdDidClose?.Invoke();
    public void ActivityDestroyed() => AdActivityDestroyed?.Invoke();
    public void ServerValidated() => AdDidSucceedServerValidation?.Invoke();
    public void ServerNotValidated() => AdDidFailServerValidation?.Invoke();
}

public interface IAudienceBanner
{
    AudienceAdEvents events { get; }
    void LoadAd();
    /// <summary>Shows at a position; a custom position is <paramref name="y"/> reference pixels from the top.</summary>
    void Show(AdPosition position, float y = 0);
    void Dispose();
}

/// <summary>An audience-network full-screen advert (interstitial or rewarded video).</summary>
public interface IAudienceFullScreen
{
    AudienceAdEvents events { get; }
    void LoadAd();
    bool IsValid();
    void Show();
    void Dispose();
}

public interface IAudienceAds
{
    bool IsInitialized { get; }
    void Initialize();
    IAudienceBanner CreateBanner(string placementId);
    IAudienceFullScreen CreateInterstitial(string placementId);
    IAudienceFullScreen CreateRewardedVideo(string placementId, string userId, string currency);
}

/// <summary>What the analytics service answered (the game ignores it).</summary>
public enum AnalyticsResult { Ok, NotInitialized, Disabled, Failed }

/// <summary>The analytics service: one custom event with named parameters.</summary>
public interface IAnalytics
{
    AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>
/// The ad services and analytics of one runtime. The session builds the desktop's sample services;
/// tests put their doubles in. A fresh runtime starts with services that have nothing at all.
/// </summary>
public sealed class AdServices
{
    public IMediationAds Mediation = new NoMediation();
    public IEngineAds EngineAds = new NoEngineAds();
    public IMobileAds MobileAds = new NoMobileAds();
    public IAudienceAds AudienceAds = new NoAudienceAds();
    public IAnalytics Analytics = new NoAnalytics();

    /// <summary>The current runtime's ad services.</summary>
    public static AdServices Current => Runtime.Require.Services.Ads;
}

/// <summary>A mediation service that never fills.</summary>
public sealed class NoMediation : IMediationAds
{
    public MediationEvents events { get; } = new();
    public bool initialized { get; private set; }
    public void init(string appKey) => initialized = true;
    public void validateIntegration() { }
    public bool isRewardedVideoAvailable() => false;
    public void showRewardedVideo(string? placement = null) { }
    public void loadInterstitial() { }
    public bool isInterstitialReady() => false;
    public void showInterstitial() { }
    public void loadBanner(bool top) { }
    public void displayBanner() { }
    public void hideBanner() { }
    public void showOfferwall() { }
}

public sealed class NoEngineAds : IEngineAds
{
    public bool isReady(string? placement = null) => false;
    public void Show(string? placement = null, Action<ShowResult>? resultCallback = null) { }
}

public sealed class NoMobileAds : IMobileAds
{
    sealed class Unit : IMobileBanner, IMobileInterstitial, IMobileRewardedVideo
    {
        public MobileAdEvents events { get; } = new();
        public void LoadAd(AdRequest request) { }
        public void LoadAd(AdRequest request, string adUnitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }
    public void Initialize(string appId) { }
    public IMobileBanner CreateBanner(string adUnitId, bool top) => new Unit();
    public IMobileInterstitial CreateInterstitial(string adUnitId) => new Unit();
    public IMobileRewardedVideo RewardedVideo { get; } = new Unit();
}

public sealed class NoAudienceAds : IAudienceAds
{
    sealed class Unit : IAudienceBanner, IAudienceFullScreen
    {
        public AudienceAdEvents events { get; } = new();
        public void LoadAd() { }
        public void Show(AdPosition position, float y = 0) { }
        public bool IsValid() => false;
        public void Show() { }
        public void Dispose() { }
    }
    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    public IAudienceBanner CreateBanner(string placementId) => new Unit();
    public IAudienceFullScreen CreateInterstitial(string placementId) => new Unit();
    public IAudienceFullScreen CreateRewardedVideo(string placementId, string userId, string currency) => new Unit();
}

public sealed class NoAnalytics : IAnalytics
{
    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) => AnalyticsResult.Disabled;
}
