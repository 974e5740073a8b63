using Lanesplitter.Ads;
using Lanesplitter.Progress;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ads;

/// <summary>Ad services that are ready or not as the test says, and note what they were asked to show.</summary>
sealed class FakeAds : IMediationAds, IEngineAds, ICrossPromoPanel
{
    public bool mediationFill, engineFill;
    public readonly List<string> shown = new();

    public bool isRewardedVideoAvailable() => mediationFill;
    public void showRewardedVideo(string? placement = null) => shown.Add("mediation:" + (placement ?? "default"));
    public bool isReady(string? placement = null) => engineFill;
    public void Show(string? placement = null) => shown.Add("engine:" + (placement ?? "default"));
    public void Show_My_Cross_Promo(bool is_random_order) => shown.Add("crosspromo:" + is_random_order);
}

public class AdNetworkTests : EngineTest
{
    readonly FakeAds ads = new();

    public AdNetworkTests()
    {
        AdServices.Mediation = ads;
        AdServices.EngineAds = ads;
    }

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
        ads.mediationFill = mediation;
        ads.engineFill = engine;
        if (crossPromo) AdNetwork.CrossPromoPanel = ads;
        if (removed) SavedProgress.WriteInt(ProgressKeys.removeAds, 1);

        AdNetwork.Game_Over_Pause_Ads_opt_3();

        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, ads.shown);
        var expected = lines.Append("_is_AlternateAd_counter:0:fb_ShowInterstitial_Corvel_backfill").ToArray();
        Assert.Equal(expected, Log.Lines.Select(l => l.text).ToArray());
    }

    [Theory]
    [InlineData(0, "do nothing")]
    [InlineData(3, "corvel backfil")]
    [InlineData(7, null)]
    public void TheMediationBackFillFollowsItsOption(int option, string? line)
    {
        AdNetwork.IronSource_Rewarded_Show(option);
        Assert.Equal(line == null ? 0 : 1, Log.Lines.Count(l => l.text == line));
        if (line == null) Assert.Empty(Log.Lines);
    }

    [Fact]
    public void TheResultsAdvertIsTheEngineServiceOrTheCrossPromotion()
    {
        ads.engineFill = true;
        AdNetwork.Corvel_Ad_Show();
        ads.engineFill = false;
        AdNetwork.CrossPromoPanel = ads;
        AdNetwork.Corvel_Ad_Show();
        SavedProgress.WriteInt(ProgressKeys.removeAds, 1);
        AdNetwork.Corvel_Ad_Show();
        Assert.Equal(new[] { "engine:default", "crosspromo:False" }, ads.shown);
    }

    [Fact]
    public void OnTheDesktopNothingIsAvailable()
    {
        AdServices.Reset();
        AdNetwork.Game_Over_Pause_Ads_opt_3();
        Assert.True(Log.Contains("no instance found-cross promo-"));
    }

    [Fact]
    public void TheRateLinkIsTheGamesStorePage()
    {
        Assert.Equal("https://" + AdNetwork.STORE_WEB_HOST + "/store/apps/details?id=" + AdNetwork.PACKAGE_NAME + "&hl=en", AdNetwork.rateUsLink());
        Assert.True(new Lanesplitter.Engine.SafeUrlOpener().TryMap(AdNetwork.rateUsLink(), out _, out _));
    }
}
