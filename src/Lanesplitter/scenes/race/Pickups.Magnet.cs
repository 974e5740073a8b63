namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using static Lanesplitter.Scenes.SceneKit;

public static partial class Pickups
{
    static readonly Material MagnetRed = new(Color.Rgb(220, 30, 36), "magnet red") { emission = Color.Rgb(70, 0, 0) };
    static readonly Material MagnetSilver = new(Color.Rgb(215, 220, 228), "magnet silver") { emission = Color.Rgb(40, 40, 45) };

    /// <summary>
    /// The coin magnet: a red horseshoe with silver poles, standing open side up and turning, over a
    /// trigger box that hands the touching bike its magnet power.
    /// </summary>
    public static readonly Template Magnet = new("MagnetPickup", go =>
    {
        // Swept away behind the bike by the clean-up volume, like a missed coin.
        go.tag = "coin";
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1.8f, 0);
        box.size = new Vector3(3f, 3.6f, 3f);
        go.AddComponent<MagnetControl>();

        var spin = Group("Spin", go.transform, new Vector3(0, 1.9f, 0));
        spin.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        spin.AddComponent<Rotate>().speed = 3f;
        var t = spin.transform;
        const float r = 0.6f, w = 0.45f, armBottom = -0.25f;
        Prim(t, "ArmLeft", PrimitiveType.Cube, new Vector3(-r, armBottom + 0.5f, 0), new Vector3(w, 1f, w), MagnetRed);
        Prim(t, "ArmRight", PrimitiveType.Cube, new Vector3(r, armBottom + 0.5f, 0), new Vector3(w, 1f, w), MagnetRed);
        Prim(t, "PoleLeft", PrimitiveType.Cube, new Vector3(-r, armBottom + 1.2f, 0), new Vector3(w + 0.02f, 0.4f, w + 0.02f), MagnetSilver);
        Prim(t, "PoleRight", PrimitiveType.Cube, new Vector3(r, armBottom + 1.2f, 0), new Vector3(w + 0.02f, 0.4f, w + 0.02f), MagnetSilver);
        // The bend: five blocks on a half circle, each laid along it.
        for (int k = 1; k <= 5; k++)
        {
            float deg = 180f + 30f * k, rad = deg * MathF.PI / 180f;
            Prim(t, "Bend" + k, PrimitiveType.Cube,
                new Vector3(r * MathF.Cos(rad), armBottom + r * MathF.Sin(rad), 0), new Vector3(0.38f, w, w),
                MagnetRed, new Vector3(0, 0, deg + 90f));
        }
        go.AddComponent<FadeIn>();
    }) { Reusable = true };

    /// <summary>The pickups as the race controller's `powerPickups` takes them.</summary>
    public static List<Template> PowerUps() => new() { Magnet };
}
