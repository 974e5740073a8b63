/*
 * Follows a reward from a service's callback, through AdNetwork's announcement, to the wallet,
 * then checks the ad units, the scene components and the garage panel. A reward test needs a coin
 * offer to be asked for before the service reports, and a listening manager or a button to pay the
 * wallet. AdUnitTests reads units through their instance properties and raises service events by
 * hand. Frames are stepped explicitly through Host, so work that waits for a frame shows only
 * after that step.
 */
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;
using Lanesplitter.Tests.Progress;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ads;

/// <summary>Rewards from each service through the announcement to the scene's wallet.</summary>
public class RewardTests : WalletTest
{
    readonly AdDoubles ads = new();
    /// <summary>
    /// The offer is worth 50 coins, and that is what a reward pays, whatever amount the service
    /// reports.
    /// </summary>
    Items_ coinOffer = null!;

    /// <summary>
    /// Progress is written before the wallet is made. The tests count from the 100 coins stored
    /// here: one payment gives 150, two give 200, three give 250.
    /// </summary>
    public RewardTests()
    {
        ads.Install(Rt);
        Rt.Application.platform = RuntimePlatform.Android;
        SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 100);
        MakeWallet();
        coinOffer = MakeItem("FreeCoins", Item_to_Pick.rewarded, freeCoins: true, freeAmount: 50);
    }

    /// <summary>
    /// Each call adds another manager paying into the same wallet, which is how a test gets two
    /// listeners.
    /// </summary>
    All_Ads_Manager Listener()
    {
        All_Ads_Manager m = null!;
        Build(() =>
        {
            m = new GameObject("AdsManager").AddComponent<All_Ads_Manager>();
            m.is_Rewarded_Add = true;
            m.rewarding_Object = wallet;
        });
        return m;
    }

    /// <summary>
    /// The frame lets a manager just built begin listening before the offer starts its video. The
    /// video comes from whichever service the test made ready, and the test then raises that
    /// service's answer.
    /// </summary>
    void Ask()
    {
        Host.Frames(1);
        coinOffer.GetFree_Coins_Video_simple();
    }

    [Fact]
    public void AMediationRewardNamedRewardedPaysOnceEvenIfReportedTwice()
    {
        Listener();
        // Mediation rewards arrive through handlers that start-up attaches; without this call the
        // events below would reach nobody.
        AdNetwork.loadAdNetwork();
        ads.mediation.videoAvailable = true;
        Ask();
        Assert.Equal(new[] { "mediation:Rewarded" }, ads.shown);

        var reward = new MediationPlacement("Rewarded", "Rewarded", 1);
        // The first report pays the offer's 50, not the placement's amount of 1; the second finds
        // the reward already given, so the balance stays at 150.
        ads.mediation.events.Rewarded(reward);
        ads.mediation.events.Rewarded(reward);
        Assert.Equal(150, Balance);
        Assert.Contains("corvel-script: I got RewardedVideoAdRewardedEvent, amount = 1 name = Rewarded", Log.Lines.Select(l => l.text));
    }

    [Fact]
    public void AMediationRewardWithAnotherNamePaysNothing()
    {
        Listener();
        AdNetwork.loadAdNetwork();
        ads.mediation.videoAvailable = true;
        Ask();
        // The second argument is the reward's name and it decides the payment. The placement is
        // still "Rewarded" here, but "Coins" pays nothing, though the event is logged.
        ads.mediation.events.Rewarded(new MediationPlacement("Rewarded", "Coins", 5));
        Assert.Equal(100, Balance);
        Assert.True(Log.Contains("corvel-script: I got RewardedVideoAdRewardedEvent, amount = 5 name = Coins"));
    }

    [Theory]
    [InlineData(ShowResult.Finished, 150f, "Ad Finished. Rewarding player...")]
    [InlineData(ShowResult.Skipped, 100f, "Ad skipped. Son, I am dissapointed in you")]
    public void AnEngineVideoPaysWhenFinishedAndNothingWhenSkipped(ShowResult result, float balance, string line)
    {
        // Start-up is not needed for this service: its answer comes back through the callback
        // passed along with the show.
        Listener();
        ads.engine.ready = true;
        Ask();
        ads.engine.Answer(result);
        ads.engine.Answer(result);   // a second report of the same show changes nothing
        Assert.Equal(balance, Balance);
        Assert.Equal(new[] { "engine:rewardedVideo" }, ads.shown);
        // The count of one shows that the second report is dropped before it is logged, not just
        // before it pays.
        Assert.Equal(1, Log.Lines.Count(l => l.text == line));
    }

    /// <summary>
    /// Each show brings its own callback, and each callback may start one retry. The first failure
    /// leads to show 2, its repeat is ignored, and the failure of show 2 leads to show 3: three
    /// shows, but two failure lines.
    /// </summary>
    [Fact]
    public void AFailedEngineVideoTriesAgainOncePerCallback()
    {
        Listener();
        ads.engine.ready = true;
        Ask();
        ads.engine.callbacks[0](ShowResult.Failed);
        ads.engine.callbacks[0](ShowResult.Failed);   // a repeated report of that show starts nothing more
        Assert.Equal(new[] { "engine:rewardedVideo", "engine:rewardedVideo" }, ads.shown);
        ads.engine.callbacks[1](ShowResult.Failed);
        Assert.Equal(3, ads.shown.Count);
        Assert.Equal(2, Log.Lines.Count(l => l.text == "I swear this has never happened to me before"));
        Assert.Equal(100, Balance);
    }

    [Fact]
    public void AMobileAdsRewardIsAnnouncedWithItsAmountAndType()
    {
        var seen = new List<string>();
        // Held in a variable so that the same delegate can be taken off again; the event is on the
        // static AdNetwork, which outlives this test's objects.
        Rewarded_video_delegate listener = (v, name) => seen.Add(name);
        AdNetwork.Rewarded_ad_Announcements += listener;
        AdNetwork.Admob_Rewarded_Request_RewardVideo();
        ads.mobile.Rewarded.loaded = true;
        AdNetwork.Admob_Rewarded_Show_Video();
        ads.mobile.Rewarded.events.Rewarded(2.5, "coins");
        ads.mobile.Rewarded.events.Closed();
        AdNetwork.Rewarded_ad_Announcements -= listener;
        // The announced text has dashes that the logged text lacks, so the two are checked
        // separately.
        Assert.Equal(new[] { "HandleRewardBasedVideoRewarded---- event received for 2.5 coins" }, seen);
        Assert.True(Log.Contains("HandleRewardBasedVideoRewarded event received for 2.5 coins"));
        Assert.Equal(2, ads.mobile.Rewarded.requests.Count);   // the next video is asked for on close
    }

    [Fact]
    public void TwoListeningManagersPayTwiceAndADisabledOnePaysNothing()
    {
        var first = Listener();
        Listener();
        Host.Frames(1);
        Assert.Equal(2, AdNetwork.AnnouncementListeners);
        coinOffer.GetFree_Coins_Video_();
        AdNetwork.Rewarded_Ad_Event_Announcements(true, "name");
        // One announcement pays through each listening manager: 100 + 2 x 50 = 200. After the
        // first is disabled, only one pays: 200 + 50 = 250.
        Assert.Equal(200, Balance);

        first.enabled = false;
        coinOffer.GetFree_Coins_Video_();
        AdNetwork.Rewarded_Ad_Event_Announcements(true, "name");
        Assert.Equal(250, Balance);
        Assert.Equal(1, AdNetwork.AnnouncementListeners);
    }

    [Fact]
    public void AListenerMayLeaveWhileAnAnnouncementRuns()
    {
        var leaving = Listener();
        Listener();
        Host.Frames(1);
        // Disabling a manager takes it off the event, so this listener changes the list while the
        // announcement is going through it.
        Rewarded_video_delegate remover = (v, n) => leaving.enabled = false;
        AdNetwork.Rewarded_ad_Announcements += remover;
        coinOffer.GetFree_Coins_Video_();
        AdNetwork.Rewarded_Ad_Event_Announcements(true, "name");
        Assert.Equal(200, Balance);   // the snapshot still held both
        // Two managers and the remover make three; the manager that left brings it back to two.
        Assert.Equal(2, AdNetwork.AnnouncementListeners);
        AdNetwork.Rewarded_ad_Announcements -= remover;
    }

    [Fact]
    public void ARewardAfterTheScenesWalletIsGonePaysNothingAndThrowsNothing()
    {
        var m = Listener();
        Host.Frames(1);
        // The manager still refers to the destroyed wallet, so both ways in are tried: through the
        // announcement, and straight into the manager's receiving method.
        Component.Destroy(wallet.gameObject);
        Host.Frames(1);
        AdNetwork.Rewarded_Ad_Event_Announcements(true, "name");
        m.Recieve_Rewarded_Announcements(true, "name");
        Assert.Equal(100, Balance);
    }

    /// <summary>
    /// No manager is built here. The button holds the wallet itself and pays it when the engine's
    /// video finishes.
    /// </summary>
    [Fact]
    public void TheEngineButtonWithNothingReadyOpensTheNoVideoDialogue()
    {
        Corvel_Ads_RewardedVideo button = null!;
        Build(() =>
        {
            button = new GameObject("VideoButton").AddComponent<Corvel_Ads_RewardedVideo>();
            button.rewarding_Object = wallet;
        });
        Host.Frames(1);
        button.Show_RewardedVideo_Corvel();
        Assert.Equal(WalletDialogue.NoVideo, wallet.State);
        Assert.True(noVideo.activeSelf);

        ads.engine.ready = true;
        // The offer has to be asked for before the video ends, since that sets what the reward
        // will pay.
        coinOffer.GetFree_Coins_Video_();
        button.Show_RewardedVideo_Corvel();
        ads.engine.Answer(ShowResult.Finished);
        Assert.Equal(150, Balance);
    }
}

