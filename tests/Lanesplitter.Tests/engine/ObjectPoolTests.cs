using System.Collections;
using System.Numerics;
using System.Reflection;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

/// <summary>Copies of reusable templates: taken again after they are cleared away, carrying nothing of their last life.</summary>
public class ObjectPoolTests : EngineTest
{
    static readonly Dictionary<string, Template> Spawned = new()
    {
        ["saloon"] = Vehicles.TrafficTemplates()[0],
        ["bus"] = Vehicles.TrafficTemplates()[7],
        ["truck"] = Vehicles.TrafficTemplates()[10],
        ["straight coins"] = Pickups.StraightRow,
        ["wave coins"] = Pickups.WaveRow,
        ["magnet"] = Pickups.Magnet,
    };

    static GameObject Spawn(string name) => Templates.Instantiate(Spawned[name], Vector3.Zero, Quaternion.Identity, null);

    /// <summary>Every object of a copy in creation order (the build makes parents before children, in order).</summary>
    static List<GameObject> Members(GameObject root)
    {
        var list = new List<GameObject>();
        void Walk(Transform t) { list.Add(t.gameObject); foreach (var c in t.Children) Walk(c); }
        Walk(root.transform);
        return list;
    }

    /// <summary>Every instance field of a component's class and its bases.</summary>
    static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.Name != "physicsId") yield return f; // a running id, new in every life
    }

    /// <summary>Fields a life changes that a reuse must put back: every field below the engine's own bookkeeping.</summary>
    static IEnumerable<FieldInfo> LifeFields(Component c) =>
        AllFields(c.GetType()).Where(f => !f.IsInitOnly && f.DeclaringType != typeof(Component) && f.DeclaringType != typeof(Behaviour));

    /// <summary>A long, odd life: every field of every part changed, parts moved, hidden, renamed, retagged.</summary>
    static void Scribble(GameObject root)
    {
        foreach (var m in Members(root))
        {
            m.name = "scribbled";
            m.tag = "scribbled";
            m.layer = 7;
            m.transform.localPosition += new Vector3(3, -2, 11);
            m.transform.localRotation = Euler.FromEuler(10, 20, 30) * m.transform.localRotation;
            m.transform.localScale *= 0.5f;
            foreach (var c in m.components)
            {
                if (c is Transform) continue;
                if (c is Behaviour b) b.enabled = false;
                foreach (var f in LifeFields(c))
                {
                    var t = f.FieldType;
                    object? v = t == typeof(float) ? 123.5f : t == typeof(int) ? 77 : t == typeof(bool) ? !(bool)f.GetValue(c)!
                        : t == typeof(Vector3) ? new Vector3(9, 8, 7) : t == typeof(Quaternion) ? Euler.FromEuler(1, 2, 3)
                        : t.IsEnum ? Enum.ToObject(t, 5) : t.IsValueType ? Activator.CreateInstance(t) : null;
                    // Handlers and the parts' own caches stay valid, as the last life left them.
                    if (v == null && (typeof(Delegate).IsAssignableFrom(t) || f.IsDefined(typeof(KeptOnReuseAttribute)))) continue;
                    f.SetValue(c, v);
                }
            }
        }
    }

    /// <summary>Two copies alike: the same objects, places and components, field for field (references inside each copy matched up).</summary>
    static void AssertAlike(GameObject expected, GameObject actual)
    {
        var a = Members(expected);
        var b = Members(actual);
        Assert.Equal(a.Count, b.Count);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < a.Count; i++)
        {
            map[a[i]] = b[i];
            Assert.Equal(a[i].components.Count, b[i].components.Count);
            for (int k = 0; k < a[i].components.Count; k++) map[a[i].components[k]] = b[i].components[k];
        }
        bool Same(object? x, object? y) => x is null ? y is null
            : map.TryGetValue(x, out var mapped) ? ReferenceEquals(mapped, y)
            : x is Delegate dx && y is Delegate dy ? dx.Method == dy.Method && Same(dx.Target, dy.Target)
            : x is IList lx && y is IList ly && x.GetType() == y.GetType() ? lx.Count == ly.Count && Enumerable.Range(0, lx.Count).All(i => Same(lx[i], ly[i]))
            : x.GetType().IsValueType || x is string ? x.Equals(y) : ReferenceEquals(x, y);
        for (int i = 0; i < a.Count; i++)
        {
            string at = $"{a[i].name} (part {i})";
            Assert.True(a[i].name == b[i].name && a[i].tag == b[i].tag && a[i].layer == b[i].layer && a[i].activeSelf == b[i].activeSelf, at);
            Assert.True(a[i].transform.localPosition == b[i].transform.localPosition, at);
            Assert.True(a[i].transform.localRotation == b[i].transform.localRotation && a[i].transform.localScale == b[i].transform.localScale, at);
            Assert.True(a[i].transform.position == b[i].transform.position, at);
            for (int k = 1; k < a[i].components.Count; k++)
            {
                var x = a[i].components[k];
                var y = b[i].components[k];
                Assert.Equal(x.GetType(), y.GetType());
                foreach (var f in AllFields(x.GetType()))
                    Assert.True(Same(f.GetValue(x), f.GetValue(y)), $"{at}: {x.GetType().Name}.{f.Name} is {f.GetValue(y)}, a new copy has {f.GetValue(x)}");
            }
        }
    }

    [Theory]
    [InlineData("saloon", false)]
    [InlineData("bus", false)]
    [InlineData("truck", true)]
    [InlineData("straight coins", true)]
    [InlineData("wave coins", false)]
    [InlineData("magnet", false)]
    public void ACopyTakenAgainIsLikeANewOne(string template, bool partGoneFirst)
    {
        var first = Spawn(template);
        Host.Frames(3);
        Scribble(first);
        // A coin picked up leaves its row before the row is cleared away; the reuse puts it back.
        if (partGoneFirst) { Component.Destroy(first.transform.GetChild(0).gameObject); Host.Frames(1); }
        long firstLife = first.LifeId;
        Component.Destroy(first);
        Host.Frames(2);

        var reused = Spawn(template);
        var fresh = Spawn(template);
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        Assert.NotEqual(firstLife, reused.LifeId);
        Assert.False(reused.IsDestroyed);
        AssertAlike(fresh, reused);
        // Their hooks ran alike as well (Awake and OnEnable at once, Start on the next frame).
        Host.Frames(1);
        AssertAlike(fresh, reused);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData("an object put under it")]
    [InlineData("a component added")]
    [InlineData("a component removed")]
    [InlineData("a part moved out")]
    public void ACopyWhoseShapeChangedIsLetGo(string change)
    {
        var first = Spawn("saloon");
        Host.Frames(1);
        var wheel = first.transform.Find("wheel0L")!;
        switch (change)
        {
            case "an object put under it": new GameObject("extra").transform.SetParent(first.transform, false); break;
            case "a component added": first.AddComponent<BoxCollider>(); break;
            case "a component removed": Component.Destroy(first.GetComponent<FadeIn>()); break;
            case "a part moved out": wheel.SetParent(null); break;
        }
        Host.Frames(1);
        Component.Destroy(first);
        Host.Frames(3);
        var next = Spawn("saloon");
        Assert.NotSame(first, next);
        Assert.Equal(1, Rt.Pool.LetGo);
    }

    [Fact]
    public void AClearedCopyWaitsAFrameAndNothingOfItsOldLifeReachesTheNewOne()
    {
        var first = Spawn("saloon");
        Host.Frames(1);
        // Its clean-up rule's delayed destroy is still pending when something else clears it away.
        Component.Destroy(first, 1f);
        Component.Destroy(first);
        Host.Frames(1);
        Assert.True(first.IsDestroyed);
        var other = Spawn("saloon");
        Assert.NotSame(first, other); // the frame after it went: not yet
        Component.Destroy(other); // (two vehicles in one spot crash into each other)
        Host.Frames(1);
        var again = Spawn("saloon");
        Assert.Same(first, again);
        Host.Frames(120);
        Assert.False(again.IsDestroyed);
        Assert.Contains(again, Rt.AllObjects);
    }

    [Fact]
    public void ACrashActsOnTheVehicleTouchedNotOnItsNextLife()
    {
        var rig = Lanesplitter.Tests.Ride.BikeRig.Make(Rt, new Vector3(0, 0, -500));
        Host.Frames(1);
        var car = Spawn("saloon");
        rig.bike.collided_Object = car;
        rig.bike.StartCoroutine(rig.bike.Collision_Reaction());
        // Cleared away before the crash lands, and spawned again at once as new traffic.
        Component.Destroy(car);
        Host.Frames(2);
        var next = Spawn("saloon");
        Assert.Same(car, next);
        Host.Seconds(0.5f);
        Assert.False(next.GetComponent<Lanesplitter.Ride.trafficCar>()!.stopped);
        Assert.Null(rig.bike.HitVehicle);
    }

    [Fact]
    public void TheCrashReplayShowsTwoLivesOfAPooledVehicleAsTwoVehicles()
    {
        var buffer = Rt.Services.CrashReplay;
        buffer.Clear();
        var car = Spawn("saloon");
        for (int i = 0; i < 20; i++)
        {
            if (i == 10)
            {
                // Cleared away behind the bike, then spawned again ahead: another vehicle, the same object.
                Component.Destroy(car);
                Host.Frames(2);
                Assert.Same(car, Spawn("saloon"));
            }
            buffer.BeginFrame(i / 60.0, new Vector3(0, 0, i), Quaternion.Identity);
            buffer.AddVehicle(car, new Vector3(0, 0, i < 10 ? i - 50 : i + 150), Quaternion.Identity);
        }
        buffer.MarkCrash(car);
        var view = CrashReplayView.Play(Rt);
        Assert.NotNull(view);
        var proxies = view!.transform.Children.Where(c => c.gameObject.name == "ReplayVehicle").ToList();
        Assert.Equal(2, proxies.Count);
        // The hit marker is on the later life, the one the bike met.
        Assert.NotNull(proxies[1].Find("HitMarker"));
        Assert.Null(proxies[0].Find("HitMarker"));
    }

    [Fact]
    public void ASceneLoadEmptiesThePoolAndOneDisabledBuildsAfresh()
    {
        Rt.Scenes.Register("Empty", _ => { });
        var first = Spawn("magnet");
        Host.Frames(1);
        Component.Destroy(first);
        Host.Frames(2);
        Assert.Equal(1, Rt.Pool.ReadyCount(Pickups.Magnet));
        Rt.Pool.Enabled = false;
        Assert.NotSame(first, Spawn("magnet"));
        Rt.Pool.Enabled = true;
        Assert.True(Rt.LoadSceneNow("Empty"));
        Assert.Equal(0, Rt.Pool.ReadyCount(Pickups.Magnet));
        Assert.NotSame(first, Spawn("magnet"));
    }

    [Fact]
    public void TakingAndClearingCopiesAllocatesNothing()
    {
        var rows = new GameObject[6];
        void Round()
        {
            for (int i = 0; i < rows.Length; i++) rows[i] = Spawn(i % 2 == 0 ? "straight coins" : "truck");
            Host.Frames(2);
            for (int i = 0; i < rows.Length; i++) Component.Destroy(rows[i]);
            Host.Frames(2);
        }
        // As a game session runs: log lines go to the file, not to a list.
        Log.KeepLines = false;
        Round();
        Round();
        Assert.Equal(0, Allocation.Least(Round));
        Assert.True(Rt.Pool.Taken >= 6);
    }
}
