namespace Lanesplitter.Desktop;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;

/// <summary>
/// Developer scenes for looking at the race's panels in a window at any size, not part of the game: the
/// endless race with the pause panel opened by a click on the pause button ("RaceCheckPaused"), or with a
/// vehicle put in the bike's way so that it crashes ("RaceCheckCrash"). Both act half a second in, through
/// the same paths a player's click or a real collision takes. The crash needs traffic: run it with
/// "--pref counter_Traffic_pattern=int:1" (or another pattern).
/// </summary>
public static class RaceCheckScenes
{
    public const string Paused = "RaceCheckPaused", Crash = "RaceCheckCrash";

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Paused, rt => Build(rt, RaceCheck.Act.Pause));
        scenes.Register(Crash, rt => Build(rt, RaceCheck.Act.Crash));
    }

    static void Build(Runtime rt, RaceCheck.Act act)
    {
        Scenes.EndlessGameplayScene.Build(rt);
        new GameObject("RaceCheck").AddComponent<RaceCheck>().act = act;
    }
}

/// <summary>Does the check scene's one act once the race has run for a while.</summary>
public sealed class RaceCheck : Behaviour
{
    public enum Act { Pause, Crash }
    public Act act;
    public float after = 0.5f;
    float waited;
    bool done;

    public override void Update()
    {
        if (done) return;
        waited += Time.deltaTime;
        if (waited < after) return;
        done = act == Act.Pause ? ClickPause() : PutVehicleAhead();
    }

    static bool ClickPause()
    {
        var ui = UIControl.Static;
        var button = GameObject.Find("pauseIngame");
        if (ui?.UICamera == null || button == null) return false;
        var p = ui.UICamera.WorldToScreenPoint(button.transform.position);
        ui.downState(p);
        ui.upState(p);
        return true;
    }

    static bool PutVehicleAhead()
    {
        var bike = playerBIKEControl.thisPosition;
        foreach (var car in Component.FindObjectsOfType<trafficCar>())
        {
            var t = car.transform;
            if (!car.isActiveAndEnabled || t.position.Z < bike.Z + 8) continue;
            t.position = new Vector3(bike.X, t.position.Y, bike.Z + 8);
            return true;
        }
        return false;
    }
}
