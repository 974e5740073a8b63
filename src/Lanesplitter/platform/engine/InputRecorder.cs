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

    public InputRecorder(TextWriter writer, string? header = null)
    {
        this.writer = writer;
        writer.WriteLine("# Lanesplitter input: one event a line, FRAME EVENT ARGUMENTS (the README has the format).");
        if (header != null) writer.WriteLine("# " + header);
    }

    /// <summary>Records every frame of <paramref name="rt"/> from now on.</summary>
    public void Attach(Runtime rt) => rt.InputPolled += Record;

    public void Detach(Runtime rt) => rt.InputPolled -= Record;

    void Record(Runtime rt)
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
    }

    void Write(in ScriptLine line) => writer.WriteLine(InputScript.Format(line));

    /// <summary>Ends the recording with the run's last frame, so a replay stops where the run did.</summary>
    public void Finish()
    {
        if (closed) return;
        closed = true;
        if (lastFrame > 0) Write(new ScriptLine(0, lastFrame, ScriptAction.Quit));
        writer.Flush();
    }

    public void Dispose()
    {
        Finish();
        writer.Dispose();
    }
}
