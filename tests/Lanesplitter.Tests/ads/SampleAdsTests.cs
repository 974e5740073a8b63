/*
 * Exercises the sample advert services on a simulated phone, then the analytics file and the
 * advert options of the command line. The advert tests share a runtime that the constructor sets
 * to Android with a race loaded. They ask a service for an advert, step frames so that its answer
 * can arrive, tap buttons found by object name, and then check the callbacks, time scale, sound
 * and modal state. The analytics and option tests need no advert on screen and check written lines
 * and parsed settings.
 */
using System.Numerics;
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ads;

/// <summary>The desktop's sample services: what they show, what they report, and the game held still under them.</summary>
public class SampleAdsTests : EngineTest
{
    readonly AdSettings settings;
    readonly AdServices ads;
    readonly List<string> heard = new();

    public SampleAdsTests()
    {
        settings = Rt.Services.AdSettings;
        // Kept short so that stepping 2.1 seconds gets just past the countdown.
        settings.RewardedSeconds = 2;
        ads = Rt.Services.Ads;
        // The host installed the sample services, as every session does; they serve phones only.
        Rt.Application.platform = RuntimePlatform.Android;
        Rt.Scenes.Register("Race", _ => new GameObject("race"));
        Rt.Scenes.Register("Menu", _ => new GameObject("menu"));
        Host.LoadScene("Race");
    }

    /// <summary>
    /// Only active objects count, and Last throws when there is none, so tapping a button that
    /// isn't on screen fails the test.
    /// </summary>
    void Tap(string name) => Host.TapAt(Rt.AllObjects.Last(o => o.name == name && o.activeInHierarchy).ScreenCentre());

    bool Showing(string name) => Rt.AllObjects.Any(o => o.name == name && o.activeInHierarchy && !o.IsDestroyed);

    [Fact]
    public void AnInterstitialCoversTheGameUntilItsCloseButtonAndThenEverythingIsAsItWas()
    {
        // A scale other than 1 shows that closing restores the earlier value and doesn't just set
        // normal speed.
        Rt.Time.timeScale = 0.5f;
        var mobile = ads.MobileAds.CreateInterstitial("unit");
        mobile.events.OnAdClosed += () => heard.Add("closed");
        mobile.LoadAd(AdNetwork.Request(2));
        Assert.False(mobile.IsLoaded());     // the answer comes with the next frame
        Host.Frames(1);
        Assert.True(mobile.IsLoaded());

        mobile.Show();
        Assert.Equal(0, Rt.Time.timeScale);
        Assert.True(Rt.Audio.Muted);
        Rt.Input.SetKey(KeyCode.LeftArrow, true);
        Assert.False(Input.GetKey(KeyCode.LeftArrow));   // the race underneath hears nothing
        Rt.Input.SetKey(KeyCode.LeftArrow, false);
        Assert.True(Showing("CloseAdvert"));
        Assert.Contains(Rt.AllObjects, o => o.GetComponent<Text>()?.text == "SAMPLE ADVERT");

        SceneManager.LoadScene("Menu");   // it outlives a scene load
        Host.Frames(1);
        Assert.True(Showing("SampleAdvert"));

        // Time, sound and input are checked right after the tap, while the advert's object is
        // given one more frame to go.
        Tap("CloseAdvert");
        Assert.Equal(new[] { "closed" }, heard);
        Assert.Equal(0.5f, Rt.Time.timeScale);
        Assert.False(Rt.Audio.Muted);
        Assert.False(Rt.Ui.Modal);
        Host.Frames(1);
        Assert.False(Showing("SampleAdvert"));
    }

    /// <summary>
    /// The order of events is part of the check: the reward comes after the end and before the
    /// close. A skipped video still reports its end and its close, so only the reward event tells a
    /// caller to pay.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "ended", "reward:Rewarded", "closed" })]
    [InlineData(true, new[] { "ended", "closed" })]
    public void ARewardedVideoPaysOnlyWhenWatchedToItsEnd(bool skip, string[] expected)
    {
        var m = ads.Mediation;
        m.init("key");
        Host.Frames(1);
        m.events.RewardedVideoAdEndedEvent += () => heard.Add("ended");
        m.events.RewardedVideoAdRewardedEvent += p => heard.Add("reward:" + p.rewardName);
        m.events.RewardedVideoAdClosedEvent += () => heard.Add("closed");
        Assert.True(m.isRewardedVideoAvailable());

        m.showRewardedVideo("Rewarded");
        // A video on screen can't be offered again; availability is back one frame after the
        // close.
        Assert.False(m.isRewardedVideoAvailable());
        Assert.False(Showing("CloseAdvert"));      // the close button comes when the countdown ends
        Assert.Contains(Rt.AllObjects, o => o.GetComponent<Text>()?.text == "Reward in 2 s");
        if (skip) Tap("SkipAdvert");
        else
        {
            Host.Seconds(2.1f);
            Assert.True(Showing("CloseAdvert"));
            Assert.False(Showing("SkipAdvert"));
            Tap("CloseAdvert");
        }
        Assert.Equal(expected, heard);
        Assert.Equal(1f, Rt.Time.timeScale);
        Host.Frames(1);
        Assert.True(m.isRewardedVideoAvailable());  // always fill: the next video is ready again
    }

