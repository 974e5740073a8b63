namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// Fades its object in when it appears: every mesh under it goes from unseen to whole over
/// <see cref="duration"/> seconds, so a vehicle or coin spawned inside the clear air ahead never pops in.
/// Then it switches itself off.
/// </summary>
public sealed class FadeIn : Behaviour
{
    public float duration = 0.6f;

    [KeptOnReuse] List<MeshRenderer>? parts;
    float age;

    public override void OnEnable()
    {
        parts ??= GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        age = 0;
        Apply(0f);
    }

    public override void Update()
    {
        age += Time.deltaTime;
        float t = duration > 0 ? age / duration : 1f;
        if (t >= 1f)
        {
            Apply(1f);
            enabled = false;
            return;
        }
        Apply(t * t * (3f - 2f * t));
    }

    void Apply(float opacity)
    {
        var list = parts!;
        for (int i = 0; i < list.Count; i++) list[i].opacity = opacity;
    }
}
