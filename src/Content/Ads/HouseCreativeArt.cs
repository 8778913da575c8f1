/*
 * Paints four advert pictures on the CPU and returns each as a new sprite. Every picture method
 * makes its own Painter, whose constructor lays the gradient, then stacks shapes with Fill and
 * ends with ToSprite. Shapes are signed distance functions, negative inside, in pixel coordinates
 * with y growing downwards. Later fills cover earlier ones, so the order of calls is the depth
 * order. Nothing is cached here, so each call paints and uploads again.
 */
using Engine;
using Engine.UI;

namespace Vesk.Content.Ads;

/// <summary>
/// The house ads' pictures, painted in code: layers of shapes (signed distances) in colour over a
/// soft two-tone background, 320 x 200 pixels.
/// </summary>
internal static class HouseCreativeArt
{
    private const int W = 320, H = 200;

    private sealed class Painter
    {
        public readonly Color32[] px = new Color32[W * H];

        public Painter(Color top, Color bottom)
        {
            for (var y = 0; y < H; y++)
            {
                // Dividing by H - 1 lets the last row, y = 199, reach exactly the bottom colour.
                var c = Color.Lerp(top, bottom, y / (float)(H - 1));
                for (var x = 0; x < W; x++) px[y * W + x] = c;
            }
        }

        /// <summary>Row 0 is the top, as the shapes are written.</summary>
        public Painter Fill(Func<float, float, float> sdf, Color c)
        {
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    // The distance is taken at the pixel's centre and turned into coverage: -0.5
                    // or less is full, 0 is half, 0.5 or more is none. That gives edges a
                    // one-pixel smooth border, and the colour's alpha then scales it.
                    var a = Math.Clamp(0.5f - sdf(x + 0.5f, y + 0.5f), 0f, 1f) * c.a;
                    if (a <= 0) continue;
                    ref var p = ref px[y * W + x];
                    p = new Color32(Mix(p.r, c.r, a), Mix(p.g, c.g, a), Mix(p.b, c.b, a), 255);
                }
            return this;
        }

        /// <summary>
        /// The old value runs from 0 to 255 but the new one from 0 to 1, hence the scaling. From
        /// 100 towards 1 with a = 0.5 gives 177.5, which the cast cuts to 177.
        /// </summary>
        private static byte Mix(byte from, float to, float a) => (byte)Math.Clamp(from + (to * 255f - from) * a, 0, 255);

