namespace Lanesplitter.Engine;

public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>
/// A named clip that animates its object: curves over the object's (or a child's) local position,
/// rotation, scale, or a widget's colour and alpha. Clips are made in scene data.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    public float length;
    public WrapMode wrapMode = WrapMode.Once;
    public AnimationClip(string name, float length) { this.name = name; this.length = length; }
}

/// <summary>Playback state of one clip on one object: time and speed (negative plays backwards).</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public string name => clip.name;
    public float speed = 1f;
    public float time;
    public bool enabled;
    public float length => clip.length;
    public AnimationState(AnimationClip clip) { this.clip = clip; }
}

/// <summary>Plays named clips on its object; <see cref="clip"/> is the default one that Play() plays.</summary>
public sealed class Animation : Behaviour
{
    public AnimationClip? clip;
    readonly List<AnimationState> states = new();

    public void AddClip(AnimationClip c)
    {
        if (this[c.name] == null) states.Add(new AnimationState(c));
        clip ??= c;
    }

    public AnimationState? this[string name]
    {
        get { foreach (var s in states) if (s.name == name) return s; return null; }
    }

    public IReadOnlyList<AnimationState> States => states;

    public bool Play() => clip != null && Play(clip.name);

    public bool Play(string name)
    {
        var s = this[name];
        if (s == null)
        {
            if (clip != null && clip.name == name) { AddClip(clip); s = this[name]; }
            if (s == null) return false;
        }
        foreach (var o in states) if (o != s) o.enabled = false;
        // Played backwards from rest, a clip starts at its end.
        if (!s.enabled && s.speed < 0 && s.time <= 0) s.time = s.length;
        s.enabled = true;
        return true;
    }

    public void Stop() { foreach (var s in states) { s.enabled = false; s.time = 0; } }

    public bool isPlaying { get { foreach (var s in states) if (s.enabled) return true; return false; } }
    public bool IsPlaying(string name) => this[name]?.enabled ?? false;
}
