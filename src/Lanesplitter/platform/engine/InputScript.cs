using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Lanesplitter.Engine;

/// <summary>What one line of an input script does.</summary>
public enum ScriptAction { Down, Up, Key, Press, Release, Tap, Move, Tilt, Screen, Screenshot, Quit, FocusLost, FocusGained, PadDisconnected }

/// <summary>
/// One line of an input script: on <see cref="frame"/>, a key (<see cref="key"/>), the pointer (at
/// <see cref="at"/>, or at the object or widget named <see cref="target"/>), the tilt, the screen size
/// (<see cref="size"/>) or the end of the run.
/// </summary>
public readonly record struct ScriptLine(int line, int frame, ScriptAction action, KeyCode key = KeyCode.None,
    Vector2 at = default, string? target = null, Vector3 tilt = default, (int w, int h) size = default);

/// <summary>
/// Timed input as text, one event a line: "FRAME EVENT ARGUMENTS", with "#" starting a comment.
///
///   FRAME   N (the run's N-th frame, from 1), +N (N frames after the line above), or the same in seconds
///           at 60 frames a second: 2.5s, +0.5s. Lines run in order; a frame before an earlier line's is an error.
///   key-down K / key-up K        hold or let go of the key K (also "down K", "up K"); "key K" taps it
///                                (press and release in one frame)
///   pointer-down P / pointer-up P / tap P / move P (also "press P", "release P")
///                                the pointer (the left mouse button, a touch) at P: "X Y" in screen
///                                pixels from the top left, or the name of an object or widget, found on
///                                screen when the line plays and pressed through the same ray or widget path
///                                as the mouse; a tap presses on its frame and lets go on the next;
///                                "click" is another word for "tap"; a down and an up on one frame are a
///                                click within that frame (as a recording writes a quick click)
///   pad-down B / pad-up B / pad B
///                                hold, let go of or tap the gamepad button B: A, B, X, Y, Up, Down, Left,
///                                Right (the D-pad), Start, Back, LeftShoulder, RightShoulder, LeftTrigger,
///                                RightTrigger (also as keys PadA, PadUp, ...)
///   focus-lost / focus-gained    the window loses focus (or is minimised) / has it again
///   pad-disconnected             the gamepad is unplugged
///   tilt X [Y Z]                 the device's tilt in g (x sideways, negative to the left), −2 to 2
///   screen W H                   the screen size in pixels
///   screenshot FILE              save this frame's picture as PNG (in a window; FILE is the rest of the line)
///   quit                         end the run after this frame
///
/// Key names are raylib's without the prefix (Left, Right, Up, Down, Space, Enter, Escape, G, ...) or the game's: A–Z, Alpha0–Alpha9, Space, Return, Escape, Backspace, Tab, LeftArrow,
/// RightArrow, UpArrow, DownArrow, LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
/// F1–F12, BackQuote (any case). A recorded run is written in the same form, with "#!" lines that make it
/// a <see cref="Recording"/>.
/// </summary>
public sealed class InputScript
{
    public const int FramesPerSecond = 60;
    /// <summary>Larger files are refused: a recorded hour of play is far smaller.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    public const float MaxTilt = 2f;
    public const int MaxScreen = 16384;

    public readonly List<ScriptLine> Lines = new();
    /// <summary>The run this script was recorded from (its "#!" lines), or null for a script written by hand.</summary>
    public Recording? Recording;

