/*
 * Checks the list of recent race distances from the moment a crash adds one to the chart that
 * draws them. The list is saved as one comma-separated string, oldest first, and cut to a fixed
 * length. Some tests seed that string and race on top of it, others seed text that cannot be
 * parsed, and the chart tests open the records screen and compare its bars, colours and caption
 * with the list. The seed has to be written before the scene is loaded.
 */
using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;
using Lanesplitter.Tests.Scenes;

namespace Lanesplitter.Tests.Navigation;

/// <summary>The last races' distances: kept in order, one per race, read safely, and charted with the best marked.</summary>
public class RideHistoryTests : MissionSceneTest
{
    static string Numbers(IEnumerable<int> xs) => string.Join(",", xs);

    /// <summary>
    /// Rides one endless race to a crash at the given distance, then settles it once more. The
    /// extra settle would show up as a duplicate entry in the history if a race could be added
    /// twice.
    /// </summary>
    void RaceAndCrash(int metres)
    {
        Assert.True(Host.LoadScene(GameScenes.EndlessGameplay));
        Host.Frames(3);
        GamePlayController.distanceTravelled = metres;
        Crash();
        Host.Frames(2);
        // The panel's own settle and any later one change nothing.
        Race.SettleRun();
        Host.Frames(1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(18)]
    [InlineData(20)]
    public void EachRaceAddsItsDistanceOnceAndOnlyTheLast20AreKept(int before)
    {
        // Builds 10, 20, 30 and so on. With 18 before, the two new races just fill the 20 places;
        // with 20 before, 10 and 20 drop off the front and the list runs from 30 to 200, then 777,
        // 5.
        var stored = Enumerable.Range(1, before).Select(i => i * 10).ToList();
        SavedProgress.WriteString(ProgressKeys.Records_LastDistances, Numbers(stored));
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);

        RaceAndCrash(777);
        RaceAndCrash(5);

        var expected = stored.Append(777).Append(5).TakeLast(Records.HistoryLength).ToList();
        Assert.Equal(expected, Records.LastDistances());
        // The saved text is trimmed as well, not just the list that is read from it.
        Assert.Equal(Numbers(expected), SavedProgress.ReadString(ProgressKeys.Records_LastDistances));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData("12,far,5")]
    [InlineData("-3")]
    [InlineData("1.5,2")]
    [InlineData("10,,20")]
    [InlineData("99999999999")]
    public void ADamagedHistoryReadsAsEmptyIsLoggedOnceAndTheNextRaceStartsItAgain(string damaged)
    {
        SavedProgress.WriteString(ProgressKeys.Records_LastDistances, damaged);
        Assert.Empty(Records.LastDistances());
        // The second read is there for the warning count: two reads of the same damaged text may
        // log one line between them.
        Assert.Empty(Records.LastDistances());
        Assert.Single(Log.Lines, l => l.type == LogType.Warning && l.text.Contains("ride history"));

        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        RaceAndCrash(640);
        // Nothing of the damaged text survives, not even its readable numbers such as the 12 in
        // "12,far,5".
        Assert.Equal(new[] { 640 }, Records.LastDistances());
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void AHistoryOfTheWrongTypeReadsAsEmpty()
    {
        SavedProgress.WriteInt(ProgressKeys.Records_LastDistances, 7);
        Assert.Empty(Records.LastDistances());
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Opens the records screen from the main menu by its button and returns its chart. Callers
    /// write the history first.
    /// </summary>
    RideChart OpenChart()
    {
        Assert.True(Host.LoadScene(GameScenes.MainMenu));
        Host.Frames(2);
        GameObject.Find("Records")!.GetComponent<Button>()!.Click();
        Host.Frames(2);
        return Runtime.Require.AllObjects.First(o => o.name == "RecordsCanvas").GetComponent<RecordsScreen>()!.chart!;
    }

    [Theory]
    [InlineData("300,1200,450,80", 1)]
    [InlineData("900,200,900,10", 2)] // a tie marks the later ride
    [InlineData("0", 0)]
    public void TheChartHasABarPerRideAndTheBestInTheHighlightColour(string history, int bestIndex)
    {
        SavedProgress.WriteString(ProgressKeys.Records_LastDistances, history);
        var chart = OpenChart();
        var metres = Records.ParseDistances(history)!;

        Assert.Equal(bestIndex, chart.best);
        // The chart has a fixed set of bars. Those past the last ride must be inactive, and their
        // colour is not checked.
        for (int i = 0; i < chart.bars.Length; i++)
        {
            var bar = chart.bars[i];
            Assert.Equal(i < metres.Count, bar.gameObject.activeInHierarchy);
            if (i >= metres.Count) continue;
            Assert.Equal(i == bestIndex ? Theme.Highlight : Theme.Calm, bar.color);
        }
        // Heights follow the distances; the best is the tallest.
        var heights = chart.bars.Take(metres.Count).Select(b => b.GetComponent<RectTransform>()!.sizeDelta.Y).ToList();
        Assert.Equal(heights.Max(), heights[bestIndex]);
        Assert.Equal("BEST " + RecordsScreen.Metres(metres[bestIndex]), chart.caption!.text);
    }

    [Fact]
    public void WithNoRacesTheChartIsEmptyAndSaysSo()
    {
        var chart = OpenChart();
        Assert.All(chart.bars, b => Assert.False(b.gameObject.activeInHierarchy));
        // With no rides there is no best bar, and -1 stands for that.
        Assert.Equal(-1, chart.best);
        Assert.Equal("NO RACES YET", chart.caption!.text);
    }
}
