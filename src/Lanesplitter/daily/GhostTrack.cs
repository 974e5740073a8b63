namespace Lanesplitter.Daily;

using System.Numerics;

/// <summary>
/// A ride's path: the bike's pose sampled at a fixed rate from the start of the race, and the distance
/// the ride reached. Its storage is made once, so recording and playing back allocate nothing per frame.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Samples a second.</summary>
    public const int Rate = 20;
    /// <summary>Twenty minutes of riding; a longer ride keeps its first twenty minutes of path.</summary>
    public const int MaxSamples = Rate * 60 * 20;
    const int Stride = 7;

    readonly float[] data;
    public int Count { get; private set; }
    /// <summary>Metres the ride reached.</summary>
    public int Distance;

    public GhostTrack(int capacity = MaxSamples) => data = new float[Math.Clamp(capacity, 1, MaxSamples) * Stride];

    public int Capacity => data.Length / Stride;
    public bool Full => Count >= Capacity;
    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => Count <= 1 ? 0 : (Count - 1) / (float)Rate;

    /// <summary>Adds a sample; false, and nothing kept, once full.</summary>
    public bool Add(Vector3 position, Quaternion rotation)
    {
        if (Full) return false;
        int o = Count * Stride;
        data[o] = position.X; data[o + 1] = position.Y; data[o + 2] = position.Z;
        data[o + 3] = rotation.X; data[o + 4] = rotation.Y; data[o + 5] = rotation.Z; data[o + 6] = rotation.W;
        Count++;
        return true;
    }

    public void Clear() { Count = 0; Distance = 0; }

    public Vector3 Position(int i)
    {
        int o = i * Stride;
        return new Vector3(data[o], data[o + 1], data[o + 2]);
    }

    public Quaternion Rotation(int i)
    {
        int o = i * Stride + 3;
        return new Quaternion(data[o], data[o + 1], data[o + 2], data[o + 3]);
    }

    /// <summary>The pose <paramref name="seconds"/> into the ride, between the two samples around it; the last pose after the end.</summary>
    public void PoseAt(float seconds, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0) { position = Vector3.Zero; rotation = Quaternion.Identity; return; }
        float u = MathF.Max(0, seconds) * Rate;
        int i = (int)u;
        if (i >= Count - 1)
        {
            position = Position(Count - 1);
            rotation = Rotation(Count - 1);
            return;
        }
        float f = u - i;
        position = Vector3.Lerp(Position(i), Position(i + 1), f);
        rotation = Quaternion.Slerp(Rotation(i), Rotation(i + 1), f);
    }
}
