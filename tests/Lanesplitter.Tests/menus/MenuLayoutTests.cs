/*
 * Opens menu screens at several window sizes and measures where their parts land in pixels. The
 * window size is set first, then the scene is loaded and tapped through to the wanted screen, and
 * frames are run so that movement has ended before anything is measured. Canvas parts are measured
 * by their screen rectangles, while parts standing in the 3D scene are projected through the main
 * camera. One test compares figures instead: the shop's words and the race's settings against the
 * same Economy values.
 */
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;
using Lanesplitter.Settings;

namespace Lanesplitter.Tests.Menus;

/// <summary>
/// Every menu screen at a 4:3, a 16:9 and a full-HD window: no button a player can choose runs into
/// another (or hides under it) or off the window, and the main menu's title stays clear of the coin balance.
/// </summary>
public class MenuLayoutTests : MenuTest
{
    /// <summary>
    /// Crosses 18 screens with 3 window sizes, 54 cases in all. A name added here needs a branch in
    /// Show: an unknown one falls to the default and measures the plain main menu, which would pass
    /// without testing the new screen.
    /// </summary>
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

    /// <summary>
    /// Brings up a screen by the same taps a player would make and returns once it has settled.
    /// Saved values are written before the load that reads them, and the caller sets the window
    /// size beforehand.
    /// </summary>
    void Show(string screen)
    {
        SavedProgress.WriteInt(ProgressKeys.tiltPlayTimes, 3);
        switch (screen)
        {
            case "garage": Load(GameScenes.Garage); break;
            case "coin offer":
                // A locked bike and coins to spare: RIDE offers to unlock it.
                SavedProgress.WriteInt(ProgressKeys.First__Time_Cash, 1);
                // The offer opens even when the balance is below the price, as the garage test
                // shows with the same 500 coins.
                SavedProgress.WriteFloat(ProgressKeys.TotalCoins, 500);
                Load(GameScenes.Garage);
                Tap("Next");
                Tap("Play");
                Assert.Equal(WalletDialogue.CoinOffer, Component.FindObjectOfType<CurrentCash>()!.State);
                break;
            case "rate prompt":
                SavedProgress.WriteFloat(ProgressKeys.distancetravelled, 1250);
                Load(GameScenes.LevelEnd);
                // The prompt comes up some time after the results do, so it is waited for, up to
                // 120 frames.
                Assert.True(Host.Until(() => GameObject.Find("RateDialog") != null, 120), "a player who never rated is asked");
                break;
            case "scenery": Load(GameScenes.ModeSelection); break;
            case "traffic": Load(GameScenes.ModeSelection); Tap("Summer_mode"); break;
            case "missions": Load(GameScenes.Levels); break;
            case "results":
                // Marks the player as having rated, which keeps the rate prompt from coming up
                // over the results.
                SavedProgress.WriteInt("rate", 1);
                SavedProgress.WriteFloat(ProgressKeys.distancetravelled, 1250);
                Load(GameScenes.LevelEnd);
                break;
            case "pause panel":
                Load(GameScenes.EndlessGameplay);
                // The race runs for a moment before Escape is pressed on the next frame, so the
                // panel opens over a ride in progress.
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
                    // Cuts the prefix off to get the tab's name: "settings sound" taps
                    // "Tab_sound".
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
        // Covered buttons are asked for as well, because one lying under another is just what the
        // overlap loop has to find.
        Rt.Ui.Focus.Choices(Rt, buttons, covered: true);
        // With an empty list both checks below would pass without looking at anything.
        Assert.NotEmpty(buttons);
        const float slack = 1f;
        foreach (var (b, pos, size) in buttons)
        {
            string name = b.gameObject.name;
            Assert.True(pos.X >= -slack && pos.Y >= -slack && pos.X + size.X <= width + slack && pos.Y + size.Y <= height + slack,
                $"{screen} at {width}x{height}: {name} at {pos} size {size} runs off the window");
        }
        // Starting j after i compares a pair once and never a button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, ap, asz) = buttons[i];
                var (c, cp, csz) = buttons[j];
                // The overlap is the nearer right edge less the farther left edge. Spans 100 to
                // 200 and 190 to 300 give 200 - 190 = 10, and a gap gives a negative number.
                // Buttons collide only if both axes overlap by more than the slack.
                float ox = MathF.Min(ap.X + asz.X, cp.X + csz.X) - MathF.Max(ap.X, cp.X);
                float oy = MathF.Min(ap.Y + asz.Y, cp.Y + csz.Y) - MathF.Max(ap.Y, cp.Y);
                Assert.False(ox > slack && oy > slack, $"{screen} at {width}x{height}: {a.gameObject.name} and {c.gameObject.name} overlap by {ox:0}x{oy:0}");
            }
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// The centre check runs only for 16:9 windows, tested in whole numbers: 1280 × 9 and 720 × 16
    /// are both 11520, while 1000x600 gives 9000 against 9600.
    /// </summary>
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
        // The title stands in the 3D scene and the balance on a canvas, so the title's right edge
        // is projected to pixels before the two are compared.
        float right = cam.WorldToScreenPoint(new Vector3(title.max.X, title.center.Y, title.center.Z)).X;
        var (balance, _) = Obj("CoinBalance").GetComponent<RectTransform>()!.ScreenRect();
        Assert.True(right < balance.X, $"the title ends at {right:0}, the balance starts at {balance.X:0}");
        // On a wide window the title stays where it was made: over the middle.
        if (width * 9 == height * 16)
            Assert.InRange(cam.WorldToScreenPoint(title.center).X, width * 0.45f, width * 0.55f);
    }

