namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;

/// <summary>
/// Shared paints of the traffic. One material per colour for every vehicle, so spawning never makes
/// materials and the renderer can batch by material. No gold or yellow: gold means coins.
/// </summary>
public static class VehiclePaint
{
    public static readonly Material Red = Paint("paint red", 0.82f, 0.07f, 0.08f);
    public static readonly Material Blue = Paint("paint blue", 0.10f, 0.30f, 0.88f);
    public static readonly Material Green = Paint("paint green", 0.08f, 0.62f, 0.22f);
    public static readonly Material Orange = Paint("paint orange", 0.98f, 0.42f, 0.04f);
    public static readonly Material Purple = Paint("paint purple", 0.48f, 0.14f, 0.72f);
    public static readonly Material White = Paint("paint white", 0.92f, 0.93f, 0.95f);
    public static readonly Material Black = Paint("paint black", 0.10f, 0.10f, 0.12f);
    public static readonly Material Teal = Paint("paint teal", 0.00f, 0.58f, 0.62f);
    public static readonly Material Pink = Paint("paint pink", 0.93f, 0.20f, 0.55f);
    public static readonly Material Silver = Paint("paint silver", 0.68f, 0.70f, 0.74f);
    public static readonly Material Lime = Paint("paint lime", 0.50f, 0.82f, 0.10f);
    public static readonly Material Navy = Paint("paint navy", 0.08f, 0.12f, 0.42f);

    public static readonly Material Glass = Paint("glass", 0.07f, 0.10f, 0.16f);
    public static readonly Material Tyre = Paint("tyre", 0.06f, 0.06f, 0.06f);
    public static readonly Material Underbody = Paint("underbody", 0.16f, 0.16f, 0.17f);
    public static readonly Material Trim = Paint("trim", 0.30f, 0.31f, 0.33f);
    public static readonly Material TailLight = Lamp("tail light", new Color(0.9f, 0.05f, 0.05f), new Color(0.8f, 0.0f, 0.0f));
    public static readonly Material HeadLight = Lamp("head light", new Color(1f, 1f, 0.96f), new Color(0.9f, 0.9f, 0.85f));

    static Material Paint(string name, float r, float g, float b) => new(new Color(r, g, b), name);

    static Material Lamp(string name, Color color, Color glow) => new(color, name) { emission = glow };
}

/// <summary>
/// The parts every traffic vehicle is made of. Sizes are world units (10 to a metre); a vehicle stands
/// on y = 0, centred on its root, facing +z. The root itself stays unscaled, so wheels can spin about
/// their own x axis without being skewed by a stretched parent.
/// </summary>
public static class VehicleShapes
{
    /// <summary>
    /// How far a close-call volume reaches out from the vehicle's side: a little more than the gap between
    /// two cars in neighbouring lanes, so squeezing between them counts and riding a lane away does not.
    /// </summary>
    public const float CloseCallReach = 2f;

    /// <summary>Extra length of a close-call volume beyond the vehicle, so a pass beside it covers well over 10 units.</summary>
    public const float CloseCallExtraLength = 6f;

