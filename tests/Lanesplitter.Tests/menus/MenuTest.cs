using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;
using Lanesplitter.Hosting;

namespace Lanesplitter.Tests.Menus;

/// <summary>Menu scenes run headless with every game scene registered, pressed through scripted taps.</summary>
public abstract class MenuTest : EngineTest
{
    protected MenuTest() : base(registerGameScenes: true) { }

    protected string Scene => Rt.ActiveScene.name;

    protected void Load(string scene)
    {
        Assert.True(Host.LoadScene(scene));
        Host.Frames(1);
    }

    /// <summary>Taps the named object or widget as an input script does, once it is on screen: press, then release a frame later.</summary>
    protected void Tap(string name, int waitFrames = 600)
    {
        Assert.True(Host.Until(() => ScreenTargets.TryFind(Rt, name, out _), waitFrames), $"'{name}' never came on screen in {Scene}");
        Play($"{Rt.Time.frameCount + 1} tap {name}", 3);
    }

    /// <summary>Plays input script lines (frames counted from the run's start) for a number of frames.</summary>
    protected void Play(string script, int frames)
    {
        var parsed = InputScript.Parse(script, out var error);
        Assert.True(parsed != null, error);
        var player = new InputPlayer(parsed!);
        for (int i = 0; i < frames; i++)
        {
            player.BeforeFrame(Rt);
            Rt.Step(SessionCore.FixedStep);
        }
    }

    protected Vector2 At(string name)
    {
        Assert.True(ScreenTargets.TryFind(Rt, name, out var at), $"'{name}' is not on screen");
        return at;
    }

    protected GameObject Obj(string name) => Rt.AllObjects.First(o => o.name == name && !o.IsDestroyed);
}
