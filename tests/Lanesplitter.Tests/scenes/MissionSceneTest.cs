using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The mission race, loaded headless on the fixed clock, with the opening panels at hand.</summary>
public abstract class MissionSceneTest : RaceSceneTest
{
    protected GameController Rules => Component.FindObjectOfType<GameController>()!;
    protected LevelObjectivesManager Manager => Component.FindObjectOfType<LevelObjectivesManager>()!;
    protected string Scene => Rt.ActiveScene.name;

    /// <summary>Loads level <paramref name="level"/> as a player who has seen the tilt hint and unlocked it.</summary>
    protected void LoadMission(int level, int pattern = 0, int? unlocked = null, string? mode = null)
    {
        SavedProgress.WriteInt(ProgressKeys.Level, level);
        SavedProgress.WriteInt(ProgressKeys.unlocking_no_pref, unlocked ?? level);
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        if (pattern != 0) SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, pattern);
        if (mode != null) SavedProgress.WriteString(ProgressKeys.Mode, mode);
        Assert.True(Host.LoadScene(GamePlayScene.Name));
        Host.Frames(1);
    }

    protected static void Press(string button) => HostInput.ClickButton(button);

    /// <summary>Through the tutorial and the objective dialogue onto the road; the bike is out one frame later.</summary>
    protected void StartRide()
    {
        Press("GotIt");
        Press("OK");
        Host.Frames(1);
        Assert.NotNull(Race.player_Bike_Obj);
    }

    protected static string ObjectiveLine => GameObject.Find("ObjectiveLine")!.GetComponent<Text>()!.text;
}
