/*
 * Checks that pressing Up makes the test component swing its gb object to -30 degrees about X and
 * back within a second, then call StateChange on it once. A Listener on that object counts the
 * calls.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class BrakeTiltRigTests : EngineTest
{
    sealed class Listener : Behaviour
    {
        public int changes;
        public void StateChange() => changes++;
    }

    [Fact]
    public void UpArrowTipsTheObjectForwardAndBackThenTellsIt()
    {
        GameObject gb = null!;
        Listener listener = null!;
        Build(() =>
        {
            gb = new GameObject("Tilted");
            listener = gb.AddComponent<Listener>();
            new GameObject("Rig").AddComponent<test>().gb = gb;
        });
        Host.Input.At(2, s => s.SetKey(KeyCode.UpArrow, true));
        Host.Frames(2);

        Host.Seconds(0.5f);
        Assert.True(Quaternion.Dot(Euler.FromEuler(-30, 0, 0), gb.transform.rotation) > 0.99999f);
        Assert.Equal(0, listener.changes);

        Host.Seconds(0.5f);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation, so either sign means the object is level again.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, gb.transform.rotation)) > 0.99999f);
        Assert.Equal(1, listener.changes);
        Host.Seconds(1f);
        Assert.Equal(1, listener.changes); // holding the key does not start it again
    }
}
