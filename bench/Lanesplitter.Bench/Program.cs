using System.Diagnostics;
using Lanesplitter;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Ride;

// Headless simulation benchmarks: time and managed allocation per frame of a real scene on the fixed clock.
// Run by hand (Release):
//   dotnet run -c Release --project bench/Lanesplitter.Bench -- [scene] [frames] [--autopilot] [--phone-ads] [--pref KEY=type:V ...] [--tap NAME ...]
//   dotnet run -c Release --project bench/Lanesplitter.Bench -- fuzz-crosspromo [inputs] [--seed N]
//   dotnet run -c Release --project bench/Lanesplitter.Bench -- soak [minutes] [--seed N] [--run-limit S] [--pref KEY=type:V ...]
//   dotnet run -c Release --project bench/Lanesplitter.Bench -- recording [frames] [--seed N]
//   dotnet run -c Release --project bench/Lanesplitter.Bench -- attract [--no-warm-up]
//   dotnet run -c Release --project bench/Lanesplitter.Bench -- ghost [frames]
// The first measures frames after a warm-up; with --autopilot the bike rides through the traffic as in a
// real race (and restarts if it crashes), instead of crashing into the first car and standing still. The soak rides on autopilot for the given
// simulated minutes (30 by default) and reports errors, races, crashes (each with its frame, metres and
// coins, and the run state at the end: the same seed must give the same trail) and the live object count.
// The first also tells what the race's pool built and took again, and what frames that build no new copy allocate.
// "recording" rides a race on autopilot with --record's writer attached and reports what the writer and the
// crash replay buffer's recorder each cost a frame, in time and managed allocation. "attract" times, in a
// fresh process, the main menu's demonstration coming in after 30 s (the race warm-up done first, as a
// window run has it by then) and going again on a key: the load frames' game step.
// --tap NAME presses a named button once the scene is up, before the warm-up (repeatable, in order): the
// frames of a panel or screen over the scene, e.g. "MainMenu --tap SettingsButton" for the settings screen.
// Window figures come from the game itself: Lanesplitter --frames N --frame-stats (see the README).

var prefs = new List<string>();
bool autopilot = false, allocTypes = false, phoneAds = false;
int seed = 1234;
// Seconds of each race before the soak's rider lets go (short runs stand for a new player's).
float runLimit = 240f;
var positional = new List<string>();
var taps = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--pref" && i + 1 < args.Length) prefs.Add(args[++i]);
    else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out var s)) { seed = s; i++; }
    else if (args[i] == "--autopilot") autopilot = true;
    else if (args[i] == "--alloc-types") allocTypes = true;
    // The game as on a phone, with the sample ad services: "LevelEnd" then measures frames under a full-screen advert.
    else if (args[i] == "--phone-ads") phoneAds = true;
    else if (args[i] == "--run-limit" && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var rl)) { runLimit = rl; i++; }
    else if (args[i] == "--tap" && i + 1 < args.Length) taps.Add(args[++i]);
    else positional.Add(args[i]);
}

if (positional.Count > 0 && positional[0] == "fuzz-crosspromo")
    return CrossPromoFuzz.Run(positional.Count > 1 && int.TryParse(positional[1], out var fuzzInputs) ? fuzzInputs : 1_000_000, seed);

if (positional.Count > 0 && positional[0] == "recording")
    return RecordingCost(positional.Count > 1 && int.TryParse(positional[1], out var rf) ? rf : 20_000, seed);

if (positional.Count > 0 && positional[0] == "attract")
    return AttractCost(seed, warm: !args.Contains("--no-warm-up"));

