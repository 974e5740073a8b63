namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// Matches the air to whichever sky the race put up: the fog takes the sky's horizon, so the road fades
/// into its own sky, and the ambient light is the light the ground throws back (bright over snow, warm
/// over sand). Made after the race controller, so its start runs after the controller chose the sky.
/// </summary>
public sealed class SkyMood : Behaviour
{
    /// <summary>How much of the ground's colour comes back as ambient light.</summary>
    public float bounce = 0.6f;

    public override void Start()
    {
        if (RenderSettings.skybox is not SkyMaterial sky) return;
        RenderSettings.fogColor = sky.horizon;
        var g = sky.ground;
        RenderSettings.ambientLight = new Color(g.r * bounce, g.g * bounce, g.b * bounce);
    }
}
