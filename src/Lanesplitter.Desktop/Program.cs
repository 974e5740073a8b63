namespace Lanesplitter.Desktop;

using Lanesplitter.Engine;
using Lanesplitter.Hosting;

/// <summary>
/// The executable. For now a small command line of its own (--scene, --frames, --screenshot, --seed,
/// --frame-stats, --mouse-steering, --raw-reference); the full one lives in GameOptions.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new GameOptions();
        bool stats = false, mouse = false, raw = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--scene": options.Scene = Next() ?? options.Scene; break;
                case "--frames": options.Frames = int.TryParse(Next(), out var f) && f > 0 ? f : null; break;
                case "--screenshot": options.Screenshot = Next(); break;
                case "--seed": options.Seed = int.TryParse(Next(), out var s) ? s : 0; break;
                case "--frame-stats": stats = true; break;
                case "--mouse-steering": mouse = true; break;
                case "--raw-reference": raw = true; break;
                default:
                    Console.Error.WriteLine($"Unknown option '{a}'.");
                    return 2;
            }
        }

        var runtime = new Runtime(options.Seed);
        Scenes.GameScenes.Register(runtime.Scenes);
        RenderTestScene.Register(runtime.Scenes);
        var session = GameSession.Start(options, runtime);
        if (runtime.ActiveScene.name == "" && !runtime.LoadSceneNow(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}");
            return 2;
        }
        var settings = new WindowSettings { Frames = options.Frames, ScreenshotPath = options.Screenshot, FrameStats = stats, MouseSteering = mouse, RawReference = raw };
        int code = WindowHost.Run(runtime, session.Frame, settings);
        int finish = session.Finish();
        return code != 0 ? code : finish;
    }
}
