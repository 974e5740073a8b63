namespace Lanesplitter.Scenes.UI;

using System.Numerics;
using Lanesplitter.Engine;

/// <summary>
/// The toast that tells the player a link didn't open (no browser, the opener failed, a run without a
/// window), with the link so they can type it themselves. It sits on a layer of its own above the screens,
/// survives scene loads and goes away by itself; a newer failure replaces the text.
/// </summary>
public sealed class LinkNotice : Behaviour
{
    public const string Title = "Couldn't open a browser";
    /// <summary>Seconds on screen, on the real clock: a paused race must not keep it forever.</summary>
    public const float Seconds = 5f;
    public const int SortingOrder = 900;
    const int MaxLinkChars = 64;

    public Text? linkText;
    public float shownAt;

    /// <summary>Watches <paramref name="rt"/>'s link opener every frame and shows what failed.</summary>
    public static void Watch(Runtime rt)
    {
        foreach (var stage in rt.TweenStages)
            if (stage is Watcher) return;
        rt.TweenStages.Add(new Watcher());
    }

    /// <summary>The line under the title: the link, shortened to fit the card.</summary>
    public static string LinkLine(string target) =>
        "The link is " + (target.Length <= MaxLinkChars ? target : target[..(MaxLinkChars - 3)] + "...");

    /// <summary>Shows (or refreshes) the notice for <paramref name="target"/>.</summary>
    public static LinkNotice Show(string target)
    {
        var notice = Component.FindObjectOfType<LinkNotice>(true) ?? Build();
        notice.gameObject.SetActive(true);
        notice.linkText!.text = LinkLine(target);
        notice.shownAt = Time.unscaledTime;
        return notice;
    }

    static LinkNotice Build()
    {
        var canvas = Kit.Screen("LinkNoticeCanvas", SortingOrder);
        Component.DontDestroyOnLoad(canvas.gameObject);
        var card = Kit.Card(canvas, "LinkNotice", Anchor.Bottom, new Vector2(0, -110), new Vector2(980, 96), 0.88f);
        card.AddComponent<ScreenFit>();
        var t = card.transform;
        Kit.Label(Layout.At(t, "Title", Anchor.Top, new Vector2(0, 10), new Vector2(940, 40)), Title, Theme.CaptionSize, color: Theme.Highlight);
        var link = Kit.Label(Layout.At(t, "Link", Anchor.Top, new Vector2(0, 52), new Vector2(940, 34)), "", Theme.SmallSize + 4, color: Theme.Text, outline: false);
        var notice = canvas.gameObject.AddComponent<LinkNotice>();
        notice.linkText = link;
        return notice;
    }

    public override void Update()
    {
        if (Time.unscaledTime - shownAt >= Seconds) gameObject.SetActive(false);
    }

    sealed class Watcher : IFrameStage
    {
        public void Step(Runtime rt)
        {
            if (rt.Application.UrlOpener is not SafeUrlOpener opener) return;
            string? last = null;
            while (opener.TryTakeFailure(out var target)) last = target;
            if (last != null) Show(last);
        }
    }
}
