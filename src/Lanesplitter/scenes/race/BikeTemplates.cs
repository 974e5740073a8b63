namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The five player bikes, in the garage's catalogue order. Each is a template: the race spawns one copy
/// at the start line. A bike is built as
///   root (tag "Player", physics body, box collider, playerBIKEControl)
///   ├ CarBody (leans into the turn)
///   │  └ BackAnchor (at the rear wheel's contact: tilts the nose up under nitro, carries the fall)
///   │     ├ ExternalBody: wheels, frame, tank, seat, lights, rider (hidden in the cockpit view)
///   │     ├ CokPit_Objects: tank top, handlebar (Handle_) with the hands, speedometer
///   │     ├ Cockpit_Cam: the camera of the cockpit view
///   │     └ NitroEffect: the exhaust flames (shown only while nitro burns)
///   └ View_Cockpit, View_Chase, View_Far: the view anchors the smooth-follow camera aims at.
/// The template starts in the cockpit view: cockpit parts shown, outer body hidden. The flames are left
/// active in the template so the bike finds them when it wakes; its first frame puts them out.
///
/// Tuning: the bike's velocity is (4 × tilt, 0, carSpeed) × turnSpeed, so turnSpeed sets how quickly it
/// changes lane (a 4-unit lane in about a third of a second at the desktop's full tilt of 0.9) and also
/// scales the forward speed. Later bikes in the garage are faster and a little quicker to steer.
/// </summary>
public static class BikeTemplates
{
    sealed record Look(
        string name, Color body, Color accent, Color suit, Color helmet,
        bool fairing, bool tallBars, float wheelRadius, float wheelBase, float seatHeight);

    sealed record Tuning(float carSpeed, float boost, float turnSpeed, float tilt, float wheelSpeed, float noseUp);

    //                 carSpeed boost  turnSpeed  lean  wheel  noseUp     forward / boosted / sideways at 0.9 tilt
    static readonly (Look look, Tuning tuning)[] Catalogue =
    {
        (new Look("StreetBike", Color.Rgb(206, 38, 40), Color.Rgb(40, 40, 44), Color.Rgb(36, 38, 46), Color.Rgb(236, 236, 236), false, false, 0.45f, 2.0f, 1.0f),
            new Tuning(20.0f, 23.0f, 3.20f, 1.8f, 720, -8)),   //  64 /  74 / 11.5 units per second
        (new Look("SportBike", Color.Rgb(30, 92, 214), Color.Rgb(240, 240, 245), Color.Rgb(22, 40, 90), Color.Rgb(30, 92, 214), true, false, 0.45f, 2.1f, 1.05f),
            new Tuning(21.5f, 25.0f, 3.30f, 2.0f, 800, -9)),   //  71 /  83 / 11.9
        (new Look("Cruiser", Color.Rgb(24, 24, 28), Color.Rgb(200, 200, 206), Color.Rgb(70, 48, 34), Color.Rgb(20, 20, 22), false, true, 0.5f, 2.5f, 0.85f),
            new Tuning(23.0f, 26.5f, 3.40f, 1.5f, 680, -6)),   //  78 /  90 / 12.2
        (new Look("Enduro", Color.Rgb(244, 128, 24), Color.Rgb(30, 30, 34), Color.Rgb(60, 64, 70), Color.Rgb(244, 128, 24), false, true, 0.52f, 2.1f, 1.2f),
            new Tuning(25.0f, 29.0f, 3.45f, 2.1f, 760, -11)),  //  86 / 100 / 12.4
        (new Look("SuperBike", Color.Rgb(40, 170, 70), Color.Rgb(250, 214, 40), Color.Rgb(20, 20, 24), Color.Rgb(250, 214, 40), true, false, 0.46f, 2.2f, 1.08f),
            new Tuning(27.0f, 31.5f, 3.60f, 2.2f, 900, -12)),  //  97 / 113 / 13.0
    };

    public static int Count => Catalogue.Length;

    public static Template[] Create(Palette pal)
    {
        var list = new Template[Catalogue.Length];
        var start = new Vector3(RaceLayout.LaneCentres()[1], 0, RaceLayout.BikeStartZ);
        for (int i = 0; i < list.Length; i++)
        {
            var (look, tuning) = Catalogue[i];
            int index = i;
            list[i] = new Template(look.name, root => Build(root, look, tuning, pal, index), start);
        }
        return list;
    }

