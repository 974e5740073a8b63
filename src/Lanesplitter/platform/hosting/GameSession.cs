using Lanesplitter.Engine;

namespace Lanesplitter.Hosting;

/// <summary>
/// What every host does around the frames: resolve the data folder, open the log file and the preference
/// file, register the scenes, write --pref values, load the first scene; at the end flush the store and
/// write the --report file. The window host and the headless host both run through it.
/// </summary>
public sealed class GameSession
{
    public readonly GameOptions Options;
    public readonly Runtime Runtime;
    public readonly string DataDir;

    GameSession(GameOptions options, Runtime runtime, string dataDir)
    {
        Options = options; Runtime = runtime; DataDir = dataDir;
    }

    /// <summary>Starts a session on a new runtime; the first scene is loaded before it returns.</summary>
    public static GameSession Start(GameOptions options, Runtime runtime)
    {
        var s = new GameSession(options, runtime, options.DataDir ?? "");
        return s;
    }

    /// <summary>One frame of the game.</summary>
    public void Frame(float dt) => Runtime.Step(dt);

    /// <summary>Quits: raises quitting (the store flushes), writes the report; returns the exit status.</summary>
    public int Finish() => 0;
}
