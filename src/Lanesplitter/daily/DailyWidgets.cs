namespace Lanesplitter.Daily;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes.UI;

/// <summary>The "Daily" button of the main menu and the mode screen: starts today's ride.</summary>
public sealed class DailyButton : Behaviour
{
    public AudioClip? clickSound;

    public void Ride()
    {
        if (clickSound != null) GetComponent<AudioSource>()?.PlayOneShot(clickSound);
        gameObject.runtime.Services.Daily.Begin();
    }

    /// <summary>The button, with today's race and traffic under its caption.</summary>
    public static Button Add(Transform parent, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var rt = Runtime.Require;
        var button = Kit.Button(parent, "Daily", "", Theme.Highlight, anchor, offset, size, textColor: Theme.InkOnLight);
        var t = button.transform;
        Kit.Label(Layout.At(t, "Title", Anchor.Top, new Vector2(0, 6), new Vector2(size.X - 16, size.Y * 0.55f)), "DAILY RIDE", Theme.ButtonTextSize, TextAnchor.MiddleCenter, Theme.InkOnLight, outline: false);
        Kit.Label(Layout.At(t, "Today", Anchor.Bottom, new Vector2(0, -6), new Vector2(size.X - 16, size.Y * 0.36f)), rt.Services.Daily.TodaysRide.Caption, Theme.SmallSize, TextAnchor.MiddleCenter, Theme.InkOnLight, outline: false);
        var daily = button.gameObject.AddComponent<DailyButton>();
        button.gameObject.AddComponent<AudioSource>();
        daily.clickSound = Lanesplitter.Ride.SoundClips.Click;
        button.Bind(daily, nameof(Ride));
        return button;
    }
}

/// <summary>
/// After a daily ride (on the game-end panel and the results): the day's code and distance, how the ride
/// did against the ghost, and COPY, which puts the code and distance on the clipboard to share.
/// </summary>
public sealed class DailyBanner : Behaviour
{
    public GameObject? shownWith;
    public GameObject card = null!;
    public Text codeText = null!, ghostText = null!;
    public Text? copyCaption;
    /// <summary>The tall card shows the code alone: the panel beside it shows the distance.</summary>
    public bool tall;
    DailyResult? shown;

    public override void Update()
    {
        var result = gameObject.runtime.Services.Daily.Result;
        bool show = result != null && (shownWith == null || shownWith.activeInHierarchy);
        if (card.activeSelf != show) card.SetActive(show);
        if (result == null || ReferenceEquals(result, shown)) return;
        shown = result;
        codeText.text = tall ? result.Ride.Code : result.ShareText + (result.NewBest ? "  NEW BEST TODAY" : "");
        ghostText.text = tall && result.NewBest && result.GhostDistance != null ? result.GhostLine + "\nNEW BEST TODAY" : result.GhostLine;
        if (copyCaption != null) copyCaption.text = "COPY";
    }

    public void Copy()
    {
        var result = gameObject.runtime.Services.Daily.Result;
        if (result == null) return;
        gameObject.runtime.Services.Clipboard.SetText(result.ShareText);
        gameObject.runtime.Log.Info($"Copied to the clipboard: {result.ShareText}");
        if (copyCaption != null) copyCaption.text = "COPIED";
    }

    /// <summary>The wide banner (above the results) and the tall card (beside the game-end panel).</summary>
    public static readonly Vector2 WideSize = new(760, 80), TallSize = new(320, 230);

    /// <summary>
    /// The banner on <paramref name="parent"/>, shown while <paramref name="shownWith"/> is (always, when null)
    /// after a daily ride: one wide strip, or a tall card for the side of a screen.
    /// </summary>
    public static DailyBanner Add(Transform parent, Anchor anchor, Vector2 offset, GameObject? shownWith, bool tall = false)
    {
        var size = tall ? TallSize : WideSize;
        var card = Kit.Card(parent, "DailyBanner", anchor, offset, size, 0.9f);
        var t = card.transform;
        Text code, ghost;
        Button copy;
        if (tall)
        {
            Kit.Label(Layout.At(t, "Title", Anchor.Top, new Vector2(0, 12), new Vector2(size.X - 24, 26)), "DAILY RIDE", Theme.SmallSize, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
            code = Kit.Label(Layout.At(t, "Code", Anchor.Top, new Vector2(0, 42), new Vector2(size.X - 24, 34)), "", Theme.SmallSize + 6, TextAnchor.MiddleCenter, Theme.Gold);
            ghost = Kit.Label(Layout.At(t, "Ghost", Anchor.Top, new Vector2(0, 84), new Vector2(size.X - 24, 56)), "", Theme.SmallSize + 2, TextAnchor.MiddleCenter, Theme.Text, outline: false);
            copy = Kit.Button(t, "Copy", "COPY", Theme.Calm, Anchor.Bottom, new Vector2(0, -16), new Vector2(200, 60), textSize: Theme.SmallSize + 6);
        }
        else
        {
            code = Kit.Label(Layout.At(t, "Code", Anchor.TopLeft, new Vector2(22, 6), new Vector2(size.X - 220, 36)), "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Gold);
            ghost = Kit.Label(Layout.At(t, "Ghost", Anchor.BottomLeft, new Vector2(22, -6), new Vector2(size.X - 220, 32)), "", Theme.SmallSize + 4, TextAnchor.MiddleLeft, Theme.Text, outline: false);
            copy = Kit.Button(t, "Copy", "COPY", Theme.Calm, Anchor.Right, new Vector2(-12, 0), new Vector2(170, 58), textSize: Theme.SmallSize + 6);
        }
        var cue = new GameObject("DailyBannerCue").AddComponent<DailyBanner>();
        cue.shownWith = shownWith;
        cue.card = card;
        cue.codeText = code;
        cue.ghostText = ghost;
        cue.tall = tall;
        cue.copyCaption = Kit.CaptionOf(copy);
        copy.Bind(cue, nameof(Copy));
        card.SetActive(false);
        return cue;
    }
}