    /// <summary>
    /// A bike's outside alone, standing still, for the menus' showrooms. Past the garage's bikes the
    /// heavy cruiser comes back in a darker paint (the catalogue has one model more).
    /// </summary>
    public static GameObject Showroom(Transform? parent, string name, int index, Palette pal)
    {
        var look = Catalogue[Math.Clamp(index, 0, Catalogue.Length - 1)].look;
        if (index >= Catalogue.Length)
            look = look with { body = Color.Rgb(120, 20, 30), accent = Color.Rgb(230, 180, 60), helmet = Color.Rgb(120, 20, 30) };
        var root = Group(name, parent);
        BuildOuterBody(root.transform, look, pal);
        return root;
    }

    /// <summary>
    /// A bike's outline in one material, for the daily ride's ghost: the wheels, the body and the rider in
    /// a few plain shapes, so a translucent copy on the road costs little to draw. No collider.
    /// </summary>
    public static GameObject Ghost(Transform? parent, string name, int index, Material material)
    {
        var look = Catalogue[Math.Clamp(index, 0, Catalogue.Length - 1)].look;
        var root = Group(name, parent);
        var t = root.transform;
        float r = look.wheelRadius, half = look.wheelBase / 2f, seat = look.seatHeight;
        for (int side = -1; side <= 1; side += 2)
            Prim(t, side > 0 ? "Wheel_F" : "Wheel_R", PrimitiveType.Cylinder, new Vector3(0, r, side * half), new Vector3(2 * r, 0.12f, 2 * r), material, new Vector3(0, 0, 90));
        Prim(t, "Body", PrimitiveType.Cube, new Vector3(0, (r + seat) / 2 + 0.1f, 0), new Vector3(0.5f, seat - r + 0.5f, look.wheelBase * 0.8f), material);
        Prim(t, "Torso", PrimitiveType.Cube, new Vector3(0, seat + 0.5f, -0.15f), new Vector3(0.5f, 0.75f, 0.34f), material, new Vector3(look.fairing ? 38 : 22, 0, 0));
        Prim(t, "Helmet", PrimitiveType.Sphere, new Vector3(0, seat + 1.03f, 0.07f), new Vector3(0.42f, 0.42f, 0.46f), material);
        return root;
    }

    static void Build(GameObject root, Look look, Tuning tuning, Palette pal, int index)
    {
        root.tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1f, 0);
        box.size = new Vector3(0.9f, 2f, look.wheelBase + 2 * look.wheelRadius);

        // The rear anchor sits where the back tyre meets the road, so the nitro tilt lifts the front wheel.
        float rear = look.wheelBase / 2f;
        var carBody = Group("CarBody", root.transform);
        var back = Group("BackAnchor", carBody.transform, new Vector3(0, 0, -rear));
        var onBike = new Vector3(0, 0, rear);

        var outer = Group("ExternalBody", back.transform, onBike);
        BuildOuterBody(outer.transform, look, pal);
        outer.SetActive(false);

        var cockpit = Group("CokPit_Objects", back.transform, onBike);
        var (handle, hands, needle) = BuildCockpit(cockpit.transform, look, pal);

