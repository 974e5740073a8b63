namespace Lanesplitter.RaceAids;

using System.Globalization;
using Lanesplitter.Ride;

/// <summary>
/// What the speedometers read. Each bike's own top speed (its boost ceiling) reads as the top speed on its
/// garage label, so the numbers a rider sees in the race and in the garage agree; nitro reads beyond it.
/// Both dials sweep 270° clockwise from zero at the lower left to <see cref="DialMaxKmh"/> at the lower right.
/// </summary>
public static class Speedometer
{
    /// <summary>The garage's top-speed label of each model, in km/h, in catalogue order.</summary>
    public static readonly int[] TopSpeedKmh = { 120, 130, 130, 140, 160, 180 };

    public const float DialMaxKmh = 300f;
    /// <summary>The needle's turn at zero, and its sweep to the end of the scale, in degrees.</summary>
    public const float ZeroAngle = 135f, Sweep = 270f;
    /// <summary>How quickly a needle follows the speed, per second.</summary>
    public const float NeedleRate = 8f;

    /// <summary>A forward speed in world units per second as km/h on this bike's scale.</summary>
    public static float Kmh(playerBIKEControl? bike, float unitsPerSecond)
    {
        if (bike == null) return unitsPerSecond;
        float top = bike.carBoosterSpeed * bike.TurnSpeedAtStart;
        return top > 0 ? unitsPerSecond * bike.topSpeedKmh / top : 0f;
    }

    /// <summary>The needle's turn about the dial's face for a speed: 135° at zero down to −135° at full scale.</summary>
    public static float NeedleAngle(float kmh) => ZeroAngle - Sweep * Math.Clamp(kmh / DialMaxKmh, 0f, 1f);

    /// <summary>One step of a needle towards its mark, eased by the frame time.</summary>
    public static float Ease(float angle, float target, float dt) => angle + (target - angle) * MathF.Min(1f, NeedleRate * dt);

    static readonly string[] Digits = new string[400];

    /// <summary>A speed as whole km/h; the strings are made once, so a changing readout allocates nothing.</summary>
    public static string Text(float kmh)
    {
        int k = Math.Clamp((int)MathF.Round(kmh), 0, Digits.Length - 1);
        return Digits[k] ??= k.ToString(CultureInfo.InvariantCulture);
    }
}
