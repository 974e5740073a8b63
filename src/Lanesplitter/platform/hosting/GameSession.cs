using System.Text.Json;
using Lanesplitter.Engine;
using Lanesplitter.Settings;

namespace Lanesplitter.Hosting;

/// <summary>
/// What the executable does around the frames: on the common start (<see cref="SessionCore"/>) it resolves
/// the data folder, opens the log file and the preference file, writes --pref values and loads the first
/// scene; at the end it flushes the store and writes the --report file. Window and --headless runs both
/// run through it.
/// </summary>
public sealed class GameSession
{
    public readonly GameOptions Options;
    public readonly Runtime Runtime;
    public readonly string DataDir;
    public int FramesRun { get; private set; }
    /// <summary>The rider of --autopilot, or null.</summary>
    public readonly Autopilot? Autopilot;
    /// <summary>The --input script's player, or null.</summary>
    public readonly InputPlayer? Player;
    /// <summary>The --record writer, or null.</summary>
    public InputRecorder? Recorder { get; private set; }
    /// <summary>Compares a replayed recording with its checks, or null.</summary>
    public ReplayCheck? Replay { get; private set; }
    /// <summary>The names of the scenes loaded, in order, the first one included.</summary>
    public readonly List<string> ScenesLoaded = new();
    /// <summary>
    /// Asked between frames: the name of a stop request (a signal) ends the run as a quit does (save,
    /// report); null goes on. The executable sets it from the stop signals, which arrive on another thread.
    /// </summary>
    public Func<string?>? StopRequested { get; set; }
    bool finished;

    GameSession(GameOptions options, Runtime runtime, string dataDir)
    {
        Options = options; Runtime = runtime; DataDir = dataDir;
        if (options.Autopilot) Autopilot = new Autopilot();
        if (options.Input != null) Player = new InputPlayer(options.Input);
    }

    /// <summary>
    /// Whether the options can be honoured (the first scene exists, a data folder can be named), without
    /// starting anything: the executable asks before it opens a window, so a wrong option is reported as such.
    /// </summary>
    public static bool Check(GameOptions options, out string error, Action<SceneRegistry>? registerScenes = null)
    {
        var scenes = new SceneRegistry();
        (registerScenes ?? Scenes.GameScenes.Register)(scenes);
        return Check(options, scenes, out _, out error);
    }

