/*
 * Stands in for the ad networks, the cross-promotion panel and analytics, so that tests can steer
 * ad logic and inspect what it did. AdDoubles creates one double per network and hands each the
 * same list, so the entries show the order of calls across networks; a prefix such as "mediation:"
 * or "engine:" tells them apart. Install must run before the code under test asks for ads.
 * Availability flags start false and change only when a test sets them: loading an ad never makes
 * it ready. Analytics events go to a list of their own.
 */
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Services;

namespace Lanesplitter.Tests.Support;

/// <summary>
/// Ad services and analytics whose availability the test sets, which note what they were asked to show
/// (in one list, in order), and which report rewards, skips and failures when the test says.
/// </summary>
public sealed class AdDoubles : ICrossPromoPanel
{
    /// <summary>
    /// The doubles write to this very list, so clearing it between steps of a test clears it for
    /// all of them.
    /// </summary>
    public readonly List<string> shown = new();
    public readonly ScriptedMediation mediation;
    public readonly ScriptedEngineAds engine;
    public readonly ScriptedMobileAds mobile;
    public readonly ScriptedAudienceAds audience;
    public readonly RecordingAnalytics analytics = new();

    public AdDoubles()
    {
        mediation = new ScriptedMediation(shown);
        engine = new ScriptedEngineAds(shown);
        mobile = new ScriptedMobileAds(shown);
        audience = new ScriptedAudienceAds(shown);
    }

    /// <summary>Puts the doubles on the runtime's services, and this as the cross-promotion panel.</summary>
    public AdDoubles Install(Runtime rt, bool crossPromo = true)
    {
        var ads = rt.Services.Ads;
        ads.Mediation = mediation;
        ads.EngineAds = engine;
        ads.MobileAds = mobile;
        ads.AudienceAds = audience;
        ads.Analytics = analytics;
        // The panel is set on the type and not on this runtime's Ads. Passing false leaves
        // whatever panel is already there.
        if (crossPromo) AdNetwork.CrossPromoPanel = this;
        return this;
    }

    /// <summary>
    /// A bool is written with a capital, so the entry reads "crosspromo:True" or
    /// "crosspromo:False".
    /// </summary>
    public void Show_My_Cross_Promo(bool is_random_order) => shown.Add("crosspromo:" + is_random_order);
}

public sealed class ScriptedMediation : IMediationAds
{
    readonly List<string> shown;
    public ScriptedMediation(List<string> shown) { this.shown = shown; }
    public bool videoAvailable, interstitialReady;
    public MediationEvents events { get; } = new();
    /// <summary>
    /// Only init sets this, so a test can check that the game initialised mediation.
    /// </summary>
    public bool initialized { get; private set; }
    public void init(string appKey) => initialized = true;
    public void validateIntegration() { }
    public bool isRewardedVideoAvailable() => videoAvailable;
    /// <summary>
    /// A call without a placement is noted as "mediation:default".
    /// </summary>
    public void showRewardedVideo(string? placement = null) => shown.Add("mediation:" + (placement ?? "default"));
    /// <summary>
    /// Noted only; interstitialReady stays as the test left it.
    /// </summary>
    public void loadInterstitial() => shown.Add("mediation:load-interstitial");
    public bool isInterstitialReady() => interstitialReady;
    public void showInterstitial() => shown.Add("mediation:interstitial");
    public void loadBanner(bool top) => shown.Add("mediation:load-banner");
    public void displayBanner() => shown.Add("mediation:banner");
    public void hideBanner() => shown.Add("mediation:hide-banner");
    public void showOfferwall() => shown.Add("mediation:offerwall");
}

public sealed class ScriptedEngineAds : IEngineAds
{
    readonly List<string> shown;
    public ScriptedEngineAds(List<string> shown) { this.shown = shown; }
    public bool ready;
    /// <summary>Result callbacks of the shows so far, oldest first; a test answers them.</summary>
    public readonly List<Action<ShowResult>> callbacks = new();
    /// <summary>
    /// One flag answers for every placement.
    /// </summary>
    public bool isReady(string? placement = null) => ready;
    public void Show(string? placement = null, Action<ShowResult>? resultCallback = null)
    {
        // The show is noted even when ready is false, so a show without a readiness check turns up
        // in the list.
        shown.Add("engine:" + (placement ?? "default"));
        // Shows without a callback are not counted here, so this list can be shorter than the list
        // of shows.
        if (resultCallback != null) callbacks.Add(resultCallback);
    }
    /// <summary>
    /// Answers the latest show that had a callback and throws if there was none. The callback stays
    /// in the list, so a second Answer calls it again; use the list directly for an older show.
    /// </summary>
    public void Answer(ShowResult result) => callbacks[^1](result);
}

