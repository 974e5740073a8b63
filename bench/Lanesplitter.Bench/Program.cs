using System.Diagnostics;
using Lanesplitter;
using Lanesplitter.Engine;

// Headless simulation benchmarks: time and managed allocation per frame of a real scene on the fixed clock.
// Run by hand (Release):  dotnet run -c Release --project bench/Lanesplitter.Bench -- [scene] [frames] [--pref KEY=type:V ...]
// Window figures come from the game itself: Lanesplitter --frames N --frame-stats (see the README).

string scene = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "EndlessGameplay";
int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 20_000;
var prefs = new List<string>();
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--pref") prefs.Add(args[i + 1]);

ClassWide.ResetAll();
var host = new HeadlessHost(seed: 1234, Lanesplitter.Scenes.GameScenes.Register);
host.Runtime.Log.KeepLines = false;
foreach (var p in prefs)
{
    if (!Lanesplitter.Hosting.GameOptions.TryParsePref(p, out var e, out var err)) { Console.Error.WriteLine(err); return 2; }
    switch (e.type)
    {
        case PrefType.Int: host.Runtime.Prefs.SetInt(e.key, (int)e.value); break;
        case PrefType.Float: host.Runtime.Prefs.SetFloat(e.key, (float)e.value); break;
        default: host.Runtime.Prefs.SetString(e.key, (string)e.value); break;
    }
}
if (!host.LoadScene(scene)) { Console.Error.WriteLine($"Unknown scene '{scene}'."); return 2; }

// Warm up: the scene settles (tutorial, first spawns) and the JIT finishes tiering.
host.Frames(Math.Min(frames / 4, 5_000));

var times = new double[frames];
var sw = new Stopwatch();
int gen2Before = GC.CollectionCount(2);
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < frames; i++)
{
    sw.Restart();
    host.Runtime.Step(HeadlessHost.FixedStep);
    times[i] = sw.Elapsed.TotalMilliseconds;
}
long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
int gen2 = GC.CollectionCount(2) - gen2Before;
Array.Sort(times);
Console.WriteLine($"scene {scene}, {frames} frames ({frames / 60.0:0} simulated s) after warm-up");
Console.WriteLine($"  frame time: median {times[frames / 2]:0.0000} ms, p99 {times[(int)(frames * 0.99)]:0.0000} ms, worst {times[^1]:0.0000} ms");
Console.WriteLine($"  managed allocation: {alloc / (double)frames:0.0} bytes per frame ({alloc} bytes in all); gen-2 collections: {gen2}");
Console.WriteLine($"  live objects at the end: {host.Runtime.AllObjects.Count}; errors logged: {host.Runtime.Log.ErrorCount}");
return 0;
