namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>The coin magnet lying on the road: the bike that touches it starts its magnet power.</summary>
public class MagnetControl : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player") return;
        // The bike component must sit on the object that carries the "Player" tag; without it the
        // pickup stays where it is.
        var bike = other.gameObject.GetComponent<playerBIKEControl>();
        if (bike == null) return;
        bike.Magnet_Trigger_Action();
        Destroy(gameObject);
    }
}
