using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>
/// The race's pictures are drawn once per process, and the boot scene's warm-up draws every one of them:
/// a race built after it draws none (a picture missing from the warm-up would stall the first race again).
/// </summary>
public class RaceWarmUpTests : MenuTest
{
    [Theory]
    [InlineData(GameScenes.EndlessGameplay)]
    [InlineData(GameScenes.GamePlay)]
    [InlineData(GameScenes.cityGameplay)]
    [InlineData(GameScenes.NightGameplay)]
    public void ARaceAfterTheWarmUpDrawsNoPicture(string race)
    {
        Load(GameScenes.Boot);
        Assert.True(RaceWarmUp.Start().Wait(TimeSpan.FromMinutes(2)));
        int hud = HudTextures.MadeCount, art = ArtTextures.MadeCount;

        for (int i = 0; i < 2; i++)
        {
            Load(race);
            Host.Frames(30);
        }

        Assert.Equal(race, Scene);
        Assert.Equal(hud, HudTextures.MadeCount);
        Assert.Equal(art, ArtTextures.MadeCount);
    }

    [Fact]
    public void TheWarmUpStartsOncePerProcess() => Assert.Same(RaceWarmUp.Start(), RaceWarmUp.Start());
}
