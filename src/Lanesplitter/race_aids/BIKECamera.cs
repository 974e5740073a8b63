namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// The chase camera rig. While the race runs it rides along the road level with the bike in the current
/// view (the view's x and y are absolute: it does not follow the bike sideways). Asking it for the next
/// view hands it the camera: the follow camera on the same object steps aside and the cockpit is left,
/// so every press shows. After a crash it swings round to frame the bike and the vehicle it hit: first from
/// ahead of the thrown bike, the bike in the middle and the vehicle beyond it; once the game-end panel covers
/// the middle, from the side, the bike and the vehicle either side of the panel. It pulls back as the bike
/// is thrown clear; with nothing to frame it glides on along its own forward axis for 0.4 s and stops.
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

    /// <summary>The crash shot is never nearer than this to what it frames.</summary>
    public float crashMinDistance = 9f;
    /// <summary>How much of the picture, from its middle to each edge, the bike and the vehicle may take: across, and up or down (less, so the vehicle clears the banner at the top).</summary>
    public float crashFill = 0.9f, crashFillHigh = 0.8f;
    /// <summary>How quickly the crash shot settles, per second.</summary>
    public float crashEase = 5f;
    /// <summary>Where the crash shot looks from while the bike falls: ahead of the bike, above, and a little to the bike's side; and how far its aim leans to the bike.</summary>
    /// <remarks>Looking back along the throw puts the vehicle beyond the bike, up the picture, so the bike can sit
    /// in the middle and the pair still fits without backing far off.</remarks>
    public float crashSide = 0.4f, crashUp = 0.6f, crashAhead = 0.6f, crashBikeWeight = 0.9f;
    /// <summary>The same once the game-end panel shows: from the side, the aim between the two, so they stand either side of the panel.</summary>
    public float panelSide = 0.8f, panelUp = 0.6f, panelAhead = 0f, panelBikeWeight = 0.5f, panelFill = 0.8f;

    bool framing;
    Vector3 eye, look, placed, shotDir;
    float shotDistance;
    Transform? crashBike, crashVehicle;
    GameObject? endPanel;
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
        var hit = bike?.HitVehicle;
        if (bike == null || hit == null) return false;
        framing = true;
        crashBike = bike.backAnchor ?? bike.transform;
        crashVehicle = hit.transform;
        endPanel = FindObjectOfType<GamePlayController>()?.gameEndMenu;
        vehicleBox = VehicleBox();
        // From the side the bike falls to, so the vehicle does not hide it.
        side = bike.rotateDir >= 0 ? 1f : -1f;
        eye = placed = rig.position;
        look = rig.position + rig.forward * 10f;
        shotDir = -rig.forward;
        shotDistance = 10f;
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

        // From the bike's side, above and a little ahead of it, looking back at the vehicle it came from:
        // the bike near, the vehicle beyond it, neither hiding the other.
        var along = bikeAt - vehicleAt;
        along.Y = 0;
        along = along.LengthSquared() > 1f ? Vector3.Normalize(along) : Vector3.UnitZ;
        var across = new Vector3(along.Z, 0, -along.X);
        if (MathF.Sign(across.X) != side) across = -across;
        bool panel = endPanel != null && !endPanel.IsDestroyed && endPanel.activeInHierarchy;
        var from = panel
            ? Vector3.Normalize(across * panelSide + Vector3.UnitY * panelUp + along * panelAhead)
            : Vector3.Normalize(across * crashSide + Vector3.UnitY * crashUp + along * crashAhead);
        var target = Vector3.Lerp(vehicleAt, bikeAt, panel ? panelBikeWeight : crashBikeWeight) + new Vector3(0, 0.5f, 0);

        // The aim and the angle swing round smoothly; the distance backs off at once when the bike would
        // leave the picture, and closes in smoothly.
        float dt = Time.deltaTime;
        float k = 1f - MathF.Exp(-crashEase * dt), aim = 1f - MathF.Exp(-3f * crashEase * dt);
        look += (target - look) * aim;
        shotDir = Vector3.Normalize(shotDir + (from - shotDir) * k);
        float need = NearestFit(look, shotDir, bikeAt, panel);
        shotDistance = need > shotDistance ? need : shotDistance + (need - shotDistance) * k;
        eye = look + shotDir * shotDistance;
        placed = eye;
        rig.position = eye + added;
        rig.rotation = Euler.LookRotation(look - eye, Vector3.UnitY);
    }

    /// <summary>The nearest distance along <paramref name="from"/> at which the bike and the whole vehicle sit inside the middle of
    /// the picture; beside the panel, the vehicle's middle and its full height (so they spread out to either side of it).</summary>
    float NearestFit(Vector3 target, Vector3 from, Vector3 bikeAt, bool besidePanel)
    {
        float across = besidePanel ? panelFill : crashFill, high = besidePanel ? panelFill : crashFillHigh;
        var cam = GetComponent<Camera>();
        float tanV = MathF.Tan((cam?.fieldOfView ?? 60f) * MathF.PI / 360f);
        float tanH = tanV * (cam?.aspect ?? 16f / 9f);
        var rot = Quaternion.Conjugate(Euler.LookRotation(-from, Vector3.UnitY));
        for (float d = crashMinDistance; d < 150f; d += 1.5f)
        {
            var at = target + from * d;
            // The bike lies anywhere within its length of the rear anchor, whichever way it fell.
            bool fits = true;
            for (int i = 0; fits && i < 6; i++)
                fits = Fits(bikeAt + BikeReach[i], at, rot, tanH * across, tanV * high);
            var b = vehicleBox;
            if (besidePanel)
            {
                var c = b.center;
                fits = fits && Fits(c, at, rot, tanH * across, tanV * high)
                    && Fits(new Vector3(c.X, b.min.Y, c.Z), at, rot, tanH * across, tanV * high)
                    && Fits(new Vector3(c.X, b.max.Y, c.Z), at, rot, tanH * across, tanV * high);
            }
            else
            {
                for (int i = 0; fits && i < 8; i++)
                    fits = Fits(new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z), at, rot, tanH * across, tanV * high);
            }
            if (fits) return d;
        }
        return 150f;
    }

    static readonly Vector3[] BikeReach =
    {
        new(2.2f, 0, 0), new(-2.2f, 0, 0), new(0, 0, 2.2f), new(0, 0, -2.2f), new(0, 1.8f, 0), new(0, -0.5f, 0),
    };

    /// <summary>Whether a point lies in front of the eye and within the given half-widths of the picture (as tangents).</summary>
    static bool Fits(Vector3 p, Vector3 at, Quaternion toView, float tanH, float tanV)
    {
        var v = Vector3.Transform(p - at, toView);
        if (v.Z < 1f) return false;
        return MathF.Abs(v.X) <= tanH * v.Z && MathF.Abs(v.Y) <= tanV * v.Z;
    }
}
