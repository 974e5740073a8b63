namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>Scrolls two texture slots of one material of the object's renderer (two moving layers).</summary>
public class uvscro : Behaviour
{
    /// <summary>Which material of the renderer is scrolled; our renderers carry one, number 0.</summary>
    public int materialIndex = 0;
    public Vector2 uvAnimationRate = new(1.0f, 0.0f);
    public Vector2 uvAnimationRate2 = new(1.0f, 0.0f);
    public string textureName = "_MainTex";
    public string textureName2 = "_MainTex";
    public Vector2 uvOffset = Vector2.Zero;
    public Vector2 uvOffset2 = Vector2.Zero;

    Renderer? rend;

    public override void Awake() => rend = GetComponent<Renderer>();

    public override void LateUpdate()
    {
        uvOffset += uvAnimationRate * Time.deltaTime;
        uvOffset2 += uvAnimationRate2 * Time.deltaTime;
        // The offsets keep running while the surface is hidden, so it comes back in step.
        if (rend == null || rend.IsDestroyed || !rend.enabled) return;
        var m = materialIndex == 0 ? rend.material : null;
        if (m == null) return;
        m.SetTextureOffset(textureName, uvOffset);
        m.SetTextureOffset(textureName2, uvOffset2);
    }
}
