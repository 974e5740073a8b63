namespace Lanesplitter.Rules;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Progress;

/// <summary>
/// The results screen's way on after a won mission: the next level in the mission race. Bound after the
/// results screen's own next handler (click, loading cover, the garage's flag), so its load is the one
/// that stands. Winning has just unlocked the next level; after the last level the last one is ridden again.
/// </summary>
public class NextMission : Behaviour
{
    public const string MissionScene = "GamePlay";

    public void NextLevel_OnClickListener()
    {
        int level = SavedProgress.ReadInt(ProgressKeys.Level);
        int next = Math.Clamp(level + 1, LevelObjectivesManager.FirstLevel, LevelObjectivesManager.LastLevel);
        SavedProgress.WriteInt(ProgressKeys.Level, next);
        SavedProgress.Flush();
        Debug.Log("next level " + next.ToString(CultureInfo.InvariantCulture));
        SceneManager.LoadScene(MissionScene);
    }
}
