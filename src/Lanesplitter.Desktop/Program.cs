namespace Lanesplitter.Desktop;

using Lanesplitter.Engine;
using Lanesplitter.Hosting;

/// <summary>The executable: checks the command line, starts a session, runs it in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupTimes();
        startup.Mark("main");
        // From here a stop signal is a request: the session, once running, saves and reports as at a quit.
        using var stop = new StopSignals();
        if (!GameOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("Lanesplitter: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        static void Register(SceneRegistry registry)
        {
            Scenes.GameScenes.Register(registry);
            RenderTestScene.Register(registry);
            RaceCheckScenes.Register(registry);
        }
        // A wrong option is reported as such, with or without a display.
        if (!GameSession.Check(options, out error, Register))
        {
            Console.Error.WriteLine("Lanesplitter: " + error);
            return 2;
        }
        // A window that can't open is known before anything is written.
        if (!options.Headless && WindowHost.DisplayProblem() is string problem)
        {
            Console.Error.WriteLine("Lanesplitter: " + problem);
            return WindowHost.NoDisplayExitCode;
        }

        startup.Mark("checks");
        // The game's code compiles in the background while the window opens, not inside the first crash;
        // the text face is rasterised meanwhile too (the first frame needs it, and nothing else of the window).
        var fontAhead = options.Headless ? null : TextFont.StartRasterising();
        if (!options.Headless) Native.PreloadGl();
        var warmer = options.Headless ? null : CodeWarmer.Start(typeof(Program).Assembly, typeof(GameSession).Assembly);

        var window = new WindowSettings
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FrameStats = options.FrameStats,
            RawReference = options.RawReference,
            StopRequested = () => stop.Received != null,
            SceneWalk = options.SceneWalk,
            Startup = startup,
            FontAhead = fontAhead,
            DisplayChecked = true,
        };
        GameSession? session;
        if (options.Headless) session = GameSession.Start(options, out error, Register);
        else
        {
            // The session starts on a worker, and the window opens as soon as the player's settings say how
            // (size, full screen, multisampling), while the first scene is still being built.
            var settingsKnown = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            var started = new TaskCompletionSource<(GameSession? session, string error)>(TaskCreationOptions.RunContinuationsAsynchronously);
            var starting = new Thread(() =>
            {
                try
                {
                    var s = GameSession.Start(options, out var e, Register, rt =>
                    {
                        // The remembered window, or this run's --window / --fullscreen.
                        var player = rt.Settings;
                        window.Width = player.Whole(Lanesplitter.Settings.Setting.WindowWidth);
                        window.Height = player.Whole(Lanesplitter.Settings.Setting.WindowHeight);
                        window.FullScreen = player.On(Lanesplitter.Settings.Setting.FullScreen);
                        window.AntiAliasing = player.On(Lanesplitter.Settings.Setting.AntiAliasing);
                        startup.Mark("settings");
                        settingsKnown.TrySetResult(true);
                    });
                    // What the first frames run, taken before the main thread has the runtime, compiled after.
                    var firstCode = s == null ? Array.Empty<Type>() : CodeWarmer.FirstFrameTypes(s.Runtime, typeof(Lanesplitter.Menus.BootScenes), typeof(Lanesplitter.Menus.Menu3D));
                    settingsKnown.TrySetResult(false);
                    started.TrySetResult((s, e));
                    foreach (var type in firstCode) CodeWarmer.Prepare(type);
                }
                catch (Exception e)
                {
                    settingsKnown.TrySetResult(false);
                    started.TrySetException(e);
                }
            }) { Name = "session start", IsBackground = true };
            starting.Start();
            if (settingsKnown.Task.GetAwaiter().GetResult()) WindowHost.Open(window);
            (session, error) = started.Task.GetAwaiter().GetResult();
        }
        if (session == null)
        {
            WindowHost.Close(window);
            Console.Error.WriteLine("Lanesplitter: " + error);
            return 2;
        }
        session.StopRequested = () => stop.Received;
        startup.Mark("session");
        if (warmer != null) session.Runtime.Services.Loading.Add("code", () => warmer.Progress);
        if (options.Headless) return Stopped(HeadlessRun.Run(session), session, stop);

        // The walk crashes soon after each start, so it sees many races, and it opens every menu panel once.
        if (options.SceneWalk && session.Autopilot != null)
        {
            session.Autopilot.RunLimit = 10f;
            session.Autopilot.Tour = Lanesplitter.Hosting.Autopilot.MenuTour;
        }
        int code = WindowHost.Run(session.Runtime, session.Frame, window);
        int finish = session.Finish();
        return Stopped(code != 0 ? code : finish, session, stop);
    }

    /// <summary>After a stop signal, says on standard error what became of the progress.</summary>
    static int Stopped(int code, GameSession session, StopSignals stop)
    {
        if (stop.Received is string signal)
        {
            var problem = session.Runtime.Prefs.SaveProblem;
            // After SIGHUP the terminal may be gone; the save is done either way.
            try
            {
                Console.Error.WriteLine(problem == null
                    ? $"Lanesplitter: stopped by {signal}; progress is saved."
                    : $"Lanesplitter: stopped by {signal}; progress could not be saved ({problem}).");
            }
            catch (IOException) { }
        }
        return code;
    }
}
