using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Lanesplitter.Tests.Window;

namespace Lanesplitter.Tests.Support;

/// <summary>
/// The real executable as a child process that needs no window: a run with --headless or a wrong option.
/// Its output is collected as it comes, so a test can wait for a line, send a signal, and read the rest.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const int SIGINT = 2, SIGTERM = 15;

    readonly Process p;
    readonly StringBuilder stdout = new(), stderr = new();

    GameProcess(Process p) { this.p = p; }

    /// <summary>Why the executable can't be started here, or null.</summary>
    public static string? Unavailable => WindowRun.Executable == null ? "the desktop executable is not built" : null;

    /// <summary>
    /// Starts the game. <paramref name="env"/> sets variables (null removes one). On Linux it starts through
    /// env --default-signal, as a terminal would: a test runner in the background may ignore SIGINT, and the
    /// child would inherit that.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (OperatingSystem.IsLinux() && File.Exists("/usr/bin/env"))
        {
            psi.FileName = "/usr/bin/env";
            psi.ArgumentList.Add("--default-signal");
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(WindowRun.Executable ?? throw new InvalidOperationException("The desktop executable is not built."));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var p = new Process { StartInfo = psi };
        var g = new GameProcess(p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (g.stdout) g.stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (g.stderr) g.stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return g;
    }

    /// <summary>Runs the game to its end (two minutes at most).</summary>
    public static WindowRun.Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var g = Start(args, env);
        return g.WaitForExit(TimeSpan.FromMinutes(2));
    }

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits until standard output or error holds <paramref name="text"/>; false when the game ended or time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (Stdout.Contains(text, StringComparison.Ordinal) || Stderr.Contains(text, StringComparison.Ordinal)) return true;
            if (p.HasExited) return false;
            Thread.Sleep(20);
        }
        return false;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    public void Signal(int signal)
    {
        if (Kill(p.Id, signal) != 0) throw new InvalidOperationException($"kill({p.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public WindowRun.Result WaitForExit(TimeSpan timeout)
    {
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.\n{Stdout}\n{Stderr}");
        }
        p.WaitForExit(); // the rest of the output
        return new WindowRun.Result(p.ExitCode, Stdout, Stderr);
    }

    public void Dispose()
    {
        try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
        p.Dispose();
    }
}
