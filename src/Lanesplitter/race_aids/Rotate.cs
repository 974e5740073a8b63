namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>Spins its object about its own vertical axis by a fixed step per frame (coins, pickups).</summary>
public class Rotate : Behaviour
{
    /// <summary>Degrees per frame.</summary>
    public float speed;
    /// <summary>Local orientation angles at start; put back when the spin is switched off.</summary>
    public Vector3 pos;

    public override void Start()
    {
        pos = transform.localEulerAngles;
    }

    public override void LateUpdate()
    {
        transform.Rotate(0f, speed, 0f, Space.Self);
    }

    public override void OnDisable()
    {
        transform.localEulerAngles = pos;
        Debug.Log("pso");
    }
}