/// <summary>The ad units' single instances, the audience-network banner and the scene set-up component.</summary>
public class AdUnitTests : EngineTest
{
    readonly AdDoubles ads = new();

    /// <summary>
    /// Two registered scenes let a test load one over the other; "One" is current when each test
    /// begins.
    /// </summary>
    public AdUnitTests()
    {
        ads.Install(Rt);
        Rt.Application.platform = RuntimePlatform.Android;
        Rt.Scenes.Register("One", _ => new GameObject("one"));
        Rt.Scenes.Register("Two", _ => new GameObject("two"));
        Host.LoadScene("One");
    }

    [Fact]
    public void TheBannerIsMadeOnceAndOutlivesASceneLoad()
    {
        // The first read of instance makes the unit and later reads return it, so exactly one
        // object has the banner's name.
        var a = AdmobBanner.instance;
        var b = AdmobBanner.instance;
        Assert.Same(a, b);
        Assert.Single(Rt.AllObjects, o => o.name == "_admobbanner");
        SceneManager.LoadScene("Two");
        Host.Frames(1);
        Assert.Same(a, AdmobBanner.instance);
        Assert.False(a.IsDestroyed);
        // A unit made again after the scene change would have asked the service for a second
        // banner.
        Assert.Single(ads.mobile.banners);
        Assert.True(Log.Contains("[AdmobBanner]-> InstentiateBanner ()"));
    }

