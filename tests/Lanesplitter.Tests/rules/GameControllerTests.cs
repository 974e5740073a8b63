/*
 * Checks how GameController takes a race from its opening dialogues to a crash, a win, a pause or
 * a timeout, and on to the next scene. The base class loads the race and supplies the bike and
 * crash helpers; tests then call the controller's methods or buttons and step the host frame by
 * frame. Sixty frames make one second, so many checks come in pairs: one frame before a change is
 * due and on the frame itself. Outcomes pass to the results scene through SavedProgress, so saved
 * values must be written before the scene that reads them loads.
 */
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Rules;

public class GameControllerTests : RaceSceneTest
{
    /// <summary>
    /// Looked up through Race on each use, so a race must have been loaded first.
    /// </summary>
    GameController Rules => Race.game_controller!;
    string Scene => Rt.ActiveScene.name;

    /// <summary>The race on the given saved values, the bike at a distance and coins in hand.</summary>
    void LoadRaceWithPanel(float best, int metres, int coins, float totalCoins)
    {
        // Saved before the load so the race starts with this best already in the store.
        SavedProgress.WriteFloat(ProgressKeys.BestDistance, best);
        LoadRace(totalCoins: totalCoins);
        Host.Frames(3);
        GamePlayController.collectedCoinsCounts = coins;
        // Ten units of z make one metre, so 150 metres is 1500 units past StartZ.
        PlaceBike(GamePlayController.StartZ + 10 * metres);
        // The distance is worked out while frames run, not when the bike is placed; the check
        // below makes sure it arrived before a test relies on it.
        Host.Frames(2);
        Assert.Equal(metres, GamePlayController.distanceTravelled);
    }

