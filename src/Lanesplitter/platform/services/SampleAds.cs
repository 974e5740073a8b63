namespace Lanesplitter.Services;

using Lanesplitter.Engine;

/// <summary>Whether a sample ad service has an advert when asked: always, never, or at random from a seed.</summary>
public enum AdFill { Always, Never, Random }

/// <summary>
/// The ad layer's settings: the services' keys and unit ids, the sample services' fill, the reward the
/// mediation dashboard is set up with, and whether analytics are written.
/// </summary>
public sealed class AdSettings
{
    // Keys and unit ids of the real services (the samples accept anything).
    public string appKey = "5a1e7c3d";
    public string AD_MOB_ID = "ca-app-pub-3940256099942544/6300978111";
    public string AD_MOB_INTERSTITIAL_ID = "ca-app-pub-3940256099942544/1033173712";
    public string AD_Rewarded_ID = "ca-app-pub-3940256099942544/5224354917";
    public string FB_BANNER_ID = "";
    public string FB_INTERSTITIAL_ID = "";
    public string FB_REWARDED_ID = "";
    /// <summary>The store search for the publisher's apps.</summary>
    public string MORE_APPS_URL = "market://search?q=pub:Lanesplitter";
    /// <summary>Developer devices that get test adverts (32 hexadecimal digits each).</summary>
    public string TestDevice1 = "3A5F1C0B9D2E4F6A8B7C6D5E4F3A2B1C";
    public string TestDevice2 = "7E2D9C4B1A0F8E6D5C4B3A291807F6E5";
    public string TestDevice3 = "C0FFEE00112233445566778899AABBCC";

    public AdFill MediationFill = AdFill.Always, EngineFill = AdFill.Always, MobileFill = AdFill.Always, AudienceFill = AdFill.Always;
    /// <summary>Seed of the random fill, so a run can be replayed.</summary>
    public int FillSeed = 1;
    /// <summary>The reward name the mediation dashboard gives its placements, and the amount.</summary>
    public string MediationRewardName = "Rewarded";
    public int MediationRewardAmount = 1;
    /// <summary>Seconds a sample rewarded video runs before its reward is earned.</summary>
    public float RewardedSeconds = 5;
    /// <summary>Analytics events are appended to analytics.jsonl in the data folder unless this is off.</summary>
    public bool Analytics = true;

    /// <summary>Sets one service's fill from the command line: "mediation", "engine", "mobile", "audience" or "all".</summary>
    public bool TrySetFill(string service, AdFill fill)
    {
        switch (service)
        {
            case "mediation": MediationFill = fill; return true;
            case "engine": EngineFill = fill; return true;
            case "mobile": MobileFill = fill; return true;
            case "audience": AudienceFill = fill; return true;
            case "all": MediationFill = EngineFill = MobileFill = AudienceFill = fill; return true;
            default: return false;
        }
    }
}

/// <summary>
/// Callbacks of the sample services wait for the next frame, as a real service's arrive some time after
/// the call; they run on the main loop between the frame's updates.
/// </summary>
public sealed class AdCallbacks : IFrameStage
{
    readonly List<Action> due = new(), running = new();

    public void Post(Action a) => due.Add(a);

    public void Step(Runtime rt)
    {
        if (due.Count == 0) return;
        running.AddRange(due);
        due.Clear();
        foreach (var a in running) a();
        running.Clear();
    }
}

/// <summary>One sample service's fill decisions.</summary>
sealed class Filler
{
    readonly AdSettings settings;
    readonly Func<AdSettings, AdFill> fill;
    readonly System.Random random;

    public Filler(AdSettings settings, Func<AdSettings, AdFill> fill, int salt)
    {
        this.settings = settings;
        this.fill = fill;
        random = new System.Random(unchecked(settings.FillSeed * 7919 + salt));
    }

    public bool Next() => fill(settings) switch
    {
        AdFill.Always => true,
        AdFill.Never => false,
        _ => random.Next(2) == 0,
    };
}

