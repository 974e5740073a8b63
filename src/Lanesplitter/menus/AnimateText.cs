namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>A label that rises and fades out, then hides itself; every showing starts over.</summary>
public class AnimateText : Behaviour
{
    public Text? txt;
    /// <summary>Rise speed in units per second.</summary>
    public float moveSpeed = 100f;
    /// <summary>Remaining opacity; counts down by one per second.</summary>
    public float alphaValue;
    public float old_AplhaValue;
    public Vector3 old_Position;

    public override void Awake()
    {
        txt = GetComponent<Text>();
        old_AplhaValue = alphaValue;
        old_Position = Position;
    }

    public override void Update()
    {
        if (alphaValue <= 0) return;
        float dt = Time.deltaTime;
        Position += new Vector3(0, moveSpeed * dt, 0);
        alphaValue -= dt;
        if (txt != null) txt.color = new Color(1, 1, 1, Math.Max(0, alphaValue));
        if (alphaValue < 0) gameObject.SetActive(false);
        Debug.Log("fade");
    }

    public override void OnDisable()
    {
        alphaValue = old_AplhaValue;
        Position = old_Position;
    }

    /// <summary>Widgets rise on screen (their y points down), other objects along their own up axis.</summary>
    Vector3 Position
    {
        get => UpPosition.Get(gameObject);
        set => UpPosition.Set(gameObject, value);
    }
}
