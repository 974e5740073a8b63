namespace Lanesplitter.Rules;

using System.Globalization;
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;

/// <summary>
/// The race's rules controller: the panel flow around the ride (tutorial, objective, pause, resume, home,
/// restart), the mission timer, and how a race ends. Both outcomes record "LevelEnd" and hand over to the
/// results scene after a pause; the waits run on scaled time, so a paused game holds them.
/// </summary>
public class GameController : Behaviour
{
    public const string ResultsScene = "LevelEnd";
    public const string HomeScene = "Home";
    public const string EndlessScene = "EndlessGameplay";
    public const string NextObjectiveText = "-> Drive Bus To Station!!!";

    /// <summary>The race's 2-D panel, hidden when the race ends.</summary>
    public GameObject? MainCanves;
    public GameObject? PauseDialogue;
    /// <summary>The objective dialogue: child 0 holds the objective line at its child 1; child 1 is hidden under a next-objective message.</summary>
    public GameObject? ObjectiveDialouge;
    /// <summary>The banner shown when the level fails.</summary>
    public GameObject? FailDialouge;
    public GameObject? Toturial;
    /// <summary>The mission timer's read-out (a text) and bar (an image that empties).</summary>
    public GameObject? Timeee;
    public GameObject? Timebar;
    /// <summary>Played through the audio source on this object.</summary>
    public AudioClip? ClickSound;
    public GameObject? Fade_Obj;
    public Animation? fade_Anim;

    /// <summary>Seconds a timed mission allows, counted from <see cref="StartMissionTimer"/>.</summary>
    public float missionTime;

    bool timerRunning;
    double timerEnd;
    int secondsShown = -1;
    Text? timerText;
    TextMesh? timerMesh;
    Image? timerBar;

    public override void Start()
    {
        SavedProgress.WriteInt(ProgressKeys.timeUp, 0);
        SavedProgress.Flush();
        if (Fade_Obj != null) fade_Anim = Fade_Obj.GetComponent<Animation>();
    }

    // ------------------------------------------------------------ opening flow

    public void TutorialCancel_Button_Click()
    {
        PlayClick();
        ObjectiveDialouge?.SetActive(true);
        Toturial?.SetActive(false);
    }

    public void ObjectiveDialogueOk_Button_Click()
    {
        PlayClick();
        MainCanves?.SetActive(true);
        ObjectiveDialouge?.SetActive(false);
        fade();
    }

    public void fade()
    {
        if (Fade_Obj == null) return;
        Fade_Obj.SetActive(true);
        (fade_Anim ?? Fade_Obj.GetComponent<Animation>())?.Play();
    }

    public void NextObjective_Message_Display() => StartCoroutine(NextObjectiveMessage());

    IEnumerator<object?> NextObjectiveMessage()
    {
        var dialogue = ObjectiveDialouge;
        if (dialogue == null) yield break;
        dialogue.SetActive(true);
        var t = dialogue.transform;
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
        if (t.childCount > 0 && t.GetChild(0).childCount > 1) SetText(t.GetChild(0).GetChild(1).gameObject, NextObjectiveText);
        yield return new WaitForSeconds(3f);
        dialogue.SetActive(false);
    }

    // ------------------------------------------------------------ pause flow

    public void PauseBtn()
    {
        Time.timeScale = 0f;
        PauseDialogue?.SetActive(true);
        AdNetwork.Game_Over_Pause_Ads_opt_3();
    }

    public void ResumeBtn()
    {
        PauseDialogue?.SetActive(false);
        Time.timeScale = 1f;
    }

