namespace Lanesplitter.Tests.Window;

/// <summary>The sky stands in for the colour clear, so it must cover every pixel.</summary>
public class SkyWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-sky-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void TheSkyAloneLeavesNoPixelUnpainted()
    {
        Skip.If(WindowRun.Unavailable != null, WindowRun.Unavailable);
        var shot = Path.Combine(dir, "sky.png");
        var r = WindowRun.Run("--data-dir", dir, "--frames", "3", "--scene", "RenderTestSky", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var img = WindowRun.ReadPng(shot);
        // The window starts black; every sky colour is far from it.
        int black = 0;
        for (int i = 0; i < img.Data.Length; i += 3)
            if (img.Data[i] + img.Data[i + 1] + img.Data[i + 2] < 30) black++;
        Assert.Equal(0, black);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
