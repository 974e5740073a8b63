/*
 * Checks that a label set from a number, with an optional format and suffix, gives the same
 * characters through Chars and Text.
 */
using Lanesplitter.Engine;

namespace Lanesplitter.Tests.Engine;

/// <summary>Counters written as numbers read back as the same text.</summary>
public class LabelTextTests
{
    [Theory]
    [InlineData(64, " m", null, "64 m")]
    [InlineData(0, "", null, "0")]
    [InlineData(7, "", "D3", "007")]
    [InlineData(-12, "m", null, "-12m")]
    [InlineData(int.MaxValue, " metres to go", null, "2147483647 metres to go")]
    public void ANumberShowsAsItsText(int n, string suffix, string? format, string expected)
    {
        var label = new LabelText { Text = "old" };
        label.SetNumber(n, suffix, format);
        Assert.Equal(expected, label.Chars.ToString());
        Assert.Equal(expected, label.Text);
        // Plain text set after a number must replace it in Chars too, so no digits may linger
        // there.
        label.Text = "plain";
        Assert.Equal("plain", label.Chars.ToString());
    }
}
