namespace Lanesplitter.Services;

using Lanesplitter.Engine;

/// <summary>
/// The services a runtime reaches outside the engine, and the settings they go by. Each runtime has its
/// own, so a new session (or test) starts clean; tests put doubles in.
/// </summary>
public sealed class GameServices
{
    public GameServices(Runtime rt)
    {
        Store = new SampleStore(rt, StoreSettings);
        Daily = new Lanesplitter.Daily.DailyRides(rt);
    }

    /// <summary>The daily ride: the day, its race and ghost, and how the last one ended.</summary>
    public readonly Lanesplitter.Daily.DailyRides Daily;

    /// <summary>Where a shared line of text goes: the system clipboard in the window, kept in memory elsewhere.</summary>
    public IClipboard Clipboard = new KeptClipboard();

    public readonly StoreSettings StoreSettings = new();

    /// <summary>The four ad services and analytics; they have nothing until the session installs the samples.</summary>
    public readonly AdServices Ads = new();
    public readonly AdSettings AdSettings = new();

    /// <summary>The cross-promotion's catalogue address and log switch, and which apps the device has.</summary>
    public readonly CrossPromoSettings CrossPromo = new();
    public IInstalledApps InstalledApps = new NoInstalledApps();

    /// <summary>Store purchases: the sample store on the desktop.</summary>
    public IStorePurchases Store;

    /// <summary>
    /// Developer keys (coins, screenshots, window size) answer only when this is on (--dev-keys): on a
    /// desktop keyboard a player would press them by accident.
    /// </summary>
    public bool DevKeys;

    /// <summary>The last seconds of the race before its crash, for the crash replay; made at the first race.</summary>
    public Lanesplitter.Ride.CrashReplayBuffer CrashReplay => crashReplay ??= new();
    Lanesplitter.Ride.CrashReplayBuffer? crashReplay;

    /// <summary>The boot scene makes the first race's pictures and code ready on a worker (set for a window run).</summary>
    public bool WarmUpRace;

    /// <summary>The loads the boot scene's bar follows (the window adds its own).</summary>
    public readonly LoadProgress Loading = new();

    /// <summary>The main menu's demonstration race when left alone; null until a session installs it.</summary>
    public Lanesplitter.Hosting.AttractMode? Attract;

    /// <summary>The current runtime's services, or null when no runtime runs.</summary>
    public static GameServices? Current => Runtime.Current?.Services;

    /// <summary>Whether the developer keys answer in the current runtime.</summary>
    public static bool DevKeysOn => Runtime.Current?.Services.DevKeys == true;
}
