/*
 * Puts a URL opener with a scripted launcher into the runtime, taps real menu links and checks the
 * notice that appears. Install must run before the tap, since it sets the opener and starts
 * LinkNotice watching. The launcher records the address it was given and then throws, reports an
 * exit code or does nothing, so no browser is started.
 */
using System.ComponentModel;
using System.Diagnostics;
using Lanesplitter.Engine;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;
using Lanesplitter.Hosting;

namespace Lanesplitter.Tests.Menus;

/// <summary>A link that can't be opened is told on screen, with the link, whatever way the opener failed.</summary>
public class LinkNoticeTests : MenuTest
{
    public enum Failure { NoOpenerProgram, OpenerExitsNonZero, NoWindow, Opens }

    readonly List<string> launched = new();

    SafeUrlOpener Install(Failure failure)
    {
        // Declared before it is built because the launcher refers to it. The launcher runs only
        // when a link is opened, and by then the variable is set.
        SafeUrlOpener? opener = null;
        opener = new SafeUrlOpener(Log, psi =>
        {
            // Recorded before the failure is played out, so an attempt that throws is still in the
            // list.
            launched.Add(psi.ArgumentList[0]);
            // NoWindow has no case, as it is set through CanStartBrowser below. The Wait calls
            // make the exit report arrive before the launcher returns, which keeps the tests free
            // of timing luck.
            switch (failure)
            {
                case Failure.NoOpenerProgram: throw new Win32Exception(2, "No such file or directory");
                // Reported from another thread, as the process watcher does.
                case Failure.OpenerExitsNonZero: Task.Run(() => opener!.ReportExit(psi.ArgumentList[0], 3)).Wait(); break;
                case Failure.Opens: Task.Run(() => opener!.ReportExit(psi.ArgumentList[0], 0)).Wait(); break;
            }
        })
        { CanStartBrowser = failure != Failure.NoWindow };
        Rt.Application.UrlOpener = opener;
        LinkNotice.Watch(Rt);
        return opener;
    }

    /// <summary>
    /// Covers inactive objects but skips destroyed ones, and gives null as long as no notice has
    /// been made.
    /// </summary>
    LinkNotice? Notice => Rt.AllObjects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<LinkNotice>()).FirstOrDefault(n => n != null);

    [Theory]
    [InlineData(Failure.NoOpenerProgram)]
    [InlineData(Failure.OpenerExitsNonZero)]
    [InlineData(Failure.NoWindow)]
    public void AFailedLinkShowsANoticeWithTheLinkThenGoesAway(Failure failure)
    {
        Install(failure);
        Load(GameScenes.MainMenu);
        Tap("Privacy");
        var notice = Notice;
        Assert.NotNull(notice);
        Assert.True(notice!.gameObject.activeSelf);
        Assert.Equal(LinkNotice.LinkLine(Lanesplitter.Menus.MainMenu_Home.PrivacyUrl), notice.linkText!.text);
        // The type pattern binds tighter than &&, so an error and a warning alike must carry the
        // link.
        Assert.Contains(Log.Lines, l => l.type is LogType.Error or LogType.Warning && l.text.Contains(Lanesplitter.Menus.MainMenu_Home.PrivacyUrl));

        // It outlives a scene change and leaves by itself, paused clock or not.
        Rt.Time.timeScale = 0;
        Load(GameScenes.Garage);
        Assert.True(notice.gameObject.activeSelf);
        // Counted in steps because game time stands still at time scale 0. The division is cut to
        // a whole number, and two more frames cover the remainder.
        Host.Frames((int)(LinkNotice.Seconds / SessionCore.FixedStep) + 2);
        Assert.False(notice.gameObject.activeSelf);
    }

    [Fact]
    public void AnOpenedLinkShowsNothing()
    {
        Install(Failure.Opens);
        Load(GameScenes.MainMenu);
        Tap("Privacy");
        // Gives a notice that came late the time to show before its absence is checked.
        Host.Frames(2);
        Assert.Single(launched);
        Assert.Null(Notice);
    }

    [Fact]
    public void AStoreLinkIsShownAsTheStoresWebPage()
    {
        var opener = Install(Failure.NoOpenerProgram);
        Load(GameScenes.MainMenu);
        Tap("MoreGames");
        // The expected address comes from the opener's own mapping, so the launcher and the notice
        // are both held to that one result.
        Assert.True(opener.TryMap(Lanesplitter.Ads.AdNetwork.moreAppsLink(), out var web, out _));
        Assert.StartsWith("https://", web);
        Assert.Equal(new[] { web }, launched);
        Assert.Equal(LinkNotice.LinkLine(web), Notice!.linkText!.text);
    }

    [Fact]
    public void ALongLinkIsShortenedToFitTheCard()
    {
        // The link is 320 characters long, so a line under 90 can only come from cutting it.
        var line = LinkNotice.LinkLine("https://example.com/" + new string('a', 300));
        Assert.True(line.Length < 90);
        Assert.EndsWith("...", line);
    }
}