    [Fact]
    public void TheBackKeyClosesAnInterstitialButNotAVideoStillRunning()
    {
        // Presses the key in the next frame and releases it in the one after, so two frames carry
        // the whole keystroke and a second call starts with the key up.
        void Back()
        {
            int f = Rt.Time.frameCount;
            Host.Input.At(f + 1, s => s.SetKey(KeyCode.Escape, true));
            Host.Input.At(f + 2, s => s.SetKey(KeyCode.Escape, false));
            Host.Frames(2);
        }
        var results = new List<ShowResult>();
        ads.EngineAds.Show("rewardedVideo", results.Add);
        Back();
        // The first press falls inside the two-second countdown, so the video goes on and has
        // reported nothing yet.
        Assert.Empty(results);
        // The countdown has to run on real frame time, because the game's time scale is 0 while
        // the video shows.
        Host.Seconds(2.1f);
        Back();
        Assert.Equal(new[] { ShowResult.Finished }, results);
        Host.Frames(1);
        // With no placement named, the advert can be closed by the back key at once, and that also
        // counts as finished.
        ads.EngineAds.Show(null, results.Add);
        Back();
        Assert.Equal(new[] { ShowResult.Finished, ShowResult.Finished }, results);
        Assert.False(Rt.Ui.Modal);
    }

    [Fact]
    public void NoFillReportsFailuresAndShowsNothing()
    {
        settings.TrySetFill("all", AdFill.Never);
        var results = new List<ShowResult>();
        ads.EngineAds.Show("rewardedVideo", results.Add);
        var banner = ads.MobileAds.CreateBanner("unit", top: true);
        string? failure = null;
        banner.events.OnAdFailedToLoad += msg => failure = msg;
        banner.LoadAd(AdNetwork.Request(1));
        Host.Frames(1);
        // A refused request must still call back, or a caller waiting for the result would never
        // go on.
        Assert.Equal(new[] { ShowResult.Failed }, results);
        Assert.Equal("No fill", failure);
        Assert.DoesNotContain(Rt.AllObjects, o => o.name.StartsWith("Sample", StringComparison.Ordinal));
        Assert.Equal(1f, Rt.Time.timeScale);
    }

    [Fact]
    public void RandomFillFollowsItsSeed()
    {
        // Each run has its own runtime, services and settings, so the seed is the only thing that
        // differs between runs.
        bool[] Run(int seed)
        {
            var s = new AdSettings { EngineFill = AdFill.Random, FillSeed = seed };
            var rt = new Runtime(1);
            rt.Application.platform = RuntimePlatform.Android;
            var set = new AdServices();
            SampleAds.Install(rt, set, s);
            var answers = new bool[20];
            for (int i = 0; i < answers.Length; i++)
            {
                answers[i] = set.EngineAds.isReady();
                // Each ready advert is shown and closed at once, so that the next question is
                // asked with nothing on screen.
                if (answers[i]) { set.EngineAds.Show(); rt.FindObjectOfType<SampleAdScreen>()!.Close(); }
            }
            return answers;
        }
        var a = Run(5);
        Assert.Equal(a, Run(5));
        // Both answers must turn up within the 20 tries; otherwise a constant answer would pass
        // the comparison of equal seeds too.
        Assert.Contains(true, a);
        Assert.Contains(false, a);
        // Run made runtimes of its own, so the fixture's one is put back as the current one.
        Rt.MakeCurrent();
    }

    [Fact]
    public void OnADesktopPlatformTheSamplesHaveNothing()
    {
        // Undoes the Android platform set by the constructor. The services stay installed and look
        // at the platform when they are asked.
        Rt.Application.platform = RuntimePlatform.LinuxPlayer;
        Assert.False(ads.EngineAds.isReady());
        ads.Mediation.init("key");
        Assert.False(ads.Mediation.isRewardedVideoAvailable());
    }

    [Fact]
    public void AnAdvertTakenAwayByOtherMeansNeverLeavesTheGamePaused()
    {
        var results = new List<ShowResult>();
        ads.EngineAds.Show("rewardedVideo", results.Add);
        Assert.Equal(0, Rt.Time.timeScale);
        // Destroys the screen without going through its close button, so restoring time and sound
        // can't depend on that button alone. The caller hears Failed, as the video was not watched
        // to its end.
        Component.Destroy(Rt.FindObjectOfType<SampleAdScreen>()!.gameObject);
        Host.Frames(1);
        Assert.Equal(new[] { ShowResult.Failed }, results);
        Assert.Equal(1f, Rt.Time.timeScale);
        Assert.False(Rt.Audio.Muted);
    }

