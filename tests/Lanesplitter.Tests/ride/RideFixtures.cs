using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Ride;

/// <summary>Small pieces of a race scene that the ride tests put together.</summary>
static class RideFixtures
{
    /// <summary>The index of every traffic vehicle template, for a test per vehicle.</summary>
    public static TheoryData<int> TrafficTemplateIndexes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Vehicles.TrafficTemplates().Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// A race controller holding only the traffic pattern. It is switched off before it wakes, so its
    /// own start (which reads the saved pattern and builds the race) never runs; look-ups by type still find it.
    /// </summary>
    public static GamePlayController Controller(Runtime rt, bool opposite = false, bool forward = false, bool twoWay = false)
    {
        using (rt.Build())
        {
            var gc = new GameObject("GamePlayController").AddComponent<GamePlayController>();
            gc.enabled = false;
            gc.Is_All_Opposite_Traffic = opposite;
            gc.IS_All_Forward_Traffic = forward;
            gc.Is_Two_Way_Traffic = twoWay;
            return gc;
        }
    }

    /// <summary>The bike as traffic sees it: a "Player" box on a frozen body, moved by the test.</summary>
    public static GameObject Bike(Vector3 at, string tag = "Player")
    {
        var bike = new GameObject("bike") { tag = tag };
        bike.transform.position = at;
        var box = bike.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(1, 2, 3);
        bike.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
        return bike;
    }

    /// <summary>Raises the bike's class-wide game-ended event, as its crash does.</summary>
    public static void RaiseGameEnded() => playerBIKEControl.RaiseGameEnded();
}
