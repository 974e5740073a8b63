/*
 * Drives the game executable with input and checks what it records, logs or prints. One test plays
 * a script in a window, feeds the recording of that run to a headless one and compares the two
 * logs. Another passes a malformed script, and the last sends clicks through xdotool on a virtual
 * screen. Scripts, recordings and data folders share one temporary folder, which the constructor
 * creates and Dispose deletes.
 */
using System.Diagnostics;

namespace Lanesplitter.Tests.Window;

/// <summary>Input in the real window: scripted taps, recordings that replay headless, and clicks quicker than a frame.</summary>
public class WindowInputTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-winput-" + Guid.NewGuid().ToString("N"));

    public WindowInputTests() => Directory.CreateDirectory(dir);

    string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>The log's lines without their clock and without the lines that name the host or the data folder.</summary>
    static string[] GameLog(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "logs", "lanesplitter.log"))
            .Select(l => l.Length > 13 ? l[13..] : l)
            .Where(l => !l.StartsWith("Lanesplitter ") && !l.Contains("sound device") && !l.StartsWith("Ad services"))
            .ToArray();

    [SkippableFact]
    public void AScriptedTapPausesTheRaceInTheWindowAndItsRecordingReplaysTheSameRunHeadless()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        File.WriteAllText(PathOf("in.txt"), $"60 tap pauseIngame\n61 screenshot {PathOf("paused.png")}\n90 key Escape\n+20 down UpArrow\n+40 up UpArrow\n");
        // Both runs take the same scene, seed and preferences but separate data folders, so
        // nothing the first run saves can change the second.
        var common = new[] { "--scene", "EndlessGameplay", "--seed", "4", "--pref", "counter_Traffic_pattern=int:3", "--pref", "tiltPlayTimes=int:3" };
        var window = WindowRun.Run(common.Concat(new[]
        {
            "--data-dir", PathOf("w"), "--frames", "240", "--input", PathOf("in.txt"), "--record", PathOf("rec.txt"),
        }).ToArray());
        Assert.True(window.ExitCode == 0, window.Stderr);
        var recorded = File.ReadAllLines(PathOf("rec.txt"));
        // The script's single tap at 60 comes back as two events, a press at 60 and a release at
        // 61.
        Assert.Contains(recorded, l => l.StartsWith("60 press "));
        Assert.Contains(recorded, l => l.StartsWith("61 release "));
        Assert.Contains("90 key Escape", recorded);
        // The quit sits at the window run's --frames limit. The headless run gets no --frames, so
        // its end comes from the recording.
        Assert.Contains("240 quit", recorded);
        Assert.True(File.Exists(PathOf("paused.png")), "the script's screenshot was not saved");

        var headless = WindowRun.Run(common.Concat(new[] { "--data-dir", PathOf("h"), "--headless", "--input", PathOf("rec.txt") }).ToArray());
        Assert.True(headless.ExitCode == 0, headless.Stderr);
        var log = GameLog(PathOf("w"));
        // Two empty logs would compare equal, so that case is ruled out first.
        Assert.NotEmpty(log);
        Assert.Equal(log, GameLog(PathOf("h")));
    }

    [SkippableFact]
    public void AWrongInputFileExitsWithStatusTwoAndNamesTheLine()
    {
        Skip.If(WindowRun.Executable == null, "the desktop executable is not built");
        File.WriteAllText(PathOf("bad.txt"), "10 key A\n20 hop\n");
        var r = WindowRun.Run("--input", PathOf("bad.txt"), "--data-dir", PathOf("d"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 2: unknown event 'hop'", r.Stderr);
    }

    /// <summary>
    /// Returns the first match in PATH order, or null; empty entries are passed over and an unset
    /// PATH counts as empty. It splits on ':', which suits the one test that calls it, since that
    /// skips off Linux.
    /// </summary>
    static string? OnPath(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return Path.Combine(d, tool);
        return null;
    }

    [SkippableFact]
    public void ClicksQuickerThanAFrameAllReachTheGame()
    {
        Skip.If(WindowRun.Executable == null || !OperatingSystem.IsLinux(), "needs the executable on Linux");
        var xvfb = OnPath("xvfb-run");
        Skip.If(xvfb == null || OnPath("xdotool") == null, "needs xvfb-run and xdotool to send clicks");
        // xdotool holds each click for about 12 ms, less than a frame at 60 per second.
        string game = $"dotnet '{WindowRun.Executable}' --scene EndlessGameplay --data-dir '{PathOf("d")}' --frames 720 --seed 2 --record '{PathOf("rec.txt")}'";
        string clicks = "for i in 1 2 3 4 5; do xdotool mousemove 100 600 click 1; sleep 0.25; done";
        var psi = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A game that never opens its window must not leave the search waiting for ever.
        string find = "timeout 90 xdotool search --sync --name Lanesplitter >/dev/null";
        // The game runs in the background while the search waits for its window; the last wait
        // keeps the shell, and so the virtual screen, up until the game quits. At 60 frames a
        // second 720 frames last 12 s, while the pause and clicks take a little over 2 s.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", $"{game} & {find}; sleep 1; {clicks}; wait" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs, because a full one would block it until the
        // timeout.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the whole process tree, as the game runs below xvfb-run and the shell.
            p.Kill(true);
            Assert.Fail("the game did not exit within 2 minutes");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output.Result}\n{err.Result}");
        var lines = File.ReadAllLines(PathOf("rec.txt"));
        // A tap line counts as both a press and a release, so three taps and two press and release
        // pairs give (5, 5).
        int presses = lines.Count(l => l.Contains(" tap 100 600") || l.Contains(" press 100 600"));
        int releases = lines.Count(l => l.Contains(" tap 100 600") || l.Contains(" release 100 600"));
        Assert.Equal((5, 5), (presses, releases));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
