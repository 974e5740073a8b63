namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes.UI;

/// <summary>
/// "Attract": the endless race as the main menu shows it when left alone. The bike and the traffic, seen
/// from the chase camera; none of the race's screens (counters, buttons, game-end panel) are drawn or
/// answer the pointer, and a crash leads to no results: a moment later the next ride starts. Over it a
/// faint "DEMO - press any key". The menus' attract mode rides it and takes the player back.
/// </summary>
public static class AttractScene
{
    public const string Label = "DEMO - press any key";
    /// <summary>Seconds the crash is watched before the next ride.</summary>
    public const float NextRideAfter = 3f;

    public static void Build(Runtime rt)
    {
        var parts = EndlessGameplayScene.BuildParts<GamePlayController>();
        // No results screen after the crash: the run is a show.
        parts.race.game_controller = null;
        // Every screen the race built is left out of the picture and the pointer's reach; its parts still
        // run, so the ride starts and goes as it always does.
        var all = rt.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i].GetComponent<Canvas>();
            if (canvas != null && !all[i].transform.root.gameObject.dontDestroyOnLoad) canvas.enabled = false;
        }
        parts.controls.uiCamera.enabled = false;

        var screen = Kit.Screen("AttractCanvas", 20);
        var label = Layout.At(screen, "AttractLabel", Anchor.Bottom, new Vector2(0, -Theme.ScreenMargin - 30), new Vector2(900, 60));
        Kit.Label(label, Label, Theme.CaptionSize, color: new Color(1f, 1f, 1f, 0.6f));
        screen.gameObject.AddComponent<AttractRun>().race = parts.race;
    }
}

/// <summary>Shows the bike from behind rather than from its saddle, and starts the next ride a moment after a crash.</summary>
public sealed class AttractRun : Behaviour
{
    public GamePlayController? race;
    double crashedAt = -1;
    bool chase;

    public override void Update()
    {
        if (!chase && race != null && race.player_Bike_Obj != null)
        {
            chase = true;
            race.ChangeCamview();
        }
        if (!GamePlayController.isGameEnded) return;
        double now = Time.unscaledTime;
        if (crashedAt < 0) crashedAt = now;
        else if (now - crashedAt >= AttractScene.NextRideAfter && !gameObject.runtime.HasPendingScene)
        {
            crashedAt = double.MaxValue;
            SceneManager.LoadScene(GameScenes.Attract);
        }
    }
}
