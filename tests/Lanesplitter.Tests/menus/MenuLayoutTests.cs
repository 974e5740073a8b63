using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Settings;

namespace Lanesplitter.Tests.Menus;

/// <summary>
/// Every menu screen at a 4:3, a 16:9 and a full-HD window: no button a player can choose runs into
/// another (or hides under it) or off the window, and the main menu's title stays clear of the coin balance.
/// </summary>
public class MenuLayoutTests : MenuTest
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        string[] screens =
        {
            "main menu", "road panel", "power-ups", "coin store", "records", "settings sound", "settings display", "settings controls",
            "settings comfort", "settings advanced", "garage", "coin offer", "scenery", "traffic", "missions", "results", "rate prompt",
            "pause panel",
        };
        foreach (var s in screens)
            foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
                data.Add(s, w, h);
        return data;
    }

    void Show(string screen)
    {
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        switch (screen)
        {
            case "garage": Load(GameScenes.Garage); break;
            case "coin offer":
                // A locked bike and coins to spare: RIDE offers to unlock it.
                SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
                SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 500);
                Load(GameScenes.Garage);
                Tap("Next");
                Tap("Play");
                Assert.Equal(WalletDialogue.CoinOffer, Component.FindObjectOfType<CurrentCash>()!.State);
                break;
            case "rate prompt":
                SavedProgress.WriteFloat(ProgressKeys.distancetravelled, 1250);
                Load(GameScenes.LevelEnd);
                Assert.True(Host.Until(() => GameObject.Find("RateDialog") != null, 120), "a player who never rated is asked");
                break;
            case "scenery": Load(GameScenes.ModeSelection); break;
            case "traffic": Load(GameScenes.ModeSelection); Tap("Summer_mode"); break;
            case "missions": Load(GameScenes.Levels); break;
            case "results":
                SavedProgress.WriteInt("rate", 1);
                SavedProgress.WriteFloat(ProgressKeys.distancetravelled, 1250);
                Load(GameScenes.LevelEnd);
                break;
            case "pause panel":
                Load(GameScenes.EndlessGameplay);
                Host.Frames(30);
                Play($"{Rt.Time.frameCount + 1} key Escape", 2);
                break;
            default:
                Load(GameScenes.MainMenu);
                Host.Frames(5);
                if (screen == "road panel") Tap("Play");
                if (screen == "power-ups") Tap("Store");
                if (screen == "coin store") Tap(Lanesplitter.Menus.MainMenuScene.StoreButtonName);
                if (screen == "records") Tap("Records");
                if (screen.StartsWith("settings ", StringComparison.Ordinal))
                {
                    Tap(SettingsScreen.OpenerName);
                    Tap("Tab_" + screen["settings ".Length..]);
                }
                break;
        }
        // Panels slide and fade in.
        Host.Frames(120);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoButtonRunsIntoAnotherOrOffTheWindow(string screen, int width, int height)
    {
        Rt.Screen.SetResolution(width, height, false);
        Show(screen);
        var buttons = new List<(Component button, Vector2 pos, Vector2 size)>();
        Rt.Ui.Focus.Choices(Rt, buttons, covered: true);
        Assert.NotEmpty(buttons);
        const float slack = 1f;
        foreach (var (b, pos, size) in buttons)
        {
            string name = b.gameObject.name;
            Assert.True(pos.X >= -slack && pos.Y >= -slack && pos.X + size.X <= width + slack && pos.Y + size.Y <= height + slack,
                $"{screen} at {width}x{height}: {name} at {pos} size {size} runs off the window");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, ap, asz) = buttons[i];
                var (c, cp, csz) = buttons[j];
                float ox = MathF.Min(ap.X + asz.X, cp.X + csz.X) - MathF.Max(ap.X, cp.X);
                float oy = MathF.Min(ap.Y + asz.Y, cp.Y + csz.Y) - MathF.Max(ap.Y, cp.Y);
                Assert.False(ox > slack && oy > slack, $"{screen} at {width}x{height}: {a.gameObject.name} and {c.gameObject.name} overlap by {ox:0}x{oy:0}");
            }
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1000, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheMainMenusTitleStaysClearOfTheCoinBalance(int width, int height)
    {
        Rt.Screen.SetResolution(width, height, false);
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        var title = Obj("Title").GetComponent<Renderer>()!.bounds;
        var cam = Camera.main!;
        float right = cam.WorldToScreenPoint(new Vector3(title.max.X, title.center.Y, title.center.Z)).X;
        var (balance, _) = Obj("CoinBalance").GetComponent<RectTransform>()!.ScreenRect();
        Assert.True(right < balance.X, $"the title ends at {right:0}, the balance starts at {balance.X:0}");
        // On a wide window the title stays where it was made: over the middle.
        if (width * 9 == height * 16)
            Assert.InRange(cam.WorldToScreenPoint(title.center).X, width * 0.45f, width * 0.55f);
    }
}
