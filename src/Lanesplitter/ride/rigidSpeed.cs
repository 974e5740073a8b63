namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>A needle that leans with the vertical velocity of the body on this object.</summary>
public sealed class rigidSpeed : Behaviour
{
    public Transform? needle;
    Rigidbody? body;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (needle == null) return;
        body ??= GetComponent<Rigidbody>();
        if (body == null) return;
        needle.rotation = Euler.FromEuler(0, 0, body.velocity.Y);
    }
}
