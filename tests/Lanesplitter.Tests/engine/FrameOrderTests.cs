/*
 * Pins the order in which the engine calls a behaviour's hooks. Two recorders append to one shared
 * list, so the list shows both the order of phases within a frame and that each phase goes through
 * the objects in creation order.
 */
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class FrameOrderTests : EngineTest
{
    sealed class Recorder : Behaviour
    {
        public List<string> log = null!;
        public string id = "";
        public override void Awake() => log.Add(id + ".Awake");
        public override void OnEnable() => log.Add(id + ".OnEnable");
        public override void Start() { log.Add(id + ".Start"); StartCoroutine(Routine()); Invoke(nameof(Called), 0); }
        public override void Update() => log.Add(id + ".Update");
        public override void LateUpdate() => log.Add(id + ".LateUpdate");
        public override void OnDisable() => log.Add(id + ".OnDisable");
        public override void OnDestroy() => log.Add(id + ".OnDestroy");
        void Called() => log.Add(id + ".Invoke");
        IEnumerator<object?> Routine() { while (true) { yield return null; log.Add(id + ".Routine"); } }
    }

    [Fact]
    public void HooksRunInFrameOrderAndCreationOrder()
    {
        var log = new List<string>();
        // The hooks must wait until this callback ends: log is null until it is assigned after
        // AddComponent, and Awake already writes to it.
        Build(() =>
        {
            var a = new GameObject("a").AddComponent<Recorder>(); a.log = log; a.id = "a";
            var b = new GameObject("b").AddComponent<Recorder>(); b.log = log; b.id = "b";
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        log.Clear();
        Host.Frames(1);
        // The zero-delay Invoke made in Start waits until both Updates have run, and each Routine
        // has only reached its first yield, so it logs nothing before the next frame.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.Invoke", "b.Invoke", "a.LateUpdate", "b.LateUpdate" }, log);
        log.Clear();
        Host.Frames(1);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.Routine", "b.Routine", "a.LateUpdate", "b.LateUpdate" }, log);
    }
}
