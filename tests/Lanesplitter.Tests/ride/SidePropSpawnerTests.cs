/*
 * Checks generateSideTress by calling it directly on a switched-off race controller, without
 * running frames. The objects each call adds are picked out of the runtime's list and compared
 * with the bike's z and the templates. Repeating the call shows the full spread of the random
 * draws.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;
using static Lanesplitter.Tests.Ride.RideFixtures;

namespace Lanesplitter.Tests.Ride;

public class SidePropSpawnerTests : EngineTest
{
    const float BikeZ = 500;

    readonly GamePlayController gc;

    public SidePropSpawnerTests()
    {
        gc = Controller(Rt);
        gc.playerObj = new GameObject("bike");
        gc.playerObj.transform.position = new Vector3(1, 0, BikeZ);
    }

    /// <summary>
    /// Each template has a height of 3 and a yaw of 5, so a test can tell which part of that pose a
    /// prop keeps.
    /// </summary>
    void Props(int count)
    {
        for (int i = 0; i < count; i++)
            gc.sideTres.Add(new Template("prop" + i, _ => { }, new Vector3(0, 3, 0), Euler.FromEuler(0, 5, 0)));
    }

    /// <summary>
    /// Relies on the runtime listing new objects last and in creation order, so made[k] is the k-th
    /// prop of the call.
    /// </summary>
    List<GameObject> Call()
    {
        int before = Rt.AllObjects.Count;
        gc.generateSideTress();
        return Rt.AllObjects.Skip(before).ToList();
    }

    [Fact]
    public void FourPropsFarAheadTwoOnEachSide()
    {
        Props(4);
        var xs = new List<float>[4];
        for (int k = 0; k < 4; k++) xs[k] = new();
        var names = new HashSet<string>();
        var turns = new HashSet<float>();
        // 300 calls give 300 draws per x range and 1200 turns, so missing an end value is very
        // unlikely.
        for (int n = 0; n < 300; n++)
        {
            var made = Call();
            Assert.Equal(4, made.Count);
            float[] ahead = { 780, 1230, 820, 1320 };
            for (int k = 0; k < 4; k++)
            {
                var p = made[k].transform.position;
                Assert.Equal(BikeZ + ahead[k], p.Z);
                Assert.Equal(0, p.Y);
                xs[k].Add(p.X);
                names.Add(made[k].name);
                // Turned about its own vertical axis, in steps of 10, on top of the template's own 5.
                var e = made[k].transform.eulerAngles;
                Assert.Equal(0, e.X, 2);
                Assert.Equal(0, e.Z, 2);
                // The 0.001 keeps a yaw read as 4.9999 from wrapping to 359.9999, which would
                // round to 360 and count as a 37th turn.
                float turn = Euler.Wrap(e.Y - 5 + 0.001f);
                Assert.Equal(0, MathF.Round(turn) % 10);
                turns.Add(MathF.Round(turn));
            }
        }
        (int lo, int hi)[] ranges = { (-80, -61), (-90, -61), (60, 79), (60, 89) };
        for (int k = 0; k < 4; k++)
        {
            Assert.All(xs[k], x => Assert.True(x == MathF.Round(x)));
            Assert.Equal(ranges[k].lo, xs[k].Min());
            Assert.Equal(ranges[k].hi, xs[k].Max());
        }
        Assert.Equal(36, turns.Count); // 0 to 350
        // The last template is never drawn.
        Assert.Equal(new[] { "prop0(Clone)", "prop1(Clone)", "prop2(Clone)" }, names.OrderBy(s => s));
    }

    [Fact]
    public void ASingleTemplateIsUsedForEveryProp()
    {
        // With one template, leaving out the last would leave nothing to draw, so that one must be
        // used.
        Props(1);
        var made = Call();
        Assert.Equal(4, made.Count);
        Assert.All(made, go => Assert.Equal("prop0(Clone)", go.name));
    }
}