        var camObj = Group("Cockpit_Cam", back.transform, onBike + new Vector3(0, look.seatHeight + 1.05f, -0.15f));
        camObj.transform.localEulerAngles = new Vector3(7, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 68f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = RaceLayout.CameraFar;
        camObj.AddComponent<Lanesplitter.RaceAids.NitroFovKick>();
        camObj.AddComponent<Lanesplitter.RaceAids.HorizonLevel>();
        camObj.AddComponent<Lanesplitter.RaceAids.CockpitEye>();

        BuildNitroFlames(Group("NitroEffect", back.transform, onBike).transform, look, pal);

        var views = new[]
        {
            Group("View_Cockpit", root.transform, new Vector3(0, look.seatHeight + 1.05f, 0.2f)),
            Group("View_Chase", root.transform, new Vector3(0, 1.6f, 1.5f)),
            Group("View_Far", root.transform, new Vector3(0, 1.4f, -2.5f)),
        };
        views[1].SetActive(false);
        views[2].SetActive(false);

        var bike = root.AddComponent<playerBIKEControl>();
        bike.topSpeedKmh = Speedometer.TopSpeedKmh[index];
        root.AddComponent<rigidSpeed>().needle = needle;
        bike.carSpeed = tuning.carSpeed;
        bike.carBoosterSpeed = tuning.boost;
        bike.turnSpeed = tuning.turnSpeed;
        bike.tilt = tuning.tilt;
        bike.wheelSpeed = tuning.wheelSpeed;
        bike.limits = (float[])RaceLayout.BikeLimits.Clone();
        bike.magnetPowerTime = 3f;
        bike.Back_RotationTarget = Euler.FromEuler(tuning.noseUp, 0, 0);
        bike.carBody = carBody.transform;
        bike.backAnchor = back.transform;
        bike.wheelObjs = new[] { outer.transform.Find("Wheel_F")!, outer.transform.Find("Wheel_R")! };
        bike.Handle_ = handle;
        bike.views = views;
        bike.Cockpit_Cam = camObj;
        bike.CokPit_Objects = cockpit;
        bike.hands = hands;
        bike.externalBody = outer;
    }

    static void BuildOuterBody(Transform t, Look look, Palette pal)
    {
        var paint = pal.Solid(look.body);
        var accent = pal.Solid(look.accent);
        var rubber = pal.Solid(26, 26, 28);
        var metal = pal.Solid(170, 172, 178);
        var dark = pal.Solid(52, 52, 58);
        float r = look.wheelRadius, half = look.wheelBase / 2f, seat = look.seatHeight;

        Wheel(t, "Wheel_F", new Vector3(0, r, half), r, rubber, metal);
        Wheel(t, "Wheel_R", new Vector3(0, r, -half), r, rubber, metal);

        // Frame and engine, tank, seat and tail.
        Prim(t, "Engine", PrimitiveType.Cube, new Vector3(0, r + 0.25f, -0.05f), new Vector3(0.5f, 0.5f, 0.95f), dark);
        Prim(t, "Tank", PrimitiveType.Sphere, new Vector3(0, seat + 0.05f, 0.3f), new Vector3(0.58f, 0.4f, 0.95f), paint);
        Prim(t, "Seat", PrimitiveType.Cube, new Vector3(0, seat, -0.45f), new Vector3(0.42f, 0.14f, 0.75f), pal.Solid(30, 30, 32));
        Prim(t, "Tail", PrimitiveType.Wedge, new Vector3(0, seat + 0.05f, -0.95f), new Vector3(0.38f, 0.26f, 0.5f), paint, new Vector3(0, 180, 0));
        Prim(t, "TailLight", PrimitiveType.Cube, new Vector3(0, seat + 0.05f, -1.22f), new Vector3(0.24f, 0.09f, 0.05f), pal.Solid(Color.Rgb(255, 30, 24), glow: true));
        Prim(t, "Fork", PrimitiveType.Cube, new Vector3(0, r + 0.5f, half - 0.15f), new Vector3(0.3f, 1.05f, 0.08f), metal, new Vector3(-24, 0, 0));
        Prim(t, "Swingarm", PrimitiveType.Cube, new Vector3(0, r + 0.05f, -half / 2f), new Vector3(0.34f, 0.1f, half), metal);
        Prim(t, "Exhaust", PrimitiveType.Cylinder, new Vector3(0.28f, r + 0.05f, -0.75f), new Vector3(0.14f, 0.45f, 0.14f), metal, new Vector3(80, 0, 0));
        Prim(t, "Headlight", PrimitiveType.Sphere, new Vector3(0, seat + 0.2f, half - 0.05f), new Vector3(0.24f, 0.24f, 0.12f), pal.Solid(Color.Rgb(255, 250, 220), glow: true));
        Prim(t, "Stripe", PrimitiveType.Cube, new Vector3(0, seat + 0.25f, 0.3f), new Vector3(0.12f, 0.04f, 0.8f), accent);
        if (look.fairing)
        {
            Prim(t, "Fairing", PrimitiveType.Wedge, new Vector3(0, seat + 0.05f, half - 0.35f), new Vector3(0.7f, 0.75f, 0.7f), paint, new Vector3(0, 180, 0));
            Prim(t, "Screen", PrimitiveType.Cube, new Vector3(0, seat + 0.5f, half - 0.45f), new Vector3(0.5f, 0.04f, 0.35f), pal.Solid(new Color(0.2f, 0.25f, 0.3f, 0.7f)), new Vector3(-35, 0, 0));
        }

        // The rider, leaning over the tank.
        var suit = pal.Solid(look.suit);
        var rider = Group("Rider", t, new Vector3(0, seat + 0.05f, -0.35f));
        var rt = rider.transform;
        float lean = look.fairing ? 38 : 22;
        Prim(rt, "Torso", PrimitiveType.Capsule, new Vector3(0, 0.45f, 0.15f), new Vector3(0.5f, 0.38f, 0.34f), suit, new Vector3(lean, 0, 0));
        Prim(rt, "Helmet", PrimitiveType.Sphere, new Vector3(0, 0.98f, 0.42f), new Vector3(0.42f, 0.42f, 0.46f), pal.Solid(look.helmet));
        Prim(rt, "Visor", PrimitiveType.Cube, new Vector3(0, 0.98f, 0.63f), new Vector3(0.3f, 0.12f, 0.06f), pal.Solid(20, 24, 30));
        for (int s = -1; s <= 1; s += 2)
        {
            string n = s < 0 ? "L" : "R";
            // From the shoulder forward and down to the grip.
            Prim(rt, "Arm_" + n, PrimitiveType.Capsule, new Vector3(s * 0.31f, 0.6f, 0.62f), new Vector3(0.14f, 0.4f, 0.14f), suit, new Vector3(-58, 0, s * 8));
            Prim(rt, "Thigh_" + n, PrimitiveType.Capsule, new Vector3(s * 0.22f, 0.05f, 0.25f), new Vector3(0.18f, 0.3f, 0.18f), suit, new Vector3(80, 0, 0));
            Prim(rt, "Boot_" + n, PrimitiveType.Cube, new Vector3(s * 0.26f, -0.35f, 0.3f), new Vector3(0.13f, 0.35f, 0.24f), pal.Solid(20, 20, 22), new Vector3(-15, 0, 0));
        }
    }