    /// <summary>
    /// The power-up shop uses the window down to its lower edge, and every part of it stands above the showroom's
    /// floor: a part below the floor is hidden by it, however well it sits on the screen.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    public void ThePowerUpShopFillsTheWindowAboveTheFloor(int width, int height)
    {
        Rt.Screen.SetResolution(width, height, false);
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        Tap("Store");
        Host.Frames(30);
        var cam = Camera.main!;
        // The top of the floor is the limit, in world units; a part must lie wholly above it.
        float floor = Obj("Floor").GetComponent<Renderer>()!.bounds.max.Y;
        // Screen Y grows downwards here, so the lowest point is the largest Y met.
        float lowest = 0;
        int parts = 0;
        foreach (var r in Obj("Storemenu").GetComponentsInChildren<MeshRenderer>())
        {
            // Hidden parts may stand anywhere, so they are neither measured nor counted.
            if (!r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            parts++;
            Assert.True(b.min.Y > floor, $"{r.gameObject.name} reaches {b.min.Y:0.00}, under the floor at {floor:0.00}");
            foreach (var corner in new[] { b.min, b.max, new Vector3(b.min.X, b.min.Y, b.max.Z), new Vector3(b.max.X, b.max.Y, b.min.Z) })
            {
                var at = cam.WorldToScreenPoint(corner);
                // Z must be positive as well, because a point behind the camera can still project
                // to a place within the window.
                Assert.True(at.Z > 0 && at.X >= 0 && at.X <= width && at.Y >= 0 && at.Y <= height, $"{r.gameObject.name} runs off the window at {at}");
                lowest = MathF.Max(lowest, at.Y);
            }
        }
        // Keeps the test from passing on a shop that is empty or mostly hidden.
        Assert.True(parts >= 8, $"the shop shows only {parts} parts");
        // On a 720-pixel window the lowest corner must come further down than 612.
        Assert.True(lowest > height * 0.85f, $"the shop ends {lowest:0} pixels down a {height}-pixel window");
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>The shop tells what a power-up does in figures: the race has to do just that.</summary>
    [Fact]
    public void TheShopsFiguresAreTheRacesOwn()
    {
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        Tap("Store");
        var words = Obj("Storemenu").GetComponentsInChildren<TextMesh>().Select(t => t.text).ToArray();
        // The shop's words and the race's fields are both held to the Economy values, so a figure
        // changed on one side alone fails here.
        Assert.Contains($"{Economy.NitroChargesPerSecond} BURN FOR A SECOND OF SPEED", words);
        Assert.Contains($"TO YOU FOR {Economy.MagnetSeconds} SECONDS,", words);
        Load(GameScenes.EndlessGameplay);
        Host.Frames(5);
        Assert.Equal(Economy.NitroChargesPerSecond, Component.FindObjectOfType<Lanesplitter.RaceAids.NitrousIndicator>()!.nitrousDecrementSpeed);
        Assert.Equal(Economy.MagnetSeconds, Component.FindObjectOfType<Lanesplitter.Ride.playerBIKEControl>()!.magnetPowerTime);
    }

    /// <summary>
    /// The settings card's dim is drawn around the card only: every point of the window outside the card is
    /// dimmed once, and the card's inside (past its rounded corners) is not dimmed under it.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    public void TheSettingsDimCoversTheWindowAroundTheCardOnce(int width, int height)
    {
        Rt.Screen.SetResolution(width, height, false);
        Load(GameScenes.MainMenu);
        Host.Frames(5);
        Tap(SettingsScreen.OpenerName);
        Host.Frames(30);
        var canvas = Obj(SettingsScreen.CanvasName);
        var strips = canvas.transform.Find("Dim")!.GetComponentsInChildren<Image>().Select(i => i.GetComponent<RectTransform>()!.ScreenRect()).ToList();
        var (cardAt, cardSize) = Obj("SettingsCard").GetComponent<RectTransform>()!.ScreenRect();
        // Counts the strips that contain a point. Left and top edges belong to a strip, right and
        // bottom edges do not, so a point on the seam between two neighbours counts once.
        int Layers(Vector2 p) => strips.Count(r => p.X >= r.pos.X && p.X < r.pos.X + r.size.X && p.Y >= r.pos.Y && p.Y < r.pos.Y + r.size.Y);

        var centre = cardAt + cardSize / 2;
        // Scales with the card's drawn height, so the inner points clear the rounded corners at
        // any window size. A card 330 pixels high gives an inset of exactly CardRadius.
        float inset = Theme.CardRadius * 2 * cardSize.Y / 660f;
        // The last pixel is width - 1: a point at width itself lies outside a strip that ends at
        // the window's edge.
        var outside = new List<Vector2> { new(0, 0), new(width - 1, 0), new(0, height - 1), new(width - 1, height - 1) };
        var inside = new List<Vector2> { centre };
        foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
        {
            var edge = centre + new Vector2(dx * cardSize.X / 2, dy * cardSize.Y / 2);
            // Probes three pixels beyond the middle of a side, where a gap between strip and card
            // would give 0 layers and overlapping strips would give 2.
            outside.Add(edge + new Vector2(dx, dy) * 3);
            inside.Add(edge - new Vector2(dx, dy) * inset);
        }
        foreach (var p in outside)
            Assert.True(Layers(p) == 1, $"{width}x{height}: the point {p} beside the card is dimmed {Layers(p)} times");
        foreach (var p in inside)
            Assert.True(Layers(p) == 0, $"{width}x{height}: the point {p} inside the card is dimmed under it");
    }
}
