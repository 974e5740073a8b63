namespace Lanesplitter.Desktop;

using Raylib_cs;
using Lanesplitter.Engine;
using Color = Raylib_cs.Color;

/// <summary>
/// A strip across the window, just under the top row of the race HUD, while progress is not reaching the disk (a folder that can't be
/// written, or one another game holds), so a player knows before they earn coins that would be lost.
/// </summary>
internal sealed class SaveNotice
{
    const string Headline = "PROGRESS IS NOT BEING SAVED";
    string? text;
    int forWidth, forHeight, headlineSize, lineSize;
    string line = "";

    public void Draw(Runtime rt)
    {
        var problem = rt.Prefs.SaveProblem;
        if (problem == null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (problem != text || w != forWidth || h != forHeight) Layout(problem, w, h);

        int pad = Math.Max(4, h / 120);
        int top = h * 3 / 20;
        int stripH = pad * 3 + headlineSize + lineSize;
        Raylib.DrawRectangle(0, top, w, stripH, new Color(120, 16, 16, 215));
        int hw = Raylib.MeasureText(Headline, headlineSize);
        Raylib.DrawText(Headline, (w - hw) / 2, top + pad, headlineSize, Color.White);
        int lw = Raylib.MeasureText(line, lineSize);
        Raylib.DrawText(line, Math.Max(pad, (w - lw) / 2), top + pad * 2 + headlineSize, lineSize, new Color(255, 225, 210, 255));
    }

    // Sizes follow the window's height; a long folder name shrinks the line, then is cut with an ellipsis.
    void Layout(string problem, int w, int h)
    {
        text = problem; forWidth = w; forHeight = h;
        headlineSize = Math.Max(12, h / 36);
        lineSize = Math.Max(10, h / 50);
        int room = w - 16;
        line = problem;
        while (lineSize > 10 && Raylib.MeasureText(line, lineSize) > room) lineSize--;
        if (Raylib.MeasureText(line, lineSize) <= room) return;
        int n = problem.Length;
        while (n > 1 && Raylib.MeasureText(problem[..n] + "...", lineSize) > room) n--;
        line = problem[..n] + "...";
    }
}
