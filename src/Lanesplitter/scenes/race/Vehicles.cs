namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using static Lanesplitter.Scenes.VehicleShapes;
using P = Lanesplitter.Scenes.VehiclePaint;

/// <summary>
/// The traffic: cars, vans, pick-ups, trucks and buses, built from boxes and cylinders. Every vehicle
/// faces +z, stands on y = 0 and carries its collider, driving component, clean-up rule and close-call
/// volumes (see <see cref="VehicleShapes.Rig"/>). Lanes are 4 units apart, so cars are about 2.7 wide
/// and 6 to 7.5 long, leaving the bike a gap between two of them side by side; trucks and buses are
/// 3.3 wide, 17 to 18 long and twice as tall.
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

    static readonly Vector3 CarTail = new(0.55f, 0.26f, 0.1f);
    static readonly Vector3 CarHead = new(0.5f, 0.22f, 0.1f);
    static readonly Vector3 BigLamp = new(0.6f, 0.36f, 0.1f);

    // ------------------------------------------------ cars

    /// <summary>Short body with the cabin running to the rear.</summary>
    public static Template Hatchback(string name, Material paint) => new(name, root =>
    {
        const float w = 2.6f, l = 5.8f, r = 0.5f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.38f, 1.8f, -1.8f);
        Box(t, "body", new Vector3(0, 0.8f, 0), new Vector3(w, 1.0f, l), paint);
        Box(t, "glass", new Vector3(0, 1.66f, -0.45f), new Vector3(2.3f, 0.72f, 3.6f), P.Glass);
        Box(t, "roof", new Vector3(0, 2.05f, -0.6f), new Vector3(2.38f, 0.16f, 3.1f), paint);
        Lamps(t, "tail", -l / 2, 1.05f, 0.9f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 0.9f, 0.85f, CarHead, P.HeadLight);
        Rig(root, w, 2.13f, l, wheels, heavy: false);
    }) { Reusable = true };

    /// <summary>Three boxes: bonnet, cabin, boot.</summary>
    public static Template Saloon(string name, Material paint) => new(name, root =>
    {
        const float w = 2.7f, l = 6.6f, r = 0.52f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.38f, 2.15f, -2.15f);
        Box(t, "body", new Vector3(0, 0.78f, 0), new Vector3(w, 0.96f, l), paint);
        Box(t, "glass", new Vector3(0, 1.61f, -0.25f), new Vector3(2.4f, 0.7f, 3.3f), P.Glass);
        Box(t, "roof", new Vector3(0, 2.0f, -0.35f), new Vector3(2.48f, 0.16f, 2.8f), paint);
        Lamps(t, "tail", -l / 2, 1.02f, 0.95f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 0.9f, 0.92f, CarHead, P.HeadLight);
        Rig(root, w, 2.08f, l, wheels, heavy: false);
    }) { Reusable = true };

    /// <summary>Low and wide, with a rear wing.</summary>
    public static Template Sports(string name, Material paint) => new(name, root =>
    {
        const float w = 2.8f, l = 6.6f, r = 0.48f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.42f, 2.2f, -2.05f);
        Box(t, "body", new Vector3(0, 0.6f, 0), new Vector3(w, 0.8f, l), paint);
        Box(t, "glass", new Vector3(0, 1.25f, -0.4f), new Vector3(2.3f, 0.5f, 2.7f), P.Glass);
        Box(t, "roof", new Vector3(0, 1.52f, -0.55f), new Vector3(2.38f, 0.12f, 2.1f), paint);
        Box(t, "wing", new Vector3(0, 1.3f, -2.95f), new Vector3(2.6f, 0.1f, 0.55f), P.Black);
        Lamps(t, "tail", -l / 2, 0.8f, 1.0f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 0.7f, 0.95f, CarHead, P.HeadLight);
        Rig(root, w, 1.58f, l, wheels, heavy: false);
    }) { Reusable = true };

    // ------------------------------------------------ light commercial

    /// <summary>A tall box with a glazed front.</summary>
    public static Template Van(string name, Material paint) => new(name, root =>
    {
        const float w = 2.9f, l = 7.2f, r = 0.54f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.42f, 2.4f, -2.4f);
        Box(t, "body", new Vector3(0, 1.65f, 0), new Vector3(w, 2.6f, l), paint);
        // A little wider and longer than the body at its front: windscreen and side windows in one.
        Box(t, "glass", new Vector3(0, 2.35f, l / 2 - 0.71f), new Vector3(w + 0.04f, 0.8f, 1.45f), P.Glass);
        Box(t, "bumper", new Vector3(0, 0.5f, l / 2 + 0.04f), new Vector3(w, 0.32f, 0.16f), P.Trim);
        Lamps(t, "tail", -l / 2, 1.05f, 1.05f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 1.05f, 1.0f, CarHead, P.HeadLight);
        Rig(root, w, 2.95f, l, wheels, heavy: false);
    }) { Reusable = true };

    /// <summary>A cab and an open bed with low walls.</summary>
    public static Template Pickup(string name, Material paint) => new(name, root =>
    {
        const float w = 2.9f, l = 7.6f, r = 0.58f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.45f, 2.5f, -2.4f);
        Box(t, "body", new Vector3(0, 0.88f, 0), new Vector3(w, 1.0f, l), paint);
        Box(t, "glass", new Vector3(0, 1.77f, 0.7f), new Vector3(2.6f, 0.78f, 2.1f), P.Glass);
        Box(t, "roof", new Vector3(0, 2.2f, 0.62f), new Vector3(2.68f, 0.16f, 1.85f), paint);
        Box(t, "bedL", new Vector3(-(w / 2 - 0.06f), 1.57f, -2.1f), new Vector3(0.12f, 0.38f, 3.3f), paint);
        Box(t, "bedR", new Vector3(w / 2 - 0.06f, 1.57f, -2.1f), new Vector3(0.12f, 0.38f, 3.3f), paint);
        Lamps(t, "tail", -l / 2, 1.05f, 1.1f, CarTail, P.TailLight);
        Lamps(t, "head", l / 2, 1.0f, 1.05f, CarHead, P.HeadLight);
        Rig(root, w, 2.28f, l, wheels, heavy: false);
    }) { Reusable = true };

    // ------------------------------------------------ heavy

    /// <summary>A cab with a roof fairing pulling a tall cargo box on three axles.</summary>
    public static Template Truck(string name, Material cab, Material cargo) => new(name, root =>
    {
        const float w = 3.3f, l = 17f, r = 0.75f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.5f, 6.2f, -4.6f, -6.5f);
        Box(t, "cab", new Vector3(0, 1.7f, l / 2 - 1.9f), new Vector3(3.2f, 2.2f, 3.8f), cab);
        Box(t, "glass", new Vector3(0, 2.3f, l / 2 - 0.48f), new Vector3(3.24f, 0.85f, 1.0f), P.Glass);
        Box(t, "fairing", new Vector3(0, 3.3f, l / 2 - 2.0f), new Vector3(3.0f, 1.0f, 2.7f), cab);
        Box(t, "cargo", new Vector3(0, 3.0f, -2.3f), new Vector3(w, 4.0f, 12.4f), cargo);
        Lamps(t, "tail", -l / 2, 1.4f, 1.3f, BigLamp, P.TailLight);
        Lamps(t, "head", l / 2, 1.1f, 1.25f, BigLamp, P.HeadLight);
        Rig(root, w, 5.0f, l, wheels, heavy: true);
    }) { Reusable = true };

    /// <summary>A long, tall body with a band of windows, a stripe and a pale roof.</summary>
    public static Template Bus(string name, Material paint) => new(name, root =>
    {
        const float w = 3.3f, l = 18f, r = 0.75f;
        var t = root.transform;
        var wheels = Wheels(t, w, r, 0.5f, 5.9f, -5.6f);
        Box(t, "body", new Vector3(0, 2.6f, 0), new Vector3(w, 4.0f, l), paint);
        // Sticks out a hair at the sides and the front: side windows and windscreen.
        Box(t, "glass", new Vector3(0, 3.3f, 0.42f), new Vector3(w + 0.06f, 1.25f, l - 0.8f), P.Glass);
        Box(t, "stripe", new Vector3(0, 1.9f, 0), new Vector3(w + 0.04f, 0.38f, l + 0.04f), P.White);
        Box(t, "roof", new Vector3(0, 4.7f, 0), new Vector3(w - 0.16f, 0.2f, l - 0.5f), P.Silver);
        Lamps(t, "tail", -l / 2, 1.3f, 1.3f, BigLamp, P.TailLight);
        Lamps(t, "head", l / 2, 1.1f, 1.25f, BigLamp, P.HeadLight);
        Rig(root, w, 4.8f, l, wheels, heavy: true);
    }) { Reusable = true };
}
