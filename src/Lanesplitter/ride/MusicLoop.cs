namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>
/// Keeps the game's music loop going across scene loads (its object survives them). It starts once a sound
/// device is there and starts again should the device have dropped it.
/// </summary>
public sealed class MusicLoop : Behaviour
{
    public AudioSource? source;

    public override void Update()
    {
        if (source == null || gameObject.runtime.Audio.Backend == null) return;
        if (!source.isPlaying) source.Play();
    }

    /// <summary>The "Music" object: made once by the session, kept for the whole run.</summary>
    public static GameObject Create()
    {
        var go = new GameObject("Music");
        DontDestroyOnLoad(go);
        var music = go.AddComponent<AudioSource>();
        music.clip = SoundClips.Music;
        music.loop = true;
        music.music = true;
        music.volume = 0.6f;
        go.AddComponent<MusicLoop>().source = music;
        return go;
    }
}