    /// <summary>A solid box part.</summary>
    public static MeshRenderer Box(Transform parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = center;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Cube);
        r.material = material;
        return r;
    }

    /// <summary>
    /// A wheel: an unrotated pivot on the axle (its x axis is the axle, so spinning it about x rolls the
    /// wheel) holding a cylinder laid on its side.
    /// </summary>
    public static Transform Wheel(Transform parent, string name, Vector3 center, float radius, float width)
    {
        var pivot = new GameObject(name, parent).transform;
        pivot.localPosition = center;
        var tyre = new GameObject("tyre", pivot);
        tyre.transform.localRotation = Euler.FromEuler(0, 0, 90);
        // The cylinder is 1 across and 2 high along its own y.
        tyre.transform.localScale = new Vector3(radius * 2, width * 0.5f, radius * 2);
        var r = tyre.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(PrimitiveType.Cylinder);
        r.material = VehiclePaint.Tyre;
        return pivot;
    }

    /// <summary>Four wheels (or more, with extra rear axles) just inside the body's sides.</summary>
    public static List<Transform> Wheels(Transform root, float width, float radius, float tyreWidth, params float[] axles)
    {
        var wheels = new List<Transform>(axles.Length * 2);
        float x = width * 0.5f - tyreWidth * 0.5f + 0.06f; // the outer face shows past the body side
        for (int i = 0; i < axles.Length; i++)
        {
            wheels.Add(Wheel(root, "wheel" + i + "L", new Vector3(-x, radius, axles[i]), radius, tyreWidth));
            wheels.Add(Wheel(root, "wheel" + i + "R", new Vector3(x, radius, axles[i]), radius, tyreWidth));
        }
        return wheels;
    }

    /// <summary>A pair of lamps on the front (z &gt; 0) or rear face at <paramref name="faceZ"/>.</summary>
    public static void Lamps(Transform root, string name, float faceZ, float y, float spread, Vector3 size, Material material)
    {
        float z = faceZ + MathF.Sign(faceZ) * (size.Z * 0.5f - 0.02f);
        Box(root, name + "L", new Vector3(-spread, y, z), size, material);
        Box(root, name + "R", new Vector3(spread, y, z), size, material);
    }

    /// <summary>
    /// Makes the root a traffic vehicle: the "trafficCar" collider around the whole vehicle, the driving
    /// component, its clean-up rule, and a close-call volume on each side. The root's own renderer is the
    /// underbody block, so the clean-up rules (which hear visibility on their own object) have one; it is
    /// judged seen by the box around every drawn part, so a vehicle goes only once none of it shows.
    /// </summary>
    public static trafficCar Rig(GameObject root, float width, float height, float length, List<Transform> wheels, bool heavy)
    {
        root.tag = "trafficCar";
        var under = root.AddComponent<MeshRenderer>();
        under.mesh = Mesh.Primitive(PrimitiveType.Cube);
        under.material = VehiclePaint.Underbody;
        under.localBounds = DrawnBounds(root.transform);

        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, height * 0.5f, 0);
        box.size = new Vector3(width, height, length);

        var car = root.AddComponent<trafficCar>();
        car.wheelObjs = wheels;
        car.wheelTurnSpeed = 360;
        car.speed = 20;

        if (heavy) root.AddComponent<JustOneHeavyVechileOnScene>();
        else root.AddComponent<Destroyer>();

        float volumeHeight = MathF.Max(height, 4f);
        float offset = width * 0.5f + CloseCallReach * 0.5f;
        CloseCallVolume(root.transform, "closeCallLeft", new Vector3(-offset, volumeHeight * 0.5f, 0), new Vector3(CloseCallReach, volumeHeight, length + CloseCallExtraLength));
        CloseCallVolume(root.transform, "closeCallRight", new Vector3(offset, volumeHeight * 0.5f, 0), new Vector3(CloseCallReach, volumeHeight, length + CloseCallExtraLength));
        // Traffic the player's way appears inside the clear air: it fades in rather than pops.
        root.AddComponent<FadeIn>();
        // The frozen body that makes it report contacts, last, where the driving component used to add it
        // on waking: part of the build, a pooled vehicle keeps it.
        root.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
        return car;
    }

    /// <summary>The box, in the root's own space, around every mesh drawn under it.</summary>
    public static Bounds DrawnBounds(Transform root)
    {
        var toRoot = root.worldToLocalMatrix;
        bool any = false;
        var box = default(Bounds);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh == null) continue;
            var m = r.mesh;
            var part = Bounds.Transformed(m.boundsCenter, m.boundsSize, r.transform.localToWorldMatrix * toRoot);
            box = any ? new Bounds(Vector3.Min(box.min, part.min), Vector3.Max(box.max, part.max)) : part;
            any = true;
        }
        return box;
    }

    static void CloseCallVolume(Transform root, string name, Vector3 center, Vector3 size)
    {
        // Not tagged: the bike must pass through it without crashing, and the clean-up volume ignores it.
        var go = new GameObject(name, root);
        go.transform.localPosition = center;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        go.AddComponent<CloseCall>();
    }
}
