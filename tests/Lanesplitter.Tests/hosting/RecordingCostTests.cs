using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Hosting;

/// <summary>Recording a run costs the frame no managed allocation, however busy the player's hands are.</summary>
public class RecordingCostTests : EngineTest
{
    [Fact]
    public void RecordingFramesWithTiltKeysPointerAndChecksAllocatesNothing()
    {
        var text = new MemoryStream(1 << 20);
        var recorder = new InputRecorder(new StreamWriter(text), "cost", Recording.Header(1, "EndlessGameplay"), RunState.Hash);
        var input = Rt.Input;
        int n = 0;
        // Every kind of line a ridden race writes: a new tilt each frame (the rider's glide), nitro and brake
        // pressed and let go, a pad button, the pointer moving and clicking, and a state check (frame 0 is a
        // check frame, and the clock stands still here).
        void Frames()
        {
            for (int i = 0; i < 300; i++, n++)
            {
                input.acceleration = new Vector3(MathF.Sin(n * 0.37f) * 0.9f, 0, 0);
                input.SetKey(KeyCode.UpArrow, n % 7 < 3);
                input.SetKey(KeyCode.PadA, n % 11 < 2);
                input.mousePosition = new Vector2(n % 640, 200.5f);
                input.mouseHeld = n % 5 == 0;
                recorder.Record(Rt);
            }
        }
        Frames();
        Assert.Equal(0, Allocation.Least(Frames));

        recorder.Dispose();
        var lines = System.Text.Encoding.UTF8.GetString(text.ToArray()).Split('\n');
        Assert.Contains(lines, l => l.Contains(" tilt -0.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" down UpArrow", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" pad-down A", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" press ", StringComparison.Ordinal) && l.EndsWith(" 200.5", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("#! check 0 ", StringComparison.Ordinal));
    }
}
