namespace Lanesplitter.Desktop;

using System.Diagnostics;

/// <summary>
/// Frame timings of a window run (--frame-stats): game step, drawing (CPU side up to the buffer swap) and
/// the whole frame including the swap, with the process's CPU time beside the wall time (the software GL
/// rasterises on several threads, and the machine may be shared). With --raw-reference every game step is
/// drawn twice, the real picture and the raw floor in turn, and both are reported side by side. The first
/// frames warm the JIT and caches and are left out.
/// </summary>
internal sealed class FrameStats
{
    const int Warmup = 30;
    readonly List<double> step = new(4096), draw = new(4096), build = new(4096), frame = new(4096), cpu = new(4096);
    readonly List<double> render = new(4096), rawRender = new(4096), rawFrame = new(4096), rawCpu = new(4096);
    readonly List<int> objects = new(4096), triangles = new(4096), rawObjects = new(4096);
    readonly List<int> frameNo = new(4096);
    readonly List<(int frame, string scene)> changes = new();
    long allocated;
    int measured, allocatingFrames;
    public StartupTimes? startup;

    /// <summary>One real frame: its parts in ms, the process CPU ms it took, and what the drawing allocated.</summary>
    public void Add(int index, double stepMs, double drawMs, double buildMs, double renderMs, double cpuMs, long drawAllocatedBytes, int obj, int tris)
    {
        if (index < Warmup) return;
        frameNo.Add(index);
        step.Add(stepMs); draw.Add(drawMs); build.Add(buildMs); render.Add(renderMs); frame.Add(stepMs + renderMs); cpu.Add(cpuMs);
        objects.Add(obj); triangles.Add(tris);
        allocated += drawAllocatedBytes;
        if (drawAllocatedBytes != 0) allocatingFrames++;
        measured++;
    }

    /// <summary>A scene was loaded during the step of frame <paramref name="frame"/>: its stall is reported on its own.</summary>
    public void SceneChanged(int frame, string scene) => changes.Add((frame, scene));

    /// <summary>The raw floor drawn for the same game step: draw + swap, and its CPU ms (the step's CPU included, as for the real frame).</summary>
    public void AddRaw(int index, double stepMs, double renderMs, double cpuMs, int obj)
    {
        if (index < Warmup) return;
        rawRender.Add(renderMs); rawFrame.Add(stepMs + renderMs); rawCpu.Add(cpuMs); rawObjects.Add(obj);
    }

    static (double median, double p95, double worst) Summary(List<double> xs)
    {
        if (xs.Count == 0) return (0, 0, 0);
        var s = xs.ToArray();
        Array.Sort(s);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))], s[^1]);
    }

    static int Median(List<int> xs)
    {
        if (xs.Count == 0) return 0;
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    static string Line(List<double> xs)
    {
        var (m, p, w) = Summary(xs);
        return $"median {m:0.00} ms, p95 {p:0.00} ms, worst {w:0.00} ms";
    }

    public void Print(TextWriter w, string scene, int width, int height, bool paced)
    {
        if (measured == 0)
        {
            w.WriteLine($"frame-stats: too few frames to measure (the first {Warmup} warm up).");
            return;
        }
        var proc = Process.GetCurrentProcess();
        w.WriteLine($"frame-stats: scene {scene}, {width}x{height}, {measured} frames measured after {Warmup} warm-up{(paced ? ", paced at 60 fps" : ", unpaced")}");
        w.WriteLine($"frame-stats: drawn per frame (median): {Median(objects)} objects, {Median(triangles)} triangles");
        w.WriteLine($"frame-stats: frame (step + draw + swap) {Line(frame)}");
        w.WriteLine($"frame-stats: process CPU per frame     {Line(cpu)}");
        w.WriteLine($"frame-stats: draw (CPU, before swap)   {Line(draw)}");
        w.WriteLine($"frame-stats:   of which vertex arrays {Line(build)}");
        w.WriteLine($"frame-stats: game step                {Line(step)}");
        w.WriteLine($"frame-stats: managed allocation while drawing: {allocated / (double)measured:0.#} bytes per frame, in {allocatingFrames * 100.0 / measured:0.#}% of the frames");
        if (rawFrame.Count > 0)
        {
            var (fm, _, _) = Summary(frame);
            var (rm, _, _) = Summary(rawFrame);
            var (dm, _, _) = Summary(render);
            var (qm, _, _) = Summary(rawRender);
            var (cm, _, _) = Summary(cpu);
            var (km, _, _) = Summary(rawCpu);
            w.WriteLine($"frame-stats: raw reference, the same steps drawn plain ({Median(rawObjects)} objects):");
            w.WriteLine($"frame-stats:   raw frame (step + draw + swap) {Line(rawFrame)}");
            w.WriteLine($"frame-stats:   raw process CPU per frame     {Line(rawCpu)}");
            w.WriteLine($"frame-stats:   draw + swap: real median {dm:0.00} ms, raw {qm:0.00} ms");
            w.WriteLine($"frame-stats: real / raw: frame {fm / Math.Max(1e-9, rm):0.00}x, draw + swap {dm / Math.Max(1e-9, qm):0.00}x, process CPU {cm / Math.Max(1e-9, km):0.00}x");
        }
        foreach (var (at, changedTo) in changes)
        {
            // The load's own frame and the two after it (the first draw of what it made).
            double worst = 0, worstStep = 0;
            for (int i = 0; i < frameNo.Count; i++)
                if (frameNo[i] >= at && frameNo[i] <= at + 2 && frame[i] > worst) { worst = frame[i]; worstStep = step[i]; }
            if (worst > 0) w.WriteLine($"frame-stats: scene change to {changedTo} at frame {at}: worst frame {worst:0.00} ms (game step {worstStep:0.00} ms)");
        }
        if (startup?["first frame"] is double first)
        {
            var gc = GC.GetGCMemoryInfo();
            w.WriteLine($"frame-stats: first frame drawn {first:0.00} s after process start; peak memory {proc.PeakWorkingSet64 / (1024 * 1024)} MB (now {proc.WorkingSet64 / (1024 * 1024)} MB, of which the managed heap {gc.HeapSizeBytes / (1024 * 1024)} MB, {gc.TotalCommittedBytes / (1024 * 1024)} MB committed)");
            w.WriteLine($"frame-stats: start-up (s after process start): {startup.Line()}");
        }
    }
}
