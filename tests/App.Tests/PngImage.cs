/*
 * Decodes a saved PNG into RGBA bytes and measures its colours, so tests can tell a drawn frame
 * from a blank one. Load walks the chunks, joins and inflates the image data, then undoes the row
 * filters from top to bottom. The two measures read the decoded bytes and ignore alpha; callers in
 * these tests want at least 4 colours and a dominant share below 0.9.
 */
using System.IO.Compression;

namespace App.Tests;

/// <summary>Just enough PNG reading to look at a saved frame: 8-bit RGB or RGBA, non-interlaced.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public byte[] Rgba { get; private init; } = Array.Empty<byte>();

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Chunks start after the 8-byte PNG signature.
        int pos = 8;
        int width = 0, height = 0, colorType = 0, bitDepth = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating; a
        // single piece need not inflate alone.
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            // A chunk is a big-endian length, a 4-letter type, the data and a 4-byte checksum; the
            // length counts the data only.
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = (bytes[data] << 24) | (bytes[data + 1] << 16) | (bytes[data + 2] << 8) | bytes[data + 3];
                height = (bytes[data + 4] << 24) | (bytes[data + 5] << 16) | (bytes[data + 6] << 8) | bytes[data + 7];
                bitDepth = bytes[data + 8];
                colorType = bytes[data + 9];
            }
            else if (type == "IDAT") idat.Write(bytes, data, len);
            else if (type == "IEND") break;
            // Steps over the data and the checksum, which is not verified.
            pos = data + len + 4;
        }
        if (bitDepth != 8 || (colorType != 2 && colorType != 6)) throw new NotSupportedException($"PNG colour type {colorType}, depth {bitDepth}");
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        // Bytes in a row without its leading filter byte: 640 RGBA pixels make 2560.
        int stride = width * bpp;
        var cur = new byte[stride];
        // Stays zero for the first row, as PNG filters take the row above the image to be zero.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        int p = 0;
        for (int y = 0; y < height; y++)
        {
            byte filter = src[p++];
            Array.Copy(src, p, cur, 0, stride);
            p += stride;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes, already unfiltered because cur is rewritten in
                // place from left to right; left of the first pixel they count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int v = filter switch
                {
                    1 => cur[i] + a,
                    2 => cur[i] + b,
                    3 => cur[i] + ((a + b) >> 1),
                    4 => cur[i] + Paeth(a, b, c),
                    _ => cur[i],
                };
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 becomes 4.
                cur[i] = (byte)v;
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return new PngImage { Width = width, Height = height, Rgba = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. With 10, 20 and 15
        // the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Share (0..1) of the pixels that have the most common colour.</summary>
    public double DominantShare()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            int key = (Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2];
            counts[key] = counts.TryGetValue(key, out var n) ? n + 1 : 1;
        }
        // An image without pixels counts as wholly one colour, so it fails the callers' blank
        // check.
        return counts.Count == 0 ? 1.0 : counts.Values.Max() / (double)(Width * Height);
    }

    /// <summary>Number of distinct colours, counting at most the given number.</summary>
    public int DistinctColours(int cap = 100_000)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgba.Length && seen.Count < cap; i += 4)
            seen.Add((Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2]);
        return seen.Count;
    }
}
