/*
 * Pins down how GameOptions turns a command line into settings: the values read, the defaults, the
 * switches that imply others and the messages for wrong input. Each test hands its arguments to
 * TryParse or TryParsePref, which answer bad input with false and an error text. No session is
 * started and the tests share no state, so their order does not matter.
 */
using Lanesplitter.Engine;
using Lanesplitter.Hosting;

namespace Lanesplitter.Tests.Hosting;

public class GameOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // The -5 after --seed must be taken as its value although it starts with a dash, and the
        // repeated --pref must add up instead of the last one winning.
        var args = new[]
        {
            "--data-dir", "/tmp/d", "--scene", "GamePlay", "--seed", "-5", "--pref", "Mode=string:Snow_mode",
            "--pref", "TotalCoins=float:12.5", "--pref", "Level=int:3", "--frames", "10", "--screenshot", "a.png",
            "--report", "r.json", "--log", "--autopilot",
        };
        Assert.True(GameOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("GamePlay", o.Scene);
        Assert.Equal(-5, o.Seed);
        Assert.True(o.SeedGiven);
        // Order and boxed type both count here: 12.5 held as a double would not equal 12.5f.
        Assert.Equal(new (string, PrefType, object)[] { ("Mode", PrefType.String, "Snow_mode"), ("TotalCoins", PrefType.Float, 12.5f), ("Level", PrefType.Int, 3) }, o.Prefs);
        Assert.Equal(10, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("r.json", o.Report);
        Assert.True(o.Log);
        Assert.True(o.Autopilot);
        Assert.False(o.Headless);
    }

    [Fact]
    public void DefaultsStartAtTheBootScene()
    {
        Assert.True(GameOptions.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.Equal("Loading", o.Scene);
        Assert.Null(o.Frames);
        Assert.Empty(o.Prefs);
        Assert.False(o.Autopilot);
    }

    [Fact]
    public void TheAutopilotRunsHeadlessOrInAWindowAndIsListedInTheUsage()
    {
        Assert.True(GameOptions.TryParse(new[] { "--headless", "--autopilot", "--frames", "600" }, out var o, out var error), error);
        Assert.True(o.Autopilot && o.Headless);
        Assert.True(GameOptions.TryParse(new[] { "--autopilot", "--screenshot", "a.png" }, out o, out error), error);
        Assert.True(o.Autopilot);
        Assert.Contains("--autopilot", GameOptions.Usage);
    }

    [Fact]
    public void TheSceneWalkRidesOnAutopilotAndMeasuresFrames()
    {
        Assert.True(GameOptions.TryParse(new[] { "--scene-walk", "--frames", "3600" }, out var o, out var error), error);
        // Neither --autopilot nor --frame statistics were asked for, so both must follow from
        // --scene-walk alone.
        Assert.True(o.SceneWalk && o.Autopilot && o.FrameStats);
        Assert.Contains("--scene-walk", GameOptions.Usage);
    }

    /// <summary>
    /// Number rows probe the edges: 0 frames is too few, 99999999999 is past the int limit of
    /// 2147483647, and 1e400 is past float's range, so it must not slip through as infinity.
    /// </summary>
    [Theory]
    [InlineData("--nope", "Unknown option '--nope'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--pref Level", "is not KEY=int:V")]
    [InlineData("--pref =int:1", "is not KEY=int:V")]
    [InlineData("--pref Level=int:x", "not a 32-bit whole number")]
    [InlineData("--pref Level=int:99999999999", "not a 32-bit whole number")]
    [InlineData("--pref TotalCoins=float:1e400", "not a finite number")]
    [InlineData("--pref TotalCoins=float:NaN", "not a finite number")]
    [InlineData("--pref Mode=bool:1", "must be int, float or string")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    public void WrongOptionsGiveAClearMessage(string line, string expected)
    {
        // Splitting at spaces means no row can hold an argument with a space in it; a lone
        // "--frames" becomes one argument, which tests the missing value.
        Assert.False(GameOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void StringPrefsKeepColonsAndEqualsInTheirValue()
    {
        // Only the first '=' ends the key and only the first ':' after it ends the type, leaving
        // "a=b:c" whole.
        Assert.True(GameOptions.TryParsePref("url=string:a=b:c", out var e, out _));
        Assert.Equal(("url", PrefType.String, (object)"a=b:c"), e);
    }
}
