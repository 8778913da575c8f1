namespace Engine.UI;

/// <summary>A rasterized glyph: coverage bytes, and where the bitmap sits relative to the pen on the baseline.</summary>
public struct GlyphBitmap
{
    public int width;
    public int height;
    /// <summary>Left edge of the bitmap from the pen position, in pixels.</summary>
    public float offsetX;
    /// <summary>Top edge of the bitmap above the baseline, in pixels.</summary>
    public float bearingY;
    /// <summary>width × height coverage values, row 0 at the top.</summary>
    public byte[] alpha;
}

/// <summary>Turns one code point of a face at a pixel size into a coverage bitmap. The desktop backend provides it.</summary>
public interface IGlyphRasterizer
{
    bool Rasterize(FontFace face, int pixelSize, int codepoint, out GlyphBitmap bitmap);
}

/// <summary>One page of the glyph atlas: a square coverage image the backend uploads when its version changes.</summary>
public sealed class GlyphAtlasPage
{
    public const int Size = 1024;
    public readonly byte[] Alpha = new byte[Size * Size];
    /// <summary>Bumped whenever glyphs are added.</summary>
    public int Version { get; internal set; }
    internal int ShelfX, ShelfY, ShelfHeight;
}

/// <summary>Where a glyph lives in the atlas.</summary>
public struct AtlasGlyph
{
    public GlyphAtlasPage? page;
    public int x, y, width, height;
    public float offsetX, bearingY;
    /// <summary>The pixel size it was rasterized at.</summary>
    public int pixelSize;
}

/// <summary>
/// Glyphs rasterized on first use at whole pixel sizes, packed on shelves into pages of
/// coverage. Without a rasterizer (headless runs) glyphs have no bitmap, and layout still works.
/// </summary>
public static class GlyphAtlas
{
    /// <summary>Largest size rasterized; bigger text scales the bitmap up.</summary>
    public const int MaxPixelSize = 160;
    private const int Padding = 1;

    private static readonly Dictionary<(int face, int size, int cp), AtlasGlyph> _glyphs = new();
    private static readonly List<GlyphAtlasPage> _pages = new();

    public static IGlyphRasterizer? Rasterizer { get; set; }
    public static IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    public static AtlasGlyph Get(FontFace face, int pixelSize, int codepoint)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        var key = (face.Id, pixelSize, codepoint);
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = new AtlasGlyph { pixelSize = pixelSize };
        if (Rasterizer != null && codepoint > ' ' && codepoint != RichText.EscapeMark
            && Rasterizer.Rasterize(face, pixelSize, codepoint, out var bmp) && bmp.width > 0 && bmp.height > 0)
        {
            Place(ref g, bmp);
        }
        _glyphs[key] = g;
        return g;
    }

    private static void Place(ref AtlasGlyph g, in GlyphBitmap bmp)
    {
        var w = Math.Min(bmp.width, GlyphAtlasPage.Size - 2 * Padding);
        var h = Math.Min(bmp.height, GlyphAtlasPage.Size - 2 * Padding);
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        if (page.ShelfX + w + Padding > GlyphAtlasPage.Size)
        {
            page.ShelfY += page.ShelfHeight + Padding;
            page.ShelfX = Padding;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h + Padding > GlyphAtlasPage.Size)
            page = NewPage();
        int x = page.ShelfX, y = page.ShelfY;
        for (var row = 0; row < h; row++)
            Array.Copy(bmp.alpha, row * bmp.width, page.Alpha, (y + row) * GlyphAtlasPage.Size + x, w);
        page.ShelfX += w + Padding;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        page.Version++;
        g.page = page;
        g.x = x;
        g.y = y;
        g.width = w;
        g.height = h;
        g.offsetX = bmp.offsetX;
        g.bearingY = bmp.bearingY;
    }

    private static GlyphAtlasPage NewPage()
    {
        var p = new GlyphAtlasPage { ShelfX = Padding, ShelfY = Padding };
        _pages.Add(p);
        return p;
    }

    /// <summary>Drops every glyph (the backend changed, or tests start over).</summary>
    public static void Clear()
    {
        _glyphs.Clear();
        _pages.Clear();
    }
}
