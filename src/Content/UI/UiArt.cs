/*
 * Paints pictures pixel by pixel from shapes and block tiles, without image files.
 * RegisterPictures stores a maker function for each name in UISpriteLibrary, and most makers call
 * Layered with shapes from Disc, Box, Poly, Coins or Gems; costume icons go through Tinted. It
 * must run before WarmPictures, which walks the names registered so far. BlockIcon is a separate
 * path: it projects each pixel onto a cube's three visible faces and reads the colour from an
 * atlas shared by all calls.
 */
using Engine;
using Engine.UI;
using Vesk.UI;
using Voxels;

namespace Vesk.Content.UI;

/// <summary>
/// Coloured pictures of the screens, drawn once in code: shop pack pictures, costume icons and the
/// isometric block icons of the hotbar (from the blocks' own atlas tiles).
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Shapes use a 64-unit canvas, so this sets only the sharpness: 96 pixels give 1.5 pixels per
    /// unit.
    /// </summary>
    public const int PictureSize = 96;

    /// <summary>A picture from coloured layers of signed-distance shapes on a 64-unit canvas, painted in order in one pass.</summary>
    public static Sprite Layered(string name, params (Func<float, float, float> shape, Color color)[] layers)
    {
        const int size = PictureSize;
        const float scale = 64f / size;
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, alpha = 0f;
                // The half moves the sample to the pixel's centre; pixel 0 is sampled at 0.33
                // units and pixel 95 at 63.67.
                var px = (x + 0.5f) * scale;
                var py = (y + 0.5f) * scale;
                foreach (var (shape, color) in layers)
                {
                    // Distance is negative inside a shape. Dividing by scale turns it into pixels,
                    // so the edge fades over one pixel: a distance of 0 gives half coverage, and
                    // half a pixel inside gives full coverage.
                    var a = Math.Clamp(0.5f - shape(px, py) / scale, 0f, 1f) * color.a;
                    if (a <= 0f)
                        continue;
                    // The new layer goes over what is already there, and dividing by the joint
                    // alpha keeps the colour unweighted. A layer of 0.5 over an opaque one keeps
                    // 0.5 of the old, for an alpha of 1 and an even mix. The skip above ensures
                    // that outA is never zero.
                    var keep = alpha * (1f - a);
                    var outA = a + keep;
                    r = (color.r * a + r * keep) / outA;
                    g = (color.g * a + g * keep) / outA;
                    b = (color.b * a + b * keep) / outA;
                    alpha = outA;
                }
                // Shapes count y downwards while texture rows start at the bottom, so the row is
                // flipped. Untouched pixels stay transparent.
                if (alpha > 0f)
                    pixels[(size - 1 - y) * size + x] = new Color32((byte)(r * 255f), (byte)(g * 255f), (byte)(b * 255f), (byte)(alpha * 255f));
            }
        var texture = new Texture2D(size, size) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Names of the pictures the shop and costume screens show first.</summary>
    private static readonly List<string> s_registered = new();

    /// <summary>The registered pictures' names, in order.</summary>
    public static IReadOnlyList<string> PictureNames => s_registered;

    /// <summary>Paints every registered picture now: scenes call it while their loading screen covers them.</summary>
    public static void WarmPictures()
    {
        // The returned sprites are dropped; the lookup is made only for the work it causes in the
        // library.
        foreach (var name in s_registered)
            UISpriteLibrary.Get(name);
    }

    /// <summary>
    /// Registering a name again passes the new maker on to the library but keeps the name's first
    /// place in the list, without a duplicate.
    /// </summary>
    private static void Register(string name, Func<Sprite?> maker)
    {
        UISpriteLibrary.Register(name, maker);
        if (!s_registered.Contains(name))
            s_registered.Add(name);
    }

    private static Func<float, float, float> Disc(float cx, float cy, float r) => (x, y) => ShapeCanvas.Circle(x, y, cx, cy, r);

    private static Func<float, float, float> Box(float x0, float y0, float x1, float y1, float r) => (x, y) => ShapeCanvas.RoundedBox(x, y, x0, y0, x1, y1, r);

    private static Func<float, float, float> Poly(params Vector2[] points) => (x, y) => ShapeCanvas.Polygon(x, y, points);

    private static readonly Color Gold = UITheme.Hex(0xFACC15);
    private static readonly Color GoldDark = UITheme.Hex(0xB7791F);
    private static readonly Color GemLight = UITheme.Hex(0xE9D5FF);
    private static readonly Color Gem = UITheme.Hex(0xA855F7);
    private static readonly Color Wood = UITheme.Hex(0x92400E);
    private static readonly Color WoodLight = UITheme.Hex(0xD97706);

    /// <summary>
    /// Each coin is three layers: a dark disc, a lighter face moved up by 1.5 so that the dark one
    /// shows as a lower rim, and an inner ring. Coins later in the list cover earlier ones.
    /// </summary>
    private static (Func<float, float, float>, Color)[] Coins(params (float x, float y)[] at)
    {
        var layers = new List<(Func<float, float, float>, Color)>();
        foreach (var (x, y) in at)
        {
            layers.Add((Disc(x, y, 11f), GoldDark));
            layers.Add((Disc(x, y - 1.5f, 10f), Gold));
            // The absolute distance to a circle of radius 6, less 1.2, leaves a ring 2.4 units
            // thick.
            layers.Add(((px, py) => MathF.Abs(ShapeCanvas.Circle(px, py, x, y - 1.5f, 6f)) - 1.2f, GoldDark));
        }
        return layers.ToArray();
    }

    /// <summary>
    /// Each gem is a five-cornered body with a lighter facet on top. At s = 1 it is 18 wide and 20
    /// high around its centre; at 1.7 it is 30.6 by 34.
    /// </summary>
    private static (Func<float, float, float>, Color)[] Gems(params (float x, float y, float s)[] at)
    {
        var layers = new List<(Func<float, float, float>, Color)>();
        foreach (var (x, y, s) in at)
        {
            layers.Add((Poly(new(x - 9 * s, y - 5 * s), new(x - 4 * s, y - 10 * s), new(x + 4 * s, y - 10 * s), new(x + 9 * s, y - 5 * s), new(x, y + 10 * s)), Gem));
            layers.Add((Poly(new(x - 4 * s, y - 10 * s), new(x + 4 * s, y - 10 * s), new(x + 2 * s, y - 5 * s), new(x - 2 * s, y - 5 * s)), GemLight));
        }
        return layers.ToArray();
    }

    /// <summary>The pictures the shop packs and costume tabs name.</summary>
    public static void RegisterPictures()
    {
        Register("coin", () => Layered("coin", Coins((32, 33))));
        Register("gem", () => Layered("gem", Gems((32, 32, 1.7f))));
        Register("ads", () => UIIcons.AdPlay);
        Register("star", () => UISprites.Star);
        Register("gift", () => UIIcons.Gift);
        Register("coin_pouch", () => Layered("coin_pouch", Coins((32, 40))));
        Register("coin_stack", () => Layered("coin_stack", Coins((24, 44), (40, 44), (32, 30))));
        Register("coin_bag", () => Layered("coin_bag",
            new (Func<float, float, float>, Color)[] { (Disc(32, 40, 20), UITheme.Hex(0x78350F)), (Box(24, 12, 40, 24, 4), UITheme.Hex(0x92400E)) }
                .Concat(Coins((32, 40))).ToArray()));
        // Order is depth: the chest comes first, then the coins over its upper edge, then the
        // clasp.
        Register("coin_chest", () => Layered("coin_chest",
            new (Func<float, float, float>, Color)[] { (Box(6, 26, 58, 58, 4), Wood), (Box(6, 26, 58, 32, 2), WoodLight) }
                .Concat(Coins((20, 24), (32, 20), (44, 24))).Append((Box(28, 36, 36, 46, 2), Gold)).ToArray()));
        Register("gem_shard", () => Layered("gem_shard", Gems((32, 34, 1.6f))));
        Register("gem_cluster", () => Layered("gem_cluster", Gems((20, 40, 1.1f), (44, 40, 1.1f), (32, 26, 1.3f))));
        Register("lucky_box", () => Layered("lucky_box",
            (Box(10, 24, 54, 58, 4), UITheme.Hex(0xDC2626)), (Box(28, 24, 36, 58, 0), Gold), (Box(6, 18, 58, 28, 4), UITheme.Hex(0xEF4444)),
            ((x, y) => MathF.Abs(ShapeCanvas.Circle(x, y, 26, 12, 6)) - 2.5f, Gold), ((x, y) => MathF.Abs(ShapeCanvas.Circle(x, y, 38, 12, 6)) - 2.5f, Gold)));
        Register("scroll", () => Layered("scroll",
            (Box(14, 10, 50, 54, 4), UITheme.Hex(0xFDE68A)), (Box(10, 6, 54, 14, 4), UITheme.Hex(0xB45309)), (Box(10, 50, 54, 58, 4), UITheme.Hex(0xB45309)),
            (Box(20, 22, 44, 25, 1), UITheme.Hex(0x92400E)), (Box(20, 30, 44, 33, 1), UITheme.Hex(0x92400E)), (Box(20, 38, 36, 41, 1), UITheme.Hex(0x92400E))));
        Register("costume_box", () => Layered("costume_box",
            (Box(8, 28, 56, 58, 4), UITheme.Hex(0x2563EB)), (Box(16, 16, 48, 32, 8), UITheme.Hex(0xEF4444)), (Box(8, 30, 56, 36, 2), UITheme.Hex(0xF87171))));
        Register("booster", () => Layered("booster",
            (Disc(32, 32, 26), UITheme.Hex(0x16A34A)), (Poly(new(32, 12), new(50, 32), new(38, 32), new(38, 52), new(26, 52), new(26, 32), new(14, 32)), Color.white)));
        Register("item_crate", () => Layered("item_crate",
            (Box(8, 8, 56, 56, 3), Wood), (Box(12, 12, 52, 52, 2), WoodLight),
            ((x, y) => ShapeCanvas.Segment(x, y, 14, 14, 50, 50, 3f), Wood), ((x, y) => ShapeCanvas.Segment(x, y, 50, 14, 14, 50, 3f), Wood)));
        RegisterCostumeIcons();
    }

    /// <summary>Costume icons: the piece's kind painted in the piece's colour.</summary>
    private static void RegisterCostumeIcons()
    {
        (string id, Sprite icon, uint colour)[] pieces =
        {
            ("hat_cap", UIIcons.Hat, 0xDC2626), ("hat_straw", UIIcons.Hat, 0xEAB308),
            ("m_face_smile", UIIcons.Face, 0xF1C27D), ("f_face_smile", UIIcons.Face, 0xF5D0B0),
            ("m_hair_short", UIIcons.Hair, 0x5B3A1E), ("m_hair_spiky", UIIcons.Hair, 0x111827),
            ("f_hair_ponytail", UIIcons.Hair, 0xB45309), ("f_hair_bob", UIIcons.Hair, 0x7C2D12),
            ("m_trouser_jeans", UIIcons.Trouser, 0x1D4ED8), ("f_trouser_shorts", UIIcons.Trouser, 0x0E7490),
            ("m_shirt_tee", UIIcons.Shirt, 0x16A34A), ("f_shirt_blouse", UIIcons.Shirt, 0xDB2777),
            ("backpack_canvas", UIIcons.Backpack, 0xA16207),
            ("m_boots_sneaker", UIIcons.Boot, 0xE5E7EB), ("f_boots_sneaker", UIIcons.Boot, 0xF9A8D4),
        };
        // The icons are read while this array is built, but each tinted picture is painted only
        // when its maker runs.
        foreach (var (id, icon, colour) in pieces)
        {
            var tint = UITheme.Hex(colour);
            Register(id, () => Tinted(id, icon, tint));
        }
    }

    /// <summary>An icon's shape painted in a colour over a darker rim, as its own picture.</summary>
    public static Sprite Tinted(string name, Sprite icon, Color colour)
    {
        // An icon without a known shape can't be repainted, so it is returned in its own colours.
        var shape = UIIcons.ShapeOf(icon);
        if (shape == null)
            return icon;
        var rim = new Color(colour.r * 0.55f, colour.g * 0.55f, colour.b * 0.55f, 1f);
        // Subtracting 1.5 from the distance grows the shape by 1.5 units on every side; the
        // coloured shape then covers all but that rim.
        return Layered(name, ((x, y) => shape(x, y) - 1.5f, rim), (shape, colour));
    }

    private static TextureAtlas? s_atlas;

    /// <summary>An isometric block drawn from its top and side tiles, tinted like the world draws it.</summary>
    public static Texture2D BlockIcon(VoxelDefinition voxel)
    {
        const int size = 64;
        // Created on the first call and kept. Tile and Texel read this field without a null check,
        // so it must be set before they run.
        s_atlas ??= new TextureAtlas(16);
        // A block with only one of the two textures uses it for the top and the sides alike.
        var top = Tile(voxel.textureTop ?? voxel.textureSide);
        var side = Tile(voxel.textureSide ?? voxel.textureTop);
        var tint = voxel.tintColor;
        var pixels = new Color32[size * size];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var c = Sample(px + 0.5f, py + 0.5f, top, side, out var shade, out var hit);
                if (!hit)
                    continue;
                // Tint and shade both scale the texel: a red of 200 with a tint of 128 and a shade
                // of 0.82 gives 82. Pixels outside the cube are skipped above and stay
                // transparent.
                pixels[(size - 1 - py) * size + px] = new Color32(
                    (byte)(c.r * tint.r / 255f * shade), (byte)(c.g * tint.g / 255f * shade), (byte)(c.b * tint.b / 255f * shade), 255);
            }
        var texture = new Texture2D(size, size) { name = "icon_" + voxel.name, filterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A tile's corner in atlas pixels and its edge length.
    /// </summary>
    private readonly record struct TileRef(int x, int y, int n);

    private static TileRef Tile(VoxelTexture? texture)
    {
        var atlas = s_atlas!;
        var rect = atlas.GetRect(texture);
        // The rectangle is in fractions of the atlas; rounding stops a small float error from
        // selecting the neighbouring pixel.
        return new TileRef((int)MathF.Round(rect.X * atlas.width), (int)MathF.Round(rect.Y * atlas.height), atlas.tileSize);
    }

    private static Color32 Texel(TileRef tile, float u, float v)
    {
        var atlas = s_atlas!;
        // A coordinate of exactly 1 would land in the next tile; with 16 texels, 16 is held at 15.
        var tx = Math.Clamp((int)(u * tile.n), 0, tile.n - 1);
        var ty = Math.Clamp((int)(v * tile.n), 0, tile.n - 1);
        return atlas.pixels[(tile.y + ty) * atlas.width + tile.x + tx];
    }

    /// <summary>The cube's top diamond and its two lit sides on a 64-pixel canvas, y down.</summary>
    private static Color32 Sample(float px, float py, TileRef top, TileRef side, out float shade, out bool hit)
    {
        shade = 1f;
        hit = true;
        // The top diamond has its corners at (4,18), (32,4), (60,18) and (32,32). The 1 - v turns
        // the downward canvas direction into the tile's upward rows, here and for the sides.
        if (Solve(px - 4f, py - 18f, 28f, -14f, 28f, 14f, out var u, out var v))
            return Texel(top, u, 1f - v);
        shade = 0.82f;
        // The left side hangs from the diamond's lower left edge and goes 28 pixels down.
        if (Solve(px - 4f, py - 18f, 28f, 14f, 0f, 28f, out u, out v))
            return Texel(side, u, 1f - v);
        shade = 0.64f;
        // The right side starts at the front corner (32,32) and is the darkest of the three, which
        // makes the cube look solid.
        if (Solve(px - 32f, py - 32f, 28f, -14f, 0f, 28f, out u, out v))
            return Texel(side, u, 1f - v);
        hit = false;
        return default;
    }

    /// <summary>
    /// Finds u and v such that u times a plus v times b gives the point, by Cramer's rule. For the
    /// top, the offset (28,0) has a determinant of 784 and gives 0.5 for both, the middle of the
    /// face. The edges a and b must not be parallel, or the determinant is zero.
    /// </summary>
    private static bool Solve(float dx, float dy, float ax, float ay, float bx, float by, out float u, out float v)
    {
        var det = ax * by - ay * bx;
        u = (dx * by - dy * bx) / det;
        v = (ax * dy - ay * dx) / det;
        // The upper bounds are left out so that opposite edges of a face don't both count as
        // inside.
        return u >= 0f && u < 1f && v >= 0f && v < 1f;
    }
}
