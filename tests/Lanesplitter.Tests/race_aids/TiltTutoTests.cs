/*
 * Checks the tilt hint at the start of a race, which depends on how many times it was shown
 * before. With fewer than three showings saved, the hint appears, the count goes up by one and the
 * race begins after three seconds. From three on, it stays hidden and the race begins at once. The
 * log entry "preff0" serves as the sign that the race has begun.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.RaceAids;

public class TiltTutoTests : RaceSceneTest
{
    /// <summary>
    /// Searches again on each read, so it turns null once the hint has been destroyed.
    /// </summary>
    static GameObject? Tutorial => Component.FindObjectOfType<TiltTuto>()?.gameObject;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void FirstThreeRacesShowTheHintAndStartTheRaceAtThreeSeconds(int seenBefore, int seenAfter)
    {
        LoadRace(tiltPlayTimes: seenBefore);
        var tutorial = Tutorial!;
        var description = tutorial.GetComponent<TiltTuto>()!.description!;
        Assert.Equal(seenAfter, SavedProgress.ReadInt(ProgressKeys.tiltPlayTimes));
        Assert.Equal(Vector3.One, tutorial.transform.localScale);
        Assert.True(tutorial.activeInHierarchy); // the controls showed its group
        Assert.Equal(Vector3.Zero, description.transform.localScale);

        // The description grows from 1 s to 1.5 s after the start, easing out.
        Host.Frames(60);
        Assert.Equal(0f, description.transform.localScale.X);
        Host.Frames(16);
        Assert.InRange(description.transform.localScale.X, 0.7f, 0.8f); // half way: out-quad gives 0.75
        Host.Frames(16);
        Assert.Equal(Vector3.One, description.transform.localScale);

        // 92 frames have run, so this stops at frame 179, one short of three seconds. The two
        // frames after it cross the mark.
        Host.Frames(180 - 1 - 92);
        Assert.False(Log.Contains("preff0"));
        Assert.NotNull(Tutorial);
        Host.Frames(2);
        Assert.True(Log.Contains("preff0"));
        Assert.Null(Tutorial);
        Assert.True(Race.IsInvoking(nameof(Race.generateCoins)));
    }

    [Fact]
    public void FromTheFourthRaceTheRaceStartsAtOnceAndTheHintNeverShows()
    {
        LoadRace(tiltPlayTimes: 3);
        var tutorial = Tutorial!;
        // The object lives on until the first frame, so its zero scale is what hides it until
        // then.
        Assert.Equal(Vector3.Zero, tutorial.transform.localScale);
        Host.Frames(1);
        Assert.Equal(3, SavedProgress.ReadInt(ProgressKeys.tiltPlayTimes));
        Assert.True(Log.Contains("preff0"));
        Assert.True(tutorial.IsDestroyed);
    }
}
