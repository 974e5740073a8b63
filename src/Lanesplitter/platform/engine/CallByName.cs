using System.Collections.Concurrent;
using System.Reflection;

namespace Lanesplitter.Engine;

/// <summary>
/// Operations named in scene data and in Invoke calls resolve here: an instance method of the
/// component's class (or a base class), public or not, with no parameter or with one that the given
/// argument fits. Look-ups are cached per class and name; an unknown name is the caller's to report.
/// </summary>
public static class CallByName
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> cache = new();

    public static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        return cache.GetOrAdd((type, name, argType), static key =>
        {
            var (t, n, a) = key;
            for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (a == null && ps.Length == 0) return m;
                    if (a != null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(a)) return m;
                }
            }
            // With an argument given, a parameterless method of that name still answers (buttons bound without one).
            if (a != null) return FindMethod(t, n, null);
            return null;
        });
    }

    /// <summary>A ready call, or null when the component's class has no such method.</summary>
    public static Action? Find(Component target, string name, object? arg = null)
    {
        var m = FindMethod(target.GetType(), name, arg?.GetType());
        if (m == null) return null;
        if (m.GetParameters().Length == 0) return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        return () => m.Invoke(target, new[] { arg });
    }

    /// <summary>A call with a float argument supplied later (value tweens' update calls).</summary>
    public static Action<float>? FindFloat(Component target, string name)
    {
        var m = FindMethod(target.GetType(), name, typeof(float));
        if (m == null) return null;
        var ps = m.GetParameters();
        if (ps.Length == 1 && ps[0].ParameterType == typeof(float))
            return (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), target, m);
        if (ps.Length == 0) { var a = (Action)Delegate.CreateDelegate(typeof(Action), target, m); return _ => a(); }
        return v => m.Invoke(target, new object[] { v });
    }

    /// <summary>Resolves, logging a clear error for an unknown name; the caller simply skips a null.</summary>
    public static Action? Resolve(Component target, string name, object? arg = null)
    {
        var call = Find(target, name, arg);
        if (call == null)
            (target.gameObject?.runtime.Log ?? Log.Fallback).Error($"Trying to call method {target.GetType().Name}.{name} by name, but no such method exists.");
        return call;
    }
}

/// <summary>An operation bound by name in scene data: a button's click, a tween's completion.</summary>
public sealed class Binding
{
    public readonly Component target;
    public readonly string method;
    public readonly object? argument;
    Action? resolved;
    bool tried;

    public Binding(Component target, string method, object? argument = null)
    {
        this.target = target; this.method = method; this.argument = argument;
    }

    public void Call()
    {
        if (target.IsDestroyed) return;
        if (!tried) { resolved = CallByName.Resolve(target, method, argument); tried = true; }
        if (resolved == null) return;
        try { resolved(); }
        catch (TargetInvocationException e) when (e.InnerException != null) { target.gameObject.runtime.Log.Exception(e.InnerException, target); }
        catch (Exception e) { target.gameObject.runtime.Log.Exception(e, target); }
    }

    public override string ToString() => $"{target.GetType().Name}.{method}";
}
