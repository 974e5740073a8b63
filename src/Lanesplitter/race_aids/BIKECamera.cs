namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// The chase camera rig. While the race runs it rides along the road level with the bike in the current
/// view (the view's x and y are absolute: it does not follow the bike sideways). Asking it for the next
/// view hands it the camera: the follow camera on the same object steps aside and the cockpit is left,
/// so every press shows. After a crash it swings round to frame the bike and the vehicle it hit from the
/// side and above, pulling back as the bike is thrown clear; with nothing to frame it glides on along its
/// own forward axis for 0.4 s and stops.
/// </summary>
public class BIKECamera : Behaviour
{
    public static BIKECamera? Static;

    internal static void ResetClassWide() => Static = null;

    /// <summary>The bike being followed.</summary>
    public Transform? targetTrans;
    /// <summary>The rig that is moved; its own transform when not set.</summary>
    public Transform? thisTransform;
    /// <summary>View offsets; the number of views is its length.</summary>
    public Vector3[] OffectTypes = Array.Empty<Vector3>();
    /// <summary>View orientations in degrees, one per view.</summary>
    public Vector3[] camRotations = Array.Empty<Vector3>();
    public Vector3 offset;
    public int camIndex;
    /// <summary>Forward drift per frame after the race ends (a fixed step, not scaled by frame time).</summary>
    public float speed = 0.2f;
    public bool justOnce;

    /// <summary>The crash shot: never nearer than this to what it frames, and this much room round it.</summary>
    public float crashMinDistance = 9f, crashMargin = 4f;
    /// <summary>How much of the picture's width the crash scene takes.</summary>
    public float crashFill = 0.72f;
    /// <summary>How quickly the crash shot settles, per second.</summary>
    public float crashEase = 4f;
    /// <summary>The crash shot looks from the bike's side, this much from above and from behind.</summary>
    public float crashHeight = 0.4f, crashBehind = 0.15f;

    bool framing;
    Vector3 eye, look, placed;
    Transform? crashBike, crashVehicle;
    Bounds vehicleBox;
    float side = 1f;

    public override void Start()
    {
        Static = this;
        speed = 0.2f;
        thisTransform ??= transform;
    }

    public override void LateUpdate()
    {
        if (OffectTypes.Length == 0) return;
        var rig = thisTransform ?? transform;
        if (GamePlayController.isGameEnded && (framing || StartFraming(rig)))
        {
            FrameCrash(rig);
            return;
        }

        offset = OffectTypes[camIndex];
        rig.rotation = Euler.FromEuler(camRotations[camIndex]);

        if (!GamePlayController.isGameEnded)
        {
            if (targetTrans != null) rig.position = new Vector3(offset.X, offset.Y, targetTrans.position.Z + offset.Z);
            return;
        }

        rig.position += rig.forward * speed;
        if (!justOnce)
        {
            justOnce = true;
            Invoke(nameof(disableScript), 0.4f);
        }
    }

    /// <summary>Next view, back to the first after the last. The rig shows it at once, from any view.</summary>
    public void ChangeCamera()
    {
        camIndex++;
        if (camIndex > OffectTypes.Length - 1) camIndex = 0;
        if (GamePlayController.isGameEnded) return;
        enabled = true;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.enabled = true;
        var follow = GetComponent<SmoothFollow>();
        if (follow != null) follow.enabled = false;
        var race = FindObjectOfType<GamePlayController>();
        if (race != null) race.Hide_CokpitView();
    }

    /// <summary>Ends the drift after the crash.</summary>
    public void disableScript() => speed = 0f;

    // ------------------------------------------------------------ the crash shot

    bool StartFraming(Transform rig)
    {
        var bike = targetTrans != null ? targetTrans.GetComponent<playerBIKEControl>() : null;
        var hit = bike?.collided_Object;
        if (bike == null || hit == null || hit.IsDestroyed) return false;
        framing = true;
        crashBike = bike.backAnchor ?? bike.transform;
        crashVehicle = hit.transform;
        vehicleBox = VehicleBox();
        // From the side the bike falls to, so the vehicle does not hide it.
        side = bike.rotateDir >= 0 ? 1f : -1f;
        eye = placed = rig.position;
        look = rig.position + rig.forward * 10f;
        return true;
    }

    /// <summary>The box around what is drawn of the vehicle hit (its last, once it has gone).</summary>
    Bounds VehicleBox()
    {
        var v = crashVehicle;
        if (v == null || v.IsDestroyed) return vehicleBox;
        var drawn = v.GetComponent<MeshRenderer>();
        if (drawn != null) return drawn.bounds;
        var p = v.position;
        return new Bounds(p - new Vector3(1.5f, 0, 3f), p + new Vector3(1.5f, 2f, 3f));
    }

    void FrameCrash(Transform rig)
    {
        // What else moved the camera since the last frame (the crash shake) is kept on top of the shot.
        var added = rig.position - placed;

        vehicleBox = VehicleBox();
        var vehicleAt = vehicleBox.center;
        var bikeAt = crashBike != null && !crashBike.IsDestroyed ? crashBike.position : vehicleAt;
        // The thrown bike may pass through the road on its way; the shot stays above ground.
        bikeAt.Y = Math.Clamp(bikeAt.Y, 0.5f, 6f);
        // The shot holds the whole vehicle and the bike.
        var all = new Bounds(Vector3.Min(vehicleBox.min, bikeAt), Vector3.Max(vehicleBox.max, bikeAt + Vector3.UnitY));
        var mid = all.center;
        var ground = all.size;
        ground.Y = 0;
        float span = ground.Length() * 0.5f + crashMargin;

        var cam = GetComponent<Camera>();
        float tanV = MathF.Tan((cam?.fieldOfView ?? 60f) * MathF.PI / 360f);
        float tanH = tanV * MathF.Max(1f, cam?.aspect ?? 16f / 9f);
        // The scene across the middle of the picture's width, with room to spare at both sides.
        float distance = MathF.Max(crashMinDistance, MathF.Max(span / (crashFill * tanH), 4f / tanV));
        // Square on to the line from the vehicle to the bike, on the bike's side, so neither hides the other
        // and both are about as near; a little from behind, to show which way the ride went.
        var line = bikeAt - vehicleAt;
        line.Y = 0;
        var across = line.LengthSquared() > 1f ? Vector3.Normalize(new Vector3(line.Z, 0, -line.X)) : Vector3.UnitX;
        if (MathF.Sign(across.X) != side) across = -across;
        var from = Vector3.Normalize(across + new Vector3(0, crashHeight * 1.6f, -crashBehind));
        var wantEye = mid + from * distance;

        float k = 1f - MathF.Exp(-crashEase * Time.deltaTime);
        eye += (wantEye - eye) * k;
        look += (mid - look) * k;
        placed = eye;
        rig.position = eye + added;
        rig.rotation = Euler.LookRotation(look - eye, Vector3.UnitY);
    }
}
