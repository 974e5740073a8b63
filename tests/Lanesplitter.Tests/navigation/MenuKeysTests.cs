using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Settings;
using Lanesplitter.Tests.Menus;

namespace Lanesplitter.Tests.Navigation;

/// <summary>The menus' keys: back and the sideways moves follow the player's bindings; a step goes to the button in line first.</summary>
public class MenuKeysTests : FocusWalkTest
{

    /// <summary>"J" is a key, "pad B" a gamepad button; each pressed for a few frames, as a hand does.</summary>
    void Hold(string key, int frames = 4)
    {
        int f = Rt.Time.frameCount;
        bool pad = key.StartsWith("pad ", StringComparison.Ordinal);
        string name = pad ? key[4..] : key;
        Play($"{f + 1} {(pad ? "pad-down" : "key-down")} {name}\n{f + 1 + frames} {(pad ? "pad-up" : "key-up")} {name}", frames + 2);
    }

    void Bind(GameAction action, int slot, KeyCode key) => Assert.True(Rt.Settings.Bind(action, slot, key, out _, out var why), why);

    public static TheoryData<string, KeyCode, string, bool> BackKeys => new()
    {
        { "", KeyCode.None, "Backspace", true },
        { "", KeyCode.None, "pad Start", true },
        { "", KeyCode.None, "pad B", true },
        // The player's own back key works, and the key it replaced no longer does.
        { "back.2", KeyCode.J, "J", true },
        { "back.2", KeyCode.J, "Backspace", false },
        { "back.3", KeyCode.None, "pad Start", false },
        // B is back even with every binding of back taken away.
        { "back.3", KeyCode.None, "pad B", true },
    };

    [Theory]
    [MemberData(nameof(BackKeys))]
    public void TheBackKeysOfTheSettingsLeaveTheGarage(string slot, KeyCode bound, string pressed, bool leaves)
    {
        Load(GameScenes.Garage);
        Host.Frames(10);
        if (slot == "back.2") Bind(GameAction.Back, 1, bound);
        if (slot == "back.3") Bind(GameAction.Back, 2, bound);
        Hold(pressed);
        Host.Frames(20);
        Assert.Equal(leaves ? GameScenes.MAinMenu : GameScenes.Garage, Scene);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(KeyCode.J, "J", true)]
    [InlineData(KeyCode.J, "A", false)] // A was lean left's second key until J took its place
    [InlineData(KeyCode.None, "LeftArrow", true)]
    public void TheLeanLeftKeysMoveTheFocusLeft(KeyCode bound, string pressed, bool moves)
    {
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        if (bound != KeyCode.None) Bind(GameAction.LeanLeft, 1, bound);
        // From the rightmost button of the bottom row, left goes to its neighbour.
        Hold("DownArrow");
        for (int i = 0; i < 6; i++) Hold("DownArrow");
        for (int i = 0; i < 6; i++) Hold("RightArrow");
        var start = Focus.CurrentName;
        Assert.NotNull(start);
        Hold(pressed);
        Assert.Equal(moves, Focus.CurrentName != start);
    }

    [Fact]
    public void WhileAKeyIsBeingBoundNoKeyMovesTheFocusOrLeavesTheScreen()
    {
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        Tap(SettingsScreen.OpenerName);
        Tap("Tab_controls");
        Hold("DownArrow");
        Assert.NotNull(Focus.CurrentName);

        // A key bound to lean left becomes nitro's; the focus stays where it was.
        Tap("Bind_nitro_2");
        var focused = Focus.CurrentName;
        Hold("A");
        Assert.Equal(KeyCode.A, Rt.Settings.Bindings(GameAction.Nitro)[1]);
        Assert.Equal(focused, Focus.CurrentName);

        // Backspace, a key bound to back, clears the slot rather than counting as back.
        Tap("Bind_nitro_2");
        Hold("Backspace");
        Assert.Equal(KeyCode.None, Rt.Settings.Bindings(GameAction.Nitro)[1]);
        Assert.True(Rt.Settings.ScreenOpen);

        // Escape and the pad's B held for a while keep the slot, and the screen stays up until the next press.
        foreach (var back in new[] { "Escape", "pad B" })
        {
            Tap("Bind_brake_1");
            Hold(back, 10);
            Assert.Equal(KeyCode.DownArrow, Rt.Settings.Bindings(GameAction.Brake)[0]);
            Assert.True(Obj("SettingsCard").activeInHierarchy, $"{back} kept the slot and left the screen up");
        }
        Hold("pad B");
        Assert.False(Obj("SettingsCard").activeInHierarchy);
        Assert.Equal(GameScenes.MainMenu, Scene);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData("controls", "Bind_leanleft_2", "RightArrow", "Bind_leanleft_3")] // not the COMFORT tab above and between
    [InlineData("controls", "Bind_leanleft_3", "LeftArrow", "Bind_leanleft_2")]
    [InlineData("controls", "Bind_back_2", "DownArrow", "Bind_mute_2")]
    [InlineData("garage", "Next", "DownArrow", "Play")] // RIDE, under the next-bike arrow; not MISSIONS
    public void AStepGoesToTheButtonInLineBeforeANearerOneAside(string screen, string from, string key, string to)
    {
        if (screen == "garage") Load(GameScenes.Garage);
        else
        {
            Load(GameScenes.MainMenu);
            Tap(SettingsScreen.OpenerName);
            Tap("Tab_controls");
        }
        Host.Frames(5);
        FocusOn(from, pad: false);
        Hold(key);
        Assert.Equal(to, Focus.CurrentName);
    }
}
