/*
 * Finds the GPU texture id for an engine texture and tells whether its rows need flipping. Pixel
 * textures go through Upload, which keeps one GPU copy per texture in _textures and refreshes it
 * when the version or size differs. Render textures already have a GPU copy, so only their handle
 * is read.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

internal sealed partial class UiTextureCache
{
    private readonly Dictionary<Engine.Texture2D, (RlTexture tex, int version)> _textures = new();

    /// <summary>
    /// A texture of the engine: pixel textures are uploaded here (rows bottom-up, as the engine keeps
    /// them); render textures are drawn from the texture the renderer made for them.
    /// </summary>
    private (uint id, bool flip) ResolveEngineTexture(object texture)
    {
        switch (texture)
        {
            case Engine.Texture2D t:
                return (Upload(t).Id, true);
            case Engine.RenderTexture rt:
                // A handle of neither kind, null included, gives id 0 without a flip.
                return rt.BackendHandle switch
                {
                    RenderTexture2D target => (target.Texture.Id, true),
                    RlTexture tex => (tex.Id, true),
                    _ => (0, false),
                };
            default:
                return (0, false);
        }
    }

    private unsafe RlTexture Upload(Engine.Texture2D t)
    {
        var exists = _textures.TryGetValue(t, out var entry);
        if (exists && entry.version == t.version && entry.tex.Width == t.width && entry.tex.Height == t.height) return entry.tex;
        var pixels = t.GetPixels32();
        // An update in place needs storage of the same size. Going from 64x64 to 128x64 unloads
        // the old texture and makes another; a new version at 64x64 only rewrites the pixels.
        if (exists && (entry.tex.Width != t.width || entry.tex.Height != t.height))
        {
            Raylib.UnloadTexture(entry.tex);
            exists = false;
        }
        fixed (Color32* p = pixels)
        {
            if (!exists)
            {
                // The image borrows the pinned array, so it is not unloaded as an image; the
                // pointer holds only inside the fixed block.
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(entry.tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                Raylib.SetTextureWrap(entry.tex, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            }
            else Raylib.UpdateTexture(entry.tex, p);
        }
        entry.version = t.version;
        _textures[t] = entry;
        return entry.tex;
    }

    /// <summary>
    /// Frees only what Upload made; render textures never enter the dictionary.
    /// </summary>
    private void DisposeEngineTextures()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
