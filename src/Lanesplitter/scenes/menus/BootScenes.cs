namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The first two scenes: the boot scene (the loader, which starts the ad services and moves on to the
/// splash) and the splash (the logo, then the main menu). Objects: "Loading" and "SpalshScreen" with
/// their components, "Logo".
/// </summary>
public static class BootScenes
{
    public static void BuildBoot(Runtime rt)
    {
        // The first race's pictures and builders are made on a worker while this scene waits (in a window:
        // a headless run doesn't wait, and a worker there would only blur its measurements).
        if (rt.Services.WarmUpRace)
        {
            RaceWarmUp.Start();
            rt.Services.Loading.Add("race", () => RaceWarmUp.Progress);
        }
        // The first frame shows the title and the bar alone, so the window shows something as early as it
        // can; the room behind them is built in the second, and its camera (its first drawing: the sky,
        // textures and programs) comes in the third, so no one frame does both.
        var later = new GameObject("Room");
        later.AddComponent<AfterFirstFrame>().build = () => Menu3D.Showroom(new Palette(), night: true);
        var camera = later.AddComponent<AfterFirstFrame>();
        camera.frame = 3;
        camera.build = () => Menu3D.MenuCamera();
        var loader = new GameObject("Loading").AddComponent<Loading>();
        loader.SceneName = GameScenes.Splash;
        AdScenes.Manager(preloadAdmobInterstitial: true, preloadIronInterstitial: true);
        // The cross-promotion lives from here to the end of the process (it survives scene loads).
        CrossPromoPanel.Build(rt);

        var screen = Kit.Screen("BootCanvas", 10);
        Kit.Dim(screen, 0.8f);
        Kit.Label(Layout.At(screen, "Title", Anchor.Centre, new Vector2(0, -40), new Vector2(900, 110)), "LANESPLITTER", 96, TextAnchor.MiddleCenter, Theme.Gold);
        Kit.Label(Layout.At(screen, "Status", Anchor.Centre, new Vector2(0, 60), new Vector2(900, 50)), "STARTING UP...", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
        var bar = Layout.At(screen, "Progress", Anchor.Centre, new Vector2(0, 120), new Vector2(420, 14));
        Kit.Surface(bar, new Color(1, 1, 1, 0.15f), 7);
        var fill = Kit.Surface(Layout.Fill(bar.transform, "Fill"), Theme.Gold, 7);
        fill.fillAmount = 0;
        fill.gameObject.AddComponent<LoadBar>().seconds = Loading.Delay;
    }

    public static void BuildSplash(Runtime rt)
    {
        var pal = new Palette();
        Menu3D.Showroom(pal);
        Menu3D.MenuCamera();
        var splash = new GameObject("SpalshScreen").AddComponent<SpalshScreen>();

        var screen = Kit.Screen("SplashCanvas", 10);
        Kit.Dim(screen, 0.55f);
        var logo = Layout.At(screen, "Logo", Anchor.Centre, new Vector2(0, -30), new Vector2(1000, 130));
        var g = Theme.Gold;
        Kit.Label(logo, "LANESPLITTER", 112, TextAnchor.MiddleCenter, new Color(g.r, g.g, g.b, 0f), outline: false);
        Kit.Label(Layout.At(screen, "Tagline", Anchor.Centre, new Vector2(0, 70), new Vector2(900, 50)), "WEAVE THROUGH TRAFFIC. DON'T TOUCH A THING.", Theme.BodySize, TextAnchor.MiddleCenter);
        Kit.Label(Layout.At(screen, "Hint", Anchor.Bottom, new Vector2(0, -40), new Vector2(900, 40)), "CLICK TO SKIP", Theme.SmallSize + 4, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
        splash.logo = logo;
    }
}

/// <summary>
/// The boot scene's progress bar: it shows how much of the loads running meanwhile is done (the
/// services' <see cref="Lanesplitter.Services.LoadProgress"/>), never going back; with nothing loading
/// (a run without a window) it fills over <see cref="seconds"/>, the loader's wait.
/// </summary>
public sealed class LoadBar : Behaviour
{
    public float seconds = 1f;
    float t, shown;
    public override void Update()
    {
        t += Time.deltaTime;
        var img = GetComponent<Image>();
        if (img == null) return;
        float? loaded = Lanesplitter.Services.GameServices.Current?.Loading.Fraction;
        float f = loaded ?? (seconds > 0 ? Math.Min(1f, t / seconds) : 1f);
        shown = Math.Max(shown, f);
        img.fillAmount = shown;
    }
}

/// <summary>Builds part of a scene in its <see cref="frame"/>th frame (the second unless told), once the first one has been drawn.</summary>
public sealed class AfterFirstFrame : Behaviour
{
    public Action? build;
    public int frame = 2;
    int frames;
    public override void Update()
    {
        if (++frames < frame) return;
        var b = build;
        build = null;
        enabled = false;
        b?.Invoke();
    }
}
