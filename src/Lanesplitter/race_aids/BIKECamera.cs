namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// The chase camera rig. While the race runs it rides along the road level with the bike in the current
/// view (the view's x and y are absolute: it does not follow the bike sideways); after the crash it
/// glides on along its own forward axis for 0.4 s and stops.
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

    /// <summary>Next view, back to the first after the last.</summary>
    public void ChangeCamera()
    {
        camIndex++;
        if (camIndex > OffectTypes.Length - 1) camIndex = 0;
    }

    /// <summary>Ends the drift after the crash.</summary>
    public void disableScript() => speed = 0f;
}
