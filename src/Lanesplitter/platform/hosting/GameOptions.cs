/*
 * Turns the command-line arguments into one object of checked values, then hands those values to
 * the settings objects that take them. TryParse walks the arguments once, fills the public fields,
 * and ends with checks that involve several options together, so these do not depend on the order
 * of the arguments. It stops at the first error and returns false with a message; the fields are
 * then only partly filled. After it has returned true, the Apply methods and OverrideSettings copy
 * the results into settings objects passed by the caller. They ignore the results of the setters
 * they call, because the same values were tried during parsing.
 */
using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Settings;

namespace Lanesplitter.Hosting;

/// <summary>The executable's command line, parsed and checked before anything starts.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Also the value the Scene field starts with, so comparing Scene with it cannot tell whether
    /// --scene was given; TryParse tracks that in a local flag.
    /// </summary>
    public const string DefaultScene = Lanesplitter.Scenes.GameScenes.Boot;

    public string? DataDir;
    public string Scene = DefaultScene;
    /// <summary>
    /// Zero is a valid seed, so read this together with SeedGiven: without that flag, 0 only means
    /// that no seed was set.
    /// </summary>
    public int Seed;
    /// <summary>
    /// True after --seed, and also after --input loads a script with a recording, since TryParse
    /// then takes over the recorded seed.
    /// </summary>
    public bool SeedGiven;
    /// <summary>
    /// Entries keep command-line order, and a repeated key stays in the list twice. The boxed value
    /// always matches its tag: an int for PrefType.Int, a float for PrefType.Float, a string for
    /// PrefType.String. Code that unboxes it relies on that pairing.
    /// </summary>
    public readonly List<(string key, PrefType type, object value)> Prefs = new();
    public int? Frames;
    public string? Screenshot;
    public bool Headless;
    public string? Report;
    public bool Log;
    public bool FrameStats;
    public bool MouseSteering;
    public bool RawReference;
    /// <summary>The scene-change benchmark: autopilot, crashes, panels, new races and pauses, with the worst frame of each.</summary>
    public bool SceneWalk;
    public bool Autopilot;
    /// <summary>The window's size at start (the player can resize it later).</summary>
    public int WindowWidth = 1280, WindowHeight = 720;
    /// <summary>--window was given: the size overrides the remembered one for this run.</summary>
    public bool WindowGiven;
    public bool FullScreen;
    /// <summary>--mute: no sound this run (the saved setting is kept).</summary>
    public bool Mute;
    /// <summary>--frame-cap: index into the settings' frame caps (30, 60, 120, none), or null.</summary>
    public int? FrameCap;
    /// <summary>Developer keys answer (coins, screenshots); off for players.</summary>
    public bool DevKeys;
    public bool Help;
    /// <summary>The platform the game takes itself to run on (--platform android runs it as on a phone).</summary>
    public RuntimePlatform? Platform;
    /// <summary>--ad-fill SERVICE=FILL, in the order given.</summary>
    public readonly List<(string service, Lanesplitter.Services.AdFill fill)> AdFills = new();
    /// <summary>
    /// Null means the option was absent, in which case ApplyAdSettings falls back to Seed if one
    /// was set.
    /// </summary>
    public int? AdSeed;
    public bool NoAnalytics;
    /// <summary>--setting KEY=VALUE, checked while parsing, in the order given.</summary>
    public readonly List<(string key, string value)> Settings = new();

    /// <summary>Writes the ad options into the services' settings.</summary>
    public void ApplyAdSettings(Lanesplitter.Services.AdSettings s)
    {
        // Entries are written in command-line order, so a later entry for the same service is
        // applied after an earlier one. The result can be ignored because TryParseAdFill already
        // tried each pair on a fresh AdSettings.
        foreach (var (service, fill) in AdFills) s.TrySetFill(service, fill);
        // The more specific seed wins: --seed 7 --ad-seed 3 gives 3, and --seed 7 alone gives 7.
        // With neither, a seed from a replayed recording is used; failing that, FillSeed is left
        // as it was.
        if (AdSeed is { } seed) s.FillSeed = seed;
        else if (SeedGiven) s.FillSeed = Seed;
        if (NoAnalytics) s.Analytics = false;
    }
    /// <summary>Lays this run's options over the player's settings: read for this run, never saved.</summary>
    public void OverrideSettings(Lanesplitter.Settings.GameSettings s)
    {
        // Absent options write nothing here, so the player's own value stays in force. That is why
        // the plain switches only override in one direction: there is no option that forces mouse
        // steering or developer keys off.
        if (MouseSteering) s.Override(Setting.MouseSteering, 1);
        if (DevKeys) s.Override(Setting.DevKeys, 1);
        // Android is stored as 1, the iPhone as 2 and anything else as 0. An explicit desktop
        // leaves Platform null, so the following branch needs PlatformGiven to tell it from no
        // option at all and still write 0 over a saved phone platform.
        if (Platform is { } p) s.Override(Setting.PhonePlatform, p == RuntimePlatform.Android ? 1 : p == RuntimePlatform.IPhonePlayer ? 2 : 0);
        else if (PlatformGiven) s.Override(Setting.PhonePlatform, 0);
        // Only entries for "all" fit here, as this setting holds a single fill for every service.
        // An entry such as mobile=never has its effect through ApplyAdSettings alone.
        foreach (var (service, fill) in AdFills) if (service == "all") s.Override(Setting.AdFill, (int)fill);
        if (NoAnalytics) s.Override(Setting.Analytics, 0);
        if (WindowGiven)
        {
            s.Override(Setting.WindowWidth, WindowWidth);
            s.Override(Setting.WindowHeight, WindowHeight);
        }
        // --fullscreen wins when both options are given, though the window size is still
        // overridden. With --window alone, full screen is forced off, so that a remembered
        // full-screen setting does not hide the requested size.
        if (FullScreen) s.Override(Setting.FullScreen, 1);
        else if (WindowGiven) s.Override(Setting.FullScreen, 0);
        if (Mute) s.Override(Setting.Muted, 1);
        if (FrameCap is int cap) s.Override(Setting.FrameCap, cap);
    }

    /// <summary>--platform was given (desktop included).</summary>
    public bool PlatformGiven;


    /// <summary>Writes the --setting values into the cross-promotion's settings.</summary>
    public void ApplyCrossPromoSettings(Lanesplitter.Services.CrossPromoSettings s)
    {
        // Settings holds the store keys as well, since TryParse adds each accepted pair to it. The
        // prefix test keeps those out; they travel through StoreIds and ApplyStoreSettings
        // instead.
        foreach (var (key, value) in Settings)
            if (!key.StartsWith(Lanesplitter.Services.StoreSettings.KeyPrefix, StringComparison.Ordinal)) s.TrySet(key, value, out _);
    }

    /// <summary>The store's product identifiers as --setting gave them (checked while parsing).</summary>
    public readonly Lanesplitter.Services.StoreSettings StoreIds = new();

    /// <summary>Writes the --setting store identifiers into the store's settings.</summary>
    public void ApplyStoreSettings(Lanesplitter.Services.StoreSettings s)
    {
        // Both identifiers are copied unconditionally. One that was not named on the command line
        // arrives with the value StoreIds was created with, replacing what the target held.
        s.CoinsPackId = StoreIds.CoinsPackId;
        s.RemoveAdsId = StoreIds.RemoveAdsId;
    }
    /// <summary>The --input file, read and checked while parsing.</summary>
    public string? InputPath;
    public InputScript? Input;
    public string? Record;
    /// <summary>--date: the day the daily ride is ridden for, instead of today's UTC date.</summary>
    public DateOnly? Date;

    /// <summary>
    /// Written by hand and not derived from the parser: a new case in TryParse needs its own entry
    /// here, and the defaults and limits quoted must follow the field initialisers and
    /// TryParseSize.
    /// </summary>
    public const string Usage = """
        Usage: Lanesplitter [options]
          --data-dir DIR          where saves, logs, screenshots and caches go (default: the per-user data folder)
          --scene NAME            the first scene (default: Loading, the boot scene)
          --seed N                the random seed (default: from the clock)
          --pref KEY=int:V        write a saved value before the first scene loads (also float:V, string:V; repeatable)
          --frames N              run N frames, save progress, exit
          --screenshot FILE       save the last drawn frame as PNG
          --headless              no window: fixed clock, no sound
          --report FILE           at exit write a JSON report (scene, frames, saved values, error count)
          --log                   also print log lines to standard output
          --frame-stats           print frame-time figures, the start-up phases and peak memory at exit (window only)
          --raw-reference         draw every object as a plain batched box (the renderer's cost reference)
          --mouse-steering        steer with the mouse: the pointer's distance from the centre tilts the bike
          --scene-walk            benchmark: ride on autopilot through crashes, panels, new races and pauses (from the boot scene, every menu panel on the way); report each change's worst frame
          --autopilot             a simple rider steers, brakes and burns nitro, and starts a new race after each crash
          --window WxH            the window's size at start (default: 1280x720; at least 320x180)
          --fullscreen            start in borderless full screen (F11 toggles it)
          --mute                  no sound this run
          --frame-cap N           hold the window to 30, 60 or 120 frames a second, or none
                                  (these and --window, --fullscreen, --mouse-steering, --dev-keys, --platform,
                                  --ad-fill all=, --no-analytics override the settings for one run, unsaved)
          --dev-keys              developer keys answer (G: +1000 coins and a screenshot, P: +999999 coins in the catalogue)
          --platform NAME         run as on android, iphone or the desktop (default); android shows every advert chain
          --ad-fill SERVICE=FILL  a sample ad service's fill: mediation, engine, mobile, audience or all =
                                  always, never or random (default: always; repeatable)
          --ad-seed N             the seed of random ad fill (default: --seed)
          --no-analytics          write no analytics.jsonl
          --setting KEY=VALUE     override a setting for this run: crosspromo.url=URL (the catalogue's http(s)
                                  address; default: none, nothing is fetched), crosspromo.log=on|off,
                                  store.coinspack=ID, store.removeads=ID (the store's product identifiers) (repeatable)
          --input FILE            play timed input from FILE (keys, pointer, taps on named buttons, tilt; see the README)
          --record FILE           write this run's input to FILE in the same form, to replay it with the same seed
          --date YYYY-MM-DD       ride the daily ride of that day instead of today's (UTC)
          --help                  this text
        """;

    /// <summary>Parses the arguments; a wrong option or value gives a clear message and false.</summary>
    public static bool TryParse(string[] args, out GameOptions options, out string error)
    {
        var o = new GameOptions();
        // Assigned before parsing starts, so the caller gets a non-null object even on failure. It
        // shares the reference with o, hence later writes to o show up in it.
        options = o;
        error = "";
        // Needed because --scene may name the default scene explicitly. The recording check below
        // must reject that if the recording began elsewhere, but accept the same default when
        // nobody asked for it.
        bool sceneGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Takes the following argument and moves i past it, so the loop does not read it
                // as an option. At the end of the arguments, or before another "--" option, it
                // returns null and leaves i alone. A single dash is let through, which is what
                // makes --seed -5 work.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder."; return false; }
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name."; return false; }
                    o.Scene = scene;
                    sceneGiven = true;
                    break;
                case "--seed":
                    var seedText = Value();
                    // Invariant culture makes the same command line parse alike on every machine.
                    // The result goes straight into the field; when the option is repeated, the
                    // last value stands.
                    if (seedText == null || !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed))
                    { error = $"--seed needs a whole number, not '{seedText}'."; return false; }
                    o.SeedGiven = true;
                    break;
                case "--pref":
                    var pref = Value();
                    if (pref == null) { error = "--pref needs KEY=int:V, KEY=float:V or KEY=string:V."; return false; }
                    // The helper sets both the entry and the full error text, so its message is
                    // passed on unchanged.
                    if (!TryParsePref(pref, out var entry, out error)) return false;
                    o.Prefs.Add(entry);
                    break;
                case "--frames":
                    var framesText = Value();
                    // The upper limit is that of a 32-bit integer: a larger number fails to parse
                    // and gives the same message as zero or a negative one.
                    if (framesText == null || !int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    { error = $"--frames needs a whole number of at least 1, not '{framesText}'."; return false; }
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name."; return false; }
                    break;
                case "--report":
                    o.Report = Value();
                    if (string.IsNullOrWhiteSpace(o.Report)) { error = "--report needs a file name."; return false; }
                    break;
                case "--input":
                    o.InputPath = Value();
                    if (string.IsNullOrWhiteSpace(o.InputPath)) { error = "--input needs a file name."; return false; }
                    // Loaded while parsing, so that an unusable script stops the start with Load's
                    // own message, and so that its recording is at hand for the checks after the
                    // loop.
                    o.Input = InputScript.Load(o.InputPath, out error);
                    if (o.Input == null) return false;
                    break;
                case "--record":
                    o.Record = Value();
                    if (string.IsNullOrWhiteSpace(o.Record)) { error = "--record needs a file name."; return false; }
                    break;
                case "--date":
                    var dateText = Value();
                    // The exact format wants four, two and two digits; a month written with one
                    // digit is rejected, as is a day that the calendar does not have.
                    if (dateText == null || !DateOnly.TryParseExact(dateText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                    { error = $"--date needs a day as YYYY-MM-DD, not '{dateText}'."; return false; }
                    o.Date = date;
                    break;
                // Switches take no value. In "--headless yes" the word "yes" is read as an option
                // of its own and ends in the unknown-option error.
                case "--headless": o.Headless = true; break;
                case "--log": o.Log = true; break;
                case "--frame-stats": o.FrameStats = true; break;
                case "--mouse-steering": o.MouseSteering = true; break;
                case "--raw-reference": o.RawReference = true; break;
                case "--autopilot": o.Autopilot = true; break;
                // Turns on the autopilot and the frame statistics too, so neither has to be given
                // alongside it.
                case "--scene-walk": o.SceneWalk = o.Autopilot = o.FrameStats = true; break;
                case "--window":
                    var size = Value();
                    // The fields themselves are the out arguments, so a failed parse overwrites
                    // their defaults; they only count when TryParse returns true.
                    if (!TryParseSize(size, out o.WindowWidth, out o.WindowHeight))
                    { error = $"--window needs a size such as 1280x720, at least 320x180, not '{size}'."; return false; }
                    o.WindowGiven = true;
                    break;
                case "--mute": o.Mute = true; break;
                case "--frame-cap":
                    var cap = Value();
                    // The position in the list is stored, not the number of frames. IndexOf
                    // returns -1 for text that is not listed, and a missing value takes the same
                    // path.
                    int capIndex = Array.IndexOf(Lanesplitter.Settings.SettingKeys.FrameCaps, cap ?? "");
                    if (capIndex < 0) { error = $"--frame-cap needs 30, 60, 120 or none, not '{cap}'."; return false; }
                    o.FrameCap = capIndex;
                    break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--dev-keys": o.DevKeys = true; break;
                case "--platform":
                    o.PlatformGiven = true;
                    var platformText = Value();
                    switch (platformText)
                    {
                        case "android": o.Platform = RuntimePlatform.Android; break;
                        case "iphone": o.Platform = RuntimePlatform.IPhonePlayer; break;
                        // Null clears a phone chosen by an earlier --platform, while PlatformGiven
                        // stays true.
                        case "desktop": o.Platform = null; break;
                        default: error = $"--platform needs android, iphone or desktop, not '{platformText}'."; return false;
                    }
                    break;
                case "--ad-fill":
                    var fillText = Value();
                    if (!TryParseAdFill(fillText, out var fillEntry))
                    { error = $"--ad-fill needs SERVICE=FILL (mediation, engine, mobile, audience or all; always, never or random), not '{fillText}'."; return false; }
                    o.AdFills.Add(fillEntry);
                    break;
                case "--ad-seed":
                    var adSeedText = Value();
                    if (adSeedText == null || !int.TryParse(adSeedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var adSeed))
                    { error = $"--ad-seed needs a whole number, not '{adSeedText}'."; return false; }
                    o.AdSeed = adSeed;
                    break;
                case "--no-analytics": o.NoAnalytics = true; break;
                case "--setting":
                    var settingText = Value();
                    // Splits at the first equals sign, so the value may contain more of them:
                    // "k=a=b" gives key "k" and value "a=b". Position 0 would mean an empty key
                    // and is refused together with a missing sign.
                    int settingEq = settingText?.IndexOf('=') ?? -1;
                    if (settingText == null || settingEq <= 0) { error = $"--setting needs KEY=VALUE, not '{settingText}'."; return false; }
                    var (settingKey, settingValue) = (settingText[..settingEq], settingText[(settingEq + 1)..]);
                    string? settingError;
                    // The key's prefix decides who checks the value. Store keys are kept in
                    // StoreIds at once; the others are tried on a throwaway CrossPromoSettings,
                    // purely for its verdict, and written for real by ApplyCrossPromoSettings.
                    bool settingOk = settingKey.StartsWith(Lanesplitter.Services.StoreSettings.KeyPrefix, StringComparison.Ordinal)
                        ? o.StoreIds.TrySet(settingKey, settingValue, out settingError)
                        : new Lanesplitter.Services.CrossPromoSettings().TrySet(settingKey, settingValue, out settingError);
                    if (!settingOk)
                    {
                        error = "--setting " + settingError;
                        return false;
                    }
                    o.Settings.Add((settingKey, settingValue));
                    break;
                // Parsing carries on after this, so a wrong option further along still returns
                // false, with Help already set.
                case "--help" or "-h": o.Help = true; break;
                default:
                    error = $"Unknown option '{a}'. Try --help.";
                    return false;
            }
        }
        // A recording replays the run it holds: its seed and first scene, or nothing.
        if (o.Input?.Recording is { } rec)
        {
            // Only an explicit, different seed is refused. For a recording made with seed 42,
            // --seed 42 passes, --seed 7 fails, and no --seed at all takes 42.
            if (o.SeedGiven && o.Seed != rec.Seed)
            { error = $"--input '{o.InputPath}' was recorded with --seed {rec.Seed}; with --seed {o.Seed} it would not be the same run."; return false; }
            if (sceneGiven && o.Scene != rec.Scene)
            { error = $"--input '{o.InputPath}' was recorded from --scene {rec.Scene}, not {o.Scene}."; return false; }
            o.Seed = rec.Seed;
            // Marks the recorded seed as given, so ApplyAdSettings also uses it for ad fill unless
            // --ad-seed is present.
            o.SeedGiven = true;
            o.Scene = rec.Scene;
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; it can't be used with --headless."; return false; }
        if (o.Record != null && o.InputPath != null && SamePath(o.Record, o.InputPath))
        { error = "--record would overwrite the --input file; name another file."; return false; }
        return true;
    }

    /// <summary>
    /// Splits "mobile=never" into the service "mobile" and AdFill.Never. Fill names are
    /// case-sensitive, and entry keeps its default value on failure.
    /// </summary>
    static bool TryParseAdFill(string? text, out (string service, Lanesplitter.Services.AdFill fill) entry)
    {
        entry = default;
        int eq = text?.IndexOf('=') ?? -1;
        if (text == null || eq <= 0) return false;
        string service = text[..eq];
        Lanesplitter.Services.AdFill fill;
        switch (text[(eq + 1)..])
        {
            case "always": fill = Lanesplitter.Services.AdFill.Always; break;
            case "never": fill = Lanesplitter.Services.AdFill.Never; break;
            case "random": fill = Lanesplitter.Services.AdFill.Random; break;
            default: return false;
        }
        // AdSettings knows which service names exist, so a fresh instance is asked instead of
        // repeating the list here.
        if (!new Lanesplitter.Services.AdSettings().TrySetFill(service, fill)) return false;
        entry = (service, fill);
        return true;
    }

    /// <summary>
    /// Compares full paths, so a relative and an absolute spelling of one file count as equal. A
    /// path that cannot be resolved counts as different, and parsing goes on.
    /// </summary>
    static bool SamePath(string a, string b)
    {
        try { return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    /// <summary>WxH in pixels, from 320x180 up to 16384 on a side.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        // Rejects both a missing separator (-1) and a missing width (0).
        if (x <= 0) return false;
        // NumberStyles.None admits digits alone, without signs or spaces. For "1280x720" the
        // separator is at 4, giving 1280 and 720; "1280x720x2" fails because "720x2" is not a
        // number.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 320 and <= 16384 && height is >= 180 and <= 16384;
    }

    /// <summary>KEY=type:value, where type is int, float or string. The key may not be empty.</summary>
    public static bool TryParsePref(string text, out (string key, PrefType type, object value) entry, out string error)
    {
        entry = default;
        error = "";
        int eq = text.IndexOf('=');
        // The colon is looked for after the equals sign, so a key may itself contain one. For
        // "coins=int:500" the positions are 5 and 9, giving "coins", "int" and "500". Whatever
        // follows that colon belongs to the value, further colons and equals signs included.
        int colon = eq < 0 ? -1 : text.IndexOf(':', eq + 1);
        if (eq <= 0 || colon < 0)
        {
            error = $"--pref '{text}' is not KEY=int:V, KEY=float:V or KEY=string:V.";
            return false;
        }
        string key = text[..eq], type = text[(eq + 1)..colon], raw = text[(colon + 1)..];
        switch (type)
        {
            case "int":
                if (!int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                { error = $"--pref {key}: '{raw}' is not a 32-bit whole number."; return false; }
                entry = (key, PrefType.Int, i);
                return true;
            case "float":
                // The finite test is needed besides the parse: "NaN" parses successfully, and
                // "1e40" is too large for a float and becomes infinity.
                if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                { error = $"--pref {key}: '{raw}' is not a finite number."; return false; }
                entry = (key, PrefType.Float, f);
                return true;
            case "string":
                // Text is taken as it stands, so an empty value is accepted here, unlike for the
                // two number types.
                entry = (key, PrefType.String, raw);
                return true;
            default:
                error = $"--pref {key}: type '{type}' must be int, float or string.";
                return false;
        }
    }
}
