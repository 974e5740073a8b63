namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// A test ball: a tap aims it at the tapped point and it flies there; it knocks bodies away and a
/// fresh ball takes its place at the start once it leaves every camera's view.
/// </summary>
public class moveTopoint : Behaviour
{
    public Transform? startMarker;
    public Transform? endMarker;
    /// <summary>Units per second along the reference length between the markers.</summary>
    public float speed = 1.0f;
    public float startTime;
    public bool canUpdate;
    public Vector3 hitPos;
    public Vector3 startPosition;
    /// <summary>Impact effect, shown for a moment where the ball hits something.</summary>
    public Template? effect;
    /// <summary>Raised just before the ball goes; a live ball always has 0 here.</summary>
    public int i;

    float journeyLength;

    public override void Start()
    {
        canUpdate = false;
        startTime = Time.time;
        journeyLength = startMarker != null && endMarker != null
            ? Vector3.Distance(startMarker.position, endMarker.position)
            : 0f;
        startPosition = transform.position;
    }

    public override void Update()
    {
        if (Input.GetMouseButtonUp(0))
        {
            var cam = Camera.main;
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, 100f))
            {
                hitPos = hit.point;
                canUpdate = true;
            }
        }

        if (canUpdate && startMarker != null)
        {
            // Counted from when the ball started, not from the tap.
            float f = journeyLength > 0 ? (Time.time - startTime) * speed / journeyLength : 1f;
            transform.position = Vector3.Lerp(startMarker.position, hitPos, Math.Clamp(f, 0f, 1f));
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (canUpdate && i == 0)
        {
            Debug.Log("Collision name " + collision.collider.name);
            var body = collision.gameObject.GetComponent<Rigidbody>();
            if (body != null) body.AddForce(transform.forward * 900f);
            if (effect != null && collision.contactCount > 0)
            {
                var fx = Instantiate(effect, collision.GetContact(0).point, Quaternion.Identity);
                Destroy(fx, 0.3f);
            }
        }
        canUpdate = false;
    }

    public override void OnBecameInvisible()
    {
        Debug.Log(" destroyed BALLLLLLL  ");
        lateCreateNewBall();
        Destroy(gameObject);
    }

    public GameObject lateCreateNewBall()
    {
        var ball = Instantiate(gameObject, startPosition, Quaternion.Identity);
        Debug.Log("Created for time " + i);
        i++;
        return ball;
    }
}
