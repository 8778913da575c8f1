/*
 * Paints the HUD icons as white sprites whose alpha comes from a distance function, negative
 * inside the shape. The shape properties pass a name and a function to Icon, which paints on the
 * first request and afterwards answers from a cache. Icon also remembers the function behind each
 * sprite, because Pressed needs it to paint a second, smaller picture with a ring around it.
 */
using Engine;
using Engine.UI;

namespace Vesk.Content.Player;

/// <summary>The pictures of the movement HUD and the pads, painted once from distance shapes (64 x 64).</summary>
public static class PlayerIcons
{
    /// <summary>
    /// Keyed by the short name, so two icons given the same name would share the picture painted
    /// first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by Icon alone; a sprite missing here has no pressed picture.
    /// </summary>
    private static readonly Dictionary<Sprite, Func<float, float, float>> s_shapes = new();
    private static readonly Dictionary<Sprite, Sprite> s_pressed = new();

    private static Sprite Icon(string name, Func<float, float, float> sdf)
    {
        if (s_cache.TryGetValue(name, out var s)) return s;
        s = Paint("player-" + name, sdf);
        s_cache[name] = s;
        s_shapes[s] = sdf;
        return s;
    }

    private static Sprite Paint(string name, Func<float, float, float> sdf)
    {
        var c = new ShapeCanvas(64, 64);
        c.Paint(sdf);
        // Canvas rows run from the top, texture rows from the bottom.
        var texture = new Texture2D(64, 64) { name = name };
        var pixels = new Color32[64 * 64];
        // The shape lives in alpha only, the colour stays white. Canvas pixel (5, 0) goes to index
        // 63 * 64 + 5 = 4037, in the last texture row, and a coverage of 0.5 becomes alpha 128.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                pixels[(63 - y) * 64 + x] = new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(c.Coverage[y * 64 + x], 0f, 1f) * 255f));
        texture.SetPixels32(pixels);
        return Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
    }

    /// <summary>The pressed picture of an icon: the same shape, shrunk a little inside a ring.</summary>
    public static Sprite Pressed(Sprite icon)
    {
        if (s_pressed.TryGetValue(icon, out var p)) return p;
        // Sprites that Icon did not make, such as Up, Down or an already pressed picture, come
        // back unchanged.
        if (!s_shapes.TryGetValue(icon, out var sdf)) return icon;
        // Sampling 1.25 times as far from the centre shrinks the shape to 80 %: the pixel at x =
        // 52 reads the shape at 57. Dividing by 1.25 turns the result back into distances of this
        // picture. The ring is a band of 2.5 on either side of radius 29, so it ends at 31.5, just
        // within the half size of 32.
        p = Paint(icon.name + "-pressed", (x, y) => Min(sdf(32 + (x - 32) * 1.25f, 32 + (y - 32) * 1.25f) / 1.25f, MathF.Abs(ShapeCanvas.Circle(x, y, 32, 32, 29)) - 2.5f));
        s_pressed[icon] = p;
        return p;
    }

    /// <summary>
    /// The smaller distance wins, which joins two shapes into one.
    /// </summary>
    private static float Min(float a, float b) => MathF.Min(a, b);

    /// <summary>A chevron pointing up (row 0 at the top of the picture).</summary>
    private static float Chevron(float x, float y, float cy, float half) =>
        Min(ShapeCanvas.Segment(x, y, 32 - half, cy + half * 0.7f, 32, cy - half * 0.3f, 4.5f),
            ShapeCanvas.Segment(x, y, 32, cy - half * 0.3f, 32 + half, cy + half * 0.7f, 4.5f));

    /// <summary>
    /// With cy 22 and half 16 the chevron runs from (16, 33.2) to its tip at (32, 17.2) and on to
    /// (48, 33.2); the bar lies below it at y = 50.
    /// </summary>
    public static Sprite Jump => Icon("jump", (x, y) => Min(Chevron(x, y, 22, 16), ShapeCanvas.Segment(x, y, 16, 50, 48, 50, 4f)));

    public static Sprite Fly => Icon("fly", (x, y) => Min(Chevron(x, y, 18, 16), Min(Chevron(x, y, 32, 16), Chevron(x, y, 46, 16))));

