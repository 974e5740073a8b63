namespace Lanesplitter.Scenes.UI;

using Lanesplitter.Engine;

/// <summary>
/// The look every screen shares: colours, text sizes and spacing. Sizes are reference pixels of a screen
/// 720 pixels high; a canvas scales them by the window's height, so a button is the same share of the
/// screen at 600, 720 or 1080 pixels and text stays in proportion with its box.
/// </summary>
public static class Theme
{
    // ---------------------------------------------------------------- colours

    /// <summary>Body text and titles.</summary>
    public static readonly Color Text = Color.white;
    /// <summary>Captions and secondary text: readable on a dark card, quieter than a figure.</summary>
    public static readonly Color Caption = Color.Rgb(190, 198, 214);
    /// <summary>Coins and figures worth noticing.</summary>
    public static readonly Color Gold = Color.Rgb(255, 222, 90);
    /// <summary>Dark text on light faces (the gold button).</summary>
    public static readonly Color InkOnLight = Color.Rgb(60, 40, 10);

    /// <summary>The main way on: play, ride again, confirm.</summary>
    public static readonly Color Go = Color.Rgb(70, 176, 84);
    /// <summary>A quieter choice: home, later, back.</summary>
    public static readonly Color Calm = Color.Rgb(84, 112, 160);
    /// <summary>Sharing and links out.</summary>
    public static readonly Color Social = Color.Rgb(62, 98, 176);
    /// <summary>Failure, danger, time running out.</summary>
    public static readonly Color Alarm = Color.Rgb(206, 46, 36);
    /// <summary>Warm highlights: banners, a new best.</summary>
    public static readonly Color Highlight = Color.Rgb(240, 170, 30);
    /// <summary>The gold call to action (next level, buy).</summary>
    public static readonly Color Reward = Color.Rgb(240, 200, 64);
    /// <summary>Nitro and brake, as on their buttons.</summary>
    public static readonly Color Nitro = Color.Rgb(34, 128, 236), Brake = Color.Rgb(214, 52, 40);

    /// <summary>The ring round the button the keyboard or gamepad has chosen.</summary>
    public static readonly Color Focus = Color.Rgb(255, 236, 120);
    /// <summary>Its width and how far it stands off the button, in reference pixels.</summary>
    public const float FocusRing = 6, FocusGap = 7;

    /// <summary>The dark glass of cards and pills, at an opacity: 0.45 over the road, 0.82 for a dialogue.</summary>
    public static Color Shade(float alpha) => new(0.05f, 0.06f, 0.08f, alpha);
    public const float CardAlpha = 0.82f, RowAlpha = 0.5f, PillAlpha = 0.45f, DimAlpha = 0.45f;
    /// <summary>A dialogue sits over other cards: nearly opaque, so their text never shows through its own.</summary>
    public const float DialogueAlpha = 0.97f;

    // ---------------------------------------------------------------- text sizes

    /// <summary>A screen's or dialogue's title.</summary>
    public const int TitleSize = 60;
    /// <summary>Large figures (distance on the head-up display).</summary>
    public const int HugeFigureSize = 68;
    /// <summary>Figures in rows and counters.</summary>
    public const int FigureSize = 44;
    /// <summary>Ribbons and section headings.</summary>
    public const int HeadingSize = 42;
    /// <summary>Button captions.</summary>
    public const int ButtonTextSize = 32;
    /// <summary>Row captions and body text.</summary>
    public const int CaptionSize = 32, BodySize = 28;
    /// <summary>Small print: hints, developer tools.</summary>
    public const int SmallSize = 18;

    /// <summary>How wide a capital of the game's font runs, for its size (the widest titles, with room to spare).</summary>
    public const float CapsAdvance = 0.62f;

    /// <summary>The text size, at most <paramref name="size"/>, at which every line of <paramref name="text"/> fits <paramref name="room"/> pixels.</summary>
    public static int FitSize(string text, float room, int size)
    {
        int longest = text.Split('\n').Max(l => l.Length);
        if (longest == 0) return size;
        return Math.Clamp((int)(room / (longest * CapsAdvance)), SmallSize, size);
    }

    // ---------------------------------------------------------------- spacing

    /// <summary>Distance kept from the screen's edges.</summary>
    public const float ScreenMargin = 22;
    /// <summary>Padding inside a card, and the gap between neighbours.</summary>
    public const float Padding = 24, Gap = 16;
    /// <summary>Corner radii: cards, rows, buttons.</summary>
    public const float CardRadius = 26, RowRadius = 14, ButtonRadius = 20;
    /// <summary>Heights of a normal button, a row and a ribbon.</summary>
    public const float ButtonHeight = 76, RowHeight = 60, RibbonHeight = 62;
    /// <summary>Space from one row's top to the next.</summary>
    public const float RowPitch = 70;
    /// <summary>Rows of long lists (the records): their height and pitch.</summary>
    public const float ListRowHeight = 38, ListRowPitch = 43;
}
