namespace Lanesplitter.Desktop;

using System.Diagnostics;
using System.Text;

/// <summary>
/// When each start-up phase of a window run ended, in seconds since the process started (the log gets them
/// as one line once the first frame is drawn; --frame-stats prints them too). One per run, made by Main.
/// </summary>
public sealed class StartupTimes
{
    readonly DateTime processStart;
    readonly long origin;
    readonly double originSeconds;
    readonly List<(string phase, double seconds)> marks = new();

    public StartupTimes()
    {
        origin = Stopwatch.GetTimestamp();
        processStart = Process.GetCurrentProcess().StartTime;
        // The process's start time is the kernel's (whole jiffies); from here on the stopwatch counts.
        originSeconds = Math.Max(0, (DateTime.Now - processStart).TotalSeconds);
    }

    /// <summary>Seconds since the process started.</summary>
    public double Now => originSeconds + Stopwatch.GetElapsedTime(origin).TotalSeconds;

    /// <summary>Notes that <paramref name="phase"/> ended now.</summary>
    public void Mark(string phase)
    {
        // The session starts on a worker while the window opens: both mark their phases.
        lock (marks) marks.Add((phase, Now));
    }

    public double? this[string phase]
    {
        get
        {
            lock (marks)
                foreach (var (p, s) in marks) if (p == phase) return s;
            return null;
        }
    }

    /// <summary>"main 0.08 s, session 0.30 s, ..."</summary>
    public string Line()
    {
        var b = new StringBuilder();
        List<(string phase, double seconds)> all;
        lock (marks) all = marks.OrderBy(m => m.seconds).ToList();
        foreach (var (p, s) in all)
        {
            if (b.Length > 0) b.Append(", ");
            b.Append(p).Append(' ').Append(s.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)).Append(" s");
        }
        return b.ToString();
    }
}