    [Fact]
    public void TheBannerIsAStripAtTheTopThatDoesNotPauseTheGame()
    {
        var banner = ads.MobileAds.CreateBanner("unit", top: true);
        banner.LoadAd(AdNetwork.Request(1));
        Host.Frames(1);
        var strip = Rt.AllObjects.Single(o => o.name == "Strip");
        var (pos, size) = strip.GetComponent<RectTransform>()!.ScreenRect();
        // Screen positions count down from the top edge, so 0 is the very top, and the strip spans
        // the full width.
        Assert.Equal(0, pos.Y);
        Assert.Equal(Rt.Screen.width, size.X);
        Assert.Equal(1f, Rt.Time.timeScale);
        banner.Hide();
        Assert.False(strip.activeInHierarchy);
    }

    [Fact]
    public void ThePauseAdvertOfARacePausesAndTheCloseReturnsToTheSamePause()
    {
        // The pause menu has time stopped already; closing the advert must leave it stopped.
        Rt.Time.timeScale = 0;
        // The advert stores the time scale it finds, here 0, and closing puts that 0 back.
        AdNetwork.Game_Over_Pause_Ads_opt_3();   // mediation not started: the engine's service fills
        Assert.True(Showing("CloseAdvert"));
        Tap("CloseAdvert");
        Assert.Equal(0, Rt.Time.timeScale);
        Assert.False(Rt.Ui.Modal);
    }
}

/// <summary>Analytics as JSON lines in the data folder.</summary>
public class AnalyticsFileTests : EngineTest
{
    [Fact]
    public void EventsAreAppendedOneLineEachAndAnUnwritableFileIsLoggedOnce()
    {
        var dir = Directory.CreateTempSubdirectory("ads-analytics").FullName;
        bool on = true;
        // The switch is a function that is asked at each event, so setting the variable to false
        // later stops this same object from writing.
        var a = new JsonLinesAnalytics(dir, Log, () => on);
        var data = new Dictionary<string, object> { ["App PlatForm"] = "Android", ["Level Number"] = 3 };
        Assert.Equal(AnalyticsResult.Ok, a.CustomEvent("Level Number Of Gameplay", data));
        Assert.Equal(AnalyticsResult.Ok, a.CustomEvent("Total Currency In Hand", new Dictionary<string, object> { ["Total Currency"] = 1.5f }));
        on = false;
        Assert.Equal(AnalyticsResult.Disabled, a.CustomEvent("off", data));
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        // Two events were accepted and the disabled one left no line.
        Assert.Equal(2, lines.Length);
        var first = System.Text.Json.JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("Level Number Of Gameplay", first.GetProperty("event").GetString());
        Assert.Equal(3, first.GetProperty("parameters").GetProperty("Level Number").GetInt32());

        // A plain file takes the place of the data folder, so no analytics file can be created
        // below it. Both events report Failed, but only the first adds a log line, which keeps a
        // long session from flooding the log.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var broken = new JsonLinesAnalytics(blocked, Log, () => true);
        Assert.Equal(AnalyticsResult.Failed, broken.CustomEvent("x", data));
        Assert.Equal(AnalyticsResult.Failed, broken.CustomEvent("y", data));
        Assert.Equal(1, Log.Lines.Count(l => l.text.StartsWith("Analytics can't be written", StringComparison.Ordinal)));
        Directory.Delete(dir, true);
    }
}

public class AdOptionsTests
{
    /// <summary>
    /// The last column is how the error message must begin, which names the option at fault. The
    /// fourth row also shows that the fill option may be given more than once.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--platform", "android" }, true, "")]
    [InlineData(new[] { "--platform", "desktop" }, true, "")]
    [InlineData(new[] { "--platform", "amiga" }, false, "--platform needs")]
    [InlineData(new[] { "--ad-fill", "engine=never", "--ad-fill", "all=random" }, true, "")]
    [InlineData(new[] { "--ad-fill", "engine" }, false, "--ad-fill needs")]
    [InlineData(new[] { "--ad-fill", "tv=always" }, false, "--ad-fill needs")]
    [InlineData(new[] { "--ad-seed", "x" }, false, "--ad-seed needs")]
    public void AdOptionsAreCheckedWhileParsing(string[] args, bool ok, string error)
    {
        Assert.Equal(ok, GameOptions.TryParse(args, out _, out var e));
        Assert.StartsWith(error, e);
    }

    [Fact]
    public void TheOptionsReachTheSettings()
    {
        // Fill options apply in the order given: all=never sets every service, then engine=random
        // changes the engine's alone, so mediation stays at Never. With no advert seed given, the
        // fill seed comes from the general seed, 9.
        Assert.True(GameOptions.TryParse(new[] { "--ad-fill", "all=never", "--ad-fill", "engine=random", "--seed", "9", "--no-analytics", "--platform", "android" }, out var o, out _));
        var s = new AdSettings();
        o.ApplyAdSettings(s);
        Assert.Equal(AdFill.Never, s.MediationFill);
        Assert.Equal(AdFill.Random, s.EngineFill);
        Assert.Equal(9, s.FillSeed);
        Assert.False(s.Analytics);
        Assert.Equal(RuntimePlatform.Android, o.Platform);
    }
}
