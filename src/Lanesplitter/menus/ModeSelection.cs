namespace Lanesplitter.Menus;

using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;

/// <summary>
/// The mode screen: first a scenery mode (a lockable mode button passes its own name), then a traffic
/// pattern, which starts the endless race at once.
/// </summary>
public class ModeSelection : Behaviour, IModeSelect
{
    public AudioClip? Click_Sound;
    public GameObject? Loading_image;
    /// <summary>The panel of mode buttons.</summary>
    public GameObject? Previous;
    /// <summary>The panel of traffic-pattern buttons; may be absent.</summary>
    public GameObject? NExt;

    public override void Start() => AdNetwork.Game_Over_Pause_Ads_opt_3();

    /// <summary>Escape steps back: from the traffic patterns to the modes, from the modes to the garage.</summary>
    public override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        if (NExt != null && NExt.activeSelf) BackToModes();
        else Back(GameScenes.Garage);
    }

    /// <summary>
    /// A race started elsewhere than here (a mission, an environment race) before the player ever chose
    /// a traffic pattern would ride an empty road: such a player gets traffic in their own direction.
    /// </summary>
    public static void EnsureTrafficChosen()
    {
        int pattern = SavedProgress.ReadInt(ProgressKeys.counter_Traffic_pattern);
        if (pattern is >= 1 and <= 3) return;
        SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, 1);
        Debug.Log("No traffic pattern chosen yet: riding with traffic in your direction.");
    }

    /// <summary>A mode button: saves the scenery and moves on to the traffic patterns.</summary>
    public void ModeSelect(string mod)
    {
        PlayClick();
        SavedProgress.WriteString(ProgressKeys.Mode, mod);
        SavedProgress.Flush();
        if (NExt != null)
        {
            NExt.SetActive(true);
            Previous?.SetActive(false);
        }
    }

    /// <summary>A traffic-pattern button (1 same way, 2 oncoming, 3 two-way): saves it and rides.</summary>
    public void ModeSelect(int mod)
    {
        PlayClick();
        SavedProgress.WriteInt(ProgressKeys.counter_Traffic_pattern, mod);
        SavedProgress.Flush();
        Loading_image?.SetActive(true);
        SceneManager.LoadScene(GameScenes.EndlessGameplay);
    }

    /// <summary>A back button, with the scene it leads to.</summary>
    public void Back(string LevelName)
    {
        Loading_image?.SetActive(true);
        SceneManager.LoadScene(LevelName);
    }

    /// <summary>From the pattern panel, Escape and the back button return to the modes first.</summary>
    public void BackToModes()
    {
        PlayClick();
        NExt?.SetActive(false);
        Previous?.SetActive(true);
    }

    void PlayClick()
    {
        var source = GetComponent<AudioSource>();
        if (source != null && Click_Sound != null) source.PlayOneShot(Click_Sound);
    }
}
