using System.Numerics;
using System.Runtime.InteropServices;

namespace Lanesplitter.Engine;

/// <summary>
/// Light physics: bodies move by velocity once per frame, then overlapping pairs (at least one side with
/// a body) report trigger enter/exit or collision enter to both sides. There is no solver: boxes may
/// pass through each other; the game only needs the reports.
///
/// Pairs are found by sorting the live boxes along z (everything lies along the road) and sweeping.
/// The pairs touching after the last step are kept, so a new pair reports enter once and a pair that
/// stopped touching (or lost a side to destruction or deactivation) reports exit to whoever is left.
/// Reports go out after detection, exits first, each in the creation order of the objects involved,
/// so handlers that destroy objects or add colliders can't disturb the sweep.
/// </summary>
public sealed class PhysicsWorld
{
    internal readonly List<Rigidbody> bodies = new(128); // room for a busy race: a new peak of traffic allocates nothing
    internal readonly List<Collider> colliders = new(1024);
    bool collidersUnsorted;
    int nextColliderId = 1;

    /// <summary>A live collider with this frame's box; sorted by <c>box.min.Z</c> for the sweep.</summary>
    struct Entry
    {
        public Collider collider;
        public Rigidbody? body;
        public Bounds box;
    }

    /// <summary>Two colliders touching: <see cref="a"/> is the one created first.</summary>
    sealed class Contact
    {
        public Collider a = null!, b = null!;
        public Rigidbody? bodyA, bodyB;
        public bool trigger;
    }

    Entry[] entries = new Entry[64];
    int entryCount;
    // Sized (and the spare contacts made) for a busy race from the start, so that a frame with more
    // contacts than any before it allocates nothing.
    Dictionary<long, Contact> touching = new(256);
    Dictionary<long, Contact> next = new(256);
    readonly List<Contact> enters = new(64);
    readonly List<Contact> exits = new(64);
    readonly Stack<Contact> spare = Spares(128);

    static Stack<Contact> Spares(int n)
    {
        var s = new Stack<Contact>(256);
        for (int i = 0; i < n; i++) s.Push(new Contact());
        return s;
    }

    static readonly Comparison<Entry> ByMinZ = static (x, y) => x.box.min.Z.CompareTo(y.box.min.Z);
    static readonly Comparison<Contact> ByCreation = static (x, y) =>
    {
        int c = CreationOrder(x.a, y.a);
        return c != 0 ? c : CreationOrder(x.b, y.b);
    };
    static readonly Comparison<Collider> ColliderByCreation = CreationOrder;

    static int CreationOrder(Collider x, Collider y)
    {
        int c = x.gameObject.seq.CompareTo(y.gameObject.seq);
        return c != 0 ? c : x.order.CompareTo(y.order);
    }

    internal void AddBody(Rigidbody b) => bodies.Add(b);
    internal void RemoveBody(Rigidbody b) => bodies.Remove(b);

    internal void AddCollider(Collider c)
    {
        c.physicsId = nextColliderId++;
        if (colliders.Count > 0 && CreationOrder(colliders[^1], c) > 0) collidersUnsorted = true;
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider c) => colliders.Remove(c);

    /// <summary>Pairs touching after the last step (tests and diagnostics).</summary>
    public int TouchingPairCount => touching.Count;

    void SortColliders()
    {
        if (!collidersUnsorted) return;
        colliders.Sort(ColliderByCreation);
        collidersUnsorted = false;
    }

    internal void Step(Runtime rt)
    {
        MoveBodies(rt.Time.deltaTime);
        FindPairs();
        Report(rt);
    }

