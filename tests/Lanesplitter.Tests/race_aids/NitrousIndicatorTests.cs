/*
 * Runs a nitrous indicator alone in a small built scene and checks how its charge is loaded,
 * shown, burnt and clamped. Indicator writes the saved count before it builds, because the
 * component takes its charge from there when it is enabled. The tests then switch isNitrousOn,
 * step frames through Host and read the static NitrousCount, the digits and the bike's speed
 * multiplier. A frame lasts 1/60 s here, so a burn rate turns directly into charge lost per frame.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class NitrousIndicatorTests : EngineTest
{
    NitrousIndicator indicator = null!;
    TextMesh digits = null!;

    void Indicator(int saved, float burnPerSecond = 10f)
    {
        SavedProgress.WriteInt(ProgressKeys.NitrousCount, saved);
        Build(() =>
        {
            var go = new GameObject("NitrousIndicator");
            indicator = go.AddComponent<NitrousIndicator>();
            indicator.nitrousDecrementSpeed = burnPerSecond;
            digits = new GameObject("countDown", go.transform).AddComponent<TextMesh>();
            indicator.countDown = digits;
            indicator.scaler = new GameObject("scaler", go.transform);
        });
    }

    [Theory]
    [InlineData(0, "000")]
    [InlineData(1, "001")]
    [InlineData(7, "007")]
    [InlineData(100, "100")]
    [InlineData(150, "150")] // shown as saved until nitro first burns
    public void TheSavedChargeIsLoadedAndShownAsThreeDigitsWhenEnabled(int saved, string shown)
    {
        Indicator(saved);
        Assert.Same(indicator, NitrousIndicator.Static);
        Assert.Equal(saved, NitrousIndicator.NitrousCount);
        Assert.Equal(shown, digits.text);
    }

    [Theory]
    [InlineData(2.5f, "002")] // halves go to the even neighbour
    [InlineData(3.5f, "004")]
    [InlineData(41.49f, "041")]
    public void TheDisplayRoundsToTheNearestWholeNumber(float charge, string shown)
    {
        Indicator(50);
        NitrousIndicator.NitrousCount = charge;
        indicator.UpdateNitrousDisplay();
        Assert.Equal(shown, digits.text);
    }

    [Fact]
    public void NitroBurnsTheChargeAtItsRateUntilOneIsLeftAndNeverSavesIt()
    {
        Indicator(5, burnPerSecond: 10f);
        indicator.isNitrousOn = true;

        Host.Frames(12); // 0.2 s: 2 burnt
        Assert.Equal(3f, NitrousIndicator.NitrousCount, 3);
        Assert.Equal("003", digits.text);
        Assert.Equal(1.8f, playerBIKEControl.isDoubleSpeed);
        Assert.True(indicator.isNitrousOn);

        // From 3, another 2 units at 10 per second take about 12 frames, so 30 is a loose limit.
        // The whole burn is (5 - 1) / 10 = 0.4 s.
        Assert.True(Host.Until(() => !indicator.isNitrousOn, 30));
        Assert.InRange(Rt.Time.time, 0.39f, 0.43f); // about 0.4 s of nitro from a charge of 5
        // A frame burns 10 / 60, about 0.17, so the last step can land a little under 1; the exact
        // end value is left open.
        Assert.True(NitrousIndicator.NitrousCount <= 1f);
        Assert.Contains(digits.text, new[] { "000", "001" });
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);

        float left = NitrousIndicator.NitrousCount;
        Host.Frames(30);
        Assert.Equal(left, NitrousIndicator.NitrousCount);
        Assert.Equal(5, SavedProgress.ReadInt(ProgressKeys.NitrousCount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithAChargeOfOneOrLessNitroStopsAtOnce(int saved)
    {
        Indicator(saved);
        indicator.isNitrousOn = true;
        Host.Frames(1);
        Assert.False(indicator.isNitrousOn);
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);
    }

    [Fact]
    public void AChargeAboveAHundredIsClampedOnceItBurns()
    {
        Indicator(150, burnPerSecond: 6f);
        indicator.isNitrousOn = true;
        // One frame burns 6 / 60 = 0.1. Exactly 100 shows that the cap comes after the burn:
        // capping first would leave 99.9.
        Host.Frames(1);
        Assert.Equal(100f, NitrousIndicator.NitrousCount);
        Assert.Equal("100", digits.text);
    }

    [Fact]
    public void TimerDoneFlipsTheDialAndSlidesTheIndicatorAway()
    {
        Indicator(50);
        indicator.ChangeTextValue(7.5f);
        // 7.5 rounds to its even neighbour, 8.
        Assert.Equal("8", digits.text); // no leading zeros

        indicator.timerDone();
        // The slide and the half turn of the scaler both have to be over within 1.1 s.
        Host.Seconds(1.1f);
        Assert.True(Vector3.Distance(new Vector3(-20, 0, 0), indicator.transform.position) < 1e-3f);
        var up = indicator.scaler!.transform.up;
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), up) < 1e-3f, $"scaler up {up}");
    }
}
