namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using static Lanesplitter.Scenes.SceneKit;

/// <summary>
/// The first two scenes: the boot scene (the loader, which starts the ad services and moves on to the
/// splash) and the splash (the logo, then the main menu). Objects: "Loading" and "SpalshScreen" with
/// their components, "Logo".
/// </summary>
public static class BootScenes
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);

    public static void BuildBoot(Runtime rt)
    {
        var pal = new Palette();
        Menu3D.Showroom(pal, night: true);
        Menu3D.MenuCamera();
        var loader = new GameObject("Loading").AddComponent<Loading>();
        loader.SceneName = GameScenes.Splash;

        var canvas = CanvasRoot("BootCanvas", 10).transform;
        Panel(Fill(canvas, "Dim"), new Color(0.03f, 0.04f, 0.07f, 0.8f)).raycastTarget = false;
        Label(Widget(canvas, "Title", Centre, Centre, new Vector2(0, -40), new Vector2(900, 110)), "LANESPLITTER", 96, TextAnchor.MiddleCenter, Menu3D.Gold);
        Label(Widget(canvas, "Status", Centre, Centre, new Vector2(0, 60), new Vector2(900, 50)), "STARTING UP...", 30, TextAnchor.MiddleCenter, Color.Rgb(190, 198, 214), outline: false);
        var bar = Widget(canvas, "Progress", Centre, Centre, new Vector2(0, 120), new Vector2(420, 14));
        Panel(bar, new Color(1, 1, 1, 0.15f), 7).raycastTarget = false;
        var fill = Panel(Fill(bar.transform, "Fill"), Menu3D.Gold, 7);
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        fill.gameObject.AddComponent<TimedFill>().seconds = Loading.Delay;
    }

    public static void BuildSplash(Runtime rt)
    {
        var pal = new Palette();
        Menu3D.Showroom(pal);
        Menu3D.MenuCamera();
        var splash = new GameObject("SpalshScreen").AddComponent<SpalshScreen>();

        var canvas = CanvasRoot("SplashCanvas", 10).transform;
        Panel(Fill(canvas, "Dim"), new Color(0.03f, 0.04f, 0.07f, 0.55f)).raycastTarget = false;
        var logo = Widget(canvas, "Logo", Centre, Centre, new Vector2(0, -30), new Vector2(1000, 130));
        var title = Label(logo, "LANESPLITTER", 112, TextAnchor.MiddleCenter, new Color(Menu3D.Gold.r, Menu3D.Gold.g, Menu3D.Gold.b, 0f), outline: false);
        title.raycastTarget = false;
        Label(Widget(canvas, "Tagline", Centre, Centre, new Vector2(0, 70), new Vector2(900, 50)), "WEAVE THROUGH TRAFFIC. DON'T TOUCH A THING.", 30, TextAnchor.MiddleCenter, Color.white);
        Label(Widget(canvas, "Hint", BottomCentre, BottomCentre, new Vector2(0, -40), new Vector2(900, 40)), "HOLD THE MOUSE BUTTON TO SKIP", 22, TextAnchor.MiddleCenter, Color.Rgb(190, 198, 214), outline: false);
        splash.logo = logo;
    }
}

/// <summary>Fills an image from empty to full over a number of seconds (the boot scene's progress bar).</summary>
public sealed class TimedFill : Behaviour
{
    public float seconds = 1f;
    float t;
    public override void Update()
    {
        t += Time.deltaTime;
        var img = GetComponent<Image>();
        if (img != null) img.fillAmount = seconds > 0 ? Math.Min(1f, t / seconds) : 1f;
    }
}
