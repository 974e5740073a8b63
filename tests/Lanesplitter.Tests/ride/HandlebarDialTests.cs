using System.Numerics;
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Ride;

/// <summary>The handlebar speedometer seen from the saddle: its scale faces the rider and the needle sweeps over it.</summary>
public class HandlebarDialTests : RaceSceneTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void TheScaleFacesTheRiderBetweenTheHousingAndTheNeedle(int bike)
    {
        LoadRace(bike: bike);
        Host.Frames(30);
        var clocks = Bike.transform.GetComponentsInChildren<Transform>(true).First(t => t.name == "Speedometer");
        var face = clocks.Find("DialFace")!;
        var dial = clocks.Find("Dial")!;
        var bar = clocks.Find("Needle/Bar")!;
        var eye = Bike.Cockpit_Cam!.transform.position;
        // A quad shows only to the side its front looks to (against its forward).
        Assert.True(Vector3.Dot(-face.forward, eye - face.position) > 0, "the scale turns its back on the rider");
        var normal = clocks.up;
        float housingTop = Vector3.Dot(dial.position - clocks.position, normal) + dial.lossyScale.Y;
        float scale = Vector3.Dot(face.position - clocks.position, normal);
        float needle = Vector3.Dot(bar.position - clocks.position, normal) - bar.lossyScale.Y / 2;
        Assert.True(scale > housingTop, $"the scale ({scale}) is buried in the housing (top {housingTop})");
        Assert.True(needle > scale, $"the needle ({needle}) runs under the scale ({scale})");
    }
}
