namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>The three looks of the roadside; the race shows the one the player chose.</summary>
public enum RoadsideLook { Summer, Snow, Desert }

/// <summary>
/// A road block: a long stretch of paved road with lane markings, kerbs and barriers, the plain ground
/// under it, and one roadside group per environment (all built, the race shows one). Everything lies in
/// the block's own space from z = 0 to its length, so moving the block moves all of it.
///
/// Two blocks leapfrog: each carries a trigger volume over the road and a <see cref="RoadGenerator"/>
/// that, when the bike enters the volume, moves the other block (then behind the bike) two block lengths
/// ahead, to just beyond this one. The volume starts <see cref="SwitchInset"/> into the block, so the
/// block behind goes only once the camera has long left it, and lands far beyond the fog.
/// </summary>
public static class RoadBlocks
{
    public const string SummerGroup = "Summer_Env", SnowGroup = "Snow_Env", DesertGroup = "Deset_Env";

    /// <summary>
    /// How far into a block the bike rides before the block behind it moves ahead. More than the chase
    /// camera's distance behind the bike and its view down to the road, so nothing seen goes away.
    /// </summary>
    public const float SwitchInset = 150f;

    /// <summary>Height of the trigger volume over the road: the bike's box stands well inside it.</summary>
    const float TriggerHeight = 8f;

    /// <summary>Engine layer that ray casts from the menu and button cameras leave out.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>How far the plain ground reaches either side of the road's centre, and its texture's repeats across that.</summary>
    const float GroundHalfWidth = 350f, GroundTiles = 40f;
    /// <summary>How far each ground strip runs in under the asphalt, so a low view past the road's edge still meets ground.</summary>
    const float GroundUnderRoad = 1f;

    public static GameObject Build(string name, float startZ, float length, Palette pal, uint seed)
    {
        var block = Group(name, null, new Vector3(0, 0, startZ));
        var t = block.transform;
        float mid = length / 2f;
        float cx = RaceLayout.RoadCentreX;
        float paved = RaceLayout.PavedHalfWidth;

        // The volume the bike enters, from the inset to the block's end, as wide as the paved road.
        block.layer = IgnoreRaycastLayer;
        var volume = block.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(cx, TriggerHeight / 2f, (SwitchInset + length) / 2f);
        volume.size = new Vector3(2 * paved, TriggerHeight, length - SwitchInset);
        block.AddComponent<RoadGenerator>().BlockDistance = 2 * length;

        // Plain ground beside the road, for a race with no environment chosen. It stops just inside the road's
        // edge: under the asphalt it would never show, yet cost every pixel there a depth test.
        for (int side = -1; side <= 1; side += 2)
        {
            // The strip [inner, GroundHalfWidth] from the centre, textured as its share of one wide plane would be.
            float inner = paved - GroundUnderRoad, w = GroundHalfWidth - inner;
            float from = side < 0 ? -GroundHalfWidth : inner;
            Prim(t, side < 0 ? "Ground_L" : "Ground_R", PrimitiveType.Plane, new Vector3(cx + side * (inner + w / 2f), -0.06f, mid), new Vector3(w / 10f, 1, length / 10f),
                pal.Named(side < 0 ? "ground L" : "ground R", () => new Material(Color.Rgb(128, 122, 108))
                {
                    mainTexture = ArtTextures.Grain,
                    mainTextureScale = new Vector2(GroundTiles * w / (2 * GroundHalfWidth), length / 20f),
                    mainTextureOffset = new Vector2(GroundTiles * (from + GroundHalfWidth) / (2 * GroundHalfWidth), 0),
                }));
        }

        var road = pal.Named("road", () => new Material(Color.white)
        {
            mainTexture = ArtTextures.Road,
            // A whole number of tiles, so the dashes run on without a jump where two blocks meet.
            mainTextureScale = new Vector2(1, MathF.Max(1, MathF.Round(length / ArtTextures.RoadTileLength))),
        });
        Prim(t, "Asphalt", PrimitiveType.Plane, new Vector3(cx, 0, mid), new Vector3(2 * paved / 10f, 1, length / 10f), road);

        var kerb = pal.Named("kerb", () => new Material(Color.white) { mainTexture = ArtTextures.Kerb, mainTextureScale = new Vector2(1, length / 4f) });
        var barrier = pal.Solid(176, 178, 180);
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            float edge = cx + side * paved;
            Prim(t, "Kerb_" + s, PrimitiveType.Plane, new Vector3(edge + side * 0.4f, 0.03f, mid), new Vector3(0.08f, 1, length / 10f), kerb);
            Prim(t, "Barrier_" + s, PrimitiveType.Cube, new Vector3(edge + side * 1.9f, 0.35f, mid), new Vector3(0.45f, 0.7f, length), barrier);
            Prim(t, "BarrierTop_" + s, PrimitiveType.Cube, new Vector3(edge + side * 1.9f, 0.74f, mid), new Vector3(0.22f, 0.1f, length), pal.Solid(210, 212, 214));
        }

