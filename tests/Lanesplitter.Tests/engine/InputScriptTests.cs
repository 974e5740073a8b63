/*
 * Checks the input script as text and as a recording. The first class parses lines with
 * InputScript.Parse and writes them back with InputScript.Format, so one comparison covers both
 * directions, then checks the refusal messages and loading from disk. The second records live
 * input from the test's runtime, parses the recorded lines and plays them into a second headless
 * host, comparing the edges seen in each frame. A parse gives either a script or null with an
 * error, which is why the error is passed along as the assertion message.
 */
using System.Numerics;
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Engine;

/// <summary>The input script's text form: what each line means, and a clear message for every wrong one.</summary>
public class InputScriptTests
{
    /// <summary>Parses, then writes each line back in the script's own form (as a recording writes it).</summary>
    static string[] Read(string text)
    {
        var s = InputScript.Parse(text, out var error);
        Assert.True(s != null, error);
        return s!.Lines.Select(InputScript.Format).ToArray();
    }

    /// <summary>
    /// The expected text is the canonical form, so aliases collapse: click becomes tap, Left
    /// becomes LeftArrow, and a key-down of PadStart becomes a pad-down of Start. Seconds are
    /// turned into frames at 60 a second and raised to at least 1: 1.5s gives 90, while 0s and
    /// 0.01s both give 1.
    /// </summary>
    [Theory]
    [InlineData("1 down Space", "1 down Space")]
    [InlineData("  12   UP   uparrow  ", "12 up UpArrow")]                  // any case, any spacing
    [InlineData("5 key escape # pause", "5 key Escape")]                   // a comment after the event
    [InlineData("60 tap 640 360", "60 tap 640 360")]
    [InlineData("60 click 1.5 -2", "60 tap 1.5 -2")]
    [InlineData("3 press PlayAgain", "3 press PlayAgain")]
    [InlineData("3 release Ride again", "3 release Ride again")]           // a name may hold spaces
    [InlineData("3 move 10 20", "3 move 10 20")]
    [InlineData("2 tilt -0.9", "2 tilt -0.9")]
    [InlineData("2 tilt 0.1 -0.2 0.3", "2 tilt 0.1 -0.2 0.3")]
    [InlineData("2 screen 1920 1080", "2 screen 1920 1080")]
    [InlineData("2 quit", "2 quit")]
    [InlineData("2 screenshot shots/garage 1.png", "2 screenshot shots/garage 1.png")]
    [InlineData("1.5s key A", "90 key A")]                                 // seconds at 60 frames a second
    [InlineData("0s key A", "1 key A")]
    [InlineData("0.01s key A", "1 key A")]
    // The forms of the issue's format: key-down/key-up with raylib's key names, pointer-down/up X Y.
    [InlineData("1 key-down Left", "1 down LeftArrow")]
    [InlineData("4 key-up Right", "4 up RightArrow")]
    [InlineData("4 key-down Enter", "4 down Return")]
    [InlineData("4 key-down G", "4 down G")]
    [InlineData("7 pointer-down 100 200", "7 press 100 200")]
    [InlineData("8 pointer-up 100 200", "8 release 100 200")]
    [InlineData("9 tap Level3", "9 tap Level3")]
    // The gamepad and the window's focus.
    [InlineData("3 pad-down A", "3 pad-down A")]
    [InlineData("3 pad-up up", "3 pad-up Up")]
    [InlineData("3 pad B", "3 pad B")]
    [InlineData("3 key-down PadStart", "3 pad-down Start")]
    [InlineData("3 pad-down RightTrigger", "3 pad-down RightTrigger")]
    [InlineData("5 focus-lost", "5 focus-lost")]
    [InlineData("5 focus-gained", "5 focus-gained")]
    [InlineData("6 pad-disconnected", "6 pad-disconnected")]
    public void AGoodLineReadsAsItsEvent(string text, string read)
    {
        Assert.Equal(new[] { read }, Read(text));
    }