    public void HomeBtn()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(HomeScene);
    }

    /// <summary>Always the endless race, from a mission too.</summary>
    public void RestartBtn()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(EndlessScene);
    }

    public void SwitchCamView() => BIKECamera.Static?.ChangeCamera();

    /// <summary>Ten coins for the run, with no message; nothing once the run is banked.</summary>
    public void showCoinAwardMessage() => GamePlayController.AddRunCoins(10);

    // ------------------------------------------------------------ outcomes

    public void LevelFailed()
    {
        StopMissionTimer();
        MainCanves?.SetActive(false);
        // A crash has banked the run already; a mission lost on time banks it here.
        FindObjectOfType<GamePlayController>()?.SettleRun();
        FailDialouge?.SetActive(true);
        StartCoroutine(EndRace(2f, ProgressValues.GameOver));
    }

    public void LevelCompleted()
    {
        StopMissionTimer();
        MainCanves?.SetActive(false);
        // A won mission's coins and distance are the player's too: without this the results would show the
        // last crash's figures and the coins would never reach the balance.
        FindObjectOfType<GamePlayController>()?.SettleRun(missionWon: true);
        StartCoroutine(EndRace(4f, ProgressValues.complete));
    }

    IEnumerator<object?> EndRace(float wait, string outcome)
    {
        yield return new WaitForSeconds(wait);
        SavedProgress.WriteString(ProgressKeys.LevelEnd, outcome);
        SavedProgress.Flush();
        SceneManager.LoadScene(ResultsScene);
    }

    // ------------------------------------------------------------ mission timer

    public bool isTimerRunning => timerRunning;

    double Now => gameObject.runtime.Time.timeAsDouble;

    /// <summary>Seconds of scaled time left on the mission timer (0 when it is not running).</summary>
    public float timeLeft => timerRunning ? (float)Math.Max(0, timerEnd - Now) : 0f;

    /// <summary>
    /// Starts the countdown of <see cref="missionTime"/> and shows its read-out and bar. When it runs out
    /// before the race has ended otherwise, the race is lost on time.
    /// </summary>
    public void StartMissionTimer()
    {
        if (missionTime <= 0f) return;
        CancelInvoke(nameof(TimesUp));
        timerRunning = true;
        timerEnd = Now + missionTime;
        secondsShown = -1;
        Timeee?.SetActive(true);
        Timebar?.SetActive(true);
        timerText = Timeee?.GetComponentInChildren<Text>(true);
        timerMesh = timerText == null ? Timeee?.GetComponentInChildren<TextMesh>(true) : null;
        timerBar = Timebar?.GetComponent<Image>();
        ShowTimer();
        Invoke(nameof(TimesUp), missionTime);
    }

    public void StopMissionTimer()
    {
        if (!timerRunning) return;
        timerRunning = false;
        CancelInvoke(nameof(TimesUp));
    }

    public void TimesUp()
    {
        if (!timerRunning) return;
        timerRunning = false;
        ShowTimer(0f);
        // A crash already decides the race; the clock only fails a ride still going.
        if (GamePlayController.isGameEnded) return;
        SavedProgress.WriteInt(ProgressKeys.timeUp, 1);
        SavedProgress.Flush();
        LevelFailed();
    }

    public override void Update()
    {
        if (!timerRunning) return;
        if (GamePlayController.isGameEnded)
        {
            StopMissionTimer();
            return;
        }
        ShowTimer();
    }

    void ShowTimer() => ShowTimer(timeLeft);

    void ShowTimer(float left)
    {
        if (timerBar != null) timerBar.fillAmount = missionTime > 0 ? Math.Clamp(left / missionTime, 0f, 1f) : 0f;
        // The read-out counts whole seconds down; its text changes once a second.
        int seconds = (int)MathF.Ceiling(left - 1e-4f);
        if (seconds == secondsShown) return;
        secondsShown = seconds;
        string text = (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        if (timerText != null) timerText.text = text;
        else if (timerMesh != null) timerMesh.text = text;
    }

    // ------------------------------------------------------------ helpers

    void PlayClick()
    {
        if (ClickSound == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
    }

    static void SetText(GameObject go, string text)
    {
        var t = go.GetComponent<Text>();
        if (t != null) { t.text = text; return; }
        var mesh = go.GetComponent<TextMesh>();
        if (mesh != null) mesh.text = text;
    }
}
