/*
 * Runs the static AdNetwork calls against scripted mediation, engine, mobile and audience
 * services, and checks which advert came out and what was logged. The constructor installs the
 * doubles into the runtime before a test calls anything; a test then sets what is ready, makes the
 * call, and compares ads.shown and Lines() in order. The theory tables name operations and chains
 * as strings, which Call, Start and Run turn into real calls. Both records grow through a test, so
 * a test that judges one phase alone clears them first.
 */
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ads;

/// <summary>The ad manager's policies and chains on scripted services, on a phone unless a test says otherwise.</summary>
public class AdNetworkTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so readiness set by one row does not
    /// reach the next.
    /// </summary>
    protected readonly AdDoubles ads = new();

    /// <summary>
    /// Android is the default because start-up and the mobile video do nothing on the desktop. A
    /// test for the desktop has to override the platform before its first call.
    /// </summary>
    public AdNetworkTests()
    {
        ads.Install(Rt);
        Rt.Application.platform = RuntimePlatform.Android;
    }

    /// <summary>
    /// Takes a copy of the log's text in order, so an assertion on it covers both the wording and
    /// the sequence, and an unexpected extra line fails it.
    /// </summary>
    protected string[] Lines() => Log.Lines.Select(l => l.text).ToArray();

    /// <summary>
    /// The rows go down the fallback one step at a time. With mediation off and the engine ready,
    /// "corvel backfil" is logged and "engine:default" shown. The last row has everything ready but
    /// ads removed, so a missing gate would show up as an advert. The counter line is left out here
    /// because the test adds it to each row.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string?, string[]> PausePolicy => new()
    {
        // mediation ready, engine ready, cross-promotion there, ads removed, what is shown, back-fill lines
        { true, true, true, false, "mediation:default", Array.Empty<string>() },
        { false, true, true, false, "engine:default", new[] { "corvel backfil" } },
        { false, false, true, false, "crosspromo:False", new[] { "corvel backfil" } },
        { false, false, false, false, null, new[] { "corvel backfil", "no instance found-cross promo-" } },
        { true, true, true, true, null, Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(PausePolicy))]
    public void ThePauseAdvertTriesMediationThenTheEngineServiceThenTheCrossPromotion(bool mediation, bool engine, bool crossPromo, bool removed, string? shown, string[] lines)
    {
        ads.mediation.videoAvailable = mediation;
        ads.engine.ready = engine;
        // A null panel is how the policy finds that there is no cross-promotion; the row then
        // expects the "no instance found" line.
        if (!crossPromo) AdNetwork.CrossPromoPanel = null;
        if (removed) SavedProgress.WriteInt(ProgressKeys.removeAds, 1);

        AdNetwork.Game_Over_Pause_Ads_opt_3();

        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, ads.shown);
        // The counter line comes last in each row, even with ads removed, so the policy has to log
        // it outside the ads-removed check.
        Assert.Equal(lines.Append("_is_AlternateAd_counter:0:fb_ShowInterstitial_Corvel_backfill").ToArray(), Lines());
    }

    /// <summary>
    /// The flag starts true and is flipped by each call, which logs the new value: three calls give
    /// False, True, False. The turn is used up even when its service shows nothing.
    /// </summary>
    [Fact]
    public void TheAlternatingPoliciesTakeTurnsAndLogTheNewFlag()
    {
        ads.mediation.videoAvailable = true;
        ads.engine.ready = false;
        AdNetwork.Game_Over_Pause_Ads();   // mediation first
        AdNetwork.Game_Over_Pause_Ads();   // engine's turn, though it has nothing
        ads.mediation.videoAvailable = false;
        AdNetwork.Game_Over_Pause_Ads();   // mediation's turn again: nothing there, so the cross-promotion
        // Three calls leave two adverts: on the engine's turn nothing was ready, and that turn
        // does not fall back to the cross-promotion as the mediation turn does.
        Assert.Equal(new[] { "mediation:DefaultRewardedVideo", "crosspromo:False" }, ads.shown);
        Assert.Equal(new[] { "_is_AlternateAd--False", "_is_AlternateAd--True", "_is_AlternateAd--False" }, Lines());

        ads.shown.Clear();
        Log.ClearLines();
        ads.engine.ready = true;
        ads.mediation.videoAvailable = true;
        AdNetwork.Game_Over_Pause_Ads_opt_2();   // the engine's service first
        AdNetwork.Game_Over_Pause_Ads_opt_2();
        Assert.Equal(new[] { "engine:default", "mediation:DefaultRewardedVideo" }, ads.shown);
        // This policy keeps a flag of its own. The calls above left theirs at False, so a shared
        // flag would have logged True first here.
        Assert.Equal(new[] { "_is_AlternateAd--False", "_is_AlternateAd--True" }, Lines());
    }

    /// <summary>Every operation that stops at once when ads are bought away.</summary>
    public static TheoryData<string> Gated => new()
    {
        "showAdMob", "showAdMobInterstitial", "PreLoad_AdMobInterstitial", "IronSource_Interstitial_Load", "IronSource_Interstitial_Show",
        "IronSource_Banner_Load", "IronSource_Banner_Display", "IronSource_Rewarded_Show", "IronSource_FireWall_Show", "Corvel_Ad_Show",
        "LoadBanner_fb", "fb_LoadInterstitial", "fb_ShowInterstitial", "fb_LoadRewardedVideo", "fb_ShowRewardedVideo",
        "Game_Over_Pause_Ads", "Game_Over_Pause_Ads_opt_2", "Game_Over_Pause_Ads_opt_3",
    };

    /// <summary>
    /// Keep these cases in step with Gated: the switch has no default, so a name without a case
    /// makes no call. The options passed to the three chains (4, 3 and 1) are ones that go on to a
    /// back-fill, so a call that got past the gate would have somewhere to go.
    /// </summary>
    static void Call(string op)
    {
        switch (op)
        {
            case "showAdMob": AdNetwork.showAdMob(); break;
            case "showAdMobInterstitial": AdNetwork.showAdMobInterstitial(4); break;
            case "PreLoad_AdMobInterstitial": AdNetwork.PreLoad_AdMobInterstitial(); break;
            case "IronSource_Interstitial_Load": AdNetwork.IronSource_Interstitial_Load(); break;
            case "IronSource_Interstitial_Show": AdNetwork.IronSource_Interstitial_Show(); break;
            case "IronSource_Banner_Load": AdNetwork.IronSource_Banner_Load(); break;
            case "IronSource_Banner_Display": AdNetwork.IronSource_Banner_Display(); break;
            case "IronSource_Rewarded_Show": AdNetwork.IronSource_Rewarded_Show(3); break;
            case "IronSource_FireWall_Show": AdNetwork.IronSource_FireWall_Show(); break;
            case "Corvel_Ad_Show": AdNetwork.Corvel_Ad_Show(); break;
            case "LoadBanner_fb": AdNetwork.LoadBanner_fb(); break;
            case "fb_LoadInterstitial": AdNetwork.fb_LoadInterstitial(); break;
            case "fb_ShowInterstitial": AdNetwork.fb_ShowInterstitial(1); break;
            case "fb_LoadRewardedVideo": AdNetwork.fb_LoadRewardedVideo(); break;
            case "fb_ShowRewardedVideo": AdNetwork.fb_ShowRewardedVideo(); break;
            case "Game_Over_Pause_Ads": AdNetwork.Game_Over_Pause_Ads(); break;
            case "Game_Over_Pause_Ads_opt_2": AdNetwork.Game_Over_Pause_Ads_opt_2(); break;
            case "Game_Over_Pause_Ads_opt_3": AdNetwork.Game_Over_Pause_Ads_opt_3(); break;
        }
    }

    [Theory, MemberData(nameof(Gated))]
    public void BoughtAwayAdsStopEveryGatedCallAndLeaveTheFlags(string op)
    {
        // Everything is made ready so that the bought flag is the only thing left to stop the
        // call.
        ads.mediation.videoAvailable = ads.mediation.interstitialReady = ads.engine.ready = true;
        SavedProgress.WriteInt(ProgressKeys.removeAds, 1);

        Call(op);

        Assert.Empty(ads.shown);
        // Loading can make a unit without showing it, so an empty ads.shown is not enough: the
        // lists of made units have to be empty too.
        Assert.Empty(ads.mobile.banners);
        Assert.Empty(ads.mobile.interstitials);
        Assert.Empty(ads.audience.made);
        // Both flags still hold their starting value, so a gated call does not use up a turn.
        Assert.True(AdNetwork._is_AlternateAd);
        Assert.True(AdNetwork._is_AlternateAd_custome);
        // The one line allowed is the third pause policy's counter, which it logs before or
        // without regard to the gate; the other operations must be silent.
        Assert.DoesNotContain(Lines(), l => l != "_is_AlternateAd_counter:0:fb_ShowInterstitial_Corvel_backfill");
    }

    /// <summary>
    /// Chains hand over to one another, and the second log line shows where the next one stopped: A
    /// with option 2 enters B and ends on B's "do nothing", the same line as B with option 0. A
    /// with option 4 runs the whole third pause policy, hence the counter line. Options without a
    /// branch (A 7, B 9, C 5) neither log nor show.
    /// </summary>
    public static TheoryData<string, int, string[], string[]> Chains => new()
    {
        // chain, option, log lines after the unit's own, what is shown (nothing has fill but the cross-promotion)
        { "A", 0, new[] { "Interstitial is not ready yet." }, Array.Empty<string>() },
        { "A", 1, new[] { "Interstitial is not ready yet.Show_Cross_Promo" }, new[] { "crosspromo:False" } },
        { "A", 2, new[] { "Interstitial is not ready yet.IronSource_Rewarded_Show", "do nothing" }, Array.Empty<string>() },
        { "A", 3, new[] { "Interstitial is not ready yet.fb_ShowInterstitial", "fb not available!!!do nothing!!!" }, Array.Empty<string>() },
        { "A", 4, new[] { "Interstitial is not ready yet.mix", "corvel backfil", "_is_AlternateAd_counter:0:fb_ShowInterstitial_Corvel_backfill" }, new[] { "crosspromo:False" } },
        { "A", 7, Array.Empty<string>(), Array.Empty<string>() },
        { "B", 0, new[] { "do nothing" }, Array.Empty<string>() },
        { "B", 1, new[] { "addmob backfil", "Interstitial is not ready yet." }, Array.Empty<string>() },
        { "B", 2, new[] { "fb backfil", "fb not available!!!do nothing!!!" }, Array.Empty<string>() },
        { "B", 3, new[] { "corvel backfil" }, new[] { "crosspromo:False" } },
        { "B", 9, Array.Empty<string>(), Array.Empty<string>() },
        { "C", 0, new[] { "fb not available!!!do nothing!!!" }, Array.Empty<string>() },
        { "C", 1, new[] { "fb not available!!!bacckfill IronSource_Rewarded_Show!!!", "do nothing" }, Array.Empty<string>() },
        { "C", 5, Array.Empty<string>(), Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(Chains))]
    public void EachBackFillChainFollowsItsOption(string chain, int option, string[] lines, string[] shown)
    {
        Start(chain);
        // Making and loading the units may log lines of their own, so the log is cleared between
        // Start and Run to leave just the chain's lines.
        Log.ClearLines();
        Run(chain, option);
        Assert.Equal(lines, Lines());
        Assert.Equal(shown, ads.shown);
    }

    [Theory]
    [InlineData("A", "mobile:interstitial")]
    [InlineData("B", "mediation:default")]
    [InlineData("C", "audience:interstitial")]
    public void AChainShowsItsOwnServiceWhenThatHasAnAdvert(string chain, string shown)
    {
        Start(chain);
        // Each service reports a ready advert in its own way: a flag on the mobile unit, a flag on
        // the mediation service, or a Loaded event from the audience unit. Single() also checks
        // that Start made exactly one unit.
        switch (chain)
        {
            case "A": ads.mobile.interstitials.Single().loaded = true; break;
            case "B": ads.mediation.videoAvailable = true; break;
            case "C": ads.audience.made.Single().events.Loaded(); break;
        }
        Log.ClearLines();
        // Option 4 would send A into the pause policy if it had no advert. A ready advert comes
        // before the option, so nothing is logged.
        Run(chain, 4);
        Assert.Equal(new[] { shown }, ads.shown);
        Assert.Empty(Lines());
        // Showing takes the loaded flag back, so one load is good for one show.
        if (chain == "C") Assert.False(InterstitialAdScene.instance.isLoaded);
    }

    // The units the chains go through exist before the chain runs, as the scenes' preloads make them.
    static void Start(string chain)
    {
        // Both units are made whichever chain is asked for, since a chain may back-fill into
        // another one's unit.
        AdNetwork.PreLoad_AdMobInterstitial();
        AdNetwork.fb_LoadInterstitial();
    }

    static void Run(string chain, int option)
    {
        switch (chain)
        {
            case "A": AdNetwork.showAdMobInterstitial(option); break;
            case "B": AdNetwork.IronSource_Rewarded_Show(option); break;
            default: AdNetwork.fb_ShowInterstitial(option); break;
        }
    }

    [Fact]
    public void TheResultsAdvertIsTheEngineServiceOrTheCrossPromotion()
    {
        ads.engine.ready = true;
        AdNetwork.Corvel_Ad_Show();
        ads.engine.ready = false;
        AdNetwork.Corvel_Ad_Show();
        Assert.Equal(new[] { "engine:default", "crosspromo:False" }, ads.shown);
    }

    [Fact]
    public void OnTheDesktopTheMediationServiceIsNotStartedAndTheMobileVideoDoesNothing()
    {
        Rt.Application.platform = RuntimePlatform.LinuxPlayer;
        AdNetwork.loadAdNetwork();
        AdNetwork.Admob_Rewarded_Request_RewardVideo();
        // The video is marked as loaded so that the platform alone can be what stops the show.
        ads.mobile.Rewarded.loaded = true;
        AdNetwork.Admob_Rewarded_Show_Video();
        Assert.False(ads.mediation.initialized);
        Assert.Empty(ads.mobile.Rewarded.requests);
        Assert.Empty(ads.shown);
        Assert.Empty(Lines());
    }

    [Fact]
    public void OnAPhoneStartUpInitialisesTheMediationServiceOnceAndItsAvailabilityGatesTheCrossPromotion()
    {
        AdNetwork.loadAdNetwork();
        // A second start must not subscribe again. With doubled handlers each availability change
        // would be logged twice and the counts below would be 2.
        AdNetwork.loadAdNetwork();
        Assert.True(ads.mediation.initialized);
        Assert.Equal("corvel-script: MyAppStart Start called", Lines()[0]);

        ads.mediation.events.RewardedAvailabilityChanged(true);
        Assert.True(AdNetwork._start_My_cp);
        ads.mediation.events.RewardedAvailabilityChanged(false);
        Assert.False(AdNetwork._start_My_cp);
        // Handlers are on once though start-up ran twice.
        Assert.Equal(1, Lines().Count(l => l == "corvel-script: I got RewardedVideoAvailabilityChangedEvent, value = True"));
        Assert.Equal(1, Lines().Count(l => l == "corvel-script: I got RewardedVideoAvailabilityChangedEvent, value = False"));
    }

    /// <summary>
    /// Each row holds an action, not an event object, because the mediation double is made afresh
    /// for each case and the row can only raise the event once the test hands it over.
    /// </summary>
    public static TheoryData<Action<MediationEvents>, string> MediationLines => new()
    {
        { e => e.InterstitialLoadFailed(new AdError(3, "no fill")), "corvel-script: I got InterstitialAdLoadFailedEvent, code: 3, description : no fill" },
        { e => e.InterstitialShowFailed(new AdError(4, "gone")), "corvel-script: I got InterstitialAdShowFailedEvent, code :  4, description : gone" },
        { e => e.InterstitialReady(), "corvel-script: I got InterstitialAdReadyEvent" },
        { e => e.InterstitialClosed(), "corvel-script: I got InterstitialAdClosedEvent" },
        { e => e.RewardedOpened(), "corvel-script: I got RewardedVideoAdOpenedEvent" },
        { e => e.RewardedClosed(), "corvel-script: I got RewardedVideoAdClosedEvent" },
    };

    [Theory, MemberData(nameof(MediationLines))]
    public void MediationEventsLogTheirLines(Action<MediationEvents> raise, string line)
    {
        // Start-up attaches the handlers, so it has to come before the event; clearing the log
        // then drops its own lines.
        AdNetwork.loadAdNetwork();
        Log.ClearLines();
        raise(ads.mediation.events);
        Assert.Equal(new[] { line }, Lines());
    }

    [Fact]
    public void TheRateLinkIsTheGamesStorePageAndBothLinksPassTheSafeOpener()
    {
        Assert.Equal("https://" + AdNetwork.STORE_WEB_HOST + "/store/apps/details?id=" + AdNetwork.PACKAGE_NAME + "&hl=en", AdNetwork.rateUsLink());
        var opener = new SafeUrlOpener();
        // The mapped results are discarded: what matters is that the opener accepts the address,
        // so a change to either link must keep to a form it knows.
        Assert.True(opener.TryMap(AdNetwork.rateUsLink(), out _, out _));
        Assert.True(opener.TryMap(AdNetwork.moreAppsLink(), out _, out _));
    }

    [Fact]
    public void AMobileRequestOfEachKindMarksItsTestDevicesAndKeyword()
    {
        // Device names are read from the settings, so the test pins which setting each kind of
        // request uses and not its value.
        var s = Rt.Services.AdSettings;
        Assert.Equal(new[] { "SIMULATOR", s.TestDevice1 }, AdNetwork.Request(1).testDevices);
        Assert.Equal("corvelgame", AdNetwork.Request(1).keyword);
        Assert.Empty(AdNetwork.Request(2).testDevices);
        Assert.Equal("corvel", AdNetwork.Request(3).keyword);
        Assert.Null(AdNetwork.Request(4).keyword);
        Assert.Equal(new[] { "SIMULATOR", s.TestDevice3 }, AdNetwork.Request(5).testDevices);
    }
}
