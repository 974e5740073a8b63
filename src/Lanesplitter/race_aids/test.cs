namespace Lanesplitter.RaceAids;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tweening;

#pragma warning disable CS8981 // the scene data knows the rig by this name
/// <summary>
/// A rig for trying out the brake tilt: Up Arrow tips <see cref="gb"/> forward by 30° over half a second
/// and back again, then tells it "StateChange" (nothing has to answer).
/// </summary>
public class test : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The object to tilt.</summary>
    public GameObject? gb;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow)) Brake_rotation();
    }

    public void Brake_rotation()
    {
        if (gb == null) return;
        Tween.RotateTo(gb, new Vector3(-30f, 0f, 0f), 0.5f).OnComplete(gameObject, nameof(normalPosition));
    }

    public void normalPosition()
    {
        if (gb == null) return;
        Tween.RotateTo(gb, Vector3.Zero, 0.5f).OnComplete(gb, "StateChange");
    }
}
