using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Hosting;

/// <summary>
/// Walks every type of the game's assembly: each class-wide value that can change must come back to its
/// start value when the class-wide values are reset, or one session (or scene test) leaks into the next.
/// </summary>
public class ClassWideResetTests : EngineTest
{
    /// <summary>
    /// Class-wide values that are rightly left alone by the reset, each with why. Keep it short: a new
    /// entry needs a reason a reader accepts.
    /// </summary>
    static readonly Dictionary<string, string> Allowed = new()
    {
        ["Lanesplitter.Engine.Runtime.<Current>k__BackingField"] = "the current runtime: each session and test makes its own, and Runtime.ClearCurrent ends it",
        ["Lanesplitter.Engine.Mesh.nextId"] = "a running id: ids need only be unique in the process (the renderer's caches key on them)",
        ["Lanesplitter.Engine.Texture2D.nextId"] = "a running id: ids need only be unique in the process (the renderer's caches key on them)",
        ["Lanesplitter.Tweening.TweenRunner.last"] = "a look-up cache, checked against the runtime it belongs to on every use",
        ["Lanesplitter.Engine.CallByName.cache"] = "method look-ups by class and name: the same answer in every session",
        ["Lanesplitter.Scenes.HudTextures.roundButtons"] = "textures made from code once per process (new ones per scene cost the GPU driver dearly); never changed after",
        ["Lanesplitter.Scenes.HudTextures.icons"] = "textures made from code once per process; never changed after",
        ["Lanesplitter.Scenes.HudTextures.made"] = "how many of the process-wide textures have been drawn (they are drawn once per process)",
        ["Lanesplitter.Scenes.ArtTextures.made"] = "how many of the process-wide textures have been drawn (they are drawn once per process)",
        ["Lanesplitter.Scenes.RaceWarmUp.running"] = "the once-per-process warm-up that fills the texture caches above",
    };

    static IEnumerable<FieldInfo> ClassWideFields()
    {
        var asm = typeof(ClassWide).Assembly;
        foreach (var type in asm.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            if (type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !IsMutableHolder(f.FieldType)) continue;   // readonly values, immutable objects
                // A table that can't be written (frozen, immutable) needs no reset.
                if (f.IsInitOnly && f.GetValue(null) is IDictionary { IsReadOnly: true } or IList { IsReadOnly: true }) continue;
                yield return f;
            }
        }
    }

    /// <summary>A readonly field still changes when it holds a collection (a cache, a list of listeners).</summary>
    static bool IsMutableHolder(Type t) =>
        t.IsArray || (t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) && !t.IsValueType);

    static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    [Fact]
    public void EveryMutableClassWideValueIsResetBetweenSessions()
    {
        ClassWide.ResetAll();
        var fields = ClassWideFields().Where(f => !Allowed.ContainsKey(Name(f))).ToList();
        var start = fields.ToDictionary(f => f, Snapshot);
        var original = fields.Where(f => !f.IsInitOnly).ToDictionary(f => f, f => f.GetValue(null));
        var cantDirty = new List<string>();
        List<string> leaking;
        try
        {
            foreach (var f in fields)
                if (!Dirty(f)) cantDirty.Add(Name(f));

            ClassWide.ResetAll();

            leaking = fields.Where(f => !cantDirty.Contains(Name(f)) && !Same(start[f], Snapshot(f))).Select(Name).ToList();
        }
        finally
        {
            // A value that leaked must not leak into the tests after this one.
            foreach (var (f, v) in original) f.SetValue(null, v);
            ClassWide.ResetAll();
        }
        Assert.True(leaking.Count == 0, "Not reset by ClassWide.ResetAll:\n  " + string.Join("\n  ", leaking));
        Assert.True(cantDirty.Count == 0, "Can't be checked (a table never written: make it frozen; otherwise give it a reset, or allow it with a reason):\n  " + string.Join("\n  ", cantDirty));
    }

    [Fact]
    public void TheAllowListNamesOnlyFieldsThatExist()
    {
        var names = typeof(ClassWide).Assembly.GetTypes().SelectMany(t =>
            t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(Name)).ToHashSet();
        Assert.All(Allowed.Keys, k => Assert.Contains(k, names));
    }

    static object? Snapshot(FieldInfo f)
    {
        var v = f.GetValue(null);
        return v switch
        {
            ICollection c when f.IsInitOnly => c.Count,   // a readonly collection is reset by emptying it
            _ => v,
        };
    }

    static bool Same(object? a, object? b) => a is ValueType || a is string ? Equals(a, b) : ReferenceEquals(a, b);

    /// <summary>Changes the field to a value it does not have at start; false when that can't be done here.</summary>
    static bool Dirty(FieldInfo f)
    {
        var t = f.FieldType;
        var v = f.GetValue(null);
        if (f.IsInitOnly)
        {
            if (v is IList list && !list.IsFixedSize && !list.IsReadOnly)
            {
                var element = t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
                var item = element.IsValueType ? Activator.CreateInstance(element) : null;
                try { list.Add(item); return true; } catch (ArgumentException) { return false; }
            }
            if (v is IDictionary) return false;
            return v is Array;   // an array's items can't be told apart in general; counted as checked by reference
        }
        object? dirty = v switch
        {
            bool b => !b,
            int i => i + 1,
            long l => l + 1,
            float x => x + 1,
            double d => d + 1,
            string s => s + "~",
            System.Numerics.Vector3 p => p + System.Numerics.Vector3.One,
            System.Numerics.Vector2 p => p + System.Numerics.Vector2.One,
            Enum e => Enum.ToObject(t, Convert.ToInt64(e) + 1),
            null => MakeInstance(t),
            _ when t.IsValueType => null,
            _ => null,   // a reference that is set: clearing it is a change
        };
        if (dirty == null && (v == null || (t.IsValueType && Nullable.GetUnderlyingType(t) == null))) return false;
        f.SetValue(null, dirty);
        return true;
    }

    static object? MakeInstance(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return Activator.CreateInstance(inner);
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            // A handler that does nothing, of the event's own type.
            var invoke = t.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            return System.Linq.Expressions.Expression.Lambda(t, System.Linq.Expressions.Expression.Default(invoke.ReturnType), ps).Compile();
        }
        if (t.IsInterface)
            return typeof(DispatchProxy).GetMethod(nameof(DispatchProxy.Create), 2, Type.EmptyTypes)!.MakeGenericMethod(t, typeof(NothingProxy)).Invoke(null, null);
        if (t.IsAbstract) return null;
        if (t == typeof(string)) return "~";
        try { return RuntimeHelpers.GetUninitializedObject(t); } catch (ArgumentException) { return null; }
    }
}

/// <summary>Stands in for any interface: every call does nothing.</summary>
public class NothingProxy : DispatchProxy
{
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
}
