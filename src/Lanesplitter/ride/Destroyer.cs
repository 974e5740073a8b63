namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>Removes its object a second after no camera sees it any more.</summary>
public sealed class Destroyer : Behaviour
{
    public override void OnBecameInvisible()
    {
        Destroy(gameObject, 1f);
        Debug.Log("Destroy_", name);
    }
}
