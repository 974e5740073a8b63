namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>Keeps the sky (or any backdrop) level with the bike along the road while the race runs.</summary>
public class skyFollow : Behaviour
{
    public Transform? targetTrans;
    public Transform thisTransform = null!;
    public Vector3 offset;

    public override void Start()
    {
        thisTransform = transform;
    }

    public override void LateUpdate()
    {
        // After the crash the sky stays where it was.
        if (GamePlayController.isGameEnded) return;
        var target = targetTrans;
        if (target == null || target.IsDestroyed) return;
        var p = target.position;
        thisTransform.position = new Vector3(p.X + offset.X, offset.Y, p.Z + offset.Z);
    }
}
