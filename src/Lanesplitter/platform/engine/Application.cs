namespace Lanesplitter.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Window size as the game sees it, in pixels.</summary>
public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    public int sleepTimeout = -2;
    /// <summary>Set by the host: asked for a new window size.</summary>
    public Action<int, int, bool>? resolutionRequested;

    public void SetResolution(int w, int h, bool full)
    {
        if (w <= 0 || h <= 0) return;
        resolutionRequested?.Invoke(w, h, full);
        width = w; height = h; fullScreen = full;
    }
}

public static class Screen
{
    public static int width => Runtime.Require.Screen.width;
    public static int height => Runtime.Require.Screen.height;
    public static bool fullScreen => Runtime.Require.Screen.fullScreen;
    public static void SetResolution(int w, int h, bool full) => Runtime.Require.Screen.SetResolution(w, h, full);
    /// <summary>Keeping the screen awake is the platform's business; on the desktop it does nothing.</summary>
    public static int sleepTimeout { get => Runtime.Require.Screen.sleepTimeout; set => Runtime.Require.Screen.sleepTimeout = value; }
}

/// <summary>Opens links outside the game. The desktop opener checks scheme and host first; tests record.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Records links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>Application services: quitting, platform, data folder, links and screen capture.</summary>
public sealed class ApplicationState
{
    readonly Runtime rt;
    internal ApplicationState(Runtime rt) { this.rt = rt; }

    public RuntimePlatform platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>The per-user data folder (preferences, logs, screenshots, caches); absolute.</summary>
    public string persistentDataPath = Path.Combine(Path.GetTempPath(), "lanesplitter-headless");

    public bool quitRequested { get; private set; }
    public IUrlOpener UrlOpener = new RecordingUrlOpener();

    /// <summary>Set by a host that draws: saves the next finished frame as PNG at the given full path.</summary>
    public Action<string>? captureScreenshot;
    public readonly List<string> CaptureRequests = new();

    public void Quit()
    {
        quitRequested = true;
        rt.RaiseQuitting();
    }

    public void OpenURL(string url) => UrlOpener.Open(url);

    public void CaptureScreenshot(string path)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(persistentDataPath, path);
        CaptureRequests.Add(full);
        captureScreenshot?.Invoke(full);
    }
}

/// <summary>Class-wide application services as the game's components call them.</summary>
public static class Application
{
    static ApplicationState A => Runtime.Require.Application;
    public static RuntimePlatform platform => A.platform;
    public static bool isMobilePlatform => A.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static string persistentDataPath => A.persistentDataPath;
    public static void Quit() => A.Quit();
    public static void OpenURL(string url) => A.OpenURL(url);
    public static void CaptureScreenshot(string path) => A.CaptureScreenshot(path);
}

/// <summary>Values for <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
