/*
 * Checks where coin rows and power-ups are laid ahead of the bike, first by calling the spawner
 * directly and then by letting a race run. The direct tests build a bare controller through
 * Controller, call generateCoins or generatePowerups, and read the newest object from the end of
 * Rt.AllObjects. The race test loads the scene, steps frames and counts what has been laid by
 * then.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Ride;

public class PickupSpawnerTests : EngineTest
{
    /// <summary>
    /// The templates are given the vector (9, 9, 9), which must not show in the result: the tests
    /// expect Y 0 and a Z measured from the bike.
    /// </summary>
    GamePlayController Controller(float bikeZ, int coinRows, int powerUps)
    {
        var bike = new GameObject("bike");
        bike.transform.position = new Vector3(2, 0, bikeZ);
        var gc = new GameObject("GamePlayController").AddComponent<GamePlayController>();
        gc.playerObj = bike;
        for (int i = 0; i < coinRows; i++) gc.coinsParent.Add(new Template("row" + i, _ => { }, new Vector3(9, 9, 9)));
        for (int i = 0; i < powerUps; i++) gc.powerPickups.Add(new Template("power" + i, _ => { }, new Vector3(9, 9, 9)));
        return gc;
    }

    [Fact]
    public void CoinRowsComeFromAllButTheLastTemplate180AheadFromMinus8To5()
    {
        var gc = Controller(bikeZ: 1000, coinRows: 5, powerUps: 1);
        var used = new HashSet<string>();
        var xs = new HashSet<float>();
        // The sets below must hold the whole range, so the loop has to be long: with an even draw
        // over 14 columns, 400 tries make a gap practically impossible.
        for (int k = 0; k < 400; k++)
        {
            gc.generateCoins();
            var row = Rt.AllObjects[^1];
            used.Add(row.template!.name);
            var p = row.transform.position;
            xs.Add(p.X);
            Assert.Equal(0f, p.Y);
            Assert.Equal(1180f, p.Z);
        }
        Assert.Equal(new HashSet<string> { "row0", "row1", "row2", "row3" }, used);
        // Range takes a start and a count, so 14 values from -8 end at 5.
        Assert.Equal(Enumerable.Range(-8, 14).Select(x => (float)x).ToHashSet(), xs);
    }

    /// <summary>
    /// With one template, leaving out the last would leave nothing to choose from.
    /// </summary>
    [Fact]
    public void ASingleCoinRowIsStillUsed()
    {
        var gc = Controller(bikeZ: 0, coinRows: 1, powerUps: 1);
        gc.generateCoins();
        Assert.Equal("row0", Rt.AllObjects[^1].template!.name);
    }

    [Fact]
    public void PowerUpsComeFromAnyTemplate410To490AheadInStepsOf10()
    {
        var gc = Controller(bikeZ: 0, coinRows: 2, powerUps: 3);
        var used = new HashSet<string>();
        var xs = new HashSet<float>();
        var zs = new HashSet<float>();
        for (int k = 0; k < 400; k++)
        {
            gc.generatePowerups();
            var pickup = Rt.AllObjects[^1];
            used.Add(pickup.template!.name);
            var p = pickup.transform.position;
            xs.Add(p.X);
            zs.Add(p.Z);
            Assert.Equal(0f, p.Y);
        }
        Assert.Equal(new HashSet<string> { "power0", "power1", "power2" }, used);
        // Ten values from -5 end at 4; below, 41 to 49 times ten gives 410 to 490.
        Assert.Equal(Enumerable.Range(-5, 10).Select(x => (float)x).ToHashSet(), xs);
        Assert.Equal(Enumerable.Range(41, 9).Select(z => z * 10f).ToHashSet(), zs);
    }
}

public class PickupsInTheRaceTests : RaceSceneTest
{
    [Fact]
    public void TheEndlessRaceLaysCoinRowsEveryTwoSecondsAndAMagnetAtFifteen()
    {
        LoadRace();
        Host.Frames(2);
        float bikeZ = Bike.transform.position.Z;
        var rows = Component.FindObjectsOfType<Lanesplitter.RaceAids.coinControl>();
        Assert.NotEmpty(rows);
        Assert.All(rows, c => Assert.Equal("coin", c.tag));
        var first = rows[0].transform.parent!;
        Assert.Equal(bikeZ + 180, first.position.Z, 1);
        Assert.InRange(first.position.X, -8, 5);

        // Rows the bike has passed are swept up behind it (and taken again from the pool), so count every row laid.
        var rowsLaid = new HashSet<long>();
        // With the two frames above this makes 908, about 15.1 s at 60 a second: past the magnet
        // at 15 s, short of a ninth row at 16 s.
        for (int f = 0; f < 906; f++)
        {
            Host.Frames(1);
            // A row stays in the list for many frames; the set of LifeIds counts it once.
            foreach (var o in Rt.AllObjects)
                if (o.template != null && o.template.name.StartsWith("Coins", StringComparison.Ordinal)) rowsLaid.Add(o.LifeId);
        }
        var magnet = Assert.Single(Component.FindObjectsOfType<Lanesplitter.RaceAids.MagnetControl>());
        Assert.InRange(magnet.transform.position.Z - Bike.transform.position.Z, 410, 490);
        Assert.Equal(8, rowsLaid.Count); // at 0, 2, ... 14 s
        Assert.Equal(0, Log.ErrorCount);
    }
}
