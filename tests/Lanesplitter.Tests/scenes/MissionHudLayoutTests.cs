/*
 * Checks at several screen sizes that the mission's map button stays between the left and right
 * edges and clear of its neighbours. The neighbours are of two sorts, so OnScreen projects a 3-D
 * button's collider box and Widget reads a flat widget's rectangle. Both return a min and max
 * corner in screen pixels, which lets the test compare them directly.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;

namespace Lanesplitter.Tests.Scenes;

/// <summary>The mission race adds a map button to the race's top-right row: it must not cover the row's own buttons.</summary>
public class MissionHudLayoutTests : MissionSceneTest
{
    /// <summary>A 3-D head-up button's rectangle on screen, from its collider's box seen by the head-up camera.</summary>
    static (Vector2 min, Vector2 max) OnScreen(string name)
    {
        var box = GameObject.Find(name)!.GetComponent<Collider>()!.bounds;
        var cam = UIControl.Static!.UICamera!;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick min or max on X, Y and Z, so 0 to 7 visit all eight
            // corners: 5 gives max X, min Y, max Z.
            var c = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
            var p = cam.WorldToScreenPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    static (Vector2 min, Vector2 max) Widget(string name)
    {
        var (pos, size) = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect();
        return (pos, pos + size);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void TheMapButtonCoversNoneOfTheCornerButtons(int width, int height)
    {
        Rt.Screen.width = width;
        Rt.Screen.height = height;
        LoadMission(1);
        StartRide();
        Host.Frames(10);
        var map = Widget("MapButton");
        Assert.True(map.min.X >= 0 && map.max.X <= width, $"map button {map.min}..{map.max} off the screen");
        foreach (var (name, rect) in new[]
        {
            ("CameraChangeAngleBtn", OnScreen("CameraChangeAngleBtn")), ("pauseIngame", OnScreen("pauseIngame")), ("ViewButton", Widget("ViewButton")),
        })
        {
            // Two rectangles are apart when one ends before the other begins on either axis;
            // touching edges still pass.
            bool apart = map.max.X <= rect.min.X || rect.max.X <= map.min.X || map.max.Y <= rect.min.Y || rect.max.Y <= map.min.Y;
            Assert.True(apart, $"at {width}x{height} the map button {map.min}..{map.max} covers {name} {rect.min}..{rect.max}");
        }
    }
}
