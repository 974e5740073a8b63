namespace Lanesplitter.Engine;

/// <summary>
/// Runs game frames on a fixed clock with scripted input and no window: every test and benchmark uses it,
/// and so does the executable's --headless mode.
/// </summary>
public sealed class HeadlessHost
{
    public const float FixedStep = 1f / 60f;

    public readonly Runtime Runtime;
    public readonly ScriptedInput Input = new();
    /// <summary>An input script played into the frames (as --input does), or null.</summary>
    public InputPlayer? Player;
    public float Step = FixedStep;

    public HeadlessHost(int seed = 0, Action<SceneRegistry>? registerScenes = null)
    {
        Runtime = new Runtime(seed);
        Runtime.InputSource = Input;
        Runtime.Audio.Backend = null;
        registerScenes?.Invoke(Runtime.Scenes);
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
