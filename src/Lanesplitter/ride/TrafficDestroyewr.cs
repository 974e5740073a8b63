namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>A clean-up volume behind the bike: traffic and coins that reach it are removed.</summary>
public sealed class TrafficDestroyewr : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.tag == "trafficCar" || go.tag == "coin") Destroy(go);
    }
}
