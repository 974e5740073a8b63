using System.Numerics;

namespace Lanesplitter.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, local to its parent. The world is left-handed:
/// x right, y up, z forward (the bike rides to +z). Euler angles are degrees, applied z, then x,
/// then y, and read back in 0..360.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentT;
    internal readonly List<Transform> children = new();

    // World values are cached and recomputed after any change up the chain.
    bool worldDirty = true;
    Matrix4x4 world;
    Quaternion worldRot;

    /// <summary>Bumped whenever this transform or one above it changes (renderers and colliders cache on it).</summary>
    public int version { get; private set; }

    internal Transform(GameObject go) { gameObject = go; awoken = true; registered = true; }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentT != null) t = t.parentT; return t; }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked part by part without splitting: an animation looks its paths up on its first frame.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children) if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("A transform can't be its own ancestor.");
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            MarkDirty();
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive && gameObject.activeSelf) gameObject.ActivationChanged(nowActive);
    }

    static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    internal void DetachFromParent()
    {
        parentT?.children.Remove(this);
        parentT = null;
    }

    /// <summary>Puts back a pooled member's local place; the caller marks the copy's root dirty once after.</summary>
    internal void RestoreLocal(Vector3 p, Quaternion r, Vector3 s) { localPos = p; localRot = r; localScl = s; }

    /// <summary>Puts back a pooled member's place in its copy's tree: its parent and its children, in their order.</summary>
    internal void RestoreTree(Transform? builtParent, Transform[] builtChildren)
    {
        parentT = builtParent;
        children.Clear();
        for (int i = 0; i < builtChildren.Length; i++) children.Add(builtChildren[i]);
    }

    // Children are marked too: their version tells renderers and colliders that their world place moved.
    internal void MarkDirty()
    {
        version++;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentT == null) { world = local; worldRot = localRot; }
        else
        {
            parentT.Refresh();
            world = local * parentT.world;
            worldRot = Quaternion.Normalize(parentT.worldRot * localRot);
        }
        worldDirty = false;
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Refresh(); Matrix4x4.Invert(world, out var inv); return inv; }
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    public Vector3 position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            if (parentT == null) localPosition = value;
            else localPosition = Vector3.Transform(value, parentT.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            if (parentT == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentT.rotation) * value;
        }
    }

    public Vector3 eulerAngles { get => Euler.ToEuler(rotation); set => rotation = Euler.FromEuler(value); }
    public Vector3 localEulerAngles { get => Euler.ToEuler(localRot); set => localRotation = Euler.FromEuler(value); }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentT; p != null; p = p.parentT) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Euler.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void LookAt(Vector3 target) => rotation = Euler.LookRotation(target - position, Vector3.UnitY);
}

/// <summary>Degrees-based rotations in the game's convention (z, then x, then y; read back in 0..360).</summary>
public static class Euler
{
    const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 deg) => Quaternion.CreateFromYawPitchRoll(deg.Y * Deg, deg.X * Deg, deg.Z * Deg);
    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2 * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(r12) < 0.999999f)
        {
            ex = MathF.Asin(-r12);
            ey = MathF.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
            ez = MathF.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z));
        }
        else
        {
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ey = MathF.Atan2(-2 * (x * z - w * y), 1 - 2 * (y * y + z * z));
            ez = 0;
        }
        return new Vector3(Wrap(ex / Deg), Wrap(ey / Deg), Wrap(ez / Deg));
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-4f) a = 0;
        return a;
    }

    /// <summary>The rotation whose forward (+z) points along <paramref name="dir"/>.</summary>
    public static Quaternion LookRotation(Vector3 dir, Vector3 up)
    {
        if (dir.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(dir);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows of the rotation matrix in System.Numerics' row-vector form: right, up, forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
