namespace Lanesplitter.Desktop;

using System.Diagnostics;
using Raylib_cs;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;

/// <summary>What a window run does besides playing.</summary>
public sealed class WindowSettings
{
    public string Title = "Lanesplitter";
    public int Width = 1280, Height = 720;
    /// <summary>Run this many game frames, then exit (smoke tests). One game frame per drawn frame.</summary>
    public int? Frames;
    /// <summary>Save the last drawn frame here (a full path or one relative to the working folder).</summary>
    public string? ScreenshotPath;
    /// <summary>Print frame timings at the end. The window then runs unpaced, one game frame per drawn frame.</summary>
    public bool FrameStats;
    /// <summary>
    /// Draw the raw floor (plain boxes, planes, sky, fog and widgets) instead of the real picture; with
    /// <see cref="FrameStats"/>, draw both for every step and report them side by side.
    /// </summary>
    public bool RawReference;
    public bool FullScreen;
    /// <summary>Run the scene-change benchmark (<see cref="SceneWalk"/>); implies <see cref="FrameStats"/>.</summary>
    public bool SceneWalk;
    /// <summary>Asked every drawn frame: true closes the window as the close button does (a stop signal).</summary>
    public Func<bool>? StopRequested;
    /// <summary>Start-up phases so far (Main's); the window adds its own and logs them after the first frame.</summary>
    public StartupTimes? Startup;
    /// <summary>The text face's atlas, being made on a worker since start-up (null: made when the window opens).</summary>
    internal Task<TextFont.Atlas>? FontAhead;
    /// <summary>Multisampling (chosen when the window opens); null: the player's setting at <see cref="WindowHost.Run(Runtime, Action{float}, WindowSettings)"/>.</summary>
    public bool? AntiAliasing;
    /// <summary>The caller found the display answering just now (<see cref="WindowHost.DisplayProblem"/>): it isn't asked again.</summary>
    public bool DisplayChecked;
    // Set by WindowHost.Open: the window is open (or could not be), and its renderer made.
    internal bool opened, openFailed;
    internal FrameRenderer? renderer;
}

/// <summary>
/// The desktop window: opens it, runs game frames on a fixed 1/60 s clock, draws, plays sound and reads the
/// devices until the window closes or the game quits.
///
/// Several of the game's rules step once per frame, so the game always advances in whole fixed steps: real
/// time is accumulated and as many steps are run as fit; after a stall at most <see cref="MaxCatchUpFrames"/>
/// are caught up and the rest of the lost time is dropped. raylib paces the window at 60 frames a second.
/// </summary>
public static class WindowHost
{
    const float FixedStep = Lanesplitter.Hosting.SessionCore.FixedStep;
    public const int MaxCatchUpFrames = 4;
    /// <summary>Exit status when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;
    /// <summary>Timing jitter up to a quarter step neither skips nor doubles a frame.</summary>
    const double StepTolerance = FixedStep * 0.25;

    /// <summary>Runs a game session in the window; returns the process exit status.</summary>
    public static int Run(GameSession session, int? frames, string? screenshotPath, bool frameStats = false)
    {
        var settings = new WindowSettings { Frames = frames, ScreenshotPath = screenshotPath, FrameStats = frameStats };
        int code = Run(session.Runtime, session.Frame, settings);
        int finish = session.Finish();
        return code != 0 ? code : finish;
    }

