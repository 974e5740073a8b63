/*
 * Runs the LevelEnd scene twice with one seed, once plain and once with the android platform
 * option, and compares the mean colour of the bottom fifth of the two screenshots. Results does
 * one run and returns that mean; the test then asks for a clear difference and a dark phone
 * picture.
 */
namespace Lanesplitter.Tests.Window;

/// <summary>A sample advert in a real window: run as a phone, the results screen opens under a full-screen advert.</summary>
public class SampleAdvertWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-ads-" + Guid.NewGuid().ToString("N"));

    (double r, double g, double b) Results(string name, params string[] extra)
    {
        var shot = Path.Combine(dir, name + ".png");
        var args = new List<string> { "--data-dir", dir, "--scene", "LevelEnd", "--frames", "40", "--seed", "7", "--screenshot", shot };
        args.AddRange(extra);
        var r = WindowRun.Run(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var img = WindowRun.ReadPng(shot);
        Assert.True(WindowRun.DistinctColours(img) > 10, "blank picture");
        // Channels 0..255. The lower fifth: the results screen's road, or the advert's plain backdrop.
        return WindowRun.Mean(img, 0, 0.8, 1, 1);
    }

    [SkippableFact]
    public void AsAPhoneTheResultsScreenOpensUnderASampleAdvertAndOnTheDesktopWithout()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        var desktop = Results("desktop");
        var phone = Results("phone", "--platform", "android");
        // Sum of the three channel gaps, from 0 to 765: (100, 90, 80) against (20, 20, 20) gives
        // 80 + 70 + 60 = 210.
        double diff = Math.Abs(desktop.r - phone.r) + Math.Abs(desktop.g - phone.g) + Math.Abs(desktop.b - phone.b);
        Assert.True(diff > 15, $"the phone's picture looks like the desktop's: {desktop} vs {phone}");
        // Below 90 over three channels is an average under 30 each; the difference alone would
        // also accept a brighter picture.
        Assert.True(phone.r + phone.g + phone.b < 90, $"the advert's backdrop should be a plain dark fill: {phone}");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