    [Fact]
    public void RelativeFramesCountFromTheLineAboveAndBlankLinesAndCommentsAreSkipped()
    {
        var text = """
            # a walk through the menus

            30 tap Play
            +30 tap Garage
            +0 key Return
            +0.5s quit
            """;
        // A plus adds to the frame of the previous event: 30 + 30 = 60, +0 stays on 60, and +0.5s
        // adds 30 frames to reach 90. Equal frames are allowed; only going backwards is refused.
        Assert.Equal(new[] { "30 tap Play", "60 tap Garage", "60 key Return", "90 quit" }, Read(text));
    }

    [Theory]
    [InlineData("down Space", "line 1: 'down' is not a frame")]
    [InlineData("0 key A", "line 1: frames count from 1")]
    [InlineData("-3 key A", "line 1: '-3' is not a frame")]
    [InlineData("12", "line 1: '12' has a frame but no event")]
    [InlineData("1 jump", "line 1: unknown event 'jump'")]
    [InlineData("1 down", "line 1: 'down' needs one key name")]
    [InlineData("1 down Spacebar", "'down' needs one key name, not 'Spacebar'")]
    [InlineData("1 down 32", "'down' needs one key name, not '32'")]
    [InlineData("1 up None", "'up' needs one key name, not 'None'")]
    [InlineData("1 key A B", "'key' needs one key name, not 'A B'")]
    [InlineData("1 tap", "'tap' needs X Y or the name")]
    [InlineData("1 tap 5", "'tap' needs two numbers X Y")]
    [InlineData("1 tap 5 six", "'tap' needs two numbers X Y")]
    [InlineData("1 press 1e99 3", "'press' needs two numbers X Y")]
    [InlineData("1 tilt", "'tilt' needs X or X Y Z")]
    [InlineData("1 tilt 3", "'tilt' needs X or X Y Z, numbers from -2 to 2")]
    [InlineData("1 tilt NaN", "'tilt' needs X or X Y Z")]
    [InlineData("1 tilt 0 1", "'tilt' needs X or X Y Z")]
    [InlineData("1 screen 0 720", "'screen' needs a width and a height")]
    [InlineData("1 screen 12.5 720", "'screen' needs a width and a height")]
    [InlineData("1 quit now", "'quit' takes nothing after it")]
    [InlineData("1 screenshot", "'screenshot' needs a file name")]
    [InlineData("1 pad-down", "'pad-down' needs one gamepad button")]
    [InlineData("1 pad-down Space", "'pad-down' needs one gamepad button (A, B, X, Y")]
    [InlineData("1 pad A B", "'pad' needs one gamepad button")]
    [InlineData("1 focus-lost now", "'focus-lost' takes nothing after it")]
    [InlineData("1 pad-disconnected 0", "'pad-disconnected' takes nothing after it")]
    [InlineData("9 key A\n8 key B", "line 2: frame 8 comes before frame 9 of the line above")]
    [InlineData("1 key A\n\n# note\n2 key Q\n3 nope", "line 5: unknown event 'nope'")]
    [InlineData("99999999999 key A", "line 1: '99999999999' is not a frame")]
    [InlineData("1x key A", "line 1: '1x' is not a frame")]
    public void AWrongLineIsRefusedWithItsNumberAndWhy(string text, string message)
    {
        Assert.Null(InputScript.Parse(text, out var error));
        // Only a part of the message is compared, so most cases leave out the line prefix or the
        // list of valid names that follows.
        Assert.Contains(message, error);
    }

