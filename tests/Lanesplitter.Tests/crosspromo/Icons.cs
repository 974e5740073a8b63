/*
 * Builds PNG bytes in memory, next to fixed arrays for a JPEG's opening, a small JPEG and the
 * start of an ELF program. Png does the real work: it fills a raw pixel buffer, compresses it, and
 * hands header, pixels and end marker in that order to Chunk, which frames them with BE and Crc32.
 * No state is shared and each call or read returns a new array, so a test may alter what it gets.
 */
using System.IO.Compression;
using System.Text;

namespace Lanesplitter.Tests.CrossPromo;

/// <summary>Small real images made in code, and hostile look-alikes.</summary>
static class Icons
{
    /// <summary>A plain RGBA PNG of one colour; the header may claim another size than it holds.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 60, byte b = 40, int? claimWidth = null, int? claimHeight = null)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        // Only the header takes the claimed size. Png(2, 2, claimWidth: 5000) says 5000 wide but
        // still holds 2 × 2 pixels.
        BE(ihdr, 0, claimWidth ?? width); BE(ihdr, 4, claimHeight ?? height);
        // 8 bits a channel, colour type 6 (RGBA). The last three bytes stay 0: deflate, standard
        // filtering, no interlace.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        // Each row is one filter byte and four bytes a pixel, so 2 × 3 pixels take (2 * 4 + 1) * 3
        // = 27 bytes.
        var raw = new byte[(width * 4 + 1) * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // The + 1 steps over the row's filter byte, which stays 0 for "no filter". With
                // width 2, pixel (1, 1) starts at 9 + 1 + 4 = 14.
                int i = y * (width * 4 + 1) + 1 + x * 4;
                raw[i] = r; raw[i + 1] = g; raw[i + 2] = b; raw[i + 3] = 255;
            }
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z is read, since that is what writes its last
            // block and checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>The start of a JPEG: its frame header claims the given size.</summary>
    public static byte[] JpegHeader(int width, int height) => new byte[]
    {
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
        1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9,
    };

    /// <summary>A real 24 × 16 baseline JPEG (made once from a sample icon with an image tool).</summary>
    public static byte[] Jpeg24x16 => Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAoHBwgHBgoICAgLCgoLDhgQDg0NDh0VFhEYIx8lJCIfIiEmKzcvJik0KSEiMEExNDk7Pj4+JS5ESUM8SDc9Pjv/2wBDAQoLCw4NDhwQEBw7KCIoOzs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozv/wAARCAAQABgDASIAAhEBAxEB/8QAFwABAQEBAAAAAAAAAAAAAAAABQADBP/EACQQAAIABQMEAwAAAAAAAAAAAAECAAMEERIFEzEGFWGBFHFy/8QAFgEBAQEAAAAAAAAAAAAAAAAABQME/8QAHxEAAQQBBQEAAAAAAAAAAAAAAQACAxEEEhMUIUFx/9oADAMBAAIRAxEAPwA7e8widG1IaV3QyB8XHLPMcXtxzGSaNJnOWk1TPKUAtgA5H2QcF9tHSlFUTKZk7lPNEotgr3QeCxIQeiYWkyHgjQLREGJC5pMjqPy0VveYoSpumzUkbc2ZNDm0vbUBSf21gfQMUV32+rPxnX0F/9k=");

    /// <summary>An executable's first bytes, with ".png" being only its name.</summary>
    public static byte[] Elf => new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0x3E, 0 };

    static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. An empty IEND
    /// therefore has length 0 but still a checksum over its four letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length);
        s.Write(len);
        var td = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc32(td));
        s.Write(crc);
    }
}
