namespace Lanesplitter.Services;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The sample adverts the desktop's stand-in ad services show: a banner strip, a full-screen
/// interstitial with a close button and a rewarded video with a countdown, skip and close. Each says
/// plainly that it is a sample. They live on a layer above every screen and survive scene loads; while a
/// full-screen one is up, the game underneath is covered (paused, no input, no sound).
/// </summary>
public sealed class SampleAdScreen : Behaviour
{
    /// <summary>The layer of full-screen adverts; banners sit just below it.</summary>
    public const int SortingOrder = 1000;
    public const string Notice = "Sample advert: a stand-in for an ad service, nothing is tracked";
    public const float BannerHeight = 50;

    public enum Kind { Interstitial, Rewarded }

    public Kind kind;
    /// <summary>Seconds of "video" before the reward is earned (unscaled: the game is paused meanwhile).</summary>
    public float seconds;
    public float elapsed { get; private set; }
    public bool rewardEarned { get; private set; }
    /// <summary>How it ended: finished (watched to the end, or an interstitial closed), skipped or failed.</summary>
    Action<ShowResult>? onEnd;
    AdCover? cover;
    Text? countdown;
    Button? closeButton, skipButton;
    int shownSeconds = -1;
    bool ended;

    /// <summary>Opens a full-screen sample advert of <paramref name="service"/>.</summary>
    public static SampleAdScreen Open(Runtime rt, AdCover cover, string service, Kind kind, float seconds, Action<ShowResult> onEnd)
    {
        var canvas = Kit.Screen("SampleAdvert", SortingOrder);
        Component.DontDestroyOnLoad(canvas.gameObject);
        var screen = canvas.gameObject.AddComponent<SampleAdScreen>();
        screen.kind = kind;
        screen.seconds = MathF.Max(0, seconds);
        screen.onEnd = onEnd;
        screen.cover = cover;
        screen.Build(canvas, service);
        cover.Begin();
        return screen;
    }

    void Build(Transform canvas, string service)
    {
        var fill = Layout.Fill(canvas, "Cover");
        Kit.Surface(fill, new Color(0.07f, 0.08f, 0.11f, 1f));
        var t = fill.transform;
        // A wide diagonal-free frame: a card in the middle reads as "the advert", the rest as its border.
        var card = Kit.Card(t, "Creative", Anchor.Centre, new Vector2(0, 10), new Vector2(760, 380));
        Kit.Surface(Layout.Fill(card.transform, "Frame", 10), Theme.Calm.WithAlpha(0.35f), Theme.CardRadius - 6);
        Kit.Label(Layout.At(card.transform, "Title", Anchor.Top, new Vector2(0, 40), new Vector2(700, 70)),
            kind == Kind.Rewarded ? "SAMPLE REWARDED VIDEO" : "SAMPLE ADVERT", Theme.HeadingSize, color: Theme.Gold);
        Kit.Label(Layout.At(card.transform, "Service", Anchor.Top, new Vector2(0, 110), new Vector2(720, 40)),
            service, Theme.SmallSize + 6, color: Theme.Text);
        Kit.Label(Layout.At(card.transform, "Notice", Anchor.Top, new Vector2(0, 150), new Vector2(720, 34)),
            Notice, Theme.SmallSize, color: Theme.Caption, outline: false);
        // Where a real service would play its creative.
        var stage = Kit.Card(card.transform, "Stage", Anchor.Top, new Vector2(0, 196), new Vector2(640, kind == Kind.Rewarded ? 96 : 150), 0.6f);
        Kit.Label(Layout.Fill(stage.transform, "Placeholder"), "YOUR ADVERT HERE", Theme.HeadingSize, color: Theme.Caption.WithAlpha(0.45f), outline: false);
        Kit.Badge(t, "SampleBadge", "SAMPLE", Anchor.TopLeft, new Vector2(Theme.ScreenMargin, Theme.ScreenMargin), new Vector2(150, 48), Theme.Highlight);

        closeButton = Kit.Button(t, "CloseAdvert", "CLOSE  X", Theme.Alarm, Anchor.TopRight,
            new Vector2(-Theme.ScreenMargin, Theme.ScreenMargin), new Vector2(200, Theme.ButtonHeight * 0.8f));
        closeButton.Bind(this, nameof(Close));
        if (kind == Kind.Rewarded)
        {
            countdown = Kit.Label(Layout.At(card.transform, "Countdown", Anchor.Bottom, new Vector2(0, -24), new Vector2(700, 60)),
                "", Theme.FigureSize, color: Theme.Text);
            skipButton = Kit.Button(t, "SkipAdvert", "SKIP", Theme.Calm, Anchor.Bottom,
                new Vector2(0, -Theme.ScreenMargin * 2), new Vector2(260, Theme.ButtonHeight));
            skipButton.Bind(this, nameof(Skip));
            closeButton.gameObject.SetActive(false);
            ShowCountdown();
        }
    }

