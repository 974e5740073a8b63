using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Engine;

public class LogTests : IDisposable
{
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

        var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(new[] { "start", "inc", "(the line above 99 more times)", "dec" }, lines);
        Assert.Equal(102, delivered);
    }

    [Fact]
    public void LinesKeptInMemoryStayBounded()
    {
        var log = new Log { MaxKeptLines = 100 };
        for (int i = 0; i < 1000; i++) log.Info("line " + i);
        Assert.InRange(log.Lines.Count, 50, 100);
        Assert.Equal("line 999", log.Lines[^1].text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(path)!, true); } catch (IOException) { }
    }
}
