namespace Lanesplitter.Engine;

using System.Globalization;

/// <summary>
/// The characters a label shows. Counters that change every few frames (distance, coins, nitro) write
/// their number into a buffer kept between changes instead of making a new string each time, and the
/// renderer reads the characters as they are; a string is made only when someone asks for one.
/// </summary>
public struct LabelText
{
    string value;
    char[]? chars;
    int count;
    bool fromChars;

    public string Text
    {
        get
        {
            if (fromChars) { value = new string(chars!, 0, count); fromChars = false; }
            return value ?? "";
        }
        set { this.value = value ?? ""; fromChars = false; }
    }

    public readonly ReadOnlySpan<char> Chars => fromChars ? chars.AsSpan(0, count) : (value ?? "").AsSpan();

    /// <summary>Shows a whole number (in an invariant <paramref name="format"/>, "D3" for three digits) and a suffix.</summary>
    public void SetNumber(int number, string suffix = "", string? format = null)
    {
        chars ??= new char[32];
        int need = 12 + (format?.Length ?? 0) + suffix.Length;
        if (chars.Length < need) chars = new char[need * 2];
        number.TryFormat(chars, out int written, format, CultureInfo.InvariantCulture);
        suffix.AsSpan().CopyTo(chars.AsSpan(written));
        count = written + suffix.Length;
        fromChars = true;
    }
}
