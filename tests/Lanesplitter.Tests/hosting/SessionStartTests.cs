using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Ride;
using Lanesplitter.Services;
using Lanesplitter.Settings;

namespace Lanesplitter.Tests.Hosting;

/// <summary>
/// The executable and the headless host (the scene tests' and the benchmarks' start) begin a session the
/// same way: class-wide values left by an earlier session are reset, the settings drive the services, the
/// sample ad services are there, and the game advances by the one fixed step.
/// </summary>
public class SessionStartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-start-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<bool> Hosts => new() { true, false };

    static void Scenes(SceneRegistry r) => r.Register("Probe", _ => new GameObject("probe"));

    [Theory]
    [MemberData(nameof(Hosts))]
    public void EveryHostStartsCleanWithTheSettingsTheServicesAndTheOneStep(bool executable)
    {
        // What a previous session leaves behind.
        RoadGenerator.roadBlockCount = 9;
        GamePlayController.distanceTravelled = 321;

        GameSession? session = null;
        HeadlessHost? host = null;
        Runtime rt;
        if (executable)
        {
            var args = new[] { "--headless", "--scene", "Probe", "--seed", "5", "--frames", "1", "--data-dir", dir };
            Assert.True(GameOptions.TryParse(args, out var options, out var error), error);
            session = GameSession.Start(options, out error, Scenes);
            Assert.True(session != null, error);
            rt = session!.Runtime;
        }
        else
        {
            host = new HeadlessHost(5, Scenes);
            Assert.True(host.LoadScene("Probe"));
            rt = host.Runtime;
        }

        Assert.Equal(1, RoadGenerator.roadBlockCount);
        Assert.Equal(0, GamePlayController.distanceTravelled);
        Assert.IsType<SampleMediation>(rt.Services.Ads.Mediation);
        Assert.IsType<SampleEngineAds>(rt.Services.Ads.EngineAds);
        Assert.IsType<SampleMobileAds>(rt.Services.Ads.MobileAds);
        Assert.IsType<SampleAudienceAds>(rt.Services.Ads.AudienceAds);
        // The settings reach the services at once and at every change.
        Assert.False(rt.Services.DevKeys);
        rt.Settings.Set(Setting.DevKeys, true);
        Assert.True(rt.Services.DevKeys);
        rt.Settings.Set(Setting.Analytics, false);
        Assert.False(rt.Services.AdSettings.Analytics);

        if (session != null) Assert.Equal(0, HeadlessRun.Run(session));
        else host!.Frames(1);
        Assert.Equal(SessionCore.FixedStep, rt.Time.unscaledDeltaTime);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
