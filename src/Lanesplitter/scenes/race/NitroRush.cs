namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// Speed lines while nitro burns: thin streaks shoot out from near the road's vanishing point towards the
/// edges of the picture, stretching and speeding up as they go and fading at both ends, the way the world
/// rushes past at speed. Each streak lies along its own up axis and runs outwards along it.
/// </summary>
public sealed class NitroRush : Behaviour
{
    public Transform[] streaks = System.Array.Empty<Transform>();
    /// <summary>One material per streak, so each fades on its own.</summary>
    public Material[] materials = System.Array.Empty<Material>();
    /// <summary>Where each streak is in its run when the rush starts (0..1), and how long one run takes.</summary>
    public float[] phases = System.Array.Empty<float>();
    public float[] periods = System.Array.Empty<float>();
    /// <summary>The point the streaks come from, in the layer's units.</summary>
    public Vector3 centre;
    /// <summary>A run starts this far out from the centre and ends past the picture's edge.</summary>
    public float innerRadius = 2.6f, outerRadius = 13f;
    public float shortLength = 0.3f, longLength = 3.6f, width = 0.08f;
    public float peakAlpha = 0.7f;

    float clock;

    public override void OnEnable()
    {
        clock = 0;
        Place();
    }

    public override void Update()
    {
        clock += Time.deltaTime;
        Place();
    }

    void Place()
    {
        for (int i = 0; i < streaks.Length; i++)
        {
            var s = streaks[i];
            if (s == null) continue;
            float run = clock / periods[i] + phases[i];
            float t = run - MathF.Floor(run);
            // Accelerating outwards: slow near the middle, fast at the edge, as things rush past.
            float r = innerRadius + (outerRadius - innerRadius) * t * t;
            float length = shortLength + (longLength - shortLength) * t;
            s.localPosition = centre + Vector3.Transform(Vector3.UnitY, s.localRotation) * r;
            s.localScale = new Vector3(width * (0.6f + t), length, 1f);
            var m = materials[i];
            // In from nothing near the middle, out again as it leaves the picture.
            float a = peakAlpha * MathF.Min(1f, t * 5f) * MathF.Min(1f, (1f - t) * 3f);
            if (m != null) m.color = m.color.WithAlpha(a);
        }
    }
}
