using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Ride;
using Lanesplitter.Scenes;
using Lanesplitter.Settings;

namespace Lanesplitter.Tests.Navigation;

/// <summary>
/// A player sets the game up and rides with the keyboard alone, or the gamepad alone: from the boot to the
/// settings screen (a volume turned down, a key bound), to a race on the new key and home again; what they
/// changed is on disk when they come back.
/// </summary>
public class SettingsWalkTests : FocusWalkTest, IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ls-walk-" + Guid.NewGuid().ToString("N"));
    PreferenceFile prefs;

    public SettingsWalkTests()
    {
        prefs = PreferenceFile.Open(dir, Log);
        Rt.Settings = GameSettings.Open(prefs, Log);
    }

    public override void Dispose()
    {
        Rt.Settings.Close();
        prefs.Close();
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    GamePlayController Race => Component.FindObjectOfType<GamePlayController>()!;

    [Theory]
    [InlineData(false, "Bind_view_1", "K")]
    [InlineData(true, "Bind_view_3", "RightShoulder")]
    public void SettingsChangedWithoutTheMouseCountInTheRaceAndAreSaved(bool pad, string slot, string key)
    {
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        Load(GameScenes.Boot);
        Assert.True(Host.Until(() => Scene == GameScenes.MainMenu, 6 * 60));

        // The settings screen: the music a step down, then the view on a key of the player's own.
        Choose(SettingsScreen.OpenerName, pad);
        Assert.True(Host.Until(() => Rt.Settings.ScreenOpen, 10));
        Choose("Less_sound.music", pad);
        Assert.Equal(0.4f, Rt.Settings.MusicVolume, 3);
        Choose("Tab_controls", pad);
        Choose(slot, pad);
        Assert.True(Rt.Settings.Capturing, "the slot waits for a key");
        Hit(pad, key);
        var bound = pad ? KeyCode.PadRightShoulder : KeyCode.K;
        Assert.Contains(bound, Rt.Settings.Bindings(GameAction.View));
        Back(pad);
        Host.Frames(3);
        Assert.False(Rt.Settings.ScreenOpen);
        Assert.Equal(GameScenes.MainMenu, Scene);

        // Saved when the screen closed: a second look at the file finds both changes.
        var onDisk = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains("\"sound.music\"", onDisk);
        Assert.Contains(pad ? "PadRightShoulder" : "\"K\"", onDisk);

        // Through the garage and the mode screen to a race, where the new key changes the view.
        Choose("Garage", pad);
        Reach(GameScenes.Garage, "GARAGE");
        Choose("Play", pad);
        Reach(GameScenes.ModeSelection, "RIDE");
        Choose("Summer_mode", pad);
        Choose("Pattern1", pad);
        Reach(GameScenes.EndlessGameplay, "a traffic pattern");
        Host.Frames(30);
        int view = Race.currentindexcamra;
        Hit(pad, key);
        Assert.NotEqual(view, Race.currentindexcamra);

        // Paused with the pause key, home from the pause panel.
        Hit(pad, pad ? "Start" : "P");
        Assert.True(Obj("PauseMenu").activeInHierarchy, "the pause key pauses the race");
        Choose("mainmenu", pad);
        Reach(GameScenes.mainMenu, "MAIN MENU on the pause panel");

        // The next start reads what the player chose.
        Rt.Settings.Close();
        prefs.Close();
        prefs = PreferenceFile.Open(dir, Log);
        Rt.Settings = GameSettings.Open(prefs, Log);
        Assert.Equal(0.4f, Rt.Settings.MusicVolume, 3);
        Assert.Contains(bound, Rt.Settings.Bindings(GameAction.View));
        Assert.Equal(0, Log.ErrorCount);
        Assert.DoesNotContain(Log.Lines, l => l.type == LogType.Warning && l.text.StartsWith("Setting ", StringComparison.Ordinal));
    }
}
