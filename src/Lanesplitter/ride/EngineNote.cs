namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>
/// The engine hum follows the bike: its pitch and level rise with the bike's forward speed (nitro above,
/// braking below, a low idle after a crash).
/// </summary>
public sealed class EngineNote : Behaviour
{
    public AudioSource? source;
    public float idlePitch = 0.6f, pitchPerSpeed = 0.4f, maxPitch = 1.6f;
    public float baseVolume = 0.35f;
    playerBIKEControl? bike;
    Rigidbody? body;

    public override void Update()
    {
        if (source == null) return;
        if (bike == null || bike.IsDestroyed)
        {
            bike = FindObjectOfType<GamePlayController>()?.player_Bike_Obj;
            body = bike?.GetComponent<Rigidbody>();
        }
        float ratio = 0;
        if (bike != null && body != null && !bike.IsDestroyed)
        {
            // The speed the bike rides at without nitro or brake, so 1 is an ordinary ride.
            float cruise = MathF.Max(1f, bike.carSpeed_initial * bike.TurnSpeedAtStart);
            ratio = Math.Clamp(body.velocity.Z / cruise, 0f, 2.5f);
        }
        source.pitch = MathF.Min(maxPitch, idlePitch + pitchPerSpeed * ratio);
        source.volume = baseVolume * (0.7f + 0.3f * MathF.Min(1f, ratio));
    }
}
