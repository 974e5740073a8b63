namespace Lanesplitter.Rules;

using System.Globalization;
using System.Text;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// One mission level's goal: a distance to reach, coins to collect, or both, optionally against the
/// mission timer. Shown by the mission set-up for its level only; while shown it writes its goal into the
/// objective dialogue, and once the ride is under way it completes the level the moment the goal is met.
/// The run's own counters are the measure, so coins from close calls count as coins.
/// </summary>
public class LevelObjective : Behaviour
{
    public GameController? rules;
    /// <summary>The ride is under way once the race controller has put the bike on the road.</summary>
    public GamePlayController? race;

    /// <summary>The dialogue's heading, such as "LEVEL 4".</summary>
    public string title = "";
    /// <summary>Metres to reach (0: no distance goal).</summary>
    public int targetDistance;
    /// <summary>Coins to collect in the run (0: no coin goal).</summary>
    public int targetCoins;
    /// <summary>Seconds on the mission timer (0: no time limit).</summary>
    public float timeLimit;

    /// <summary>The head-up line that shows how far the goal is along, and the panel it sits on (both optional).</summary>
    public Text? progressText;
    public GameObject? progressPanel;

    public bool riding;
    public bool met;

    int distanceShown = -1, coinsShown = -1;

    /// <summary>The goal in words, as the objective dialogue shows it.</summary>
    public string Description
    {
        get
        {
            var s = new StringBuilder();
            if (targetDistance > 0) s.Append("Ride ").Append(targetDistance.ToString(CultureInfo.InvariantCulture)).Append(" m");
            if (targetCoins > 0)
            {
                s.Append(s.Length > 0 ? " and collect " : "Collect ");
                s.Append(targetCoins.ToString(CultureInfo.InvariantCulture)).Append(" coins");
            }
            if (timeLimit > 0) s.Append("\nwithin ").Append(Clock(timeLimit));
            return s.ToString();
        }
    }

    public static string Clock(float seconds)
    {
        int t = (int)MathF.Ceiling(seconds);
        return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A goal with no target is never met.</summary>
    public bool IsMet => (targetDistance > 0 || targetCoins > 0)
        && GamePlayController.distanceTravelled >= targetDistance && GamePlayController.collectedCoinsCounts >= targetCoins;

    public override void OnEnable()
    {
        // The dialogue's child 0 holds the heading (its child 0) and the objective line (its child 1).
        var dialogue = rules?.ObjectiveDialouge;
        if (dialogue == null || dialogue.transform.childCount == 0) return;
        var card = dialogue.transform.GetChild(0);
        if (card.childCount > 0) SetText(card.GetChild(0).gameObject, title);
        if (card.childCount > 1) SetText(card.GetChild(1).gameObject, Description);
    }

    public override void Update()
    {
        if (met || race == null) return;
        if (!riding)
        {
            if (race.playerObj == null) return;
            BeginRide();
        }
        // A race already decided (a crash, or lost on time) can no longer be won.
        if (GamePlayController.isGameEnded || GamePlayController.isRunSettled) return;
        ShowProgress();
        if (!IsMet) return;
        met = true;
        Debug.Log("Objective met: " + Description.Replace('\n', ' '));
        rules?.LevelCompleted();
    }

    void BeginRide()
    {
        riding = true;
        progressPanel?.SetActive(true);
        if (timeLimit > 0 && rules != null)
        {
            rules.missionTime = timeLimit;
            rules.StartMissionTimer();
        }
    }

    /// <summary>"120 / 300 m   12 / 40 coins", rewritten only when a figure changes.</summary>
    void ShowProgress()
    {
        if (progressText == null) return;
        int d = Math.Min(GamePlayController.distanceTravelled, targetDistance);
        int c = Math.Min(GamePlayController.collectedCoinsCounts, targetCoins);
        if (d == distanceShown && c == coinsShown) return;
        distanceShown = d;
        coinsShown = c;
        var s = new StringBuilder();
        if (targetDistance > 0) s.Append(d.ToString(CultureInfo.InvariantCulture)).Append(" / ").Append(targetDistance.ToString(CultureInfo.InvariantCulture)).Append(" m");
        if (targetCoins > 0)
        {
            if (s.Length > 0) s.Append("   ");
            s.Append(c.ToString(CultureInfo.InvariantCulture)).Append(" / ").Append(targetCoins.ToString(CultureInfo.InvariantCulture)).Append(" coins");
        }
        progressText.text = s.ToString();
    }

    static void SetText(GameObject go, string text)
    {
        var t = go.GetComponent<Text>();
        if (t != null) { t.text = text; return; }
        var mesh = go.GetComponent<TextMesh>();
        if (mesh != null) mesh.text = text;
    }
}
