/*
 * Runs the bike into vehicles in a loaded race and follows the crash frame by frame. A touch only
 * records the vehicle and swaps the view; the reaction comes 0.1 s later, ends the run, banks the
 * coins and stops whichever vehicle was touched last. The tests therefore count frames exactly,
 * and a change to the delay or the frame rate shifts their asserts. SmallCar supplies narrow
 * vehicles where two must fit over the bike at once.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Ride;

/// <summary>The bike running into traffic in the real endless race.</summary>
public class PlayerBikeCrashTests : RaceSceneTest
{
    /// <summary>A small vehicle with the real driving component, so it hears "StopCar".</summary>
    trafficCar SmallCar(Vector3 at, string name)
    {
        // The box is two high and centred at one, so it stands on the vehicle's origin.
        using (Rt.Build())
        {
            var go = new GameObject(name) { tag = "trafficCar" };
            go.transform.position = at;
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 1, 0);
            box.size = new Vector3(1, 2, 4);
            var car = go.AddComponent<trafficCar>();
            car.speed = 20;
            car.wheelTurnSpeed = 90;
            return car;
        }
    }

    /// <summary>
    /// Rounding comes before the remainder, so 359.7 reads as 0 and not as 360.
    /// </summary>
    static float Yaw(Component c) => MathF.Round(c.transform.eulerAngles.Y) % 360;

    [Fact]
    public void CockpitGoesAtTheTouchAndTheRunEndsATenthOfASecondLater()
    {
        LoadRace(totalCoins: 100);
        Host.Frames(2);
        GamePlayController.collectedCoinsCounts = 7;
        var bike = Bike;
        var start = bike.transform.position;
        var car = Component.Instantiate(Vehicles.Hatchback("car", VehiclePaint.Red), start + new Vector3(0, 0, 20), Quaternion.Identity)
            .GetComponent<trafficCar>()!;

        Assert.True(Host.Until(() => !bike.Cockpit_Cam!.activeSelf, 120), "the bike never reached the car");
        // The touch: the player already sees the bike from outside, but the run goes on for now.
        Assert.Same(car.gameObject, bike.collided_Object);
        Assert.True(bike.externalBody!.activeSelf);
        Assert.False(bike.CokPit_Objects!.activeSelf);
        Assert.True(Race.BIKECamera_!.enabled);
        Assert.False(GamePlayController.isGameEnded);
        Assert.Equal(20f, car.speed);

        // Five frames after the touch is still short of 0.1 s; the sixth, stepped on its own
        // below, brings the reaction.
        Host.Frames(5);
        Assert.False(GamePlayController.isGameEnded);
        Assert.True(Race.enabled);
        Host.Frames(1);
        Assert.True(GamePlayController.isGameEnded);
        Assert.False(Race.enabled); // the controller heard the game end
        // The 100 coins saved at the start plus the 7 collected in this run.
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal((0f, 0f), (car.speed, car.wheelTurnSpeed));
        Assert.Equal(playerstates.Playerdead, bike.currentState);

        // The slew needs about a second to finish; after it the vehicle must neither turn nor roll
        // on, which the comparison over 30 frames checks.
        Host.Seconds(1.05f);
        Assert.Contains(Yaw(car), new[] { 335f, 0f, 25f });
        var parked = car.transform.position;
        Host.Frames(30);
        Assert.Equal(parked, car.transform.position);
    }

    [Fact]
    public void TwoTouchesWithinATenthBothActOnTheLaterVehicleAndTheRunSettlesOnce()
    {
        LoadRace(totalCoins: 100);
        Host.Frames(2);
        GamePlayController.collectedCoinsCounts = 7;
        PlaceBike(-2700);
        Host.Frames(1);
        int raised = 0;
        playerBIKEControl.gameEnded += (_, _) => raised++;
        var at = Bike.transform.position;

        // Side by side over the bike, not touching each other; the second appears three frames later.
        var first = SmallCar(at + new Vector3(-0.6f, 0, 0), "first");
        Host.Frames(1);
        Assert.Same(first.gameObject, Bike.collided_Object);
        Host.Frames(2);
        // The boxes are one wide and centred 0.6 to either side of the bike, which leaves a gap of
        // 0.2 between them.
        var second = SmallCar(at + new Vector3(0.6f, 0, 0), "second");
        Host.Frames(1);
        Assert.Same(second.gameObject, Bike.collided_Object);

        Host.Frames(2);
        Assert.Equal(0, raised);
        Host.Frames(1); // the first reaction is due: 0.1 s (six frames) after the first touch
        Assert.Equal(1, raised);
        // The reaction looks up the touched vehicle when it fires, not when it was booked, so the
        // first vehicle's own reaction stops the second and the first keeps its speed.
        Assert.Equal(20f, first.speed);
        Assert.Equal(0f, second.speed);
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));

        Host.Frames(2);
        Assert.Equal(1, raised);
        Host.Frames(1); // and the second
        Assert.Equal(2, raised);
        Assert.Equal(2, Rt.Audio.History.Count(p => p.clip == SoundClips.Crash.name));
        // Event and crash sound come twice, but the 7 coins are added once: a second settlement
        // would give 114.
        Assert.Equal(107f, SavedProgress.ReadFloat(ProgressKeys.TotalCoins));
        Assert.Equal(7, SavedProgress.ReadInt(ProgressKeys.collectedcoins));

        Host.Seconds(1.2f);
        Assert.Equal(0f, Yaw(first));
        Assert.Contains(Yaw(second), new[] { 335f, 0f, 25f });
        Assert.True(first.transform.position.Z > at.Z + 20, "the first vehicle drives on");
    }

    [Fact]
    public void AfterTheCrashTheBikeLiesStillAndTouchesNothingMore()
    {
        LoadRace();
        Host.Frames(2);
        PlaceBike(-2700);
        Host.Frames(1);
        SmallCar(Bike.transform.position, "car");
        // Twelve frames, enough for the touch and the six-frame delay.
        Host.Seconds(0.2f);
        Assert.Equal(playerstates.Playerdead, Bike.currentState);
        int raised = 0;
        // Subscribed after the first crash, so only a further one would count.
        playerBIKEControl.gameEnded += (_, _) => raised++;

        var again = SmallCar(Bike.transform.position + new Vector3(0, 0, 1), "again");
        Host.Seconds(0.5f);
        Assert.Equal(0, raised);
        Assert.NotSame(again.gameObject, Bike.collided_Object);
        Assert.Equal(Vector3.Zero, Bike.GetComponent<Rigidbody>()!.velocity);
    }
}
