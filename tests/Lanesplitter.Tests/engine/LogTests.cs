/*
 * Checks the log's three outlets: the file, the lines kept in memory and the MessageReceived
 * event. Repeated lines are folded in the file only, and formatted lines must read the same
 * through every outlet.
 */
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Engine;

public class LogTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance from xUnit, and so its own random folder, which Dispose
    /// removes.
    /// </summary>
    readonly string path = Path.Combine(Path.GetTempPath(), "ls-log-" + Guid.NewGuid().ToString("N"), "game.log");

    [Fact]
    public void ARunOfIdenticalLinesIsWrittenOnceWithItsCountButDeliveredEveryTime()
    {
        var log = new Log();
        int delivered = 0;
        log.MessageReceived += (_, _, _) => delivered++;
        log.OpenFile(path);
        log.Info("start");
        for (int i = 0; i < 100; i++) log.Info("inc");
        log.Info("dec");
        log.CloseFile();

        // Cuts off everything up to the first space, the stamp in front of each line, which
        // differs from run to run.
        var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(new[] { "start", "inc", "(the line above 99 more times)", "dec" }, lines);
        // 1 start + 100 inc + 1 dec: folding does not reduce what listeners receive.
        Assert.Equal(102, delivered);
    }

    [Fact]
    public void LinesKeptInMemoryStayBounded()
    {
        var log = new Log { MaxKeptLines = 100 };
        for (int i = 0; i < 1000; i++) log.Info("line " + i);
        // The range leaves room for trimming old lines in blocks; the newest line must survive.
        Assert.InRange(log.Lines.Count, 50, 100);
        Assert.Equal("line 999", log.Lines[^1].text);
    }

    // A formatted line reads the same whoever takes it: the memory log, a listener, or the file alone,
    // where it is built without a string (and then allocates nothing at all).
    [Fact]
    public void FormattedLinesReadAsTheirConcatenationAndAllocateNothingWhenOnlyTheFileTakesThem()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var kept = new Log();
        kept.Info("exittt", 12.3456789f, "G7", inv);
        kept.Info("speed", 35f);
        kept.Info("Destroy_", "car (3)");
        Assert.Equal(new[] { "exittt" + 12.3456789f.ToString("G7", inv), "speed" + 35f, "Destroy_car (3)" },
            kept.Lines.Select(l => l.text).ToArray());

        var heard = new List<string>();
        var listened = new Log { KeepLines = false };
        listened.MessageReceived += (text, _, _) => heard.Add(text);
        listened.Info("exittt", 1.5f, "G7", inv);
        Assert.Equal(new[] { "exittt1.5" }, heard);

        var log = new Log { KeepLines = false };
        log.OpenFile(path);
        void Lines()
        {
            log.Info("exittt", 10.25f, "G7", inv);
            log.Info("exittt", 10.25f, "G7", inv);
            log.Info("nammmeee", "coin (12)");
        }
        // One unmeasured round first, so one-time costs such as buffers are not counted.
        Lines();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Lines();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        log.CloseFile();

        Assert.Equal(0, allocated);
        var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        // 51 rounds, the warm-up included, of three lines each: the text, its repeat count, and
        // the coin line that ends the run.
        Assert.Equal(51 * 3, lines.Length);
        Assert.Equal(new[] { "exittt10.25", "(the line above 1 more time)", "nammmeeecoin (12)" }, lines[..3]);
        Assert.Matches(@"^\S+ exittt10\.25$", File.ReadAllLines(path)[0]);
    }

    public void Dispose()
    {
        // A test that opened no file has no folder to delete; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed.
        try { Directory.Delete(Path.GetDirectoryName(path)!, true); } catch (IOException) { }
    }
}
