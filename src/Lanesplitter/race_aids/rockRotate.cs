namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;

/// <summary>Gives a roadside object a random heading in 10° steps once, then leaves the object.</summary>
public class rockRotate : Behaviour
{
    public override void Start()
    {
        transform.Rotate(0f, 10f * Random.Scenery.Range(0, 36), 0f, Space.Self);
        Destroy(this);
    }
}
