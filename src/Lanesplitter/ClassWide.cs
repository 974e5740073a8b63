namespace Lanesplitter;

/// <summary>
/// The game's class-wide values live in statics, as its components expect. Hosts start from a clean set,
/// and the test fixture calls <see cref="ResetAll"/> before each scene test. Every component with a
/// class-wide value adds its reset here.
/// </summary>
public static class ClassWide
{
    public static void ResetAll()
    {
        Ride.RoadGenerator.roadBlockCount = 1;
    }
}
