/*
 * Opens the log console inside a loaded race and checks when it appears, how much text it keeps
 * and how pausing gates it. Two tests start from OpenConsole, because the component cannot be
 * found until the back-quote key has been pressed. Lines then go in through Debug.Log and are read
 * back from textBox, so the path from the logger to the screen text is covered.
 */
using Lanesplitter.Engine;
using Lanesplitter.RaceAids;
using Lanesplitter.Tests.Ride;

namespace Lanesplitter.Tests.RaceAids;

public class UpdateLogInTextTests : RaceSceneTest
{
    /// <summary>
    /// The key press is scheduled for frame 2, so both frames have to run before the search; after
    /// LoadRace alone there is no console to find.
    /// </summary>
    UpdateLogInText OpenConsole()
    {
        LoadRace();
        Host.Input.At(2, s => s.SetKey(KeyCode.BackQuote, true));
        Host.Frames(2);
        var console = Component.FindObjectOfType<UpdateLogInText>();
        Assert.NotNull(console);
        return console!;
    }

    [Fact]
    public void TheConsoleStaysHiddenAndDeafUntilTheDeveloperKey()
    {
        LoadRace();
        Host.Frames(1);
        Assert.Null(Component.FindObjectOfType<UpdateLogInText>());
        Host.Input.At(2, s => s.SetKey(KeyCode.BackQuote, true)).At(3, s => s.SetKey(KeyCode.BackQuote, false));
        Host.Frames(2);
        var console = Component.FindObjectOfType<UpdateLogInText>()!;
        Assert.Equal("", console.textBox!.text); // what was logged before it opened is not shown
        Debug.Log("hello");
        Assert.Equal("hello\n", console.textBox.text);
        Assert.Equal("hello", console.output);
    }

    [Fact]
    public void KeepsTheLastFiveThousandCharacters()
    {
        var console = OpenConsole();
        // 4985 + 5 = 4990 characters stand in the box; the 20-character line and its newline make
        // 5011, so the oldest 11 must go. The digits mark where the old text ends, which would
        // expose a cut made in the wrong place.
        string old = new string('a', 4985) + "01234";
        console.textBox!.text = old;
        string line = "twenty characters!!!";
        Assert.Equal(20, line.Length);

        Debug.Log(line);

        string combined = old + line + "\n";
        Assert.Equal(5011, combined.Length);
        Assert.Equal(combined[^5000..], console.textBox.text);
    }

    [Fact]
    public void PauseLogTogglesAndTheLabelSaysWhatComesNext()
    {
        var console = OpenConsole();
        var label = GameObject.Find("PauseButton")!.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        // Emptied first, so that the empty box after pausing shows "unseen" was dropped.
        console.clearAllLog();

        console.PauseLog(label);
        Assert.Equal("Resume", label.text);
        Debug.Log("unseen");
        Assert.Equal("", console.textBox!.text);

        console.PauseLog(label);
        Assert.Equal("Pause", label.text);
        Assert.True(console.logging);
        console.LogSomehtig("seen");
        Assert.Equal("seen\n", console.textBox.text);

        console.ResumeLog();
        Assert.False(console.logging);
        Assert.Equal("Pause", label.text);
    }
}