    static bool Check(GameOptions options, SceneRegistry scenes, out string dataDir, out string error)
    {
        dataDir = "";
        if (!scenes.Has(options.Scene))
        {
            error = $"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", scenes.Names)}.";
            return false;
        }
        return DataFolder.TryResolve(options.DataDir, out dataDir, out error);
    }

    /// <summary>
    /// Starts a session: the first scene is loaded before it returns. Returns null, with a message for the
    /// player, when the options can't be honoured (an unknown scene).
    /// </summary>
    /// <param name="settingsReady">Called once the player's settings are known, before the first scene loads
    /// (a window can open meanwhile; it must not touch the runtime until this returns).</param>
    public static GameSession? Start(GameOptions options, out string error, Action<SceneRegistry>? registerScenes = null, Action<Runtime>? settingsReady = null)
    {
        error = "";
        int seed = options.SeedGiven ? options.Seed : Environment.TickCount;
        var rt = SessionCore.NewRuntime(seed, registerScenes ?? Scenes.GameScenes.Register, keepLogLines: false);
        rt.Log.ToStdout = options.Log;
        if (!Check(options, rt.Scenes, out var dataDir, out error))
        {
            Runtime.ClearCurrent();
            return null;
        }

        // Checked before anything is written: a recording that can't be written is a wrong option.
        InputRecorder? recorder = null;
        if (options.Record != null)
        {
            try
            {
                var full = Path.GetFullPath(options.Record);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                recorder = new InputRecorder(new StreamWriter(full, append: false), $"recorded with --scene {options.Scene} --seed {seed}",
                    Recording.Header(seed, options.Scene), RunState.Hash);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"--record: the file '{options.Record}' can't be written: {e.Message}";
                Runtime.ClearCurrent();
                return null;
            }
        }
        // A recording names its seed, and the replay seeds everything from it: so does the recorded run.
        if (recorder != null && !options.SeedGiven) { options.Seed = seed; options.SeedGiven = true; }
        rt.Application.persistentDataPath = dataDir;
        // A run without a window has no browser to show: its links fail, and the notice says so.
        rt.Application.UrlOpener = new SafeUrlOpener(rt.Log) { CanStartBrowser = !options.Headless };
        rt.Services.WarmUpRace = !options.Headless;
        rt.Services.Daily.FixedDate = options.Date;
        Lanesplitter.Scenes.UI.LinkNotice.Watch(rt);
        options.ApplyAdSettings(rt.Services.AdSettings);
        options.ApplyCrossPromoSettings(rt.Services.CrossPromo);
        options.ApplyStoreSettings(rt.Services.StoreSettings);
        var adSettings = rt.Services.AdSettings;
        rt.Services.Ads.Analytics = new Lanesplitter.Services.JsonLinesAnalytics(dataDir, rt.Log, () => adSettings.Analytics);
        rt.Log.OpenFile(Path.Combine(dataDir, "logs", "lanesplitter.log"));
        rt.Log.Info($"Lanesplitter starting: scene {options.Scene}, seed {seed}, data in {dataDir}");

        // A folder that can't be written (or that another game holds) is logged by the store; the game then
        // runs on what it holds in memory, and the player is told here and in the window.
        // What opening found wrong (a damaged file set aside, a backup used) is said on standard error too:
        // a player doesn't read the log.
        var opening = new List<string>();
        void Collect(string text, string _, LogType type) { if (type != LogType.Log) opening.Add(text); }
        rt.Log.MessageReceived += Collect;
        var prefs = PreferenceFile.Open(dataDir, rt.Log);
        var settings = GameSettings.Open(prefs, rt.Log);
        rt.Log.MessageReceived -= Collect;
        SessionCore.Equip(rt, settings, options);
        foreach (var line in opening) Console.Error.WriteLine("Lanesplitter: " + line);
        prefs.AttachTo(rt);
        prefs.SaveProblemChanged += problem =>
            Console.Error.WriteLine("Lanesplitter: " + (problem ?? $"progress is saved to '{dataDir}' again."));
        foreach (var (key, type, value) in options.Prefs)
        {
            switch (type)
            {
                case PrefType.Int: prefs.SetInt(key, (int)value); break;
                case PrefType.Float: prefs.SetFloat(key, (float)value); break;
                default: prefs.SetString(key, (string)value); break;
            }
        }
        if (options.Prefs.Count > 0) prefs.Save();
        settingsReady?.Invoke(rt);

        rt.SceneLoading += _ => settings.Save();
        // Our own music loop, through menus and races alike, at the settings' music volume.
        if (!options.Headless) Lanesplitter.Ride.MusicLoop.Create();
        rt.Quitting += settings.Save;

        var s = new GameSession(options, rt, dataDir);
        s.Recorder = recorder;
        recorder?.Attach(rt);
        if (options.Input?.Recording is { } recording)
        {
            s.Replay = new ReplayCheck(recording);
            s.Replay.Attach(rt);
        }
        rt.SceneLoaded += scene => s.ScenesLoaded.Add(scene.name);
        // A run that is recorded or replayed, or ridden by the autopilot, is the player's input alone: the
        // menu's demonstration would take the controls in the middle of it.
        if (recorder == null && s.Replay == null && s.Autopilot == null) AttractMode.Install(rt);
        rt.LoadSceneNow(options.Scene);
        return s;
    }

    /// <summary>One frame of the game.</summary>
    public void Frame(float dt)
    {
        // The window sets its input source when it opens: the rider takes its place in front of it.
        Autopilot?.Attach(Runtime);
        Player?.BeforeFrame(Runtime);
        Runtime.Step(dt);
        FramesRun++;
        // The mute key works on every screen (F8 at first).
        if (AnyPressed(Runtime.Input, Runtime.Settings.Bindings(GameAction.Mute)))
            Runtime.Settings.Set(Setting.Muted, !Runtime.Settings.Muted);
        if (Player != null && Player.QuitRequested && !Runtime.Application.quitRequested) Runtime.Application.Quit();
    }

    public bool QuitRequested => Runtime.Application.quitRequested || StopRequested?.Invoke() != null;

    /// <summary>
    /// Quits: raises quitting (the store flushes), writes the report, lets go of the data folder; returns
    /// the exit status.
    /// </summary>
    public int Finish()
    {
        if (finished) return 0;
        finished = true;
        if (StopRequested?.Invoke() is string stop) Runtime.Log.Info($"Stop requested ({stop}): saving and quitting.");
        Runtime.RaiseQuitting();
        Runtime.Prefs.Save();
        Runtime.Settings.Save();
        Runtime.Settings.Close();
        Replay?.CheckEnd(Runtime);
        Recorder?.Dispose();
        int status = 0;
        if (Replay is { Diverged: true })
        {
            Console.Error.WriteLine("Lanesplitter: " + Replay.Message);
            status = 2;
        }
        if (Options.Report != null && !WriteReport(Options.Report) && status == 0) status = 1;
        Runtime.Prefs.Close();
        Runtime.Log.Info($"Lanesplitter stopped after {FramesRun} frames.");
        Runtime.Log.CloseFile();
        return status;
    }

    static bool AnyPressed(InputState input, KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (keys[i] != KeyCode.None && input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>One JSON object: the active scene, frames run, every saved value with its type, and the error count.</summary>
    bool WriteReport(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var stream = File.Create(full);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteString("scene", Runtime.ActiveScene.name);
            w.WriteStartArray("scenes");
            foreach (var name in ScenesLoaded) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteNumber("frames", FramesRun);
            w.WriteStartObject("prefs");
            foreach (var (key, (type, value)) in Runtime.Prefs.All.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (type)
                {
                    case PrefType.Int: w.WriteString("type", "int"); w.WriteNumber("value", (int)value); break;
                    case PrefType.Float: w.WriteString("type", "float"); w.WriteNumber("value", (float)value); break;
                    default: w.WriteString("type", "string"); w.WriteString("value", (string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteNumber("errors", Runtime.Log.ErrorCount);
            w.WriteEndObject();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Lanesplitter: the report '{path}' can't be written: {e.Message}");
            return false;
        }
    }
}

/// <summary>Runs a session without a window on the fixed clock: tests, soak runs and benchmarks.</summary>
public static class HeadlessRun
{
    public static int Run(GameSession session)
    {
        int frames = session.Options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !session.QuitRequested; i++) session.Frame(SessionCore.FixedStep);
        return session.Finish();
    }
}
