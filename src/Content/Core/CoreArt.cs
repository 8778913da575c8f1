/*
 * Paints landscapes and avatars pixel by pixel and keeps the finished textures in one dictionary,
 * so a repeated request returns the same Texture2D. Callers therefore share it, and a change to it
 * reaches them all. Pixel row 0 is the bottom of the picture. In both pixel loops a later test
 * overwrites the earlier ones, so their order is the depth order. Results depend only on the
 * variant or name, so they repeat from run to run.
 */
using Engine;

namespace Vesk.Content.Core;

/// <summary>
/// Pictures of the boot, loading and home screens and the avatars, drawn in code: blocky skies and
/// hills for the backgrounds, block-built faces for the avatars. Made once per process.
/// </summary>
public static class CoreArt
{
    /// <summary>
    /// The prefixes "bg" and "avatar_" keep the two kinds of key apart. Access is not locked, so
    /// calls must not overlap on different threads.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> s_textures = new();

    public sealed record Palette(Color SkyTop, Color SkyBottom, Color Sun, Color FarHill, Color NearHill, Color Grass, Color Dirt);

    /// <summary>
    /// The position matters: index 2 gets stars, and sunXs in Background pairs with these entries
    /// by index.
    /// </summary>
    public static readonly Palette[] Backgrounds =
    {
        new(Hex(0x4FA3F7), Hex(0xBFE3FF), Hex(0xFFF4C2), Hex(0x7FB7A4), Hex(0x4E9A5B), Hex(0x6CC24A), Hex(0x8A5A35)),
        new(Hex(0xF47C48), Hex(0xFFD59E), Hex(0xFFF1B5), Hex(0xA0708A), Hex(0x6D5A78), Hex(0x7FA04A), Hex(0x704A36)),
        new(Hex(0x0E1A3A), Hex(0x3B4F8C), Hex(0xE8F0FF), Hex(0x2A3A66), Hex(0x1E2C4F), Hex(0x2F6B45), Hex(0x3D2A22)),
    };

    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Sprite BackgroundSprite(int variant)
    {
        var texture = Background(variant);
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A blocky landscape: sky gradient, a sun or moon, two ranges of stepped hills and a grass-topped ground.</summary>
    public static Texture2D Background(int variant)
    {
        var key = "bg" + variant;
        if (s_textures.TryGetValue(key, out var cached))
            return cached;
        const int w = 384, h = 216, block = 8;
        // The variant must not be negative, as the remainder could then be a negative index.
        // Variant 3 reuses palette 0 but has its own seed and cache key, so it gets hills of its
        // own.
        var p = Backgrounds[variant % Backgrounds.Length];
        var pixels = new Color32[w * h];
        var random = new Random(17 + variant);
        // One seeded generator feeds the far hills, near hills and stars in turn, so an extra or
        // reordered draw changes whatever is drawn after it.
        var far = Heights(random, w / block, 70, 120);
        var near = Heights(random, w / block, 40, 80);
        int[] sunXs = { 310, 70, 300 };
        var sunX = sunXs[variant % sunXs.Length];
        var sunY = 168;
        for (var y = 0; y < h; y++)
        {
            var sky = Color.Lerp(p.SkyBottom, p.SkyTop, y / (float)h);
            for (var x = 0; x < w; x++)
            {
                var c = sky;
                // A disc built of 4-pixel blocks, with a soft halo.
                var dx = (x / 4 * 4 + 2) - sunX;
                // Integer division snaps to the centre of a 4-pixel block: y from 168 to 171 all
                // give 170, so dy is 2.
                var dy = (y / 4 * 4 + 2) - sunY;
                var d2 = dx * dx + dy * dy;
                if (d2 <= 15 * 15)
                    c = p.Sun;
                else if (d2 <= 24 * 24)
                    c = Color.Lerp(sky, p.Sun, 0.3f);
                var column = x / block;
                if (y < far[column])
                    c = Shade(p.FarHill, x, y);
                if (y < near[column])
                    c = y >= near[column] - block ? Shade(p.Grass, x, y) : Shade(p.NearHill, x, y);
                if (y < 24)
                    c = y >= 16 ? Shade(p.Grass, x, y) : Shade(p.Dirt, x, y);
                pixels[y * w + x] = c;
            }
        }
        if (variant % Backgrounds.Length == 2)
            for (var i = 0; i < 60; i++)
            {
                var x = random.Next(w);
                // Starting at 130 keeps the stars above the far hills, which reach 120 at most.
                var y = random.Next(130, h);
                pixels[y * w + x] = Color.white;
            }
        var texture = new Texture2D(w, h) { name = "background_" + variant, filterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        s_textures[key] = texture;
        return texture;
    }

    private static int[] Heights(Random random, int columns, int min, int max)
    {
        var heights = new int[columns + 1];
        var level = (min + max) / 2;
        for (var i = 0; i < heights.Length; i++)
        {
            // Each column moves by -16 to 16. The level keeps its unrounded value while the stored
            // height is cut to a multiple of 8: 95 + 8 = 103 is stored as 96, and a level at the
            // minimum of 70 is stored as 64.
            level = Math.Clamp(level + random.Next(-2, 3) * 8, min, max);
            heights[i] = level / 8 * 8;
        }
        return heights;
    }

    /// <summary>A faint block grid, so hills read as stacked blocks.</summary>
    private static Color Shade(Color c, int x, int y)
    {
        var edge = x % 8 == 0 || y % 8 == 0;
        var k = edge ? 0.86f : 1f - ((x / 8 + y / 8) % 3) * 0.03f;
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }

    /// <summary>A square avatar: a block-built head on a coloured backdrop, varied by its name.</summary>
    public static Texture2D Avatar(string name)
    {
        if (s_textures.TryGetValue("avatar_" + name, out var cached))
            return cached;
        const int size = 128;
        // A hand-made hash gives the same face in each run, which string.GetHashCode does not
        // promise.
        var hash = 0;
        foreach (var ch in name)
            hash = hash * 31 + ch;
        var female = name.StartsWith("female", StringComparison.Ordinal);
        Color[] backdrops = { Hex(0x3B82F6), Hex(0x22C55E), Hex(0xF59E0B), Hex(0xC084FC), Hex(0xEF4444) };
        Color[] skins = { Hex(0xF1C9A5), Hex(0xD9A27A), Hex(0xA8714E), Hex(0x7A4E32) };
        Color[] hairs = { Hex(0x3B2416), Hex(0x8A5A2B), Hex(0xE7C27A), Hex(0x1F1F1F), Hex(0xB5452D) };
        var backdrop = backdrops[Math.Abs(hash) % backdrops.Length];
        // Dividing first keeps the picks from moving in step: "a" hashes to 97, which gives
        // backdrop 2, skin 1 (13 % 4) and hair 2 (7 % 5).
        var skin = skins[Math.Abs(hash / 7) % skins.Length];
        var hair = hairs[Math.Abs(hash / 13) % hairs.Length];
        var shirt = Color.Lerp(backdrop, Color.black, 0.35f);
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // 16 x 16 "blocks" of 8 pixels; y counts up from the bottom.
                int bx = x / 8, by = y / 8;
                var c = Color.Lerp(backdrop, Color.white, by / 40f);
                if (by <= 2 && bx >= 3 && bx <= 12)
                    c = shirt;
                if (by >= 3 && by <= 12 && bx >= 4 && bx <= 11)
                    c = skin;
                if (by >= 11 && by <= 13 && bx >= 3 && bx <= 12)
                    c = hair;
                // The pattern "3 or 12" binds as a whole, so female is required for both side
                // columns, which lie just outside the face.
                if (female && bx is 3 or 12 && by >= 4 && by <= 12)
                    c = hair;
                if (by == 8 && (bx == 6 || bx == 9))
                    c = Hex(0x1F2937);
                if (by == 5 && bx >= 6 && bx <= 9)
                    c = Hex(0x9A3B3B);
                if (x % 8 == 0 || y % 8 == 0)
                    c = new Color(c.r * 0.94f, c.g * 0.94f, c.b * 0.94f, 1f);
                pixels[y * size + x] = c;
            }
        var texture = new Texture2D(size, size) { name = name, filterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        s_textures["avatar_" + name] = texture;
        return texture;
    }

    public static Sprite SpriteOf(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
