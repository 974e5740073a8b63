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
    static Task? running;

    /// <summary>Starts the warm-up once per process; later calls hand back the same task.</summary>
    public static Task Start()
    {
        lock (gate) return running ??= Task.Run(Run);
    }

    static void Run()
    {
        try
        {
            MakeSounds();
            RaceHud.MakeTextures();
            // The race's sounds are made in code the first time they are asked for (a few milliseconds).
            _ = (Ride.SoundClips.Crash, Ride.SoundClips.Brake, Ride.SoundClips.Coin, Ride.SoundClips.PickUp, Ride.SoundClips.EngineHum, Ride.SoundClips.Nitro);
            Compile();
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

    static void Compile()
    {
        const BindingFlags All = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(RaceWarmUp).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || Array.IndexOf(RaceCode, type.Namespace) < 0) continue;
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
            }
        }
        // The race builder is generic over its controller: the plain race's is the one menus and the attract run build.
        var build = typeof(EndlessGameplayScene).GetMethod(nameof(EndlessGameplayScene.BuildParts), All);
        try { if (build != null) RuntimeHelpers.PrepareMethod(build.MakeGenericMethod(typeof(Ride.GamePlayController)).MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
    }
}
