namespace Lanesplitter.Scenes;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// Coin rows and the coin magnet. Coins are glowing gold discs that stand upright and spin, hovering
/// at the bike's height: nothing in the traffic looks like them. Rows start at their own origin and run
/// ahead along +z; sideways they keep within 1.5 units of it, so a row spawned anywhere from x −8 to 5
/// stays within reach of a bike leaning to its limits.
/// </summary>
public static partial class Pickups
{
    // Bright enough to glow in the fog, not so bright that the light washes the gold out to yellow.
    static readonly Material Gold = new(Color.Rgb(226, 142, 22), "coin gold") { emission = Color.Rgb(96, 52, 0) };
    static readonly Material GoldFace = new(Color.Rgb(255, 200, 60), "coin face") { emission = Color.Rgb(110, 72, 6) };

    /// <summary>Height of a coin's middle above the road.</summary>
    public const float CoinHeight = 1.3f;
    /// <summary>Distance between coins along a row.</summary>
    public const float CoinSpacing = 6f;
    /// <summary>The coin's pickup volume: a little wider than the disc, so a near miss still counts.</summary>
    public static readonly Vector3 CoinBox = new(2.2f, 2.8f, 3f);

    /// <summary>
    /// One coin: the pickup (tag "coin", trigger box, <c>coinControl</c>) holds a spinning pivot, which
    /// holds the disc turned upright to face the bike, with a raised face on both sides.
    /// </summary>
    public static GameObject Coin(Transform row, Vector3 at)
    {
        var coin = new GameObject("coin", row) { tag = "coin" };
        coin.transform.localPosition = at;
        var box = coin.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, CoinHeight, 0);
        box.size = CoinBox;
        coin.AddComponent<coinControl>();

        var spin = Group("Spin", coin.transform, new Vector3(0, CoinHeight, 0));
        spin.AddComponent<Rotate>().speed = 4f;
        // A cylinder's axis is its y: turned 90° about x the disc faces along the road.
        Prim(spin.transform, "Disc", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.5f, 0.09f, 1.5f), Gold, new Vector3(90, 0, 0));
        Prim(spin.transform, "Face", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.05f, 0.11f, 1.05f), GoldFace, new Vector3(90, 0, 0));
        return coin;
    }

    static Template Row(string name, Func<int, Vector3> spot, int count) => new(name, go =>
    {
        for (int k = 0; k < count; k++) Coin(go.transform, spot(k));
        // The row itself is cleaned up like its coins once the bike has passed it, or empty rows pile up.
        go.tag = "coin";
        float length = (count - 1) * CoinSpacing;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, CoinHeight, length / 2f);
        box.size = new Vector3(4f, CoinBox.Y, length + CoinBox.Z);
        go.AddComponent<FadeIn>();
    }) { Reusable = true };

    public static readonly Template StraightRow = Row("CoinsStraight", k => new Vector3(0, 0, k * CoinSpacing), 6);

    /// <summary>Sweeps from the row's origin over to 1.5 units right, as a rider would change lanes.</summary>
    public static readonly Template CurveRow = Row("CoinsCurve",
        k => new Vector3(1.5f * MathF.Sin(k / 6f * MathF.PI / 2), 0, k * CoinSpacing), 7);

    public static readonly Template ZigZagRow = Row("CoinsZigZag",
        k => new Vector3(k % 2 == 0 ? -1.2f : 1.2f, 0, k * CoinSpacing), 8);

    /// <summary>A straight slant from 1.5 left to 1.5 right.</summary>
    public static readonly Template DiagonalRow = Row("CoinsDiagonal",
        k => new Vector3(-1.5f + k * 0.6f, 0, k * CoinSpacing), 6);

    /// <summary>A full S: out to the right, back and out to the left.</summary>
    public static readonly Template WaveRow = Row("CoinsWave",
        k => new Vector3(1.5f * MathF.Sin(k / 8f * 2 * MathF.PI), 0, k * CoinSpacing), 9);

    /// <summary>The spawner never picks the last row, so it is a plain straight row again.</summary>
    public static readonly Template SpareRow = Row("CoinsSpare", k => new Vector3(0, 0, k * CoinSpacing), 6);

    /// <summary>The rows as the race controller's `coinsParent` takes them.</summary>
    public static List<Template> CoinRows() => new() { StraightRow, CurveRow, ZigZagRow, DiagonalRow, WaveRow, SpareRow };
}
