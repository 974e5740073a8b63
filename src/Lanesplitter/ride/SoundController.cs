namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>
/// The scene's sound hub. Every part of the game plays its effects through the hub of the current scene,
/// reached through <see cref="Static"/>; one-shot effects all go through <see cref="listner_"/>.
/// </summary>
public class SoundController : Behaviour
{
    /// <summary>The hub of the current scene; the next scene's hub replaces it, nothing clears it.</summary>
    public static SoundController? Static;

    public AudioClip? Slider;
    public AudioClip? clickSound;
    public AudioClip? BIKECrashSound;
    public AudioClip? BrakeSound;
    public AudioClip? coinHitSound;
    public AudioClip? pickUpSound;

    /// <summary>Plays every one-shot effect.</summary>
    public AudioSource? listner_;
    /// <summary>The nitro sound; the bike switches it on while nitro burns.</summary>
    public AudioSource? boostAudioControl;
    public List<AudioSource> audioSources = new();
    /// <summary>The background sound group, hidden by the game-end panel.</summary>
    public GameObject? BgSoundsObj;

    public override void Start() => Static = this;

    public void PlayBIKECrashSound() => PlayOnce(BIKECrashSound);
    public void playBrakeSound() => PlayOnce(BrakeSound);
    public void PlayClickSound() => PlayOnce(clickSound);
    public void playCoinHit() => PlayOnce(coinHitSound);
    public void PlayPowerPickUp() => PlayOnce(pickUpSound);

    /// <summary>Menu panels call this as they slide; it plays nothing.</summary>
    public void PlaySlider() { }

    void PlayOnce(AudioClip? clip)
    {
        if (clip == null || listner_ == null) return;
        listner_.PlayOneShot(clip, 1f);
    }
}
