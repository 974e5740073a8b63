namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>Scrolls one texture slot of a material so the surface seems to move.</summary>
public class scrollUv : Behaviour
{
    /// <summary>Texture units per second.</summary>
    public Vector2 uvAnimationRate = new(1.0f, 0.0f);
    public string textureName = "_MainTex";
    /// <summary>Left empty in the scene, the object's own renderer's material is used.</summary>
    public Material? mat;
    public Vector2 uvOffset = Vector2.Zero;

    public override void Start()
    {
        if (mat == null) mat = GetComponent<Renderer>()?.material;
    }

    public override void LateUpdate()
    {
        // Grows without wrapping; the texture repeats anyway.
        uvOffset += uvAnimationRate * Time.deltaTime;
        mat?.SetTextureOffset(textureName, uvOffset);
    }
}