    void MoveBodies(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || b.destroyed || !b.gameObject.activeInHierarchy) continue;
            var v = b.velocity;
            var c = b.constraints;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
            if (v != Vector3.Zero) b.transform.position += v * dt;
        }
    }

    void FindPairs()
    {
        SortColliders();
        entryCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive) continue;
            if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            ref var e = ref entries[entryCount++];
            e.collider = c;
            e.body = c.attachedRigidbody;
            e.box = c.bounds;
        }
        var span = entries.AsSpan(0, entryCount);
        span.Sort(ByMinZ);

        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var x = ref span[i];
            float maxZ = x.box.max.Z;
            for (int j = i + 1; j < span.Length; j++)
            {
                ref readonly var y = ref span[j];
                if (y.box.min.Z > maxZ) break;
                if (x.body == null && y.body == null) continue;
                if (x.body == y.body) continue; // parts of one body don't touch each other
                if (x.box.max.X < y.box.min.X || x.box.min.X > y.box.max.X ||
                    x.box.max.Y < y.box.min.Y || x.box.min.Y > y.box.max.Y) continue;
                Touch(x, y);
            }
        }
        span.Clear(); // hold no references between frames, so destroyed objects can be collected

        // Whatever touched before and not now has ended (also when a side died or went inactive).
        foreach (var kv in touching)
        {
            if (next.ContainsKey(kv.Key)) continue;
            if (kv.Value.trigger) exits.Add(kv.Value);
            else spare.Push(Clear(kv.Value));
        }
        (touching, next) = (next, touching);
        next.Clear();
    }

    void Touch(in Entry x, in Entry y)
    {
        int ix = x.collider.physicsId, iy = y.collider.physicsId;
        long key = ix < iy ? ((long)ix << 32) | (uint)iy : ((long)iy << 32) | (uint)ix;
        if (touching.TryGetValue(key, out var known)) { next[key] = known; return; }
        bool xFirst = CreationOrder(x.collider, y.collider) < 0;
        var c = spare.Count > 0 ? spare.Pop() : new Contact();
        c.a = xFirst ? x.collider : y.collider;
        c.b = xFirst ? y.collider : x.collider;
        c.bodyA = xFirst ? x.body : y.body;
        c.bodyB = xFirst ? y.body : x.body;
        c.trigger = x.collider.isTrigger || y.collider.isTrigger;
        next[key] = c;
        enters.Add(c);
    }

    static Contact Clear(Contact c)
    {
        c.a = null!; c.b = null!; c.bodyA = null; c.bodyB = null;
        return c;
    }

    static long Key(Contact c)
    {
        int ia = c.a.physicsId, ib = c.b.physicsId;
        return ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
    }

    void Report(Runtime rt)
    {
        if (exits.Count > 0)
        {
            CollectionsMarshal.AsSpan(exits).Sort(ByCreation);
            for (int i = 0; i < exits.Count; i++)
            {
                var c = exits[i];
                // Only sides still live hear it: a destroyed or deactivated side has no one listening.
                NotifyTrigger(rt, c.a, c.bodyA, c.b, enter: false);
                NotifyTrigger(rt, c.b, c.bodyB, c.a, enter: false);
                spare.Push(Clear(c));
            }
            exits.Clear();
        }
        if (enters.Count > 0)
        {
            CollectionsMarshal.AsSpan(enters).Sort(ByCreation);
            for (int i = 0; i < enters.Count; i++)
            {
                var c = enters[i];
                // An earlier handler may have switched a side off; then the touch never began.
                if (!c.a.IsLive || !c.b.IsLive)
                {
                    touching.Remove(Key(c));
                    spare.Push(Clear(c));
                    continue;
                }
                if (c.trigger)
                {
                    NotifyTrigger(rt, c.a, c.bodyA, c.b, enter: true);
                    NotifyTrigger(rt, c.b, c.bodyB, c.a, enter: true);
                }
                else NotifyCollision(rt, c);
            }
            enters.Clear();
        }
    }

    static void NotifyTrigger(Runtime rt, Collider self, Rigidbody? body, Collider other, bool enter)
    {
        SendTrigger(rt, self.gameObject, other, enter);
        if (body != null && body.gameObject != self.gameObject) SendTrigger(rt, body.gameObject, other, enter);
    }

    static void SendTrigger(Runtime rt, GameObject go, Collider other, bool enter)
    {
        var list = go.components;
        int n = list.Count; // behaviours added by a handler hear the next contact, not this one
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !Listens(b)) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { rt.Log.Exception(e, b); }
        }
    }

    readonly Collision[] reports = { new() { contacts = new ContactPoint[1] }, new() { contacts = new ContactPoint[1] } };
    int reportTurn;

    void NotifyCollision(Runtime rt, Contact c)
    {
        var va = c.bodyA?.velocity ?? Vector3.Zero;
        var vb = c.bodyB?.velocity ?? Vector3.Zero;
        var boxA = c.a.bounds;
        var boxB = c.b.bounds;
        SendCollision(rt, c.a, c.bodyA, c.b, vb - va, boxA, boxB);
        SendCollision(rt, c.b, c.bodyB, c.a, va - vb, boxB, boxA);
    }

    void SendCollision(Runtime rt, Collider self, Rigidbody? body, Collider other, Vector3 relative, in Bounds own, in Bounds theirs)
    {
        var first = self.gameObject;
        var second = body != null && body.gameObject != first ? body.gameObject : null;
        if (!HasListener(first) && (second == null || !HasListener(second))) return;
        // One report object per side, filled anew for every contact: a contact allocates nothing. Handlers
        // read it during the call, as the engine the game was written for asks of them.
        var collision = reports[reportTurn];
        reportTurn ^= 1;
        collision.collider = other;
        collision.relativeVelocity = relative;
        collision.contacts[0] = ContactBetween(self, other, own, theirs);
        SendCollision(rt, first, collision);
        if (second != null) SendCollision(rt, second, collision);
    }

    static void SendCollision(Runtime rt, GameObject go, Collision collision)
    {
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !Listens(b)) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { rt.Log.Exception(e, b); }
        }
    }

    static bool HasListener(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && Listens(b)) return true;
        return false;
    }

    /// <summary>
    /// Contact reports reach every awake behaviour of an active object, enabled or not, as in the engine
    /// the game was written for: a script can switch itself on in response to a touch.
    /// </summary>
    static bool Listens(Behaviour b) => b.awoken && !b.destroyed && b.gameObject.activeInHierarchy;

    /// <summary>The middle of the overlap, with the normal along the axis of least overlap, towards self.</summary>
    static ContactPoint ContactBetween(Collider self, Collider other, in Bounds own, in Bounds theirs)
    {
        var lo = Vector3.Max(own.min, theirs.min);
        var hi = Vector3.Min(own.max, theirs.max);
        var depth = hi - lo;
        var towardsSelf = own.center - theirs.center;
        Vector3 normal;
        float sep;
        if (depth.X <= depth.Y && depth.X <= depth.Z) { normal = new Vector3(towardsSelf.X < 0 ? -1 : 1, 0, 0); sep = -depth.X; }
        else if (depth.Y <= depth.Z) { normal = new Vector3(0, towardsSelf.Y < 0 ? -1 : 1, 0); sep = -depth.Y; }
        else { normal = new Vector3(0, 0, towardsSelf.Z < 0 ? -1 : 1); sep = -depth.Z; }
        return new ContactPoint { point = (lo + hi) * 0.5f, normal = normal, separation = sep, thisCollider = self, otherCollider = other };
    }

    /// <summary>The nearest box hit along the ray within <paramref name="maxDistance"/>; a box around the origin is not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0)) return false;
        SortColliders();
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0 || !c.IsLive) continue;
            var box = c.bounds;
            float t = box.IntersectRay(ray, out int axis);
            // Strictly nearer only, so of two equally near boxes the one created first wins.
            if (t < 0 || axis < 0 || t > best || (found && t == best)) continue;
            best = t;
            found = true;
            var normal = Vector3.Zero;
            normal[axis] = ray.direction[axis] > 0 ? -1 : 1;
            hit = new RaycastHit { collider = c, distance = t, point = ray.GetPoint(t), normal = normal };
        }
        return found;
    }
}
