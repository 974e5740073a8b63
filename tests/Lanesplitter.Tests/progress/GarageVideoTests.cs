/*
 * Taps through the garage's free-coins offer with a fake video service in place of the real one.
 * The fake either has a video, which it finishes as soon as it is shown, or has none, and the test
 * then checks the balance, the offer's state and how often a video was shown.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Services;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Progress;

/// <summary>The garage's free-coins offer, with a video service that has a video or has none.</summary>
public class GarageVideoTests : EngineTest
{
    public GarageVideoTests() : base(registerGameScenes: true) { }

    /// <summary>An engine ads service that plays its video to the end at once.</summary>
    sealed class FinishingVideos : IEngineAds
    {
        /// <summary>
        /// Whether a video is available; the test sets it before the garage loads.
        /// </summary>
        public bool fill;
        public int shown;
        public bool isReady(string? placement = null) => fill;
        public void Show(string? placement = null, Action<ShowResult>? resultCallback = null)
        {
            shown++;
            resultCallback?.Invoke(ShowResult.Finished);
        }
    }

    /// <summary>
    /// Names can repeat among inactive objects, so only an active widget is tapped.
    /// </summary>
    void Tap(string widget) => Host.TapAt(Rt.AllObjects.First(o => o.name == widget && o.activeInHierarchy).ScreenCentre());

    [Theory]
    [InlineData(true, 800f, "Closed")]
    [InlineData(false, 500f, "NoVideo")]
    public void AWatchedVideoPaysTheOfferOnceAndNoVideoSaysSo(bool fill, float balance, string state)
    {
        var videos = new FinishingVideos { fill = fill };
        Rt.Services.Ads.EngineAds = videos;
        Assert.True(Host.LoadScene(GameScenes.Garage));
        Host.Frames(2);

        Tap("FreeCoins");
        Tap("Watch");
        Host.Seconds(0.5f);

        var wallet = Rt.FindObjectOfType<CurrentCash>()!;
        // A new player starts with 500 coins, so one reward of 300 makes 800. A second payment
        // would give 1100.
        Assert.Equal(balance, Coins.Balance);
        Assert.Equal(state, wallet.State.ToString());
        Assert.Equal(fill ? 1 : 0, videos.shown);
        if (fill) Assert.Equal("300+", wallet.Coins_dnor_Text!.text);
    }
}