    public static Sprite Run => Icon("run", (x, y) =>
        Min(Min(ShapeCanvas.Segment(x, y, 16, 14, 30, 32, 4.5f), ShapeCanvas.Segment(x, y, 30, 32, 16, 50, 4.5f)),
            Min(ShapeCanvas.Segment(x, y, 34, 14, 48, 32, 4.5f), ShapeCanvas.Segment(x, y, 48, 32, 34, 50, 4.5f))));

    public static Sprite GetOff => Icon("getoff", (x, y) =>
        Min(ShapeCanvas.Segment(x, y, 32, 12, 32, 44, 4.5f), Min(ShapeCanvas.Segment(x, y, 18, 32, 32, 46, 4.5f), ShapeCanvas.Segment(x, y, 46, 32, 32, 46, 4.5f))));

    /// <summary>
    /// Max with a negated distance cuts a shape out: the lens is a hole of radius 9 at (32, 35),
    /// the middle of the body box.
    /// </summary>
    public static Sprite Camera => Icon("camera", (x, y) =>
        MathF.Max(Min(ShapeCanvas.RoundedBox(x, y, 8, 20, 56, 50, 7), ShapeCanvas.RoundedBox(x, y, 22, 13, 42, 22, 3)), -ShapeCanvas.Circle(x, y, 32, 35, 9)));

    public static Sprite Building => Icon("building", (x, y) =>
        Min(ShapeCanvas.RoundedBox(x, y, 12, 28, 52, 54, 3), ShapeCanvas.Polygon(x, y, stackalloc Vector2[] { new(8, 30), new(32, 10), new(56, 30) })));

    public static Sprite Quest => Icon("quest", (x, y) =>
        Min(ShapeCanvas.Segment(x, y, 24, 18, 46, 18, 4f), Min(ShapeCanvas.Segment(x, y, 24, 32, 46, 32, 4f),
            Min(ShapeCanvas.Segment(x, y, 24, 46, 46, 46, 4f), Min(ShapeCanvas.Circle(x, y, 15, 18, 3.5f), Min(ShapeCanvas.Circle(x, y, 15, 32, 3.5f), ShapeCanvas.Circle(x, y, 15, 46, 3.5f)))))));

    /// <summary>The attack pad: a sword.</summary>
    public static Sprite Attack => Icon("attack", (x, y) =>
        Min(ShapeCanvas.Segment(x, y, 46, 12, 22, 40, 5f), Min(ShapeCanvas.Segment(x, y, 16, 34, 30, 48, 4f), ShapeCanvas.Segment(x, y, 22, 42, 12, 52, 4.5f))));

    /// <summary>The hook pad: a grappling hook.</summary>
    public static Sprite Hook => Icon("hook", (x, y) =>
        Min(ShapeCanvas.Segment(x, y, 32, 10, 32, 46, 4f),
            Min(MathF.Max(MathF.Abs(ShapeCanvas.Circle(x, y, 32, 38, 14)) - 4f, 38 - y), ShapeCanvas.Segment(x, y, 24, 14, 40, 14, 4f))));

    /// <summary>The scope pad: a reticle.</summary>
    public static Sprite Scope => Icon("scope", (x, y) =>
        Min(MathF.Abs(ShapeCanvas.Circle(x, y, 32, 32, 20)) - 3.5f, Min(ShapeCanvas.Segment(x, y, 32, 6, 32, 24, 3f),
            Min(ShapeCanvas.Segment(x, y, 32, 40, 32, 58, 3f), Min(ShapeCanvas.Segment(x, y, 6, 32, 24, 32, 3f), ShapeCanvas.Segment(x, y, 40, 32, 58, 32, 3f))))));

    /// <summary>The vehicle-gun pad: a shell.</summary>
    public static Sprite Gun => Icon("gun", (x, y) =>
        Min(ShapeCanvas.RoundedBox(x, y, 24, 26, 40, 54, 3), ShapeCanvas.Circle(x, y, 32, 26, 8)));

    public static Sprite Up => UISprites.ArrowUp;
    public static Sprite Down => UISprites.ArrowDown;
}
