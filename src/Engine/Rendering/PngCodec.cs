using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>PNG reading (through StbImageSharp) and writing (8-bit RGBA, our own encoder) for
/// textures, whose rows run bottom first while PNG rows run top first.</summary>
public static class PngCodec
{
    /// <summary>Decodes PNG (or JPEG, BMP, TGA) bytes into bottom-first RGBA pixels.</summary>
    public static Color32[] Decode(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        StbImageSharp.ImageResult img;
        try
        {
            img = StbImageSharp.ImageResult.FromMemory(bytes.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"not a readable image: {e.Message}", e);
        }
        width = img.Width;
        height = img.Height;
        var px = new Color32[width * height];
        var d = img.Data;
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width * 4, dst = y * width;
            for (int x = 0; x < width; x++, src += 4)
                px[dst + x] = new Color32(d[src], d[src + 1], d[src + 2], d[src + 3]);
        }
        return px;
    }

    /// <summary>Encodes bottom-first RGBA pixels as a PNG file.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height) =>
        Encode(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels), width, height, bottomFirst: true);

    /// <summary>Encodes 8-bit RGBA rows; <paramref name="bottomFirst"/> says which row comes first in <paramref name="rgba"/>.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool bottomFirst)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("pixel data does not match the size");
        var raw = new byte[(width * 4 + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int srcRow = bottomFirst ? height - 1 - y : y;
            int o = y * (width * 4 + 1);
            raw[o] = 0; // no filter
            rgba.Slice(srcRow * width * 4, width * 4).CopyTo(raw.AsSpan(o + 1));
        }
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>Writes a file through a temporary file moved into place, so a crash leaves no half image.</summary>
    public static void WriteFileAtomic(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, full, overwrite: true);
    }
}
