/*
 * Instantiates the pickup and prop templates and checks what the race relies on: triggers, tags,
 * spinning parts, placing, shared materials and props without colliders. Make builds one copy at a
 * chosen position, so placing can be checked against that offset. One test goes through coin rows,
 * power-ups and props in turn, and everything it makes stays in the scene. The frames at the end
 * therefore run all the copies together.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class TemplateTests : EngineTest
{
    GameObject Make(Template t, Vector3 at)
    {
        GameObject go = null!;
        // The callback has run by the time Build returns, so go is set before it is handed back.
        Build(() => go = Component.Instantiate(t, at, Quaternion.Identity));
        return go;
    }

    [Fact]
    public void EveryPickupAndPropTemplateBuildsWhatTheRaceRulesNeed()
    {
        // Coin rows: several coins, each a spinning gold trigger tagged "coin", kept within reach sideways.
        var rows = Pickups.CoinRows();
        Assert.True(rows.Count >= 6, "at least five rows the spawner can pick, and a spare last one");
        foreach (var row in rows)
        {
            var go = Make(row, new Vector3(-8, 0, 500));
            var coins = go.GetComponentsInChildren<coinControl>();
            Assert.True(coins.Count >= 5, $"{row.name} has {coins.Count} coins");
            foreach (var coin in coins)
            {
                Assert.Equal("coin", coin.tag);
                var box = coin.GetComponent<BoxCollider>()!;
                Assert.True(box.isTrigger);
                Assert.NotNull(coin.GetComponentInChildren<Rotate>());
                var discs = coin.GetComponentsInChildren<MeshRenderer>();
                Assert.NotEmpty(discs);
                Assert.All(discs, r => Assert.True(r.material!.emission.r > 0.3f && r.material.color.r > r.material.color.b * 2, "glowing gold"));
                var p = coin.transform.position;
                // The row stands at x = -8, so each coin may lie at most 1.5 to either side. The
                // next check keeps coins from starting before the row's own z of 500.
                Assert.InRange(p.X, -9.5f, -6.5f);
                Assert.True(p.Z >= 500);
            }
        }
        // The spare last row must have the same layout as the first. Both copies stand at the
        // origin, so their coin positions can be compared directly and in order.
        var spare = Make(rows[^1], Vector3.Zero).GetComponentsInChildren<coinControl>();
        var first = Make(rows[0], Vector3.Zero).GetComponentsInChildren<coinControl>();
        Assert.Equal(first.Select(c => c.transform.position), spare.Select(c => c.transform.position));

        // The magnet: a turning trigger that hands the bike its power.
        foreach (var t in Pickups.PowerUps())
        {
            var go = Make(t, Vector3.Zero);
            Assert.NotNull(go.GetComponent<MagnetControl>());
            Assert.True(go.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(go.GetComponentInChildren<Rotate>());
            Assert.InRange(go.GetComponentsInChildren<MeshRenderer>().Count, 4, 12);
        }

        // Props: a handful of renderers with materials shared between copies, and no colliders in the way.
        var groups = new[] { Props.Summer(), Props.Snow(), Props.Desert(), Props.SideTres() };
        foreach (var list in groups)
        {
            Assert.NotEmpty(list);
            foreach (var t in list)
            {
                var a = Make(t, new Vector3(40, 0, 0)).GetComponentsInChildren<MeshRenderer>();
                var b = Make(t, new Vector3(-40, 0, 0)).GetComponentsInChildren<MeshRenderer>();
                Assert.InRange(a.Count, 1, 8);
                Assert.Equal(a.Select(r => r.material), b.Select(r => r.material));
                // Climbs from a renderer to the top of the copy, so colliders on parts without a
                // renderer are found too. The count check above ensures that a[0] exists.
                Assert.Empty(a[0].gameObject.transform.root.gameObject.GetComponentsInChildren<Collider>());
            }
        }
        // Two separate calls must return the same object, and the list must end on the template it
        // starts with.
        Assert.Same(Props.SideTres()[0], Props.SideTres()[^1]);
        Host.Frames(2); // everything wakes and runs a frame without complaint
        Assert.Equal(0, Log.ErrorCount);
    }
}
