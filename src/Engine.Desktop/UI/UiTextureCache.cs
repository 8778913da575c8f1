using Engine.UI;
using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU copies of the textures the UI draws, re-uploaded when their contents change.</summary>
internal sealed partial class UiTextureCache : IDisposable
{
    private readonly Dictionary<GlyphAtlasPage, (RlTexture tex, int version)> _pages = new();
    private RlTexture _white;
    private byte[]? _grayAlpha;

    /// <summary>The texture to bind for a batch, and whether its rows are stored bottom-up.</summary>
    public (uint Id, bool FlipV) ResolveWithFlip(object? texture)
    {
        switch (texture)
        {
            case null: return (White().Id, false);
            case GlyphAtlasPage page: return (Page(page).Id, false);
            default:
                var (id, flip) = ResolveEngineTexture(texture);
                return id == 0 ? (White().Id, false) : (id, flip);
        }
    }

    public RlTexture Resolve(object? texture)
    {
        var (id, _) = ResolveWithFlip(texture);
        return new RlTexture { Id = id };
    }

    private RlTexture White()
    {
        if (_white.Id != 0) return _white;
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return _white;
    }

    private unsafe RlTexture Page(GlyphAtlasPage page)
    {
        const int size = GlyphAtlasPage.Size;
        var exists = _pages.TryGetValue(page, out var entry);
        if (exists && entry.version == page.Version) return entry.tex;
        _grayAlpha ??= new byte[size * size * 2];
        var ga = _grayAlpha;
        var a = page.Alpha;
        for (var i = 0; i < a.Length; i++)
        {
            ga[i * 2] = 255;
            ga[i * 2 + 1] = a[i];
        }
        if (!exists)
        {
            fixed (byte* p = ga)
            {
                var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                entry.tex = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(entry.tex, TextureFilter.Bilinear);
        }
        else
        {
            fixed (byte* p = ga) Raylib.UpdateTexture(entry.tex, p);
        }
        entry.version = page.Version;
        _pages[page] = entry;
        return entry.tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _pages.Values) Raylib.UnloadTexture(tex);
        _pages.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
        DisposeEngineTextures();
    }
}
