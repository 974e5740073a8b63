namespace Lanesplitter.RaceAids;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>
/// A volume beside a vehicle: riding through it over more than 10 units, without touching the vehicle,
/// pays the close-call bonus through the race controller.
/// </summary>
public sealed class CloseCall : Behaviour
{
    /// <summary>Straight-line distance the bike must cover inside the volume; exactly this much pays nothing.</summary>
    public const float MinPassDistance = 10.0f;

    public GamePlayController? game_controller;
    public Vector3 entrancePoint;

    public override void Start() => game_controller = FindObjectOfType<GamePlayController>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.tag.Contains("Player")) return;
        entrancePoint = other.transform.position;
        Debug.Log("hitttt");
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.tag.Contains("Player")) return;
        // Once the run is banked a pass is no close call: the crash switches the bike's collider off
        // inside the volume, and that ends the touch as well.
        if (GamePlayController.isRunSettled) return;
        float d = Vector3.Distance(other.transform.position, entrancePoint);
        if (d > MinPassDistance)
        {
            if (game_controller != null) game_controller.Close_Call_Animation();
            Debug.Log(" close call added coins ");
        }
        Debug.Log("exittt", d, "G7", CultureInfo.InvariantCulture);
    }
}
