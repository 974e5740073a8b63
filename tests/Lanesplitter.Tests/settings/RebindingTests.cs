/*
 * Rebinds a key in a loaded race, then presses the old key and the new one to see which drives the
 * action. The brake test reads a held state, while the view test compares the camera index before
 * and after a press. Host.Key runs one frame per call, so an assertion right after it sees that
 * input's effect.
 */
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Settings;
using Lanesplitter.Tests.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Settings;

/// <summary>A rebinding made during a race counts from the next frame, and the old key lets go of the action.</summary>
public class RebindingTests : RaceSceneTest
{
    [Fact]
    public void ABrakeMovedToAnotherKeyBrakesOnItAtOnceAndNoLongerOnTheOldOne()
    {
        LoadRace();
        Host.Frames(1);
        Assert.True(Rt.Settings.Bind(GameAction.Brake, 1, KeyCode.J, out _, out _));

        Host.Key(KeyCode.Space, true);
        Assert.False(GamePlayController.isBrakesOn);
        Host.Key(KeyCode.Space, false);

        Host.Key(KeyCode.J, true);
        Assert.True(GamePlayController.isBrakesOn);
        Host.Key(KeyCode.J, false);
        Assert.False(GamePlayController.isBrakesOn);
    }

    [Fact]
    public void AButtonShortcutFollowsItsRebinding()
    {
        LoadRace();
        Host.Frames(1);
        // V must leave this index alone and K must change it.
        int view = Race.currentindexcamra;
        Assert.True(Rt.Settings.Bind(GameAction.View, 0, KeyCode.K, out _, out _));
        Host.Key(KeyCode.V, true);
        Host.Key(KeyCode.V, false);
        Assert.Equal(view, Race.currentindexcamra);
        Host.Key(KeyCode.K, true);
        Host.Key(KeyCode.K, false);
        Assert.NotEqual(view, Race.currentindexcamra);
    }
}
