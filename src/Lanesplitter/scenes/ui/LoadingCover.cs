namespace Lanesplitter.Scenes.UI;

using Lanesplitter.Engine;

/// <summary>
/// A full-screen loading cover that gives the screen back when the load it announced did not happen
/// (a scene the build lacks): a load replaces the whole scene at the end of the frame, so a cover still
/// here a moment later has nothing to wait for.
/// </summary>
public class LoadingCover : Behaviour
{
    public float giveUpAfter = 0.5f;

    public override void OnEnable() => Invoke(nameof(GiveUp), giveUpAfter);
    public override void OnDisable() => CancelInvoke(nameof(GiveUp));

    public void GiveUp() => gameObject.SetActive(false);
}
