namespace Lanesplitter;

using Lanesplitter.Ads;
using Lanesplitter.Menus;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;

/// <summary>
/// The game's class-wide values live in statics, as its components expect. Hosts start from a clean set,
/// and the test fixture calls <see cref="ResetAll"/> before each scene test. Every component with a
/// class-wide value adds its reset here.
/// </summary>
public static class ClassWide
{
    public static void ResetAll()
    {
        GamePlayController.ResetClassWide();
        playerBIKEControl.ResetClassWide();
        SoundController.Static = null;
        UIControl.ResetClassWide();
        NitrousIndicator.ResetClassWide();
        coinControl.ResetClassWide();
        BIKECamera.ResetClassWide();
        BIKESelection.BIKEIndex = 0;
        buyPopUP.BIKECost = 0;
        levelSelection.levelName = "";
        CarSelectionScript.UseAccel = false;
        CarSelectionScript.UseSteerr = false;
        DevConsoleToggle.ShowOnStart = false;
        RoadGenerator.roadBlockCount = 1;
        EndScoreDisplayer.ResetClassWide();
        LevelCompleteScript.ResetClassWide();
        AdNetwork.ResetClassWide();
        AdmobBanner.ResetClassWide();
        AdmobInterstitial.ResetClassWide();
        Admob_Rewarded.ResetClassWide();
        AdViewScene.ResetClassWide();
        InterstitialAdScene.ResetClassWide();
        RewardedVideoAdScene.ResetClassWide();
        TotalCoins.ResetClassWide();
        Records.ResetClassWide();
        Lanesplitter.CrossPromo.Cross_Promo_Handler.ResetClassWide();
    }
}
