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

/// <summary>
/// One page of the UI atlas: a square texture of white pixels whose alpha is the coverage of
/// glyphs and of the toolkit's own sprites, plus a block of plain white. Sharing one texture lets
/// a whole screen of panels, icons and text go out in a few draw calls.
/// </summary>
public sealed class GlyphAtlasPage
{
    public const int Size = 1024;
    public readonly Texture2D Texture;
    internal int ShelfX, ShelfY, ShelfHeight;
    /// <summary>UV rectangle of plain white (y up).</summary>
    public Rect WhiteUv { get; }

    internal GlyphAtlasPage()
    {
        Texture = new Texture2D(Size, Size) { name = "ui-atlas", filterMode = FilterMode.Bilinear };
        var px = Texture.GetPixels32();
        Array.Fill(px, new Color32(255, 255, 255, 0));
        // Plain white: a 4x4 block in the top-left corner, sampled at its middle.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                px[(Size - 1 - y) * Size + x].a = 255;
        WhiteUv = new Rect(1.5f / Size, 1f - 2.5f / Size, 1f / Size, 1f / Size);
        Texture.Apply();
        ShelfX = 6;
        ShelfY = 0;
        ShelfHeight = 4;
    }

    /// <summary>Bumped whenever something is added.</summary>
    public int Version => Texture.version;

    /// <summary>Copies coverage (rows from the top) to a place given from the top-left.</summary>
    internal void Blit(int x, int y, int w, int h, byte[] alpha, int stride)
    {
        var px = Texture.GetPixels32();
        for (var row = 0; row < h; row++)
        {
            var dst = (Size - 1 - (y + row)) * Size + x;
            var src = row * stride;
            for (var col = 0; col < w; col++) px[dst + col].a = alpha[src + col];
        }
        Texture.Apply();
    }
}

/// <summary>Where a glyph lives in the atlas.</summary>
public struct AtlasGlyph
{
    public GlyphAtlasPage? page;
    /// <summary>Place in the page, from its top-left.</summary>
    public int x, y, width, height;
    public float offsetX, bearingY;
    /// <summary>The pixel size it was rasterized at.</summary>
    public int pixelSize;
}

/// <summary>
/// Glyphs rasterized on first use at whole pixel sizes, and the toolkit's sprites, packed on
/// shelves into atlas pages. Without a rasterizer (headless runs) glyphs have no bitmap, and
/// layout still works.
/// </summary>
public static class GlyphAtlas
{
    /// <summary>Largest size rasterized; bigger text scales the bitmap up.</summary>
    public const int MaxPixelSize = 160;
    private const int Padding = 2;

    private static readonly Dictionary<(int face, int size, int cp), AtlasGlyph> _glyphs = new();
    private static readonly List<GlyphAtlasPage> _pages = new();

    public static IGlyphRasterizer? Rasterizer { get; set; }
    public static IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    /// <summary>The first page (made on first use): home of plain white and the toolkit's sprites.</summary>
    public static GlyphAtlasPage MainPage => _pages.Count > 0 ? _pages[0] : NewPage();

    public static AtlasGlyph Get(FontFace face, int pixelSize, int codepoint)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        var key = (face.Id, pixelSize, codepoint);
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = new AtlasGlyph { pixelSize = pixelSize };
        if (Rasterizer != null && codepoint > ' ' && codepoint != RichText.EscapeMark
            && Rasterizer.Rasterize(face, pixelSize, codepoint, out var bmp) && bmp.width > 0 && bmp.height > 0)
        {
            var (page, x, y) = Reserve(bmp.width, bmp.height);
            var w = Math.Min(bmp.width, GlyphAtlasPage.Size - 2 * Padding);
            var h = Math.Min(bmp.height, GlyphAtlasPage.Size - 2 * Padding);
            page.Blit(x, y, w, h, bmp.alpha, bmp.width);
            g.page = page;
            g.x = x;
            g.y = y;
            g.width = w;
            g.height = h;
            g.offsetX = bmp.offsetX;
            g.bearingY = bmp.bearingY;
        }
        _glyphs[key] = g;
        return g;
    }

    /// <summary>Packs a coverage image (rows from the top); returns its page and its rectangle in texture pixels (y up).</summary>
    public static (GlyphAtlasPage page, Rect rect) AddImage(int width, int height, byte[] alpha)
    {
        var (page, x, y) = Reserve(width, height);
        page.Blit(x, y, width, height, alpha, width);
        return (page, new Rect(x, GlyphAtlasPage.Size - y - height, width, height));
    }

    private static (GlyphAtlasPage page, int x, int y) Reserve(int width, int height)
    {
        var w = Math.Min(width, GlyphAtlasPage.Size - 2 * Padding);
        var h = Math.Min(height, GlyphAtlasPage.Size - 2 * Padding);
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        if (page.ShelfX + w + Padding > GlyphAtlasPage.Size)
        {
            page.ShelfY += page.ShelfHeight + Padding;
            page.ShelfX = Padding;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h + Padding > GlyphAtlasPage.Size)
            page = NewPage();
        int px = page.ShelfX, py = page.ShelfY;
        page.ShelfX += w + Padding;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return (page, px, py);
    }

    private static GlyphAtlasPage NewPage()
    {
        var p = new GlyphAtlasPage();
        _pages.Add(p);
        return p;
    }

    /// <summary>Drops every glyph (the backend changed, or tests start over). Sprites made from the old pages keep their texture.</summary>
    public static void Clear()
    {
        _glyphs.Clear();
        _pages.Clear();
    }

    /// <summary>Forgets the glyphs that were laid out without a bitmap (a rasterizer arrived), so text asks again.</summary>
    internal static void ForgetEmptyGlyphs()
    {
        var empty = new List<(int, int, int)>();
        foreach (var (k, v) in _glyphs)
            if (v.page is null) empty.Add(k);
        foreach (var k in empty) _glyphs.Remove(k);
    }
}
