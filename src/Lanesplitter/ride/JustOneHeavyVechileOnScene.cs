namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>
/// Clean-up for trucks and buses: removed a second after leaving the view, but only once the bike has
/// passed them; one that drops out of view ahead stays on the road.
/// </summary>
public sealed class JustOneHeavyVechileOnScene : Behaviour
{
    public override void OnBecameInvisible()
    {
        if (transform.position.Z < playerBIKEControl.thisPosition.Z) Destroy(gameObject, 1f);
    }
}