    [Fact]
    public void CrashToResultsSecondBySecond()
    {
        // The run is chosen to change both totals: 150 m beats the best of 100, and 7 coins bring
        // the balance from 100 to 107.
        LoadRaceWithPanel(best: 100, metres: 150, coins: 7, totalCoins: 100);
        var panel = Race.gameEndMenu!;

        // The bike raises game-ended 0.1 s after it touches traffic; times below count from the touch.
        Crash();
        // The run is saved as soon as the game has ended, well before the panel or the results
        // scene appears.
        Assert.Equal(7, SavedProgress.ReadInt(ProgressKeys.collectedcoins));
        Assert.Equal(150f, SavedProgress.ReadFloat(ProgressKeys.distancetravelled));
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal(150f, SavedProgress.ReadFloat(ProgressKeys.BestDistance)); // the best is banked with the run

        // The touch delay is 6 frames, so 59 more make 65, or 1.08 s, and the next one reaches 1.1
        // s.
        Host.Frames(59);                                         // 1.08 s
        Assert.False(Race.BrokenImage!.activeSelf);
        Assert.False(panel.activeSelf);
        Host.Frames(1);                                          // 1.1 s: broken screen, game-end panel
        Assert.True(Race.BrokenImage.activeSelf);
        Assert.True(panel.activeSelf);

        var badge = panel.GetComponent<EndScoreDisplayer>()!.NewSticker!;
        Host.Frames(87);                                         // 2.55 s
        // The best was banked before the panel opened, yet the badge must still appear, so the
        // panel has to judge the run against the earlier 100.
        Assert.False(badge.activeSelf);
        Host.Frames(6);                                          // 2.65 s: the panel has counted up: a new best, beaten from 100
        Assert.True(badge.activeSelf);
        Assert.Equal("150 m", panel.transform.Find("EndBestText")!.gameObject.GetComponent<TextMesh>()!.text);

        Host.Frames(26);                                         // 3.08 s
        Assert.False(Rules.FailDialouge!.activeSelf);
        Host.Frames(1);                                          // 3.1 s: fail banner, head-up panel gone
        Assert.True(Rules.FailDialouge.activeSelf);
        Assert.False(Rules.MainCanves!.activeSelf);

        Host.Frames(119);                                        // 5.08 s
        // The outcome stays empty until the results scene is loaded, so an early read finds no
        // half-finished result.
        Assert.Equal("", SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(EndlessGameplayScene.Name, Scene);
        Host.Frames(1);                                          // 5.1 s: outcome saved, results scene loaded
        Assert.Equal(ProgressValues.GameOver, SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(LevelEndScene.Name, Scene);

        // The results script fills its texts on the first frame after the load.
        Host.Frames(1);
        var results = Component.FindObjectOfType<LevelCompleteScript>()!;
        Assert.Equal("150", results.BestDistance!.text);
        Assert.Equal("150 m", results.Distance!.text);
        Assert.Equal("7", results.EarnedCoins!.text);
        Assert.Equal("107", results.Current_Currency_text!.text);
        Assert.False(results.NextButton!.activeSelf);
    }

    [Fact]
    public void ASecondGameEndedShowsThePanelOnce()
    {
        LoadRaceWithPanel(best: 0, metres: 40, coins: 0, totalCoins: 0);
        var score = Race.gameEndMenu!.GetComponent<EndScoreDisplayer>()!;
        // Read before the crash, since showing the panel moves the button.
        var home = score.playAgainButton!.transform.localPosition;
        Crash();
        // The second crash comes while the first one's wait for the panel is still running.
        Crash();
        Host.Seconds(1.1f);
        // Shown twice, the panel would have shifted its buttons twice.
        Assert.Equal(home, score.originalPositions[0]);
        // One showing moves the button by 40. A second would give 80 and would have recorded the
        // shifted place as home.
        Assert.Equal(home.X + 40, score.playAgainButton.transform.localPosition.X, 3);
    }

    [Fact]
    public void ACompletedLevelLoadsTheResultsFourSecondsLater()
    {
        LoadRace(totalCoins: 50);
        Host.Frames(2);
        GamePlayController.collectedCoinsCounts = 9;
        // Called directly, with no crash, so the wait counts from this line.
        Rules.LevelCompleted();
        Assert.False(Rules.MainCanves!.activeSelf);
        Assert.False(Rules.FailDialouge!.activeSelf);

        // 239 frames are 3.98 s; the next one completes the four seconds.
        Host.Frames(239);
        Assert.Equal("", SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(EndlessGameplayScene.Name, Scene);
        Host.Frames(1);
        Assert.Equal(ProgressValues.complete, SavedProgress.ReadString(ProgressKeys.LevelEnd));
        Assert.Equal(LevelEndScene.Name, Scene);
        // The won run's coins reach the balance, as a crashed run's do.
        Assert.Equal(59f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal(9, SavedProgress.ReadInt(ProgressKeys.collectedcoins));
    }

    [Fact]
    public void APauseDuringTheFailWaitHoldsTheLoadUntilResume()
    {
        LoadRace();
        Host.Frames(2);
        Rules.PauseDialogue = RulesFixtures.TextObject("PauseDialogue");
        // Failing directly skips the touch delay. The load is due two seconds, or 120 frames, from
        // here.
        Rules.LevelFailed();
        // Uses up half of the wait before the pause.
        Host.Frames(60);

        Rules.PauseBtn();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Rules.PauseDialogue.activeSelf);
        // The pause advert: nothing is available on the desktop, so the chain ends at the missing cross-promotion.
        Assert.True(Log.Contains("corvel backfil"));
        Assert.True(Log.Contains("no instance found-cross promo-"));
        Assert.True(Log.Contains("_is_AlternateAd_counter:0:fb_ShowInterstitial_Corvel_backfill"));

        // Ten seconds of frames at time scale zero must not use up the remaining second, because
        // the wait runs on scaled time.
        Host.Frames(600);
        Assert.Equal(EndlessGameplayScene.Name, Scene);
        Assert.Equal("", SavedProgress.ReadString(ProgressKeys.LevelEnd));

        Rules.ResumeBtn();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Rules.PauseDialogue.activeSelf);
        // 60 frames ran before the pause, so 59 more make 119 and the next one completes the 120.
        Host.Frames(59);
        Assert.Equal(EndlessGameplayScene.Name, Scene);
        Host.Frames(1);
        Assert.Equal(LevelEndScene.Name, Scene);
        Assert.Equal(ProgressValues.GameOver, SavedProgress.ReadString(ProgressKeys.LevelEnd));
    }

    [Fact]
    public void RestartInAMissionLoadsTheEndlessRaceAtFullSpeed()
    {
        // The mission race, standing in with the endless race's data under its own name.
        Rt.Scenes.Register("GamePlay", EndlessGameplayScene.Build);
        Assert.True(Host.LoadScene("GamePlay"));
        Host.Frames(2);
        // Pausing first sets the time scale to 0, so the check for 1 below shows that restarting
        // puts it back.
        Rules.PauseBtn();
        Rules.RestartBtn();
        Assert.Equal(1f, Time.timeScale);
        // The scene change takes effect on the next frame, not inside the button call.
        Host.Frames(1);
        Assert.Equal(EndlessGameplayScene.Name, Scene);
    }

    [Fact]
    public void HomeFromThePauseRestoresTimeAndGoesHome()
    {
        LoadRace();
        Host.Frames(2);
        // Leaving from a pause must restore the time scale, or the home scene would start frozen.
        Rules.PauseBtn();
        Rules.HomeBtn();
        Assert.Equal(1f, Time.timeScale);
        Host.Frames(1);
        Assert.Equal(GameScenes.Home, Scene);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void EveryRaceStartClearsTimeUp()
    {
        // Stands for a flag left by an earlier race lost on time; kept, it would make the next
        // crash read as a timeout.
        SavedProgress.WriteInt(ProgressKeys.timeUp, 1);
        LoadRace();
        Host.Frames(1);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
    }

    /// <summary>A five-second mission timer with its read-out and bar.</summary>
    (Text readout, Image bar) StartTimer(float seconds = 5f)
    {
        var readout = RulesFixtures.TextObject("Timeee");
        var bar = new GameObject("Timebar").AddComponent<Image>();
        // Hidden at first so that a test can see the timer's start bring it up.
        bar.gameObject.SetActive(false);
        Rules.Timeee = readout;
        Rules.Timebar = bar.gameObject;
        Rules.missionTime = seconds;
        // Started last, because the timer needs its read-out, bar and length already in place.
        Rules.StartMissionTimer();
        return (readout.GetComponent<Text>()!, bar);
    }

    [Fact]
    public void TheMissionTimerFailsTheRaceOnTimeAndTheResultsSayTimesUp()
    {
        // Set before the load so that the 1 seen later can only come from this race's timer.
        SavedProgress.WriteInt(ProgressKeys.timeUp, 1);
        LoadRace();
        Host.Frames(2);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));

        var (readout, bar) = StartTimer();
        Assert.True(readout.gameObject.activeSelf && bar.gameObject.activeSelf);
        Assert.Equal("0:05", readout.text);
        // One second of five leaves 4, so the bar stands at 4 / 5 = 0.8.
        Host.Frames(60);
        Assert.Equal("0:04", readout.text);
        Assert.Equal(0.8f, bar.fillAmount, 2);

        // A pause stops the clock.
        Time.timeScale = 0f;
        Host.Frames(600);
        Time.timeScale = 1f;
        // Ten seconds of paused frames took nothing off the clock.
        Assert.Equal(4f, Rules.timeLeft, 2);

        // With the 60 frames before the pause this makes 299, one short of the five seconds.
        Host.Frames(239);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
        Assert.False(Rules.FailDialouge!.activeSelf);
        Host.Frames(1);
        Assert.Equal(1, SavedProgress.ReadInt(ProgressKeys.timeUp));
        Assert.True(Rules.FailDialouge.activeSelf);
        Assert.Equal("0:00", readout.text);
        Assert.Equal(0f, bar.fillAmount);

        // The fail wait of two seconds runs from the timeout, as it does after a crash's banner.
        Host.Frames(120);
        Assert.Equal(LevelEndScene.Name, Scene);
        Host.Frames(1);
        var results = Component.FindObjectOfType<LevelCompleteScript>()!;
        Assert.True(results.TimesUptext!.activeSelf);

        // Riding again clears the flag.
        results.RefreshButton_OnClickListener();
        // One frame is for the scene change and one for the new race to start and clear the flag.
        Host.Frames(2);
        Assert.Equal(EndlessGameplayScene.Name, Scene);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
    }

    [Fact]
    public void ACrashBeforeTheTimeRunsOutIsNoTimesUp()
    {
        LoadRace();
        Host.Frames(2);
        StartTimer(seconds: 2f);
        // Half a second in, the crash comes with 1.5 s left on the timer.
        Host.Frames(30);
        Crash();
        // Goes well past the timer's two seconds but stops short of the results, 5.1 s after the
        // touch, so the race's own controller can still be read.
        Host.Seconds(4.5f);
        Assert.False(Rules.isTimerRunning);
        Assert.Equal(0, SavedProgress.ReadInt(ProgressKeys.timeUp));
        Host.Seconds(1f);
        Assert.Equal(LevelEndScene.Name, Scene);
        Host.Frames(1);
        Assert.False(Component.FindObjectOfType<LevelCompleteScript>()!.TimesUptext!.activeSelf);
    }

    [Fact]
    public void TheOpeningFlowLeadsFromTutorialToObjectiveToTheRide()
    {
        LoadRace();
        Host.Frames(2);
        var r = Rules;
        r.Toturial = RulesFixtures.TextObject("Toturial", shown: true);
        r.ObjectiveDialouge = RulesFixtures.TextObject("ObjectiveDialouge");
        // Hidden beforehand, so that its return can be put down to the objective's OK button.
        r.MainCanves!.SetActive(false);
        r.ClickSound = SoundClips.Click;
        r.gameObject.AddComponent<AudioSource>();
        var fade = new GameObject("Fade_Obj");
        fade.AddComponent<Animation>().AddClip(new AnimationClip("fadeIn", 1f).Alpha("", (0f, 1f), (1f, 0f)));
        // Starts inactive, since the OK button has to activate the object as well as play its
        // clip.
        fade.SetActive(false);
        r.Fade_Obj = fade;

        r.TutorialCancel_Button_Click();
        Assert.True(r.ObjectiveDialouge.activeSelf);
        Assert.False(r.Toturial.activeSelf);

        r.ObjectiveDialogueOk_Button_Click();
        Assert.True(r.MainCanves.activeSelf);
        Assert.False(r.ObjectiveDialouge.activeSelf);
        Assert.True(fade.activeSelf);
        Assert.True(fade.GetComponent<Animation>()!.IsPlaying("fadeIn"));
        // One one-shot click for each of the two buttons.
        Assert.Equal(2, Rt.Audio.History.Count(p => p.clip == SoundClips.Click.name && p.oneShot));
    }

    [Fact]
    public void TheNextObjectiveMessageHidesThreeSecondsAfterTheFirstCall()
    {
        LoadRace();
        Host.Frames(2);
        // Builds the tree the message needs: the text sits under Line beside an icon, and Group is
        // a sibling of Line that must be hidden while the message shows.
        var dialogue = new GameObject("ObjectiveDialouge");
        var line = new GameObject("Line", dialogue.transform);
        new GameObject("Icon", line.transform);
        var text = new GameObject("Objective", line.transform).AddComponent<Text>();
        var group = new GameObject("Group", dialogue.transform);
        dialogue.SetActive(false);
        Rules.ObjectiveDialouge = dialogue;

        Rules.NextObjective_Message_Display();
        Assert.True(dialogue.activeSelf);
        Assert.False(group.activeSelf);
        Assert.Equal("-> Drive Bus To Station!!!", text.text);
        // The second call comes halfway through the first one's three seconds.
        Host.Seconds(1.5f);
        Rules.NextObjective_Message_Display();
        Host.Seconds(1.5f);
        // Only 1.5 s have passed since the second call, so that call did not extend the display.
        Assert.False(dialogue.activeSelf);
    }

    [Fact]
    public void TheCoinAwardPaysTenEveryTime()
    {
        LoadRace();
        Host.Frames(2);
        // Two awards of ten give 20, so the award is not limited to once per race.
        Rules.showCoinAwardMessage();
        Rules.showCoinAwardMessage();
        Assert.Equal(20, GamePlayController.collectedCoinsCounts);
    }
}
