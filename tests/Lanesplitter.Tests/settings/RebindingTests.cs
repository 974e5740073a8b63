using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Settings;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Settings;

/// <summary>A rebinding made during a race counts from the next frame, and the old key lets go of the action.</summary>
public class RebindingTests : RaceSceneTest
{
    void Key(KeyCode key, bool held)
    {
        Host.Input.At(Rt.Time.frameCount + 1, s => s.SetKey(key, held));
        Host.Frames(1);
    }

    [Fact]
    public void ABrakeMovedToAnotherKeyBrakesOnItAtOnceAndNoLongerOnTheOldOne()
    {
        LoadRace();
        Host.Frames(1);
        Assert.True(Rt.Settings.Bind(GameAction.Brake, 1, KeyCode.J, out _, out _));

        Key(KeyCode.Space, true);
        Assert.False(GamePlayController.isBrakesOn);
        Key(KeyCode.Space, false);

        Key(KeyCode.J, true);
        Assert.True(GamePlayController.isBrakesOn);
        Key(KeyCode.J, false);
        Assert.False(GamePlayController.isBrakesOn);
    }

    [Fact]
    public void AButtonShortcutFollowsItsRebinding()
    {
        LoadRace();
        Host.Frames(1);
        int view = Race.currentindexcamra;
        Assert.True(Rt.Settings.Bind(GameAction.View, 0, KeyCode.K, out _, out _));
        Key(KeyCode.V, true);
        Key(KeyCode.V, false);
        Assert.Equal(view, Race.currentindexcamra);
        Key(KeyCode.K, true);
        Key(KeyCode.K, false);
        Assert.NotEqual(view, Race.currentindexcamra);
    }
}
