namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// Tints the fog with the horizon of whichever sky the race put up, so the road fades into its own
/// sky. Made after the race controller, so its start runs after the controller has chosen the sky.
/// </summary>
public sealed class SkyFog : Behaviour
{
    public override void Start()
    {
        if (RenderSettings.skybox is SkyMaterial sky) RenderSettings.fogColor = sky.horizon;
    }
}
