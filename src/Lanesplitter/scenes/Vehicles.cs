namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using static Lanesplitter.Scenes.VehicleShapes;
using P = Lanesplitter.Scenes.VehiclePaint;

/// <summary>
/// The traffic: cars, vans, pick-ups, trucks and buses, built from boxes and cylinders. Every vehicle
/// faces +z, stands on y = 0 and carries its collider, driving component, clean-up rule and close-call
/// volumes (see <see cref="VehicleShapes.Rig"/>). Cars are about 3.5 units wide and 8 long; trucks and
/// buses about 4.6 wide and 20 or more long.
/// </summary>
public static class Vehicles
{
    /// <summary>
    /// The race controller's traffic list, in order. The spawners draw indexes 1..29; entry 0 and the
    /// entries after 29 are full vehicles as well, so any index makes a valid vehicle.
    /// </summary>
    public static List<Template> TrafficTemplates() => new()
    {
        Saloon("Saloon_Blue", P.Blue),
        Hatchback("Hatchback_Red", P.Red),
        Saloon("Saloon_White", P.White),
        Sports("Sports_Orange", P.Orange),
        Van("Van_White", P.White),
        Pickup("Pickup_Green", P.Green),
        Hatchback("Hatchback_Blue", P.Blue),
        Bus("Bus_Red", P.Red),
        Saloon("Saloon_Black", P.Black),
        Sports("Sports_Red", P.Red),
        Truck("Truck_Blue", P.Blue, P.White),
        Hatchback("Hatchback_Green", P.Green),
        Van("Van_Silver", P.Silver),
        Saloon("Saloon_Teal", P.Teal),
        Pickup("Pickup_Orange", P.Orange),
        Sports("Sports_Purple", P.Purple),
        Hatchback("Hatchback_Pink", P.Pink),
        Bus("Bus_Blue", P.Blue),
        Saloon("Saloon_Silver", P.Silver),
        Truck("Truck_Red", P.Red, P.Silver),
        Hatchback("Hatchback_White", P.White),
        Van("Van_Teal", P.Teal),
        Sports("Sports_Lime", P.Lime),
        Pickup("Pickup_Black", P.Black),
        Saloon("Saloon_Red", P.Red),
        Hatchback("Hatchback_Purple", P.Purple),
        Truck("Truck_Green", P.Green, P.White),
        Saloon("Saloon_Navy", P.Navy),
        Bus("Bus_Green", P.Green),
        Van("Van_Red", P.Red),
        Sports("Sports_Blue", P.Blue),
        Hatchback("Hatchback_Orange", P.Orange),
    };

    static readonly Vector3 CarTail = new(0.7f, 0.32f, 0.12f);
    static readonly Vector3 CarHead = new(0.65f, 0.28f, 0.12f);
    static readonly Vector3 BigLamp = new(0.8f, 0.45f, 0.12f);

    // ------------------------------------------------ cars

