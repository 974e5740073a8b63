namespace Lanesplitter.Desktop;

using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's code on a background thread at start-up. Without it, the first crash, the first
/// game-end panel, the first results screen and the first save each compile their code inside a frame
/// (10–15 ms of stall each on this machine); afterwards the same frames cost a few milliseconds.
/// </summary>
internal static class CodeWarmer
{
    /// <summary>Starts compiling every method of the given assemblies; returns at once.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var t = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        t.Start();
        return t;
    }

    /// <summary>Compiles what can be compiled ahead; returns how many methods were prepared.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        int n = 0;
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
                }
            }
        }
        return n;
    }
}
