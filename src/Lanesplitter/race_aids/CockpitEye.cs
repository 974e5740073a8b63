namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;

/// <summary>
/// Marks the rider's own camera. Things that fly at the bike (collected coins) keep clear of it, or
/// they would pass through the rider's eye and fill the screen.
/// </summary>
public class CockpitEye : Behaviour
{
    /// <summary>The marked camera that is drawing now, if any.</summary>
    public static Camera? Drawing()
    {
        foreach (var cam in Camera.allCameras)
            if (cam.GetComponent<CockpitEye>() is { enabled: true }) return cam;
        return null;
    }
}