    /// <summary>
    /// Runs <paramref name="frame"/> (one fixed game step) in a window over <paramref name="runtime"/>'s scene.
    /// Returns 0 when the window closed, the game quit or the frame count ran out; non-zero when no window
    /// could be opened or the screenshot could not be saved.
    /// </summary>
    public static int Run(Runtime runtime, Action<float> frame, WindowSettings settings)
    {
        var player = runtime.Settings;
        settings.AntiAliasing ??= player.On(Lanesplitter.Settings.Setting.AntiAliasing);
        if (!Open(settings)) return NoDisplayExitCode;
        var startup = settings.Startup!;
        // A caller's own window settings (tests, tools) count for this run.
        if (settings.FullScreen != player.On(Lanesplitter.Settings.Setting.FullScreen)) player.Override(Lanesplitter.Settings.Setting.FullScreen, settings.FullScreen ? 1 : 0);
        PlaceWindow(player, settings);
        if (settings.FullScreen) Raylib.ToggleBorderlessWindowed();
        bool paced = !settings.FrameStats;
        int cap = paced ? player.FrameCapFps : 0;
        Raylib.SetTargetFPS(cap);
        var renderer = settings.renderer!;
        if (!renderer.ShaderValid) runtime.Log.Error("The world shaders did not compile (see raylib's warnings above); the picture will be wrong.");
        var audio = new DesktopAudio(runtime.Log, player);
        if (audio.Ready) runtime.Audio.Backend = audio;
        startup.Mark("audio");
        runtime.Services.Clipboard = new DesktopClipboard();
        var input = new DesktopInput(player);
        var walk = settings.SceneWalk ? new SceneWalk(runtime, input) : null;
        runtime.InputSource = walk != null ? walk : input;
        var captures = new List<string>();
        runtime.Application.captureScreenshot = path => captures.Add(path);
        runtime.Screen.resolutionRequested = (w, h, full) => Resize(runtime, w, h, full);
        var stats = settings.FrameStats || settings.SceneWalk ? new FrameStats() : null;
        var saveNotice = new SaveNotice();
        // The race's pictures, made by the boot warm-up on its worker, go up one a frame while the boot
        // scene waits, mip levels and all: the first race then uploads none inside its first frame.
        List<Lanesplitter.Engine.Texture2D>? pictures = null;
        int picturesUp = 0;
        if (runtime.Services.WarmUpRace)
            runtime.Services.Loading.Add("pictures", () => pictures == null ? 0 : pictures.Count == 0 ? 1 : picturesUp / (float)pictures.Count);
        bool fixedPerFrame = settings.Frames != null || settings.FrameStats;
        int exitCode = 0;

        try
        {
            var clock = Stopwatch.StartNew();
            double last = 0, acc = 0;
            int done = 0;
            string shownScene = runtime.ActiveScene.name, loadedScene = shownScene;
            int trimAt = -1;
            // The start-up marks are looked up once, not in every frame.
            bool firstFrameDrawn = startup["first frame"] != null;
            bool closed = false;
            while (true)
            {
                if (Raylib.WindowShouldClose() || settings.StopRequested?.Invoke() == true) { closed = true; break; }
                long t0 = Stopwatch.GetTimestamp();
                double stepCpu0 = stats != null ? Native.ProcessCpuMs() : 0;
                double mainCpu0 = walk != null ? Native.ThreadCpuMs() : 0;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) player.Set(Lanesplitter.Settings.Setting.FullScreen, !player.On(Lanesplitter.Settings.Setting.FullScreen));
                FollowSettings(runtime, player, ref cap, paced);
                input.NewDeviceFrame();
                UpdateScreenSize(runtime);

                int steps;
                if (fixedPerFrame) steps = 1;
                else
                {
                    double now = clock.Elapsed.TotalSeconds;
                    acc += now - last;
                    last = now;
                    steps = (int)((acc + StepTolerance) / FixedStep);
                    if (steps > MaxCatchUpFrames) { steps = MaxCatchUpFrames; acc = 0; }
                    else acc -= steps * FixedStep;
                }
                for (int i = 0; i < steps && !runtime.Application.quitRequested; i++) frame(FixedStep);
                if (!firstFrameDrawn && startup["first step"] == null) startup.Mark("first step");
                walk?.Observe(done + steps);
                done += steps;
                if (runtime.ActiveScene.name != loadedScene) { loadedScene = runtime.ActiveScene.name; trimAt = done + TrimAfterChange; }
                if (done >= trimAt && trimAt >= 0) { trimAt = -1; Native.TrimHeapSoon(); }
                if (stats != null && runtime.ActiveScene.name != shownScene)
                {
                    shownScene = runtime.ActiveScene.name;
                    stats.SceneChanged(done, shownScene);
                }
                audio.Update();
                double stepCpu = stats != null ? Native.ProcessCpuMs() - stepCpu0 : 0;

                long t1 = Stopwatch.GetTimestamp();
                bool compare = stats != null && settings.RawReference;
                // Side by side: the raw floor and the real picture for the same step, in turns first, the real
                // one always last on the final step (it is the one the screenshot keeps).
                bool rawFirst = compare && (done % 2 == 0 || (settings.Frames is int lastFrame && done >= lastFrame));
                double rawMs = 0, rawCpu = 0;
                if (rawFirst) (rawMs, rawCpu) = DrawRaw(renderer, runtime);
                double c0 = stats != null ? Native.ProcessCpuMs() : 0;
                long t2 = Stopwatch.GetTimestamp();
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                if (settings.RawReference && !compare) renderer.DrawRawReference(runtime);
                else renderer.Draw(runtime);
                saveNotice.Draw(runtime);
                long alloc1 = GC.GetAllocatedBytesForCurrentThread();
                long t3 = Stopwatch.GetTimestamp();
                if (!firstFrameDrawn && startup["first draw"] == null) startup.Mark("first draw");
                Raylib.EndDrawing();
                long t4 = Stopwatch.GetTimestamp();
                double c1 = stats != null ? Native.ProcessCpuMs() : 0;
                if (compare && !rawFirst) (rawMs, rawCpu) = DrawRaw(renderer, runtime);

                if (!firstFrameDrawn)
                {
                    firstFrameDrawn = true;
                    startup.Mark("first frame");
                    runtime.Log.Info("Lanesplitter start-up, seconds after the process started: " + startup.Line());
                    if (stats != null) stats.startup = startup;
                }
                if (stats != null)
                {
                    var (obj, tris, _) = renderer.LastFrameCounts;
                    double stepMs = Ms(t1 - t0);
                    stats.Add(done, stepMs, Ms(t3 - t2), Ms(renderer.LastBuildTicks), Ms(t4 - t2), c1 - c0 + stepCpu, alloc1 - alloc0, obj, tris);
                    if (compare) stats.AddRaw(done, stepMs, rawMs, rawCpu + stepCpu, renderer.RawObjects);
                    walk?.Record(done, stepMs + Ms(t4 - t2), stepMs, c1 - c0 + stepCpu, Native.ThreadCpuMs() - mainCpu0);
                }
                if (runtime.Services.WarmUpRace)
                {
                    if (pictures == null && Lanesplitter.Scenes.RaceWarmUp.Progress >= 1) pictures = Lanesplitter.Scenes.RaceWarmUp.Pictures();
                    if (pictures != null && picturesUp < pictures.Count) renderer.Preload(pictures[picturesUp++]);
                }
                // Captures block for a while: taken after the frame is timed, from the finished picture.
                for (int i = 0; i < captures.Count; i++) SaveScreen(captures[i], runtime.Log);
                captures.Clear();

                if (settings.Frames is int n && done >= n) break;
                if (runtime.Application.quitRequested) break;
            }
            if (settings.ScreenshotPath != null && !SaveScreen(Path.GetFullPath(settings.ScreenshotPath), runtime.Log))
            {
                Console.Error.WriteLine($"The screenshot '{settings.ScreenshotPath}' could not be saved.");
                exitCode = 1;
            }
            RememberWindow(player);
            if (closed) runtime.RaiseQuitting();
            walk?.Print(Console.Out);
            stats?.Print(Console.Out, runtime.ActiveScene.name, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), paced);
        }
        finally
        {
            runtime.Audio.Backend = null;
            runtime.InputSource = null;
            runtime.Application.captureScreenshot = null;
            runtime.Screen.resolutionRequested = null;
            audio.Dispose();
            Close(settings);
        }
        return exitCode;
    }

    /// <summary>
    /// Opens the window and makes its renderer, touching no runtime: the executable calls this while its
    /// session is still starting on a worker (<see cref="Run(Runtime, Action{float}, WindowSettings)"/> opens
    /// it otherwise). False when no window could be opened (said on standard error).
    /// </summary>
    public static bool Open(WindowSettings settings)
    {
        if (settings.opened) return true;
        if (settings.openFailed) return false;
        settings.openFailed = true;
        var startup = settings.Startup ??= new StartupTimes();
        var problem = settings.DisplayChecked ? null : DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return false;
        }
        Native.KeepHeapMapped();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen when the window opens: a change shows at the next start.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (settings.AntiAliasing == true ? ConfigFlags.Msaa4xHint : 0));
        startup.Mark("display");
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        startup.Mark("window");
        // The window holds its own connection now (or failed to get one): the check's one can go.
        Native.ReleaseXDisplay();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (no usable OpenGL 3.3 display).");
            return false;
        }
        // Escape is the game's back key, not "close the window".
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        settings.renderer = new FrameRenderer(startup, settings.FontAhead);
        settings.FontAhead = null;
        // The font's atlases and their mip levels were built in large arrays that are garbage now: give
        // them back before the first frame, or they stay in the process for good (no full collection
        // comes in a steady race).
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        startup.Mark("collect");
        settings.opened = true;
        settings.openFailed = false;
        return true;
    }

    /// <summary>Closes a window that <see cref="Open"/> opened and no run took over (the session could not start).</summary>
    public static void Close(WindowSettings settings)
    {
        if (!settings.opened) return;
        settings.opened = false;
        settings.renderer?.Dispose();
        settings.renderer = null;
        Raylib.CloseWindow();
    }

    /// <summary>Frames after a scene change before the heap is trimmed: its first frames have built their caches.</summary>
    const int TrimAfterChange = 90;

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>One raw-floor frame, drawn and swapped: its wall and process CPU milliseconds.</summary>
    static (double ms, double cpu) DrawRaw(FrameRenderer renderer, Runtime runtime)
    {
        double c0 = Native.ProcessCpuMs();
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.DrawRawReference(runtime);
        Raylib.EndDrawing();
        long t1 = Stopwatch.GetTimestamp();
        return (Ms(t1 - t0), Native.ProcessCpuMs() - c0);
    }

    /// <summary>
    /// Why no window can be opened, or null. raylib ends the process with a segmentation fault when it has
    /// no X display or the display does not answer, so this is checked first (this raylib build speaks X11;
    /// Wayland needs XWayland).
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return "No X display: the game window needs X11 (on Wayland, XWayland with DISPLAY set). Use --headless to run without a window.";
            return "No display found (DISPLAY is not set). Run the game in a desktop session, under xvfb-run, or with --headless.";
        }
        const string Else = "Run the game in a desktop session, under xvfb-run, or with --headless.";
        return Native.TryXDisplay(TimeSpan.FromSeconds(10)) switch
        {
            Native.XDisplay.Answers => null,
            Native.XDisplay.NoAnswerInTime => $"The display '{display}' (DISPLAY) did not answer within 10 s. {Else}",
            Native.XDisplay.NoLibrary => $"The X11 library (libX11.so.6) is not installed, so no window can be opened on '{display}'. {Else}",
            _ => $"The display '{display}' (DISPLAY) can't be opened: no X server answers there, or it refuses this user. {Else}",
        };
    }

    static void UpdateScreenSize(Runtime rt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) { rt.Screen.width = w; rt.Screen.height = h; }
        rt.Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }

    /// <summary>
    /// Puts the window where the player left it, when that place is on a screen now (a monitor may have gone);
    /// an overridden size (--window) opens centred.
    /// </summary>
    static void PlaceWindow(Lanesplitter.Settings.GameSettings player, WindowSettings settings)
    {
        int x = player.Whole(Lanesplitter.Settings.Setting.WindowX), y = player.Whole(Lanesplitter.Settings.Setting.WindowY);
        if (x == Lanesplitter.Settings.SettingKeys.Unplaced || y == Lanesplitter.Settings.SettingKeys.Unplaced) return;
        if (player.IsOverridden(Lanesplitter.Settings.Setting.WindowWidth)) return;
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        // At least the title bar's worth on screen.
        if (x > mw - 80 || y > mh - 60 || x < 80 - settings.Width || y < 0) return;
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The window follows the settings every frame: full screen or not, and the frame cap.</summary>
    static void FollowSettings(Runtime rt, Lanesplitter.Settings.GameSettings player, ref int cap, bool paced)
    {
        bool full = player.On(Lanesplitter.Settings.Setting.FullScreen);
        if (full != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            if (full) RememberWindow(player);
            ToggleFullScreen(rt);
        }
        int want = paced ? player.FrameCapFps : 0;
        if (want != cap) { cap = want; Raylib.SetTargetFPS(cap); }
    }

    /// <summary>Keeps the window's size and place for the next start (not when this run's size came from --window).</summary>
    static void RememberWindow(Lanesplitter.Settings.GameSettings player)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()) return;
        if (player.IsOverridden(Lanesplitter.Settings.Setting.WindowWidth)) return;
        var at = Raylib.GetWindowPosition();
        player.Set(Lanesplitter.Settings.Setting.WindowX, (int)at.X);
        player.Set(Lanesplitter.Settings.Setting.WindowY, (int)at.Y);
        player.Set(Lanesplitter.Settings.Setting.WindowWidth, Raylib.GetScreenWidth());
        player.Set(Lanesplitter.Settings.Setting.WindowHeight, Raylib.GetScreenHeight());
    }

    static void ToggleFullScreen(Runtime rt)
    {
        // Borderless full screen keeps the desktop's resolution: no mode switch, quick to toggle.
        Raylib.ToggleBorderlessWindowed();
        UpdateScreenSize(rt);
    }

    static void Resize(Runtime rt, int w, int h, bool full)
    {
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != isFull) Raylib.ToggleBorderlessWindowed();
        if (!full) Raylib.SetWindowSize(w, h);
    }

    /// <summary>Saves the finished picture as PNG at a full path (raylib's own screenshot drops folders).</summary>
    static bool SaveScreen(string fullPath, Log log)
    {
        try
        {
            var dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for '{fullPath}' can't be made ({e.Message}).");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, fullPath);
        Raylib.UnloadImage(img);
        if (!ok) log.Error($"Screenshot '{fullPath}' couldn't be saved.");
        return ok;
    }
}
