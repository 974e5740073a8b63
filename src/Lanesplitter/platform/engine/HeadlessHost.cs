namespace Lanesplitter.Engine;

using Lanesplitter.Hosting;

/// <summary>
/// Runs game frames on the fixed clock with scripted input and no window: every test and benchmark uses it.
/// It starts as the game does (<see cref="SessionCore"/>: class-wide values reset, settings and services on
/// the runtime, the sample ad services), with its progress and settings in memory and no sound.
/// </summary>
public sealed class HeadlessHost
{
    public readonly Runtime Runtime;
    public readonly ScriptedInput Input = new();
    /// <summary>An input script played into the frames (as --input does), or null.</summary>
    public InputPlayer? Player;
    /// <summary>The frame time of each step: the game's fixed step unless a test asks for a slower clock.</summary>
    public float Step = SessionCore.FixedStep;

    public HeadlessHost(int seed = 0, Action<SceneRegistry>? registerScenes = null, bool keepLogLines = true)
    {
        Runtime = SessionCore.NewRuntime(seed, registerScenes, keepLogLines);
        SessionCore.Equip(Runtime, Lanesplitter.Settings.GameSettings.Open(Runtime.Prefs, Runtime.Log));
        Runtime.InputSource = Input;
        Runtime.Audio.Backend = null;
    }

    public Log Log => Runtime.Log;

    public bool LoadScene(string name) => Runtime.LoadSceneNow(name);

    /// <summary>Runs <paramref name="frames"/> frames of the fixed step.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    void StepOnce()
    {
        Player?.BeforeFrame(Runtime);
        Runtime.Step(Step);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)Math.Ceiling(seconds / Step - 1e-4));

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }
}
