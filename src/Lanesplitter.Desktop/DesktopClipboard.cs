using Raylib_cs;

namespace Lanesplitter.Desktop;

/// <summary>The window's clipboard, through raylib; it remembers the last text, as the headless stand-in does.</summary>
sealed class DesktopClipboard : Lanesplitter.Services.IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text)
    {
        Text = text;
        Raylib.SetClipboardText(text);
    }
}
