namespace Lanesplitter.Rules;

using System.Globalization;
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;

/// <summary>
/// The results screen. It keeps nothing of its own: every visit reads the outcome and the run's figures
/// back from the saved progress, unlocks the next mission level when the highest unlocked one was just
/// won, offers the rate dialog until the player accepts it, and leads home, to a new endless race or on
/// to the garage.
/// </summary>
public class LevelCompleteScript : Behaviour
{
    public const string HomeScene = "Home";
    public const string EndlessScene = "EndlessGameplay";
    public const string GarageScene = "Garage";
    public const int LastLevel = 10;

    /// <summary>Played through the audio source on the main camera.</summary>
    public AudioClip? clickSound;
    public GameObject? RateDialog;
    /// <summary>The results dialogue proper, shown once the rate dialog is gone.</summary>
    public GameObject? dialogue;
    /// <summary>Hidden in the scene; shown after a success.</summary>
    public GameObject? NextButton;
    /// <summary>Hidden in the scene; shown when a race was lost on time.</summary>
    public GameObject? TimesUptext;
    /// <summary>Covers the screen before a scene load.</summary>
    public GameObject? loading;
    public Text? Current_Currency_text;
    public Text? EarnedCoins;
    public Text? Distance;
    public Text? BestDistance;
    /// <summary>Texts the scene shows as it likes; no code here shows or hides them.</summary>
    public GameObject? overText;
    public GameObject? CompleteText;

    /// <summary>Store page of another game of the studio, opened by the pop-up button.</summary>
    public const string PopUpLink = "market://details?id=com.lanesplitter.citydrift";

    /// <summary>Set by the next button; the garage logs and clears it when it starts.</summary>
    public static bool temP_bool;

    internal static void ResetClassWide() => temP_bool = false;

    public override void Awake()
    {
        AdNetwork.Corvel_Ad_Show();
    }

    public override void Start()
    {
        bool rated = SavedProgress.ReadInt(ProgressKeys.rate) == 1;
        RateDialog?.SetActive(!rated);
        dialogue?.SetActive(rated);

        // Anything but a crash counts as a success, an absent outcome too.
        bool gameOver = SavedProgress.ReadString(ProgressKeys.LevelEnd) == ProgressValues.GameOver;
        int level = SavedProgress.ReadInt(ProgressKeys.Level);
        if (!gameOver)
        {
            NextButton?.SetActive(true);
            int unlocked = SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref);
            // Only winning the highest unlocked level opens the next one, and never past the last.
            if (unlocked == level)
            {
                if (unlocked < LastLevel)
                {
                    SavedProgress.WriteInt(ProgressKeys.unlocking_no_pref, unlocked + 1);
                    SavedProgress.Flush();
                }
                else SavedProgress.WriteInt(ProgressKeys.unlocking_no_pref, LastLevel);
            }
        }
        if (gameOver && SavedProgress.ReadInt(ProgressKeys.timeUp) == 1) TimesUptext?.SetActive(true);

        Debug.Log("pref" + level.ToString(CultureInfo.InvariantCulture));

        SetText(Current_Currency_text, General(SavedProgress.ReadFloat(ProgressKeys.TotalCoins)));
        SetText(Distance, General(SavedProgress.ReadFloat(ProgressKeys.distancetravelled)) + " m");
        SetText(BestDistance, General(SavedProgress.ReadFloat(ProgressKeys.BestDistance)));
        SetText(EarnedCoins, SavedProgress.ReadInt(ProgressKeys.collectedcoins).ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------ buttons

    public void homeButton_OnClickListener()
    {
        PlayClick();
        loading?.SetActive(true);
        SceneManager.LoadScene(HomeScene);
    }

    /// <summary>Play again: an endless race, after a mission too; after the daily ride, the daily ride again.</summary>
    public void RefreshButton_OnClickListener()
    {
        PlayClick();
        loading?.SetActive(true);
        var daily = gameObject.runtime.Services.Daily;
        if (daily.Result != null) daily.Begin();
        else SceneManager.LoadScene(EndlessScene);
    }

    public void NextButton_OnClickListener()
    {
        PlayClick();
        temP_bool = true;
        loading?.SetActive(true);
        SceneManager.LoadScene(GarageScene);
    }

    public void RateDialogYesButton_YesButton_OnClickListener()
    {
        PlayClick();
        Application.OpenURL(AdNetwork.rateUsLink());
        SavedProgress.WriteInt(ProgressKeys.rate, 1);
        SavedProgress.Flush();
        RateDialog?.SetActive(false);
        dialogue?.SetActive(true);
    }

    /// <summary>Not now: the dialog comes back on the next results screen.</summary>
    public void RateDialogNoButton_NoButton_OnClickListener()
    {
        PlayClick();
        RateDialog?.SetActive(false);
        dialogue?.SetActive(true);
    }

    public void PopUpButton() => Application.OpenURL(PopUpLink);

    // ------------------------------------------------------------ helpers

    void PlayClick()
    {
        if (clickSound == null) return;
        Camera.main?.GetComponent<AudioSource>()?.PlayOneShot(clickSound);
    }

    /// <summary>The float's general form: "1250" for a whole value, up to seven significant digits otherwise.</summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
