/*
 * Checks which service plays the wallet's rewarded video: mediation if it has one, else the
 * engine's, else none. One fake stands in for both services and records each show with a prefix
 * that tells them apart.
 */
using Lanesplitter.Ads;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ads;

public class RewardedVideoTests : EngineTest
{
    [Theory]
    [InlineData(true, true, "mediation:Rewarded", true)]
    [InlineData(false, true, "engine:rewardedVideo", true)]
    [InlineData(false, false, null, false)]
    public void TheWalletsVideoIsTheMediationServicesElseTheEngineServicesElseNone(bool mediation, bool engine, string? shown, bool ready)
    {
        var ads = new FakeAds { mediationFill = mediation, engineFill = engine };
        AdServices.Mediation = ads;
        AdServices.EngineAds = ads;
        Assert.Equal(ready, AdNetwork.RewardedVideoReady());
        AdNetwork.Show_Rewarded_Ads_All_Option_2();
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, ads.shown);
        // Logged once in each case, even when nothing is shown.
        Assert.Equal(new[] { "showCal" }, Log.Lines.Select(l => l.text).ToArray());
    }
}
