/*
 * Checks the results screen that LevelCompleteScript runs: which level it unlocks, the figures it
 * shows, the rate dialog and the buttons that lead on. A test writes the finished run to
 * SavedProgress, calls Load to build the scene and run its first frame, then reads the texts or
 * clicks the buttons in parts. The store outlives a load, so loading again shows what the screen
 * remembers between visits. The last class leaves the menu scenes out to see what a failed scene
 * change does.
 */
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Rules;

/// <summary>The results scene, loaded headless on saved values, with or without the menu scenes in the build.</summary>
public abstract class LevelEndTest : EngineTest
{
    protected LevelEndTest(bool menus) : base(registerGameScenes: menus) { }

    /// <summary>
    /// Replaced at each Load, so objects taken from an earlier load belong to a scene that is gone.
    /// </summary>
    protected LevelEndScene.Parts parts = null!;
    protected LevelCompleteScript Screen => parts.script;

    protected void Load()
    {
        // Registering a builder of its own lets the test keep the parts that the scene is made of.
        Rt.Scenes.Register(LevelEndScene.Name, _ => parts = LevelEndScene.BuildParts());
        Assert.True(Host.LoadScene(LevelEndScene.Name));
        // The script does its work on the first frame, so saved values must be written before
        // Load.
        Host.Frames(1);
    }
}

public class LevelCompleteScriptTests : LevelEndTest
{
    public LevelCompleteScriptTests() : base(menus: true) { }

    /// <summary>
    /// An unlock needs a win on the highest open level and stops at 10: winning 4 of 4 gives 5,
    /// winning 3 of 4 stays at 4, and 12 of 12 is brought back to 10.
    /// </summary>
    public static TheoryData<string?, int, int?, int, bool> Unlocks => new()
    {
        // outcome, level played, highest unlocked before, after, next button shown
        { "complete", 4, 4, 5, true },     // won the highest level: the next one opens
        { "complete", 3, 4, 4, true },     // won an older one: nothing opens
        { "complete", 10, 10, 10, true },  // the last level stays the last
        { "GameOver", 4, 4, 4, false },    // a crash never unlocks
        { null, 2, 2, 3, true },           // an absent outcome counts as a success
        { "complete", 12, 12, 10, true },  // out of range: held at the last level
    };

