/*
 * Defines the roadside scenery as templates, each holding a builder that fills a given game object
 * with primitives through Pieces.Add. The builders share the static materials at the top, so
 * changing one colour changes each prop that uses it. Some builders end by adding a rockRotate
 * component to the root, which turns the whole prop rather than its pieces. The list methods at
 * the end group the templates by landscape for the race scene.
 */
namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;

/// <summary>
/// Roadside props: low-poly primitives, a handful of renderers each, drawn with a few shared materials.
/// Props stand on y = 0 around their own origin; rocks, bushes and banks pick their own heading.
/// </summary>
public static class Props
{
    // Shared across every copy, so the renderer batches them.
    static readonly Material Bark = new(Color.Rgb(110, 72, 40), "bark");
    /// <summary>
    /// Static fields initialise from top to bottom, so the materials belong above the templates
    /// whose builders read them; otherwise a builder run during initialisation would pass null.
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
        // Cylinders and capsules are 2 units tall before scaling, so an equal centre height and y
        // scale puts the foot on the ground: this trunk runs from 0 to 3.2. Spheres are 1 unit
        // across, so the crown spans 2.6 to 5.8 and hides the trunk's top.
        Pieces.Add(t, "Trunk", PrimitiveType.Cylinder, Bark, V(0, 1.6f, 0), V(0.6f, 1.6f, 0.6f));
        Pieces.Add(t, "Crown", PrimitiveType.Sphere, Leaves, V(0, 4.2f, 0), V(3.6f, 3.2f, 3.6f));
        Pieces.Add(t, "CrownTop", PrimitiveType.Sphere, LeavesLight, V(0.8f, 5.3f, 0.4f), V(2.4f, 2.2f, 2.4f));
    });

    public static readonly Template TallTree = new("TallTree", go =>
    {
        var t = go.transform;
        // The same stacking as LeafyTree, but slimmer: trunk to 4.4, crown from 3.3 to 6.7, top
        // from 5.9 to 8.1. Keep these overlaps when resizing, or gaps open between the pieces.
        Pieces.Add(t, "Trunk", PrimitiveType.Cylinder, Bark, V(0, 2.2f, 0), V(0.5f, 2.2f, 0.5f));
        Pieces.Add(t, "Crown", PrimitiveType.Sphere, Leaves, V(0, 5.0f, 0), V(2.6f, 3.4f, 2.6f));
        Pieces.Add(t, "CrownTop", PrimitiveType.Sphere, LeavesLight, V(0, 7.0f, 0), V(1.8f, 2.2f, 1.8f));
    });

    public static readonly Template Bush = new("Bush", go =>
    {
        var t = go.transform;
        // Centre 0.6 with height 1.4 sinks the sphere 0.1 into the ground, so the bush does not
        // seem to balance on a point.
        Pieces.Add(t, "Leaves", PrimitiveType.Sphere, BushGreen, V(0, 0.6f, 0), V(2.2f, 1.4f, 2.0f));
        Pieces.Add(t, "LeavesRight", PrimitiveType.Sphere, Leaves, V(1.1f, 0.5f, 0.3f), V(1.5f, 1.1f, 1.4f));
        Pieces.Add(t, "LeavesLeft", PrimitiveType.Sphere, LeavesLight, V(-1.0f, 0.45f, -0.2f), V(1.3f, 0.9f, 1.2f));
        go.AddComponent<rockRotate>();
    });

    // ------------------------------------------------------------ snow

    public static readonly Template SnowyPine = new("SnowyPine", go =>
    {
        var t = go.transform;
        Pieces.Add(t, "Trunk", PrimitiveType.Cylinder, Bark, V(0, 0.8f, 0), V(0.5f, 0.8f, 0.5f));
        // Each cone starts below the tip of the one beneath: the tiers span 1.2 to 4.0, 3.2 to 5.6
        // and 5.0 to 7.0. The snow cap ends at 7.0 too, so moving the top tier means moving the
        // cap with it.
        Pieces.Add(t, "TierLow", PrimitiveType.Cone, PineGreen, V(0, 2.6f, 0), V(3.4f, 2.8f, 3.4f));
        Pieces.Add(t, "TierMid", PrimitiveType.Cone, PineGreen, V(0, 4.4f, 0), V(2.6f, 2.4f, 2.6f));
        Pieces.Add(t, "TierTop", PrimitiveType.Cone, PineGreen, V(0, 6.0f, 0), V(1.8f, 2.0f, 1.8f));
        // A cap a little wider than the top tier where it sits, so the snow shows.
        Pieces.Add(t, "SnowCap", PrimitiveType.Cone, SnowWhite, V(0, 6.55f, 0), V(1.0f, 0.9f, 1.0f));
    });

    public static readonly Template GreyRock = new("GreyRock", go =>
    {
        var t = go.transform;
        // The last argument tilts a piece in degrees; the tilt and the slightly sunken spheres
        // make the heap look settled.
        Pieces.Add(t, "Boulder", PrimitiveType.Sphere, Granite, V(0, 0.7f, 0), V(2.6f, 1.6f, 2.0f), V(8, 0, 5));
        Pieces.Add(t, "Stone", PrimitiveType.Sphere, GraniteDark, V(1.3f, 0.45f, 0.6f), V(1.4f, 1.0f, 1.2f));
        Pieces.Add(t, "Block", PrimitiveType.Cube, Granite, V(-1.0f, 0.4f, -0.3f), V(1.2f, 0.8f, 1.0f), V(10, 35, 12));
        go.AddComponent<rockRotate>();
    });

    public static readonly Template SnowBank = new("SnowBank", go =>
    {
        var t = go.transform;
        // Flat spheres set low: the main bank reaches from -0.3 to 0.9, so only its upper part
        // shows as a drift.
        Pieces.Add(t, "Bank", PrimitiveType.Sphere, SnowWhite, V(0, 0.3f, 0), V(5.0f, 1.2f, 2.4f));
        Pieces.Add(t, "BankRight", PrimitiveType.Sphere, SnowWhite, V(1.8f, 0.25f, 0.5f), V(3.0f, 0.9f, 1.8f));
        Pieces.Add(t, "BankLeft", PrimitiveType.Sphere, SnowWhite, V(-2.0f, 0.2f, -0.4f), V(2.6f, 0.7f, 1.6f));
        go.AddComponent<rockRotate>();
    });

    // ------------------------------------------------------------ desert

    public static readonly Template DesertRock = new("DesertRock", go =>
    {
        var t = go.transform;
        // The slab's centre is at half its height, so it rests on the ground before the 4 degree
        // tilt pushes one lower edge slightly under.
        Pieces.Add(t, "Slab", PrimitiveType.Cube, Sandstone, V(0, 0.9f, 0), V(2.4f, 1.8f, 2.0f), V(0, 20, 4));
        Pieces.Add(t, "Pebble", PrimitiveType.Sphere, SandstoneDark, V(1.4f, 0.5f, 0.8f), V(1.6f, 1.0f, 1.4f));
        Pieces.Add(t, "Chunk", PrimitiveType.Cube, SandstoneDark, V(-1.2f, 0.5f, -0.6f), V(1.2f, 1.0f, 1.2f), V(0, 50, 8));
        go.AddComponent<rockRotate>();
    });

    public static readonly Template Cactus = new("Cactus", go =>
    {
        var t = go.transform;
        Pieces.Add(t, "Stem", PrimitiveType.Capsule, CactusGreen, V(0, 2.2f, 0), V(0.8f, 2.2f, 0.8f));
        // Turned 90 degrees about z, the cylinder lies sideways and spans x from -1.1 to -0.3. Its
        // inner end is inside the stem, whose radius is 0.4, and its outer end is inside the arm,
        // so no joint shows.
        Pieces.Add(t, "ElbowLeft", PrimitiveType.Cylinder, CactusGreen, V(-0.7f, 2.0f, 0), V(0.4f, 0.4f, 0.4f), V(0, 0, 90));
        Pieces.Add(t, "ArmLeft", PrimitiveType.Capsule, CactusGreen, V(-1.0f, 2.7f, 0), V(0.5f, 0.8f, 0.5f));
        Pieces.Add(t, "ElbowRight", PrimitiveType.Cylinder, CactusGreen, V(0.65f, 2.9f, 0), V(0.35f, 0.35f, 0.35f), V(0, 0, 90));
        // The right arm sits higher and is shorter than the left, 2.8 to 4.0 against 1.9 to 3.5,
        // which keeps the plant from looking mirrored.
        Pieces.Add(t, "ArmRight", PrimitiveType.Capsule, CactusGreen, V(0.9f, 3.4f, 0), V(0.45f, 0.6f, 0.45f));
    });

    public static readonly Template Dune = new("Dune", go =>
    {
        var t = go.transform;
        // Centred on the ground, so the lower half is buried and a height of 3 gives a mound 1.5
        // high. At 14 by 8 units it has the widest footprint here, which matters when choosing its
        // distance from the road.
        Pieces.Add(t, "Crest", PrimitiveType.Sphere, Sand, V(0, 0, 0), V(14f, 3.0f, 8f));
        Pieces.Add(t, "Shoulder", PrimitiveType.Sphere, Sand, V(5f, 0, 2f), V(8f, 2.0f, 6f));
        go.AddComponent<rockRotate>();
    });

    // ------------------------------------------------------------ lists as the race scene takes them

    public static List<Template> Summer() => new() { LeafyTree, TallTree, Bush };
    /// <summary>
    /// Each call makes a new list, so a caller may change its own copy, but the templates inside
    /// are the shared static ones.
    /// </summary>
    public static List<Template> Snow() => new() { SnowyPine, GreyRock, SnowBank };
    public static List<Template> Desert() => new() { DesertRock, Cactus, Dune };

    /// <summary>
    /// The far roadside props (`sideTres`). The spawner never picks the last entry, so it repeats the
    /// first one and changes nothing.
    /// </summary>
    public static List<Template> SideTres() => new() { LeafyTree, TallTree, GreyRock, LeafyTree };
}
