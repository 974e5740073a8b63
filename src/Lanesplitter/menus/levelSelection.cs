#pragma warning disable CS8981 // the scene data binds this lower-case name
namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Tweening;

/// <summary>
/// The catalogue's environment panel: four 3-D road buttons, each a race scene of its own, loaded through
/// the loading spinner.
/// </summary>
public class levelSelection : Behaviour
{
    public RaycastHit hit;
    public Camera? uiCamera;
    /// <summary>The catalogue panel, shown again by "BACK".</summary>
    public GameObject? BIKESelection;
    /// <summary>The loading spinner panel, which loads <see cref="levelName"/>.</summary>
    public GameObject? LadingSpin;

    /// <summary>The environment race the spinner loads.</summary>
    public static string levelName = "";

    static readonly Vector3 Punch = new(1, 1, 0);

    int shownFrame = -1;

    /// <summary>The release that showed this panel belongs to the panel before it.</summary>
    public override void OnEnable() => shownFrame = Time.frameCount;

    public override void Update()
    {
        if (Time.frameCount == shownFrame) return;
        if (Input.GetMouseButtonDown(0)) MouseDown(Input.mousePosition);
        if (Input.GetMouseButtonUp(0)) MouseUp(Input.mousePosition);
        if (Input.GetKeyUp(KeyCode.Escape)) ShowCatalogue();
    }

    public void MouseDown(Vector2 a)
    {
        if (!MenuRay.Cast(uiCamera, a, out hit)) return;
        MenuRay.Click();
        switch (hit.gameObject.name)
        {
            case "BACK": ShowCatalogue(); break;
            case "dayLight" or "Sunny": Tween.PunchScale(hit.gameObject, Punch, 0.3f); break;
        }
    }

    public void MouseUp(Vector2 a)
    {
        if (!MenuRay.Cast(uiCamera, a, out hit)) return;
        string name = hit.gameObject.name;
        if (name == "BACK") { Tween.PunchScale(hit.gameObject, Punch, 0.3f); return; }
        string? scene = SceneFor(name);
        if (scene == null) return;
        levelName = scene;
        ModeSelection.EnsureTrafficChosen();
        LadingSpin?.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>The race scene behind an environment button, or null.</summary>
    public static string? SceneFor(string button) => button switch
    {
        "highway" => GameScenes.highWayGameplay,
        "city" => GameScenes.cityGameplay,
        "NightCity" => GameScenes.NightGameplay,
        "UrbanCity" => GameScenes.UrbanGameplay,
        _ => null,
    };

    void ShowCatalogue()
    {
        BIKESelection?.SetActive(true);
        gameObject.SetActive(false);
    }
}
