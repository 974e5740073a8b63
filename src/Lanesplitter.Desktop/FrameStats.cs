namespace Lanesplitter.Desktop;

using System.Diagnostics;

/// <summary>
/// Frame timings of a window run (--frame-stats): game step, drawing (CPU side up to the buffer swap) and
/// the whole frame including the swap. The first frames warm the JIT and caches and are left out.
/// </summary>
internal sealed class FrameStats
{
    const int Warmup = 30;
    readonly List<double> step = new(4096), draw = new(4096), build = new(4096), frame = new(4096);
    readonly List<int> objects = new(4096), triangles = new(4096);
    long allocated;
    int measured;
    public double firstFrameSeconds = -1;

    public void Add(int index, double stepMs, double drawMs, double buildMs, double frameMs, long drawAllocatedBytes, int obj, int tris)
    {
        if (index < Warmup) return;
        step.Add(stepMs); draw.Add(drawMs); build.Add(buildMs); frame.Add(frameMs);
        objects.Add(obj); triangles.Add(tris);
        allocated += drawAllocatedBytes;
        measured++;
    }

    static (double median, double p95, double worst) Summary(List<double> xs)
    {
        if (xs.Count == 0) return (0, 0, 0);
        var s = xs.ToArray();
        Array.Sort(s);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))], s[^1]);
    }

    public void Print(TextWriter w, string scene, int width, int height, bool paced)
    {
        if (measured == 0)
        {
            w.WriteLine($"frame-stats: too few frames to measure (the first {Warmup} warm up).");
            return;
        }
        var (fm, fp, fw) = Summary(frame);
        var (dm, dp, dw) = Summary(draw);
        var (sm, sp, sw) = Summary(step);
        var (bm, bp, bw) = Summary(build);
        var o = objects.ToArray(); Array.Sort(o);
        var t = triangles.ToArray(); Array.Sort(t);
        var proc = Process.GetCurrentProcess();
        w.WriteLine($"frame-stats: scene {scene}, {width}x{height}, {measured} frames measured after {Warmup} warm-up{(paced ? ", paced at 60 fps" : ", unpaced")}");
        w.WriteLine($"frame-stats: drawn per frame (median): {o[o.Length / 2]} objects, {t[t.Length / 2]} triangles");
        w.WriteLine($"frame-stats: frame (step + draw + swap) median {fm:0.00} ms, p95 {fp:0.00} ms, worst {fw:0.00} ms");
        w.WriteLine($"frame-stats: draw (CPU, before swap)   median {dm:0.00} ms, p95 {dp:0.00} ms, worst {dw:0.00} ms");
        w.WriteLine($"frame-stats:   of which vertex arrays median {bm:0.00} ms, p95 {bp:0.00} ms, worst {bw:0.00} ms");
        w.WriteLine($"frame-stats: game step                median {sm:0.00} ms, p95 {sp:0.00} ms, worst {sw:0.00} ms");
        w.WriteLine($"frame-stats: managed allocation while drawing: {allocated / (double)measured:0.#} bytes per frame");
        if (firstFrameSeconds >= 0) w.WriteLine($"frame-stats: first frame drawn {firstFrameSeconds:0.00} s after process start; peak memory {proc.PeakWorkingSet64 / (1024 * 1024)} MB");
    }
}