public sealed class ScriptedMobileAds : IMobileAds
{
    readonly List<string> shown;
    /// <summary>
    /// There is a single rewarded video, made up front, while banners and interstitials get a new
    /// unit for each Create call.
    /// </summary>
    public ScriptedMobileAds(List<string> shown) { this.shown = shown; RewardedVideo = new Unit(shown, "mobile:rewarded"); }
    public readonly List<Unit> banners = new(), interstitials = new();

    /// <summary>
    /// One class plays all three kinds of ad; the name given at creation is what tells them apart
    /// in the list.
    /// </summary>
    public sealed class Unit : IMobileBanner, IMobileInterstitial, IMobileRewardedVideo
    {
        readonly List<string> shown;
        readonly string name;
        public Unit(List<string> shown, string name) { this.shown = shown; this.name = name; }
        public bool loaded;
        public readonly List<AdRequest> requests = new();
        public MobileAdEvents events { get; } = new();
        /// <summary>
        /// Keeps the request but neither sets loaded nor raises an event; the test does that
        /// through the unit.
        /// </summary>
        public void LoadAd(AdRequest request) => requests.Add(request);
        public void LoadAd(AdRequest request, string adUnitId) => requests.Add(request);
        public bool IsLoaded() => loaded;
        public void Show() => shown.Add(name);
        public void Hide() => shown.Add(name + ":hide");
        public void Destroy() { }
    }

    public void Initialize(string appId) { }
    /// <summary>
    /// The unit is kept as well as returned, so the test can reach the one the game holds.
    /// </summary>
    public IMobileBanner CreateBanner(string adUnitId, bool top) { var u = new Unit(shown, "mobile:banner"); banners.Add(u); return u; }
    public IMobileInterstitial CreateInterstitial(string adUnitId) { var u = new Unit(shown, "mobile:interstitial"); interstitials.Add(u); return u; }
    public IMobileRewardedVideo RewardedVideo { get; }
    /// <summary>
    /// The cast holds because the constructor assigns a Unit.
    /// </summary>
    public Unit Rewarded => (Unit)RewardedVideo;
}

public sealed class ScriptedAudienceAds : IAudienceAds
{
    readonly List<string> shown;
    public ScriptedAudienceAds(List<string> shown) { this.shown = shown; }
    /// <summary>
    /// Banners, interstitials and rewarded videos share this list, in the order they were created.
    /// </summary>
    public readonly List<Unit> made = new();

    public sealed class Unit : IAudienceBanner, IAudienceFullScreen
    {
        readonly List<string> shown;
        readonly string name;
        public Unit(List<string> shown, string name) { this.shown = shown; this.name = name; }
        public bool loaded, disposed;
        /// <summary>
        /// Null until the banner is shown at a position; a later show overwrites it.
        /// </summary>
        public (AdPosition position, float y)? shownAt;
        public AudienceAdEvents events { get; } = new();
        public void LoadAd() { }
        /// <summary>
        /// The entry carries the position and the offset, as in "audience:banner:" followed by the
        /// position, ":" and 50 for a y of 50.
        /// </summary>
        public void Show(AdPosition position, float y = 0) { shownAt = (position, y); shown.Add(name + ":" + position + ":" + y); }
        public bool IsValid() => loaded;
        public void Show() => shown.Add(name);
        /// <summary>
        /// Only noted: IsValid goes on answering with the loaded flag.
        /// </summary>
        public void Dispose() => disposed = true;
    }

    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    Unit Make(string name) { var u = new Unit(shown, name); made.Add(u); return u; }
    public IAudienceBanner CreateBanner(string placementId) => Make("audience:banner");
    public IAudienceFullScreen CreateInterstitial(string placementId) => Make("audience:interstitial");
    public IAudienceFullScreen CreateRewardedVideo(string placementId, string userId, string currency) => Make("audience:rewarded");
}

public sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>
    /// Holds the dictionary the caller passed, not a copy, so changes the caller makes later show
    /// here too.
    /// </summary>
    public readonly List<(string name, IReadOnlyDictionary<string, object> parameters)> events = new();
    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        events.Add((name, parameters));
        return AnalyticsResult.Ok;
    }
}
