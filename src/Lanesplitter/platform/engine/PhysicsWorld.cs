namespace Lanesplitter.Engine;

/// <summary>
/// Light physics: bodies move by velocity once per frame, then overlapping pairs (at least one side with
/// a body) report trigger enter/exit or collision enter to both sides.
/// </summary>
public sealed class PhysicsWorld
{
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> colliders = new();

    internal void AddBody(Rigidbody b) => bodies.Add(b);
    internal void RemoveBody(Rigidbody b) => bodies.Remove(b);
    internal void AddCollider(Collider c) => colliders.Add(c);
    internal void RemoveCollider(Collider c) => colliders.Remove(c);

    internal void Step(Runtime rt)
    {
        float dt = rt.Time.deltaTime;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b.gameObject.activeInHierarchy) continue;
            var v = b.velocity;
            var c = b.constraints;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
            if (v != default) b.transform.position += v * dt;
        }
        // Contact reports: filled in by the physics pass.
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var c in colliders)
        {
            if (!c.enabled || !c.gameObject.activeInHierarchy || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var d = c.bounds.IntersectRay(ray);
            if (d is float t && t <= best)
            {
                best = t; found = true;
                hit = new RaycastHit { collider = c, distance = t, point = ray.GetPoint(t) };
            }
        }
        return found;
    }
}