    [Fact]
    public void ASecondPlacedMobileUnitGivesWay()
    {
        var first = AdmobInterstitial.instance;
        // The instance already exists, so the component placed later is the one destroyed; the
        // reverse would break references already held to the first.
        var copy = new GameObject("placed").AddComponent<AdmobInterstitial>();
        Host.Frames(1);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, AdmobInterstitial.instance);
    }

    [Fact]
    public void TheBannerLoadsAgainUntilOneLoadHasSucceededThenOnlyShows()
    {
        var banner = AdmobBanner.instance;
        var unit = ads.mobile.banners.Single();
        banner.show();
        // Two requests have gone out by now with no load reported. Once Loaded arrives, show sends
        // no more, so the count stays at 2.
        Assert.Equal(2, unit.requests.Count);
        unit.events.Loaded();
        banner.show();
        Assert.Equal(2, unit.requests.Count);
        Assert.Equal(new[] { "mobile:banner" }, ads.shown);
    }

    [Fact]
    public void ChangePositionThreeTimesReturnsTheBannerToItsCustomHeight()
    {
        AdNetwork.LoadBanner_fb();
        var view = ads.audience.made.Single();
        view.events.Loaded();
        // Loading puts the banner at the custom position, height 100. Each change then moves it
        // one step: top, bottom, and back to custom with the same height.
        Assert.Equal((AdPosition.Custom, 100f), view.shownAt);
        var scene = AdViewScene.instance;
        scene.ChangePosition();
        Assert.Equal(AdPosition.Top, view.shownAt!.Value.position);
        scene.ChangePosition();
        Assert.Equal(AdPosition.Bottom, view.shownAt!.Value.position);
        scene.ChangePosition();
        Assert.Equal((AdPosition.Custom, 100f), view.shownAt);
    }

    [Fact]
    public void TheAudienceBannerIsShownAgainWhenTheScreenTurns()
    {
        AdNetwork.LoadBanner_fb();
        var view = ads.audience.made.Single();
        view.events.Loaded();
        AdViewScene.instance.ChangePosition();   // top
        // This frame passes in the old orientation, so the new screen size below is seen as a
        // turn.
        Host.Frames(1);
        ads.shown.Clear();
        Rt.Screen.width = 720; Rt.Screen.height = 1280;   // portrait now
        Host.Frames(1);
        // The banner had been moved to the top, so "Top:0" shows that a turn keeps the chosen
        // position and does not go back to the custom one.
        Assert.Equal(new[] { "audience:banner:Top:0" }, ads.shown);
        Rt.Screen.width = 800;   // still portrait: nothing to do
        Host.Frames(1);
        Assert.Single(ads.shown);
    }

    [Fact]
    public void TheScenePlacedInterstitialFallsBackToThePausePolicyAndLoadsAgainAfterEachClose()
    {
        Admob_ unit = null!;
        Build(() => unit = new GameObject("Admob").AddComponent<Admob_>());
        unit.RequestInterstitial();
        unit.ShowInterstitial();
        // With nothing loaded, the unit logs that it is not ready and hands over to the
        // alternating pause policy, whose flag line comes last.
        Assert.Equal(new[] { "reques", "Interstitial is not ready yet.", "_is_AlternateAd--False" }, Log.Lines.Select(l => l.text).ToArray());

        var first = ads.mobile.interstitials.Single();
        first.loaded = true;
        unit.ShowInterstitial();
        first.events.Closed();
        // Closing makes a new interstitial and requests it at once, instead of using the first
        // again.
        Assert.Equal(2, ads.mobile.interstitials.Count);
        Assert.Equal(new[] { "SIMULATOR", Rt.Services.AdSettings.TestDevice3 }, ads.mobile.interstitials[1].requests.Single().testDevices);

        SavedProgress.WriteInt(ProgressKeys.removeAds, 1);
        Log.ClearLines();
        unit.ShowInterstitial();
        // Not even the "not ready" line appears, so the bought flag is checked before anything
        // else.
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void AClosedAudienceInterstitialIsDisposedAndMustBeLoadedAgain()
    {
        AdNetwork.fb_LoadInterstitial();
        var ad = ads.audience.made.Single();
        ad.events.Loaded();
        AdNetwork.fb_ShowInterstitial(0);
        ad.events.Closed();
        // The service reports both a close and the end of its activity; the log must still hold
        // one close line.
        ad.events.ActivityDestroyed();
        Assert.True(ad.disposed);
        Assert.True(InterstitialAdScene.instance.didClose);
        Assert.False(InterstitialAdScene.instance.isLoaded);
        Assert.Equal(new[] { "Interstitial ad loaded.", "Interstitial ad did close." }, Log.Lines.Select(l => l.text).ToArray());
    }

    [Fact]
    public void TheSceneSetUpRunsItsFlagsInOrderAndHidesTheRemoveAdsButtonOnceBought()
    {
        SavedProgress.WriteInt(ProgressKeys.removeAds, 1);
        GameObject button = null!;
        Build(() =>
        {
            button = new GameObject("RemoveAds");
            var m = new GameObject("AdsManager").AddComponent<All_Ads_Manager>();
            // All four steps are switched on. The banner show, the preload and the pause advert
            // are stopped by the purchase, and the order of the log lines shows that the hide
            // comes before the pause policy.
            m.show_Banner = m.hide_Banner = m.preload_Admob_Interstitial = m.show_Pause_Gameover_Add = true;
            m.Remove_Ads_Button = button;
        });
        Host.Frames(1);
        Assert.False(button.activeSelf);
        // Ads bought away: only the ungated hide ran (it makes the banner to hide it).
        Assert.Equal(new[] { "[AdmobBanner]-> InstentiateBanner ()", "[AdmobBanner]-> hide ()", "_is_AlternateAd_counter:0:fb_ShowInterstitial_Corvel_backfill" },
            Log.Lines.Select(l => l.text).ToArray());
    }

    [Fact]
    public void TheAdDialogueClosesWhenItsClosingStateEnds()
    {
        AdScreenHandler handler = null!;
        Animator dialog = null!;
        Build(() =>
        {
            dialog = new GameObject("Dialog").AddComponent<Animator>();
            var closed = dialog.AddState("closed");
            var open = dialog.AddState("open");
            // The behaviour sits on the closing state, whose clip lasts 0.2 seconds. Leaving that
            // state for "closed" is what turns the dialogue's object off.
            var closing = dialog.AddState("closing", new AnimationClip("close", 0.2f));
            closing.AddBehaviour(new AdScreenStateBehaviour());
            closed.When("Open", true, open);
            open.When("Open", false, closing);
            closing.AtEnd(closed);
            handler = new GameObject("Handler").AddComponent<AdScreenHandler>();
            handler.dialogAnimator = new[] { dialog };
        });
        Host.Frames(1);
        Assert.False(dialog.gameObject.activeSelf);
        handler.showDialog(0);
        Host.Frames(2);
        Assert.True(dialog.gameObject.activeSelf);
        handler.hideDialog();
        // Half a second is well past the 0.2-second clip, so the closing state has ended by the
        // time of the check.
        Host.Seconds(0.5f);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.True(Log.Contains("State Exit"));
    }

    [Fact]
    public void TheCustomEventsAreSentInOrderEvenWithEmptyKeyFields()
    {
        Build(() => new GameObject("Events").AddComponent<Game_Custome_Events>());
        Host.Frames(1);
        // Values are held as objects, so their types count too: the level number is an int, the
        // amounts are floats, and unset names are empty strings.
        var expected = new (string name, string parameter, object value)[]
        {
            ("Level Number Of Gameplay", "Level Number", 0),
            ("Total Currency In Hand", "Total Currency", 0f),
            ("Currency Gained By Playing Game", "Total Currency", 0f),
            ("Score-Points In Game", "Score-Points", 0f),
            ("Character/Car Name", "Character-Car Name", ""),
            ("Weapon Name/ID In Game", "Weapon Name-ID", ""),
        };
        Assert.Equal(expected.Select(e => e.name), ads.analytics.events.Select(e => e.name));
        // Zip stops at the shorter list, so the comparison of names above is also what proves that
        // no event is missing.
        foreach (var ((name, parameter, value), sent) in expected.Zip(ads.analytics.events))
        {
            Assert.Equal(2, sent.parameters.Count);
            Assert.Equal("Android", sent.parameters["App PlatForm"]);
            Assert.Equal(value, sent.parameters[parameter]);
        }
    }

    [Fact]
    public void TheSceneFactsAreReadWhenTheComponentIsMade()
    {
        // Written first because the component reads the setting while it is being built. No frame
        // is stepped before the checks, so the facts must be there once Build returns.
        SavedProgress.WriteInt("SelectedCArsIndex", 3);
        Basic_Analytics_Manager facts = null!;
        Build(() =>
        {
            facts = new GameObject("Facts").AddComponent<Basic_Analytics_Manager>();
            facts.Pref_Name_selected_charatcer = "SelectedCArsIndex";
        });
        Assert.Equal("3", facts.selected_charatcer_name);
        Assert.Equal("One", facts.cuurent_Scene_name);
        Assert.True(Log.Contains("selected_charatcer_name3"));
    }
}

