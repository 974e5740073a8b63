namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// Fits a piece of the 3-D head-up layer to the UI camera's picture whatever the window's shape. The
/// orthographic camera shows a fixed height, so only the width changes with the aspect: the piece is
/// placed again whenever the camera's half width changes.
/// </summary>
public abstract class HudFit : Behaviour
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
        Fit(cam, halfWidth);
    }

    protected abstract void Fit(Camera cam, float halfWidth);
}

/// <summary>Keeps a group at a side of the picture: its local x follows the camera's half width.</summary>
public class HudCorner : HudFit
{
    /// <summary>−1 the left edge, 1 the right edge.</summary>
    public float side = -1f;
    /// <summary>How far in from that edge the group's centre sits, in world units.</summary>
    public float inset;

    protected override void Fit(Camera cam, float halfWidth)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(side * (halfWidth - inset), p.Y, p.Z);
    }
}

/// <summary>Stretches a unit quad over the whole picture (the broken screen).</summary>
public class HudFill : HudFit
{
    protected override void Fit(Camera cam, float halfWidth)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(2 * halfWidth, 2 * cam.orthographicSize, s.Z);
    }
}
