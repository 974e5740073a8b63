namespace Lanesplitter.Services;

/// <summary>The system clipboard, as far as the game uses it: it puts a line of text there to share.</summary>
public interface IClipboard
{
    void SetText(string text);
    /// <summary>The last text this game put there, or null.</summary>
    string? Text { get; }
}

/// <summary>Headless runs and tests: keeps the text, so a test can read what was copied.</summary>
public sealed class KeptClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
