/*
 * Loads a race or a mission, stops it by pausing or crashing, and checks which ride buttons can
 * still be found and whether a press at their old places has any effect. Pausing and resuming go
 * through real clicks, and the helpers confirm each one by the time scale. Screen positions must
 * be read while a button is showing, because a hidden one is no longer found by name.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

/// <summary>The panel's ride buttons (view, boost, map) while the race is paused and after it has ended.</summary>
public class LiveRaceOnlyTests : MissionSceneTest
{
    static UIControl Ui => UIControl.Static!;

    static Vector2 Centre(string widget) => Obj(widget).ScreenCentre();

    /// <summary>Pause as a player does, with a click on the 3-D pause button.</summary>
    void PauseByClick()
    {
        // The button is a 3-D object, so its world position is turned into a screen point through
        // the UI camera before the click.
        Host.TapAt(Ui.UICamera!.ScreenPointOf(Obj("pauseIngame").transform.position));
        Assert.Equal(0f, Time.timeScale);
    }

    void ResumeByClick()
    {
        Host.TapAt(Ui.UICamera!.ScreenPointOf(Obj("resume").transform.position));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("crash")]
    public void TheViewAndBoostButtonsGoAwayAndATapWhereTheyWereChangesNothing(string how)
    {
        LoadRace();
        Host.Frames(2);
        // Both centres are taken before the stop, while the buttons can still be looked up.
        var view = Centre("ViewButton");
        var boost = Centre("BoostButton");
        if (how == "pause") PauseByClick();
        else { Crash(); Host.Frames(1); }

        Assert.Null(GameObject.Find("ViewButton"));
        Assert.Null(GameObject.Find("BoostButton"));
        int camera = Race.currentindexcamra;
        Host.TapAt(view);
        // Boost is tried with a held pointer, not a tap, set for the coming frame so that the next
        // step sees it.
        Host.Input.At(Rt.Time.frameCount + 1, s => { s.mousePosition = boost; s.mouseHeld = true; });
        Host.Frames(1);
        Assert.Equal(camera, Race.currentindexcamra);
        Assert.Equal(0, Bike.Vehicle_Speed_Status);
    }

    [Fact]
    public void AfterResumeTheButtonsWorkAgain()
    {
        LoadRace();
        Host.Frames(2);
        PauseByClick();
        ResumeByClick();
        // Gives the buttons a frame to return before their position is looked up.
        Host.Frames(1);
        int camera = Race.currentindexcamra;
        Host.TapAt(Centre("ViewButton"));
        // Shows that the same tap does change the view in a live race, which gives the unchanged
        // index in the test above its meaning.
        Assert.Equal(camera + 1, Race.currentindexcamra);
    }

    [Fact]
    public void AnOpenMapAndItsButtonsGoAwayWhilePausedAndComeBackOnResume()
    {
        LoadMission(2);
        StartRide();
        Press("MapButton");
        Assert.True(Manager.mapCam1!.activeSelf);
        PauseByClick();
        Assert.False(Manager.mapCam1.activeSelf);
        Assert.Null(GameObject.Find("MapButton"));
        Assert.Null(GameObject.Find("MapClose"));

        ResumeByClick();
        Host.Frames(1);
        Assert.True(Manager.mapCam1.activeSelf);
        Assert.NotNull(GameObject.Find("MapButton"));
        Assert.NotNull(GameObject.Find("MapClose"));

        // The map is open again at this point, so the crash has something to close.
        Crash();
        Host.Frames(1);
        Assert.False(Manager.mapCam1.activeSelf);
        Assert.Null(GameObject.Find("MapButton"));
    }
}