    public override void Update()
    {
        if (ended) return;
        // The device's back key closes what the close button would; a video still running stays.
        // The game's own input is withheld meanwhile, so this reads the device directly.
        if (gameObject.runtime.Input.GetKeyDown(KeyCode.Escape) && (kind == Kind.Interstitial || rewardEarned)) { Close(); return; }
        if (kind != Kind.Rewarded || rewardEarned) return;
        elapsed += gameObject.runtime.Time.unscaledDeltaTime;
        if (elapsed >= seconds)
        {
            rewardEarned = true;
            skipButton?.gameObject.SetActive(false);
            closeButton?.gameObject.SetActive(true);
            if (countdown != null) countdown.text = "Reward earned: close to collect";
            return;
        }
        ShowCountdown();
    }

    void ShowCountdown()
    {
        int left = (int)MathF.Ceiling(seconds - elapsed);
        if (left == shownSeconds || countdown == null) return;
        shownSeconds = left;
        countdown.text = "Reward in " + left + " s";
    }

    /// <summary>The close button: an interstitial is done; a rewarded video pays once it has run its time.</summary>
    public void Close()
    {
        if (kind == Kind.Rewarded && !rewardEarned) { Skip(); return; }
        End(ShowResult.Finished);
    }

    /// <summary>The skip button: the video ends without a reward.</summary>
    public void Skip() => End(ShowResult.Skipped);

    void End(ShowResult result)
    {
        if (ended) return;
        ended = true;
        Destroy(gameObject);
        cover?.End();
        var report = onEnd;
        onEnd = null;
        report?.Invoke(result);
    }

    /// <summary>Taken away some other way: the game must not stay covered, and the service hears a failure.</summary>
    public override void OnDestroy()
    {
        if (ended) return;
        ended = true;
        cover?.End();
        var report = onEnd;
        onEnd = null;
        report?.Invoke(ShowResult.Failed);
    }

    /// <summary>A banner strip: at the top, at the bottom, or <paramref name="y"/> reference pixels from the top.</summary>
    public static GameObject Banner(string service, AdPosition position, float y = 0)
    {
        var canvas = Kit.Screen("SampleBanner", SortingOrder - 1);
        Component.DontDestroyOnLoad(canvas.gameObject);
        var strip = Layout.Band(canvas, "Strip", position != AdPosition.Bottom, position == AdPosition.Custom ? y : 0, BannerHeight);
        Kit.Surface(strip, Theme.Highlight.WithAlpha(0.92f));
        Kit.Label(Layout.Fill(strip.transform, "Text", 4), "SAMPLE BANNER  |  " + service + "  |  not a real advert",
            Theme.SmallSize + 4, color: Theme.InkOnLight, outline: false);
        return canvas.gameObject;
    }
}

/// <summary>
/// What a full-screen advert does to the game underneath: time stops, sound is muted and the game gets
/// no input, until the last advert closes, when all three come back as they were.
/// </summary>
public sealed class AdCover
{
    readonly Runtime rt;
    int depth;
    float savedScale;

    public AdCover(Runtime rt) { this.rt = rt; }

    public bool Covering => depth > 0;

    public void Begin()
    {
        if (depth++ > 0) return;
        savedScale = rt.Time.timeScale;
        rt.Time.timeScale = 0;
        rt.Audio.Muted = true;
        rt.Ui.ModalOrder = SampleAdScreen.SortingOrder;
        rt.Ui.ModalSeeThrough = false;
    }

    public void End()
    {
        if (depth == 0 || --depth > 0) return;
        rt.Time.timeScale = savedScale;
        rt.Audio.Muted = false;
        rt.Ui.ModalOrder = int.MinValue;
    }
}
