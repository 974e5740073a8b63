using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Ride;

namespace Lanesplitter.Tests.Hosting;

/// <summary>--input and --record in headless runs of the real game.</summary>
public class InputScriptRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-input-" + Guid.NewGuid().ToString("N"));

    public InputScriptRunTests() => Directory.CreateDirectory(dir);

    string File(string name, string? text = null)
    {
        var path = Path.Combine(dir, name);
        if (text != null) System.IO.File.WriteAllText(path, text);
        return path;
    }

    GameSession Start(params string[] args)
    {
        var all = new List<string> { "--headless", "--scene", "EndlessGameplay", "--data-dir", Path.Combine(dir, "data") };
        all.AddRange(args);
        Assert.True(GameOptions.TryParse(all.ToArray(), out var o, out var err), err);
        var s = GameSession.Start(o, out var error);
        Assert.True(s != null, error);
        return s!;
    }

    static string[] Events(string recording) =>
        System.IO.File.ReadAllLines(recording).Where(l => !l.StartsWith('#')).ToArray();

    [Fact]
    public void AHeadlessRaceFollowsTheScriptThroughTheSamePathsAsTheMouseAndKeys()
    {
        var script = File("walk.txt", """
            # pause with the on-screen button, resume with Escape, then hold the brake
            60 tap pauseIngame
            +30 key Escape
            +10 down Space
            +20 quit
            """);
        var rec = File("rec.txt");
        var s = Start("--seed", "3", "--input", script, "--record", rec, "--pref", "tiltPlayTimes=int:3");
        Assert.Equal(0, HeadlessRun.Run(s));

        // The script's quit ends the run after its frame; the tap lets go (and pauses) on frame 61, and
        // the pause held the game clock until Escape at 90.
        Assert.Equal(120, s.FramesRun);
        var time = s.Runtime.Time;
        Assert.Equal(120, (int)Math.Round(time.unscaledTimeAsDouble * 60));
        Assert.Equal(91, (int)Math.Round(time.timeAsDouble * 60));
        Assert.Equal(1f, time.timeScale);
        Assert.True(GamePlayController.isBrakesOn);
        Assert.Equal(0, s.Runtime.Log.ErrorCount);

        // The recording holds what the game took: the tap's press and, a frame later, its release at the button.
        var events = Events(rec);
        Assert.Equal("1 screen 1280 720", events[0]);
        Assert.StartsWith("60 press ", events[1]);
        Assert.StartsWith("61 release ", events[2]);
        Assert.Equal(new[] { "90 key Escape", "100 down Space", "120 quit" }, events[3..]);
    }

    [Fact]
    public void TheWindowLosingFocusPausesTheRaceAndTheRecordingKeepsIt()
    {
        var script = File("away.txt", "60 focus-lost\n+30 focus-gained\n+30 pad B\n+10 quit\n");
        var rec = File("away-rec.txt");
        var s = Start("--seed", "3", "--input", script, "--record", rec, "--pref", "tiltPlayTimes=int:3");
        Assert.Equal(0, HeadlessRun.Run(s));
        // Paused on frame 60 until B, back on the pause panel, resumed it on frame 121: focus coming back
        // at 90 resumed nothing. The game clock ran the 60 frames up to the pause and the 9 after 121.
        Assert.Equal(1f, s.Runtime.Time.timeScale);
        Assert.Equal(69, (int)Math.Round(s.Runtime.Time.timeAsDouble * 60));
        Assert.Contains("60 focus-lost", Events(rec));
        Assert.Contains("90 focus-gained", Events(rec));
        Assert.Contains("120 pad B", Events(rec));
        Assert.Equal(0, s.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void ATapOnSomethingNotOnScreenIsSkippedWithAnError()
    {
        var script = File("miss.txt", "5 tap PlayAgain\n6 quit\n"); // the game-end panel is hidden while riding
        var s = Start("--seed", "3", "--input", script);
        var errors = new List<string>();
        s.Runtime.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        Assert.Equal(0, HeadlessRun.Run(s));
        Assert.Contains("Input script line 1: 'PlayAgain' is not on screen; tap skipped.", errors);
        Assert.Equal(6, s.FramesRun);
    }

    [Fact]
    public void ARecordedRunPlayedBackWithTheSameSeedComesOutTheSame()
    {
        // The autopilot steers, brakes, burns nitro and, after a crash, clicks its way to the next race:
        // all of it through the input, so the recording alone must ride the same race.
        var prefs = new[] { "--pref", "counter_Traffic_pattern=int:3", "--pref", "tiltPlayTimes=int:3", "--pref", "Mode=string:Snow_mode" };
        var rec = File("ride.txt");
        var first = Start(new[] { "--seed", "11", "--autopilot", "--frames", "4200", "--record", rec }.Concat(prefs).ToArray());
        first.Autopilot!.RunLimit = 20; // lets go after 20 s, so the run holds a crash and a restart
        Assert.Equal(0, HeadlessRun.Run(first));
        var (bike, distance, coins, restarts) = (playerBIKEControl.thisPosition, GamePlayController.distanceTravelled, GamePlayController.collectedCoinsCounts, first.Autopilot.Restarts);
        Assert.True(restarts >= 1, "the run should hold a crash and a new race");

        System.IO.Directory.Delete(Path.Combine(dir, "data"), true);
        var again = File("again.txt");
        var second = Start(new[] { "--seed", "11", "--input", rec, "--record", again }.Concat(prefs).ToArray());
        Assert.Equal(0, HeadlessRun.Run(second));

        Assert.Equal(4200, second.FramesRun);
        Assert.Equal(bike, playerBIKEControl.thisPosition);
        Assert.Equal(distance, GamePlayController.distanceTravelled);
        Assert.Equal(coins, GamePlayController.collectedCoinsCounts);
        Assert.Equal(Events(rec), Events(again));
    }

    [Theory]
    [InlineData("1 key A\n2 hop\n", "line 2: unknown event 'hop'")]
    [InlineData(null, "does not exist")]
    public void AWrongInputFileIsAWrongOption(string? text, string message)
    {
        var path = text == null ? Path.Combine(dir, "none.txt") : File("bad.txt", text);
        Assert.False(GameOptions.TryParse(new[] { "--input", path }, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void RecordingOverTheInputFileIsRefused()
    {
        var path = File("same.txt", "1 quit\n");
        Assert.False(GameOptions.TryParse(new[] { "--input", path, "--record", path }, out _, out var error));
        Assert.Contains("--record would overwrite the --input file", error);
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
