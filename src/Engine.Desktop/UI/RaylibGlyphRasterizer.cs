/*
 * Turns one codepoint of a font face into an alpha bitmap with its placement, using raylib's font
 * loader. Rasterize pins the face's bytes on first use and keeps the handle, so later calls for
 * that face reuse it until Dispose frees them.
 */
using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Rasterizes glyphs with the window library's built-in TrueType rasterizer.</summary>
internal sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer, IDisposable
{
    private readonly Dictionary<FontFace, GCHandle> _pinned = new();

    public bool Rasterize(FontFace face, int pixelSize, int codepoint, out GlyphBitmap bitmap)
    {
        bitmap = default;
        if (!_pinned.TryGetValue(face, out var handle))
        {
            // Native code reads the font through a raw pointer, so the garbage collector must not
            // move the array.
            handle = GCHandle.Alloc(face.Data, GCHandleType.Pinned);
            _pinned[face] = handle;
        }
        var cp = codepoint;
        var glyphs = Raylib.LoadFontData((byte*)handle.AddrOfPinnedObject(), face.Data.Length, pixelSize, &cp, 1, FontType.Default);
        if (glyphs == null) return false;
        try
        {
            var g = glyphs[0];
            var img = g.Image;
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return false;
            var alpha = new byte[img.Width * img.Height];
            // Copied out because the finally block frees the native glyph, pixels included.
            new ReadOnlySpan<byte>(img.Data, alpha.Length).CopyTo(alpha);
            // The library measures the bitmap's top from the line's top (ascent, truncated to a pixel).
            var ascent = (int)(face.Ascender * face.Scale(pixelSize));
            // OffsetY counts down from the line's top and bearingY up from the baseline: ascent 12
            // and OffsetY 3 give 9.
            bitmap = new GlyphBitmap
            {
                width = img.Width,
                height = img.Height,
                offsetX = g.OffsetX,
                bearingY = ascent - g.OffsetY,
                alpha = alpha,
            };
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    public void Dispose()
    {
        foreach (var h in _pinned.Values) h.Free();
        _pinned.Clear();
    }
}