        public Sprite ToSprite(string name)
        {
            // Textures keep row 0 at the bottom.
            var flipped = new Color32[W * H];
            for (var y = 0; y < H; y++) Array.Copy(px, y * W, flipped, (H - 1 - y) * W, W);
            var tex = new Texture2D(W, H) { name = name };
            tex.SetPixels32(flipped);
            tex.Apply();
            return Sprite.Create(tex, new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f));
        }
    }

    private static float Box(float x, float y, float x0, float y0, float x1, float y1, float r = 3) => ShapeCanvas.RoundedBox(x, y, x0, y0, x1, y1, r);

    /// <summary>A ready-made model: a blocky house with a roof, rising from a grass slab.</summary>
    public static Sprite Model()
    {
        var p = new Painter(UITheme.Hex(0x7DD3FC), UITheme.Hex(0xE0F2FE));
        p.Fill((x, y) => ShapeCanvas.Circle(x, y, 268, 46, 26), UITheme.Hex(0xFDE68A));
        p.Fill((x, y) => Box(x, y, 30, 160, 290, 186, 4), UITheme.Hex(0x4D7C0F));
        p.Fill((x, y) => Box(x, y, 30, 152, 290, 164, 4), UITheme.Hex(0x65A30D));
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 5; col++)
            {
                // Bricks are 27 wide on a pitch of 28, so a one-pixel line of sky shows between
                // them. The wall spans x 90 to 229 and y 68 to 151, ending just above the grass at
                // 152.
                float x0 = 90 + col * 28, y0 = 68 + row * 28;
                var shade = (row + col) % 2 == 0 ? UITheme.Hex(0xD6A56B) : UITheme.Hex(0xC08F55);
                p.Fill((x, y) => Box(x, y, x0, y0, x0 + 27, y0 + 27, 2), shade);
            }
        Vector2[] roofPoints = { new(78, 70), new(160, 22), new(242, 70) };
        // Subtracting 1 from the distance grows the triangle by a pixel and rounds its corners.
        // Drawn after the wall, the roof hides the top of the upper bricks.
        p.Fill((x, y) => ShapeCanvas.Polygon(x, y, roofPoints) - 1, UITheme.Hex(0xB91C1C));
        p.Fill((x, y) => Box(x, y, 146, 110, 174, 152, 2), UITheme.Hex(0x78350F));
        p.Fill((x, y) => Box(x, y, 100, 96, 124, 118, 2), UITheme.Hex(0xBAE6FD));
        p.Fill((x, y) => Box(x, y, 196, 96, 220, 118, 2), UITheme.Hex(0xBAE6FD));
        return p.ToSprite("house-ad-model");
    }

    /// <summary>An item: a glowing plasma gun.</summary>
    public static Sprite Item()
    {
        var p = new Painter(UITheme.Hex(0x312E81), UITheme.Hex(0x1E1B4B));
        p.Fill((x, y) => ShapeCanvas.Circle(x, y, 160, 100, 86) - 0, new Color(0.55f, 0.36f, 0.96f, 0.35f));
        p.Fill((x, y) => Box(x, y, 70, 78, 236, 112, 10), UITheme.Hex(0x94A3B8));
        p.Fill((x, y) => Box(x, y, 232, 86, 272, 104, 6), UITheme.Hex(0x64748B));
        p.Fill((x, y) => Box(x, y, 96, 108, 126, 158, 6), UITheme.Hex(0x475569));
        p.Fill((x, y) => Box(x, y, 120, 84, 210, 96, 5), UITheme.Hex(0x22D3EE));
        p.Fill((x, y) => ShapeCanvas.Circle(x, y, 282, 95, 10), UITheme.Hex(0xA5F3FC));
        // Painted after the bright core, so this translucent disc tints the core and the barrel's
        // end as well as the space around them.
        p.Fill((x, y) => ShapeCanvas.Circle(x, y, 282, 95, 20), new Color(0.4f, 0.9f, 1f, 0.35f));
        return p.ToSprite("house-ad-item");
    }

    /// <summary>The daily log-in calendar: a page of days with a star on one.</summary>
    public static Sprite Calendar()
    {
        var p = new Painter(UITheme.Hex(0xFDE68A), UITheme.Hex(0xFCA5A5));
        p.Fill((x, y) => Box(x, y, 84, 30, 236, 182, 12), UITheme.Hex(0xFFFFFF));
        p.Fill((x, y) => Box(x, y, 84, 30, 236, 66, 12), UITheme.Hex(0xDC2626));
        // Square corners here fill in the header's rounded lower ones, so the red band meets the
        // page in a straight line.
        p.Fill((x, y) => Box(x, y, 84, 54, 236, 66, 0), UITheme.Hex(0xDC2626));
        for (var i = 0; i < 2; i++)
        {
            var cx = 122 + i * 76f;
            p.Fill((x, y) => Box(x, y, cx - 5, 20, cx + 5, 44, 4), UITheme.Hex(0x475569));
        }
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++)
            {
                float x0 = 98 + col * 32, y0 = 78 + row * 32;
                p.Fill((x, y) => Box(x, y, x0, y0, x0 + 26, y0 + 26, 4), UITheme.Hex(0xE5E7EB));
            }
        var star = StarPoints(194, 155, 16, 7);
        p.Fill((x, y) => ShapeCanvas.Polygon(x, y, star) - 1, UITheme.Hex(0xF59E0B));
        return p.ToSprite("house-ad-calendar");
    }

    /// <summary>The shop: a gem on a stand with coins around it.</summary>
    public static Sprite Shop()
    {
        var p = new Painter(UITheme.Hex(0x0F766E), UITheme.Hex(0x134E4A));
        p.Fill((x, y) => Box(x, y, 100, 150, 220, 172, 6), UITheme.Hex(0x92400E));
        Vector2[] gem = { new(160, 36), new(206, 74), new(160, 142), new(114, 74) };
        p.Fill((x, y) => ShapeCanvas.Polygon(x, y, gem), UITheme.Hex(0xC084FC));
        // Shares the gem's top and side corners but stops at y = 80 instead of 142, so the lighter
        // colour covers just the upper part.
        Vector2[] facet = { new(160, 36), new(206, 74), new(160, 80), new(114, 74) };
        p.Fill((x, y) => ShapeCanvas.Polygon(x, y, facet), UITheme.Hex(0xE9D5FF));
        foreach (var (cx, cy) in new[] { (66f, 130f), (254f, 122f), (86f, 80f), (238f, 64f) })
        {
            p.Fill((x, y) => ShapeCanvas.Circle(x, y, cx, cy, 15), UITheme.Hex(0xFACC15));
            p.Fill((x, y) => ShapeCanvas.Circle(x, y, cx, cy, 9), UITheme.Hex(0xEAB308));
        }
        return p.ToSprite("house-ad-shop");
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius. The first angle
    /// is -90 degrees, which points up because y grows downwards: centre (194, 155) with outer 16
    /// starts at (194, 139).
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var v = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return v;
    }
}