/// <summary>The garage's free-coins panel: taps go by the collider's name, through the panel's own camera.</summary>
public class FreeCoinsPanelTests : EngineTest
{
    [Theory]
    [InlineData("BACK", 0f, true)]
    [InlineData("Download", 0f, false)]
    [InlineData("BACK", 600f, false)]   // beyond the ray's 500 units: nothing, not even a click
    public void ATapOnBackReturnsToTheBikesAndOtherTapsDoNothing(string collider, float farther, bool back)
    {
        freeCoinsADpromotion panel = null!;
        GameObject bikes = null!;
        Build(() =>
        {
            var cam = new GameObject("UICam");
            var camera = cam.AddComponent<Camera>();
            // From z = -10, a target at 0 is about 10 units away, while one at 600 is about 610
            // away and past the 500-unit reach.
            cam.transform.position = new System.Numerics.Vector3(0, 0, -10);
            var target = new GameObject(collider);
            target.transform.position = new System.Numerics.Vector3(0, 0, farther);
            target.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(4, 4, 1);
            bikes = new GameObject("BIKESelectionMenu");
            bikes.SetActive(false);
            panel = new GameObject("FreeCoinsPanel").AddComponent<freeCoinsADpromotion>();
            panel.uiCamera = camera;
            panel.BIKESelectionMenu = bikes;
            var sound = new GameObject("Sound").AddComponent<Lanesplitter.Ride.SoundController>();
        });
        Host.Frames(1);
        var centre = new System.Numerics.Vector2(Rt.Screen.width / 2f, Rt.Screen.height / 2f);
        // A tap is a press on one frame and a release on the next, so both frames have to run
        // before the result is checked.
        Host.Input.At(Rt.Time.frameCount + 1, s => { s.mousePosition = centre; s.mouseHeld = true; });
        Host.Input.At(Rt.Time.frameCount + 2, s => s.mouseHeld = false);
        Host.Frames(2);
        Assert.Equal(back, bikes.activeSelf);
        Assert.Equal(!back, panel.gameObject.activeSelf);
        // The log tells whether the ray hit, the menus whether the tap acted: "Download" is logged
        // by name but leaves the panel open.
        bool hit = farther == 0;
        Assert.Equal(hit, Log.Contains("FreeCoinsPanel    " + collider));
    }
}
