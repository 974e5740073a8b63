/*
 * Builds four endless races that differ only in sky, light and roadside. Register ties a scene
 * name to each Look, and Build hands the shared race builder two callbacks: Sky, which sets the
 * global render settings, and Roadside, which furnishes one block of road. Roadside lays the
 * ground, then walks z from 0 towards the block's length on both sides of the road, placing props
 * through Tower, Shop, Lamp, Tree and Gantry. The random numbers come from one generator per
 * block, passed by reference, so the order of draws decides the layout.
 */
namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The four environment races of the bike catalogue: the endless race with a street of its own in place
/// of the sceneries "Mode" chooses between. Highway: open country in daylight with sign gantries. City:
/// towers with lit windows behind pavements. Night: a dark road under rows of street lamps. Urban: low
/// brick streets with shop fronts and trees close to the road. Each block of road carries its own copy,
/// in a group named "Street".
/// </summary>
public static class EnvironmentRaces
{
    /// <summary>
    /// Sky and the ground choice in Roadside treat Urban as the default arm, while the prop switch
    /// in Roadside has no default. A new value would therefore get Urban's sky and pavement but an
    /// empty roadside until each switch gains its own case.
    /// </summary>
    public enum Look { Highway, City, Night, Urban }

    /// <summary>
    /// Nothing is built here: each entry is a lambda that runs Build only when it is invoked.
    /// </summary>
    public static void Register(SceneRegistry registry)
    {
        registry.Register(GameScenes.highWayGameplay, _ => Build(Look.Highway));
        registry.Register(GameScenes.cityGameplay, _ => Build(Look.City));
        registry.Register(GameScenes.NightGameplay, _ => Build(Look.Night));
        registry.Register(GameScenes.UrbanGameplay, _ => Build(Look.Urban));
    }

    public static EndlessGameplayScene.Parts Build(Look look)
    {
        // Both lambdas capture look, so the shared builder can call them without knowing which
        // race it is making.
        var p = EndlessGameplayScene.BuildParts<GamePlayController>(new EndlessGameplayScene.Options
        {
            street = new EndlessGameplayScene.Street(pal => Sky(look, pal), (t, length, pal, seed) => Roadside(look, t, length, pal, seed)),
        });
        // This must follow BuildParts, since the light is looked up by name among the objects
        // already built. If no such object or component is found, the lighting stays as the
        // builder left it.
        if (look == Look.Night)
        {
            // Moonlight: the lamps and the lit windows carry the scene.
            var light = GameObject.Find("Directional Light")?.GetComponent<Light>();
            if (light != null) { light.intensity = 0.35f; light.color = Color.Rgb(150, 170, 230); }
        }
        return p;
    }

