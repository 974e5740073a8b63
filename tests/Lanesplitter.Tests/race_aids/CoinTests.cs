using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.RaceAids;

public class CoinTests : EngineTest
{
    /// <summary>Stands in for the bike: rides along +z a fixed step per frame and publishes its position.</summary>
    sealed class Rider : Behaviour
    {
        public float step;
        public override void Update()
        {
            transform.position += new Vector3(0, 0, step);
            playerBIKEControl.thisPosition = transform.position;
        }
    }

    GameObject row = null!;
    Rider bike = null!;

    /// <summary>A sound hub, a bike-like rider at z = 0, and an empty row that coins are added to.</summary>
    void Road(float step, string riderTag = "Player")
    {
        Build(() =>
        {
            var hub = new GameObject("Sounds");
            var sounds = hub.AddComponent<SoundController>();
            sounds.listner_ = hub.AddComponent<AudioSource>();
            sounds.coinHitSound = new AudioClip("coinHit", new float[32]);
            bike = MakeRider(riderTag, Vector3.Zero, step);
            row = new GameObject("row");
        });
    }

    static Rider MakeRider(string tag, Vector3 at, float step)
    {
        var go = new GameObject(tag == "Player" ? "bike" : "ghost") { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.75f, 0);
        box.size = new Vector3(1, 1.5f, 2.2f);
        go.AddComponent<Rigidbody>();
        var r = go.AddComponent<Rider>();
        r.step = step;
        return r;
    }

    coinControl Coin(float x, float z)
    {
        GameObject c = null!;
        Build(() => c = Pickups.Coin(row.transform, new Vector3(x, 0, z)));
        return c.GetComponent<coinControl>()!;
    }

    int CoinSounds => Rt.Audio.History.Count(p => p.clip == "coinHit");
    int Logged(string text) => Log.Count(text);

    [Fact]
    public void WithoutTheMagnetACoinCountsOnceAndGoesAtOnceAndOnlyThePlayerTagPicksItUp()
    {
        Road(step: 1f);
        var inLine = new[] { Coin(0, 10), Coin(0, 16), Coin(0, 22) };
        var aside = Coin(6, 16);
        Build(() => MakeRider("PlayerShadow", new Vector3(6, 0, 0), 1f)); // a tag around "Player" is not the player

        Host.Frames(40);

        Assert.Equal(3, GamePlayController.collectedCoinsCounts);
        Assert.All(inLine, c => Assert.True(c.gameObject.IsDestroyed));
        Assert.False(aside.gameObject.IsDestroyed);
        Assert.False(aside.moveToPlayer);
        Assert.Equal(3, Logged("nammmeeecoin"));
        Assert.Equal(3, CoinSounds);
    }

    [Fact]
    public void TheMagnetGrowsEveryCoinAndAPickedUpCoinFliesToTheBikeAndGoesBehindIt()
    {
        Road(step: 0.5f);
        var near = Coin(0, 40);
        var far = Coin(0, 300);
        var wide = Coin(40, 300);
        Host.Frames(1);

        playerBIKEControl.RaiseMagnetOn();
        Assert.True(coinControl.isONMagetPower);
        Assert.Equal(3, Logged("onMagenetPower"));
        Assert.All(new[] { near, far, wide }, c => Assert.Equal(new Vector3(30, 30, 30), c.GetComponent<BoxCollider>()!.size));
        var late = Coin(0, 320); // appears while the magnet is on and catches up at once
        Assert.Equal(new Vector3(30, 30, 30), late.GetComponent<BoxCollider>()!.size);

        // The grown box (15 either side) reaches the bike at about z = 24.
        Assert.True(Host.Until(() => near.moveToPlayer, 120));
        Assert.Equal(1, GamePlayController.collectedCoinsCounts);
        Assert.Equal(1, CoinSounds);
        Assert.False(near.gameObject.IsDestroyed);

        var before = near.transform.position;
        Host.Frames(1);
        var target = playerBIKEControl.thisPosition;
        Assert.Equal(2f, Vector3.Distance(before, near.transform.position), 3);
        Assert.True(Vector3.Distance(target, near.transform.position) < Vector3.Distance(target, before));

        Assert.True(Host.Until(() => near.gameObject.IsDestroyed, 60));
        Assert.True(near.transform.position.Z <= bike.transform.position.Z + 1e-3f);
        Assert.Equal(1, GamePlayController.collectedCoinsCounts); // counted at contact, not again
        Assert.True(Logged("moveToPlayermoveToPlayer") > 0);

        playerBIKEControl.RaiseMagnetOff();
        Assert.False(coinControl.isONMagetPower);
        Assert.All(new[] { far, wide, late }, c => Assert.Equal(Pickups.CoinBox, c.GetComponent<BoxCollider>()!.size));
    }

    /// <summary>
    /// The rider's eye from a real bike, carried by the stand-in rider; in the chase view the cockpit
    /// camera is off and a plain camera rides behind instead.
    /// </summary>
    Transform Eye(bool cockpit)
    {
        Transform eye = null!;
        Build(() =>
        {
            var real = Component.Instantiate(BikeTemplates.Create(new Palette())[0], Vector3.Zero, Quaternion.Identity);
            eye = real.GetComponent<playerBIKEControl>()!.Cockpit_Cam!.transform;
            eye.SetParent(bike.transform);
            Component.Destroy(real);
            eye.gameObject.SetActive(cockpit);
            if (!cockpit)
            {
                var chase = new GameObject("chase");
                chase.transform.SetParent(bike.transform);
                chase.transform.localPosition = new Vector3(0, 3, -6);
                chase.AddComponent<Camera>();
            }
        });
        return eye;
    }