if (positional.Count > 0 && positional[0] == "soak")
{
    double minutes = positional.Count > 1 && double.TryParse(positional[1], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 30;
    // A race with traffic both ways, unless told otherwise.
    var soakPrefs = new List<string> { "counter_Traffic_pattern=int:3", "tiltPlayTimes=int:3", "Mode=string:Summer_mode" };
    soakPrefs.AddRange(prefs);
    return Soak(minutes, seed, soakPrefs, runLimit);
}

if (positional.Count > 0 && positional[0] == "ghost")
    return Ghost(positional.Count > 1 && int.TryParse(positional[1], out var ghostFrames) ? ghostFrames : 6_000, seed);

string scene = positional.Count > 0 ? positional[0] : "EndlessGameplay";
int frames = positional.Count > 1 && int.TryParse(positional[1], out var f) ? f : 20_000;

var host = MakeHost(seed, prefs);
if (host == null) return 2;
// The host installed the sample ad services, as the game does; they serve phones only.
if (phoneAds) host.Runtime.Application.platform = RuntimePlatform.Android;
var pilot = autopilot ? Fly(host) : null;
// Measuring, the rider never lets go: the figures are for steady riding (the soak covers crashes and restarts).
if (pilot != null) pilot.RunLimit = 0;
if (!host.LoadScene(scene)) { Console.Error.WriteLine($"Unknown scene '{scene}'."); return 2; }
foreach (var name in taps)
{
    // As an input script taps it: wait for it to be on screen, press, let go on the next frame.
    int waited = 0;
    while (!ScreenTargets.TryFind(host.Runtime, name, out _) && waited++ < 600) host.Frames(1);
    if (waited > 600) { Console.Error.WriteLine($"'{name}' never came on screen in {host.Runtime.ActiveScene.name}."); return 2; }
    var script = InputScript.Parse($"{host.Runtime.Time.frameCount + 1} tap {name}", out var tapError);
    if (script == null) { Console.Error.WriteLine(tapError); return 2; }
    var player = new InputPlayer(script);
    for (int k = 0; k < 3; k++) { player.BeforeFrame(host.Runtime); host.Runtime.Step(SessionCore.FixedStep); }
}

// Warm up: the scene settles (tutorial, first spawns) and the JIT finishes tiering.
host.Frames(Math.Min(frames / 4, 5_000));

var times = new double[frames];
var sw = new Stopwatch();
var meter = host.Runtime.InputSource as RiderMeter;
meter?.Reset();
int gen2Before = GC.CollectionCount(2);
int loadsBefore = pilot?.Restarts ?? 0;
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
int allocatingFrames = 0, quietFrames = 0, allocatingQuietFrames = 0;
long quietBytes = 0;
// Frames that build no new copy of a pooled template (every spawn taken from the pool, or none).
int pooledFrames = 0, allocatingPooledFrames = 0;
long pooledBytes = 0, builtBefore = host.Runtime.Pool.Recorded;
using var sampler = allocTypes ? new AllocationSampler() : null;
for (int i = 0; i < frames; i++)
{
    long made = host.Runtime.ObjectsCreated, gone = host.Runtime.ObjectsDestroyed, recorded = host.Runtime.Pool.Recorded;
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    host.Runtime.Step(SessionCore.FixedStep);
    times[i] = sw.Elapsed.TotalMilliseconds;
    long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
    if (bytes != 0) allocatingFrames++;
    if (host.Runtime.Pool.Recorded == recorded)
    {
        pooledFrames++;
        pooledBytes += bytes;
        if (bytes != 0) allocatingPooledFrames++;
    }
    // A frame that made and destroyed no object (nothing spawned or cleared away, no scene loaded): it
    // should allocate nothing.
    if (host.Runtime.ObjectsCreated == made && host.Runtime.ObjectsDestroyed == gone)
    {
        quietFrames++;
        quietBytes += bytes;
        if (bytes != 0) allocatingQuietFrames++;
    }
}
long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
int gen2 = GC.CollectionCount(2) - gen2Before;
Array.Sort(times);
Console.WriteLine($"scene {scene}{(taps.Count > 0 ? " after tapping " + string.Join(", ", taps) : "")}, {frames} frames ({frames / 60.0:0} simulated s) after warm-up{(pilot != null ? ", on autopilot" : "")}");
Console.WriteLine($"  frame time: median {times[frames / 2]:0.0000} ms, p99 {times[(int)(frames * 0.99)]:0.0000} ms, worst {times[^1]:0.0000} ms");
Console.WriteLine($"  managed allocation: {alloc / (double)frames:0.0} bytes per frame ({alloc} bytes in all), in {allocatingFrames * 100.0 / frames:0.0}% of the frames; gen-2 collections: {gen2}");
Console.WriteLine($"  frames that spawn and destroy nothing: {quietFrames} ({quietFrames * 100.0 / frames:0.0}%), {quietBytes} bytes allocated in all, in {allocatingQuietFrames} of them");
if (pilot != null && meter != null)
{
    Console.WriteLine($"  of which the rider: {meter.Ticks * 1000.0 / Stopwatch.Frequency / frames:0.0000} ms and {meter.Bytes / (double)frames:0.0} bytes per frame");
    Console.WriteLine($"  races restarted while measuring: {pilot.Restarts - loadsBefore} (each load of the race allocates its scene)");
}
Console.WriteLine($"  live objects at the end: {host.Runtime.AllObjects.Count}; errors logged: {host.Runtime.Log.ErrorCount}");
var pool = host.Runtime.Pool;
Console.WriteLine($"  pooled copies: {pool.Recorded} built for reuse ({pool.Recorded - builtBefore} while measuring), {pool.Taken} taken again, {pool.LetGo} let go (in the whole run)");
Console.WriteLine($"  frames that build no new copy (spawning from the pool or not at all): {pooledFrames} ({pooledFrames * 100.0 / frames:0.0}%), {pooledBytes} bytes allocated in all, in {allocatingPooledFrames} of them");
sampler?.Print(Console.Out);
return 0;

static HeadlessHost? MakeHost(int seed, List<string> prefs)
{
    // The game's own start, in memory: nothing is written to the player's data folder.
    var host = new HeadlessHost(seed, Lanesplitter.Scenes.GameScenes.Register, keepLogLines: false);
    foreach (var p in prefs)
    {
        if (!GameOptions.TryParsePref(p, out var e, out var err)) { Console.Error.WriteLine(err); return null; }
        switch (e.type)
        {
            case PrefType.Int: host.Runtime.Prefs.SetInt(e.key, (int)e.value); break;
            case PrefType.Float: host.Runtime.Prefs.SetFloat(e.key, (float)e.value); break;
            default: host.Runtime.Prefs.SetString(e.key, (string)e.value); break;
        }
    }
    return host;
}

// The daily ride's ghost: a first ride on autopilot sets the day's best, then the second ride is measured
// with its ghost on the road. What is timed is the ghost's own work of a frame (recording the bike's pose
// and placing the ghost on its path), called once more after each frame, with its managed allocation.
static int Ghost(int frames, int seed)
{
    var dir = Path.Combine(Path.GetTempPath(), "ls-bench-ghost-" + Guid.NewGuid().ToString("N"));
    try
    {
        var host = MakeHost(seed, new List<string> { "tiltPlayTimes=int:3" });
        if (host == null) return 2;
        var rt = host.Runtime;
        rt.Application.persistentDataPath = dir;
        rt.Services.Daily.FixedDate = new DateOnly(2026, 12, 24);
        var pilot = Fly(host);
        // The first ride lets go after the measured stretch and crashes, so its ghost rides all of it; the measured one rides on.
        pilot.RunLimit = frames / 60f + 30;
        if (!host.LoadScene("MainMenu")) return 2;
        rt.Services.Daily.Begin();
        if (!host.Until(() => rt.Services.Daily.Result != null, (int)(60 * (pilot.RunLimit + 120)))) { Console.Error.WriteLine("The first daily ride never ended."); return 1; }
        pilot.RunLimit = 0;
        rt.Services.Daily.Begin();
        Lanesplitter.Daily.DailyRace? daily = null;
        if (!host.Until(() => (daily = rt.FindObjectOfType<Lanesplitter.Daily.DailyRace>()) is { GhostBike: not null }, 600))
        { Console.Error.WriteLine("The second ride has no ghost."); return 1; }
        host.Frames(600);

        var times = new double[frames];
        var sw = new Stopwatch();
        long bytes = 0;
        int shown = 0;
        for (int i = 0; i < frames; i++)
        {
            rt.Step(SessionCore.FixedStep);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            daily!.LateUpdate();
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            if (daily.GhostBike!.activeSelf) shown++;
        }
        Array.Sort(times);
        var first = rt.Services.Daily.Result;
        Console.WriteLine($"ghost: {frames} frames of the daily ride with its ghost on the road ({shown} with the ghost shown), seed {seed}");
        Console.WriteLine($"  the ghost's work per frame: median {times[frames / 2]:0.00000} ms, p99 {times[(int)(frames * 0.99)]:0.00000} ms, worst {times[^1]:0.00000} ms");
        Console.WriteLine($"  managed allocation: {bytes} bytes in all; path samples kept {daily!.Path.Count}; errors logged: {rt.Log.ErrorCount}");
        return 0;
    }
    finally
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

// The run's writer (--record: input lines, a state check a second) and the crash replay's recorder (the bike
// and the vehicles near it, every frame), each timed on its own in a race ridden on autopilot. Both are the
// game's own: the writer is attached as a session attaches it, between two stopwatch marks on the same
// event; the replay recorder is the race's, switched off and called here instead, just after its frame.
static int RecordingCost(int frames, int seed)
{
    var host = MakeHost(seed, new List<string> { "counter_Traffic_pattern=int:3", "tiltPlayTimes=int:3", "Mode=string:Summer_mode" });
    if (host == null) return 2;
    var rt = host.Runtime;
    var pilot = Fly(host);
    pilot.RunLimit = 0;
    var file = Path.Combine(Path.GetTempPath(), $"lanesplitter-bench-{Environment.ProcessId}.txt");
    var writer = new InputRecorder(new StreamWriter(file), "bench", Recording.Header(seed, "EndlessGameplay"), RunState.Hash);
    long recTicks = 0, recBytes = 0, t0 = 0, a0 = 0;
    bool measuring = false;
    rt.InputPolled += _ => { a0 = GC.GetAllocatedBytesForCurrentThread(); t0 = Stopwatch.GetTimestamp(); };
    writer.Attach(rt);
    rt.InputPolled += _ =>
    {
        long t = Stopwatch.GetTimestamp(), a = GC.GetAllocatedBytesForCurrentThread();
        if (!measuring) return;
        recTicks += t - t0;
        recBytes += a - a0;
    };
    if (!host.LoadScene("EndlessGameplay")) return 2;
    host.Frames(600);
    var replay = rt.FindObjectOfType<CrashReplayRecorder>();
    if (replay == null) { Console.Error.WriteLine("The race has no crash replay recorder."); return 2; }
    replay.enabled = false;
    // Warm up: the JIT tiers the writer and the recorder up.
    for (int i = 0; i < Math.Min(frames / 4, 5_000); i++) { host.Frames(1); replay.LateUpdate(); }

    var replayTimes = new double[frames];
    var writerTimes = new double[frames];
    long replayBytes = 0, lines0 = new FileInfo(file).Length;
    int crashes = 0;
    measuring = true;
    for (int i = 0; i < frames; i++)
    {
        long before = recTicks;
        host.Frames(1);
        writerTimes[i] = (recTicks - before) * 1000.0 / Stopwatch.Frequency;
        if (GamePlayController.isGameEnded) crashes++;
        // A crash reloads the race and its recorder: follow the new one.
        if (replay.IsDestroyed && rt.FindObjectOfType<CrashReplayRecorder>() is { } next) { replay = next; replay.enabled = false; }
        long a = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp();
        replay.LateUpdate();
        replayTimes[i] = (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency;
        replayBytes += GC.GetAllocatedBytesForCurrentThread() - a;
    }
    measuring = false;
    writer.Dispose();
    long written = new FileInfo(file).Length - lines0;
    File.Delete(file);
    Array.Sort(replayTimes);
    Array.Sort(writerTimes);
    string Line(double[] xs) => $"mean {xs.Average():0.0000} ms, median {xs[xs.Length / 2]:0.0000} ms, p99 {xs[(int)(xs.Length * 0.99)]:0.0000} ms, worst {xs[^1]:0.0000} ms";
    Console.WriteLine($"recording: {frames} frames ({frames / 60.0:0} simulated s) of a race on autopilot, seed {seed}; frames after a crash: {crashes}");
    Console.WriteLine($"  run writer (--record):  {Line(writerTimes)}; {recBytes / (double)frames:0.0} bytes per frame allocated; {written / (double)frames:0.0} bytes per frame written");
    Console.WriteLine($"  crash replay recorder:  {Line(replayTimes)}; {replayBytes / (double)frames:0.0} bytes per frame allocated");
    return recBytes == 0 && replayBytes == 0 ? 0 : 1;
}

static int AttractCost(int seed, bool warm)
{
    var host = MakeHost(seed, new List<string>());
    if (host == null) return 2;
    var rt = host.Runtime;
    if (warm) Lanesplitter.Scenes.RaceWarmUp.Start().Wait();
    AttractMode.Install(rt);
    host.LoadScene(Lanesplitter.Scenes.GameScenes.MainMenu);
    var times = new List<(string scene, double load, double after)>();
    string shown = rt.ActiveScene.name;
    var sw = new Stopwatch();
    int since = -1;
    for (int i = 0; i < 80 * 60; i++)
    {
        if (i % (40 * 60) == 36 * 60) host.Input.At(rt.Time.frameCount + 1, s => s.SetKey(KeyCode.Space, true)).At(rt.Time.frameCount + 3, s => s.SetKey(KeyCode.Space, false));
        sw.Restart();
        host.Frames(1);
        double ms = sw.Elapsed.TotalMilliseconds;
        if (rt.ActiveScene.name != shown) { shown = rt.ActiveScene.name; times.Add((shown, ms, 0)); since = 0; }
        // The two frames after the load start what it built.
        else if (since is >= 0 and < 2) { since++; times[^1] = (shown, times[^1].load, Math.Max(times[^1].after, ms)); }
    }
    Console.WriteLine($"attract: twice, the main menu left alone, a key 6 s into the demonstration; race warm-up {(warm ? "done first" : "not run")}");
    foreach (var (scene, load, after) in times) Console.WriteLine($"  load of {scene}: game step {load:0.00} ms, then at most {after:0.00} ms");
    return rt.Log.ErrorCount == 0 ? 0 : 1;
}

static Autopilot Fly(HeadlessHost host)
{
    var pilot = new Autopilot();
    pilot.Attach(host.Runtime);
    // The meter sits in front of the rider, so the rider's own share of a frame can be told apart.
    host.Runtime.InputSource = new RiderMeter(pilot);
    return pilot;
}

static int Soak(double minutes, int seed, List<string> prefs, float runLimit)
{
    var host = MakeHost(seed, prefs);
    if (host == null) return 2;
    var rt = host.Runtime;
    var pilot = Fly(host);
    pilot.RunLimit = runLimit;

    // What the log says about the features a run shows.
    int closeCalls = 0, magnets = 0, errors = 0;
    string? firstError = null;
    rt.Log.MessageReceived += (text, _, type) =>
    {
        if (type is LogType.Error or LogType.Exception) { errors++; firstError ??= text; }
        else if (text == " close call added coins ") closeCalls++;
        else if (text == "magggg") magnets++;
    };
    int races = 0;
    rt.SceneLoaded += _ => races++;
    if (!host.LoadScene("EndlessGameplay")) return 2;

    long total = (long)(minutes * 60 * 60);
    int most = 0, mostAfterFirstMinute = 0;
    int crashes = 0, longestFrames = 0, raceFrames = 0, nitroFrames = 0, brakeFrames = 0;
    int bestDistance = 0, coins = 0;
    bool ended = false;
    var runDistances = new List<int>();
    // Each crash as (frame, metres, coins), and the run state at the end: the same seed must give the same trail.
    var trail = new List<string>();
    var meter = (RiderMeter)rt.InputSource!;
    meter.Reset();
    var sw = Stopwatch.StartNew();
    long allocBefore = GC.GetAllocatedBytesForCurrentThread();
    for (long i = 0; i < total; i++)
    {
        rt.Step(SessionCore.FixedStep);
        int live = rt.AllObjects.Count;
        if (live > most) most = live;
        if (i > 3600 && live > mostAfterFirstMinute) mostAfterFirstMinute = live;
        if (pilot.Nitro) nitroFrames++;
        if (pilot.Braking) brakeFrames++;

        bool now = GamePlayController.isGameEnded;
        if (now && !ended)
        {
            crashes++;
            runDistances.Add(GamePlayController.distanceTravelled);
            bestDistance = Math.Max(bestDistance, GamePlayController.distanceTravelled);
            coins += GamePlayController.collectedCoinsCounts;
            trail.Add($"{i}:{GamePlayController.distanceTravelled}:{GamePlayController.collectedCoinsCounts}");
            longestFrames = Math.Max(longestFrames, raceFrames);
        }
        if (!now) raceFrames = ended ? 0 : raceFrames + 1;
        ended = now;
    }
    longestFrames = Math.Max(longestFrames, raceFrames);
    long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
    runDistances.Sort();

    Console.WriteLine($"soak: {minutes:0.#} simulated minutes on autopilot, seed {seed}, {string.Join(" ", prefs)}");
    Console.WriteLine($"  wall time {sw.Elapsed.TotalSeconds:0.0} s ({sw.Elapsed.TotalMilliseconds / total:0.000} ms per frame, the rider {meter.Ticks * 1000.0 / Stopwatch.Frequency / total:0.000} ms of it)");
    Console.WriteLine($"  managed allocation {alloc / (double)total:0.0} bytes per frame on average, scene loads and spawns included (the rider {meter.Bytes / (double)total:0.0})");
    Console.WriteLine($"  errors logged: {errors}{(firstError != null ? $" (first: {firstError})" : "")}");
    Console.WriteLine($"  races: {races} scenes loaded, {crashes} crashes, {pilot.Restarts} new races by the rider ({pilot.PlayAgainClicks} clicks on PlayAgain, {pilot.ResultsClicks} on the results screen)");
    if (runDistances.Count > 0)
        Console.WriteLine($"  distance per run: median {runDistances[runDistances.Count / 2]} m, best {bestDistance} m; longest run {longestFrames / 60.0:0} s");
    Console.WriteLine($"  features: {closeCalls} close calls, {magnets} magnets picked up, {coins} coins in crashed runs, nitro {nitroFrames / 60.0:0} s, brakes {brakeFrames / 60.0:0} s");
    if (crashes > 0) Console.WriteLine($"  coins per crashed run: {coins / crashes} on average ({closeCalls * 10} of all coins from close calls)");
    Console.WriteLine($"  live objects: at most {most} ({mostAfterFirstMinute} after the first minute), {rt.AllObjects.Count} at the end");
    Console.WriteLine($"  crashes (frame:metres:coins): {string.Join(" ", trail)}; run state at the end {RunState.Hash(rt):x16}");
    return errors == 0 ? 0 : 1;
}

/// <summary>
/// What the measured frames allocate, by type (--alloc-types): the runtime reports a sample about every
/// 100 KB allocated, which is enough to see which types make up the bytes (not which frame made them).
/// </summary>
sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    readonly Dictionary<string, long> bytes = new();
    bool on = true;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null || e.PayloadNames == null) return;
        int ti = e.PayloadNames.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0) return;
        string type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(TextWriter w)
    {
        on = false;
        lock (bytes)
        {
            w.WriteLine("  allocation by type (sampled):");
            foreach (var (t, b) in bytes.OrderByDescending(kv => kv.Value).Take(15)) w.WriteLine($"    {b / 1024.0,8:0} KB  {t}");
        }
    }
}

/// <summary>Times the rider's part of each frame (its input poll) and what it allocates.</summary>
sealed class RiderMeter : IInputSource
{
    readonly IInputSource inner;
    public long Ticks, Bytes;
    public RiderMeter(IInputSource inner) { this.inner = inner; }
    public void Reset() { Ticks = 0; Bytes = 0; }

    public void Poll(InputState input, float unscaledDeltaTime)
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        inner.Poll(input, unscaledDeltaTime);
        Ticks += Stopwatch.GetTimestamp() - t;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - a;
    }
}
