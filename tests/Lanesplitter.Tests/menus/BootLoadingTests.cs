using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.Scenes;
using Lanesplitter.Services;

namespace Lanesplitter.Tests.Menus;

/// <summary>
/// The boot scene's first frame is its title and bar alone (the room behind them comes a frame later), and
/// the bar follows the loads running meanwhile, never going back.
/// </summary>
public class BootLoadingTests : MenuTest
{
    static Camera[] Cameras(Runtime rt) =>
        rt.AllObjects.Select(o => o.GetComponent<Camera>()).Where(c => c != null).ToArray()!;

    [Fact]
    public void TheFirstFrameHasNoRoomTheSecondBuildsItAndTheThirdDrawsIt()
    {
        Load(GameScenes.Boot);
        // Drawn now: no camera, so no world, sky or world program; the canvas is there.
        Assert.Empty(Cameras(Rt));
        Assert.Null(GameObject.Find("Showroom"));
        Assert.NotNull(GameObject.Find("Progress"));
        Host.Frames(1);
        Assert.NotNull(GameObject.Find("Showroom"));
        Assert.Empty(Cameras(Rt));
        Host.Frames(1);
        Assert.Single(Cameras(Rt));
        // Once: later frames build no second room or camera.
        Host.Frames(3);
        Assert.Single(Rt.AllObjects, o => o.name == "Showroom");
        Assert.Single(Cameras(Rt));
        Assert.Equal(GameScenes.Boot, Scene);
    }

    static Image Bar() => GameObject.Find("Fill")!.GetComponent<Image>()!;

    [Fact]
    public void WithNothingLoadingTheBarFillsOverTheLoadersWait()
    {
        Load(GameScenes.Boot);
        Host.Frames(89);
        Assert.InRange(Bar().fillAmount, 0.48f, 0.52f);
    }

    [Fact]
    public void TheBarShowsTheLoadsAndNeverGoesBack()
    {
        float a = 0, b = 0;
        Rt.Services.Loading.Add("a", () => a);
        Rt.Services.Loading.Add("b", () => b);
        Load(GameScenes.Boot);
        Assert.Equal(0f, Bar().fillAmount);
        a = 1; b = 0.5f;
        Host.Frames(1);
        Assert.Equal(0.75f, Bar().fillAmount, 3);
        // A load that reports less than before (a part added late, a counter reset) doesn't pull the bar back.
        a = 0;
        Host.Frames(1);
        Assert.Equal(0.75f, Bar().fillAmount, 3);
        a = b = 1;
        Host.Frames(1);
        Assert.Equal(1f, Bar().fillAmount);
    }

    public static IEnumerable<object?[]> Shares =>
    [
        [new float[0], null],
        [new[] { 0f }, 0f],
        [new[] { 1f, 0f }, 0.5f],
        [new[] { 2f, -1f }, 0.5f],          // clamped to 0..1 each
        [new[] { float.NaN, 0f }, 0.5f],    // a broken counter counts as done
        [new[] { 0.25f, 0.5f, 0.75f, 0.5f }, 0.5f],
    ];

    [Theory]
    [MemberData(nameof(Shares))]
    public void TheFractionIsThePartsAveraged(float[] shares, float? expected)
    {
        var p = new LoadProgress();
        for (int i = 0; i < shares.Length; i++) { float s = shares[i]; p.Add("part" + i, () => s); }
        Assert.Equal(expected, p.Fraction);
    }

    [Fact]
    public void APartThatThrowsCountsAsDoneAndAPartAddedAgainReplacesItself()
    {
        var p = new LoadProgress();
        p.Add("broken", () => throw new InvalidOperationException("gone"));
        p.Add("half", () => 0.5f);
        Assert.Equal(0.75f, p.Fraction);
        Assert.Equal(new[] { "half" }, p.Pending);
        p.Add("half", () => 1f);
        Assert.Equal(1f, p.Fraction);
        Assert.Empty(p.Pending);
    }

    /// <summary>The window uploads the warm-up's pictures while the boot waits: a picture left out of the list would go up inside the first race.</summary>
    [Fact]
    public void TheWarmUpHandsOverEveryPictureItMade()
    {
        Assert.True(RaceWarmUp.Start().Wait(TimeSpan.FromMinutes(2)));
        var pictures = RaceWarmUp.Pictures();
        Assert.Equal(ArtTextures.MadeCount + HudTextures.MadeCount, pictures.Count);
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.Contains(ArtTextures.Road, pictures);
        Assert.Contains(HudTextures.Dial, pictures);
    }

    [Fact]
    public void TheRaceWarmUpReportsItsProgressUpToDone()
    {
        var task = RaceWarmUp.Start();
        float early = RaceWarmUp.Progress;
        Assert.InRange(early, 0f, 1f);
        Assert.True(task.Wait(TimeSpan.FromMinutes(2)));
        Assert.Equal(1f, RaceWarmUp.Progress);
    }
}