        var rng = new ArtTextures.Rng(seed);
        Roadside(Group(SummerGroup, t), RoadsideLook.Summer, length, pal, ref rng);
        Roadside(Group(SnowGroup, t), RoadsideLook.Snow, length, pal, ref rng);
        Roadside(Group(DesertGroup, t), RoadsideLook.Desert, length, pal, ref rng);
        return block;
    }

    /// <summary>Makes two blocks move each other ahead in turn.</summary>
    public static void Leapfrog(GameObject a, GameObject b)
    {
        a.GetComponent<RoadGenerator>()!.otherRoadBlock = b;
        b.GetComponent<RoadGenerator>()!.otherRoadBlock = a;
    }

    static void Roadside(GameObject group, RoadsideLook env, float length, Palette pal, ref ArtTextures.Rng rng)
    {
        var t = group.transform;
        float cx = RaceLayout.RoadCentreX;
        float inner = RaceLayout.PavedHalfWidth + 2.2f; // just outside the barriers
        var verge = env switch
        {
            RoadsideLook.Summer => pal.Named("verge summer", () => Verge(Color.Rgb(92, 158, 64), length)),
            RoadsideLook.Snow => pal.Named("verge snow", () => Verge(Color.Rgb(238, 242, 248), length)),
            _ => pal.Named("verge desert", () => Verge(Color.Rgb(224, 190, 128), length)),
        };
        // The verge runs in under the barrier, up to the kerb.
        const float vergeWidth = 300f;
        float vergeStart = RaceLayout.PavedHalfWidth + 0.8f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = cx + side * (vergeStart + vergeWidth / 2f);
            Prim(t, side < 0 ? "Verge_L" : "Verge_R", PrimitiveType.Plane, new Vector3(x, -0.01f, length / 2f), new Vector3(vergeWidth / 10f, 1, length / 10f), verge);
        }

        if (env != RoadsideLook.Summer) Drifts(t, env, length, pal);

        for (int side = -1; side <= 1; side += 2)
        {
            // A near row close to the barrier, a far row behind it, and big shapes on the skyline.
            for (float z = rng.Range(0, 30); z < length; z += rng.Range(55, 85))
                Prop(t, env, new Vector3(cx + side * (inner + rng.Range(4, 12)), 0, z), pal, ref rng, near: true);
            for (float z = rng.Range(0, 40); z < length; z += rng.Range(80, 120))
                Prop(t, env, new Vector3(cx + side * (inner + rng.Range(22, 50)), 0, z), pal, ref rng, near: false);
            for (float z = rng.Range(0, 100); z < length; z += rng.Range(220, 300))
                Skyline(t, env, new Vector3(cx + side * rng.Range(150, 230), 0, z), pal, ref rng);
        }
    }

    /// <summary>Snow (or sand) blown onto the shoulders and banked against the barriers.</summary>
    static void Drifts(Transform t, RoadsideLook env, float length, Palette pal)
    {
        bool snow = env == RoadsideLook.Snow;
        var cover = snow ? pal.Solid(236, 240, 248) : pal.Solid(214, 182, 124);
        float cx = RaceLayout.RoadCentreX, mid = length / 2f;
        // Snow covers the shoulder up to the edge line; sand only its outer part.
        float inner = RaceLayout.LanesHalfWidth + (snow ? 0.35f : 1.0f), outer = RaceLayout.PavedHalfWidth + 1.65f;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            // A thin slab rather than a flat sheet, so it never fights the asphalt for depth far away.
            Prim(t, "ShoulderDrift_" + s, PrimitiveType.Cube, new Vector3(cx + side * (inner + outer) / 2f, 0.04f, mid),
                new Vector3(outer - inner, 0.08f, length), cover);
            Prim(t, "Bank_" + s, PrimitiveType.Wedge, new Vector3(cx + side * (outer - 0.5f), snow ? 0.3f : 0.18f, mid),
                new Vector3(length, snow ? 0.6f : 0.36f, 1.4f), cover, new Vector3(0, side * 90, 0));
        }
    }

    static Material Verge(Color c, float length) => new(c) { mainTexture = ArtTextures.Grain, mainTextureScale = new Vector2(12, length / 25f) };

    static void Prop(Transform parent, RoadsideLook env, Vector3 at, Palette pal, ref ArtTextures.Rng rng, bool near)
    {
        float roll = rng.Float();
        switch (env)
        {
            case RoadsideLook.Summer:
                if (roll < 0.7f) Tree(parent, at, pal, ref rng);
                else Bush(parent, at, pal, ref rng);
                break;
            case RoadsideLook.Snow:
                if (roll < 0.72f) Pine(parent, at, pal, ref rng);
                else Rock(parent, at, pal.Solid(128, 132, 138), ref rng, snowCap: pal.Solid(240, 244, 250));
                break;
            default:
                if (roll < 0.5f) Cactus(parent, at, pal, ref rng);
                else Rock(parent, at, pal.Solid(176, 104, 66), ref rng, snowCap: null);
                break;
        }
    }

    static void Tree(Transform parent, Vector3 at, Palette pal, ref ArtTextures.Rng rng)
    {
        var g = Group("Tree", parent, at);
        float h = rng.Range(3.5f, 6f), crown = rng.Range(4.5f, 7f);
        Prim(g.transform, "Trunk", PrimitiveType.Cylinder, new Vector3(0, h / 2, 0), new Vector3(0.6f, h / 2, 0.6f), pal.Solid(110, 76, 46));
        var leaf = rng.Float() switch
        {
            < 0.33f => pal.Solid(58, 128, 52),
            < 0.66f => pal.Solid(76, 146, 58),
            _ => pal.Solid(98, 160, 60),
        };
        if (rng.Float() < 0.5f)
            Prim(g.transform, "Crown", PrimitiveType.Sphere, new Vector3(0, h + crown * 0.35f, 0), new Vector3(crown, crown * 0.9f, crown), leaf);
        else
            Prim(g.transform, "Crown", PrimitiveType.Cone, new Vector3(0, h + crown * 0.55f, 0), new Vector3(crown, crown * 1.3f, crown), leaf);
    }

    static void Bush(Transform parent, Vector3 at, Palette pal, ref ArtTextures.Rng rng)
    {
        float s = rng.Range(2f, 3.5f);
        Prim(parent, "Bush", PrimitiveType.Sphere, at + new Vector3(0, s * 0.3f, 0), new Vector3(s * 1.3f, s * 0.8f, s), pal.Solid(70, 132, 50));
    }

    static void Pine(Transform parent, Vector3 at, Palette pal, ref ArtTextures.Rng rng)
    {
        var g = Group("Pine", parent, at);
        float h = rng.Range(7f, 12f), w = h * rng.Range(0.38f, 0.48f);
        Prim(g.transform, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f), pal.Solid(92, 66, 44));
        Prim(g.transform, "Needles", PrimitiveType.Cone, new Vector3(0, 1.5f + h * 0.35f, 0), new Vector3(w, h * 0.7f, w), pal.Solid(38, 84, 62));
        // Snow on the upper branches.
        Prim(g.transform, "Snow", PrimitiveType.Cone, new Vector3(0, 1.5f + h * 0.72f, 0), new Vector3(w * 0.5f, h * 0.34f, w * 0.5f), pal.Solid(242, 246, 252));
    }

    static void Cactus(Transform parent, Vector3 at, Palette pal, ref ArtTextures.Rng rng)
    {
        var g = Group("Cactus", parent, at);
        float h = rng.Range(3f, 5.5f);
        var green = pal.Solid(78, 134, 74);
        Prim(g.transform, "Stem", PrimitiveType.Capsule, new Vector3(0, h / 2, 0), new Vector3(0.8f, h / 2, 0.8f), green);
        float side = rng.Float() < 0.5f ? -1 : 1;
        Prim(g.transform, "Arm", PrimitiveType.Capsule, new Vector3(side * 0.75f, h * 0.55f, 0), new Vector3(0.5f, h * 0.2f, 0.5f), green);
        if (rng.Float() < 0.6f)
            Prim(g.transform, "Arm2", PrimitiveType.Capsule, new Vector3(-side * 0.7f, h * 0.4f, 0), new Vector3(0.45f, h * 0.15f, 0.45f), green);
    }

    static void Rock(Transform parent, Vector3 at, Material stone, ref ArtTextures.Rng rng, Material? snowCap)
    {
        float s = rng.Range(1.5f, 4f);
        // A squat boulder with a smaller one leaning on it.
        var rock = Prim(parent, "Rock", PrimitiveType.Sphere, at + new Vector3(0, s * 0.25f, 0), new Vector3(s * 1.4f, s * 0.9f, s * 1.1f),
            stone, new Vector3(rng.Range(-10, 10), rng.Range(0, 180), rng.Range(-8, 8)));
        Prim(rock.transform, "Boulder", PrimitiveType.Sphere, new Vector3(0.45f, -0.1f, 0.2f), new Vector3(0.55f, 0.6f, 0.5f), stone);
        if (snowCap != null)
            Prim(rock.transform, "SnowCap", PrimitiveType.Sphere, new Vector3(0, 0.28f, 0), new Vector3(0.8f, 0.45f, 0.8f), snowCap);
    }

    /// <summary>Hills, snowy peaks or dunes far out, seen through the haze.</summary>
    static void Skyline(Transform parent, RoadsideLook env, Vector3 at, Palette pal, ref ArtTextures.Rng rng)
    {
        float s = rng.Range(60, 110);
        switch (env)
        {
            case RoadsideLook.Summer:
                Prim(parent, "Hill", PrimitiveType.Sphere, at, new Vector3(s * 1.6f, s * 0.5f, s), pal.Solid(84, 142, 70));
                break;
            case RoadsideLook.Snow:
                Prim(parent, "Peak", PrimitiveType.Cone, at + new Vector3(0, s * 0.45f, 0), new Vector3(s * 1.4f, s * 0.9f, s * 1.2f), pal.Solid(214, 222, 234));
                break;
            default:
                Prim(parent, "Dune", PrimitiveType.Sphere, at, new Vector3(s * 1.8f, s * 0.35f, s * 1.1f), pal.Solid(214, 176, 116));
                break;
        }
    }
}
