namespace Lanesplitter.Desktop;

using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's code on background threads at start-up. Without it, the first crash, the first
/// game-end panel, the first results screen and the first save each compile their code inside a frame
/// (10–15 ms of stall each on this machine), and the first drawn frame waited 50 ms for the renderer's;
/// afterwards the same frames cost a few milliseconds. Types are taken in the order given, by a few
/// threads at once, so what the first frames need (the renderer) is compiled first.
/// </summary>
internal sealed class CodeWarmer
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    readonly Type[] types;
    int next, done;
    readonly Task finished;

    CodeWarmer(Type[] types, int threads)
    {
        this.types = types;
        var all = new Task[threads];
        for (int i = 0; i < threads; i++)
        {
            var ended = new TaskCompletionSource();
            var t = new Thread(() =>
            {
                try { Work(); }
                finally { ended.SetResult(); }
            }) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
            t.Start();
            all[i] = ended.Task;
        }
        finished = Task.WhenAll(all);
    }

    /// <summary>
    /// Starts compiling every method of the given assemblies, first to last; returns at once. A few threads
    /// share the work, leaving most cores to the game and the software rasteriser.
    /// </summary>
    public static CodeWarmer Start(params Assembly[] assemblies) =>
        new(assemblies.SelectMany(TypesOf).ToArray(), Math.Clamp(Environment.ProcessorCount / 4, 1, 3));

    /// <summary>How much is compiled (0..1).</summary>
    public float Progress => finished.IsCompleted ? 1 : Math.Min(0.999f, Volatile.Read(ref done) / (float)Math.Max(1, types.Length));

    void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref next) - 1) < types.Length)
        {
            Prepare(types[i]);
            Interlocked.Increment(ref done);
        }
    }

    /// <summary>
    /// The types the first frames of a freshly loaded scene run: its components' and the engine's. Read
    /// from the thread that owns the runtime.
    /// </summary>
    public static Type[] FirstFrameTypes(Lanesplitter.Engine.Runtime rt, params Type[] builders)
    {
        var seen = new HashSet<Type>();
        var order = new List<Type>();
        // Code the scene runs later on its own (a part built in its second frame), with its closures.
        foreach (var b in builders)
            foreach (var t in b.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public).Prepend(b))
                if (seen.Add(t)) order.Add(t);
        foreach (var go in rt.AllObjects)
            foreach (var c in go.GetComponents<Lanesplitter.Engine.Component>())
                for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                    if (seen.Add(t)) order.Add(t);
        foreach (var t in TypesOf(typeof(Lanesplitter.Engine.Runtime).Assembly))
            if (t.Namespace == typeof(Lanesplitter.Engine.Runtime).Namespace && seen.Add(t)) order.Add(t);
        return order.ToArray();
    }

    static Type[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>Compiles every method of one type that can be compiled ahead; returns how many.</summary>
    public static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return 0;
        int n = 0;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
        }
        return n;
    }
}
