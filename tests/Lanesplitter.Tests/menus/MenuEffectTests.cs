/*
 * Builds small fixtures by hand, without the game's scenes, and steps the clock to see what a
 * single menu effect does over time. The panel, label and carousel tests compare positions, scale
 * and visibility at chosen moments. The screenshot tests redirect the data path to a temporary
 * folder and read the runtime's list of capture requests. Components get their fields inside
 * Build, before the frames that use them are run.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Menus;

/// <summary>The menu effects on small fixtures: the sliding panel, the rising label, the carousel, the screenshot key.</summary>
public class MenuEffectTests : EngineTest
{
    /// <summary>
    /// The given position is the resting place: the entrance starts at an offset from it and ends
    /// on it. It is set before the component is added, so the effect never sees the object at zero.
    /// </summary>
    tweens Panel(Tweenbuttons kind, bool hides, Vector3 at)
    {
        tweens t = null!;
        Build(() =>
        {
            var go = new GameObject("Panel");
            go.transform.localPosition = at;
            t = go.AddComponent<tweens>();
            t.buttonTween = kind;
            t.canDisableOnComplete = hides;
        });
        return t;
    }

    [Theory]
    [InlineData(true, 2.4f, true)]
    [InlineData(true, 2.55f, false)]   // 1 s of movement, then 1.5 s: gone at 2.5 s
    [InlineData(false, 10f, true)]
    public void APanelThatHidesItselfGoesTwoAndAHalfSecondsAfterItWasShown(bool hides, float seconds, bool shown)
    {
        var t = Panel(Tweenbuttons.bringToTop, hides, new Vector3(5, 6, 0));
        Host.Seconds(seconds);
        Assert.Equal(shown, t.gameObject.activeSelf);
        // Checked for a hidden panel as well: hiding must leave it at its resting place, or the
        // next showing would start from a wrong one.
        Assert.Equal(new Vector3(5, 6, 0), t.transform.localPosition);
    }

    [Theory]
    [InlineData(Tweenbuttons.slideToLeftSide, -20, 0)]
    [InlineData(Tweenbuttons.slideToRightSide, 20, 0)]
    [InlineData(Tweenbuttons.bringToTop, 0, 40)]
    [InlineData(Tweenbuttons.bringToDown, 0, -40)]
    public void EachShowingReplaysTheEntranceFromItsOffset(Tweenbuttons kind, float dx, float dy)
    {
        var t = Panel(kind, false, new Vector3(1, 2, 0));
        // The second pass catches an effect that plays only once, or that takes its moved position
        // for the resting place. For slideToLeftSide both passes must start near (-19, 2) and end
        // on (1, 2).
        for (int showing = 0; showing < 2; showing++)
        {
            Host.Frames(1);
            var p = t.transform.localPosition;
            // The tolerance of 1.5 units allows for the movement already made in the one frame
            // that has run.
            Assert.True(Vector3.Distance(p, new Vector3(1 + dx, 2 + dy, 0)) < 1.5f, $"showing {showing} starts at the offset, not {p}");
            Host.Seconds(1.05f);
            Assert.Equal(new Vector3(1, 2, 0), t.transform.localPosition);
            // Switching off and on again is what counts as a new showing for the next pass.
            t.gameObject.SetActive(false);
            t.gameObject.SetActive(true);
        }
    }

    [Fact]
    public void TheRisingLabelFadesHidesAndStartsOverOnTheNextShowing()
    {
        AnimateText label = null!;
        Build(() =>
        {
            var go = new GameObject("Coins");
            go.AddComponent<Text>();
            label = go.AddComponent<AnimateText>();
            label.alphaValue = 1f;
        });
        // Halfway through, the label has risen more than 40 units and lost about half its alpha.
        // At 1.1 seconds it must be gone.
        Host.Seconds(0.5f);
        Assert.True(label.transform.localPosition.Y > 40);
        Assert.InRange(label.GetComponent<Text>()!.color.a, 0.4f, 0.6f);
        Host.Seconds(0.6f);
        Assert.False(label.gameObject.activeSelf);
        Assert.True(Log.Contains("fade"));
        // The label is put back when it hides, so the next showing starts opaque and from its old
        // place.
        Assert.Equal(1f, label.alphaValue);
        Assert.Equal(Vector3.Zero, label.transform.localPosition);
    }

    /// <summary>
    /// Makes a view with a scrollbar and a row of thumbnails 100 wide with a margin of 10. At least
    /// two are needed, as the tests divide by the count less one.
    /// </summary>
    SliderMenu Carousel(int thumbnails)
    {
        SliderMenu s = null!;
        Build(() =>
        {
            var view = new GameObject("View");
            view.AddComponent<RectTransform>();
            s = view.AddComponent<SliderMenu>();
            s.HorizontalScrollBar = new GameObject("Bar", view.transform).AddComponent<Scrollbar>();
            s.ScrollContent = new GameObject("Content", view.transform).AddComponent<RectTransform>();
            (s.Element_Width, s.Element_Height, s.Element_Margin, s.Element_Scale, s.Transition_In, s.Transition_Out) = (100, 80, 10, 1.5f, 0.5f, 0.5f);
            for (int i = 0; i < thumbnails; i++) s.LevelThumbnails.Add(new GameObject("Thumb" + i, s.ScrollContent.transform).AddComponent<RectTransform>());
        });
        return s;
    }

    [Theory]
    [InlineData(2, 0.3f, 0f)]
    [InlineData(2, 0.6f, 1f)]
    [InlineData(3, 0.7f, 0.5f)]
    [InlineData(3, 0.8f, 1f)]
    public void TheCarouselSnapsToTheNearestThumbnail(int count, float start, float snapped)
    {
        var s = Carousel(count);
        // The stops are spread evenly over 0 to 1: two thumbnails give a step of 1, three give
        // 0.5. So 0.7 lies 0.2 from the middle stop and 0.3 from the last, and snaps to 0.5.
        Assert.Equal(1f / (count - 1), s.ScrollSteps);
        s.HorizontalScrollBar!.value = start;
        Host.Frames(120);
        Assert.Equal(snapped, s.HorizontalScrollBar.value, 3);
        // The centred thumbnail grows; the others go back to their own size.
        int centred = (int)MathF.Round(snapped * (count - 1));
        // Three thumbnails resting at 0.5 make index 1 the centred one, so only that one stands at
        // 1.5.
        for (int i = 0; i < count; i++)
            Assert.Equal(i == centred ? 1.5f : 1f, s.LevelThumbnails[i].transform.localScale.X, 3);
        // Thumbnail i stands at (2i + 3) × half a width plus (2i + 3) margins.
        Assert.Equal(3 * 50 + 3 * 10, s.LevelThumbnails[0].anchoredPosition.X);
    }

    [Fact]
    public void NextAndPreviousMoveTheTargetOneThumbnailAndStopAtTheEnds()
    {
        var s = Carousel(3);
        // The target k goes 0.5, 1 and then stays at 1 on the third press. It changes at once,
        // while the bar needs frames to follow.
        s.NextButton();
        Assert.Equal(0.5f, s.k, 3);
        Assert.True(s.ButtonClicked);
        s.NextButton();
        s.NextButton();
        Assert.Equal(1f, s.k);
        Host.Frames(200);
        Assert.Equal(1f, s.HorizontalScrollBar!.value, 3);
        s.PreviousButton(); s.PreviousButton(); s.PreviousButton();
        Assert.Equal(0f, s.k);
        s.HorizontalScrollBar.value = 0.4f;
        // A drag takes the bar's present value as the target and cancels the button's move, so the
        // bar is not pulled back to 0.
        s.ContentDrag();
        Assert.False(s.ButtonClicked);
        Assert.Equal(0.4f, s.k);
    }

    [Fact]
    public void ThreeScreenshotsInARowAreNumberedZeroOneTwoInTheScreenshotsFolder()
    {
        // A folder name of its own for each run keeps leftovers and parallel runs apart; the
        // finally block removes it.
        Rt.Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "ls-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            takeScreenShot shot = null!;
            Build(() => shot = new GameObject("Shots").AddComponent<takeScreenShot>());
            for (int i = 0; i < 3; i++) shot.Take();
            var folder = Path.Combine(Rt.Application.persistentDataPath, "screenshots");
            // File numbers start at 0, while the saved number is the next one to use and so ends
            // at 3.
            Assert.Equal(new[] { 0, 1, 2 }.Select(n => Path.Combine(folder, $"ScreenShot-640X1136-{n}.png")), Rt.Application.CaptureRequests);
            Assert.Equal("640X1136", shot.resolution);
            Assert.Equal(3, SavedProgress.ReadInt(ProgressKeys.number));
            Assert.True(Directory.Exists(folder));
        }
        finally { try { Directory.Delete(Rt.Application.persistentDataPath, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheScreenshotKeyAnswersOnlyWithDeveloperKeys(bool devKeys, int shots)
    {
        Rt.Services.DevKeys = devKeys;
        // Without developer keys the folder may never be made. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed below.
        Rt.Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "ls-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            Build(() => new GameObject("Shots").AddComponent<takeScreenShot>());
            // One frame runs before the key is scheduled, so the component has started when the
            // press comes.
            Host.Frames(1);
            Host.Input.At(Rt.Time.frameCount + 1, s => s.SetKey(KeyCode.G, true));
            Host.Frames(2);
            Assert.Equal(shots, Rt.Application.CaptureRequests.Count);
            // The width tells whether the key was acted on: taking a shot sets the window to 640
            // wide, and an ignored key leaves it at 1280.
            Assert.Equal(devKeys ? 640 : 1280, Rt.Screen.width);
        }
        finally { try { Directory.Delete(Rt.Application.persistentDataPath, true); } catch (IOException) { } }
    }

    [Fact]
    public void TheNumberDisplayShowsTheFloatInItsGeneralForm()
    {
        floatTruncateTest t = null!;
        Build(() =>
        {
            var go = new GameObject("Numbers");
            t = go.AddComponent<floatTruncateTest>();
            t.guiText.Add(go.AddComponent<Text>());
            t.guiText.Add(new GameObject("Second").AddComponent<Text>());
        });
        Host.Frames(1);
        // Only the second label is written; the first must stay empty.
        Assert.Equal("0.3322244", t.guiText[1].text);
        Assert.Equal("", t.guiText[0].text);
    }
}
