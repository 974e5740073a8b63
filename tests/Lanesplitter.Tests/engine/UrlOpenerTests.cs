/*
 * Checks which links SafeUrlOpener hands to the operating system and which it refuses. No process
 * is started: the launch callback only collects each ProcessStartInfo, or throws in the last test,
 * and the assertions read that list together with the engine log. Store links of the market scheme
 * are expected to come out as web addresses.
 */
using System.ComponentModel;
using System.Diagnostics;
using Lanesplitter.Engine;
using Lanesplitter.Tests.Support;

namespace Lanesplitter.Tests.Engine;

public class UrlOpenerTests : EngineTest
{
    readonly List<ProcessStartInfo> launched = new();
    SafeUrlOpener Opener() => new(Log, launched.Add);

    /// <summary>
    /// Market links are rewritten: the id is appended to the store's details page, and a search
    /// query is escaped again, so "pub:Studio" becomes "pub%3AStudio".
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://play.google.com/store/apps/details?id=com.studio.game&hl=en", "https://play.google.com/store/apps/details?id=com.studio.game&hl=en")]
    [InlineData("mailto:support@example.com", "mailto:support@example.com")]
    [InlineData("market://details?id=com.studio.other_game", "https://play.google.com/store/apps/details?id=com.studio.other_game")]
    [InlineData("market://search?q=pub:Studio%20Name", "https://play.google.com/store/search?q=pub%3AStudio%20Name")]
    public void AllowedLinksGoToTheSystemOpenerAsOneArgument(string url, string expected)
    {
        Opener().Open(url);
        var psi = Assert.Single(launched);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        // The address must be a single entry in ArgumentList, with Arguments left empty, so
        // characters such as & are not split or interpreted on the way.
        Assert.Equal(new[] { expected }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("file:///tmp/run.sh")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("intent://scan#Intent;end")]
    [InlineData("ftp://example.com/x")]
    [InlineData("https://example.com@evil.example/")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("market://details")]
    [InlineData("market://details?id=../../etc/passwd")]
    [InlineData("market://details?id=com.x%3Brm%20-rf")]
    [InlineData("market://launch?id=com.studio.game")]
    [InlineData("")]
    public void OtherLinksAreRefusedWithALogLine(string url)
    {
        Opener().Open(url);
        Assert.Empty(launched);
        Assert.Contains(Log.Lines, l => l.type == LogType.Warning && l.text.Contains("was not opened"));
    }

    [Fact]
    public void StorePageIsASettingAndIsCheckedToo()
    {
        var o = Opener();
        o.StoreDetailsPage = "https://store.example/app?id=";
        o.Open("market://details?id=com.studio.game");
        Assert.Equal("https://store.example/app?id=com.studio.game", Assert.Single(launched).ArgumentList[0]);

        o.StoreDetailsPage = "file:///opt/store?id=";
        o.Open("market://details?id=com.studio.game");
        // The list still holds the launch from above, so a single entry means the second link
        // added nothing: the configured page goes through the same scheme check.
        Assert.Single(launched);
    }

    [Fact]
    public void MissingOpenerProgramIsLoggedNotThrown()
    {
        // Process.Start throws Win32Exception when the program can't be found; the opener has to
        // turn it into an error line, as the call here is not guarded.
        var o = new SafeUrlOpener(Log, _ => throw new Win32Exception(2, "No such file or directory"));
        o.Open("https://example.com/");
        Assert.Contains(Log.Lines, l => l.type == LogType.Error && l.text.Contains("couldn't be opened"));
    }
}
