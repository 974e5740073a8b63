namespace Lanesplitter.Desktop;

using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Ride;

/// <summary>
/// The scene-change benchmark (--scene-walk): the autopilot rides, lets go after a few seconds and crashes,
/// the game-end panel and the results screen come and go, new races start; in every race this presses
/// Escape to pause and again to resume. Each frame's wall and CPU time is kept, and at the end the worst
/// frame after every change is reported: the stalls a player would see as a stutter.
/// </summary>
internal sealed class SceneWalk : IInputSource
{
    /// <summary>Frames into a race when it pauses, and resumes.</summary>
    public const int PauseAt = 240, ResumeAt = 330;
    /// <summary>A change's stall is looked for in this many frames from it.</summary>
    const int Window = 30;
    /// <summary>One missed frame at 60 frames a second.</summary>
    const double Budget = 33.3;

    readonly IInputSource inner;
    readonly Runtime rt;
    readonly List<(int frame, double ms, double step, double cpu)> frames = new(8192);
    readonly List<(int frame, string what)> changes = new();
    string scene = "";
    GamePlayController? race;
    UIControl? ui;
    bool ended, panel, paused, pausedOnce;
    int raceFrames;

    public SceneWalk(Runtime rt, IInputSource inner)
    {
        this.rt = rt;
        this.inner = inner;
    }

    public void Poll(InputState input, float unscaledDeltaTime)
    {
        inner.Poll(input, unscaledDeltaTime);
        // Escape held for one frame: the race reads its release on the next.
        bool press = race != null && !ended && (raceFrames == PauseAt || raceFrames == ResumeAt);
        if (press) input.SetKey(KeyCode.Escape, true);
        else if (raceFrames == PauseAt + 1 || raceFrames == ResumeAt + 1) input.SetKey(KeyCode.Escape, false);
        input.FinishPoll();
    }

    /// <summary>After each game step: notes what changed on screen.</summary>
    public void Observe(int frame)
    {
        var name = rt.ActiveScene.name;
        if (name != scene)
        {
            scene = name;
            race = Component.FindObjectOfType<GamePlayController>();
            ui = Component.FindObjectOfType<UIControl>();
            ended = panel = paused = false;
            raceFrames = 0;
            changes.Add((frame, (race != null ? "a new race" : "scene") + $" ({name})"));
        }
        if (race != null) raceFrames++;
        bool nowEnded = race != null && GamePlayController.isGameEnded;
        if (nowEnded && !ended) changes.Add((frame, "crash"));
        ended = nowEnded;
        bool nowPanel = race?.gameEndMenu != null && race.gameEndMenu.activeInHierarchy;
        if (nowPanel && !panel) changes.Add((frame, "game-end panel"));
        panel = nowPanel;
        bool nowPaused = ui?.pauseMenu != null && ui.pauseMenu.activeInHierarchy;
        if (nowPaused && !paused) { changes.Add((frame, pausedOnce ? "pause" : "the first pause")); pausedOnce = true; }
        if (!nowPaused && paused) changes.Add((frame, "resume"));
        paused = nowPaused;
    }

    public void Record(int frame, double ms, double stepMs, double cpu) => frames.Add((frame, ms, stepMs, cpu));

    public void Print(TextWriter w)
    {
        w.WriteLine($"scene-walk: {frames.Count} frames, {changes.Count} changes; the worst frame (step + draw + swap) within {Window} frames of each:");
        double worst = 0;
        string worstWhat = "";
        int over = 0;
        foreach (var f in frames) if (f.ms > Budget && f.frame > 1) over++;
        for (int c = 0; c < changes.Count; c++)
        {
            var (at, what) = changes[c];
            int end = c + 1 < changes.Count ? Math.Min(at + Window, changes[c + 1].frame) : at + Window;
            double ms = 0, cpu = 0, step = 0;
            int which = at;
            foreach (var f in frames)
                if (f.frame >= at && f.frame < end && f.ms > ms) { ms = f.ms; cpu = f.cpu; which = f.frame; step = f.step; }
            // The very first frame loads the first scene before the window has drawn anything.
            bool first = at <= 1;
            w.WriteLine($"scene-walk:   frame {at,5} {what,-30} worst {ms,6:0.0} ms (frame {which}: game step {step:0.0} ms; process CPU {cpu:0.0} ms){(first ? " — start-up" : "")}");
            if (!first && ms > worst) { worst = ms; worstWhat = what; }
        }
        double steady = 0;
        foreach (var f in frames) if (f.frame > 1 && f.ms > steady) steady = f.ms;
        w.WriteLine($"scene-walk: worst frame after a change {worst:0.0} ms ({worstWhat}); worst frame of the walk {steady:0.0} ms; frames over {Budget:0.#} ms: {over}");
    }
}
