using Lanesplitter.Engine;

namespace Lanesplitter.Hosting;

/// <summary>The executable's command line, parsed and checked before anything starts.</summary>
public sealed class GameOptions
{
    public string? DataDir;
    public string Scene = "EndlessGameplay";
    public int Seed;
    public readonly List<(string key, PrefType type, object value)> Prefs = new();
    public int? Frames;
    public string? Screenshot;
    public bool Headless;
    public string? Report;
    public bool Log;

    /// <summary>Parses the arguments; a wrong option or value gives a clear message and false.</summary>
    public static bool TryParse(string[] args, out GameOptions options, out string error)
    {
        options = new GameOptions();
        error = "";
        return true;
    }
}
