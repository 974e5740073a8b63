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

    internal override void OnAttached() => gameObject.runtime.Physics.AddBody(this);
    internal override void OnDetached() => gameObject.runtime.Physics.RemoveBody(this);
}

/// <summary>Base of colliders; the game only uses boxes.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParentBody();
    /// <summary>World-aligned bounds of the transformed shape.</summary>
    public abstract Bounds bounds { get; }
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

/// <summary>What a solid contact reports to each side.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; internal set; }
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}

public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vector3.Normalize(direction); }
    public Vector3 GetPoint(float d) => origin + direction * d;
}

/// <summary>Axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 min, max;
    public Bounds(Vector3 min, Vector3 max) { this.min = min; this.max = max; }
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public Vector3 extents => (max - min) * 0.5f;

    public bool Intersects(in Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X &&
        min.Y <= o.max.Y && max.Y >= o.min.Y &&
        min.Z <= o.max.Z && max.Z >= o.min.Z;

    public bool Contains(Vector3 p) =>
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

    /// <summary>Distance along the ray to the box, or null when it misses.</summary>
    public float? IntersectRay(in Ray r)
    {
        float tmin = 0, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? r.origin.X : i == 1 ? r.origin.Y : r.origin.Z;
            float d = i == 0 ? r.direction.X : i == 1 ? r.direction.Y : r.direction.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-12f) { if (o < lo || o > hi) return null; continue; }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }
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

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Runtime.Require.Physics.Raycast(ray, out hit, maxDistance, layerMask);
}