    /// <summary>
    /// Nitro out of the exhaust: a hot blue collar at the nozzle and a long orange plume. They glow on their own, so
    /// they read at night and in fog.
    /// </summary>
    static void BuildNitroFlames(Transform t, Look look, Palette pal)
    {
        // Unlit: colour plus emission is what shows, so the glow is kept low enough not to bleach to yellow.
        var outer = pal.Named("nitro flame", () => new Material(new Color(1f, 0.40f, 0.04f, 0.7f)) { unlit = true, transparent = true, emission = new Color(0.25f, 0.08f, 0f) });
        var core = pal.Named("nitro core", () => new Material(new Color(0.25f, 0.5f, 1f, 0.95f)) { unlit = true, transparent = true, emission = new Color(0.1f, 0.2f, 0.4f) });
        // Behind the silencer's end; the cone's tip points backwards.
        var nozzle = new Vector3(0.28f, look.wheelRadius - 0.03f, -1.25f);
        var back = new Vector3(-90, 0, 0);
        // A blue collar at the nozzle, the orange plume trailing out of it.
        Prim(t, "FlameCore", PrimitiveType.Cone, nozzle + new Vector3(0, 0, -0.2f), new Vector3(0.3f, 0.4f, 0.3f), core, back);
        Prim(t, "Flame", PrimitiveType.Cone, nozzle + new Vector3(0, 0, -0.8f), new Vector3(0.32f, 1.2f, 0.32f), outer, back);
    }

