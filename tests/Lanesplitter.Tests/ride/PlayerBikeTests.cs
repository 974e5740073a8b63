/*
 * Drives a lone bike through its frame step and checks steering, speed, nitro, magnet and crash
 * against worked numbers. BikeRig.Make builds the bike with the objects it talks to, and
 * BikeRig.Obstacle puts something in its way; the motion tests then set input or switches, step
 * frames and read the bike's fields, while the contact tests wait out the 0.1 s between touch and
 * reaction. Nitro, brake, the published position and the events are static members, so tests reach
 * them through the class and not through the rig. Many asserts depend on the exact number of
 * frames stepped.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ride;

/// <summary>
/// A bike on its own: body, box, leaning body, rear anchor, two wheels, handlebar and a nitro effect group,
/// with the controls, the sound hub and a main camera beside it. Round numbers (carSpeed 20, turnSpeed 1)
/// so the velocity reads straight off the rules.
/// </summary>
sealed class BikeRig
{
    /// <summary>
    /// These start as null and are filled in by Make, so a rig has to come from there and not from
    /// the constructor.
    /// </summary>
    public playerBIKEControl bike = null!;
    public Rigidbody body = null!;
    public BoxCollider box = null!;
    /// <summary>
    /// The effect hangs on the bike's rear anchor, while screenNitro is the object the controls
    /// hold as NitrousParticle; nitro has to switch both.
    /// </summary>
    public GameObject effect = null!, screenNitro = null!, camera = null!;
    public UIControl ui = null!;
    public SoundController sound = null!;

    /// <summary>
    /// With the default turnSpeed of 1 and no tilt the forward velocity equals carSpeed, so 20
    /// reads as 20. Tests that need the bike to stay in place pass a carSpeed of 0.
    /// </summary>
    public static BikeRig Make(Runtime rt, Vector3 at, float turnSpeed = 1, float carSpeed = 20, float booster = 22)
    {
        var r = new BikeRig();
        using (rt.Build())
        {
            var hub = new GameObject("SoundController");
            r.sound = hub.AddComponent<SoundController>();
            r.sound.listner_ = new GameObject("OneShots", hub.transform).AddComponent<AudioSource>();
            r.sound.BIKECrashSound = SoundClips.Crash;
            r.sound.BrakeSound = SoundClips.Brake;
            r.sound.pickUpSound = SoundClips.PickUp;
            r.sound.boostAudioControl = new GameObject("BoostAudio", hub.transform).AddComponent<AudioSource>();
            r.sound.boostAudioControl.clip = SoundClips.Nitro;
            // Starts disabled, so a test that finds it enabled knows that nitro did it.
            r.sound.boostAudioControl.enabled = false;

            r.ui = new GameObject("UIControl").AddComponent<UIControl>();
            r.screenNitro = new GameObject("NitrousParticle");
            r.ui.NitrousParticle = r.screenNitro;

            // The crash shakes this camera, and the crash test compares its position before and
            // after.
            r.camera = new GameObject("Main Camera") { tag = "MainCamera" };
            r.camera.transform.position = new Vector3(0, 5, at.Z - 10);
            r.camera.AddComponent<Camera>();

            var root = new GameObject("bike") { tag = "Player" };
            root.transform.position = at;
            r.body = root.AddComponent<Rigidbody>();
            r.box = root.AddComponent<BoxCollider>();
            // The box reaches from the ground to a height of 2, so an obstacle placed at the
            // bike's own position overlaps it at once.
            r.box.center = new Vector3(0, 1, 0);
            r.box.size = new Vector3(0.9f, 2, 2.8f);
            // The lean is applied to CarBody and the nitro tilt to BackAnchor below it. Keeping
            // the two apart lets a test read either rotation without the other mixed in.
            var carBody = new GameObject("CarBody", root.transform);
            var back = new GameObject("BackAnchor", carBody.transform);
            var front = new GameObject("Wheel_F", back.transform);
            var rear = new GameObject("Wheel_R", back.transform);
            var handle = new GameObject("Handle_", back.transform);
            // The effect is not handed to the bike here, yet the nitro test expects particleParent
            // to be this object, so take care when renaming or moving it.
            r.effect = new GameObject("NitroEffect", back.transform);

            var b = r.bike = root.AddComponent<playerBIKEControl>();
            b.turnSpeed = turnSpeed;
            b.carSpeed = carSpeed;
            b.carBoosterSpeed = booster;
            // Degrees of lean for one unit of sideways velocity.
            b.tilt = 2;
            // The left limit comes first, then the right, both as world X.
            b.limits = new[] { -9f, 6f };
            b.wheelSpeed = 720;
            // The pose the rear eases towards while nitro burns: ten degrees about X, in the
            // negative direction.
            b.Back_RotationTarget = Euler.FromEuler(-10, 0, 0);
            b.carBody = carBody.transform;
            b.backAnchor = back.transform;
            b.wheelObjs = new[] { front.transform, rear.transform };
            b.Handle_ = handle;
        }
        return r;
    }

    /// <summary>A box tagged as given, standing on the bike (no body of its own: the bike's makes the pair).</summary>
    public static GameObject Obstacle(Runtime rt, Vector3 at, string tag = "trafficCar", bool trigger = false, string name = "car")
    {
        // The box is one unit wide and long, and its centre at height 1 puts its foot at the given
        // position.
        using (rt.Build())
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.position = at;
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 1, 0);
            box.size = new Vector3(1, 2, 1);
            box.isTrigger = trigger;
            return go;
        }
    }
}

/// <summary>
/// Covers the living bike: what one or more frames make of tilt, brake, nitro, boost and magnet.
/// </summary>
public class PlayerBikeMotionTests : EngineTest
{
    /// <summary>
    /// Sideways tilt is read from the X of the acceleration, positive to the right.
    /// </summary>
    static void Tilt(Runtime rt, float a) => rt.Input.acceleration = new Vector3(a, 0, 0);

    /// <summary>
    /// Past half tilt, the remaining distance to full is closed by a fraction of frame time over 6.
    /// At exactly 0.5 nothing is added yet, and at full tilt no distance is left, so both come out
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.5f, 0.5f)]       // the pull starts past half tilt
    [InlineData(0.8f, 0.802f)]     // 0.8 + 0.2 × min(1, 0.06 / 6)
    [InlineData(-0.8f, -0.802f)]
    [InlineData(-1f, -1f)]
    public void TiltBeyondHalfIsPulledTowardsFullAndTurnsIntoSidewaysSpeed(float tilt, float used)
    {
        // A step of 0.06 makes that fraction a round hundredth.
        Host.Step = 0.06f;
        var rig = BikeRig.Make(Rt, new Vector3(0, 0, 0), turnSpeed: 2.5f);
        Tilt(Rt, tilt);
        Host.Frames(1);

        Assert.Equal(2 * used, rig.bike.moveHorizontal, 5);
        // The sideways speed is twice moveHorizontal times turnSpeed: a tilt of 0.8 is used as
        // 0.802, gives 1.604, and ends as 8.02.
        Assert.Equal(4 * used * 2.5f, rig.body.velocity.X, 4);
        Assert.Equal(0f, rig.body.velocity.Y);
    }

    /// <summary>
    /// Nitro multiplies by 1.8 and the brake divides by 2, so both together give 20 × 1.8 / 2 = 18.
    /// The needle index is 0 at rest, 1 under the brake and 2 under nitro.
    /// </summary>
    [Theory]
    [InlineData(false, false, 20f, 0)]
    [InlineData(true, false, 10f, 1)]
    [InlineData(false, true, 36f, 2)]
    [InlineData(true, true, 18f, 1)] // the brake's needle wins: it is set after the nitro's
    public void ForwardSpeedIsCruiseTimesNitroOverBrake(bool brake, bool nitro, float forward, int needle)
    {
        var rig = BikeRig.Make(Rt, new Vector3(0, 0, 100));
        GamePlayController.isBrakesOn = brake;
        playerBIKEControl.isDoubleSpeed = nitro ? 1.8f : 1f;
        Host.Frames(1);

        Assert.Equal(forward, rig.body.velocity.Z, 4);
        Assert.Equal(brake ? 2f : 1f, rig.bike.brakeSpeed);
        Assert.Equal(needle, rig.ui.neddleIndex);

        // The engine moves the body before the bike's step: from the second frame on it rides.
        Host.Frames(1);
        // Two frames were stepped but only one move is counted, because the first had no velocity
        // to move by. At 36 that is 100.6.
        Assert.Equal(100 + forward / 60f, rig.bike.transform.position.Z, 3);
        Assert.Equal(100 + forward / 60f, playerBIKEControl.thisPosition.Z, 3);
    }

    [Fact]
    public void TurnSpeedScalesTheForwardSpeedTooAndTheWheelsSpinBackwardsAboutTheirAxis()
    {
        var rig = BikeRig.Make(Rt, Vector3.Zero, turnSpeed: 3f, carSpeed: 25f);
        Host.Frames(1);
        // 25 × 3 forward; without tilt there is no sideways part.
        Assert.Equal(new Vector3(0, 0, 75), rig.body.velocity);
        // 720° a second is 12° a frame, the negative way about the wheel's own x.
        Assert.Equal(348f, rig.bike.wheelObjs[0].localEulerAngles.X, 2);
        Assert.Equal(348f, rig.bike.wheelObjs[1].localEulerAngles.X, 2);
    }

    /// <summary>
    /// From 5.9 a tilt of 0.8 moves the bike about 0.053 a frame, so it meets the limit after two
    /// moves and the remaining frames check that it stays there.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.8f, 6f)]     // pressed against the right limit
    [InlineData(-9f, -0.8f, -9f)]  // and the left
    [InlineData(5.9f, 0.8f, 6f)]   // rides up to it and stays
    public void TheLimitsHoldTheBikeOnTheRoadWhileItStillLeans(float startX, float tilt, float heldAt)
    {
        // The start height of 1.5 shows that the bike is also put back on the road at Y 0.
        var rig = BikeRig.Make(Rt, new Vector3(startX, 1.5f, 0));
        Tilt(Rt, tilt);
        Host.Frames(20);

        var p = rig.bike.transform.position;
        Assert.Equal(heldAt, p.X);
        Assert.Equal(0f, p.Y);
        // The velocity is still set sideways, and the body leans by it.
        float vx = rig.body.velocity.X;
        // Holding the position must not clear the velocity, or a bike at the limit would stand
        // upright. At a tilt of 0.8 the speed is about 3.2, the lean 6.4 degrees the other way,
        // read as 353.6.
        Assert.Equal(MathF.Sign(tilt), MathF.Sign(vx));
        Assert.Equal(Euler.Wrap(-(vx * rig.bike.tilt)), rig.bike.carBody!.eulerAngles.Z, 2);
        Assert.Equal(0f, rig.bike.carBody.eulerAngles.X, 3);
    }

    [Fact]
    public void BoostClimbsAndFallsByATenthPerFrame()
    {
        Host.Step = 1 / 30f; // a slow frame: the step is per frame, not per second
        var rig = BikeRig.Make(Rt, Vector3.Zero, carSpeed: 20, booster: 22);
        var bike = rig.bike;
        Host.Frames(3);
        Assert.Equal(20f, bike.carSpeed); // no boost input yet

        // Status 1 climbs towards carBoosterSpeed, 2 falls back to the starting speed and 0 leaves
        // the speed alone.
        bike.Vehicle_Speed_Status = 1;
        Host.Frames(19);
        Assert.True(bike.carSpeed < 22f);
        Host.Frames(1);
        // The ceiling is tested before a step and the result is not clamped to it, so the last
        // step may end just above 22, where the speed then stays.
        Assert.Equal(22.0000076f, bike.carSpeed); // twenty steps of 0.1 in 32-bit floats overshoot a hair
        Host.Frames(10);
        Assert.Equal(22.0000076f, bike.carSpeed);
        Assert.Equal(22.0000076f, rig.body.velocity.Z);

        bike.Vehicle_Speed_Status = 2;
        Host.Frames(20);
        Assert.Equal(20f, bike.carSpeed, 4);
        // The way down gathers rounding too, so the resting value is read here and compared with
        // itself instead of with 20.
        float settled = bike.carSpeed;
        Host.Frames(10);
        Assert.Equal(settled, bike.carSpeed);
        Assert.True(settled <= 20f);
    }

    [Theory]
    [InlineData(1, 20f, 22f, 20.1f)]
    [InlineData(1, 22f, 22f, 22f)]
    [InlineData(2, 21f, 22f, 20.9f)]
    [InlineData(2, 20f, 22f, 20f)]
    [InlineData(0, 21f, 22f, 21f)]
    public void OneBoosterStepForAGivenStatus(int status, float from, float ceiling, float to)
    {
        var rig = BikeRig.Make(Rt, Vector3.Zero, carSpeed: 20, booster: ceiling);
        // Written after Make, so the floor remains the rig's 20: if it followed this value, 21
        // could not fall to 20.9.
        rig.bike.carSpeed = from;
        // Called directly with no frame stepped, so exactly one step is measured.
        rig.bike.Manage_Vehicle_Booster_Speed(status);
        Assert.Equal(to, rig.bike.carSpeed, 5);
    }

    /// <summary>
    /// A tilt of 0.25 steers by 0.5 and turns the bar 1.5 degrees. Angles are read from 0 to 360,
    /// so a left turn from 0 shows as 358.5. The window is checked on the yaw before the step,
    /// which is why 14 may reach 15.5 while 16 stays.
    /// </summary>
    [Theory]
    // yaw before, tilt (steering = 2 × tilt, 3° a frame per unit), yaw after, log line
    [InlineData(0f, 0.25f, 1.5f, "inc")]
    [InlineData(14f, 0.25f, 15.5f, "inc")]   // inside the window, so it may step just past 15
    [InlineData(16f, 0.25f, 16f, "inc")]     // outside: stays, still logs
    [InlineData(320f, 0.25f, 321.5f, "inc")] // the right turn comes back from the left side
    [InlineData(0f, -0.25f, 358.5f, "dec")]
    [InlineData(19f, -0.25f, 17.5f, "dec")]
    [InlineData(340f, -0.25f, 340f, "dec")]  // past 15° left: stays
    [InlineData(10f, 0f, 10f, null)]         // level: nothing, and no re-centring
    public void TheHandlebarTurnsWithinItsWindows(float yaw, float tilt, float after, string? line)
    {
        Host.Step = 1 / 30f; // per frame, whatever the frame time
        var rig = BikeRig.Make(Rt, Vector3.Zero);
        rig.bike.Handle_!.transform.localEulerAngles = new Vector3(0, yaw, 0);
        Tilt(Rt, tilt);
        Host.Frames(1);

        Assert.Equal(after, rig.bike.Handle_.transform.localEulerAngles.Y, 2);
        // The opposite word must be absent as well, so a step in the wrong direction fails here
        // even if the yaw happens to fit.
        Assert.Equal(line == "inc" ? 1 : 0, Log.Count("inc"));
        Assert.Equal(line == "dec" ? 1 : 0, Log.Count("dec"));
    }

    [Fact]
    public void NitroShowsItsEffectsTiltsTheRearAndPutsThemOutAgain()
    {
        Host.Step = 1 / 30f; // the rear's easing is a fixed fraction per frame, whatever the frame time
        var rig = BikeRig.Make(Rt, Vector3.Zero);
        var bike = rig.bike;
        Assert.Same(rig.effect, bike.particleParent);
        // The needle is moved off rest first, so the 0 expected below has to come from the bike's
        // own frame.
        rig.ui.neddleIndex = 2;
        Host.Frames(1);
        // Riding normally: everything off, needle at rest.
        Assert.False(rig.effect.activeSelf);
        Assert.False(rig.screenNitro.activeSelf);
        Assert.False(rig.sound.boostAudioControl!.enabled);
        Assert.Equal(0, rig.ui.neddleIndex);
        Assert.False(bike.isUsingNitrous);

        playerBIKEControl.isDoubleSpeed = 1.8f;
        Host.Frames(1);
        Assert.True(rig.effect.activeSelf);
        Assert.True(rig.screenNitro.activeSelf);
        Assert.True(rig.sound.boostAudioControl.enabled);
        Assert.Equal(2, rig.ui.neddleIndex);
        Assert.True(bike.isUsingNitrous);
        // Only the target has changed in this frame; the anchor starts to follow in the next one.
        Assert.Equal(bike.Back_RotationTarget, bike.back_currentRotation);
        // The rear moves a tenth of the way a frame; the target was set after this frame's step.
        Host.Frames(1);
        AssertRotation(Quaternion.Lerp(Quaternion.Identity, bike.Back_RotationTarget, 0.1f), bike.backAnchor!.localRotation);
        Host.Frames(1);
        // The second step takes a tenth of what is left, not of the whole: 0.1 and then 0.09 make
        // about 0.19 of the way.
        var two = Quaternion.Lerp(Quaternion.Lerp(Quaternion.Identity, bike.Back_RotationTarget, 0.1f), bike.Back_RotationTarget, 0.1f);
        AssertRotation(two, bike.backAnchor.localRotation);
        // After 120 frames about 0.9 to the power of 120, a few millionths of the way, is left,
        // well within the tolerance.
        Host.Frames(120);
        AssertRotation(bike.Back_RotationTarget, bike.backAnchor.localRotation);

        playerBIKEControl.isDoubleSpeed = 1f;
        Host.Frames(1);
        Assert.False(rig.effect.activeSelf);
        Assert.False(rig.screenNitro.activeSelf);
        Assert.False(rig.sound.boostAudioControl.enabled);
        Assert.Equal(0, rig.ui.neddleIndex);
        Assert.Equal(Quaternion.Identity, bike.back_currentRotation);
        Host.Frames(120);
        AssertRotation(Quaternion.Identity, bike.backAnchor.localRotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The threshold
    /// lets through about half a degree, finer than the first one-degree step of the rear.
    /// </summary>
    static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The magnet lasts 3 s plus the bought levels, so level 2 gives 5 s. A saved level above the
    /// range gives the longest time, 7 s, and a negative one the basic 3 s.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(2, 5f)]
    [InlineData(9, 7f)]     // out of range: the top level
    [InlineData(-5, 3f)]
    public void TheMagnetLastsItsTimePlusTheLevelsBought(int levels, float seconds)
    {
        // For level 0 nothing is saved, which tests the missing key as well.
        if (levels != 0) SavedProgress.WriteInt(ProgressKeys.MagnetCount, levels);
        var rig = BikeRig.Make(Rt, Vector3.Zero);
        int on = 0, off = 0;
        playerBIKEControl.switchOnMagnetPower += (_, _) => on++;
        playerBIKEControl.switchOFFMagnetPower += (_, _) => off++;
        Host.Frames(1);

        rig.bike.Magnet_Trigger_Action();
        Assert.Equal(1, on);
        Assert.Equal(0, off);
        Assert.True(Log.Contains("magggg"));
        Assert.Contains(Rt.Audio.History, p => p.clip == SoundClips.PickUp.name && p.oneShot);

        // Three seconds are 180 frames: after 179 the magnet must still be on, and the next frame
        // switches it off.
        int frames = (int)MathF.Round(seconds * 60);
        Host.Frames(frames - 1);
        Assert.Equal(0, off);
        Host.Frames(1);
        Assert.Equal(1, off);
        // Two more seconds show that the switch-off is not repeated.
        Host.Frames(120);
        Assert.Equal(1, off);
        Assert.Equal(1, on);
    }

    [Fact]
    public void TheBrakeSoundPlaysThroughTheHubAndLogs()
    {
        var rig = BikeRig.Make(Rt, Vector3.Zero);
        Host.Frames(1);
        rig.bike.BrakeSound();
        // OneShots is the source the rig gave to the hub as listner_, so the sound went through
        // the hub and not through a source on the bike.
        Assert.Contains(Rt.Audio.History, p => p.clip == SoundClips.Brake.name && p.source == "OneShots");
        Assert.True(Log.Contains("brake"));
    }
}

/// <summary>
/// Covers contact and what follows: which objects crash the bike, what the reaction changes, and
/// the two ways of falling.
/// </summary>
public class PlayerBikeContactTests : EngineTest
{
    [Theory]
    [InlineData("trafficCar", false, true)]
    [InlineData("xtrafficCarx", false, true)] // the tag only has to contain it
    [InlineData("trafficCar", true, true)]    // a trigger reports it as well
    [InlineData("TrafficCar", false, false)]  // case counts
    [InlineData("Player", false, false)]
    [InlineData("Untagged", true, false)]
    public void OnlyTrafficCrashesTheBike(string tag, bool trigger, bool crashes)
    {
        // With no speed the bike stays inside the object for the whole half second, well beyond
        // the 0.1 s delay.
        var rig = BikeRig.Make(Rt, Vector3.Zero, carSpeed: 0);
        var thing = BikeRig.Obstacle(Rt, Vector3.Zero, tag, trigger);
        Host.Seconds(0.5f);

        Assert.Equal(crashes, GamePlayController.isGameEnded);
        Assert.Equal(crashes ? playerstates.Playerdead : playerstates.playerLive, rig.bike.currentState);
        Assert.Same(crashes ? thing : null, rig.bike.collided_Object);
        // The crash switches the bike's box off, so an enabled box means that no reaction ran.
        Assert.Equal(!crashes, rig.box.enabled);
    }

    [Fact]
    public void TheCrashStopsFreezesShakesAndSilencesTheBike()
    {
        var rig = BikeRig.Make(Rt, new Vector3(0, 0, 50));
        int raised = 0;
        playerBIKEControl.gameEnded += (sender, args) => { raised++; Assert.Null(sender); };
        Host.Frames(2);
        // Nitro burns before the crash, so the asserts on the multiplier and the boost sound have
        // something to see put out.
        playerBIKEControl.isDoubleSpeed = 1.8f;
        Host.Frames(1);
        Assert.True(rig.sound.boostAudioControl!.enabled);
        var camAt = rig.camera.transform.position;

        BikeRig.Obstacle(Rt, rig.bike.transform.position);
        Host.Frames(1); // touched
        Host.Frames(5);
        Assert.False(GamePlayController.isGameEnded);
        Assert.Equal(0, raised);
        Host.Frames(1); // 0.1 s on
        Assert.True(GamePlayController.isGameEnded);
        Assert.Equal(1, raised);

        var bike = rig.bike;
        Assert.Equal((0f, 0f, 0f), (bike.carSpeed, bike.wheelSpeed, bike.turnSpeed));
        Assert.Equal(Vector3.Zero, rig.body.velocity);
        Assert.Equal(1f, playerBIKEControl.isDoubleSpeed);
        Assert.Equal(RigidbodyConstraints.FreezeAll, rig.body.constraints);
        Assert.False(rig.box.enabled);
        Assert.False(rig.sound.boostAudioControl.enabled);
        Assert.Single(Rt.Audio.History, p => p.clip == SoundClips.Crash.name);
        Assert.Equal(playerstates.Playerdead, bike.currentState);

        // The camera shakes for 0.6 s and comes back where it was.
        Host.Frames(2);
        Assert.NotEqual(camAt, rig.camera.transform.position);
        // Together with the two frames above this is 38 frames after the reaction, just past the
        // 36 of the shake.
        Host.Seconds(0.6f);
        Assert.Equal(camAt, rig.camera.transform.position);

        // Dead: the bike no longer publishes or moves.
        var published = playerBIKEControl.thisPosition;
        Host.Frames(30);
        Assert.Equal(published, playerBIKEControl.thisPosition);
    }

    [Fact]
    public void TheVehicleHitSlewsRoundToMinus25Or0OrPlus25Degrees()
    {
        var rig = BikeRig.Make(Rt, Vector3.Zero);
        Host.Frames(1);
        var cars = new List<GameObject>();
        // Three results over 24 vehicles: with an even draw, one of them stays away in fewer than
        // one run in five thousand.
        for (int i = 0; i < 24; i++)
        {
            // From X 100 on and ten apart, the vehicles are out of the bike's reach, so no contact
            // interferes with the collided_Object set by hand below.
            var car = BikeRig.Obstacle(Rt, new Vector3(100 + 10 * i, 0, 0), "trafficCar");
            // Starting from 180 shows that the final yaw is absolute: added to the start, the
            // result would be 155, 180 or 205.
            car.transform.localEulerAngles = new Vector3(0, 180, 0); // an oncoming one
            cars.Add(car);
            rig.bike.collided_Object = car;
            rig.bike.StartCoroutine(rig.bike.Collision_Reaction());
            Host.Seconds(0.15f); // one reaction at a time: each acts on the vehicle touched last
        }
        Host.Seconds(1.2f);

        var yaws = cars.Select(c => (int)MathF.Round(c.transform.eulerAngles.Y) % 360).ToHashSet();
        Assert.Equal(new HashSet<int> { 335, 0, 25 }, yaws);
        Assert.All(cars, c => Assert.Equal(0f, c.transform.eulerAngles.X, 2));
    }

    [Fact]
    public void WithoutNitroTheBikeFallsOnceAheadAndToItsSide()
    {
        // The bike's root stays put without speed, so the fall can be measured as the rear
        // anchor's offset from it.
        var rig = BikeRig.Make(Rt, new Vector3(0, 0, 50), carSpeed: 0);
        var bike = rig.bike;
        Host.Frames(1);
        BikeRig.Obstacle(Rt, bike.transform.position);
        // Seven frames: one for the touch and six for the delay.
        Host.Seconds(0.1f + 1 / 60f);
        Assert.Equal(playerstates.Playerdead, bike.currentState);
        Host.Frames(1);
        // One frame after the reaction the fall has started and its flag is already down; the
        // second stage belongs to the nitro flip and must not be booked here.
        Assert.False(bike.isbikefalldown);
        Assert.False(bike.IsInvoking(nameof(playerBIKEControl.bringBikeToGround)));

        Host.Seconds(0.5f);
        Assert.InRange(bike.backAnchor!.position.Y, -0.01f, 0.01f); // thrown along the road, not up
        Host.Seconds(2f);
        // The side of the fall is read from the bike, and X, yaw and roll follow its sign: a value
        // of -1 would give X -10, yaw 310 and roll 290.
        float d = bike.rotateDir;
        var at = bike.transform.position;
        Assert.Equal(at + new Vector3(10 * d, 0, 40), bike.backAnchor.position);
        var e = bike.backAnchor.eulerAngles;
        Assert.Equal(Euler.Wrap(50 * d), e.Y, 1);
        Assert.Equal(Euler.Wrap(70 * d), e.Z, 1);
        Assert.False(bike.isbikefalldown);
    }

    [Fact]
    public void UnderNitroTheBikeFlipsHighThenComesDownIntoTheOrdinaryFall()
    {
        var rig = BikeRig.Make(Rt, new Vector3(0, 0, 50), carSpeed: 0);
        var bike = rig.bike;
        playerBIKEControl.isDoubleSpeed = 1.8f;
        Host.Frames(2);
        Assert.True(bike.isUsingNitrous);
        BikeRig.Obstacle(Rt, bike.transform.position);
        Host.Seconds(0.1f + 1 / 60f);
        Assert.Equal(playerstates.Playerdead, bike.currentState);
        Host.Frames(1); // the first dead frame: the flip starts, its second stage is booked
        Assert.True(bike.IsInvoking(nameof(playerBIKEControl.bringBikeToGround)));
        // The crash has put the speed multiplier back to 1, but this flag survives it, and with it
        // the choice of the flip.
        Assert.True(bike.isUsingNitrous);

        Host.Seconds(0.25f);
        Assert.True(bike.backAnchor!.position.Y > 1f, "the flip throws the bike up");
        // By 0.35 s after the flip began its second stage has run, cleared the nitro flag and
        // handed over to the ordinary fall.
        Host.Seconds(0.1f);
        Assert.False(bike.IsInvoking(nameof(playerBIKEControl.bringBikeToGround)));
        Assert.False(bike.isUsingNitrous);
        Assert.False(bike.isbikefalldown); // the ordinary fall has already taken over

        Host.Seconds(2.5f);
        float d = bike.rotateDir;
        var at = bike.transform.position;
        var p = bike.backAnchor.position;
        // The resting place is the same as without nitro, ten to the side and forty ahead, though
        // the fall began in mid-air.
        Assert.Equal(at.X + 10 * d, p.X, 2);
        Assert.Equal(at.Y, p.Y, 2);
        Assert.Equal(at.Z + 40, p.Z, 2);
        Assert.Equal(Euler.Wrap(50 * d), bike.backAnchor.eulerAngles.Y, 1);
    }
}
