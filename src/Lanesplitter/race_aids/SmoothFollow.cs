namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// Keeps its camera <see cref="distance"/> behind and <see cref="height"/> above a target, looking at it.
/// Height and heading ease towards the target's with their damping (per second); along the road the
/// camera keeps pace exactly. It keeps its own eased values, so another script that moves the same
/// camera earlier in the frame does not disturb the easing.
/// </summary>
public class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    bool eased;
    float currentHeight;
    float currentYaw;

    public override void LateUpdate()
    {
        var t = target;
        if (t == null || t.IsDestroyed) return;
        var goal = t.position;
        float wantedHeight = goal.Y + height;
        float wantedYaw = t.eulerAngles.Y;
        if (!eased)
        {
            eased = true;
            currentHeight = transform.position.Y;
            currentYaw = transform.eulerAngles.Y;
        }
        float dt = Time.deltaTime;
        currentHeight += (wantedHeight - currentHeight) * MathF.Min(1f, heightDamping * dt);
        currentYaw += DeltaAngle(currentYaw, wantedYaw) * MathF.Min(1f, rotationDamping * dt);

        float yaw = currentYaw * MathF.PI / 180f;
        var back = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * distance;
        var p = goal - back;
        p.Y = currentHeight;
        transform.position = p;
        transform.LookAt(goal);
    }

    /// <summary>Shortest signed turn from a to b in degrees.</summary>
    static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
