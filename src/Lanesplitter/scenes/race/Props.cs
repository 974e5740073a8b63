/*
 * Holds the race's roadside scenery as static templates, each pairing a name with a builder that
 * fills the GameObject it is handed. A builder takes that object's transform and calls Prim once
 * per part with a local position, a scale, a material and, for tilted parts, Euler angles in
 * degrees. Builders for shapes that should not all face one way end by adding rockRotate. They
 * keep no state between copies beyond the static materials, and the list methods at the bottom
 * group the templates by theme.
 */
namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// Roadside props: low-poly primitives, a handful of renderers each, drawn with a few shared materials;
/// mostly boxes and cones, with few round shapes, since those cost the most triangles to draw.
/// Props stand on y = 0 around their own origin; rocks, bushes and banks pick their own heading.
/// </summary>
public static class Props
{
    // Shared across every copy, so the renderer batches them.
    static readonly Material Bark = new(Color.Rgb(110, 72, 40), "bark");
    /// <summary>
    /// Used by both leafy trees and the bush's side clump, so a new tint here recolours all three.
    /// </summary>
    static readonly Material Leaves = new(Color.Rgb(62, 150, 58), "leaves");
    static readonly Material LeavesLight = new(Color.Rgb(104, 182, 70), "leaves light");
    static readonly Material BushGreen = new(Color.Rgb(48, 124, 52), "bush");
    static readonly Material PineGreen = new(Color.Rgb(34, 86, 60), "pine");
    static readonly Material SnowWhite = new(Color.Rgb(236, 242, 250), "snow");
    static readonly Material Granite = new(Color.Rgb(128, 130, 136), "granite");
    static readonly Material GraniteDark = new(Color.Rgb(96, 98, 106), "granite dark");
    static readonly Material Sandstone = new(Color.Rgb(184, 106, 62), "sandstone");
    static readonly Material SandstoneDark = new(Color.Rgb(150, 84, 52), "sandstone dark");
    static readonly Material CactusGreen = new(Color.Rgb(70, 128, 64), "cactus");
    static readonly Material Sand = new(Color.Rgb(226, 196, 138), "sand");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ------------------------------------------------------------ summer

    public static readonly Template LeafyTree = new("LeafyTree", go =>
    {
        var t = go.transform;
        // Cylinders and capsules are two units tall before scaling, so equal centre height and y
        // scale put the foot at zero: 1.6 - 1.6 = 0, with the top at 3.2.
        Prim(t, "Trunk", PrimitiveType.Cylinder, V(0, 1.6f, 0), V(0.6f, 1.6f, 0.6f), Bark);
        // Spheres are one unit across, so this spans 4.2 ± 1.6, or 2.6 to 5.8, and swallows the
        // trunk's top at 3.2. Raising it by more than 0.6 would open a gap.
        Prim(t, "Crown", PrimitiveType.Sphere, V(0, 4.2f, 0), V(3.6f, 3.2f, 3.6f), Leaves);
        Prim(t, "CrownTop", PrimitiveType.Sphere, V(0.8f, 5.3f, 0.4f), V(2.4f, 2.2f, 2.4f), LeavesLight);
    });

    public static readonly Template TallTree = new("TallTree", go =>
    {
        var t = go.transform;
        Prim(t, "Trunk", PrimitiveType.Cylinder, V(0, 2.2f, 0), V(0.5f, 2.2f, 0.5f), Bark);
        Prim(t, "Crown", PrimitiveType.Sphere, V(0, 5.0f, 0), V(2.6f, 3.4f, 2.6f), Leaves);
        Prim(t, "CrownTop", PrimitiveType.Sphere, V(0, 7.0f, 0), V(1.8f, 2.2f, 1.8f), LeavesLight);
    });

    public static readonly Template Bush = new("Bush", go =>
    {
        var t = go.transform;
        // Spans -0.1 to 1.3: the slight sink hides the sphere's narrow underside.
        Prim(t, "Leaves", PrimitiveType.Sphere, V(0, 0.6f, 0), V(2.2f, 1.4f, 2.0f), BushGreen);
        Prim(t, "LeavesRight", PrimitiveType.Sphere, V(1.1f, 0.5f, 0.3f), V(1.5f, 1.1f, 1.4f), Leaves);
        go.AddComponent<rockRotate>();
    });

    // ------------------------------------------------------------ snow

    public static readonly Template SnowyPine = new("SnowyPine", go =>
    {
        var t = go.transform;
        Prim(t, "Trunk", PrimitiveType.Cylinder, V(0, 0.8f, 0), V(0.5f, 0.8f, 0.5f), Bark);
        Prim(t, "TierLow", PrimitiveType.Cone, V(0, 2.6f, 0), V(3.4f, 2.8f, 3.4f), PineGreen);
        Prim(t, "TierMid", PrimitiveType.Cone, V(0, 4.4f, 0), V(2.6f, 2.4f, 2.6f), PineGreen);
        // Cones are centred on their height, so the tip is at 6.0 + 1.0 = 7.0, the same as the
        // snow cap's 6.55 + 0.45. Move or resize the two together.
        Prim(t, "TierTop", PrimitiveType.Cone, V(0, 6.0f, 0), V(1.8f, 2.0f, 1.8f), PineGreen);
        // A cap a little wider than the top tier where it sits, so the snow shows.
        Prim(t, "SnowCap", PrimitiveType.Cone, V(0, 6.55f, 0), V(1.0f, 0.9f, 1.0f), SnowWhite);
    });

