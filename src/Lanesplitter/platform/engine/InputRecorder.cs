using System.Numerics;

namespace Lanesplitter.Engine;

/// <summary>
/// Writes what the game took from its input each frame as an <see cref="InputScript"/>: the screen size,
/// the tilt and the pointer's position when they change, every key and pointer press and release (a key's
/// press and release in one frame as a key tap, the pointer's as a press and a release on the same frame). Played back with the same seed and the same saved data at the
/// start, the run comes out the same, frame for frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly TextWriter writer;
    int lastFrame;
    (int w, int h) screen;
    Vector3 tilt;
    Vector2 pointer;
    bool closed;
    /// <summary>The state a replay must reach (see <see cref="Recording"/>), or null: input only, no checks.</summary>
    readonly Func<Runtime, ulong>? state;
    Runtime? attached;
    ulong sum = Recording.EmptyHash;
    readonly char[] line = new char[64];
    /// <summary>Where each input line is formatted: recorded lines never name a target, so they fit.</summary>
    readonly char[] lineText = new char[InputScript.MaxLineWithoutName];

    public InputRecorder(TextWriter writer, string? header = null) : this(writer, header, null, null) { }

    /// <summary>
    /// A recording of a run: <paramref name="recording"/> is the "#! recording" header's text, and
    /// <paramref name="state"/> gives the run's state for the checks a replay compares with.
    /// </summary>
    public InputRecorder(TextWriter writer, string? header, string? recording, Func<Runtime, ulong>? state)
    {
        this.writer = writer;
        this.state = recording != null ? state : null;
        Write("# Lanesplitter input: one event a line, FRAME EVENT ARGUMENTS (the README has the format).");
        if (header != null) Write("# " + header);
        if (recording != null) Write("#! " + recording);
    }

    /// <summary>Records every frame of <paramref name="rt"/> from now on.</summary>
    public void Attach(Runtime rt) { attached = rt; rt.InputPolled += Record; }

    public void Detach(Runtime rt) { rt.InputPolled -= Record; attached = null; }

    internal void Record(Runtime rt)
    {
        if (closed) return;
        int frame = rt.Time.frameCount;
        lastFrame = frame;
        var input = rt.Input;
        var size = (rt.Screen.width, rt.Screen.height);
        if (size != screen)
        {
            screen = size;
            Write(new ScriptLine(0, frame, ScriptAction.Screen, size: size));
        }
        if (input.acceleration != tilt)
        {
            tilt = input.acceleration;
            Write(new ScriptLine(0, frame, ScriptAction.Tilt, tilt: tilt));
        }
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0);
        if (down || up || input.mousePosition != pointer)
        {
            pointer = input.mousePosition;
            // A click within one frame is its press and its release on that frame ("tap" lets go a frame later).
            if (down) Write(new ScriptLine(0, frame, ScriptAction.Press, at: pointer));
            if (up) Write(new ScriptLine(0, frame, ScriptAction.Release, at: pointer));
            if (!down && !up) Write(new ScriptLine(0, frame, ScriptAction.Move, at: pointer));
        }
        if (input.FocusLost) Write(new ScriptLine(0, frame, ScriptAction.FocusLost));
        if (input.FocusGained) Write(new ScriptLine(0, frame, ScriptAction.FocusGained));
        if (input.PadDisconnected) Write(new ScriptLine(0, frame, ScriptAction.PadDisconnected));
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            bool kd = input.GetKeyDown(k), ku = input.GetKeyUp(k);
            if (!kd && !ku) continue;
            Write(new ScriptLine(0, frame, kd && ku ? ScriptAction.Key : kd ? ScriptAction.Down : ScriptAction.Up, k));
        }
        if (state != null && frame % Recording.CheckEvery == 0) WriteState("#! check ", frame, state(rt), null);
    }

    void Write(in ScriptLine l) => Write(lineText.AsSpan(0, InputScript.Format(l, lineText)));

    void Write(ReadOnlySpan<char> text)
    {
        writer.Write(text);
        writer.Write('\n');
        sum = Recording.AddLine(sum, text);
    }

    /// <summary>A check or end line, formatted into a buffer held for the purpose: no allocation in a frame.</summary>
    void WriteState(string word, int frame, ulong hash, ulong? checksum)
    {
        var span = line.AsSpan();
        word.AsSpan().CopyTo(span);
        int n = word.Length;
        frame.TryFormat(span[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ' ';
        hash.TryFormat(span[n..], out w, "x16", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        if (checksum is ulong c)
        {
            span[n++] = ' ';
            c.TryFormat(span[n..], out w, "x16", System.Globalization.CultureInfo.InvariantCulture);
            n += w;
        }
        Write(span[..n]);
    }

    /// <summary>Ends the recording with the run's last frame, so a replay stops where the run did.</summary>
    public void Finish()
    {
        if (closed) return;
        closed = true;
        if (lastFrame > 0) Write(new ScriptLine(0, lastFrame, ScriptAction.Quit));
        if (state != null && attached != null) WriteState("#! end ", lastFrame, state(attached), sum);
        writer.Flush();
    }

    public void Dispose()
    {
        Finish();
        writer.Dispose();
    }
}
