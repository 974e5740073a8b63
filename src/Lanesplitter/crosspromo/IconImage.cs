namespace Lanesplitter.CrossPromo;

using System.Buffers.Binary;
using Lanesplitter.Engine;
using StbImageSharp;

/// <summary>
/// Downloaded icons are checked before anything decodes them: the bytes must begin as a PNG or a JPEG and
/// the header must give a size of at most <see cref="MaxSide"/> on each side. A decoder asked to unpack a
/// small file that claims 60000 × 60000 pixels would take gigabytes; the header says so in a few bytes.
/// </summary>
public static class IconImage
{
    public const int MaxSide = 1024;
    /// <summary>The picture kept for the panel is at most this big on a side; larger icons are scaled down.</summary>
    public const int KeptSide = 256;

    static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Whether the bytes are a PNG or JPEG of a sane size, with the size its header gives.</summary>
    public static bool Check(ReadOnlySpan<byte> b, out int width, out int height, out string reason)
    {
        width = height = 0;
        if (b.Length >= 24 && b[..8].SequenceEqual(PngSignature))
        {
            // The first chunk of every PNG is IHDR, 13 bytes long, width and height first.
            if (BinaryPrimitives.ReadUInt32BigEndian(b[8..]) != 13 || !b.Slice(12, 4).SequenceEqual("IHDR"u8))
            { reason = "a PNG without its header chunk"; return false; }
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(b[16..]), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(b[20..]), int.MaxValue);
            if (!Sane(width, height, out reason)) return false;
            // The decoder sets aside each chunk's stated length before reading it: a stated length past the
            // end of the file would have it allocate hundreds of megabytes for a tiny download.
            if (!PngChunksFit(b)) { reason = "a PNG whose chunks run past its end"; return false; }
            return true;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        {
            if (!JpegSize(b, out width, out height)) { reason = "a JPEG without a frame header"; return false; }
            return Sane(width, height, out reason);
        }
        reason = "neither a PNG nor a JPEG";
        return false;
    }

    static bool PngChunksFit(ReadOnlySpan<byte> b)
    {
        long p = 8;
        while (p + 12 <= b.Length)
        {
            long len = BinaryPrimitives.ReadUInt32BigEndian(b[(int)p..]);
            if (p + 12 + len > b.Length) return false;
            if (b.Slice((int)p + 4, 4).SequenceEqual("IEND"u8)) return true;
            p += 12 + len;
        }
        return false;
    }

    static bool Sane(int w, int h, out string reason)
    {
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) { reason = $"{w} × {h} pixels (at most {MaxSide} × {MaxSide})"; return false; }
        reason = "";
        return true;
    }

    /// <summary>Walks the JPEG's segments to its first frame header (SOF0..SOF15 but for the table markers).</summary>
    static bool JpegSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        int p = 2;
        while (p + 4 <= b.Length)
        {
            if (b[p] != 0xFF) return false;
            byte m = b[p + 1];
            if (m == 0xFF) { p++; continue; }                     // fill byte
            if (m == 0x01 || m is >= 0xD0 and <= 0xD7) { p += 2; continue; } // markers without a length
            if (m == 0xD9 || m == 0xDA) return false;              // picture data or the end before any frame
            int len = BinaryPrimitives.ReadUInt16BigEndian(b[(p + 2)..]);
            if (len < 2) return false;
            if (m is >= 0xC0 and <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC)
            {
                if (p + 9 > b.Length || len < 7) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(p + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(p + 7)..]);
                return true;
            }
            p += 2 + len;
        }
        return false;
    }

    /// <summary>
    /// The icon as a picture for the panel, or null with the reason. Checks first, then decodes; safe to
    /// run off the main loop (the picture is handed over only when done).
    /// </summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string reason)
    {
        if (!Check(bytes, out int w, out int h, out reason)) return null;
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { reason = "does not decode (" + e.Message + ")"; return null; }
        if (img?.Data == null || img.Width != w || img.Height != h || img.Data.Length < (long)w * h * 4)
        { reason = "decodes to another size than its header says"; return null; }
        return Picture(img.Data, w, h, name);
    }

    /// <summary>RGBA rows, top row first, box-filtered down to fit <see cref="KeptSide"/>.</summary>
    static Texture2D Picture(byte[] rgba, int w, int h, string name)
    {
        int f = 1;
        while (w / f > KeptSide || h / f > KeptSide) f++;
        int tw = Math.Max(1, w / f), th = Math.Max(1, h / f);
        var tex = new Texture2D(tw, th, name) { mipmaps = false, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                int r = 0, g = 0, bl = 0, a = 0;
                for (int dy = 0; dy < f; dy++)
                {
                    int row = (y * f + dy) * w;
                    for (int dx = 0; dx < f; dx++)
                    {
                        int i = (row + x * f + dx) * 4;
                        r += rgba[i]; g += rgba[i + 1]; bl += rgba[i + 2]; a += rgba[i + 3];
                    }
                }
                int n = f * f;
                tex.pixels[y * tw + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(bl / n), (byte)(a / n));
            }
        tex.Apply();
        return tex;
    }
}
