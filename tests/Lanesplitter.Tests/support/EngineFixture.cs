using Lanesplitter.Engine;

// Engine and game state is class-wide (statics); tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Lanesplitter.Tests.Support;

/// <summary>
/// A fresh runtime for each test, started as the game starts (clean class-wide values, settings and services
/// on the runtime), in memory; derive and use <see cref="Host"/>.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected Runtime Rt => Host.Runtime;
    protected Log Log => Host.Runtime.Log;

    protected EngineTest(int seed = 1, bool registerGameScenes = false)
    {
        Host = new HeadlessHost(seed, registerGameScenes ? global::Lanesplitter.Scenes.GameScenes.Register : null);
    }

    /// <summary>Makes objects whose hooks run only after the builder has set their fields.</summary>
    protected void Build(Action build)
    {
        using (Rt.Build()) build();
    }

    public virtual void Dispose()
    {
        Runtime.ClearCurrent();
    }
}