    public static readonly Template GreyRock = new("GreyRock", go =>
    {
        var t = go.transform;
        Prim(t, "Boulder", PrimitiveType.Sphere, V(0, 0.7f, 0), V(2.6f, 1.6f, 2.0f), Granite, V(8, 0, 5));
        // Tilting lifts one edge of a cube and pushes the opposite one below ground.
        Prim(t, "Stone", PrimitiveType.Cube, V(1.3f, 0.4f, 0.6f), V(1.2f, 0.8f, 1.0f), GraniteDark, V(6, 25, 10));
        Prim(t, "Block", PrimitiveType.Cube, V(-1.0f, 0.4f, -0.3f), V(1.2f, 0.8f, 1.0f), Granite, V(10, 35, 12));
        go.AddComponent<rockRotate>();
    });

    public static readonly Template SnowBank = new("SnowBank", go =>
    {
        var t = go.transform;
        // Centred at 0.3 with a half height of 0.6, so only the part up to 0.9 shows, as a low
        // mound.
        Prim(t, "Bank", PrimitiveType.Sphere, V(0, 0.3f, 0), V(5.0f, 1.2f, 2.4f), SnowWhite);
        Prim(t, "BankRight", PrimitiveType.Sphere, V(1.8f, 0.25f, 0.5f), V(3.0f, 0.9f, 1.8f), SnowWhite);
        go.AddComponent<rockRotate>();
    });

    // ------------------------------------------------------------ desert

    public static readonly Template DesertRock = new("DesertRock", go =>
    {
        var t = go.transform;
        Prim(t, "Slab", PrimitiveType.Cube, V(0, 0.9f, 0), V(2.4f, 1.8f, 2.0f), Sandstone, V(0, 20, 4));
        Prim(t, "Pebble", PrimitiveType.Cube, V(1.4f, 0.45f, 0.8f), V(1.4f, 0.9f, 1.2f), SandstoneDark, V(0, 70, 6));
        Prim(t, "Chunk", PrimitiveType.Cube, V(-1.2f, 0.5f, -0.6f), V(1.2f, 1.0f, 1.2f), SandstoneDark, V(0, 50, 8));
        go.AddComponent<rockRotate>();
    });

    public static readonly Template Cactus = new("Cactus", go =>
    {
        var t = go.transform;
        Prim(t, "Stem", PrimitiveType.Capsule, V(0, 2.2f, 0), V(0.8f, 2.2f, 0.8f), CactusGreen);
        // The 90 degree roll lays the cylinder along x, from -1.1 to -0.3. Its inner end lies
        // inside the stem, whose radius is 0.4, and its outer end meets the arm at x = -1.0.
        Prim(t, "ElbowLeft", PrimitiveType.Cylinder, V(-0.7f, 2.0f, 0), V(0.4f, 0.4f, 0.4f), CactusGreen, V(0, 0, 90));
        Prim(t, "ArmLeft", PrimitiveType.Capsule, V(-1.0f, 2.7f, 0), V(0.5f, 0.8f, 0.5f), CactusGreen);
        Prim(t, "ElbowRight", PrimitiveType.Cylinder, V(0.65f, 2.9f, 0), V(0.35f, 0.35f, 0.35f), CactusGreen, V(0, 0, 90));
        Prim(t, "ArmRight", PrimitiveType.Capsule, V(0.9f, 3.4f, 0), V(0.45f, 0.6f, 0.45f), CactusGreen);
    });

    public static readonly Template Dune = new("Dune", go =>
    {
        var t = go.transform;
        // Centred on the ground, so the lower half is buried and the visible height is half the y
        // scale: 1.5 here, 1.0 for the shoulder.
        Prim(t, "Crest", PrimitiveType.Sphere, V(0, 0, 0), V(14f, 3.0f, 8f), Sand);
        Prim(t, "Shoulder", PrimitiveType.Sphere, V(5f, 0, 2f), V(8f, 2.0f, 6f), Sand);
        go.AddComponent<rockRotate>();
    });

    // ------------------------------------------------------------ lists as the race scene takes them

    public static List<Template> Summer() => new() { LeafyTree, TallTree, Bush };
    /// <summary>
    /// Each call makes a new list around the same template instances, so changing one list leaves
    /// later calls unaffected.
    /// </summary>
    public static List<Template> Snow() => new() { SnowyPine, GreyRock, SnowBank };
    public static List<Template> Desert() => new() { DesertRock, Cactus, Dune };

    /// <summary>
    /// The far roadside props (`sideTres`). The spawner never picks the last entry, so it repeats the
    /// first one and changes nothing.
    /// </summary>
    public static List<Template> SideTres() => new() { LeafyTree, TallTree, GreyRock, LeafyTree };
}
