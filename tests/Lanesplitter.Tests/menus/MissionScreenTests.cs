using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>The mission screen's locks, and the traffic a first mission gets.</summary>
public class MissionScreenTests : MenuTest
{
    [Theory]
    [InlineData(null, 1, true)]    // a first run: level 1 is open
    [InlineData(null, 2, false)]
    [InlineData(2, 3, false)]      // level 3 with two open: nothing happens
    [InlineData(3, 3, true)]
    [InlineData(10, 10, true)]
    [InlineData(99, 10, true)]     // a value past the levels opens them all and breaks nothing
    public void OnlyAnUnlockedLevelStartsTheMission(int? unlocked, int level, bool starts)
    {
        if (unlocked is { } u) SavedProgress.WriteInt(ProgressKeys.unlocking_no_pref, u);
        Load(GameScenes.Levels);
        Assert.Equal(unlocked ?? 1, SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref));
        int open = Math.Min(unlocked ?? 1, 10);
        for (int n = 1; n <= 10; n++)
            Assert.Equal(n > open, Obj("Level" + n).transform.GetChild(0).gameObject.activeSelf);

        Tap("Level" + level);
        Host.Frames(1);
        Assert.Equal(starts ? GameScenes.GamePlay : GameScenes.Levels, Scene);
        Assert.Equal(starts ? level : 0, SavedProgress.ReadInt(ProgressKeys.Level));
        Assert.Equal(starts, Log.Contains("Button---Level_No." + level));
        Assert.True(Log.Contains("(levelSelect)Level Number " + level + " is Clicked "));
    }

    [Fact]
    public void ALockedCardHidesItsGoalAndStillShowsItsNumber()
    {
        Load(GameScenes.Levels);
        for (int n = 2; n <= 10; n++)
        {
            var cover = Obj("Level" + n).transform.GetChild(0);
            Assert.True(cover.gameObject.activeSelf);
            // Anything let through the cover shows as a ghost of the goal under the word LOCKED.
            Assert.Equal(1f, cover.GetComponent<Lanesplitter.Engine.Image>()!.color.a);
            Assert.Equal(n.ToString(), cover.Find("Number")!.GetComponent<Lanesplitter.Engine.Text>()!.text);
        }
    }

    [Theory]
    [InlineData(null, 1)]   // never chosen: a first mission still has traffic
    [InlineData(0, 1)]
    [InlineData(2, 2)]      // a chosen pattern stays
    [InlineData(3, 3)]
    public void AMissionBeforeAnyTrafficChoiceGetsTrafficInTheRidersDirection(int? stored, int pattern)
    {
        if (stored is { } s) SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, s);
        Load(GameScenes.Levels);
        Assert.Equal(pattern, SavedProgress.ReadInt(ProgressKeys.counter_Traffic_pattern));
    }

    [Fact]
    public void ATapOnNothingDoesNothing()
    {
        Load(GameScenes.Levels);
        Play($"{Rt.Time.frameCount + 1} tap 640 700\n{Rt.Time.frameCount + 3} tap 5 400", 5);
        Assert.Equal(GameScenes.Levels, Scene);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.Level));
        Assert.Equal(0, Log.ErrorCount);
    }
}
