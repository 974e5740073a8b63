using System.Numerics;

namespace Lanesplitter.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>A moving body: it moves by velocity × scaled delta once per frame, unless frozen or kinematic.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool isKinematic;
    public bool useGravity;
    public float mass = 1f;
    public RigidbodyConstraints constraints;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public void MovePosition(Vector3 p) => transform.position = p;

    /// <summary>
    /// Changes the velocity the way a push would; there is no solver, so a force acts over one frame only.
    /// Frozen axes keep whatever velocity they had, since movement ignores them anyway.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float dt = gameObject.runtime.Time.deltaTime;
        float m = mass > 0 ? mass : 1f;
        velocity += mode switch
        {
            ForceMode.Force => force / m * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / m,
            _ => force,
        };
    }

    internal override void OnAttached() => gameObject.runtime.Physics.AddBody(this);
    internal override void OnDetached() => gameObject.runtime.Physics.RemoveBody(this);
}

/// <summary>Base of colliders; the game only uses boxes.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    /// <summary>Unique per world, never reused: contact pairs are keyed on it.</summary>
    internal int physicsId;
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParentBody();
    /// <summary>World-aligned bounds of the transformed shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Takes part in contacts and ray casts: enabled, on a live, active object.</summary>
    internal bool IsLive => enabled && !destroyed && gameObject.activeInHierarchy;
}

/// <summary>A box (centre and size in the object's local space) seen as the world-aligned box around it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds => Bounds.Transformed(center, size, transform.localToWorldMatrix);

    internal override void OnAttached() => gameObject.runtime.Physics.AddCollider(this);
    internal override void OnDetached() => gameObject.runtime.Physics.RemoveCollider(this);
}

/// <summary>Where two solid boxes touch: the middle of their overlap, with the normal pointing at this side.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// What a solid contact reports to each side; <see cref="collider"/> is the other side's. The world reuses
/// these objects for later contacts: read it during the call, keep what you need, not the object.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The other side's velocity relative to this side's, as the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public ContactPoint[] contacts { get; internal set; } = Array.Empty<ContactPoint>();
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    /// <summary>Outward normal of the box face the ray went in through.</summary>
    public Vector3 normal;
    public float distance;
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

public readonly struct Ray
{
    public readonly Vector3 origin;
    /// <summary>Unit length, or zero when made from a zero direction (such a ray hits nothing).</summary>
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float len = direction.Length();
        this.direction = len > 1e-20f && float.IsFinite(len) ? direction / len : Vector3.Zero;
    }

    public Vector3 GetPoint(float d) => origin + direction * d;
    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}

/// <summary>Axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 min, max;
    public Bounds(Vector3 min, Vector3 max) { this.min = min; this.max = max; }
    public readonly Vector3 center => (min + max) * 0.5f;
    public readonly Vector3 size => max - min;
    public readonly Vector3 extents => (max - min) * 0.5f;

    public readonly bool Intersects(in Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X &&
        min.Y <= o.max.Y && max.Y >= o.min.Y &&
        min.Z <= o.max.Z && max.Z >= o.min.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>The world-aligned box around a local box carried by a matrix.</summary>
    public static Bounds Transformed(Vector3 center, Vector3 size, in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = size * 0.5f;
        // Extent along each world axis: sum of |matrix rows| weighted by local extents.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }

    /// <summary>Distance along the ray to the box (0 when the origin is inside), or null when it misses.</summary>
    public readonly float? IntersectRay(in Ray r) => IntersectRay(r, out _) is var t && t >= 0 ? t : null;

    /// <summary>
    /// Slab test: distance to the box, or −1 when the ray misses; <paramref name="axis"/> is the axis
    /// (0..2) of the face the ray enters through, −1 when the origin is inside.
    /// </summary>
    internal readonly float IntersectRay(in Ray r, out int axis)
    {
        float tmin = 0, tmax = float.PositiveInfinity;
        axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = r.origin[i], d = r.direction[i], lo = min[i], hi = max[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return -1;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = i; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return -1;
        }
        return tmin;
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

internal static class BodyLookup
{
    /// <summary>The body on this object or the nearest parent that has one.</summary>
    public static Rigidbody? GetComponentInParentBody(this GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Rigidbody>();
            if (b != null) return b;
        }
        return null;
    }
}

/// <summary>Class-wide physics queries as the game's components call them.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~0;

    /// <summary>The nearest hit among enabled colliders (triggers included) on active objects in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Runtime.Require.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Runtime.Require.Physics.Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Runtime.Require.Physics.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);
}
