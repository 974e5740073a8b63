namespace Lanesplitter.Desktop;

using Lanesplitter.Engine;
using Lanesplitter.Hosting;

/// <summary>The executable: checks the command line, starts a session, runs it in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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

        // The game's code compiles in the background while the window opens, not inside the first crash.
        if (!options.Headless) CodeWarmer.Start(typeof(GameSession).Assembly, typeof(Program).Assembly);

        var session = GameSession.Start(options, out error, Register);
        if (session == null)
        {
            Console.Error.WriteLine("Lanesplitter: " + error);
            return 2;
        }
        session.StopRequested = () => stop.Received;
        if (options.Headless) return Stopped(HeadlessRun.Run(session), session, stop);

        var settings = new WindowSettings
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FrameStats = options.FrameStats,
            RawReference = options.RawReference,
            StopRequested = () => stop.Received != null,
            // The remembered window, or this run's --window / --fullscreen.
            Width = session.Runtime.Settings.Whole(Lanesplitter.Settings.Setting.WindowWidth),
            Height = session.Runtime.Settings.Whole(Lanesplitter.Settings.Setting.WindowHeight),
            FullScreen = session.Runtime.Settings.On(Lanesplitter.Settings.Setting.FullScreen),
            SceneWalk = options.SceneWalk,
        };
        // The walk crashes soon after each start, so it sees many races, and it opens every menu panel once.
        if (options.SceneWalk && session.Autopilot != null)
        {
            session.Autopilot.RunLimit = 10f;
            session.Autopilot.Tour = Lanesplitter.Hosting.Autopilot.MenuTour;
        }
        int code = WindowHost.Run(session.Runtime, session.Frame, settings);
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
