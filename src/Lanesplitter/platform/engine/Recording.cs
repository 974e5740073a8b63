using System.Globalization;

namespace Lanesplitter.Engine;

/// <summary>
/// What makes an input script a recording of one run, written by --record as "#!" lines (comments to
/// anything else that reads the script):
///
///   #! recording 1 seed 5 scene Boot game 1.0.0.0   the format version, the run's seed, first scene and the game's version
///   #! check 60 0123456789abcdef                    the run's state on frame 60 (once a second)
///   #! end 300 0123456789abcdef fedcba9876543210    the last frame, the state after it, and a checksum of every line above
///
/// A replay compares its own state with every check and with the end, so a run that comes out different
/// is told as such, never shown as the same run. A file whose checksum does not match (damaged, cut short,
/// edited), from another format or game version, or for another seed is refused before anything runs.
/// </summary>
public sealed class Recording
{
    public const int FormatVersion = 1;
    /// <summary>Frames between two state checks.</summary>
    public const int CheckEvery = 60;

    public int Seed;
    public string Scene = "";
    public string Game = "";
    /// <summary>Check frames in order, and the state hashes they hold.</summary>
    public int[] CheckFrames = Array.Empty<int>();
    public ulong[] CheckStates = Array.Empty<ulong>();
    public int EndFrame;
    public ulong EndState;

    /// <summary>This build's version, written into recordings and required of them.</summary>
    public static string GameVersion =>
        typeof(Recording).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The header line's text after "#! ".</summary>
    public static string Header(int seed, string scene) =>
        string.Create(CultureInfo.InvariantCulture, $"recording {FormatVersion} seed {seed} scene {scene} game {GameVersion}");

    /// <summary>
    /// Reads the "#!" lines of a parsed script. Null with no error: a script written by hand, not a
    /// recording. Null with an error: a recording that must not be played.
    /// </summary>
    internal static Recording? Read(List<(int line, string text, ulong before)> directives, out string error)
    {
        error = "";
        if (directives.Count == 0) return null;
        var head = directives[0].text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (head.Length == 0 || head[0] != "recording")
        {
            error = $"line {directives[0].line}: a recording starts with '#! recording', not '#! {directives[0].text}'.";
            return null;
        }
        if (head.Length < 2 || !int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
        { error = $"line {directives[0].line}: the recording's header is damaged."; return null; }
        if (format != FormatVersion)
        { error = $"was recorded in format {format}; this game replays format {FormatVersion} only."; return null; }
        var r = new Recording();
        bool seedSeen = false;
        for (int i = 2; i + 1 < head.Length; i += 2)
        {
            switch (head[i])
            {
                case "seed": seedSeen = int.TryParse(head[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out r.Seed); break;
                case "scene": r.Scene = head[i + 1]; break;
                case "game": r.Game = head[i + 1]; break;
            }
        }
        if (!seedSeen || r.Scene.Length == 0 || r.Game.Length == 0)
        { error = $"line {directives[0].line}: the recording's header is damaged (it needs a seed, a scene and a game version)."; return null; }

        var frames = new List<int>();
        var states = new List<ulong>();
        bool ended = false;
        for (int i = 1; i < directives.Count; i++)
        {
            var (line, text, before) = directives[i];
            var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (ended) { error = $"line {line}: there is more after the recording's end line; the file is damaged."; return null; }
            if (w.Length == 3 && w[0] == "check" && TryFrame(w[1], out int f) && TryHash(w[2], out ulong h)
                && (frames.Count == 0 || f > frames[^1]))
            {
                frames.Add(f);
                states.Add(h);
                continue;
            }
            if (w.Length == 4 && w[0] == "end" && TryFrame(w[1], out r.EndFrame) && TryHash(w[2], out r.EndState) && TryHash(w[3], out ulong sum))
            {
                if (sum != before) { error = $"line {line}: the recording has been changed or damaged (its checksum does not match)."; return null; }
                ended = true;
                continue;
            }
            error = $"line {line}: '#! {text}' is not a line of a recording; the file is damaged.";
            return null;
        }
        if (!ended) { error = "has no end line: the recording is damaged or was cut short."; return null; }
        // Checked after the checksum: a damaged file is told as damaged, a sound one from another build as such.
        if (r.Game != GameVersion)
        { error = $"was recorded by game version {r.Game}; this is {GameVersion}, which may ride it differently."; return null; }
        r.CheckFrames = frames.ToArray();
        r.CheckStates = states.ToArray();
        return r;
    }

    static bool TryFrame(string s, out int f) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out f) && f >= 0;
    static bool TryHash(string s, out ulong h)
    {
        h = 0;
        return s.Length == 16 && ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out h);
    }

    /// <summary>FNV-1a over a line's characters and its line end: what the end line's checksum adds up.</summary>
    public static ulong AddLine(ulong hash, ReadOnlySpan<char> line)
    {
        foreach (char c in line) { hash ^= c; hash *= 1099511628211UL; }
        hash ^= '\n';
        hash *= 1099511628211UL;
        return hash;
    }

    public const ulong EmptyHash = 14695981039346656037UL;
}

/// <summary>A running FNV-1a hash of a run's state, fed by value: no allocation.</summary>
public struct StateHash
{
    ulong h;
    public StateHash() { h = Recording.EmptyHash; }
    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++) { h ^= (byte)(v >> (8 * i)); h *= 1099511628211UL; }
    }
    public void Add(long v) => Add((ulong)v);
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(string s) { foreach (char c in s) Add((ulong)c); }
    public readonly ulong Value => h;
}
