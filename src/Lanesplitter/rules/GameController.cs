namespace Lanesplitter.Rules;

using Lanesplitter.Engine;
using Lanesplitter.Progress;

/// <summary>
/// The race's rules controller: how a race ends. Both outcomes record "LevelEnd" and hand over to the
/// results scene after a pause; the waits run on scaled time, so a paused game holds them.
/// </summary>
public class GameController : Behaviour
{
    public const string ResultsScene = "LevelEnd";

    /// <summary>The race's 2-D panel, hidden when the race ends.</summary>
    public GameObject? MainCanves;
    /// <summary>The banner shown when the level fails.</summary>
    public GameObject? FailDialouge;
    public GameObject? Fade_Obj;
    public Animation? fade_Anim;

    public override void Start()
    {
        SavedProgress.WriteInt(ProgressKeys.timeUp, 0);
        SavedProgress.Flush();
        if (Fade_Obj != null) fade_Anim = Fade_Obj.GetComponent<Animation>();
    }

    public void LevelFailed()
    {
        MainCanves?.SetActive(false);
        FailDialouge?.SetActive(true);
        StartCoroutine(EndRace(2f, ProgressValues.GameOver));
    }

    public void LevelCompleted()
    {
        MainCanves?.SetActive(false);
        StartCoroutine(EndRace(4f, ProgressValues.complete));
    }

    IEnumerator<object?> EndRace(float wait, string outcome)
    {
        yield return new WaitForSeconds(wait);
        SavedProgress.WriteString(ProgressKeys.LevelEnd, outcome);
        SavedProgress.Flush();
        SceneManager.LoadScene(ResultsScene);
    }
}
