using Xunit.Abstractions;
using StbImageSharp;

namespace Lanesplitter.Tests.Window;

/// <summary>
/// Every screen laid out from the window's size: the real executable at three window sizes and in full
/// screen, its pictures checked where the corner and centre pieces must be. The pictures stay in a folder
/// named in the output, to look at.
/// </summary>
public abstract class WindowLayoutTest : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "ls-layout-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;

    protected WindowLayoutTest(ITestOutputHelper output) => this.output = output;

    // One class per size, so the sizes run side by side.

    static readonly string[] Ride = { "--pref", "tiltPlayTimes=int:3", "--pref", "Mode=string:Desert_mode" };

    /// <summary>What each picture shows: the scene, frames to run, and extra options.</summary>
    static readonly (string name, string[] args)[] Screens =
    {
        ("race", new[] { "--scene", "EndlessGameplay", "--frames", "90" }.Concat(Ride).ToArray()),
        ("paused", new[] { "--scene", "RaceCheckPaused", "--frames", "60" }.Concat(Ride).ToArray()),
        // The crash comes with the first vehicle, a little over a second in; at five the panel's buttons rest.
        ("crash", new[] { "--scene", "RaceCheckCrash", "--frames", "300", "--pref", "counter_Traffic_pattern=int:1", "--pref", "BestDistance=float:5" }.Concat(Ride).ToArray()),
        ("results", new[] { "--scene", "LevelEnd", "--frames", "30", "--pref", "rate=int:1", "--pref", "distancetravelled=float:1250" }),
    };

    Dictionary<string, ImageResult> Shoot(string screen, params string[] windowArgs)
    {
        // One after the other: parallel virtual screens trip over each other's display numbers.
        var runs = Screens.Select(s =>
        {
            string shot = Path.Combine(dir, $"{s.name}-{screen}.png");
            var args = new List<string> { "--data-dir", Path.Combine(dir, s.name + screen), "--seed", "3", "--screenshot", shot };
            args.AddRange(s.args);
            args.AddRange(windowArgs);
            var r = WindowRun.RunOnScreen(screen, args.ToArray());
            Assert.True(r.ExitCode == 0, $"{s.name}: exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            return (s.name, img: WindowRun.ReadPng(shot));
        }).ToArray();
        output.WriteLine("pictures in " + dir);
        return runs.ToDictionary(t => t.name, t => t.img);
    }

    // ------------------------------------------------------------ looking at a picture

    /// <summary>Mean colour of a square of <paramref name="half"/> reference pixels round a point given in reference pixels from an anchor.</summary>
    protected static (double r, double g, double b) At(ImageResult img, double ax, double ay, double dx, double dy, double half = 6)
    {
        double s = img.Height / 720.0;
        double x = ax * img.Width + dx * s, y = ay * img.Height + dy * s;
        double h = half * s;
        return WindowRun.Mean(img, (x - h) / img.Width, (y - h) / img.Height, (x + h) / img.Width, (y + h) / img.Height);
    }

    protected static bool Gold((double r, double g, double b) c) => c.r > 170 && c.g > 130 && c.r > c.b + 90;
    protected static bool Orange((double r, double g, double b) c) => c.r > 150 && c.g > 90 && c.b < 80 && c.r > c.g + 30;
    protected static bool Green((double r, double g, double b) c) => c.g > 120 && c.g > c.r + 40 && c.g > c.b + 40;

    protected static bool Blue((double r, double g, double b) c) => c.b > 120 && c.b > c.r + 40;

    protected static void Check(bool ok, string what, (double r, double g, double b) c) =>
        Assert.True(ok, $"{what}: mean colour ({c.r:0}, {c.g:0}, {c.b:0})");

    // ------------------------------------------------------------ the screens

    protected void EveryScreenKeepsItsPiecesInPlaceAt(int width, int height)
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        string size = $"{width}x{height}";
        var shots = Shoot(size, "--window", size);
        foreach (var (name, img) in shots)
        {
            Assert.Equal(width, img.Width);
            Assert.Equal(height, img.Height);
            Assert.True(WindowRun.DistinctColours(img) > 40, $"{name} is blank");
        }

        // The race: the coin icon in the top left corner, the boost button in the bottom right.
        var race = shots["race"];
        Check(Gold(At(race, 0, 0, 58, 53)), "coin icon at the top left", At(race, 0, 0, 58, 53));
        Check(Green(At(race, 1, 1, -300, -130)), "boost button at the bottom right", At(race, 1, 1, -300, -130));

        // Paused: the resume button in the middle, the boost button gone.
        var paused = shots["paused"];
        Check(Green(At(paused, 0.5, 0.5, -60, 0)), "resume button in the middle", At(paused, 0.5, 0.5, -60, 0));
        Check(!Green(At(paused, 1, 1, -300, -130)), "no boost button while paused", At(paused, 1, 1, -300, -130));

        // After the crash: play again at rest below the figures, the badge beside the panel, no boost button.
        var crash = shots["crash"];
        Check(Green(At(crash, 0.5, 0.5, -165, 84)), "play-again button on the panel", At(crash, 0.5, 0.5, -165, 84));
        Check(Orange(At(crash, 0.5, 0.5, 330, 0, 3)), "new-best badge beside the best figure", At(crash, 0.5, 0.5, 330, 0, 3));
        Check(!Green(At(crash, 1, 1, -300, -130)), "no boost button after the crash", At(crash, 1, 1, -300, -130));

        // Results: ride again at the right of the dialogue's foot, the coin icon of the coins row.
        var results = shots["results"];
        Check(Green(At(results, 0.5, 0.5, 300, 168)), "ride-again button", At(results, 0.5, 0.5, 300, 168));
        Check(Gold(At(results, 0.5, 0.5, 292, -142, 4)), "coin icon of the coins row", At(results, 0.5, 0.5, 292, -142, 4));
    }

    public void Dispose()
    {
        // Pictures stay for a look when asked for.
        if (Environment.GetEnvironmentVariable("LANESPLITTER_KEEP_SHOTS") == "1") return;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class WindowLayoutAt1920Tests : WindowLayoutTest
{
    public WindowLayoutAt1920Tests(ITestOutputHelper output) : base(output) { }

    [SkippableFact]
    public void EveryScreenKeepsItsPiecesInPlace() => EveryScreenKeepsItsPiecesInPlaceAt(1920, 1080);
}

public class WindowLayoutAt1280Tests : WindowLayoutTest
{
    public WindowLayoutAt1280Tests(ITestOutputHelper output) : base(output) { }

    [SkippableFact]
    public void EveryScreenKeepsItsPiecesInPlace() => EveryScreenKeepsItsPiecesInPlaceAt(1280, 720);
}

public class WindowLayoutAt1000Tests : WindowLayoutTest
{
    public WindowLayoutAt1000Tests(ITestOutputHelper output) : base(output) { }

    [SkippableFact]
    public void EveryScreenKeepsItsPiecesInPlace() => EveryScreenKeepsItsPiecesInPlaceAt(1000, 600);
}

public class WindowLayoutAt800Tests : WindowLayoutTest
{
    public WindowLayoutAt800Tests(ITestOutputHelper output) : base(output) { }

    /// <summary>On a 4:3 window the main menu's small buttons take two rows beside the garage's, not under it.</summary>
    [SkippableFact]
    public void TheMainMenusButtonsStayApart()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        string shot = Path.Combine(dir, "menu-800x600.png");
        var r = WindowRun.RunOnScreen("800x600", "--data-dir", dir, "--seed", "3", "--window", "800x600", "--frames", "40", "--screenshot", shot, "--scene", "MainMenu");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var img = WindowRun.ReadPng(shot);
        Assert.Equal(800, img.Width);
        // Either end of GARAGE, beside its caption: nothing lies over it.
        Check(Gold(At(img, 1, 1, -345, -50)), "GARAGE's left end, clear of SETTINGS", At(img, 1, 1, -345, -50));
        Check(Gold(At(img, 1, 1, -28, -50)), "GARAGE's right end", At(img, 1, 1, -28, -50));
        // The left ends of RECORDS and SETTINGS, on the row above MORE GAMES and PRIVACY.
        Check(Blue(At(img, 0, 1, 42, -134)), "RECORDS on the second row", At(img, 0, 1, 42, -134));
        Check(Blue(At(img, 0, 1, 256, -134)), "SETTINGS beside it", At(img, 0, 1, 256, -134));
    }
}

public class WindowLayoutFullScreenTests : WindowLayoutTest
{
    public WindowLayoutFullScreenTests(ITestOutputHelper output) : base(output) { }

    [SkippableFact]
    public void FullScreenStretchesTheHeadUpDisplayToTheScreensCorners()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        string shot = Path.Combine(dir, "fullscreen.png");
        var r = WindowRun.RunOnScreen("1920x1080", "--data-dir", dir, "--seed", "3", "--fullscreen", "--frames", "60", "--screenshot", shot,
            "--scene", "EndlessGameplay", "--pref", "tiltPlayTimes=int:3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var img = WindowRun.ReadPng(shot);
        Assert.Equal(1920, img.Width);
        Check(Gold(At(img, 0, 0, 58, 53)), "coin icon at the top left", At(img, 0, 0, 58, 53));
        Check(Green(At(img, 1, 1, -300, -130)), "boost button at the bottom right", At(img, 1, 1, -300, -130));
    }
}
