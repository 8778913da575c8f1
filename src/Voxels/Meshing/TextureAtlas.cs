using Engine;

namespace Voxels;

/// <summary>
/// One square image holding every block texture, drawn procedurally from each texture's
/// pattern and colours at the preset's tile size (8 or 16 pixels), plus crack overlays.
/// </summary>
public sealed class TextureAtlas
{
    public const int TilesPerRow = 16;
    public const int CrackStages = 5;

    private readonly Dictionary<VoxelTexture, int> _tiles = new();
    private readonly List<VoxelTexture> _order = new();

    public int tileSize { get; }
    /// <summary>Border around each tile filled with its edge pixels, so filtering and mip levels never pick up a neighbour.</summary>
    public int gutter => tileSize / 2;
    private int cellSize => tileSize + 2 * gutter;
    public int width => TilesPerRow * cellSize;
    public int height => width;
    public Color32[] pixels { get; }
    /// <summary>Bumped whenever pixels change so the GPU copy can be refreshed.</summary>
    public int version { get; private set; }

    private static readonly VoxelTexture Missing = new(TexturePattern.Noise, new Color32(150, 150, 150, 255), new Color32(120, 120, 120, 255));

    public TextureAtlas(int tileSize)
    {
        this.tileSize = tileSize == 8 ? 8 : 16;
        pixels = new Color32[width * height];
        // Tiles 0..4 are the crack stages, 5 is the fallback texture.
        for (int s = 0; s < CrackStages; s++) { DrawCracks(s); Bleed(s); FillGutter(s); }
        GetTile(Missing);
    }

    /// <summary>Tile index of a texture, drawing it on first use.</summary>
    public int GetTile(VoxelTexture? tex)
    {
        tex ??= Missing;
        if (_tiles.TryGetValue(tex, out int tile)) return tile;
        tile = CrackStages + _order.Count;
        if (tile >= TilesPerRow * TilesPerRow - _fromEnd) return CrackStages; // full: fall back to the missing tile
        _order.Add(tex);
        return Place(tex, tile);
    }

    /// <summary>
    /// A texture drawn now in the last free tile from the atlas's end, for effects drawn in the
    /// middle of a game (a burst's plain pieces, the outline): a first use then changes no tile
    /// and uploads nothing, and the blocks' tiles keep their places from the start.
    /// </summary>
    public int ReserveAtEnd(VoxelTexture tex)
    {
        if (_tiles.TryGetValue(tex, out int tile)) return tile;
        tile = TilesPerRow * TilesPerRow - 1 - _fromEnd;
        if (tile < CrackStages + _order.Count) return CrackStages;
        _fromEnd++;
        return Place(tex, tile);
    }

    /// <summary>Draws a texture into its tile with the bleed and gutter around it.</summary>
    private int Place(VoxelTexture tex, int tile)
    {
        _tiles.Add(tex, tile);
        Draw(tile, tex);
        Bleed(tile);
        FillGutter(tile);
        version++;
        return tile;
    }

    private int _fromEnd;

    /// <summary>UV rectangle (x, y, width, height) of a texture's tile, inset half a pixel against bleeding.</summary>
    public Vector4 GetRect(VoxelTexture? tex) => GetTileRect(GetTile(tex));

    public Vector4 GetTileRect(int tile)
    {
        float cell = 1f / TilesPerRow;
        float g = gutter / (float)width, t = tileSize / (float)width;
        int tx = tile % TilesPerRow, ty = tile / TilesPerRow;
        return new Vector4(tx * cell + g, ty * cell + g, t, t);
    }

    public Vector4 GetCrackRect(int stage) => GetTileRect(Math.Clamp(stage, 0, CrackStages - 1));

    private void Set(int tile, int x, int y, Color32 c)
    {
        int tx = tile % TilesPerRow * cellSize + gutter, ty = tile / TilesPerRow * cellSize + gutter;
        pixels[(ty + y) * width + tx + x] = c;
    }

    /// <summary>Copies a tile's pixels (row 0 at the bottom) into <paramref name="dst"/> (tileSize² long).</summary>
    public void CopyTile(int tile, Color32[] dst)
    {
        int tx = tile % TilesPerRow * cellSize + gutter, ty = tile / TilesPerRow * cellSize + gutter, n = tileSize;
        for (int y = 0; y < n; y++) Array.Copy(pixels, (ty + y) * width + tx, dst, y * n, n);
    }

    /// <summary>Clear texels take the colour of their drawn neighbours, so filtering never blends in black.</summary>
    private void Bleed(int tile)
    {
        int n = tileSize;
        var px = new Color32[n * n];
        CopyTile(tile, px);
        ImageTools.Bleed(px, n, n);
        int tx = tile % TilesPerRow * cellSize + gutter, ty = tile / TilesPerRow * cellSize + gutter;
        for (int y = 0; y < n; y++) Array.Copy(px, y * n, pixels, (ty + y) * width + tx, n);
    }

    /// <summary>Copies a tile's edge pixels out into its gutter.</summary>
    private void FillGutter(int tile)
    {
        int ox = tile % TilesPerRow * cellSize, oy = tile / TilesPerRow * cellSize;
        int n = tileSize, g = gutter;
        for (int y = 0; y < cellSize; y++)
        for (int x = 0; x < cellSize; x++)
        {
            int sx = Math.Clamp(x - g, 0, n - 1), sy = Math.Clamp(y - g, 0, n - 1);
            if (sx == x - g && sy == y - g) continue;
            pixels[(oy + y) * width + ox + x] = pixels[(oy + g + sy) * width + ox + g + sx];
        }
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) =>
        new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    private static Color32 Shade(Color32 c, float m) =>
        new((byte)Math.Clamp(c.r * m, 0, 255), (byte)Math.Clamp(c.g * m, 0, 255), (byte)Math.Clamp(c.b * m, 0, 255), c.a);