    static void Wheel(Transform parent, string name, Vector3 at, float radius, Material rubber, Material metal)
    {
        // The wheel object turns about its own x axis; the shapes under it stand the tyre on its edge.
        // It faces backwards, so the bike's negative spin about that axis rolls it forwards.
        var w = Group(name, parent, at);
        w.transform.localEulerAngles = new Vector3(0, 180, 0);
        Prim(w.transform, "Tyre", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(2 * radius, 0.11f, 2 * radius), rubber, new Vector3(0, 0, 90));
        Prim(w.transform, "Hub", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(radius, 0.125f, radius), metal, new Vector3(0, 0, 90));
        Prim(w.transform, "Spoke", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.27f, 1.7f * radius, 0.1f), metal);
    }

    static (GameObject handle, GameObject[] hands, Transform needle) BuildCockpit(Transform t, Look look, Palette pal)
    {
        var paint = pal.Solid(look.body);
        float seat = look.seatHeight, half = look.wheelBase / 2f;
        // What the rider sees of the bike: the top of the tank, the bars, the clocks, his gloves.
        Prim(t, "TankTop", PrimitiveType.Sphere, new Vector3(0, seat + 0.05f, 0.3f), new Vector3(0.58f, 0.4f, 0.95f), paint);
        if (look.fairing)
            Prim(t, "Screen", PrimitiveType.Cube, new Vector3(0, seat + 0.5f, half - 0.45f), new Vector3(0.5f, 0.04f, 0.35f), pal.Solid(new Color(0.2f, 0.25f, 0.3f, 0.55f)), new Vector3(-35, 0, 0));

        float barY = seat + (look.tallBars ? 0.62f : 0.42f);
        var handle = Group("Handle_", t, new Vector3(0, barY, 0.62f));
        var ht = handle.transform;
        var black = pal.Solid(28, 28, 30);
        Prim(ht, "Bar", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.07f, look.tallBars ? 0.5f : 0.42f, 0.07f), pal.Solid(160, 162, 168), new Vector3(0, 0, 90));
        float grip = look.tallBars ? 0.46f : 0.38f;
        var glove = pal.Solid(20, 20, 22);
        var sleeve = pal.Solid(look.suit);
        var hands = new GameObject[2];
        for (int s = -1; s <= 1; s += 2)
        {
            var hand = Group(s < 0 ? "Hand_L" : "Hand_R", ht, new Vector3(s * grip, 0, 0));
            Prim(hand.transform, "Glove", PrimitiveType.Sphere, new Vector3(0, 0.02f, -0.02f), new Vector3(0.16f, 0.13f, 0.2f), glove);
            Prim(hand.transform, "Sleeve", PrimitiveType.Capsule, new Vector3(s * 0.04f, 0.08f, -0.2f), new Vector3(0.12f, 0.16f, 0.12f), sleeve, new Vector3(-70, 0, 0));
            hands[s < 0 ? 0 : 1] = hand;
        }

        var clocks = Group("Speedometer", ht, new Vector3(0, 0.07f, 0.12f));
        clocks.transform.localEulerAngles = new Vector3(-50, 0, 0);
        Prim(clocks.transform, "Housing", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.2f, 0.025f, 0.2f), black);
        Prim(clocks.transform, "Dial", PrimitiveType.Cylinder, new Vector3(0, 0.027f, 0), new Vector3(0.16f, 0.004f, 0.16f), pal.Solid(Color.Rgb(22, 24, 28)));
        // The head-up speedometer's face, on the same scale: ticks and the green-to-red band, lit at night too.
        var face = pal.Named("cockpit dial", () => new Material(Color.white, "cockpit dial") { mainTexture = HudTextures.Dial, unlit = true, transparent = true });
        Prim(clocks.transform, "DialFace", PrimitiveType.Quad, new Vector3(0, 0.0318f, 0), new Vector3(0.16f, 0.16f, 1f), face, new Vector3(90, 0, 0));
        // The needle's pivot turns about the face's normal; its bar points along the pivot's forward.
        var needle = Group("Needle", clocks.transform, new Vector3(0, 0.036f, 0));
        needle.transform.localEulerAngles = new Vector3(0, -Speedometer.ZeroAngle, 0);
        Prim(needle.transform, "Bar", PrimitiveType.Cube, new Vector3(0, 0, 0.03f), new Vector3(0.01f, 0.006f, 0.065f), pal.Solid(Color.Rgb(230, 30, 20), glow: true));
        return (handle, hands, needle.transform);
    }
}
