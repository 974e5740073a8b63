namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;

/// <summary>
/// The boot scene's loader: starts the ad services before anything else, creates the mediation listener
/// on a phone unless adverts were bought away, and moves on to <see cref="SceneName"/> after 3 s.
/// </summary>
public class Loading : Behaviour
{
    public GameObject? AdmobBanner_, AdmobInterstitial_;
    /// <summary>The template of the mediation service's event listener.</summary>
    public Template? Iron_Source_Manager_;
    public GameObject? fb_banner, fb_intertsitial, fb_rewarded;
    /// <summary>The scene that follows.</summary>
    public string SceneName = "";

    public const float Delay = 3f;

    public override void Awake()
    {
        Time.timeScale = 1f;
        AdNetwork.loadAdNetwork();
        if (SavedProgress.ReadInt(ProgressKeys.removeAds) != 1 && Iron_Source_Manager_ != null && Application.isMobilePlatform)
            Instantiate(Iron_Source_Manager_);
    }

    public override void Start()
    {
        Invoke(nameof(loadMenuLevel), Delay);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public void loadMenuLevel() => SceneManager.LoadScene(SceneName);
}

/// <summary>The loading spinner: turns, and after 1 s loads the chosen environment race in the background.</summary>
public class LoadingSpin : Behaviour
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 rotationDirection;

    public const float Wait = 1f;

    public override void Update()
    {
        transform.Rotate(rotationDirection * Time.deltaTime);
    }

    public override void Start() => StartCoroutine(LoadAfterWait());

    System.Collections.IEnumerator LoadAfterWait()
    {
        yield return new WaitForSeconds(Wait);
        SceneManager.LoadSceneAsync(levelSelection.levelName);
    }
}