    private float Rand(int x, int y, int seed) => (WorldRand.Hash(x, y, seed * 31 + 17) & 0xFFFF) / 65535f;

    private void Draw(int tile, VoxelTexture t)
    {
        int n = tileSize;
        float px = 16f / n; // pattern units stay the same at both sizes
        var a = t.colorA; var b = t.colorB;
        int seed = t.seed + (int)t.pattern * 101 + a.r * 7 + b.g * 13;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            int u = (int)(x * px), v = (int)(y * px); // 0..15 pattern coordinates
            float r = Rand(x, y, seed);
            Color32 c;
            switch (t.pattern)
            {
                case TexturePattern.Solid: c = a; break;
                case TexturePattern.Noise: c = Mix(a, b, r); break;
                case TexturePattern.GrassTop: c = Shade(Mix(a, b, r * r), 0.9f + 0.2f * Rand(x / 2, y / 2, seed + 1)); break;
                case TexturePattern.GrassSide:
                {
                    // Grass fringe along the top edge over dirt (v grows downward in the image: row 15 is the top).
                    int fringe = 12 - (int)(Rand(x, 0, seed) * 3);
                    c = v >= fringe ? Mix(a, Shade(a, 0.8f), r) : Mix(b, Shade(b, 0.75f), r);
                    break;
                }
                case TexturePattern.Stone:
                    c = Shade(Mix(a, b, Rand(x / 2 + y, y / 3, seed)), 0.85f + 0.25f * r); break;
                case TexturePattern.Cobble:
                {
                    bool mortar = (u % 8 == 0) || ((v + (u / 8 % 2) * 4) % 8 == 0);
                    c = mortar ? Shade(b, 0.7f) : Shade(a, 0.85f + 0.3f * Rand(u / 8, (v + 4) / 8, seed));
                    break;
                }
                case TexturePattern.Sand: c = Shade(Mix(a, b, r * 0.6f), 0.95f + 0.1f * r); break;
                case TexturePattern.Snow: c = Shade(a, 0.94f + 0.06f * r); break;
                case TexturePattern.Wood:
                {
                    float stripe = (u % 4 == 0) ? 0.75f : 1f;
                    c = Shade(Mix(a, b, Rand(u, v / 4, seed)), stripe); break;
                }
                case TexturePattern.WoodTop:
                {
                    float d = MathF.Sqrt((u - 7.5f) * (u - 7.5f) + (v - 7.5f) * (v - 7.5f));
                    c = (int)d % 3 == 0 ? b : Shade(a, 0.9f + 0.1f * r); break;
                }
                case TexturePattern.Leaves:
                    c = r < 0.18f ? new Color32(0, 0, 0, 0) : Shade(Mix(a, b, r), 0.8f + 0.3f * Rand(x, y, seed + 5)); break;
                case TexturePattern.Planks:
                {
                    bool seam = v % 4 == 0 || (u == ((v / 4) % 2 == 0 ? 4 : 12));
                    c = seam ? Shade(b, 0.7f) : Shade(a, 0.9f + 0.15f * Rand(u, v / 4, seed)); break;
                }
                case TexturePattern.Bricks:
                {
                    bool mortar = v % 4 == 0 || ((u + (v / 4 % 2) * 4) % 8 == 0);
                    c = mortar ? b : Shade(a, 0.85f + 0.2f * r); break;
                }
                case TexturePattern.Glass:
                {
                    bool edge = u == 0 || v == 0 || u == 15 || v == 15;
                    bool glint = (u - v == 3 || u - v == 4) && u > 4 && u < 12;
                    c = edge ? a : glint ? new Color32(255, 255, 255, 160) : new Color32(b.r, b.g, b.b, 40); break;
                }
                case TexturePattern.Water: c = Mix(a, b, 0.5f + 0.5f * MathF.Sin((u + v * 0.5f + r * 2) * 0.8f)); break;
                case TexturePattern.Ore:
                    c = Rand(u / 3, v / 3, seed + 3) > 0.78f && r > 0.3f ? b : Shade(a, 0.85f + 0.2f * r); break;
                case TexturePattern.Plant:
                {
                    // Blades rising from the bottom edge; the rest is clear.
                    float bladeTop = 6 + Rand(u, 0, seed) * 10;
                    bool blade = u % 3 != 2 && v < bladeTop;
                    c = blade ? Mix(a, b, v / 16f) : new Color32(0, 0, 0, 0); break;
                }
                case TexturePattern.Flower:
                {
                    // The blossom in the first colour (the flower's own: "Red Flower" is red), the stem in the second.
                    bool stem = u == 7 || u == 8;
                    float dx = u - 7.5f, dy = v - 11f;
                    bool petal = dx * dx + dy * dy < 9;
                    c = petal ? a : stem && v < 10 ? b : new Color32(0, 0, 0, 0); break;
                }
                case TexturePattern.Torch:
                    c = v > 11 ? Mix(new Color32(255, 220, 90, 255), b, r * 0.4f) : a; break;
                case TexturePattern.Stripe: c = (u / 4 + v / 4) % 2 == 0 ? a : b; break;
                default: c = a; break;
            }
            Set(tile, x, y, c);
        }
    }

    private void DrawCracks(int stage)
    {
        int n = tileSize;
        float density = 0.08f + stage * 0.07f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Cracks along a few random walks from the centre; more of them at later stages.
            float r = Rand(x, y, 999 + stage);
            bool line = Rand(x / 2, y, 500) < density || Rand(x, y / 2, 501) < density * 0.8f;
            Set(stage, x, y, line && r > 0.2f ? new Color32(20, 20, 20, 200) : new Color32(0, 0, 0, 0));
        }
    }
}
