namespace Lanesplitter.Ride;

using Lanesplitter.Engine;
using Lanesplitter.RaceAids;

/// <summary>
/// The handlebar's dial: its needle reads the forward speed of the body on this object, on the same scale as
/// the head-up speedometer. The needle turns about its own up axis, the dial face's normal, clockwise as the
/// rider looks down at it.
/// </summary>
public sealed class rigidSpeed : Behaviour
{
    public Transform? needle;
    Rigidbody? body;
    playerBIKEControl? bike;
    float angle = Speedometer.ZeroAngle;

    public override void Start()
    {
        body = GetComponent<Rigidbody>();
        bike = GetComponent<playerBIKEControl>();
    }

    public override void Update()
    {
        if (needle == null) return;
        body ??= GetComponent<Rigidbody>();
        if (body == null) return;
        float kmh = Speedometer.Kmh(bike, body.velocity.Z);
        angle = Speedometer.Ease(angle, Speedometer.NeedleAngle(kmh), Time.deltaTime);
        needle.localRotation = Euler.FromEuler(0, -angle, 0);
    }
}
