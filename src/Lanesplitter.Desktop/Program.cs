namespace Lanesplitter.Desktop;

using Lanesplitter.Engine;
using Lanesplitter.Hosting;

/// <summary>The executable: checks the command line, starts a session, runs it in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
        // A window that can't open is known before anything is written.
        if (!options.Headless && WindowHost.DisplayProblem() is string problem)
        {
            Console.Error.WriteLine("Lanesplitter: " + problem);
            return WindowHost.NoDisplayExitCode;
        }

        // The game's code compiles in the background while the window opens, not inside the first crash.
        if (!options.Headless) CodeWarmer.Start(typeof(GameSession).Assembly, typeof(Program).Assembly);

        var session = GameSession.Start(options, out error, registry =>
        {
            Scenes.GameScenes.Register(registry);
            RenderTestScene.Register(registry);
            RaceCheckScenes.Register(registry);
        });
        if (session == null)
        {
            Console.Error.WriteLine("Lanesplitter: " + error);
            return 2;
        }
        if (options.Headless) return HeadlessRun.Run(session);

        var settings = new WindowSettings
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FrameStats = options.FrameStats,
            MouseSteering = options.MouseSteering,
            RawReference = options.RawReference,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            FullScreen = options.FullScreen,
            SceneWalk = options.SceneWalk,
        };
        // The walk crashes soon after each start, so it sees many races.
        if (options.SceneWalk && session.Autopilot != null) session.Autopilot.RunLimit = 10f;
        int code = WindowHost.Run(session.Runtime, session.Frame, settings);
        int finish = session.Finish();
        return code != 0 ? code : finish;
    }
}