/// <summary>
/// The four sample services of one runtime, sharing its callbacks and its cover. Like the real services'
/// client libraries they serve phones only: on a desktop platform nothing is ever ready and loads never
/// answer, so the desktop game shows no adverts unless it runs as a phone (--platform android).
/// </summary>
public static class SampleAds
{
    public static bool Supported(Runtime rt) => rt.Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static void Install(Runtime rt, AdServices ads, AdSettings settings)
    {
        var callbacks = new AdCallbacks();
        rt.TweenStages.Add(callbacks);
        var cover = new AdCover(rt);
        ads.Mediation = new SampleMediation(rt, settings, callbacks, cover);
        ads.EngineAds = new SampleEngineAds(rt, settings, callbacks, cover);
        ads.MobileAds = new SampleMobileAds(rt, settings, callbacks, cover);
        ads.AudienceAds = new SampleAudienceAds(rt, settings, callbacks, cover);
    }
}

/// <summary>
/// What every sample service holds: its runtime, the settings, the callbacks and cover the four share, and
/// its own fill decisions.
/// </summary>
public abstract class SampleService
{
    private protected readonly Runtime rt;
    private protected readonly AdSettings settings;
    private protected readonly AdCallbacks callbacks;
    private protected readonly AdCover cover;
    private protected readonly Filler filler;

    private protected SampleService(Runtime rt, AdSettings settings, AdCallbacks callbacks, AdCover cover, Func<AdSettings, AdFill> fill, int salt)
    {
        this.rt = rt; this.settings = settings; this.callbacks = callbacks; this.cover = cover;
        filler = new Filler(settings, fill, salt);
    }

    /// <summary>
    /// An advert's load: the fill is decided now and told on the next frame, first to the advert, then
    /// through its events. On a desktop platform a load never answers.
    /// </summary>
    private protected void Load(Action<bool> loaded, Action<bool> announce)
    {
        if (!SampleAds.Supported(rt)) return;
        bool fill = filler.Next();
        callbacks.Post(() =>
        {
            loaded(fill);
            announce(fill);
        });
    }
}

public sealed class SampleMediation : SampleService, IMediationAds
{
    public const string Name = "Sample mediation service";
    static readonly AdError NoFill = new(509, "No ads to show");

    bool videoAvailable, interstitialReady, bannerLoaded, bannerTop = true;
    GameObject? banner;
    SampleAdScreen? showing;

    public SampleMediation(Runtime rt, AdSettings settings, AdCallbacks callbacks, AdCover cover)
        : base(rt, settings, callbacks, cover, s => s.MediationFill, 1) { }

    public MediationEvents events { get; } = new();
    public bool initialized { get; private set; }

    public void init(string appKey)
    {
        if (initialized) return;
        initialized = true;
        RollVideo();
    }

    void RollVideo()
    {
        bool now = filler.Next();
        if (now == videoAvailable) return;
        videoAvailable = now;
        callbacks.Post(() => events.RewardedAvailabilityChanged(now));
    }

    public void validateIntegration() => rt.Log.Info("Sample mediation service: integration is a sample, nothing to validate.");

    public bool isRewardedVideoAvailable() => initialized && SampleAds.Supported(rt) && videoAvailable && showing == null;

    public void showRewardedVideo(string? placement = null)
    {
        if (!isRewardedVideoAvailable()) { callbacks.Post(() => events.RewardedShowFailed(NoFill)); return; }
        videoAvailable = false;
        events.RewardedAvailabilityChanged(false);
        string name = placement ?? "DefaultRewardedVideo";
        events.RewardedOpened();
        events.RewardedStarted();
        showing = SampleAdScreen.Open(rt, cover, Name + ", placement " + name, SampleAdScreen.Kind.Rewarded, settings.RewardedSeconds, result =>
        {
            showing = null;
            events.RewardedEnded();
            if (result == ShowResult.Finished)
                events.Rewarded(new MediationPlacement(name, settings.MediationRewardName, settings.MediationRewardAmount));
            events.RewardedClosed();
            RollVideo();
        });
    }

    public void loadInterstitial()
    {
        if (!initialized) return;
        bool fill = filler.Next();
        callbacks.Post(() =>
        {
            interstitialReady = fill;
            if (fill) events.InterstitialReady();
            else events.InterstitialLoadFailed(NoFill);
        });
    }

    public bool isInterstitialReady() => initialized && SampleAds.Supported(rt) && interstitialReady && showing == null;

