namespace Lanesplitter.Scenes;

using System.Reflection;
using System.Runtime.CompilerServices;
using Lanesplitter.Engine;

/// <summary>
/// The first race of a process used to stall its first frame for a tenth of a second or more: it drew its
/// head-up pictures pixel by pixel and compiled its builders on the spot. The boot scene starts this on a
/// worker thread during its wait, so the pictures are in their caches and the code compiled by the time a
/// player reaches a race. Nothing here touches a scene or the runtime; what isn't ready yet is simply made
/// by the race itself, as before.
/// </summary>
public static class RaceWarmUp
{
    static readonly object gate = new();
    static Run? running;

    /// <summary>The process's one warm-up: its task and how far it got.</summary>
    sealed class Run
    {
        public Task task = Task.CompletedTask;
        // Work done and to do: the sounds, the head-up pictures, then the race's types one by one (counted first).
        public int done, total = int.MaxValue;
        public float Fraction => Volatile.Read(ref done) / (float)Math.Max(1, Volatile.Read(ref total));
    }

    /// <summary>Starts the warm-up once per process; later calls hand back the same task.</summary>
    public static Task Start()
    {
        lock (gate)
        {
            if (running != null) return running.task;
            var run = new Run();
            run.task = Task.Run(() => Work(run));
            running = run;
            return run.task;
        }
    }

    /// <summary>How much of the warm-up is done (0..1): 0 before it starts, 1 once it ended (or failed).</summary>
    public static float Progress
    {
        get
        {
            Run? run;
            lock (gate) run = running;
            if (run == null) return 0;
            return run.task.IsCompleted ? 1 : Math.Min(0.999f, run.Fraction);
        }
    }

    /// <summary>
    /// The pictures the warm-up made (the race's and its head-up layer's), once it has ended; empty before.
    /// Read them on the main thread: a race may add to the same caches there.
    /// </summary>
    public static List<Texture2D> Pictures()
    {
        if (Progress < 1) return new List<Texture2D>();
        var all = ArtTextures.Drawn();
        all.AddRange(HudTextures.Drawn());
        return all;
    }

    static void Work(Run run)
    {
        try
        {
            // The boot scene's room, built in its second frame, is the first to draw these two.
            _ = (ArtTextures.Grain, ArtTextures.Road);
            WarmSave();
            var types = RaceTypes();
            Volatile.Write(ref run.total, 2 + types.Length);
            MakeSounds();
            Interlocked.Increment(ref run.done);
            RaceHud.MakeTextures();
            Interlocked.Increment(ref run.done);
            Compile(run, types);
            WarmPoolCopiers(types);
        }
        catch (Exception)
        {
            // Only an early start is lost: each picture is made again where it is first needed.
        }
    }

    /// <summary>
    /// The race's sounds are synthesised sample by sample on first use, a fifth of the first race's
    /// first frame: make them here (each is made once, whoever asks first; a late asker waits for it).
    /// </summary>
    static void MakeSounds()
    {
        _ = Ride.SoundClips.Click;
        _ = Ride.SoundClips.Crash;
        _ = Ride.SoundClips.Brake;
        _ = Ride.SoundClips.Coin;
        _ = Ride.SoundClips.PickUp;
        _ = Ride.SoundClips.EngineHum;
        _ = Ride.SoundClips.Nitro;
        _ = Ride.SoundClips.Music;
    }

    /// <summary>Namespaces whose code a race runs: its builders (run once per race, so never compiled early) and its components.</summary>
    static readonly string[] RaceCode = { "Lanesplitter.Scenes", "Lanesplitter.Ride", "Lanesplitter.RaceAids", "Lanesplitter.Rules", "Lanesplitter.Hosting" };

    /// <summary>
    /// A first run has no saved file to read, so the first save of the process (the main menu's wallet,
    /// 30 ms of its first frame) loaded the JSON writer and the checksum's hashing on the spot: compose a
    /// small document here, written nowhere.
    /// </summary>
    static void WarmSave()
    {
        var sample = new Dictionary<string, PrefValue> { ["i"] = PrefValue.Of(1), ["f"] = PrefValue.Of(0.5f), ["s"] = PrefValue.Of("text") };
        _ = PreferenceStorage.Compose(sample, new Log());
    }

    /// <summary>
    /// A race's pool restores each reused component with code it compiles from an expression per type;
    /// the first such compile of a process loaded and compiled the expression compiler itself inside a
    /// race frame (23–28 ms, the first coin row taken again). Compiling the race's components' copiers
    /// here leaves that frame only its own few types.
    /// </summary>
    static void WarmPoolCopiers(Type[] types)
    {
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            try { _ = ObjectPool.MakeCopier(t); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { }
        }
    }

    const BindingFlags All = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static Type[] RaceTypes() =>
        typeof(RaceWarmUp).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters && Array.IndexOf(RaceCode, t.Namespace) >= 0).ToArray();

    static void Compile(Run run, Type[] types)
    {
        foreach (var type in types)
        {
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (!m.IsAbstract && !m.ContainsGenericParameters) Prepare(m);
            }
            Interlocked.Increment(ref run.done);
        }
        // The race builder is generic over its controller: the plain race's is the one menus and the attract run build.
        var build = typeof(EndlessGameplayScene).GetMethod(nameof(EndlessGameplayScene.BuildParts), All);
        if (build != null) Prepare(build.MakeGenericMethod(typeof(Ride.GamePlayController)));
    }

    /// <summary>Compiles one method now; one that can't be is left to compile where it is first called.</summary>
    static void Prepare(MethodBase m)
    {
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
    }
}
