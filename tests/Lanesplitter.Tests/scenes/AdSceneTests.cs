/*
 * Loads the registered scenes in the test host and checks the ad objects in them: which wallet a
 * rewarded manager pays, what the results screen records, when the remove-ads button goes, and how
 * the developer setting gates the test scenes. A second class plays a sample rewarded video by
 * tapping widgets in the garage. Both follow the same order: set services and saved values, load a
 * scene, step frames, then look, because the scenes do their work as frames run.
 */
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The ad layer's scene data: each scene's set-up, the wallets it pays, and the developers' test scenes.</summary>
public class AdSceneTests : EngineTest
{
    public AdSceneTests() : base(registerGameScenes: true) { }

    [Theory]
    [InlineData(GameScenes.Boot)]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.Garage)]
    [InlineData(GameScenes.EndlessGameplay)]
    [InlineData(GameScenes.GamePlay)]
    [InlineData(GameScenes.cityGameplay)]
    [InlineData(GameScenes.LevelEnd)]
    public void EveryMainSceneSetsUpItsAdsAndEveryRewardedOneHasItsWallet(string scene)
    {
        Assert.True(Host.LoadScene(scene));
        Host.Frames(1);
        var managers = Rt.FindObjectsOfType<All_Ads_Manager>();
        Assert.NotEmpty(managers);
        var wallet = Rt.FindObjectOfType<CurrentCash>();
        foreach (var m in managers.Where(m => m.is_Rewarded_Add))
        {
            // Needed before the next check: in a scene with no wallet, two nulls would count as
            // the same object and pass.
            Assert.NotNull(m.rewarding_Object);
            Assert.Same(wallet, m.rewarding_Object);
        }
        // One pays per scene: more would pay a reward more than once.
        Assert.True(managers.Count(m => m.is_Rewarded_Add) <= 1);
    }

    [Fact]
    public void TheResultsScreenRecordsTheRunsAnalyticsInTheDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("ads-results").FullName;
        var analytics = new Lanesplitter.Services.JsonLinesAnalytics(dir, Log, () => true);
        // The recorder and the saved totals have to be in place before the load, since the results
        // scene has reported everything by the end of its first frame.
        Rt.Services.Ads.Analytics = analytics;
        SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 1234);
        SavedProgress.WriteFloat(ProgressKeys.distancetravelled, 456);
        Assert.True(Host.LoadScene(GameScenes.LevelEnd));
        Host.Frames(1);
        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(6, lines.Length);
        // Position matters as well as content: the balance of 1234 belongs in the second of the
        // six lines and the distance of 456 in the fourth.
        Assert.Contains("\"Total Currency\":1234", lines[1]);
        Assert.Contains("\"Score-Points\":456", lines[3]);
        Assert.Equal(0, Log.ErrorCount);
        Assert.DoesNotContain(Log.Lines, l => l.type == LogType.Warning);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void TheRemoveAdsButtonGoesOnceAdsAreBoughtAway()
    {
        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(1);
        // Single also checks the set-up: it throws if no manager, or more than one, holds a
        // remove-ads button.
        var manager = Rt.FindObjectsOfType<All_Ads_Manager>().Single(m => m.Remove_Ads_Button != null);
        var button = manager.Remove_Ads_Button!;
        Assert.True(button.activeSelf);
        SavedProgress.WriteInt(ProgressKeys.removeAds, 1);   // the purchase completes while the menu is up
        Host.Frames(1);
        Assert.False(button.activeSelf);

        // A fresh load has to honour the saved flag too, not just a change seen while the menu is
        // open.
        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(1);
        Assert.False(Rt.FindObjectsOfType<All_Ads_Manager>(true).Single(m => m.Remove_Ads_Button != null).Remove_Ads_Button!.activeSelf);
    }

    [Fact]
    public void TheAdTestScenesNeedTheDeveloperSetting()
    {
        Assert.True(Host.LoadScene(GameScenes.AdViewScene));
        // The load itself succeeds; the refusal comes afterwards, as a move to the main menu
        // within two frames and a logged reason.
        Host.Frames(2);
        Assert.Equal(GameScenes.MainMenu, Rt.ActiveScene.name);
        Assert.True(Log.Contains(AdScenes.NeedsDevKeys));
    }

    [Fact]
    public void TheAdTestScenesLeadOneToTheNextWithTheTestPanel()
    {
        Rt.Services.DevKeys = true;
        Assert.True(Host.LoadScene(GameScenes.AdViewScene));
        var visited = new List<string>();
        // Each round notes the scene, then clicks on to the next. Three rounds visit three scenes,
        // and the third click leads back to the first, so the scenes form a ring.
        for (int i = 0; i < 3; i++)
        {
            Host.Frames(1);
            visited.Add(Rt.ActiveScene.name);
            Assert.NotNull(Rt.FindObjectOfType<Test1>());
            // The widget's name is built from the method's, giving "Unit_Load_", so renaming the
            // method changes the name looked for here.
            Rt.AllObjects.Single(o => o.name == "Unit_" + nameof(Test1.Load_)).GetComponent<Button>()!.Click();
            Host.Frames(1);
        }
        Assert.Equal(new[] { GameScenes.AdViewScene, GameScenes.RewardedVideoAdScene, GameScenes.InterstitialAdScene }, visited);
        Assert.Equal(GameScenes.AdViewScene, Rt.ActiveScene.name);
        Assert.True(Log.Contains("InterstitialAdTest was destroyed!"));
    }
}

/// <summary>The whole way of a rewarded video on the sample services, as a player on a phone meets it in the garage.</summary>
public class GarageSampleVideoTests : EngineTest
{
    public GarageSampleVideoTests() : base(registerGameScenes: true)
    {
        // Runs before each case loads the garage, so the scene starts out on the phone platform
        // and with the short video.
        Rt.Application.platform = RuntimePlatform.Android;
        Rt.Services.AdSettings.RewardedSeconds = 1;
    }

    /// <summary>
    /// Goes through a tap at the widget's place on screen instead of calling its handler. Last
    /// throws when no active object has the name, so a missing widget fails the test right here.
    /// </summary>
    void Tap(string widget) => Host.TapAt(Rt.AllObjects.Last(o => o.name == widget && o.activeInHierarchy).ScreenCentre());

    [Theory]
    [InlineData(false, 300f)]
    [InlineData(true, 0f)]
    public void AWatchedSampleVideoPaysTheFreeCoinsAndASkippedOneNothing(bool skip, float paid)
    {
        Assert.True(Host.LoadScene(GameScenes.Garage));
        Host.Frames(2);
        float before = Coins.Balance;
        Tap("FreeCoins");
        Tap("Watch");
        Assert.Equal(0, Rt.Time.timeScale);
        if (skip) Tap("SkipAdvert");
        else
        {
            // Host time still advances while timeScale is 0, and 1.2 seconds outlasts the
            // one-second video set in the constructor.
            Host.Seconds(1.2f);
            Tap("CloseAdvert");
        }
        // Both ways out share these checks: the balance has risen by 300 or by nothing, and the
        // game runs at normal speed again.
        Host.Seconds(0.5f);
        Assert.Equal(before + paid, Coins.Balance);
        Assert.Equal(1f, Rt.Time.timeScale);
        Assert.Equal(GameScenes.Garage, Rt.ActiveScene.name);
    }
}