    static float Gap(Vector3 p, Bounds b) => Vector3.Distance(p, Vector3.Clamp(p, b.min, b.max));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACoinFlyingToTheBikeNeverReachesTheRidersEyeAndTheChaseViewSeesItWhole(bool cockpit)
    {
        Road(step: 0.5f);
        var eye = Eye(cockpit);
        var coin = Coin(0.4f, 40);
        Host.Frames(1);
        playerBIKEControl.RaiseMagnetOn();
        var looks = coin.GetComponentsInChildren<Renderer>();
        Assert.True(Host.Until(() => coin.moveToPlayer, 120));

        float nearest = float.MaxValue;
        int frames = 0;
        while (!coin.gameObject.IsDestroyed && frames++ < 60)
        {
            Host.Frames(1);
            if (coin.gameObject.IsDestroyed) break;
            foreach (var r in looks)
            {
                if (!cockpit) Assert.True(r.enabled && r.transform.parent!.localScale == Vector3.One, "the chase view sees the coin whole");
                if (r.enabled) nearest = MathF.Min(nearest, Gap(eye.position, r.bounds));
            }
        }
        Assert.True(coin.gameObject.IsDestroyed);
        Assert.Equal(1, GamePlayController.collectedCoinsCounts);
        if (cockpit) Assert.True(nearest > 1.2f, $"a shown coin came {nearest:0.00} from the eye");
    }

    /// <summary>
    /// Without the magnet the rider rides into the coin, whose middle is then a few units from the cockpit
    /// camera: seen from there it may look no bigger than it does from where it starts to shrink, while the
    /// chase view sees it whole until it is picked up, and it counts once either way.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 1.4f)]
    [InlineData(false, 0f)]
    public void ACoinRiddenIntoNeverFillsTheCockpitView(bool cockpit, float x)
    {
        Road(step: 0.5f);
        var eye = Eye(cockpit);
        var coin = Coin(x, 40);
        var looks = coin.GetComponentsInChildren<Renderer>();
        float biggest = 0;
        int frames = 0;
        while (!coin.gameObject.IsDestroyed && frames++ < 200)
        {
            Host.Frames(1);
            if (coin.gameObject.IsDestroyed) break;
            foreach (var r in looks)
            {
                if (!cockpit) Assert.True(r.enabled && r.transform.parent!.localScale == Vector3.One, "the chase view sees the coin whole");
                // Half the disc's height over its distance: how big it looks, whichever way it has spun.
                if (r.enabled) biggest = MathF.Max(biggest, r.bounds.extents.Y / Vector3.Distance(eye.position, r.bounds.center));
            }
        }
        Assert.True(coin.gameObject.IsDestroyed, "the coin was never picked up");
        Assert.Equal(1, GamePlayController.collectedCoinsCounts);
        if (cockpit) Assert.True(biggest <= 0.75f / coinControl.ShrinkFrom + 0.01f, $"the coin looked {biggest:0.000} across from the eye");
    }

    [Fact]
    public void ACoinInFlightWhenTheMagnetEndsCountsOnce()
    {
        Road(step: 0.5f);
        var coin = Coin(0, 40);
        Host.Frames(1);
        playerBIKEControl.RaiseMagnetOn();
        Assert.True(Host.Until(() => coin.moveToPlayer, 120));
        Assert.Equal(1, GamePlayController.collectedCoinsCounts);

        // The magnet ends with the coin still on its way: its box shrinks back, and the coin then meets the bike.
        Host.Frames(1);
        playerBIKEControl.RaiseMagnetOff();
        Assert.True(Host.Until(() => coin.gameObject.IsDestroyed, 60));
        Assert.Equal(1, GamePlayController.collectedCoinsCounts);
        Assert.Equal(1, CoinSounds);
    }

    [Theory]
    [InlineData(1.0f, 2.0f)]
    [InlineData(1.8f, 3.6f)]
    public void ACoinInFlightClosesAFixedStepPerFrameFasterUnderNitro(float speedFactor, float step)
    {
        Road(step: 0f);
        coinControl.isONMagetPower = true;
        playerBIKEControl.isDoubleSpeed = speedFactor;
        var coin = Coin(3, 12); // within the grown volume from the start
        Host.Step = 1f / 30; // the step is per frame, whatever the frame time

        Host.Frames(1); // picked up and the first step flown in the same frame
        Assert.True(coin.moveToPlayer);
        var start = new Vector3(3, 0, 12);
        Assert.Equal(step, Vector3.Distance(start, coin.transform.position), 3);
        Host.Frames(1);
        Assert.Equal(2 * step, Vector3.Distance(start, coin.transform.position), 3);
    }

    [Fact]
    public void TheGameEndRemovesEveryCoinAndRemovedCoinsHearNothingMore()
    {
        Road(step: 0f);
        var flying = Coin(0, 10);
        var waiting = Coin(0, 200);
        playerBIKEControl.RaiseMagnetOn();
        Host.Frames(1);
        Assert.True(flying.moveToPlayer);
        Assert.Equal(1, GamePlayController.collectedCoinsCounts);

        playerBIKEControl.RaiseGameEnded();
        Host.Frames(1);
        Assert.True(flying.gameObject.IsDestroyed);
        Assert.True(waiting.gameObject.IsDestroyed);
        Assert.Equal(1, GamePlayController.collectedCoinsCounts); // the coin in flight was already paid

        Log.ClearLines();
        playerBIKEControl.RaiseMagnetOn();
        playerBIKEControl.RaiseMagnetOff();
        Assert.Equal(0, Logged("onMagenetPower"));
    }
}
