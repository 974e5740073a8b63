namespace Lanesplitter.Engine;

/// <summary>Sound samples made in code (mono floats in −1..1).</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;
    public float length => samples.Length / (float)frequency;

    public AudioClip(string name, float[] samples, int frequency = 22050)
    {
        this.name = name; this.samples = samples; this.frequency = frequency;
    }
}

/// <summary>Plays clips: once, or looping while enabled.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>Mixed at the music volume of the settings rather than the effects volume.</summary>
    public bool music;

    public bool isPlaying => gameObject.runtime.Audio.IsPlaying(this);

    public override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public override void OnDisable() => gameObject.runtime.Audio.Stop(this);

    public void Play()
    {
        if (clip == null) return;
        gameObject.runtime.Audio.Play(this, clip);
    }

    public void Stop() => gameObject.runtime.Audio.Stop(this);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        gameObject.runtime.Audio.PlayOneShot(this, oneShot, volumeScale);
    }
}

/// <summary>Where sound goes: a device back-end on the desktop; headless runs only record what was played.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>All sound off (a full-screen advert is up) or back on.</summary>
    void SetMuted(bool muted) { }
}

/// <summary>The runtime's sound hub: records every play (tests read it) and passes it to the back-end.</summary>
public sealed class AudioHub
{
    public readonly record struct Played(string clip, string source, bool oneShot, float volume, int frame);

    public IAudioBackend? Backend;
    public bool Record = true;
    readonly List<Played> played = new();
    readonly Dictionary<AudioSource, double> loopingUntil = new();

    public IReadOnlyList<Played> History => played;

    bool muted, unfocused, silent;
    /// <summary>All sound off while true; sounds started meanwhile stay silent too.</summary>
    public bool Muted
    {
        get => muted;
        set { muted = value; ApplySilence(); }
    }

    /// <summary>The window is in the background (focus lost, minimised): all sound off until it is back.</summary>
    public bool Unfocused
    {
        get => unfocused;
        set { unfocused = value; ApplySilence(); }
    }

    /// <summary>Whether the back-end is told to be silent now.</summary>
    public bool Silent => silent;

    void ApplySilence()
    {
        bool s = muted || unfocused;
        if (s == silent) return;
        silent = s;
        Backend?.SetMuted(s);
    }
    public void ClearHistory() => played.Clear();

    void Note(AudioSource s, AudioClip c, bool once, float v)
    {
        if (Record && played.Count < 10_000) played.Add(new Played(c.name, s.gameObject.name, once, v, s.gameObject.runtime.Time.frameCount));
    }

    internal void Play(AudioSource s, AudioClip c)
    {
        Note(s, c, false, s.volume);
        loopingUntil[s] = s.loop ? double.PositiveInfinity : s.gameObject.runtime.Time.unscaledTimeAsDouble + c.length;
        Backend?.Play(s, c);
    }

    internal void PlayOneShot(AudioSource s, AudioClip c, float v)
    {
        Note(s, c, true, v);
        Backend?.PlayOneShot(s, c, v * s.volume);
    }

    internal void Stop(AudioSource s)
    {
        loopingUntil.Remove(s);
        Backend?.Stop(s);
    }

    internal bool IsPlaying(AudioSource s)
    {
        if (Backend != null) return Backend.IsPlaying(s);
        return loopingUntil.TryGetValue(s, out var until) && until > s.gameObject.runtime.Time.unscaledTimeAsDouble;
    }
}
