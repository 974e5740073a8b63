namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// The broken screen and the game-end panel's dim both cover the whole picture, and blending the screen
/// twice is what made the panel's frames the dearest of a race. While both show, the broken screen draws
/// its picture with the dim folded in (<see cref="ArtTextures.CrackedGlassOverDim"/>) and the dim is not
/// drawn: one blend, the same picture. Either one alone draws as it is.
/// </summary>
public sealed class FoldedDim : Behaviour
{
    public Renderer? dim;
    public Material? plain, folded;
    Renderer? own;

    public override void Awake() => own = GetComponent<Renderer>();
    public override void OnEnable() => Apply();
    public override void LateUpdate() => Apply();

    public override void OnDisable()
    {
        if (dim != null && !dim.IsDestroyed) dim.enabled = true;
        if (own != null && plain != null) own.material = plain;
    }

    void Apply()
    {
        if (own == null || plain == null || folded == null) return;
        bool both = dim != null && !dim.IsDestroyed && dim.gameObject.activeInHierarchy;
        own.material = both ? folded : plain;
        if (dim != null && !dim.IsDestroyed) dim.enabled = !both;
    }
}
