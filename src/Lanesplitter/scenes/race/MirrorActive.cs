namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// Shows its targets while its own object is shown and hides them when it is hidden: one switch for
/// things that live apart in the scene (an environment spread over both road blocks, a map camera and
/// its close button).
/// </summary>
public sealed class MirrorActive : Behaviour
{
    public GameObject?[] targets = System.Array.Empty<GameObject?>();

    public override void OnEnable() => Set(true);
    public override void OnDisable() => Set(false);

    void Set(bool shown)
    {
        for (int i = 0; i < targets.Length; i++) targets[i]?.SetActive(shown);
    }
}
