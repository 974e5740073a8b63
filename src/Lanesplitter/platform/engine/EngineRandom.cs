namespace Lanesplitter.Engine;

/// <summary>The one random source of the game, seeded so that a run can be replayed.</summary>
public sealed class EngineRandom
{
    System.Random rng;
    public EngineRandom(int seed) { rng = new System.Random(seed); }
    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public float value => (float)rng.NextDouble();
}

/// <summary>Class-wide random numbers as the game's components draw them.</summary>
public static class Random
{
    public static int Range(int min, int max) => Runtime.Require.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Require.Random.Range(min, max);
    public static float value => Runtime.Require.Random.value;
}