    [Fact]
    public void AFileThatIsMissingOrWrongSaysWhichFile()
    {
        // The random name makes sure that no such file exists for the first Load; the same path is
        // then written with a bad second line.
        var path = Path.Combine(Path.GetTempPath(), "ls-script-" + Guid.NewGuid().ToString("N") + ".txt");
        Assert.Null(InputScript.Load(path, out var error));
        Assert.Contains($"'{path}' does not exist", error);
        try
        {
            File.WriteAllText(path, "1 key A\n2 wobble\n");
            Assert.Null(InputScript.Load(path, out error));
            // The whole message is compared here, including the list of events in its order, so
            // adding or renaming an event means changing this text as well.
            Assert.Equal($"--input '{path}' line 2: unknown event 'wobble' (key-down, key-up, pointer-down, pointer-up, tap, tilt, pad-down, pad-up, pad, focus-lost, focus-gained, pad-disconnected, down, up, key, press, release, click, move, screen, screenshot, quit).", error);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void NumbersWrittenByARecordingReadBackExactly()
    {
        // Values that a shortened number format would spoil: digits at the limit of float
        // precision, and a magnitude small enough to be written with an exponent. The comparisons
        // below are exact, with no tolerance.
        var at = new Vector2(1217.0001f, 63.000004f);
        var tilt = new Vector3(-0.123456789f, 0f, 1e-7f);
        var lines = new[]
        {
            new ScriptLine(0, 7, ScriptAction.Tap, at: at),
            new ScriptLine(0, 8, ScriptAction.Tilt, tilt: tilt),
        };
        var s = InputScript.Parse(string.Join("\n", lines.Select(InputScript.Format)), out var error);
        Assert.True(s != null, error);
        Assert.Equal(at, s!.Lines[0].at);
        Assert.Equal(tilt, s.Lines[1].tilt);
    }
}

/// <summary>A recording played back gives each frame the same presses and releases, a click within one frame included.</summary>
public class InputRecordingTests : Lanesplitter.Tests.Support.EngineTest
{
    [Fact]
    public void AClickAndAKeyTapWithinOneFrameReplayWithinOneFrame()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        recorder.Attach(Rt);
        // Two empty frames first, so that the events queued next land in frame 3 and the recorded
        // numbers prove to be real frame counts.
        Host.Frames(2);
        Rt.Input.QueuePointer(new Vector2(40, 50), true);
        Rt.Input.QueuePointer(new Vector2(40, 50), false);
        Rt.Input.QueueKey(KeyCode.Space, true);
        Rt.Input.QueueKey(KeyCode.Space, false);
        Host.Frames(1);
        // This press lands in frame 4 and is held through frame 5; its release comes in frame 6 at
        // another x, so the recording must keep a place for each edge.
        Rt.Input.QueuePointer(new Vector2(40, 50), true);
        Host.Frames(2);
        Rt.Input.QueuePointer(new Vector2(41, 50), false);
        Host.Frames(1);
        // Finish has to come before the text is read: it ends the recording with the quit line, at
        // frame 6 because 2 + 1 + 2 + 1 frames have run.
        recorder.Finish();
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('#')).ToArray();
        // The screen size is recorded at frame 1 without any event. A key's down and up within one
        // frame become a single key line, while the pointer keeps separate press and release
        // lines.
        Assert.Equal(new[] { "1 screen 1280 720", "3 press 40 50", "3 release 40 50", "3 key Space", "4 press 40 50", "6 release 41 50", "6 quit" }, lines);

        // Played into a fresh runtime, frame 3 sees both edges of the click and of the key, frame 4 only a press.
        var script = InputScript.Parse(string.Join("\n", lines), out var error);
        Assert.True(script != null, error);
        // A second host with its own runtime, so nothing held or counted in the recorded one can
        // leak into the replay.
        var replay = new Lanesplitter.Engine.HeadlessHost(1) { Player = new InputPlayer(script!) };
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            replay.Frames(1);
            var s = replay.Runtime.Input;
            // The k needs both key edges in the same frame; a tap spread over two frames would
            // leave it out and fail the comparison.
            seen.Add($"{(s.GetMouseButtonDown(0) ? "+" : "")}{(s.GetMouseButtonUp(0) ? "-" : "")}{(s.GetKeyDown(KeyCode.Space) && s.GetKeyUp(KeyCode.Space) ? "k" : "")}");
        }
        Assert.Equal(new[] { "", "", "+-k", "+", "", "-" }, seen);
        Assert.True(replay.Player!.QuitRequested);
        // The replay host brought in another runtime, so the fixture's own is made current again
        // before the test ends.
        Rt.MakeCurrent();
    }
}
