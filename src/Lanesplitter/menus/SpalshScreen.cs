namespace Lanesplitter.Menus;

using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Tweening;

/// <summary>The splash: the logo fades in, and the main menu follows after 2 s, or at once while the pointer is held.</summary>
public class SpalshScreen : Behaviour
{
    public GameObject? logo;

    public const float Delay = 2f;

    public override void Start()
    {
        Invoke(nameof(loadMenuLevel), Delay);
        if (logo != null) Tween.FadeTo(logo, 1f, 1f);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public override void Update()
    {
        if (Input.GetMouseButton(0)) loadMenuLevel();
        if (Input.GetKey(KeyCode.Escape)) Application.Quit();
    }

    public void loadMenuLevel() => SceneManager.LoadScene(GameScenes.MainMenu);
}