    [Theory, MemberData(nameof(Unlocks))]
    public void TheNextLevelOpensOnlyWhenTheHighestUnlockedOneWasWon(string? outcome, int level, int? unlockedBefore, int unlockedAfter, bool next)
    {
        // A null outcome leaves the key unwritten, which is not the same as saving an empty text.
        if (outcome != null) SavedProgress.WriteString(ProgressKeys.LevelEnd, outcome);
        SavedProgress.WriteInt(ProgressKeys.Level, level);
        if (unlockedBefore is { } u) SavedProgress.WriteInt(ProgressKeys.unlocking_no_pref, u);
        Load();
        Assert.Equal(unlockedAfter, SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref));
        Assert.Equal(next, Screen.NextButton!.activeSelf);
        Assert.True(Log.Contains("pref" + level));
    }

    [Theory]
    [InlineData("GameOver", 1, true)]
    [InlineData("GameOver", 0, false)]
    [InlineData("complete", 1, false)]
    public void TheTimesUpTextShowsForARaceLostOnTime(string outcome, int timeUp, bool shown)
    {
        SavedProgress.WriteString(ProgressKeys.LevelEnd, outcome);
        SavedProgress.WriteInt(ProgressKeys.timeUp, timeUp);
        Load();
        Assert.Equal(shown, Screen.TimesUptext!.activeSelf);
    }

    [Theory]
    [InlineData(null, null, null, null, "0", "0 m", "0", "0")]
    [InlineData(1250f, 1250f, 2310f, 87, "1250", "1250 m", "2310", "87")]
    [InlineData(12.5f, 0.25f, 1234567f, 3, "12.5", "0.25 m", "1234567", "3")]
    public void TheFourFiguresComeFromTheStore(float? total, float? distance, float? best, int? coins, string totalText, string distanceText, string bestText, string coinsText)
    {
        if (total is { } t) SavedProgress.WriteFloat(ProgressKeys.TotalCoins, t);
        if (distance is { } d) SavedProgress.WriteFloat(ProgressKeys.distancetravelled, d);
        if (best is { } b) SavedProgress.WriteFloat(ProgressKeys.BestDistance, b);
        if (coins is { } c) SavedProgress.WriteInt(ProgressKeys.collectedcoins, c);
        Load();
        Assert.Equal(totalText, Screen.Current_Currency_text!.text);
        Assert.Equal(distanceText, Screen.Distance!.text);
        Assert.Equal(bestText, Screen.BestDistance!.text);
        Assert.Equal(coinsText, Screen.EarnedCoins!.text);
        // The screen only shows the best; it never writes it.
        Assert.Equal(best ?? 0f, SavedProgress.ReadFloat(ProgressKeys.BestDistance));
    }

    [Fact]
    public void TheRateDialogComesBackUntilThePlayerRates()
    {
        Load();
        Assert.True(Screen.RateDialog!.activeSelf);
        Assert.False(Screen.dialogue!.activeSelf);

        // Declining saves nothing, so the next load asks again; only a yes writes the flag that
        // ends the asking.
        parts.rateNo.Click();
        Assert.False(Screen.RateDialog.activeSelf);
        Assert.True(Screen.dialogue.activeSelf);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.rate));

        Load();
        Assert.True(Screen.RateDialog!.activeSelf);
        parts.rateYes.Click();
        // Comparing the whole list also shows that the link was opened just once.
        Assert.Equal(new[] { AdNetwork.rateUsLink() }, ((RecordingUrlOpener)Rt.Application.UrlOpener).Opened);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.rate));
        Assert.False(Screen.RateDialog.activeSelf);
        Assert.True(Screen.dialogue.activeSelf);

        Load();
        Assert.False(Screen.RateDialog!.activeSelf);
        Assert.True(Screen.dialogue!.activeSelf);
    }

    [Fact]
    public void RefreshRidesTheEndlessRaceAfterAMissionToo()
    {
        SavedProgress.WriteString(ProgressKeys.LevelEnd, ProgressValues.complete);
        SavedProgress.WriteInt(ProgressKeys.Level, 2);
        // Marks the player as having rated, so the screen opens on its main dialogue instead of
        // the rate dialog.
        SavedProgress.WriteInt(ProgressKeys.rate, 1);
        Load();
        parts.refresh.Click();
        Assert.True(Screen.loading!.activeSelf);
        Host.Frames(1);
        Assert.Equal(EndlessGameplayScene.Name, Rt.ActiveScene.name);
    }

    [Fact]
    public void NextSetsTheGarageFlagAndTheGarageClearsIt()
    {
        SavedProgress.WriteString(ProgressKeys.LevelEnd, ProgressValues.complete);
        SavedProgress.WriteInt(ProgressKeys.Level, 3);
        SavedProgress.WriteInt(ProgressKeys.unlocking_no_pref, 3);
        Load();
        // Closes the rate dialog first, as the next button belongs to the dialogue behind it.
        parts.rateNo.Click();
        // Drops the sounds made so far, so that the single click below belongs to the next button.
        Rt.Audio.ClearHistory();
        parts.next.Click();

        // Read before any frame runs, because the garage clears this static flag once it has
        // loaded.
        Assert.True(LevelCompleteScript.temP_bool);
        Assert.Single(Rt.Audio.History, p => p.clip == SoundClips.Click.name && p.source == "Main Camera");
        // Next leaves the played level at 3, although the win has unlocked a further one.
        Assert.Equal(3, SavedProgress.ReadInt(ProgressKeys.Level));
        Host.Frames(2);
        Assert.Equal(GameScenes.Garage, Rt.ActiveScene.name);
        Assert.False(LevelCompleteScript.temP_bool);
        Assert.True(Log.Contains("cb"));
    }

    [Fact]
    public void TheScreenAsksForAnAdvertBeforeItFillsItself()
    {
        Load();
        var lines = Log.Lines.Select(l => l.text).ToList();
        // IndexOf gives -1 for a missing line, which falls below the range, so an absent advert
        // request fails as well as a late one. The level in "pref0" is 0 because none was saved.
        int ad = lines.IndexOf("no instance found-cross promo-");
        Assert.InRange(ad, 0, lines.IndexOf("pref0") - 1);
    }
}

/// <summary>The results screen in a build that holds no menu scenes.</summary>
public class LevelEndWithoutMenusTests : LevelEndTest
{
    public LevelEndWithoutMenusTests() : base(menus: false) { }

    [Fact]
    public void AButtonToASceneTheBuildLacksLeavesTheResultsUsable()
    {
        SavedProgress.WriteString(ProgressKeys.LevelEnd, ProgressValues.complete);
        Load();
        parts.rateNo.Click();
        Rt.Audio.ClearHistory();
        // The Home scene is not registered here, so the load fails and logs an error that names
        // it.
        parts.home.Click();

        // The garage flag must stay clear, since no garage will load to reset it.
        Assert.False(LevelCompleteScript.temP_bool);
        Assert.Contains(Log.Lines, l => l.type == LogType.Error && l.text.Contains("'Home'"));
        Assert.Single(Rt.Audio.History, p => p.clip == SoundClips.Click.name && p.source == "Main Camera");
        // The loading cover comes up with the click and must go away again after the failure, or
        // it would hide the buttons for good.
        Assert.True(Screen.loading!.activeSelf);
        Host.Seconds(0.6f);
        Assert.Equal(LevelEndScene.Name, Rt.ActiveScene.name);
        Assert.False(Screen.loading.activeSelf);
    }
}