    /// <summary>Short body with the cabin running to the rear.</summary>
    public static Template Hatchback(string name, Material paint) => new(name, root =>
    {
        const float w = 3.4f, l = 7f, r = 0.6f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.45f, 2.2f, -2.2f);
        Box(t, "body", new Vector3(0, 0.95f, 0), new Vector3(w, 1.2f, l), paint);
        Box(t, "glass", new Vector3(0, 1.97f, -0.6f), new Vector3(3.0f, 0.85f, 4.4f), P.Glass);
        Box(t, "roof", new Vector3(0, 2.45f, -0.8f), new Vector3(3.1f, 0.2f, 3.8f), paint);
        Lamps(t, "tail", -l / 2, 1.3f, 1.2f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 1.1f, 1.15f, CarHead, P.HeadLight);
        Rig(root, w, 2.55f, l, wheels, heavy: false);
    });

    /// <summary>Three boxes: bonnet, cabin, boot.</summary>
    public static Template Saloon(string name, Material paint) => new(name, root =>
    {
        const float w = 3.5f, l = 8f, r = 0.62f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.45f, 2.6f, -2.6f);
        Box(t, "body", new Vector3(0, 0.92f, 0), new Vector3(w, 1.15f, l), paint);
        Box(t, "glass", new Vector3(0, 1.92f, -0.3f), new Vector3(3.1f, 0.85f, 4.0f), P.Glass);
        Box(t, "roof", new Vector3(0, 2.4f, -0.4f), new Vector3(3.2f, 0.2f, 3.4f), paint);
        Lamps(t, "tail", -l / 2, 1.25f, 1.25f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 1.1f, 1.2f, CarHead, P.HeadLight);
        Rig(root, w, 2.5f, l, wheels, heavy: false);
    });

    /// <summary>Low and wide, with a rear wing.</summary>
    public static Template Sports(string name, Material paint) => new(name, root =>
    {
        const float w = 3.6f, l = 8f, r = 0.58f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.5f, 2.7f, -2.5f);
        Box(t, "body", new Vector3(0, 0.72f, 0), new Vector3(w, 0.95f, l), paint);
        Box(t, "glass", new Vector3(0, 1.48f, -0.5f), new Vector3(3.0f, 0.6f, 3.3f), P.Glass);
        Box(t, "roof", new Vector3(0, 1.8f, -0.7f), new Vector3(3.1f, 0.15f, 2.5f), paint);
        Box(t, "wing", new Vector3(0, 1.55f, -3.55f), new Vector3(3.4f, 0.12f, 0.7f), P.Black);
        Lamps(t, "tail", -l / 2, 0.95f, 1.3f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 0.85f, 1.25f, CarHead, P.HeadLight);
        Rig(root, w, 1.9f, l, wheels, heavy: false);
    });

    // ------------------------------------------------ light commercial

    /// <summary>A tall box with a glazed front.</summary>
    public static Template Van(string name, Material paint) => new(name, root =>
    {
        const float w = 3.8f, l = 9f, r = 0.65f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.5f, 3.0f, -3.0f);
        Box(t, "body", new Vector3(0, 2.0f, 0), new Vector3(w, 3.2f, l), paint);
        // A little wider and longer than the body at its front: windscreen and side windows in one.
        Box(t, "glass", new Vector3(0, 2.85f, l / 2 - 0.88f), new Vector3(w + 0.04f, 1.0f, 1.8f), P.Glass);
        Box(t, "bumper", new Vector3(0, 0.6f, l / 2 + 0.05f), new Vector3(w, 0.4f, 0.2f), P.Trim);
        Lamps(t, "tail", -l / 2, 1.3f, 1.4f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 1.3f, 1.35f, CarHead, P.HeadLight);
        Rig(root, w, 3.6f, l, wheels, heavy: false);
    });

    /// <summary>A cab and an open bed with low walls.</summary>
    public static Template Pickup(string name, Material paint) => new(name, root =>
    {
        const float w = 3.8f, l = 9.5f, r = 0.7f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.55f, 3.1f, -3.0f);
        Box(t, "body", new Vector3(0, 1.05f, 0), new Vector3(w, 1.2f, l), paint);
        Box(t, "glass", new Vector3(0, 2.12f, 0.9f), new Vector3(3.4f, 0.95f, 2.6f), P.Glass);
        Box(t, "roof", new Vector3(0, 2.65f, 0.8f), new Vector3(3.5f, 0.2f, 2.3f), paint);
        Box(t, "bedL", new Vector3(-(w / 2 - 0.08f), 1.87f, -2.6f), new Vector3(0.16f, 0.45f, 4.2f), paint);
        Box(t, "bedR", new Vector3(w / 2 - 0.08f, 1.87f, -2.6f), new Vector3(0.16f, 0.45f, 4.2f), paint);
        Lamps(t, "tail", -l / 2, 1.3f, 1.45f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 1.2f, 1.35f, CarHead, P.HeadLight);
        Rig(root, w, 2.75f, l, wheels, heavy: false);
    });

    // ------------------------------------------------ heavy

    /// <summary>A cab with a roof fairing pulling a tall cargo box on three axles.</summary>
    public static Template Truck(string name, Material cab, Material cargo) => new(name, root =>
    {
        const float w = 4.6f, l = 20f, r = 0.9f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.6f, 7.3f, -5.4f, -7.6f);
        Box(t, "cab", new Vector3(0, 2.0f, l / 2 - 2.25f), new Vector3(4.4f, 2.6f, 4.5f), cab);
        Box(t, "glass", new Vector3(0, 2.75f, l / 2 - 0.58f), new Vector3(4.44f, 1.0f, 1.2f), P.Glass);
        Box(t, "fairing", new Vector3(0, 3.9f, l / 2 - 2.4f), new Vector3(4.2f, 1.2f, 3.2f), cab);
        Box(t, "cargo", new Vector3(0, 3.6f, -2.75f), new Vector3(w, 4.8f, 14.5f), cargo);
        Lamps(t, "tail", -l / 2, 1.7f, 1.8f, BigLamp, P.TailLight);
        Lamps(t, "head", l / 2, 1.3f, 1.7f, BigLamp, P.HeadLight);
        Rig(root, w, 6.0f, l, wheels, heavy: true);
    });

    /// <summary>A long, tall body with a band of windows, a stripe and a pale roof.</summary>
    public static Template Bus(string name, Material paint) => new(name, root =>
    {
        const float w = 4.6f, l = 22f, r = 0.9f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.6f, 7.2f, -6.8f);
        Box(t, "body", new Vector3(0, 3.1f, 0), new Vector3(w, 4.8f, l), paint);
        // Sticks out a hair at the sides and the front: side windows and windscreen.
        Box(t, "glass", new Vector3(0, 3.95f, 0.52f), new Vector3(w + 0.06f, 1.5f, l - 1.0f), P.Glass);
        Box(t, "stripe", new Vector3(0, 2.3f, 0), new Vector3(w + 0.04f, 0.45f, l + 0.04f), P.White);
        Box(t, "roof", new Vector3(0, 5.62f, 0), new Vector3(w - 0.2f, 0.25f, l - 0.6f), P.Silver);
        Lamps(t, "tail", -l / 2, 1.6f, 1.8f, BigLamp, P.TailLight);
        Lamps(t, "head", l / 2, 1.3f, 1.7f, BigLamp, P.HeadLight);
        Rig(root, w, 5.75f, l, wheels, heavy: true);
    });
}
