namespace Engine;

/// <summary>PNG reading (through StbImageSharp) and writing (8-bit RGBA, through StbImageWriteSharp) for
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
        int stride = width * 4;
        var rows = new byte[stride * height];
        if (bottomFirst)
            for (int y = 0; y < height; y++) rgba.Slice((height - 1 - y) * stride, stride).CopyTo(rows.AsSpan(y * stride));
        else
            rgba[..rows.Length].CopyTo(rows);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rows, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes a file through a temporary file moved into place, so a crash leaves no half image.</summary>
    public static void WriteFileAtomic(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);
}
