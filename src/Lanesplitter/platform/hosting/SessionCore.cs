using Lanesplitter.Engine;
using Lanesplitter.Settings;

namespace Lanesplitter.Hosting;

/// <summary>
/// How every session begins, whoever runs it: the executable (window or --headless), the scene tests and
/// the benchmarks. <see cref="NewRuntime"/> gives a runtime with clean class-wide values and the scenes
/// registered; <see cref="Equip"/> puts the player's settings on it and into its services and installs the
/// sample ad services. The executable adds what only a real run has in between (the data folder's files,
/// the browser, the music); the headless host keeps everything in memory, so a test never writes into the
/// player's data folder.
/// </summary>
public static class SessionCore
{
    /// <summary>The game's one step: every host advances the game in whole steps of this length.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>A fresh runtime: class-wide values reset, the scenes registered.</summary>
    public static Runtime NewRuntime(int seed, Action<SceneRegistry>? registerScenes, bool keepLogLines)
    {
        ClassWide.ResetAll();
        var rt = new Runtime(seed);
        // Tests read kept lines; a long game only needs the file and the console.
        rt.Log.KeepLines = keepLogLines;
        // The same for the list of sounds played: it grows with every coin's chime.
        rt.Audio.Record = keepLogLines;
        registerScenes?.Invoke(rt.Scenes);
        return rt;
    }

    /// <summary>
    /// The settings on the runtime (this run's command-line overrides on top, unsaved), carried into the
    /// services now and at every change, and the sample ad services installed.
    /// </summary>
    public static void Equip(Runtime rt, GameSettings settings, GameOptions? options = null)
    {
        options?.OverrideSettings(settings);
        rt.Settings = settings;
        ApplySettings(rt, settings, options);
        Lanesplitter.Services.SampleAds.Install(rt, rt.Services.Ads, rt.Services.AdSettings);
    }

    /// <summary>
    /// Puts the settings into the services: the platform once (the boot scene reads it), the rest now and at
    /// every change (sample ad fill, analytics, developer keys). --ad-fill for one service stays as given.
    /// </summary>
    static void ApplySettings(Runtime rt, GameSettings settings, GameOptions? options)
    {
        rt.Application.platform = settings.Whole(Setting.PhonePlatform) switch
        {
            1 => RuntimePlatform.Android,
            2 => RuntimePlatform.IPhonePlayer,
            _ => rt.Application.platform,
        };
        var ads = rt.Services.AdSettings;
        int fill = -1;
        void Apply()
        {
            rt.Services.DevKeys = settings.On(Setting.DevKeys);
            ads.Analytics = settings.On(Setting.Analytics);
            if (settings.Whole(Setting.AdFill) == fill) return;
            fill = settings.Whole(Setting.AdFill);
            ads.TrySetFill("all", (Lanesplitter.Services.AdFill)fill);
            if (options == null) return;
            foreach (var (service, f) in options.AdFills) if (service != "all") ads.TrySetFill(service, f);
        }
        Apply();
        settings.Changed += Apply;
    }
}
