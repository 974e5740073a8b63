/*
 * Checks that rigidSpeed sets its needle's world z angle to the body's vertical velocity, one
 * degree per unit, after a single frame.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ride;

public class RigidSpeedTests : EngineTest
{
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(-20f, 340f)]
    [InlineData(0f, 0f)]
    public void TheNeedleLeansWithTheBodysVerticalVelocityInWorldSpace(float vy, float expectedZ)
    {
        rigidSpeed meter;
        Transform needle;
        Rigidbody body;
        // The needle is assigned inside the build block, so the meter has it by the time it wakes.
        using (Rt.Build())
        {
            var go = new GameObject("bikeBody");
            body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            // A turned dashboard: the needle's world rotation is what is set, not its local one.
            var dash = new GameObject("dash", go.transform);
            dash.transform.localEulerAngles = new Vector3(0, 40, 0);
            needle = new GameObject("needle", dash.transform).transform;
            meter = go.AddComponent<rigidSpeed>();
            meter.needle = needle;
        }
        body.velocity = new Vector3(5, vy, 80); // only the vertical part counts
        Host.Frames(1);

        // World angles read from 0 to 360, so -20 comes back as 340; a needle turned locally would
        // also show the dash's 40 in Y.
        var e = needle.eulerAngles;
        Assert.Equal(0, e.X, 2);
        Assert.Equal(0, e.Y, 2);
        Assert.Equal(expectedZ, e.Z, 2);

        // Going from 30 to 10 must read 10, not 40: the angle is set afresh, not added up.
        body.velocity = new Vector3(0, 10, 0);
        Host.Frames(1);
        Assert.Equal(10, needle.eulerAngles.Z, 2);
    }
}
