namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>
/// The game's sound effects, synthesized once and shared by every scene that plays them. Each clip is
/// made the first time it is asked for; the samples never change afterwards, so scenes can hand the
/// same clip objects to any number of sources.
/// </summary>
public static class SoundClips
{
    public const int Rate = 22050;

    static readonly Lazy<AudioClip> click = new(() => Make("click", 0.045f, SynthClick));
    static readonly Lazy<AudioClip> crash = new(() => Make("crash", 1.1f, SynthCrash));
    static readonly Lazy<AudioClip> brake = new(() => Make("brake", 0.7f, SynthBrake));
    static readonly Lazy<AudioClip> coin = new(() => Make("coin", 0.32f, SynthCoin));
    static readonly Lazy<AudioClip> pickUp = new(() => Make("pickup", 0.5f, SynthPickUp));
    static readonly Lazy<AudioClip> engineHum = new(() => Make("engine", 1.0f, SynthEngineHum));
    static readonly Lazy<AudioClip> nitro = new(() => Make("nitro", 1.0f, SynthNitro));
    static readonly Lazy<AudioClip> music = new(() => Make("music", MusicBars * 2f, SynthMusic));

    /// <summary>A short tick for buttons.</summary>
    public static AudioClip Click => click.Value;
    /// <summary>A noise burst with a low thump under it.</summary>
    public static AudioClip Crash => crash.Value;
    /// <summary>A tyre squeal.</summary>
    public static AudioClip Brake => brake.Value;
    /// <summary>Two bright tones.</summary>
    public static AudioClip Coin => coin.Value;
    /// <summary>A rising arpeggio.</summary>
    public static AudioClip PickUp => pickUp.Value;
    /// <summary>A loop of engine hum (whole cycles, so it loops without a click).</summary>
    public static AudioClip EngineHum => engineHum.Value;
    /// <summary>A loop of filtered noise for the nitro burn.</summary>
    public static AudioClip Nitro => nitro.Value;
    /// <summary>The game's own music: four bars of bass, arpeggio and hi-hat at 120 beats a minute, looping.</summary>
    public static AudioClip Music => music.Value;

    delegate float Voice(float t, float length, ref Noise noise);

    static AudioClip Make(string name, float seconds, Voice voice)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        // Each clip has its own fixed noise seed: the same samples on every run, and no draw from the game's random source.
        var noise = new Noise(Seed(name));
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(voice(i / (float)Rate, seconds, ref noise), -1f, 1f);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>FNV-1a of the name: string hashes of the runtime differ from run to run.</summary>
    static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h | 1u;
    }

    /// <summary>White noise from a tiny xorshift generator.</summary>
    struct Noise
    {
        uint state;
        float low;
        public Noise(uint seed) { state = seed; low = 0; }
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
        /// <summary>Noise through a one-pole low-pass (k near 0: darker).</summary>
        public float Low(float k) { low += (Next() - low) * k; return low; }
    }

    static float Sine(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);

    static float SynthClick(float t, float len, ref Noise n)
    {
        float env = MathF.Exp(-t * 140f);
        return env * (0.6f * Sine(1800f, t) + 0.3f * n.Next());
    }

    static float SynthCrash(float t, float len, ref Noise n)
    {
        float burst = MathF.Exp(-t * 4.5f) * n.Low(0.35f) * 1.6f;
        float thump = MathF.Exp(-t * 9f) * Sine(55f + 40f * MathF.Exp(-t * 12f), t) * 0.8f;
        float glass = t < 0.25f ? MathF.Exp(-t * 20f) * n.Next() * 0.35f : 0f;
        return burst + thump + glass;
    }

    static float SynthBrake(float t, float len, ref Noise n)
    {
        float attack = MathF.Min(1f, t / 0.03f);
        float release = MathF.Min(1f, (len - t) / 0.2f);
        float wobble = 1f + 0.02f * Sine(9f, t);
        float squeal = 0.45f * Sine(2300f * wobble, t) + 0.2f * Sine(3450f * wobble, t);
        return attack * release * (squeal + 0.15f * n.Next());
    }

    static float SynthCoin(float t, float len, ref Noise n)
    {
        // B6 then E7, the second held a little longer.
        if (t < 0.08f) return MathF.Exp(-t * 18f) * 0.5f * Square(1975.5f, t);
        float u = t - 0.08f;
        return MathF.Exp(-u * 9f) * 0.5f * Square(2637f, u);
    }

    static readonly float[] Arpeggio = { 523.25f, 659.25f, 783.99f, 1046.5f };

    static float SynthPickUp(float t, float len, ref Noise n)
    {
        // Four rising notes of a major arpeggio.
        var notes = Arpeggio;
        float step = len / notes.Length;
        int k = Math.Min(notes.Length - 1, (int)(t / step));
        float u = t - k * step;
        float env = MathF.Min(1f, u / 0.01f) * MathF.Exp(-u * 7f);
        return env * (0.4f * Sine(notes[k], u) + 0.15f * Sine(notes[k] * 2f, u));
    }

    static float SynthEngineHum(float t, float len, ref Noise n)
    {
        // 60 Hz firing with harmonics: whole cycles in one second, so the loop joins cleanly.
        float f = 60f;
        return 0.35f * Sine(f, t) + 0.2f * Sine(2 * f, t) + 0.12f * Sine(3 * f, t) + 0.05f * Sine(7 * f, t);
    }

    static float SynthNitro(float t, float len, ref Noise n)
    {
        // Fades at both ends so the loop has no seam.
        float edge = MathF.Min(1f, MathF.Min(t, len - t) / 0.05f);
        float surge = 0.8f + 0.2f * Sine(6f, t);
        return edge * surge * 0.5f * n.Low(0.25f);
    }

    const int MusicBars = 4;
    // A minor, F, C, G: one chord a bar (2 s), given as the bass root and three chord tones in Hz.
    static readonly float[][] Chords =
    {
        new[] { 110.00f, 440.00f, 523.25f, 659.25f },
        new[] { 87.31f, 349.23f, 440.00f, 523.25f },
        new[] { 130.81f, 392.00f, 523.25f, 659.25f },
        new[] { 98.00f, 392.00f, 493.88f, 587.33f },
    };

    static float SynthMusic(float t, float len, ref Noise n)
    {
        var chord = Chords[Math.Min(Chords.Length - 1, (int)(t / 2f))];
        // Bass on every eighth note, a plucked square softened by its decay.
        float e = t % 0.25f;
        float bass = 0.22f * MathF.Exp(-e * 9f) * Square(chord[0], t);
        // Arpeggio in sixteenths up and down the chord.
        int sixteenth = (int)(t / 0.125f);
        float s = t % 0.125f;
        float note = chord[1 + ((sixteenth % 4) switch { 0 => 0, 1 => 1, 2 => 2, _ => 1 })];
        float arp = 0.12f * MathF.Exp(-s * 18f) * (Sine(note, t) + 0.3f * Sine(note * 2f, t));
        // A short hat on the off-beats.
        float b = (t + 0.25f) % 0.5f;
        float hat = b < 0.03f ? 0.05f * (1f - b / 0.03f) * n.Next() : 0f;
        // The loop's ends fade over a few milliseconds so it joins without a click.
        float edge = MathF.Min(1f, MathF.Min(t, len - t) / 0.004f);
        return edge * (bass + arp + hat);
    }

    static float Square(float hz, float t) => Sine(hz, t) >= 0 ? 0.6f : -0.6f;
}
