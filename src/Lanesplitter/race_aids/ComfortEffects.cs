namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Settings;

/// <summary>
/// Widens a race camera's view a little while nitro burns (a sense of rush), eased in and out; the comfort
/// setting "nitro field-of-view kick" turns it off, and the view then stays as built.
/// </summary>
public sealed class NitroFovKick : Behaviour
{
    public float kick = 9f;
    /// <summary>Degrees a second the view widens or narrows.</summary>
    public float rate = 30f;
    Camera? cam;
    float baseFov, extra;

    public override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam != null) baseFov = cam.fieldOfView;
    }

    public override void LateUpdate()
    {
        if (cam == null) return;
        bool on = Runtime.Require.Settings.On(Setting.NitroFovKick);
        float target = on && playerBIKEControl.isDoubleSpeed > 1f && !GamePlayController.isGameEnded ? kick : 0f;
        float step = rate * Time.unscaledDeltaTime;
        extra = MathF.Abs(target - extra) <= step ? target : extra + MathF.Sign(target - extra) * step;
        cam.fieldOfView = baseFov + extra;
    }
}

/// <summary>
/// The cockpit camera leans with the bike's body, so the horizon tilts in a turn. With the comfort setting
/// "horizon lean" off, the camera keeps the body's heading and pitch but its roll is taken out.
/// </summary>
public sealed class HorizonLevel : Behaviour
{
    Quaternion home;

    public override void Awake() => home = transform.localRotation;

    public override void LateUpdate()
    {
        transform.localRotation = home;
        if (Runtime.Require.Settings.On(Setting.HorizonLean)) return;
        var forward = transform.forward;
        if (MathF.Abs(forward.Y) > 0.99f) return;
        transform.rotation = Euler.LookRotation(forward, Vector3.UnitY);
    }
}