    static void Sky(Look look, Palette pal)
    {
        var sky = look switch
        {
            Look.Highway => new SkyMaterial { top = Color.Rgb(40, 110, 210), horizon = Color.Rgb(200, 226, 250), ground = Color.Rgb(120, 160, 100), sunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.6f)) },
            Look.City => new SkyMaterial { top = Color.Rgb(96, 128, 170), horizon = Color.Rgb(214, 206, 196), ground = Color.Rgb(130, 130, 136), sunDirection = Vector3.Normalize(new Vector3(0.4f, 0.4f, 0.8f)) },
            Look.Night => new SkyMaterial { top = Color.Rgb(6, 8, 22), horizon = Color.Rgb(40, 42, 78), ground = Color.Rgb(60, 62, 90), sunDirection = Vector3.Normalize(new Vector3(0.3f, 0.5f, 1f)), sunColor = Color.Rgb(220, 230, 255) },
            _ => new SkyMaterial { top = Color.Rgb(80, 130, 196), horizon = Color.Rgb(244, 204, 160), ground = Color.Rgb(150, 120, 96), sunDirection = Vector3.Normalize(new Vector3(-0.6f, 0.3f, 0.7f)), sunColor = Color.Rgb(255, 220, 170) },
        };
        // The look is part of the name so that the four skies do not share one palette entry.
        RenderSettings.skybox = pal.Named("sky_" + look, () => sky);
        RenderSettings.fog = true;
        // Fog takes the sky's own horizon colour, so the far end of the road melts into the sky
        // instead of ending at a visible edge.
        RenderSettings.fogColor = sky.horizon;
        RenderSettings.fogStartDistance = RaceLayout.FogStart;
        RenderSettings.fogEndDistance = RaceLayout.FogEnd;
        RenderSettings.ambientLight = look == Look.Night ? new Color(0.3f, 0.3f, 0.42f) : new Color(0.5f, 0.5f, 0.55f);
    }

    // ------------------------------------------------------------ roadsides

    static void Roadside(Look look, Transform t, float length, Palette pal, uint seed)
    {
        // A given seed repeats the same roadside. An extra draw, here or in a helper, shifts
        // everything placed after it in the block.
        var rng = new ArtTextures.Rng(seed);
        float cx = RaceLayout.RoadCentreX;
        float inner = RaceLayout.PavedHalfWidth + 2.2f;
        // The tiling keeps the grain square on a ground plane 300 wide: 12 repeats across give 25
        // units each, matching length / 25 along the road, and 30 across give 10 units, matching
        // length / 10.
        var ground = look switch
        {
            Look.Highway => pal.Named("street verge", () => new Material(Color.Rgb(96, 150, 70)) { mainTexture = ArtTextures.Grain, mainTextureScale = new Vector2(12, length / 25f) }),
            Look.Night => pal.Named("street night", () => new Material(Color.Rgb(44, 46, 56)) { mainTexture = ArtTextures.Grain, mainTextureScale = new Vector2(12, length / 25f) }),
            _ => pal.Named("street pavement", () => new Material(Color.Rgb(150, 148, 144)) { mainTexture = ArtTextures.Grain, mainTextureScale = new Vector2(30, length / 10f) }),
        };
        for (int side = -1; side <= 1; side += 2)
        {
            // A plane is 10 units a side, so scale 30 makes it 300 wide. Moving its centre out by
            // half of that, 150, leaves the near edge 0.8 beyond the paving.
            float x = cx + side * (RaceLayout.PavedHalfWidth + 0.8f + 150f);
            Prim(t, side < 0 ? "Ground_L" : "Ground_R", PrimitiveType.Plane, new Vector3(x, -0.01f, length / 2f), new Vector3(30, 1, length / 10f), ground);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            switch (look)
            {
                case Look.Highway:
                    // The random start is drawn separately for each side, so the two rows do not
                    // mirror each other.
                    for (float z = rng.Range(0, 40); z < length; z += rng.Range(60, 90))
                        Tree(t, new Vector3(cx + side * (inner + rng.Range(6, 30)), 0, z), pal, ref rng);
                    // The spheres are centred at ground level, so only the upper half shows: a
                    // scale of 30 gives a hill 15 high. The nearest slope is 140 - 45 = 95 from
                    // the road's centre.
                    for (float z = rng.Range(0, 100); z < length; z += rng.Range(200, 280))
                        Prim(t, "Hill", PrimitiveType.Sphere, new Vector3(cx + side * rng.Range(140, 220), 0, z), new Vector3(90, 30, 70), pal.Solid(84, 142, 70));
                    break;
                case Look.City:
                    // The step of at least 26 exceeds the greatest tower depth, 22, so neighbours
                    // keep a gap of 4 or more. Raising the depth in Tower means raising this step
                    // too.
                    for (float z = 0; z < length; z += rng.Range(26, 40))
                        Tower(t, new Vector3(cx + side * (inner + 14), 0, z), rng.Range(18, 60), pal, ref rng, lit: false);
                    break;
                case Look.Night:
                    // The right-hand row is shifted by half the spacing to stagger the lamps: 10,
                    // 50, 90 on the left and 30, 70, 110 on the right.
                    for (float z = 10; z < length; z += 40)
                        Lamp(t, new Vector3(cx + side * (RaceLayout.PavedHalfWidth + 2.7f), 0, z + (side > 0 ? 20 : 0)), side, pal);
                    for (float z = 0; z < length; z += rng.Range(34, 50))
                        Tower(t, new Vector3(cx + side * (inner + 20), 0, z), rng.Range(14, 44), pal, ref rng, lit: true);
                    break;
                case Look.Urban:
                    // Houses are at most 16 wide along the road and at least 16 apart, so they can
                    // touch but not overlap.
                    for (float z = 0; z < length; z += rng.Range(16, 24))
                        Shop(t, new Vector3(cx + side * (inner + 7), 0, z), side, pal, ref rng);
                    for (float z = 8; z < length; z += 32)
                        Tree(t, new Vector3(cx + side * (inner + 1.2f), 0, z), pal, ref rng, small: true);
                    break;
            }
        }
        // A gantry spans both sides, so it stays outside the side loop, which would place it
        // twice. Blocks of 120 or shorter get none.
        if (look == Look.Highway)
            for (float z = 120; z < length; z += 300) Gantry(t, z, pal);
    }

    /// <summary>Window rows: lit squares on dark glass at night, pale glass by day.</summary>
    static Texture2D Windows(bool lit) => lit ? litWindows.Value : dayWindows.Value;
    /// <summary>
    /// Each texture is made on first use and then shared by every tower that asks for it.
    /// </summary>
    static readonly Lazy<Texture2D> litWindows = new(() => MakeWindows(true)), dayWindows = new(() => MakeWindows(false));

    static Texture2D MakeWindows(bool lit)
    {
        const int n = 32;
        var tex = new Texture2D(n, n, lit ? "windows_lit" : "windows_day");
        var rng = new ArtTextures.Rng(lit ? 7u : 11u);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The 32 pixels divide into 4 by 4 cells of 8; the first two pixels of a cell each
                // way are frame, leaving a 6 by 6 pane.
                int cellX = x / 8, cellY = y / 8;
                bool frame = x % 8 < 2 || y % 8 < 2;
                Color32 c;
                // Which panes are lit follows a fixed formula on the cell. In row 0 the remainders
                // are 0, 2, 4 and 1, so the third window is dark and the others are lit.
                if (frame) c = lit ? new Color32(30, 30, 40, 255) : new Color32(200, 200, 204, 255);
                else if (lit) c = ((cellX * 7 + cellY * 3) % 5 < 3) ? new Color32(255, 214, 130, 255) : new Color32(36, 40, 60, 255);
                else c = new Color32(110, 140, 170, 255);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The point given is the foot of the tower, so the centred cube is raised by half its height.
    /// Tiling is fixed, which makes a taller tower's windows taller, not more numerous.
    /// </summary>
    static void Tower(Transform parent, Vector3 at, float height, Palette pal, ref ArtTextures.Rng rng, bool lit)
    {
        float w = rng.Range(12, 20), d = rng.Range(14, 22);
        var body = lit
            ? pal.Named("tower lit", () => new Material(Color.white) { mainTexture = Windows(true), mainTextureScale = new Vector2(3, 5), emission = new Color(0.55f, 0.45f, 0.3f) })
            : pal.Named("tower day " + rng.Int(0, 3), () => new Material(Color.Rgb(196, 190, 184)) { mainTexture = Windows(false), mainTextureScale = new Vector2(3, 6) });
        Prim(parent, "Tower", PrimitiveType.Cube, at + new Vector3(0, height / 2, 0), new Vector3(w, height, d), body);
        Prim(parent, "Roof", PrimitiveType.Cube, at + new Vector3(0, height + 0.4f, 0), new Vector3(w * 0.9f, 0.8f, d * 0.9f), pal.Solid(lit ? Color.Rgb(30, 30, 40) : Color.Rgb(110, 108, 112)));
    }

    /// <summary>
    /// Side is -1 or 1 away from the road, so -side points towards it. The house is 10 deep, and
    /// the window's centre at 5.02 leaves its pane standing 0.07 proud of the wall.
    /// </summary>
    static void Shop(Transform parent, Vector3 at, int side, Palette pal, ref ArtTextures.Rng rng)
    {
        Color[] bricks = { Color.Rgb(168, 84, 60), Color.Rgb(190, 150, 110), Color.Rgb(140, 110, 90), Color.Rgb(200, 180, 150) };
        float h = rng.Range(7, 14), w = rng.Range(12, 16);
        // The upper bound of Int is exclusive, so the array's length is a valid argument and new
        // colours need no other change.
        Prim(parent, "House", PrimitiveType.Cube, at + new Vector3(0, h / 2, 0), new Vector3(10, h, w), pal.Solid(bricks[rng.Int(0, bricks.Length)]));
        Color[] awnings = { Color.Rgb(200, 50, 50), Color.Rgb(40, 120, 70), Color.Rgb(40, 90, 170), Color.Rgb(230, 170, 40) };
        // A shop window and an awning on the side that faces the road.
        Prim(parent, "ShopWindow", PrimitiveType.Cube, at + new Vector3(-side * 5.02f, 1.8f, 0), new Vector3(0.1f, 2.2f, w * 0.7f), pal.Solid(Color.Rgb(150, 190, 210), glow: true));
        Prim(parent, "Awning", PrimitiveType.Wedge, at + new Vector3(-side * 5.8f, 3.3f, 0), new Vector3(1.6f, 0.5f, w * 0.8f), pal.Solid(awnings[rng.Int(0, awnings.Length)]), new Vector3(0, side > 0 ? 90 : -90, 0));
    }

    /// <summary>
    /// Parts are placed relative to the post's foot. The glow comes from materials alone, with no
    /// Light component added, and the pool sits 0.02 up so that it does not flicker against the
    /// road.
    /// </summary>
    static void Lamp(Transform parent, Vector3 at, int side, Palette pal)
    {
        var lamp = Group("Lamp", parent, at);
        var metal = pal.Solid(70, 74, 80);
        Prim(lamp.transform, "Post", PrimitiveType.Cube, new Vector3(0, 3.5f, 0), new Vector3(0.2f, 7f, 0.2f), metal);
        Prim(lamp.transform, "Arm", PrimitiveType.Cube, new Vector3(-side * 1f, 6.95f, 0), new Vector3(2f, 0.14f, 0.16f), metal);
        Prim(lamp.transform, "Light", PrimitiveType.Cube, new Vector3(-side * 1.9f, 6.8f, 0), new Vector3(0.7f, 0.16f, 0.36f), pal.Solid(Color.Rgb(255, 220, 150), glow: true));
        // The pool of light on the road below.
        Prim(lamp.transform, "Pool", PrimitiveType.Plane, new Vector3(-side * 3.5f, 0.02f, 0), new Vector3(0.8f, 1, 0.8f), pal.Solid(new Color(1f, 0.85f, 0.55f, 0.22f), glow: true));
    }

    /// <summary>
    /// A small tree has fixed sizes and draws no random numbers. A cylinder is 2 units tall at
    /// scale 1, hence h / 2 for both scale and centre. The crown reaches a tenth of its size below
    /// the trunk's top, so no gap shows.
    /// </summary>
    static void Tree(Transform parent, Vector3 at, Palette pal, ref ArtTextures.Rng rng, bool small = false)
    {
        float h = small ? 2.5f : rng.Range(3, 6), crown = small ? 2.2f : rng.Range(3, 5);
        var g = Group("Tree", parent, at);
        Prim(g.transform, "Trunk", PrimitiveType.Cylinder, new Vector3(0, h / 2, 0), new Vector3(0.5f, h / 2, 0.5f), pal.Solid(110, 76, 46));
        Prim(g.transform, "Crown", PrimitiveType.Sphere, new Vector3(0, h + crown * 0.35f, 0), new Vector3(crown, crown * 0.9f, crown), pal.Solid(small ? Color.Rgb(80, 140, 60) : Color.Rgb(64, 128, 52)));
    }

    /// <summary>A sign gantry across the highway.</summary>
    static void Gantry(Transform parent, float z, Palette pal)
    {
        float cx = RaceLayout.RoadCentreX, half = RaceLayout.PavedHalfWidth + 2.5f;
        var g = Group("Gantry", parent, new Vector3(cx, 0, z));
        var metal = pal.Solid(150, 154, 160);
        Prim(g.transform, "Leg_L", PrimitiveType.Cube, new Vector3(-half, 4.5f, 0), new Vector3(0.4f, 9, 0.4f), metal);
        Prim(g.transform, "Leg_R", PrimitiveType.Cube, new Vector3(half, 4.5f, 0), new Vector3(0.4f, 9, 0.4f), metal);
        Prim(g.transform, "Beam", PrimitiveType.Cube, new Vector3(0, 8.6f, 0), new Vector3(2 * half, 0.5f, 0.4f), metal);
        // The signs hang from 6 to 8.4 above the road and stand just in front of the beam, so
        // their overlap with it in height does not make the faces intersect.
        Prim(g.transform, "Sign", PrimitiveType.Cube, new Vector3(-3, 7.2f, -0.3f), new Vector3(7, 2.4f, 0.12f), pal.Solid(30, 110, 60));
        Prim(g.transform, "Sign2", PrimitiveType.Cube, new Vector3(5, 7.2f, -0.3f), new Vector3(5, 2.4f, 0.12f), pal.Solid(30, 70, 150));
    }
}