    /// <summary>Reads and checks a script file; a file that can't be read or has a wrong line gives a clear message.</summary>
    public static InputScript? Load(string path, out string error)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"--input: the file '{path}' does not exist."; return null; }
            if (info.Length > MaxBytes) { error = $"--input: the file '{path}' is larger than {MaxBytes / (1024 * 1024)} MiB."; return null; }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--input: the file '{path}' can't be read: {e.Message}";
            return null;
        }
        var script = Parse(text, out error);
        if (script == null) error = $"--input '{path}' {error}";
        return script;
    }

    /// <summary>Parses a script; on the first wrong line returns null and says which line and why.</summary>
    public static InputScript? Parse(string text, out string error)
    {
        error = "";
        var script = new InputScript();
        int previous = 1, n = 0;
        var directives = new List<(int line, string text, ulong before)>();
        ulong sum = Recording.EmptyHash;
        using var reader = new StringReader(text);
        for (string? raw = reader.ReadLine(); raw != null; raw = reader.ReadLine())
        {
            n++;
            var trimmed = raw.AsSpan().Trim();
            if (trimmed.StartsWith("#!")) directives.Add((n, trimmed[2..].Trim().ToString(), sum));
            sum = Recording.AddLine(sum, raw);
            int hash = raw.IndexOf('#');
            var body = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (body.Length == 0) continue;
            if (!TryParseLine(body, n, previous, out var line, out var why))
            {
                error = $"line {n}: {why}";
                return null;
            }
            script.Lines.Add(line);
            previous = line.frame;
        }
        script.Recording = Recording.Read(directives, out error);
        return error.Length == 0 ? script : null;
    }

    static readonly char[] Spaces = { ' ', '\t' };

    static bool TryParseLine(string body, int n, int previous, out ScriptLine line, out string why)
    {
        line = default;
        var words = body.Split(Spaces, StringSplitOptions.RemoveEmptyEntries);
        if (!TryFrame(words[0], previous, out int frame, out why)) return false;
        if (words.Length < 2) { why = $"'{body}' has a frame but no event ({Events})."; return false; }
        string word = words[1].ToLowerInvariant();
        var args = words[2..];
        // A name is the rest of the line as written, so names with spaces work.
        string rest = body[(body.IndexOf(words[1], words[0].Length, StringComparison.Ordinal) + words[1].Length)..].Trim();
        switch (word)
        {
            case "down" or "up" or "key" or "key-down" or "key-up":
                if (args.Length != 1 || !TryKey(args[0], out var key))
                {
                    why = $"'{word}' needs one key name, not '{rest}' (keys: A-Z, Alpha0-Alpha9, Space, Return, Escape, UpArrow, ...).";
                    return false;
                }
                line = new ScriptLine(n, frame, word is "down" or "key-down" ? ScriptAction.Down : word is "up" or "key-up" ? ScriptAction.Up : ScriptAction.Key, key);
                return true;
            case "pad-down" or "pad-up" or "pad":
                if (args.Length != 1 || !TryPad(args[0], out var button))
                {
                    why = $"'{word}' needs one gamepad button ({PadButtons}), not '{rest}'.";
                    return false;
                }
                line = new ScriptLine(n, frame, word == "pad-down" ? ScriptAction.Down : word == "pad-up" ? ScriptAction.Up : ScriptAction.Key, button);
                return true;
            case "focus-lost" or "focus-gained" or "pad-disconnected":
                if (args.Length != 0) { why = $"'{word}' takes nothing after it."; return false; }
                line = new ScriptLine(n, frame, word == "focus-lost" ? ScriptAction.FocusLost : word == "focus-gained" ? ScriptAction.FocusGained : ScriptAction.PadDisconnected);
                return true;
            case "press" or "release" or "tap" or "click" or "move" or "pointer-down" or "pointer-up":
            {
                var action = word switch { "press" or "pointer-down" => ScriptAction.Press, "release" or "pointer-up" => ScriptAction.Release, "move" => ScriptAction.Move, _ => ScriptAction.Tap };
                if (args.Length == 0) { why = $"'{word}' needs X Y or the name of an object or widget."; return false; }
                if (IsNumber(args[0]))
                {
                    if (args.Length != 2 || !TryNumber(args[0], out float x) || !TryNumber(args[1], out float y))
                    { why = $"'{word}' needs two numbers X Y (or a name), not '{rest}'."; return false; }
                    line = new ScriptLine(n, frame, action, at: new Vector2(x, y));
                    return true;
                }
                line = new ScriptLine(n, frame, action, target: rest);
                return true;
            }
            case "tilt":
            {
                var v = new float[3];
                bool ok = args.Length is 1 or 3;
                for (int i = 0; ok && i < args.Length; i++) ok = TryNumber(args[i], out v[i]) && MathF.Abs(v[i]) <= MaxTilt;
                if (!ok) { why = $"'tilt' needs X or X Y Z, numbers from -{MaxTilt} to {MaxTilt} (g), not '{rest}'."; return false; }
                line = new ScriptLine(n, frame, ScriptAction.Tilt, tilt: new Vector3(v[0], v[1], v[2]));
                return true;
            }
            case "screen":
                if (args.Length != 2 || !TryInt(args[0], out int w) || !TryInt(args[1], out int h) || w < 1 || h < 1 || w > MaxScreen || h > MaxScreen)
                { why = $"'screen' needs a width and a height in whole pixels (1 to {MaxScreen}), not '{rest}'."; return false; }
                line = new ScriptLine(n, frame, ScriptAction.Screen, size: (w, h));
                return true;
            case "screenshot":
                if (rest.Length == 0) { why = "'screenshot' needs a file name."; return false; }
                line = new ScriptLine(n, frame, ScriptAction.Screenshot, target: rest);
                return true;
            case "quit":
                if (args.Length != 0) { why = "'quit' takes nothing after it."; return false; }
                line = new ScriptLine(n, frame, ScriptAction.Quit);
                return true;
            default:
                why = $"unknown event '{words[1]}' ({Events}).";
                return false;
        }
    }

    const string Events = "key-down, key-up, pointer-down, pointer-up, tap, tilt, pad-down, pad-up, pad, focus-lost, focus-gained, pad-disconnected, down, up, key, press, release, click, move, screen, screenshot, quit";
    const string PadButtons = "A, B, X, Y, Up, Down, Left, Right, Start, Back, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger";

    /// <summary>A gamepad button by its own name ("A", "Up") or as its key ("PadA").</summary>
    static bool TryPad(string word, out KeyCode key)
    {
        key = KeyCode.None;
        if (word.Length == 0 || !char.IsLetter(word[0])) return false;
        var name = word.StartsWith("Pad", StringComparison.OrdinalIgnoreCase) ? word : "Pad" + word;
        return Enum.TryParse(name, ignoreCase: true, out key) && IsPad(key);
    }

    public static bool IsPad(KeyCode key) => key >= KeyCode.PadA && key <= KeyCode.PadRight;

    /// <summary>N, +N, Ts or +Ts; frames count from 1 and never go back.</summary>
    static bool TryFrame(string word, int previous, out int frame, out string why)
    {
        frame = 0;
        why = "";
        bool relative = word.StartsWith('+');
        var s = relative ? word[1..] : word;
        bool seconds = s.EndsWith('s');
        if (seconds) s = s[..^1];
        long value;
        if (seconds)
        {
            if (!TryNumber(s, out float t) || t < 0 || t > int.MaxValue / (FramesPerSecond * 2))
            { why = $"'{word}' is not a frame (N, +N) or a time (2.5s, +0.5s)."; return false; }
            value = (long)Math.Ceiling(t * FramesPerSecond - 1e-4);
        }
        else
        {
            if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int f))
            { why = $"'{word}' is not a frame (N, +N) or a time (2.5s, +0.5s)."; return false; }
            value = f;
        }
        long at = relative ? previous + value : Math.Max(1, value);
        if (!seconds && !relative && value < 1) { why = $"frames count from 1, not {word}."; return false; }
        if (at > int.MaxValue / 2) { why = $"'{word}' is too far off."; return false; }
        if (at < previous) { why = $"frame {at} comes before frame {previous} of the line above; lines run in order."; return false; }
        frame = (int)at;
        return true;
    }

    static bool TryKey(string word, out KeyCode key)
    {
        key = KeyCode.None;
        if (word.Length == 0 || char.IsDigit(word[0]) || word[0] is '-' or '+') return false;
        if (RaylibNames.TryGetValue(word, out key)) return true;
        return Enum.TryParse(word, ignoreCase: true, out key) && key > KeyCode.None && key < KeyCode.Count;
    }

    /// <summary>raylib's key names (without their prefix) where they differ from the game's.</summary>
    static readonly System.Collections.Frozen.FrozenDictionary<string, KeyCode> RaylibNames = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Enter"] = KeyCode.Return, ["Grave"] = KeyCode.BackQuote,
        ["Zero"] = KeyCode.Alpha0, ["One"] = KeyCode.Alpha1, ["Two"] = KeyCode.Alpha2, ["Three"] = KeyCode.Alpha3, ["Four"] = KeyCode.Alpha4,
        ["Five"] = KeyCode.Alpha5, ["Six"] = KeyCode.Alpha6, ["Seven"] = KeyCode.Alpha7, ["Eight"] = KeyCode.Alpha8, ["Nine"] = KeyCode.Alpha9,
        ["LeftShift"] = KeyCode.LeftShift, ["RightShift"] = KeyCode.RightShift, ["LeftControl"] = KeyCode.LeftControl, ["RightControl"] = KeyCode.RightControl,
        ["LeftAlt"] = KeyCode.LeftAlt, ["RightAlt"] = KeyCode.RightAlt,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    static bool IsNumber(string word) => word.Length > 0 && (char.IsDigit(word[0]) || word[0] is '-' or '+' or '.');

    static bool TryNumber(string word, out float v) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool TryInt(string word, out int v) => int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    // ------------------------------------------------------------ writing

    /// <summary>Numbers as the parser reads them back exactly (shortest round-trip form, no culture).</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>One line in the script's own form.</summary>
    public static string Format(ScriptLine l)
    {
        Span<char> buffer = l.target != null && l.target.Length > MaxLineWithoutName / 2
            ? new char[MaxLineWithoutName + l.target.Length]
            : stackalloc char[MaxLineWithoutName];
        return new string(buffer[..Format(l, buffer)]);
    }

    /// <summary>Room for any line but a named target's: a frame, a word and three numbers.</summary>
    internal const int MaxLineWithoutName = 128;

    static readonly string[] KeyNames = Enumerable.Range(0, (int)KeyCode.Count).Select(k => ((KeyCode)k).ToString()).ToArray();

    /// <summary>
    /// Writes one line into <paramref name="into"/> and returns its length, allocating nothing: the
    /// recorder writes a line most frames. <see cref="MaxLineWithoutName"/> chars hold any line without a target.
    /// </summary>
    internal static int Format(in ScriptLine l, Span<char> into)
    {
        var w = new LineWriter(into);
        w.Int(l.frame);
        w.Char(' ');
        switch (l.action)
        {
            case ScriptAction.Down or ScriptAction.Up or ScriptAction.Key when IsPad(l.key):
                w.Text(l.action switch { ScriptAction.Down => "pad-down ", ScriptAction.Up => "pad-up ", _ => "pad " });
                w.Text(KeyNames[(int)l.key].AsSpan(3));
                break;
            case ScriptAction.Down or ScriptAction.Up or ScriptAction.Key:
                w.Text(l.action switch { ScriptAction.Down => "down ", ScriptAction.Up => "up ", _ => "key " });
                w.Text(l.key > KeyCode.None && l.key < KeyCode.Count ? KeyNames[(int)l.key] : l.key.ToString());
                break;
            case ScriptAction.FocusLost:
                w.Text("focus-lost");
                break;
            case ScriptAction.FocusGained:
                w.Text("focus-gained");
                break;
            case ScriptAction.PadDisconnected:
                w.Text("pad-disconnected");
                break;
            case ScriptAction.Press or ScriptAction.Release or ScriptAction.Tap or ScriptAction.Move:
                w.Text(l.action switch { ScriptAction.Press => "press ", ScriptAction.Release => "release ", ScriptAction.Tap => "tap ", _ => "move " });
                if (l.target != null) w.Text(l.target);
                else { w.Float(l.at.X); w.Char(' '); w.Float(l.at.Y); }
                break;
            case ScriptAction.Tilt:
                w.Text("tilt ");
                w.Float(l.tilt.X);
                if (l.tilt.Y != 0 || l.tilt.Z != 0) { w.Char(' '); w.Float(l.tilt.Y); w.Char(' '); w.Float(l.tilt.Z); }
                break;
            case ScriptAction.Screen:
                w.Text("screen ");
                w.Int(l.size.w);
                w.Char(' ');
                w.Int(l.size.h);
                break;
            case ScriptAction.Screenshot:
                w.Text("screenshot ");
                w.Text(l.target);
                break;
            case ScriptAction.Quit:
                w.Text("quit");
                break;
        }
        return w.Length;
    }

    /// <summary>Appends to a span of chars; numbers in the form the parser reads back exactly (shortest round trip, no culture).</summary>
    ref struct LineWriter
    {
        readonly Span<char> to;
        public int Length;
        public LineWriter(Span<char> to) { this.to = to; Length = 0; }
        public void Char(char c) => to[Length++] = c;
        public void Text(ReadOnlySpan<char> s) { s.CopyTo(to[Length..]); Length += s.Length; }
        public void Int(int v) { v.TryFormat(to[Length..], out int n, default, CultureInfo.InvariantCulture); Length += n; }
        public void Float(float v) { v.TryFormat(to[Length..], out int n, default, CultureInfo.InvariantCulture); Length += n; }
    }
}
