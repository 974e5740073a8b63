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
    readonly List<(int frame, double ms, double step, double cpu, double main)> frames = new(8192);
    readonly List<(int frame, string what)> changes = new();
    /// <summary>Panels a menu shows over its scene: each showing is a change of its own.</summary>
    static readonly string[] Panels =
    {
        Lanesplitter.Settings.SettingsScreen.CanvasName, "RecordsCanvas", "Storemenu", "BIKESelection", "EnvironmentPanel", "LadingSpin", "buyPopUP", "InAPPMenu",
    };
    readonly GameObject?[] panelObjects = new GameObject?[Panels.Length];
    readonly bool[] panelShown = new bool[Panels.Length];
    readonly List<string> sceneAt = new();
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
            Array.Clear(panelObjects);
            Array.Clear(panelShown);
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
        // The menus' panels; a race has none, and looking through its many objects would cost its frames.
        for (int i = 0; race == null && i < Panels.Length; i++)
        {
            // Built when first opened: looked for until found, and again after it is gone.
            if (panelObjects[i] == null || panelObjects[i]!.IsDestroyed) panelObjects[i] = rt.Find(Panels[i]);
            bool shown = panelObjects[i] is { IsDestroyed: false } p && p.activeInHierarchy;
            if (shown && !panelShown[i]) changes.Add((frame, "panel " + Panels[i]));
            panelShown[i] = shown;
        }
        while (sceneAt.Count <= frame) sceneAt.Add(name);
    }

    /// <summary>One drawn frame: wall time, its game step, the process's CPU and the main thread's.</summary>
    public void Record(int frame, double ms, double stepMs, double cpu, double main) => frames.Add((frame, ms, stepMs, cpu, main));

    /// <summary>A frame whose main thread works this long misses a frame at 60 fps however quiet the machine.</summary>
    const double MainBudget = 25;

    public void Print(TextWriter w)
    {
        w.WriteLine($"scene-walk: {frames.Count} frames, {changes.Count} changes; the worst frame (step + draw + swap) within {Window} frames of each:");
        double worst = 0, worstMain = 0;
        string worstWhat = "", worstMainWhat = "";
        int over = 0, overMain = 0;
        foreach (var f in frames)
        {
            if (f.frame <= 1) continue;
            if (f.ms > Budget) over++;
            if (f.main > MainBudget) overMain++;
        }
        for (int c = 0; c < changes.Count; c++)
        {
            var (at, what) = changes[c];
            int end = c + 1 < changes.Count ? Math.Min(at + Window, changes[c + 1].frame) : at + Window;
            if (end <= at) end = at + 1;
            double ms = 0, cpu = 0, step = 0, main = 0, mostMain = 0;
            int which = at;
            foreach (var f in frames)
            {
                if (f.frame < at || f.frame >= end) continue;
                if (f.ms > ms) { ms = f.ms; cpu = f.cpu; which = f.frame; step = f.step; main = f.main; }
                mostMain = Math.Max(mostMain, f.main);
            }
            // The very first frame loads the first scene before the window has drawn anything.
            bool first = at <= 1;
            w.WriteLine($"scene-walk:   frame {at,5} {what,-30} worst {ms,6:0.0} ms (frame {which}: game step {step:0.0} ms; main thread CPU {main:0.0} ms; process CPU {cpu:0.0} ms); most main-thread CPU {mostMain:0.0} ms{(first ? " — start-up" : "")}");
            if (first) continue;
            if (ms > worst) { worst = ms; worstWhat = what; }
            if (mostMain > worstMain) { worstMain = mostMain; worstMainWhat = what; }
        }
        (int frame, double ms, double step, double cpu, double main) steady = default;
        foreach (var f in frames) if (f.frame > 1 && f.ms > steady.ms) steady = f;
        string where = steady.frame < sceneAt.Count ? sceneAt[steady.frame] : "";
        w.WriteLine($"scene-walk: worst frame after a change {worst:0.0} ms ({worstWhat}); most main-thread CPU after a change {worstMain:0.0} ms ({worstMainWhat})");
        w.WriteLine($"scene-walk: worst frame of the walk {steady.ms:0.0} ms (frame {steady.frame} in {where}: game step {steady.step:0.0} ms; main thread CPU {steady.main:0.0} ms); frames over {Budget:0.#} ms: {over}; frames whose main thread took over {MainBudget:0} ms of CPU: {overMain}");
    }
}
