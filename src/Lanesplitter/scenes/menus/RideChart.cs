namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The last rides' distances as a row of bars, oldest on the left, built from the widget kit. The best
/// ride's bar is in the highlight colour and its distance is written under the chart.
/// </summary>
public sealed class RideChart
{
    public const float Height = 220, PlotHeight = 130;
    const float HeadHeight = 34, BarGap = 4;

    public readonly Image[] bars = new Image[Records.HistoryLength];
    public Text? caption;
    /// <summary>The index of the marked bar, or -1 with no rides yet.</summary>
    public int best = -1;

    /// <summary>A card of the chart <paramref name="top"/> pixels under the top of <paramref name="column"/>.</summary>
    public static RideChart Build(Transform column, float top, float width)
    {
        var chart = new RideChart();
        var card = Layout.At(column, "RideChart", Anchor.Top, new Vector2(0, top), new Vector2(width, Height));
        Kit.Surface(card, Theme.Shade(Theme.RowAlpha), Theme.RowRadius);
        Kit.Label(Layout.At(card.transform, "ChartHeading", Anchor.Top, new Vector2(0, 4), new Vector2(width, HeadHeight)),
            $"LAST {Records.HistoryLength} RACES", Theme.BodySize - 4, TextAnchor.MiddleCenter, Theme.Caption, outline: false);

        float plotWidth = width - 2 * Theme.Gap;
        var plot = Layout.At(card.transform, "Plot", Anchor.Top, new Vector2(0, HeadHeight + 8), new Vector2(plotWidth, PlotHeight));
        // The base line the bars stand on.
        Kit.Surface(Layout.At(plot.transform, "Base", Anchor.Bottom, new Vector2(0, 2), new Vector2(plotWidth, 2)), Theme.Caption);
        float pitch = plotWidth / Records.HistoryLength;
        for (int i = 0; i < chart.bars.Length; i++)
        {
            var bar = Layout.At(plot.transform, "Bar" + i, Anchor.BottomLeft, new Vector2(i * pitch + BarGap / 2, 0), new Vector2(pitch - BarGap, 0));
            chart.bars[i] = Kit.Surface(bar, Theme.Calm, 3);
            bar.SetActive(false);
        }
        chart.caption = Kit.Label(Layout.At(card.transform, "ChartCaption", Anchor.Bottom, new Vector2(0, -6), new Vector2(width, HeadHeight)),
            "", Theme.BodySize - 4, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
        return chart;
    }

    /// <summary>Draws <paramref name="distances"/> (oldest first, at most one bar each), scaled to the longest.</summary>
    public void Show(IReadOnlyList<int> distances)
    {
        int n = Math.Min(distances.Count, bars.Length), offset = distances.Count - n;
        best = -1;
        for (int i = 0; i < n; i++)
            if (best < 0 || distances[offset + i] >= distances[offset + best]) best = i; // a tie marks the latest
        float top = n > 0 ? Math.Max(1, distances[offset + best]) : 1;
        for (int i = 0; i < bars.Length; i++)
        {
            var go = bars[i].gameObject;
            go.SetActive(i < n);
            if (i >= n) continue;
            var r = go.GetComponent<RectTransform>()!;
            // Every ride shows, a crash at the start as a sliver.
            r.sizeDelta = new Vector2(r.sizeDelta.X, Math.Max(4, PlotHeight * distances[offset + i] / top));
            bars[i].color = i == best ? Theme.Highlight : Theme.Calm;
        }
        if (caption == null) return;
        if (n == 0) { caption.text = "NO RACES YET"; caption.color = Theme.Caption; }
        else { caption.text = "BEST " + RecordsScreen.Metres(distances[offset + best]); caption.color = Theme.Highlight; }
    }
}
