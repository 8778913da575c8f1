namespace Engine;

/// <summary>
/// Layers of equal-sized pictures sampled by layer index (block tiles: each layer repeats on its
/// own, and its mip levels never take in a neighbour). Layers marked alpha-tested keep the share
/// of texels that pass their cut-off at every mip level, so cut-out foliage does not thin out
/// with distance.
/// </summary>
public sealed class Texture2DArray : Texture
{
    private readonly int _width, _height;
    private readonly Color32[][] _layers;
    private readonly float[] _cutoff;
    private Color32[][][] _mips = [];
    // The unfitted levels the chain is filtered through, one per level, kept between rebuilds.
    private Color32[][] _rawLevels = [];

    public Texture2DArray(int width, int height, int depth)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _layers = new Color32[Math.Max(1, depth)][];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new Color32[_width * _height];
        _cutoff = new float[_layers.Length];
        filterMode = FilterMode.Point;
        wrapMode = TextureWrapMode.Repeat;
    }

    public override int width => _width;
    public override int height => _height;
    public int depth => _layers.Length;

    /// <summary>Levels in the chain, the full size included (1 without mip maps).</summary>
    public int mipmapCount => _mips.Length == 0 ? 1 : _mips[0].Length;

    public Color32[] GetPixels32(int layer) => _layers[layer];

    public void SetPixels32(Color32[] pixels, int layer)
    {
        if (pixels.Length != _width * _height) throw new ArgumentException("pixel count does not match the layer size");
        Array.Copy(pixels, _layers[layer], pixels.Length);
    }

    /// <summary>Marks a layer as drawn with an alpha cut-off (0 for blended or opaque layers).</summary>
    public void SetAlphaCutoff(int layer, float cutoff) => _cutoff[layer] = Math.Clamp(cutoff, 0f, 1f);
    public float GetAlphaCutoff(int layer) => _cutoff[layer];

    /// <summary>Pixels of one level of one layer (level 0 is the layer itself).</summary>
    public Color32[] GetMipPixels(int layer, int level) => level == 0 || _mips.Length == 0 ? _layers[layer] : _mips[layer][level];

    public static int MipSize(int size, int level) => Math.Max(1, size >> level);

    /// <summary>Marks the pixels changed; with <paramref name="updateMipmaps"/> the mip chain is built again.</summary>
    public void Apply(bool updateMipmaps = true)
    {
        if (updateMipmaps)
        {
            int levels = 1 + (int)Math.Log2(Math.Max(_width, _height));
            // New block textures rebuild the chain mid-game: the levels built last time are filled again.
            bool reuse = _mips.Length == _layers.Length && _mips[0].Length == levels;
            if (!reuse) _mips = new Color32[_layers.Length][][];
            if (_rawLevels.Length != levels)
            {
                _rawLevels = new Color32[levels][];
                for (int m = 1; m < levels; m++) _rawLevels[m] = new Color32[MipSize(_width, m) * MipSize(_height, m)];
            }
            for (int l = 0; l < _layers.Length; l++)
            {
                var chain = reuse ? _mips[l] : new Color32[levels][];
                var raw = chain[0] = _layers[l];
                float cutoff = _cutoff[l];
                float coverage = cutoff > 0f ? ImageTools.Coverage(raw, cutoff, 1f) : 0f;
                for (int m = 1; m < levels; m++)
                {
                    // Each level is filtered from the one above before its alpha is fitted, so
                    // the fitting does not compound down the chain.
                    var level = _rawLevels[m];
                    ImageTools.Downsample(raw, MipSize(_width, m - 1), MipSize(_height, m - 1), level);
                    var into = chain[m] ??= new Color32[level.Length];
                    if (cutoff > 0f) ImageTools.WithCoverage(level, cutoff, coverage, into);
                    else Array.Copy(level, into, level.Length);
                    raw = level;
                }
                _mips[l] = chain;
            }
        }
        else _mips = [];
        version++;
    }
}
