namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;

/// <summary>
/// An on-screen log console: every log line of the program is appended to a text widget, which keeps
/// its last 5000 characters. It can be paused and resumed from a button. Lines logged while it is
/// disabled or paused are not shown later.
/// </summary>
public class UpdateLogInText : Behaviour
{
    public const int MaxChars = 5000;

    public Text? textBox;
    /// <summary>The last line received.</summary>
    public string output = "";
    /// <summary>The stack trace of the last line.</summary>
    public string stack = "";
    public bool logging = true;

    Log? log;

    public override void OnEnable()
    {
        log = Runtime.Require.Log;
        log.MessageReceived += HandleLog;
    }

    public override void OnDisable()
    {
        if (log != null) log.MessageReceived -= HandleLog;
        log = null;
    }

    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (!logging) return;
        output = logString;
        stack = stackTrace;
        if (textBox != null) textBox.text = textBox.text + logString + "\n";
        gameObject.SendMessage(nameof(clearFromTop));
    }

    /// <summary>Keeps only the last 5000 characters.</summary>
    public void clearFromTop()
    {
        if (textBox == null) return;
        var t = textBox.text;
        if (t.Length > MaxChars) textBox.text = t.Substring(t.Length - MaxChars);
    }

    public void clearAllLog()
    {
        if (textBox != null) textBox.text = "";
    }

    /// <summary>Toggles logging; the label shows what a press does next.</summary>
    public void PauseLog(Text label)
    {
        bool old = logging;
        logging = !old;
        if (label != null) label.text = old ? "Resume" : "Pause";
    }

    public void ResumeLog() => logging = !logging;

    /// <summary>Writes a line to the log, for the console's test button.</summary>
    public void LogSomehtig(string text) => Debug.Log(text);
}
