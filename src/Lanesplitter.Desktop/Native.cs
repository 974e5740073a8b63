namespace Lanesplitter.Desktop;

using System.Reflection;
using System.Runtime.InteropServices;

/// <summary>
/// The few native calls raylib does not offer: keeping glibc from trimming the heap every frame, asking
/// the X server whether it answers before raylib tries, and the few GL calls (clear with stencil, finish, sampler objects)
/// the renderer needs beyond rlgl.
/// </summary>
internal static unsafe class Native
{
    const int M_TRIM_THRESHOLD = -1;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);

    /// <summary>
    /// Hands the native heap's free pages back to the system. The heap is kept mapped during play
    /// (<see cref="KeepHeapMapped"/>), so what a scene change built and let go would otherwise stay in the
    /// process for good; called once things have settled after a change, on a worker.
    /// </summary>
    public static void TrimHeapSoon()
    {
        if (!OperatingSystem.IsLinux()) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }, null);
    }

    /// <summary>
    /// Loads the GL libraries the window will load (the GLX dispatcher, Mesa's vendor library and its
    /// driver, which brings LLVM) on a worker, while the session starts: linking them took a sixth of the
    /// window's opening. Every Mesa driver is one file under many names, so any of them serves. Skipped
    /// where another vendor's GL is installed (its own would load instead). Failures change nothing: the
    /// window loads what it needs itself.
    /// </summary>
    public static void PreloadGl()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/proc/driver/nvidia")) return;
        var t = new Thread(() =>
        {
            try
            {
                NativeLibrary.TryLoad("libGL.so.1", out _);
                if (!NativeLibrary.TryLoad("libGLX_mesa.so.0", out _)) return;
                string? dirs = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
                var search = dirs != null ? dirs.Split(':') : new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" };
                foreach (var dir in search)
                {
                    var driver = Path.Combine(dir, "swrast_dri.so");
                    if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) return;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }) { IsBackground = true, Name = "GL preload" };
        t.Start();
    }

    /// <summary>
    /// glibc hands freed heap back to the system as soon as the top of the heap is free; GL drivers that
    /// allocate and free per draw then page-fault on every frame (500 separate mesh draws went from 5 ms to
    /// 19 ms). A high trim threshold keeps the memory mapped.
    /// </summary>
    public static void KeepHeapMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(M_TRIM_THRESHOLD, 256 * 1024 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    static extern int XCloseDisplay(IntPtr display);

    public enum XDisplay { Answers, DoesNotAnswer, NoAnswerInTime, NoLibrary }

    /// <summary>
    /// The check's connection, held until the window has its own. An X server resets itself when its last
    /// client leaves, and a connection made during the reset is refused: closed at once, the check would
    /// leave GLFW's own open failing now and then (then raylib carries on without a window and crashes).
    /// </summary>
    static IntPtr heldDisplay;

    /// <summary>
    /// Opens a connection to the X display named by DISPLAY and holds it (see <see cref="ReleaseXDisplay"/>).
    /// GLFW's own attempt ends the process with a segmentation fault when it fails, so the host asks first.
    /// A display behind a network that drops packets could keep the call waiting for minutes: it runs on a
    /// thread of its own and is given up on after <paramref name="timeout"/>.
    /// </summary>
    public static XDisplay TryXDisplay(TimeSpan timeout)
    {
        var gate = new object();
        bool givenUp = false;
        IntPtr opened = IntPtr.Zero;
        var result = XDisplay.DoesNotAnswer;
        var t = new Thread(() =>
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                lock (gate)
                {
                    if (d == IntPtr.Zero) return;
                    // Answered after the host gave up waiting: nobody takes this connection.
                    if (givenUp) { XCloseDisplay(d); return; }
                    opened = d;
                    result = XDisplay.Answers;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { lock (gate) result = XDisplay.NoLibrary; }
        }) { IsBackground = true, Name = "X display check" };
        t.Start();
        bool inTime = t.Join(timeout);
        IntPtr taken;
        lock (gate) { givenUp = true; taken = opened; }
        if (taken == IntPtr.Zero) return inTime ? result : XDisplay.NoAnswerInTime;
        // A second check opens its connection before the first one goes, so the server never goes without a client.
        ReleaseXDisplay();
        heldDisplay = taken;
        return XDisplay.Answers;
    }

    /// <summary>Closes the check's connection: once the window has its own, or when none is to be opened.</summary>
    public static void ReleaseXDisplay()
    {
        if (heldDisplay == IntPtr.Zero) return;
        XCloseDisplay(heldDisplay);
        heldDisplay = IntPtr.Zero;
    }

    struct TimeSpec { public long seconds, nanoseconds; }
    const int CLOCK_PROCESS_CPUTIME_ID = 2, CLOCK_THREAD_CPUTIME_ID = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int clock_gettime(int clock, out TimeSpec t);

    static bool cpuClockMissing;

    /// <summary>
    /// CPU time of the whole process so far, in milliseconds: every thread, the software GL's rasteriser
    /// threads included. On a shared machine this says more about a frame's cost than wall time.
    /// </summary>
    public static double ProcessCpuMs()
    {
        if (OperatingSystem.IsLinux() && !cpuClockMissing)
        {
            try
            {
                if (clock_gettime(CLOCK_PROCESS_CPUTIME_ID, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            cpuClockMissing = true;
        }
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>
    /// CPU time of the calling thread so far, in milliseconds; 0 where the clock is missing. The main
    /// thread's share of a frame is the game's own work (step, draw calls), which other programs on a
    /// shared machine change far less than the process total, the rasteriser's threads included.
    /// </summary>
    public static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || cpuClockMissing) return 0;
        try
        {
            if (clock_gettime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { cpuClockMissing = true; }
        return 0;
    }

    const uint GL_DEPTH_BUFFER_BIT = 0x00000100, GL_STENCIL_BUFFER_BIT = 0x00000400, GL_COLOR_BUFFER_BIT = 0x00004000;

    static delegate* unmanaged<uint, void> glClear;
    static delegate* unmanaged<void> glFinish;
    static delegate* unmanaged<int, uint*, void> glGenSamplers;
    static delegate* unmanaged<uint, uint, void> glBindSampler;
    static delegate* unmanaged<uint, uint, int, void> glSamplerParameteri;
    static delegate* unmanaged<uint, uint, uint, uint, void> glBlendFuncSeparate;
    static bool glLoaded;

    /// <summary>
    /// Finds glClear and glFinish once a GL context exists: raylib's loader keeps them in exported
    /// function-pointer variables on Linux; elsewhere the system GL library exports them directly.
    /// </summary>
    public static void LoadGl()
    {
        if (glLoaded) return;
        glLoaded = true;
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var rl))
            {
                if (NativeLibrary.TryGetExport(rl, "glad_glClear", out var pClear)) glClear = (delegate* unmanaged<uint, void>)*(IntPtr*)pClear;
                if (NativeLibrary.TryGetExport(rl, "glad_glFinish", out var pFinish)) glFinish = (delegate* unmanaged<void>)*(IntPtr*)pFinish;
                if (NativeLibrary.TryGetExport(rl, "glad_glGenSamplers", out var pGen)) glGenSamplers = (delegate* unmanaged<int, uint*, void>)*(IntPtr*)pGen;
                if (NativeLibrary.TryGetExport(rl, "glad_glBindSampler", out var pBind)) glBindSampler = (delegate* unmanaged<uint, uint, void>)*(IntPtr*)pBind;
                if (NativeLibrary.TryGetExport(rl, "glad_glSamplerParameteri", out var pParam)) glSamplerParameteri = (delegate* unmanaged<uint, uint, int, void>)*(IntPtr*)pParam;
                if (NativeLibrary.TryGetExport(rl, "glad_glBlendFuncSeparate", out var pBlend)) glBlendFuncSeparate = (delegate* unmanaged<uint, uint, uint, uint, void>)*(IntPtr*)pBlend;
            }
            if (glClear == null || glFinish == null)
            {
                string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                    : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
                if (NativeLibrary.TryLoad(lib, out var gl))
                {
                    if (glClear == null && NativeLibrary.TryGetExport(gl, "glClear", out var c)) glClear = (delegate* unmanaged<uint, void>)c;
                    if (glFinish == null && NativeLibrary.TryGetExport(gl, "glFinish", out var f)) glFinish = (delegate* unmanaged<void>)f;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Clears colour (to rlgl's clear colour) and/or depth, always with the stencil: the depth and stencil
    /// share one buffer, and clearing one without the other is a slow masked pass on software GL.
    /// </summary>
    public static void Clear(bool color, bool depth)
    {
        if (glClear == null)
        {
            // Without the GL entry point only rlgl's colour-and-depth clear is left.
            if (color) Raylib_cs.Rlgl.ClearScreenBuffers();
            return;
        }
        uint bits = (color ? GL_COLOR_BUFFER_BIT : 0) | (color || depth ? GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT : 0);
        if (bits != 0) glClear(bits);
    }

    const uint GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    const int GL_LINEAR = 0x2601, GL_REPEAT = 0x2901;

    /// <summary>
    /// A GL 3.3 sampler object that samples bilinearly from the full-size level alone, with repeat wrapping,
    /// whatever the bound texture's own filter; 0 where sampler objects are missing.
    /// </summary>
    public static uint MakeFlatSampler()
    {
        if (glGenSamplers == null || glBindSampler == null || glSamplerParameteri == null) return 0;
        uint id;
        glGenSamplers(1, &id);
        glSamplerParameteri(id, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
        glSamplerParameteri(id, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        glSamplerParameteri(id, GL_TEXTURE_WRAP_S, GL_REPEAT);
        glSamplerParameteri(id, GL_TEXTURE_WRAP_T, GL_REPEAT);
        return id;
    }

    const uint GL_ONE = 1, GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303;

    /// <summary>Whether <see cref="Blend"/> can take effect.</summary>
    public static bool BlendModesAvailable => glBlendFuncSeparate != null;

    /// <summary>
    /// Sets the blend factors straight, without rlgl (whose own mode switch flushes its batch and unbinds the
    /// renderer's vertex array and program): see-through colour over what is there, alpha kept for
    /// compositing later, premultiplied colour over what is there, or rlgl's own alpha blending again.
    /// </summary>
    public static void Blend(BlendFactors f)
    {
        if (glBlendFuncSeparate == null) return;
        switch (f)
        {
            case BlendFactors.Layer: glBlendFuncSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA); break;
            case BlendFactors.Premultiplied: glBlendFuncSeparate(GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA); break;
            default: glBlendFuncSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA); break;
        }
    }

    public enum BlendFactors { Alpha, Layer, Premultiplied }

    /// <summary>Binds a sampler object to texture unit 0 (0: the texture's own filter and wrap again).</summary>
    public static void BindSampler(uint id)
    {
        if (glBindSampler != null) glBindSampler(0, id);
    }

    /// <summary>Waits until the GL has drawn everything (frame statistics only).</summary>
    public static void Finish()
    {
        if (glFinish != null) glFinish();
    }
}
