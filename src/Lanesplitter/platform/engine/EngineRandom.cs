namespace Lanesplitter.Engine;

/// <summary>
/// A seeded random source, so that a run can be replayed. The runtime's own source carries named streams
/// derived from the same seed: the road (traffic), the pickups and coin rows, the roadside scenery and the
/// effects each draw from their own, so what the player does (a crash, a pickup taken) never shifts the
/// traffic that comes next, and the same seed gives the same road whatever the player does.
/// </summary>
public sealed class EngineRandom
{
    System.Random rng;
    readonly string? name;

    /// <summary>Vehicles: which, on which lane, how far ahead.</summary>
    public EngineRandom Traffic => traffic ?? throw new InvalidOperationException("a named stream has no streams of its own");
    /// <summary>Power-ups and coin rows.</summary>
    public EngineRandom Pickups => pickups ?? throw new InvalidOperationException("a named stream has no streams of its own");
    /// <summary>Roadside props.</summary>
    public EngineRandom Scenery => scenery ?? throw new InvalidOperationException("a named stream has no streams of its own");
    /// <summary>What the player's actions set off: the way the bike falls, how a hit vehicle turns.</summary>
    public EngineRandom Effects => effects ?? throw new InvalidOperationException("a named stream has no streams of its own");
    readonly EngineRandom? traffic, pickups, scenery, effects;

    /// <summary>Numbers drawn since the last seeding: a cheap fingerprint of where the stream stands.</summary>
    public long Draws { get; private set; }

    public EngineRandom(int seed)
    {
        rng = new System.Random(seed);
        traffic = new EngineRandom(seed, "traffic");
        pickups = new EngineRandom(seed, "pickups");
        scenery = new EngineRandom(seed, "scenery");
        effects = new EngineRandom(seed, "effects");
    }

    EngineRandom(int seed, string name)
    {
        this.name = name;
        rng = new System.Random(Derive(seed, name));
    }

    /// <summary>Seeds this source and its named streams anew.</summary>
    public void Reseed(int seed)
    {
        rng = new System.Random(name == null ? seed : Derive(seed, name));
        Draws = 0;
        traffic?.Reseed(seed);
        pickups?.Reseed(seed);
        scenery?.Reseed(seed);
        effects?.Reseed(seed);
    }

    /// <summary>A stream's seed from the run's seed and its name; stable across processes (no string hash codes).</summary>
    static int Derive(int seed, string name)
    {
        ulong h = 14695981039346656037UL ^ (uint)seed;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        h ^= h >> 29; h *= 0xBF58476D1CE4E5B9UL; h ^= h >> 32;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) { Draws++; return max <= min ? min : rng.Next(min, max); }

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) { Draws++; return min + (float)rng.NextDouble() * (max - min); }

    public float value { get { Draws++; return (float)rng.NextDouble(); } }
}

/// <summary>Class-wide random numbers as the game's components draw them.</summary>
public static class Random
{
    public static int Range(int min, int max) => Runtime.Require.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Require.Random.Range(min, max);
    public static float value => Runtime.Require.Random.value;
    public static EngineRandom Traffic => Runtime.Require.Random.Traffic;
    public static EngineRandom Pickups => Runtime.Require.Random.Pickups;
    public static EngineRandom Scenery => Runtime.Require.Random.Scenery;
    public static EngineRandom Effects => Runtime.Require.Random.Effects;
}
