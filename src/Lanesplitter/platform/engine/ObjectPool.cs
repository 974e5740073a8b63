using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Lanesplitter.Engine;

/// <summary>
/// A field a pooled copy keeps from its last life instead of taking the build's value again: a cache
/// of the copy's own parts, which are the same objects in every life.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute { }

/// <summary>
/// Copies of <see cref="Template.Reusable"/> templates that were cleared away, kept for the next
/// instantiation of the same template at the same spot, so a race that spawns all the time allocates
/// nothing once its pool has filled.
///
/// The first build of a copy records, for every object of it, its name, tag, layer, active flag and
/// local place, and a field-by-field copy of every component as the build left it (before any hook ran).
/// A copy taken again gets all of that back, new places in the creation order, and its Awake and
/// OnEnable hooks in the order the build registered them: it behaves as a fresh build would, and the
/// ride is the same as without the pool. A copy whose shape changed during its life (an object or a
/// component added, removed or moved) is let go instead.
///
/// A cleared copy waits one whole frame before it can be taken, so everything that notices a destroyed
/// object on its next frame (contacts that end, tweens, routines, delayed calls) has seen it go.
/// The pool belongs to the scene: a scene load empties it.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Copies of one template kept waiting at most; more than a busy race has on the road.</summary>
    public const int MaxPerTemplate = 64;

    internal sealed class Shell
    {
        public Vector3 buildPosition;
        public Quaternion buildRotation;
        /// <summary>The copy's objects in creation order, the root first.</summary>
        public GameObject[] members = null!;
        public Transform?[] parents = null!;
        public Transform[][] children = null!;
        public Component[][] components = null!;
        public string[] names = null!, tags = null!;
        public int[] layers = null!;
        public bool[] active = null!;
        public Vector3[] positions = null!, scales = null!;
        public Quaternion[] rotations = null!;
        /// <summary>Components in the order the build registered them, which is the order they wake in.</summary>
        public Component[] wakeOrder = null!;
        /// <summary>Each of <see cref="wakeOrder"/> as the build left it.</summary>
        public Component[] built = null!;
    }

    readonly Runtime rt;
    readonly Dictionary<Template, List<GameObject>> ready = new();
    readonly List<GameObject> clearedNow = new(64), cooling = new(64);
    readonly Dictionary<Type, Action<Component, Component>> copiers = new();
    internal bool TearingDown;

    internal ObjectPool(Runtime rt) { this.rt = rt; }

    /// <summary>Off, every instantiation builds afresh (the checks that the pool changes nothing in a ride).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Copies built and recorded for reuse.</summary>
    public long Recorded { get; private set; }
    /// <summary>Copies taken from the pool instead of built.</summary>
    public long Taken { get; private set; }
    /// <summary>Cleared copies that could not go back (their shape changed, or the pool was full).</summary>
    public long LetGo { get; private set; }

    /// <summary>Copies of this template ready to be taken now.</summary>
    public int ReadyCount(Template t) => ready.TryGetValue(t, out var list) ? list.Count : 0;

    // ------------------------------------------------------------ recording a first build

    internal void Record(GameObject root, Vector3 position, Quaternion rotation, int objectsBefore, int wakeBefore)
    {
        int n = rt.objects.Count - objectsBefore, w = rt.PendingAwakeCount - wakeBefore;
        if (n <= 0 || rt.objects[objectsBefore] != root) return;
        var s = new Shell
        {
            buildPosition = position,
            buildRotation = rotation,
            members = new GameObject[n],
            parents = new Transform?[n],
            children = new Transform[n][],
            components = new Component[n][],
            names = new string[n],
            tags = new string[n],
            layers = new int[n],
            active = new bool[n],
            positions = new Vector3[n],
            scales = new Vector3[n],
            rotations = new Quaternion[n],
            wakeOrder = new Component[w],
            built = new Component[w],
        };
        int parts = 0;
        for (int k = 0; k < n; k++)
        {
            var m = rt.objects[objectsBefore + k];
            // Everything the build made must hang under the root, or a reuse would miss it.
            if (m.transform.root != root.transform) return;
            s.members[k] = m;
            s.parents[k] = m.transform.parent;
            s.children[k] = m.transform.children.ToArray();
            s.components[k] = m.components.ToArray();
            s.names[k] = m.name;
            s.tags[k] = m.tag;
            s.layers[k] = m.layer;
            s.active[k] = m.BuiltActive;
            s.positions[k] = m.transform.localPosition;
            s.rotations[k] = m.transform.localRotation;
            s.scales[k] = m.transform.localScale;
            parts += m.components.Count - 1;
        }
        if (parts != w) return;
        for (int i = 0; i < w; i++)
        {
            var c = rt.PendingAwake(wakeBefore + i);
            if (c.gameObject.transform.root != root.transform) return;
            s.wakeOrder[i] = c;
            s.built[i] = c.CloneForPool();
        }
        root.shell = s;
        Recorded++;
        // Made with the first copy, so that clearing copies away never allocates.
        if (!ready.ContainsKey(root.template!)) ready[root.template!] = new List<GameObject>(MaxPerTemplate);
    }

    // ------------------------------------------------------------ clearing away

    /// <summary>
    /// Whether the copy still has the shape its build gave it. A part destroyed on its own (a coin picked
    /// up from its row) has left the tree; a reuse puts it back. Anything else (a part moved, an object
    /// added under it, a component added or removed) lets the copy go.
    /// </summary>
    static bool SameShape(Shell s, bool alive)
    {
        for (int k = 0; k < s.members.Length; k++)
        {
            var m = s.members[k];
            var t = m.transform;
            if (alive && k == 0 && m.destroyed) return false;
            bool left = k > 0 && m.destroyed && t.parent == null;
            if (!left && t.parent != s.parents[k]) return false;
            var kids = s.children[k];
            if (t.childCount > kids.Length) return false;
            for (int i = 0; i < t.childCount; i++)
                if (Array.IndexOf(kids, t.GetChild(i)) < 0) return false;
            var built = s.components[k];
            if (m.components.Count != built.Length) return false;
            for (int i = 0; i < built.Length; i++) if (m.components[i] != built[i]) return false;
        }
        return true;
    }

    /// <summary>Whether the copy this root heads can go back to the pool when it is destroyed now.</summary>
    internal bool CanRetire(GameObject root)
    {
        if (TearingDown || root.shell == null) return false;
        if (SameShape(root.shell, alive: true)) return true;
        root.shell = null;
        LetGo++;
        return false;
    }

    /// <summary>The copy's hooks have run and it is destroyed: it waits to be taken again.</summary>
    internal void Retire(GameObject root)
    {
        var s = root.shell!;
        if (!SameShape(s, alive: false) || ReadyCount(root.template!) + Waiting(root.template!) >= MaxPerTemplate)
        {
            // Its OnDestroy hooks changed it, or there are plenty waiting: it goes as before.
            root.shell = null;
            LetGo++;
            return;
        }
        for (int k = 0; k < s.members.Length; k++) rt.ForgetDestroys(s.members[k]);
        clearedNow.Add(root);
    }

    int Waiting(Template t)
    {
        int n = 0;
        for (int i = 0; i < cooling.Count; i++) if (cooling[i].template == t) n++;
        for (int i = 0; i < clearedNow.Count; i++) if (clearedNow[i].template == t) n++;
        return n;
    }

    /// <summary>The end of a frame: copies cleared the frame before become ready; this frame's wait a frame.</summary>
    internal void EndFrame()
    {
        if (cooling.Count == 0 && clearedNow.Count == 0) return;
        for (int i = 0; i < cooling.Count; i++)
        {
            var go = cooling[i];
            ready[go.template!].Add(go);
        }
        cooling.Clear();
        cooling.AddRange(clearedNow);
        clearedNow.Clear();
    }

    /// <summary>Lets every waiting copy go (a scene load: the pool belongs to the scene).</summary>
    internal void Clear()
    {
        foreach (var list in ready.Values) list.Clear();
        cooling.Clear();
        clearedNow.Clear();
    }

    // ------------------------------------------------------------ taking a copy again

    /// <summary>A ready copy of <paramref name="template"/> built at this spot, brought back to life; null when there is none.</summary>
    internal GameObject? TryTake(Template template, Vector3 position, Quaternion rotation)
    {
        if (!ready.TryGetValue(template, out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var root = list[i];
            var s = root.shell!;
            // A build may depend on where it stands (float rounding included): only the same spot is the same build.
            if (s.buildPosition != position || s.buildRotation != rotation) continue;
            list.RemoveAt(i);
            Revive(s);
            Taken++;
            return root;
        }
        return null;
    }

    void Revive(Shell s)
    {
        using (rt.Build())
        {
            for (int k = 0; k < s.members.Length; k++)
            {
                var m = s.members[k];
                m.Revive(s.names[k], s.tags[k], s.layers[k], s.active[k]);
                m.transform.RestoreTree(s.parents[k], s.children[k]);
                m.transform.RestoreLocal(s.positions[k], s.rotations[k], s.scales[k]);
            }
            s.members[0].transform.MarkDirty();
            for (int i = 0; i < s.wakeOrder.Length; i++)
            {
                var c = s.wakeOrder[i];
                Copier(c.GetType())(c, s.built[i]);
                rt.RegisterComponent(c);
            }
        }
    }

    Action<Component, Component> Copier(Type t)
    {
        if (!copiers.TryGetValue(t, out var copy)) copiers[t] = copy = MakeCopier(t);
        return copy;
    }

    /// <summary>
    /// Copies every field of <paramref name="t"/> and its bases, the engine's own flags included, from one
    /// instance to another. Read-only fields are left: they hold what the constructor made, the same in
    /// both; so are the fields marked <see cref="KeptOnReuseAttribute"/>.
    /// </summary>
    internal static Action<Component, Component> MakeCopier(Type t)
    {
        var to = Expression.Parameter(typeof(Component), "to");
        var from = Expression.Parameter(typeof(Component), "from");
        var d = Expression.Variable(t, "d");
        var f = Expression.Variable(t, "f");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(to, t)), Expression.Assign(f, Expression.Convert(from, t)) };
        foreach (var field in CopiedFields(t))
            body.Add(Expression.Assign(Expression.Field(d, field), Expression.Field(f, field)));
        return Expression.Lambda<Action<Component, Component>>(Expression.Block(new[] { d, f }, body), to, from).Compile();
    }

    /// <summary>The fields a reuse puts back.</summary>
    internal static IEnumerable<FieldInfo> CopiedFields(Type t)
    {
        for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
            foreach (var field in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly && !field.IsDefined(typeof(KeptOnReuseAttribute), false)) yield return field;
    }
}
