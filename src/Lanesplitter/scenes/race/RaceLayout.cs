namespace Lanesplitter.Scenes;

/// <summary>
/// Where things lie on a race road. The road runs along +z; its four lanes lie inside the coin and
/// power-up spawn range (x from −8 to 5). The distance counter makes 10 units a metre; the art is built
/// so that a car is about 2.6 units wide and a lane 4.
/// </summary>
public static class RaceLayout
{
    public const float BikeStartZ = -2800f;

    public const float LaneWidth = 4f;
    public const int LaneCount = 4;
    /// <summary>The road's centre line.</summary>
    public const float RoadCentreX = -1.5f;
    public const float LanesHalfWidth = LaneWidth * LaneCount / 2f;
    /// <summary>Paved shoulder outside the edge lines.</summary>
    public const float ShoulderWidth = 1.5f;
    public const float PavedHalfWidth = LanesHalfWidth + ShoulderWidth;

    public static float LeftEdge => RoadCentreX - LanesHalfWidth;
    public static float RightEdge => RoadCentreX + LanesHalfWidth;

    /// <summary>Lane centres from left to right: −7.5, −3.5, 0.5, 4.5.</summary>
    public static float[] LaneCentres()
    {
        var xs = new float[LaneCount];
        for (int i = 0; i < LaneCount; i++) xs[i] = LeftEdge + LaneWidth * (i + 0.5f);
        return xs;
    }

    /// <summary>Two-way roads: the left half rides the player's way, the right half comes towards him.</summary>
    public static float[] LeftHalfLanes() => new[] { LaneCentres()[0], LaneCentres()[1] };
    public static float[] RightHalfLanes() => new[] { LaneCentres()[2], LaneCentres()[3] };

    /// <summary>How far out the bike may ride: half a unit inside the edge lines (−9 and 6).</summary>
    public static readonly float[] BikeLimits = { LeftEdge + 0.5f, RightEdge - 0.5f };

    /// <summary>Each road block is this long; two of them leapfrog ahead of the bike.</summary>
    public const float BlockLength = 1000f;
    /// <summary>The first block starts a little behind the bike, so the chase camera sees road under it.</summary>
    public const float FirstBlockStartZ = BikeStartZ - 300f;

    /// <summary>
    /// The air is clear to mid-distance and thickens to the horizon. Oncoming traffic appears 380 to 390
    /// ahead, deep in the haze, and is half clear of it by 350, over three seconds before it reaches even the
    /// fastest bike at its cruising speed; what appears nearer (traffic the player's way, coins) fades in.
    /// </summary>
    public const float FogStart = 270f;
    public const float FogEnd = 430f;
    /// <summary>Nothing beyond the fog needs drawing.</summary>
    public const float CameraFar = 450f;
}
