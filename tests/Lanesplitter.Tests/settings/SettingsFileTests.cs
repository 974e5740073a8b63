/*
 * Checks how settings and key bindings are stored, validated and overridden. Most file tests open
 * a preference file and the settings on top of it in a private temporary directory, change or
 * damage what is on disk, then reopen to see what survived. The binding rules are tested on a
 * GameSettings with no file behind it. The last test goes through whole game sessions that share
 * one data directory, so it also covers command line options and what a finished session leaves on
 * disk.
 */
using Lanesplitter.Engine;
using Lanesplitter.Hosting;
using Lanesplitter.Settings;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Settings;

/// <summary>"settings.json": kept apart from the saved progress, safe against damage and bad values.</summary>
public class SettingsFileTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives every case its own
    /// directory.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-settings-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(dir, "settings.json");

    public override void Dispose()
    {
        base.Dispose();
        // DirectoryNotFoundException is an IOException, so a test that never created the directory
        // also ends quietly here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    (PreferenceFile prefs, GameSettings settings) Open()
    {
        // The settings are opened from the preference file, so that has to exist first; Close goes
        // in the reverse order.
        var prefs = PreferenceFile.Open(dir, Log);
        return (prefs, GameSettings.Open(prefs, Log));
    }

    static void Close((PreferenceFile prefs, GameSettings settings) o)
    {
        o.settings.Close();
        o.prefs.Close();
    }

    bool Logged(LogType type, string part) => Log.Lines.Any(l => l.type == type && l.text.Contains(part));

    [Fact]
    public void CatalogueIsInTheOrderOfItsIdsAndEveryDefaultIsInRange()
    {
        for (int i = 0; i < SettingKeys.All.Length; i++)
        {
            var d = SettingKeys.All[i];
            // An entry's position must equal its enum value, so a setting inserted in the enum but
            // not at the same place in the catalogue fails here.
            Assert.Equal((Setting)i, d.Id);
            Assert.InRange(d.Default, d.Min, d.Max);
        }
        // The loop above can't notice an entry missing from the end; comparing with the Count
        // member does.
        Assert.Equal((int)Setting.Count, SettingKeys.All.Length);
        Assert.Equal((int)GameAction.Count, SettingKeys.DefaultBindings.Length);
        Assert.Equal(SettingKeys.All.Length, SettingKeys.All.Select(d => d.Key).Distinct().Count());
        // No key starts on two actions.
        var keys = SettingKeys.DefaultBindings.SelectMany(b => b).Where(k => k != KeyCode.None).ToList();
        // None is filtered out first because several slots may be empty at once.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void ValuesAndBindingsSurviveAReopenInTheirOwnFileApartFromProgress()
    {
        var o = Open();
        o.prefs.SetInt("Level", 4);
        o.prefs.Save();
        o.settings.Set(Setting.MasterVolume, 0.25f);
        o.settings.Set(Setting.FullScreen, true);
        // The frame cap is stored as a choice number, not as frames per second: choice 2 reads
        // back below as 120.
        o.settings.Set(Setting.FrameCap, 2);
        o.settings.Set(Setting.PhonePlatform, 1);
        o.settings.Set(Setting.WindowX, -40);
        Assert.True(o.settings.Bind(GameAction.Nitro, 0, KeyCode.W, out _, out _));
        Assert.True(o.settings.Bind(GameAction.Brake, 2, KeyCode.PadLeftShoulder, out _, out _));
        o.settings.Save();
        Close(o);

        Assert.True(File.Exists(SettingsPath));
        // The reverse of the check above: no settings key may leak into the progress file.
        Assert.DoesNotContain("sound.master", File.ReadAllText(Path.Combine(dir, PreferenceFile.FileName)));
        var r = Open();
        Assert.Equal(4, r.prefs.GetInt("Level"));
        Assert.Equal(0.25f, r.settings.MasterVolume);
        Assert.True(r.settings.On(Setting.FullScreen));
        Assert.Equal(120, r.settings.FrameCapFps);
        Assert.Equal("android", r.settings.Choice(Setting.PhonePlatform));
        Assert.Equal(-40, r.settings.Whole(Setting.WindowX));
        Assert.Equal(KeyCode.W, r.settings.Bindings(GameAction.Nitro)[0]);
        Assert.Equal(KeyCode.PadLeftShoulder, r.settings.Bindings(GameAction.Brake)[2]);
        Assert.Equal(0, Log.ErrorCount);
        Close(r);
    }

    [Fact]
    public void ADamagedFileIsSetAsideAndTheBackupOrTheDefaultsUsed()
    {
        var o = Open();
        o.settings.Set(Setting.MusicVolume, 0.1f);
        o.settings.Save();
        o.settings.Set(Setting.MusicVolume, 0.2f);
        o.settings.Save(); // the first file is now the backup
        Close(o);
        // JSON cut off in the middle of a property name, as an interrupted write would leave it.
        File.WriteAllText(SettingsPath, "{\"format\":\"lanesplitter-settings\",\"vers");

        var r = Open();
        // 0.1 comes from the backup; 0.2 was only in the file just damaged.
        Assert.Equal(0.1f, r.settings.MusicVolume);
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.True(Logged(LogType.Error, "Settings file"));
        Close(r);

        // With the file and its backup both unreadable, only the default is left to fall back on.
        File.WriteAllText(SettingsPath, "not json");
        File.WriteAllText(SettingsPath + ".bak", "not json either");
        var d = Open();
        Assert.Equal(SettingKeys.Def(Setting.MusicVolume).Default, d.settings.MusicVolume);
        // One file set aside in the first round plus the main file and the backup from this one
        // makes three; the first star in the pattern lets the .bak name match too.
        Assert.Equal(3, Directory.GetFiles(dir, "settings.json*.corrupt-*").Length);
        // The progress beside it was not touched by any of this.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Close(d);
    }

    /// <summary>A good value next to each bad one: the good one is kept, the bad one named in the log and defaulted.</summary>
    public static TheoryData<string, string, string> BadEntries => new()
    {
        { "no.such.setting", "{\"type\":\"int\",\"value\":1}", "no such setting" },
        { "sound.mute", "{\"type\":\"string\",\"value\":\"yes\"}", "not 0 or 1" },
        { "sound.mute", "{\"type\":\"int\",\"value\":2}", "not 0 or 1" },
        { "sound.effects", "{\"type\":\"float\",\"value\":3.5}", "outside" },
        { "sound.effects", "{\"type\":\"string\",\"value\":\"loud\"}", "not a number" },
        { "display.width", "{\"type\":\"float\",\"value\":800.5}", "not a whole number" },
        { "display.width", "{\"type\":\"int\",\"value\":10}", "outside" },
        { "display.framecap", "{\"type\":\"string\",\"value\":\"75\"}", "not one of" },
        { "bind.nitro.1", "{\"type\":\"string\",\"value\":\"Banana\"}", "there is no key 'Banana'" },
        { "bind.nitro.1", "{\"type\":\"string\",\"value\":\"999\"}", "there is no key '999'" },
        { "bind.nitro.1", "{\"type\":\"int\",\"value\":5}", "not a key name" },
        { "bind.nitro.1", "{\"type\":\"string\",\"value\":\"F11\"}", "kept for full screen" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void BadEntriesAreIgnoredAndLoggedWhileGoodOnesAreKept(string key, string raw, string why)
    {
        Directory.CreateDirectory(dir);
        // The entries are composed from raw JSON text, so wrong types and out of range values
        // reach the file as written. The two good entries come first and the bad one last.
        File.WriteAllBytes(SettingsPath, PreferenceStorage.ComposeRaw(new[]
        {
            ("sound.master", "{\"type\":\"float\",\"value\":0.3}"),
            ("bind.brake.1", "{\"type\":\"string\",\"value\":\"J\"}"),
            (key, raw),
        }, StoreKind.Settings));

        var o = Open();
        Assert.Equal(0.3f, o.settings.MasterVolume);
        // Slots count from 1 in the file and from 0 in code, so bind.brake.1 is Bindings(...)[0].
        Assert.Equal(KeyCode.J, o.settings.Bindings(GameAction.Brake)[0]);
        Assert.Contains(Log.Lines, l => l.type == LogType.Warning && l.text.StartsWith($"Setting '{key}' ignored (") && l.text.Contains(why));
        Assert.Equal(0, Log.ErrorCount);
        var def = SettingKeys.All.FirstOrDefault(d => d.Key == key);
        // A key that is not in the catalogue has no default to compare with.
        if (def != null) Assert.Equal(def.Default, o.settings[def.Id]);
        // A refused binding leaves the action's default key in that slot.
        if (key == "bind.nitro.1") Assert.Equal(KeyCode.UpArrow, o.settings.Bindings(GameAction.Nitro)[0]);
        // The next save writes the file clean.
        o.settings.Save();
        Assert.DoesNotContain("no.such.setting", File.ReadAllText(SettingsPath));
        Close(o);
    }

    [Fact]
    public void AKeyTakenFromAnotherActionMovesAndLeavesThatSlotEmpty()
    {
        var s = new GameSettings();
        Assert.True(s.Bind(GameAction.Nitro, 1, KeyCode.A, out var displaced, out _));
        // A was the second key of LeanLeft. Bind reports the action that lost it, and the other
        // two slots keep their places instead of closing the gap.
        Assert.Equal(GameAction.LeanLeft, displaced);
        Assert.Equal(new[] { KeyCode.LeftArrow, KeyCode.None, KeyCode.PadLeft }, s.Bindings(GameAction.LeanLeft));
        Assert.Equal(KeyCode.A, s.Bindings(GameAction.Nitro)[1]);
        Assert.Equal(GameAction.Nitro, s.BoundTo(KeyCode.A));

        s.ResetBindings();
        Assert.Equal(KeyCode.A, s.Bindings(GameAction.LeanLeft)[1]);
        // The reset has to restore both sides of the move: A returns to LeanLeft and Nitro gets
        // its own second key back.
        Assert.Equal(KeyCode.RightControl, s.Bindings(GameAction.Nitro)[1]);
    }

    /// <summary>
    /// The cases cover key numbers outside the enum, the key reserved for full screen, and the keys
    /// fixed to Back, which can neither be given to another action nor replaced in Back's first
    /// slot.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Nitro, 0, (KeyCode)999, "does not exist")]
    [InlineData(GameAction.Nitro, 0, KeyCode.Count, "does not exist")]
    [InlineData(GameAction.Map, 1, KeyCode.F11, "full screen")]
    [InlineData(GameAction.Brake, 0, KeyCode.Escape, "always back")]
    [InlineData(GameAction.Back, 0, KeyCode.Q, "always back")]
    [InlineData(GameAction.Brake, 2, KeyCode.PadB, "always back")]
    public void BindingsThatCannotWorkAreRefusedAndChangeNothing(GameAction action, int slot, KeyCode key, string why)
    {
        var s = new GameSettings();
        int version = s.Version;
        // ToArray takes a copy, so the later comparison can't be with the same live array.
        var before = s.Bindings(action).ToArray();
        Assert.False(s.Bind(action, slot, key, out _, out var reason));
        Assert.Contains(why, reason);
        Assert.Equal(before, s.Bindings(action));
        // A refusal must not look like a change to code that watches the version.
        Assert.Equal(version, s.Version);
    }

    [Fact]
    public void CommandLineOverridesCountForTheRunButTheFileKeepsThePlayersValues()
    {
        // Each run starts a session on the given directory with an empty scene, so runs differ
        // only in their extra arguments and in what earlier runs saved.
        static GameSession Run(string dataDir, params string[] args)
        {
            Assert.True(GameOptions.TryParse(args.Concat(new[] { "--data-dir", dataDir, "--scene", "Probe" }).ToArray(), out var o, out var err), err);
            var s = GameSession.Start(o, out var error, r => r.Register("Probe", _ => { }));
            Assert.True(s != null, error);
            return s!;
        }

        var first = Run(dir);
        // Choice 0 means 30 frames per second, which the last run can tell apart from the uncapped
        // override. Nothing calls Save, so the value has to reach the file by the end of Finish.
        first.Runtime.Settings.Set(Setting.FrameCap, 0);
        first.Finish();

        var s = Run(dir, "--mouse-steering", "--dev-keys", "--frame-cap", "none", "--mute", "--no-analytics", "--window", "1000x600", "--platform", "android");
        var set = s.Runtime.Settings;
        Assert.True(set.On(Setting.MouseSteering));
        // Here 0 means no cap; it is the rate, not choice 0.
        Assert.Equal(0, set.FrameCapFps);
        Assert.True(set.Muted);
        Assert.Equal(1000, set.Whole(Setting.WindowWidth));
        Assert.True(s.Runtime.Services.DevKeys);
        Assert.False(s.Runtime.Services.AdSettings.Analytics);
        Assert.Equal(RuntimePlatform.Android, s.Runtime.Application.platform);
        // A change the player makes during the run is theirs and is kept.
        set.Set(Setting.MouseSteering, false);
        s.Finish();

        var again = Run(dir);
        var kept = again.Runtime.Settings;
        // The override said true and the player then said false; the player's value is the one
        // stored.
        Assert.False(kept.On(Setting.MouseSteering));
        // 30 is the first run's choice, untouched by the override in the second.
        Assert.Equal(30, kept.FrameCapFps);
        Assert.False(kept.Muted);
        Assert.True(kept.On(Setting.Analytics));
        Assert.False(kept.On(Setting.DevKeys));
        Assert.Equal(1280, kept.Whole(Setting.WindowWidth));
        Assert.Equal("desktop", kept.Choice(Setting.PhonePlatform));
        again.Finish();
    }
}
