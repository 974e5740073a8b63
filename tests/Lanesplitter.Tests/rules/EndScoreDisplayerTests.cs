/*
 * Runs the game-end panel on simulated time and checks its count-up, its best-distance rule and
 * the return of its buttons. Scene must come first: it builds the sound hub, camera and panel,
 * then writes the run's coins and metres to GamePlayController's static fields and, if given, the
 * saved best. Show then activates the panel, which starts the timeline, and the tests step the
 * host clock to just before or after a moment of interest. Times in the tests count from Show.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Rules;

public class EndScoreDisplayerTests : EngineTest
{
    EndScoreDisplayer score = null!;
    SoundController hub = null!;
    GameObject camera = null!;

    /// <summary>A sound hub with its background group and a main camera, as the race scene has them; then the panel.</summary>
    void Scene(int coins, int metres, float? best)
    {
        Build(() =>
        {
            hub = new GameObject("SoundController").AddComponent<SoundController>();
            hub.listner_ = hub.gameObject.AddComponent<AudioSource>();
            hub.coinHitSound = new AudioClip("coin", new float[10]);
            hub.pickUpSound = new AudioClip("pickup", new float[10]);
            hub.BgSoundsObj = new GameObject("BgSounds", hub.transform);
            camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
        });
        score = RulesFixtures.Panel(Rt);
        Host.Frames(1);
        GamePlayController.collectedCoinsCounts = coins;
        GamePlayController.distanceTravelled = metres;
        // A null best leaves the key unwritten, which tests a first run rather than a saved zero.
        if (best is { } b) SavedProgress.WriteFloat(ProgressKeys.BestDistance, b);
    }

    void Show() => score.gameObject.SetActive(true);
    /// <summary>
    /// Counts plays by clip name, so the names given to the clips in Scene must match those asked
    /// for here.
    /// </summary>
    int Played(string clip) => Rt.Audio.History.Count(p => p.clip == clip);

    [Fact]
    public void TheCountUpFollowsItsTimeline()
    {
        Scene(coins: 37, metres: 1250, best: 2000);
        Show();

        // Shown: buttons moved off to the sides, figures at zero, the background sound gone.
        Assert.Equal(RulesFixtures.PlayAgainAt + new Vector3(40, 0, 0), score.playAgainButton!.transform.localPosition);
        Assert.Equal(RulesFixtures.MainMenuAt - new Vector3(40, 0, 0), score.mainMenuButton!.transform.localPosition);
        Assert.Equal(RulesFixtures.ShareAt + new Vector3(40, 0, 0), score.FbButton!.transform.localPosition);
        // The home positions are kept in the order play again, main menu, share, and must be
        // recorded before the buttons are shifted by 40.
        Assert.Equal(new[] { RulesFixtures.PlayAgainAt, RulesFixtures.MainMenuAt, RulesFixtures.ShareAt }, score.originalPositions[..3]);
        Assert.Equal("0", score.coinsText!.text);
        Assert.Equal("0", score.distancetext!.text);
        Assert.False(hub.BgSoundsObj!.activeSelf);

        // The count has not begun at 1.15 s, so the text is still zero and no coin sound has
        // played.
        Host.Seconds(1.15f);
        Assert.Equal("0", score.coinsText.text);
        Assert.Equal(0, Played("coin"));
        Host.Seconds(0.55f);                                   // 1.7 s: half way, eased
        int mid = int.Parse(score.coinsText.text);
        // Half of 37 is 18.5; the wide range leaves room for the easing curve and the frame step.
        Assert.InRange(mid, 10, 27);
        Host.Seconds(0.55f);                                   // 2.25 s: coins done, distance under way
        Assert.Equal("37", score.coinsText.text);
        Assert.Equal(Color.red, score.coinsText.color);
        Assert.Equal(1, Played("pickup"));
        Assert.EndsWith(" m", score.distancetext.text);

        Host.Seconds(1f);                                      // 3.25 s: distance done, no new best
        Assert.Equal("1250 m", score.distancetext.text);
        Assert.Equal(Color.red, score.distancetext.color);
        // 1250 m falls short of the saved 2000 m, so the old best is shown and the sticker stays
        // hidden.
        Assert.Equal("2000 m", score.bestDistanceText!.text);
        Assert.False(score.NewSticker!.activeSelf);
        Assert.True(Played("coin") > 2);

        // Buttons: play again from 3.7 s, main menu from 4.3 s, share from 5.0 s, each for half a second.
        Host.Seconds(0.7f);                                    // 3.95 s
        // At 3.95 s play again is a quarter second into its move, while main menu still waits for
        // 4.3 s.
        Assert.NotEqual(RulesFixtures.PlayAgainAt, score.playAgainButton.transform.localPosition);
        Assert.Equal(RulesFixtures.MainMenuAt - new Vector3(40, 0, 0), score.mainMenuButton.transform.localPosition);
        Host.Seconds(1.6f);                                    // 5.55 s: all home
        Assert.Equal(RulesFixtures.PlayAgainAt, score.playAgainButton.transform.localPosition);
        Assert.Equal(RulesFixtures.MainMenuAt, score.mainMenuButton.transform.localPosition);
        Assert.Equal(RulesFixtures.ShareAt, score.FbButton.transform.localPosition);
    }

    [Theory]
    [InlineData(1250f, 1250, false, 1250f)]  // equal to the best: not a new best
    [InlineData(1250f, 1251, true, 1251f)]   // one metre more is
    [InlineData(null, 1, true, 1f)]          // no best saved yet
    [InlineData(null, 0, false, 0f)]
    public void ANewBestMustBeatTheSavedOne(float? best, int metres, bool newBest, float saved)
    {
        Scene(coins: 0, metres: metres, best: best);
        Show();
        // By 3.25 s the distance count has ended, which is when the best is compared and saved.
        Host.Seconds(3.25f);
        Assert.Equal(newBest, score.NewSticker!.activeSelf);
        Assert.Equal(saved, SavedProgress.ReadFloat(ProgressKeys.BestDistance));
        // The invariant culture keeps the expected text the same on a machine with other number
        // formats.
        Assert.Equal(saved.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m", score.bestDistanceText!.text);
        // At 3.85 s the sticker has reached its final scale.
        Host.Seconds(0.6f);
        if (newBest) Assert.Equal(new Vector3(3, 3, 3), score.NewSticker.transform.localScale);
    }

    [Fact]
    public void TheFullScreenAdCueGoesOutWhenTheButtonsReturn()
    {
        Scene(coins: 0, metres: 10, best: 0);
        int raised = 0;
        // Starts as a non-null value so that the null check below proves the handler was given a
        // null sender.
        object? sender = "none";
        EventHandler handler = (s, e) => { raised++; sender = s; };
        // The event is static and would keep the handler beyond this test, so it is removed at the
        // end.
        EndScoreDisplayer.showFullScreenAd += handler;
        Show();
        // The cue is due at 3.7 s with the first button: 3.65 s is just before it and 3.75 s just
        // after.
        Host.Seconds(3.65f);
        Assert.Equal(0, raised);
        Host.Seconds(0.1f);
        Assert.Equal(1, raised);
        Assert.Null(sender);
        EndScoreDisplayer.showFullScreenAd -= handler;
    }

    [Fact]
    public void HalvesRoundToTheEvenNeighbour()
    {
        Scene(coins: 0, metres: 0, best: 0);
        // 2.5 goes down to 2 and 3.5 up to 4, where rounding halves upward would give 3 for the
        // first.
        score.changeCoinText(2.5f);
        Assert.Equal("2", score.coinsText!.text);
        score.changeCoinText(3.5f);
        Assert.Equal("4", score.coinsText.text);
        // 1249.5 lies between 1249 and 1250 and goes to the even 1250.
        score.changeDistanceText(1249.5f);
        Assert.Equal("1250 m", score.distancetext!.text);
    }

    [Fact]
    public void WithoutThreePositionsNothingIsCounted()
    {
        Scene(coins: 5, metres: 10, best: 0);
        // Three buttons need three slots. With two, the panel logs one error and stops before it
        // moves a button or saves a best.
        score.originalPositions = new Vector3[2];
        Show();
        // Long enough for a working panel to have saved 10 m over the best of 0, so the zero below
        // means the count never ran.
        Host.Seconds(4f);
        Assert.Equal(RulesFixtures.PlayAgainAt, score.playAgainButton!.transform.localPosition);
        Assert.Equal(0f, SavedProgress.ReadFloat(ProgressKeys.BestDistance));
        Assert.Equal(1, Log.ErrorCount);
    }
}