    public void showInterstitial()
    {
        if (!isInterstitialReady()) { callbacks.Post(() => events.InterstitialShowFailed(NoFill)); return; }
        interstitialReady = false;
        events.InterstitialOpened();
        events.InterstitialShowSucceeded();
        showing = SampleAdScreen.Open(rt, cover, Name + ", interstitial", SampleAdScreen.Kind.Interstitial, 0, _ =>
        {
            showing = null;
            events.InterstitialClosed();
        });
    }

    public void loadBanner(bool top)
    {
        if (!initialized) return;
        bannerTop = top;
        bannerLoaded = filler.Next();
    }

    public void displayBanner()
    {
        if (!initialized || !bannerLoaded || !SampleAds.Supported(rt)) return;
        if (banner == null || banner.IsDestroyed) banner = SampleAdScreen.Banner(Name, bannerTop ? AdPosition.Top : AdPosition.Bottom);
        banner.SetActive(true);
    }

    public void hideBanner() => banner?.SetActive(false);

    public void showOfferwall()
    {
        if (!initialized || showing != null || !SampleAds.Supported(rt)) return;
        showing = SampleAdScreen.Open(rt, cover, Name + ", offer wall", SampleAdScreen.Kind.Interstitial, 0, _ => showing = null);
    }
}

public sealed class SampleEngineAds : SampleService, IEngineAds
{
    public const string Name = "Sample engine ads service";

    bool? ready;
    SampleAdScreen? showing;

    public SampleEngineAds(Runtime rt, AdSettings settings, AdCallbacks callbacks, AdCover cover)
        : base(rt, settings, callbacks, cover, s => s.EngineFill, 2) { }

    public bool isReady(string? placement = null)
    {
        if (showing != null || !SampleAds.Supported(rt)) return false;
        ready ??= filler.Next();
        return ready.Value;
    }

    public void Show(string? placement = null, Action<ShowResult>? resultCallback = null)
    {
        if (!isReady(placement))
        {
            if (resultCallback != null) callbacks.Post(() => resultCallback(ShowResult.Failed));
            return;
        }
        ready = null;
        // The default placement is a skippable video shown like an interstitial; named ones are rewarded.
        var kind = placement == null ? SampleAdScreen.Kind.Interstitial : SampleAdScreen.Kind.Rewarded;
        showing = SampleAdScreen.Open(rt, cover, Name + ", placement " + (placement ?? "default"), kind, settings.RewardedSeconds, result =>
        {
            showing = null;
            resultCallback?.Invoke(result);
        });
    }
}

public sealed class SampleMobileAds : SampleService, IMobileAds
{
    public const string Name = "Sample mobile-ads service";

    public SampleMobileAds(Runtime rt, AdSettings settings, AdCallbacks callbacks, AdCover cover)
        : base(rt, settings, callbacks, cover, s => s.MobileFill, 3)
    {
        RewardedVideo = new FullScreen(this, rewarded: true);
    }

    public bool initialized { get; private set; }
    public void Initialize(string appId) => initialized = true;
    public IMobileBanner CreateBanner(string adUnitId, bool top) => new Banner(this, top);
    public IMobileInterstitial CreateInterstitial(string adUnitId) => new FullScreen(this, rewarded: false);
    public IMobileRewardedVideo RewardedVideo { get; }

    void Load(MobileAdEvents events, Action<bool> loaded) =>
        Load(loaded, fill => { if (fill) events.Loaded(); else events.FailedToLoad("No fill"); });

    sealed class Banner : IMobileBanner
    {
        readonly SampleMobileAds s;
        readonly bool top;
        bool loaded, visible = true;
        GameObject? strip;
        public Banner(SampleMobileAds s, bool top) { this.s = s; this.top = top; }
        public MobileAdEvents events { get; } = new();
        // A loaded banner shows itself, as the real one does, unless it was hidden.
        public void LoadAd(AdRequest request) => s.Load(events, fill => { loaded |= fill; if (fill && visible) Show(); });
        public void Show()
        {
            visible = true;
            if (!loaded) return;
            if (strip == null || strip.IsDestroyed) strip = SampleAdScreen.Banner(Name, top ? AdPosition.Top : AdPosition.Bottom);
            strip.SetActive(true);
        }
        public void Hide() { visible = false; strip?.SetActive(false); }
        public void Destroy() { if (strip != null) Component.Destroy(strip); strip = null; loaded = false; }
    }

