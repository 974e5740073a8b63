using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Menus;
using Lanesplitter.Scenes;

namespace Lanesplitter.Tests.Menus;

/// <summary>The boot scene and splash timings, and the 3-D main menu's press, release and drag.</summary>
public class SplashAndMenuTests : MenuTest
{
    [Fact]
    public void TheBootSceneHandsOverAfterThreeSecondsAndTheSplashAfterTwo()
    {
        Load(GameScenes.Boot);
        Assert.True(Host.Until(() => Scene == GameScenes.Splash, 200));
        Assert.InRange(Rt.Time.frameCount, 180, 182);
        int splashAt = Rt.Time.frameCount;
        Assert.True(Host.Until(() => Scene == GameScenes.MainMenu, 200));
        Assert.InRange(Rt.Time.frameCount - splashAt, 119, 122);
        Assert.Equal(SleepTimeout.NeverSleep, Rt.Screen.sleepTimeout);
        Assert.Equal(1f, Rt.Time.timeScale);
    }

    [Fact]
    public void HoldingThePointerOnTheSplashLoadsTheMenuAtOnce()
    {
        Load(GameScenes.Splash);
        Play($"{Rt.Time.frameCount + 1} pointer-down 640 360", 1);
        Assert.Equal(GameScenes.MainMenu, Scene);
        Assert.True(Rt.Time.frameCount < 10);
    }

    /// <summary>Press at one button, move, release at another: only a press and release without a drag acts.</summary>
    [Theory]
    [InlineData("Quit", "Quit", 0, true)]         // a plain click quits
    [InlineData("RateUs", "Quit", 0, false)]      // dragged from one button onto another: no action
    [InlineData("Quit", "Quit", 40, false)]       // wandered off and back: a drag all the same
    public void ADragThatEndsOnAMenuButtonDoesNotTriggerIt(string pressOn, string releaseOn, float wander, bool quits)
    {
        Load(GameScenes.MainMenu);
        Vector2 a = At(pressOn), b = At(releaseOn);
        int f = Rt.Time.frameCount;
        Play($"{f + 1} pointer-down {a.X} {a.Y}\n{f + 2} move {a.X + wander} {a.Y}\n{f + 3} move {b.X} {b.Y}\n{f + 4} pointer-up {b.X} {b.Y}", 6);
        Assert.Equal(quits, Rt.Application.quitRequested);
    }

    [Fact]
    public void PressingAMenuButtonShowsItPressedUntilTheRelease()
    {
        Load(GameScenes.MainMenu);
        var store = Obj("Store").transform.Find("Face")!.GetComponent<MeshRenderer>()!;
        var at = At("Store");
        Play($"{Rt.Time.frameCount + 1} pointer-down {at.X} {at.Y}", 2);
        Assert.Same(Menu3D.ButtonFaces[1], store.material!.mainTexture);
        Play($"{Rt.Time.frameCount + 1} pointer-up {at.X} {at.Y}", 2);
        Assert.Same(Menu3D.ButtonFaces[0], store.material!.mainTexture);
        Assert.True(Obj("Storemenu").activeSelf);
        Assert.False(Obj("MainMenuPanel").activeSelf);
    }

    [Fact]
    public void ATapOnNothingAndAMissingPanelDoNothing()
    {
        Load(GameScenes.MainMenu);
        Play($"{Rt.Time.frameCount + 1} tap 640 40", 3);   // the sky above the title
        Assert.True(Obj("MainMenuPanel").activeSelf);
        Component.FindObjectOfType<MainMenu>()!.storeObject = null;
        Tap("Store");
        Assert.True(Obj("MainMenuPanel").activeSelf);
        Assert.False(Rt.Application.quitRequested);
        Assert.Equal(0, Log.ErrorCount);
    }
}
