using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The race's game-end panel as a player meets it after a crash: usable buttons, legible figures.</summary>
public class GameEndPanelTests : RaceSceneTest
{
    static UIControl Ui => UIControl.Static!;
    EndScoreDisplayer Score => Race.gameEndMenu!.GetComponent<EndScoreDisplayer>()!;
    GameObject[] Buttons => new[] { Score.playAgainButton!, Score.mainMenuButton!, Score.FbButton! };

    void CrashAt(int metres, int coins = 3)
    {
        LoadRace();
        Host.Frames(3);
        GamePlayController.collectedCoinsCounts = coins;
        PlaceBike(GamePlayController.StartZ + 10 * metres);
        Host.Frames(2);
        Crash();
    }

    /// <summary>The button's collider seen from the UI camera lies inside the screen, and a ray through it finds it.</summary>
    bool RestsOnScreen(GameObject button, Vector3 home)
    {
        if (Vector3.Distance(button.transform.localPosition, home) > 1e-3f) return false;
        var p = Ui.UICamera!.WorldToScreenPoint(button.transform.position);
        if (p.X < 0 || p.Y < 0 || p.X > Rt.Screen.width || p.Y > Rt.Screen.height) return false;
        return Physics.Raycast(Ui.UICamera.ScreenPointToRay(new Vector2(p.X, p.Y)), out var hit, UIControl.RayLength)
            && hit.collider.gameObject == button;
    }

    [Fact]
    public void EveryButtonRestsInPlaceForOverASecondAndAHalfBeforeTheResultsLoad()
    {
        CrashAt(120);
        Host.Seconds(1.05f);
        Assert.True(Race.gameEndMenu!.activeSelf);
        var homes = Score.originalPositions[..3];
        var restingSince = new float?[3];
        float t = 1.05f;
        while (Rt.ActiveScene.name == EndlessGameplayScene.Name && t < 8f)
        {
            for (int i = 0; i < 3; i++)
                if (restingSince[i] == null && RestsOnScreen(Buttons[i], homes[i])) restingSince[i] = t;
            Host.Frames(1);
            t += 1f / 60f;
        }
        Assert.Equal(LevelEndScene.Name, Rt.ActiveScene.name);
        // The results load five seconds after the crash.
        Assert.InRange(t, 4.9f, 5.2f);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(restingSince[i] != null, $"button {i} never rested on screen");
            Assert.True(t - restingSince[i]!.Value >= 1.5f, $"button {i} rested only from {restingSince[i]:0.00} s");
        }
    }

    [Fact]
    public void PlayAgainOnThePanelStartsANewRaceInsteadOfTheResults()
    {
        CrashAt(80);
        var first = Race;
        Host.Seconds(3.5f);
        var p = Ui.UICamera!.WorldToScreenPoint(Score.playAgainButton!.transform.position);
        Ui.downState(p);
        Ui.upState(p);
        Host.Seconds(2.5f);
        Assert.Equal(EndlessGameplayScene.Name, Rt.ActiveScene.name);
        Assert.NotSame(first, Race);
        Assert.False(GamePlayController.isGameEnded);
    }

    [Fact]
    public void TheFiguresReadAsOnTheHeadUpDisplayAndNothingCoversThem()
    {
        CrashAt(116);
        Host.Seconds(4f);
        var panel = Race.gameEndMenu!.transform;
        Assert.Equal("116 m", Score.distancetext!.text);
        Assert.EndsWith(" m", Score.bestDistanceText!.text);
        Assert.True(Score.NewSticker!.activeSelf);

        // The badge keeps clear of every figure and of the title.
        var badge = Score.NewSticker.transform.Find("Badge")!.GetComponent<Renderer>()!.bounds;
        foreach (var name in new[] { "EndCoinsText", "EndDistanceText", "EndBestText", "Title" })
        {
            var text = panel.Find(name)!;
            Assert.False(Overlaps(badge, TextBox(text.GetComponent<TextMesh>()!)), $"the badge covers {name}");
        }

        // The broken screen lies behind the panel in the same layer, so its cracks never cross the figures.
        var broken = Race.BrokenImage!;
        Assert.True(broken.activeSelf);
        Assert.Equal(RaceHud.UiLayer, broken.layer);
        float panelZ = panel.Find("Panel")!.position.Z, brokenZ = broken.transform.position.Z;
        Assert.True(brokenZ > panelZ, "the broken screen is in front of the panel");
        Assert.Null(GameObject.Find("BrokenScreen"));
    }

    /// <summary>A generous box round a 3-D text: 0.6 of its size per character across, its size high.</summary>
    static Bounds TextBox(TextMesh t)
    {
        float w = t.text.Length * t.characterSize * 0.6f, h = t.characterSize;
        var p = t.transform.position;
        float cx = t.anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => p.X + w / 2,
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => p.X - w / 2,
            _ => p.X,
        };
        var half = new Vector3(w / 2, h / 2, 5);
        var centre = new Vector3(cx, p.Y, p.Z);
        return new Bounds(centre - half, centre + half);
    }

    static bool Overlaps(Bounds a, Bounds b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
