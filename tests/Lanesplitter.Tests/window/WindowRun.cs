using System.Diagnostics;
using StbImageSharp;

namespace Lanesplitter.Tests.Window;

/// <summary>Starts the real executable in a window (under xvfb-run when there is no display) and reads its screenshot.</summary>
public static class WindowRun
{
    public static string? Executable
    {
        get
        {
            // tests/Lanesplitter.Tests/bin/<Configuration>/net10.0/ → src/Lanesplitter.Desktop/bin/<Configuration>/net10.0/
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            string config = here.Parent!.Name;
            var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            var dll = Path.Combine(root, "src", "Lanesplitter.Desktop", "bin", config, "net10.0", "Lanesplitter.dll");
            return File.Exists(dll) ? dll : null;
        }
    }

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static string? XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                var p = Path.Combine(dir, "xvfb-run");
                if (File.Exists(p)) return p;
            }
            return null;
        }
    }

    /// <summary>Why a window can't be had here, or null when it can.</summary>
    public static string? Unavailable =>
        Executable == null ? "the desktop executable is not built" :
        !OperatingSystem.IsLinux() && !HasDisplay ? "no display" :
        !HasDisplay && XvfbRun == null ? "no display and no xvfb-run" : null;

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the executable in a window: on this display, or under xvfb-run when there is none.</summary>
    public static Result Run(params string[] args) => RunOnScreen("1280x720", args);

    /// <summary>As <see cref="Run"/>, with a virtual screen of the given size (WxH) when it has to start one.</summary>
    public static Result RunOnScreen(string screen, params string[] args)
    {
        if (Unavailable is string why) throw new InvalidOperationException($"No window can be had here: {why}. Skip on WindowRun.Unavailable first.");
        // Two xvfb-run -a started at the same moment can pick the same display number, and the later one
        // then has no server: try again after a short, uneven pause.
        for (int attempt = 1; ; attempt++)
        {
            var r = RunOnce(screen, args);
            bool lostDisplay = !HasDisplay && r.Stderr.Contains("Failed to open display", StringComparison.Ordinal);
            if (!lostDisplay || attempt == 3) return r;
            Thread.Sleep(200 * attempt + Random.Shared.Next(300));
        }
    }

    static Result RunOnce(string screen, string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(Executable!);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("The game did not exit within 2 minutes."); }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static ImageResult ReadPng(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlue);
    }

    /// <summary>Mean colour of a region given in fractions of the picture (x0, y0, x1, y1).</summary>
    public static (double r, double g, double b) Mean(ImageResult img, double x0, double y0, double x1, double y1)
    {
        double r = 0, g = 0, b = 0; long n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
            {
                int i = (y * img.Width + x) * 3;
                r += img.Data[i]; g += img.Data[i + 1]; b += img.Data[i + 2]; n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture uses.</summary>
    public static int DistinctColours(ImageResult img)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3)
            set.Add((img.Data[i] >> 3) << 10 | (img.Data[i + 1] >> 3) << 5 | img.Data[i + 2] >> 3);
        return set.Count;
    }
}
