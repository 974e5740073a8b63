namespace Lanesplitter.Services;

/// <summary>
/// The ad-mediation service as the ad manager uses it: rewarded videos that the service keeps ready on
/// its own. A service that was never started reports nothing available.
/// </summary>
public interface IMediationAds
{
    bool isRewardedVideoAvailable();
    /// <summary>Shows a rewarded video; no placement means the service's default placement.</summary>
    void showRewardedVideo(string? placement = null);
}

/// <summary>The engine's own ads service: one default placement and named ones.</summary>
public interface IEngineAds
{
    /// <summary>No placement means the default placement.</summary>
    bool isReady(string? placement = null);
    void Show(string? placement = null);
}

/// <summary>
/// The ad services the game reaches. The desktop has none of them, so by default nothing is ever
/// available and nothing is shown; tests and a later sample service put their own in.
/// </summary>
public static class AdServices
{
    public static IMediationAds Mediation = NoAds.Instance;
    public static IEngineAds EngineAds = NoAds.Instance;

    public static void Reset()
    {
        Mediation = NoAds.Instance;
        EngineAds = NoAds.Instance;
    }
}

/// <summary>The desktop stand-in: an unstarted mediation service and an engine service with no fill.</summary>
public sealed class NoAds : IMediationAds, IEngineAds
{
    public static readonly NoAds Instance = new();

    public bool isRewardedVideoAvailable() => false;
    public void showRewardedVideo(string? placement = null) { }
    public bool isReady(string? placement = null) => false;
    public void Show(string? placement = null) { }
}
