namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// Keeps a group of the 3-D head-up layer at a side of the UI camera's picture whatever the window's shape.
/// The orthographic camera shows a fixed height, so only the width changes with the aspect: the group's
/// local x is set from the camera's half width whenever that changes.
/// </summary>
public class HudCorner : Behaviour
{
    public Camera? uiCamera;
    /// <summary>−1 the left edge, 1 the right edge.</summary>
    public float side = -1f;
    /// <summary>How far in from that edge the group's centre sits, in world units.</summary>
    public float inset;

    float placedFor = float.NaN;

    public override void OnEnable()
    {
        placedFor = float.NaN;
        Place();
    }

    public override void LateUpdate() => Place();

    void Place()
    {
        var cam = uiCamera;
        if (cam == null) return;
        float halfWidth = cam.orthographicSize * cam.aspect;
        if (halfWidth == placedFor) return;
        placedFor = halfWidth;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(side * (halfWidth - inset), p.Y, p.Z);
    }
}

/// <summary>
/// Stretches a unit quad of the 3-D head-up layer over the UI camera's whole picture whatever the window's
/// shape (the broken screen).
/// </summary>
public class HudFill : Behaviour
{
    public Camera? uiCamera;
    float placedFor = float.NaN;

    public override void OnEnable()
    {
        placedFor = float.NaN;
        Place();
    }

    public override void LateUpdate() => Place();

    void Place()
    {
        var cam = uiCamera;
        if (cam == null) return;
        float halfWidth = cam.orthographicSize * cam.aspect;
        if (halfWidth == placedFor) return;
        placedFor = halfWidth;
        var s = transform.localScale;
        transform.localScale = new Vector3(2 * halfWidth, 2 * cam.orthographicSize, s.Z);
    }
}
