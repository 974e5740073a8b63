/*
 * Runs the executable through WindowRun and judges its screenshots and its start-up report. Ride
 * makes one EndlessGameplay run with a fixed seed and checks that the picture was saved; two tests
 * then look at its size, its colours and the contrast between modes. The mirror test renders a
 * scene of its own, and the start-up test reads phase times from the console output. xUnit builds
 * a new instance for each test, so each has its own data folder.
 */
namespace Lanesplitter.Tests.Window;

/// <summary>The real executable in a real window: it runs, draws a picture that is not blank, and exits cleanly.</summary>
public class WindowSmokeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-window-" + Guid.NewGuid().ToString("N"));

    string Shot(string name) => Path.Combine(dir, name + ".png");

    WindowRun.Result Ride(string shot, params string[] extra)
    {
        var args = new List<string> { "--data-dir", dir, "--scene", "EndlessGameplay", "--frames", "45", "--seed", "7", "--screenshot", shot };
        args.AddRange(extra);
        var r = WindowRun.Run(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was saved");
        return r;
    }

    [SkippableFact]
    public void TheRaceDrawsAPictureThatIsNotBlank()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        Ride(Shot("summer"), "--pref", "Mode=string:Summer_mode");
        var img = WindowRun.ReadPng(Shot("summer"));
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        Assert.True(WindowRun.DistinctColours(img) > 40, "the picture has hardly any colours: blank or a flat fill");
    }

    [SkippableFact]
    public void ASnowRaceLooksDifferentFromASummerRace()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        Ride(Shot("summer"), "--pref", "Mode=string:Summer_mode");
        // The seed and frame count match the summer ride, so the mode is the only game option that
        // differs between the pictures.
        Ride(Shot("snow"), "--pref", "Mode=string:Snow_mode");
        // The band around the horizon holds the verges, the scenery and the low sky.
        var summer = WindowRun.Mean(WindowRun.ReadPng(Shot("summer")), 0, 0.2, 1, 0.45);
        var snow = WindowRun.Mean(WindowRun.ReadPng(Shot("snow")), 0, 0.2, 1, 0.45);
        double diff = Math.Abs(summer.r - snow.r) + Math.Abs(summer.g - snow.g) + Math.Abs(summer.b - snow.b);
        Assert.True(diff > 30, $"summer {summer} and snow {snow} look alike");
        // Snowfields are pale: a snow race is brighter there.
        Assert.True(snow.r + snow.g + snow.b > summer.r + summer.g + summer.b);
    }

    [SkippableFact]
    public void AnObjectAtPlusXIsDrawnOnTheRightHalf()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        var shot = Shot("mirror");
        var r = WindowRun.Run("--data-dir", dir, "--frames", "3", "--scene", "RenderTestMirror", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var img = WindowRun.ReadPng(shot);
        var left = WindowRun.Mean(img, 0, 0, 0.5, 1);
        var right = WindowRun.Mean(img, 0.5, 0, 1, 1);
        // A mirrored picture would swap the two means and fail both conditions.
        Assert.True(right.r > 10 && left.r < 1, $"red on the left {left.r:0.0}, on the right {right.r:0.0}");
    }

    /// <summary>
    /// The boot's phases come in the order that shows a picture soonest: the window opens once the settings
    /// are known, while the session finishes on its worker; the first frame needs nothing after that.
    /// </summary>
    [SkippableFact]
    public void TheWindowOpensWhileTheSessionStartsAndTheFirstFrameFollows()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        var r = WindowRun.Run("--data-dir", dir, "--frames", "40", "--frame-stats");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var line = r.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("frame-stats: start-up", StringComparison.Ordinal));
        Assert.True(line != null, r.Stdout);
        var at = new Dictionary<string, double>();
        // Skips past the first "):" and cuts the rest at the commas, one part for each phase.
        foreach (var part in line![(line.IndexOf("):", StringComparison.Ordinal) + 2)..].Split(','))
        {
            var words = part.Trim().Split(' ');
            // The last word is dropped and the one before it is the time, so a name may hold
            // spaces: "first step 0.41 s" gives the key "first step" and the value 0.41. The
            // invariant culture reads '.' as the decimal point whatever the machine's locale.
            at[string.Join(' ', words[..^2])] = double.Parse(words[^2], System.Globalization.CultureInfo.InvariantCulture);
        }
        string[] order = ["main", "settings", "window", "font", "renderer", "first step", "first draw", "first frame"];
        // Compares neighbours, so eight names make seven checks. Equal times pass, and a phase
        // missing from the report throws KeyNotFoundException.
        for (int i = 1; i < order.Length; i++)
            Assert.True(at[order[i - 1]] <= at[order[i]], $"{order[i - 1]} after {order[i]}: {line}");
        // The session is not in the list above because it may finish before or after the window
        // phases; it only has to be ready by the first step.
        Assert.True(at["session"] <= at["first step"], line);
        Assert.Contains("Lanesplitter start-up, seconds after the process started: main", File.ReadAllText(Path.Combine(dir, "logs", "lanesplitter.log")));
    }

    public void Dispose()
    {
        // A skipped test may never have had its folder created; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed here too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
