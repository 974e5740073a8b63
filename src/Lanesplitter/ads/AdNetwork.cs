namespace Lanesplitter.Ads;

using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;

/// <summary>
/// The one place that decides which advert to show and what to fall back to when a service has nothing
/// ready. Every request in the game comes through these class-wide operations; a service with nothing
/// ready is never an error, the chain just moves on, and where it ends in nothing the player sees no advert.
/// </summary>
public class AdNetwork
{
    // ------------------------------------------------------------ settings

    /// <summary>The game's own store package identifier.</summary>
    public static string PACKAGE_NAME = "com.lanesplitter.highwayrider";
    /// <summary>Host of the app store's web pages.</summary>
    public static string STORE_WEB_HOST = "play.google.com";

    /// <summary>The studio's page of apps in the store.</summary>
    public static string MORE_APPS_URL = "market://search?q=pub:Lanesplitter";

    /// <summary>The cross-promotion panel of the running game, when one exists.</summary>
    public static ICrossPromoPanel? CrossPromoPanel;

    internal static void ResetClassWide() => CrossPromoPanel = null;

    /// <summary>A player who bought ad removal sees no forced advert.</summary>
    static bool AdsRemoved => SavedProgress.ReadInt(ProgressKeys.removeAds) == 1;

    // ------------------------------------------------------------ start

    /// <summary>Called once by the boot scene, before anything else. The desktop has no ad service to start yet.</summary>
    public static void loadAdNetwork()
    {
        Debug.Log("Ad services: none on this platform; the game runs without adverts.");
    }

    // ------------------------------------------------------------ links

    /// <summary>The studio's other apps, for the main menu's more-apps button.</summary>
    public static string moreAppsLink() => MORE_APPS_URL;

    /// <summary>The store web page of this game.</summary>
    public static string rateUsLink() => "https://" + STORE_WEB_HOST + "/store/apps/details" + "?id=" + PACKAGE_NAME + "&hl=en";

    // ------------------------------------------------------------ placement policies

    /// <summary>At pause and on the mode screen: mediation video, else the engine's service, else the cross-promotion.</summary>
    public static void Game_Over_Pause_Ads_opt_3()
    {
        IronSource_Rewarded_Show(3);
        Debug.Log("_is_AlternateAd_counter:" + 0 + ":fb_ShowInterstitial_Corvel_backfill");
    }

    /// <summary>The mediation service's rewarded video; <paramref name="option"/> names the back-fill when it has none.</summary>
    public static void IronSource_Rewarded_Show(int option)
    {
        if (AdsRemoved) return;
        var mediation = AdServices.Mediation;
        if (mediation.isRewardedVideoAvailable())
        {
            mediation.showRewardedVideo();
            return;
        }
        switch (option)
        {
            case 0:
                Debug.Log("do nothing");
                break;
            case 1:
                // The mobile-ads interstitial back-fill arrives with its ad unit.
                Debug.Log("addmob backfil");
                break;
            case 2:
                // The audience-network interstitial back-fill arrives with its ad unit.
                Debug.Log("fb backfil");
                break;
            case 3:
                Debug.Log("corvel backfil");
                Corvel_Ad_Show();
                break;
        }
    }

    /// <summary>Placements the rewarded videos are shown with.</summary>
    public const string MediationRewardedPlacement = "Rewarded";
    public const string EngineRewardedPlacement = "rewardedVideo";

    /// <summary>
    /// The rewarded video of the coin wallet's offers: the mediation service's, else the engine service's;
    /// when neither has one nothing is shown. The reward comes back later through the ad units.
    /// </summary>
    public static void Show_Rewarded_Ads_All_Option_2()
    {
        Debug.Log("showCal");
        var mediation = AdServices.Mediation;
        if (mediation.isRewardedVideoAvailable())
        {
            mediation.showRewardedVideo(MediationRewardedPlacement);
            return;
        }
        var engine = AdServices.EngineAds;
        if (engine.isReady(EngineRewardedPlacement)) engine.Show(EngineRewardedPlacement);
    }

    /// <summary>Whether <see cref="Show_Rewarded_Ads_All_Option_2"/> would show a video now.</summary>
    public static bool RewardedVideoReady() =>
        AdServices.Mediation.isRewardedVideoAvailable() || AdServices.EngineAds.isReady(EngineRewardedPlacement);

    /// <summary>The engine's ads service at its default placement, else the cross-promotion.</summary>
    public static void Corvel_Ad_Show()
    {
        if (AdsRemoved) return;
        var engine = AdServices.EngineAds;
        if (engine.isReady()) engine.Show();
        else Show_Cross_Promo();
    }

    /// <summary>One of the studio's other apps, if the cross-promotion panel is there (it tests ad removal itself).</summary>
    public static void Show_Cross_Promo()
    {
        var panel = CrossPromoPanel;
        if (panel != null) panel.Show_My_Cross_Promo(false);
        else Debug.Log("no instance found-cross promo-");
    }
}

/// <summary>What the ad manager asks of the cross-promotion panel.</summary>
public interface ICrossPromoPanel
{
    /// <summary>Fills and opens the panel; false takes the apps in list order.</summary>
    void Show_My_Cross_Promo(bool is_random_order);
}
