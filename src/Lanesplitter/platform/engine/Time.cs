namespace Lanesplitter.Engine;

/// <summary>
/// The clock. Time is advanced per frame by the host's step, rather than read from the wall clock,
/// so a fixed step replays the same game from the same seed.
/// </summary>
public sealed class TimeState
{
    /// <summary>Longest frame the game rules ever see; a stall beyond it is simply lost.</summary>
    public const float MaxDelta = 0.1f;

    /// <summary>Tolerance for "due" comparisons: sums of 1/60 never land exactly on whole seconds.</summary>
    public const double Epsilon = 1e-6;

    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public int frameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (!(dt > 0)) dt = 0; // NaN and negatives count as no time
        if (dt > MaxDelta) dt = MaxDelta;
        float scale = timeScale > 0 ? timeScale : 0;
        unscaledDeltaTime = dt;
        deltaTime = dt * scale;
        unscaledTimeAsDouble += dt;
        timeAsDouble += (double)dt * scale;
        frameCount++;
    }
}

/// <summary>Class-wide view of the current runtime's clock, as the game's components read it.</summary>
public static class Time
{
    static TimeState T => Runtime.Require.Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => T.time;
    public static float unscaledTime => T.unscaledTime;
    public static int frameCount => T.frameCount;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
}