    /// <summary>An interstitial, or the service's one rewarded video, which also starts and pays.</summary>
    sealed class FullScreen : IMobileInterstitial, IMobileRewardedVideo
    {
        readonly SampleMobileAds s;
        readonly bool rewarded;
        bool loaded;
        SampleAdScreen? showing;
        public FullScreen(SampleMobileAds s, bool rewarded) { this.s = s; this.rewarded = rewarded; }
        public MobileAdEvents events { get; } = new();
        public void LoadAd(AdRequest request) => s.Load(events, fill => loaded = fill);
        public void LoadAd(AdRequest request, string adUnitId) => LoadAd(request);
        public bool IsLoaded() => loaded && showing == null;
        public void Show()
        {
            if (!IsLoaded()) return;
            loaded = false;
            events.Opening();
            if (rewarded) events.Started();
            var kind = rewarded ? SampleAdScreen.Kind.Rewarded : SampleAdScreen.Kind.Interstitial;
            showing = SampleAdScreen.Open(s.rt, s.cover, Name + (rewarded ? ", rewarded video" : ", interstitial"), kind, rewarded ? s.settings.RewardedSeconds : 0, result =>
            {
                showing = null;
                if (rewarded && result == ShowResult.Finished) events.Rewarded(1, "coins");
                events.Closed();
            });
        }
        public void Destroy() { loaded = false; }
    }
}

public sealed class SampleAudienceAds : SampleService, IAudienceAds
{
    public const string Name = "Sample audience-network service";

    public SampleAudienceAds(Runtime rt, AdSettings settings, AdCallbacks callbacks, AdCover cover)
        : base(rt, settings, callbacks, cover, s => s.AudienceFill, 4) { }

    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    public IAudienceBanner CreateBanner(string placementId) => new Banner(this);
    public IAudienceFullScreen CreateInterstitial(string placementId) => new FullScreen(this, false);
    public IAudienceFullScreen CreateRewardedVideo(string placementId, string userId, string currency) => new FullScreen(this, true);

    void Load(AudienceAdEvents events, Action<bool> loaded) =>
        Load(loaded, fill => { if (fill) events.Loaded(); else events.Failed("No fill"); });

    sealed class Banner : IAudienceBanner
    {
        readonly SampleAudienceAds s;
        bool loaded, disposed;
        GameObject? strip;
        public Banner(SampleAudienceAds s) { this.s = s; }
        public AudienceAdEvents events { get; } = new();
        public void LoadAd() { if (!disposed) s.Load(events, fill => loaded = fill && !disposed); }
        public void Show(AdPosition position, float y = 0)
        {
            if (!loaded || disposed) return;
            if (strip != null) Component.Destroy(strip);
            strip = SampleAdScreen.Banner(Name, position, y);
            events.Impression();
        }
        public void Dispose() { disposed = true; loaded = false; if (strip != null) Component.Destroy(strip); strip = null; }
    }

    sealed class FullScreen : IAudienceFullScreen
    {
        readonly SampleAudienceAds s;
        readonly bool rewarded;
        bool loaded, disposed;
        SampleAdScreen? showing;
        public FullScreen(SampleAudienceAds s, bool rewarded) { this.s = s; this.rewarded = rewarded; }
        public AudienceAdEvents events { get; } = new();
        public void LoadAd() { if (!disposed) s.Load(events, fill => loaded = fill && !disposed); }
        public bool IsValid() => loaded && !disposed && showing == null;
        public void Show()
        {
            if (!IsValid()) return;
            loaded = false;
            events.Impression();
            var kind = rewarded ? SampleAdScreen.Kind.Rewarded : SampleAdScreen.Kind.Interstitial;
            showing = SampleAdScreen.Open(s.rt, s.cover, Name + (rewarded ? ", rewarded video" : ", interstitial"), kind, s.settings.RewardedSeconds, result =>
            {
                showing = null;
                if (rewarded && result == ShowResult.Finished) events.ServerValidated();
                events.Closed();
            });
        }
        public void Dispose() { disposed = true; loaded = false; }
    }
}
