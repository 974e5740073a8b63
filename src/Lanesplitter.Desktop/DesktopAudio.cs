namespace Lanesplitter.Desktop;

using Raylib_cs;
using Lanesplitter.Engine;

/// <summary>
/// Plays the game's clips through raylib. Each clip becomes one sound on first use; plays go through
/// sound aliases (shared samples, a voice of their own), so a clip can sound several times at once.
/// Looping sources (the engine and nitro hum) get an audio stream that is fed the clip round and round,
/// so the loop has no gap. Without a sound device the game runs silent.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    const int MaxVoicesPerClip = 8;
    /// <summary>Frames per stream half-buffer: about 90 ms at 22 kHz, refilled every window frame.</summary>
    const int StreamChunk = 2048;

    sealed class ClipSound
    {
        public Sound sound;
        public short[] pcm = Array.Empty<short>();
        public int frequency;
        public readonly List<Sound> free = new();
        public int voices;
    }

    struct Voice
    {
        public Sound alias;
        public ClipSound owner;
    }

    sealed class Loop
    {
        public AudioStream stream;
        public ClipSound clip = null!;
        public int cursor;
    }

    readonly Dictionary<AudioClip, ClipSound> clips = new();
    readonly Dictionary<AudioSource, Voice> sourceVoices = new();
    readonly Dictionary<AudioSource, Loop> loops = new();
    readonly List<Voice> oneShots = new();
    readonly List<AudioSource> finished = new();
    readonly short[] chunk = new short[StreamChunk];

    public bool Ready { get; }
    readonly Lanesplitter.Settings.GameSettings settings;
    bool advertMuted;
    float masterApplied = -1;

    /// <summary>Opens the sound device; logs one line and stays silent when there is none.</summary>
    public DesktopAudio(Log log, Lanesplitter.Settings.GameSettings settings)
    {
        this.settings = settings;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Info("No sound device; the game runs silent.");
        else Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSound { frequency = clip.frequency };
        var samples = clip.samples;
        if (samples.Length > 0 && clip.frequency > 0)
        {
            var pcm = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++)
            {
                float s = samples[i];
                pcm[i] = (short)(float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) * 32767f : 0);
            }
            cs.pcm = pcm;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
                cs.sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        clips[clip] = cs;
        return cs;
    }

    bool TakeVoice(ClipSound cs, out Sound alias)
    {
        alias = default;
        // An alias of an invalid sound takes the process down: check first.
        if (!Raylib.IsSoundValid(cs.sound)) return false;
        if (cs.free.Count > 0) { alias = cs.free[^1]; cs.free.RemoveAt(cs.free.Count - 1); return true; }
        if (cs.voices >= MaxVoicesPerClip) return false;
        alias = Raylib.LoadSoundAlias(cs.sound);
        cs.voices++;
        return true;
    }

    static void Release(in Voice v)
    {
        Raylib.StopSound(v.alias);
        v.owner.free.Add(v.alias);
    }

    /// <summary>A source's volume under the settings' effects or music level (the master level is the device's).</summary>
    float VolumeOf(AudioSource s, float v) =>
        s.mute ? 0 : Math.Clamp(v, 0f, 1f) * (s.music ? settings.MusicVolume : settings.EffectsVolume);
    static float PitchOf(AudioSource s) => Math.Clamp(s.pitch, 0.1f, 4f);

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!Ready) return;
        Stop(source);
        var cs = SoundOf(clip);
        if (source.loop)
        {
            if (cs.pcm.Length == 0) return;
            var loop = new Loop { clip = cs, stream = Raylib.LoadAudioStream((uint)cs.frequency, 16, 1) };
            if (!Raylib.IsAudioStreamValid(loop.stream)) return;
            Feed(loop);
            Feed(loop);
            Raylib.SetAudioStreamVolume(loop.stream, VolumeOf(source, source.volume));
            Raylib.SetAudioStreamPitch(loop.stream, PitchOf(source));
            Raylib.PlayAudioStream(loop.stream);
            loops[source] = loop;
            return;
        }
        if (!TakeVoice(cs, out var alias)) return;
        Raylib.SetSoundVolume(alias, VolumeOf(source, source.volume));
        Raylib.SetSoundPitch(alias, PitchOf(source));
        Raylib.PlaySound(alias);
        sourceVoices[source] = new Voice { alias = alias, owner = cs };
    }

    /// <summary>Writes the next stretch of the clip (wrapping round) into the stream.</summary>
    void Feed(Loop l)
    {
        var pcm = l.clip.pcm;
        for (int i = 0; i < chunk.Length; i++)
        {
            chunk[i] = pcm[l.cursor];
            if (++l.cursor >= pcm.Length) l.cursor = 0;
        }
        fixed (short* p = chunk) Raylib.UpdateAudioStream(l.stream, p, chunk.Length);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!Ready) return;
        var cs = SoundOf(clip);
        if (!TakeVoice(cs, out var alias))
        {
            // Every voice of this clip is busy: restart its oldest one-shot.
            int oldest = -1;
            for (int i = 0; i < oneShots.Count && oldest < 0; i++) if (oneShots[i].owner == cs) oldest = i;
            if (oldest < 0) return;
            alias = oneShots[oldest].alias;
            oneShots.RemoveAt(oldest);
            Raylib.StopSound(alias);
        }
        Raylib.SetSoundVolume(alias, VolumeOf(source, volume));
        Raylib.SetSoundPitch(alias, PitchOf(source));
        Raylib.PlaySound(alias);
        oneShots.Add(new Voice { alias = alias, owner = cs });
    }

    public void Stop(AudioSource source)
    {
        if (sourceVoices.Remove(source, out var v)) Release(v);
        if (loops.Remove(source, out var l))
        {
            Raylib.StopAudioStream(l.stream);
            Raylib.UnloadAudioStream(l.stream);
        }
    }

    /// <summary>A full-screen advert mutes everything at once; the voices keep their own volumes.</summary>
    public void SetMuted(bool muted)
    {
        advertMuted = muted;
        ApplyMaster();
    }

    /// <summary>The master level and mute of the settings, and silence under a full-screen advert.</summary>
    void ApplyMaster()
    {
        if (!Ready) return;
        float master = advertMuted || settings.Muted ? 0f : Math.Clamp(settings.MasterVolume, 0f, 1f);
        if (master == masterApplied) return;
        masterApplied = master;
        Raylib.SetMasterVolume(master);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (loops.ContainsKey(source)) return true;
        return sourceVoices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v.alias);
    }

    /// <summary>Once per window frame: feeds loops, follows volume and pitch, frees finished voices.</summary>
    public void Update()
    {
        if (!Ready) return;
        ApplyMaster();
        finished.Clear();
        foreach (var kv in loops)
        {
            var s = kv.Key; var l = kv.Value;
            if (s.IsDestroyed || !s.isActiveAndEnabled) { finished.Add(s); continue; }
            for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(l.stream); k++) Feed(l);
            Raylib.SetAudioStreamVolume(l.stream, VolumeOf(s, s.volume));
            Raylib.SetAudioStreamPitch(l.stream, PitchOf(s));
        }
        foreach (var kv in sourceVoices)
        {
            if (kv.Key.IsDestroyed || !Raylib.IsSoundPlaying(kv.Value.alias)) finished.Add(kv.Key);
        }
        for (int i = 0; i < finished.Count; i++) Stop(finished[i]);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i].alias)) continue;
            oneShots[i].owner.free.Add(oneShots[i].alias);
            oneShots.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (Ready)
        {
            finished.Clear();
            foreach (var s in sourceVoices.Keys) finished.Add(s);
            foreach (var s in loops.Keys) finished.Add(s);
            foreach (var s in finished) Stop(s);
            foreach (var v in oneShots) Release(v);
            oneShots.Clear();
            foreach (var cs in clips.Values)
            {
                foreach (var a in cs.free) Raylib.UnloadSoundAlias(a);
                if (Raylib.IsSoundValid(cs.sound)) Raylib.UnloadSound(cs.sound);
            }
            clips.Clear();
            Raylib.CloseAudioDevice();
        }
    }
}
