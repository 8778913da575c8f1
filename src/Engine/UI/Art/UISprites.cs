/*
 * Paints the basic widget shapes and keeps each sprite under its key in one dictionary. Every
 * property goes through Get, which runs its painter only when the key is missing. Simple marks go
 * by way of Icon to Shape, stretchable boxes come from RoundedRect, and pictures with several
 * passes fill a ShapeCanvas on their own. Glow and the shadow are gradients, so they write the
 * canvas coverage directly. All the routes end in Make, which passes on the border that tells
 * slicing how much of each side to leave unstretched.
 */
namespace Engine.UI;

/// <summary>
/// The toolkit's own sprites, painted in code on first use: white shapes the images tint. Panels
/// and buttons are nine-sliced, so one small texture serves any size.
/// </summary>
public static class UISprites
{
    /// <summary>
    /// Looked up by the key given to Get, not by the sprite's name. The two can differ: the rounded
    /// boxes are all named "rounded", and Circle and Ring are both named "shape".
    /// </summary>
    private static readonly Dictionary<string, Sprite> _cache = new();

    /// <summary>Rounded rectangle for panels (16 px corners).</summary>
    public static Sprite Panel => Get("panel", () => RoundedRect(48, 16, 0));
    /// <summary>Rounded rectangle for buttons and fields (10 px corners).</summary>
    public static Sprite Button => Get("button", () => RoundedRect(32, 10, 0));
    /// <summary>Fully rounded ends, for tracks, pills and badges.</summary>
    public static Sprite Pill => Get("pill", () => RoundedRect(32, 16, 0));
    /// <summary>Rounded outline, for frames and focus rings.</summary>
    public static Sprite Frame => Get("frame", () => RoundedRect(48, 14, 3));
    /// <summary>Soft shadow to put under a panel (sliced, blurred edges).</summary>
    public static Sprite Shadow => Get("shadow", SoftShadow);
    /// <summary>Soft round glow, strongest in the middle (highlights, backdrops).</summary>
    public static Sprite Glow => Get("glow", () =>
    {
        var c = new ShapeCanvas(128, 128);
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                // Distance from the canvas centre to the pixel's centre, scaled so that 1 is 64
                // px, the middle of an edge. The corners come out near 1.4, and the clamp below
                // turns them into zero.
                var d = MathF.Sqrt((x + 0.5f - 64) * (x + 0.5f - 64) + (y + 0.5f - 64) * (y + 0.5f - 64)) / 64f;
                var t = Math.Clamp(1 - d, 0f, 1f);
                // Squaring makes the light fall off faster: halfway out, t is 0.5 and the coverage
                // 0.25.
                c.Coverage[y * 128 + x] = t * t;
            }
        return Make("glow", c, Vector4.Zero);
    });

    public static Sprite Circle => Get("circle", () => Shape(64, 0, (x, y) => ShapeCanvas.Circle(x, y, 32, 32, 31)));
    /// <summary>
    /// The band runs from radius 25 to 31, so its outer edge matches Circle and the two can be laid
    /// over each other.
    /// </summary>
    public static Sprite Ring => Get("ring", () => Shape(64, 0, (x, y) => MathF.Abs(ShapeCanvas.Circle(x, y, 32, 32, 28)) - 3));

    /// <summary>
    /// Both strokes share the point (26, 45), where their round ends merge into a smooth corner.
    /// </summary>
    public static Sprite Check => Icon("check", (x, y) => MathF.Min(
        ShapeCanvas.Segment(x, y, 14, 33, 26, 45, 5), ShapeCanvas.Segment(x, y, 26, 45, 50, 19, 5)));

    public static Sprite Close => Icon("close", (x, y) => MathF.Min(
        ShapeCanvas.Segment(x, y, 18, 18, 46, 46, 5), ShapeCanvas.Segment(x, y, 46, 18, 18, 46, 5)));

    public static Sprite Plus => Icon("plus", (x, y) => MathF.Min(
        ShapeCanvas.Segment(x, y, 32, 14, 32, 50, 5), ShapeCanvas.Segment(x, y, 14, 32, 50, 32, 5)));

    public static Sprite Minus => Icon("minus", (x, y) => ShapeCanvas.Segment(x, y, 14, 32, 50, 32, 5));

    public static Sprite ArrowLeft => Icon("arrow-left", (x, y) => MathF.Min(
        ShapeCanvas.Segment(x, y, 38, 14, 22, 32, 5), ShapeCanvas.Segment(x, y, 22, 32, 38, 50, 5)));

    public static Sprite ArrowRight => Icon("arrow-right", (x, y) => MathF.Min(
        ShapeCanvas.Segment(x, y, 26, 14, 42, 32, 5), ShapeCanvas.Segment(x, y, 42, 32, 26, 50, 5)));

    public static Sprite ArrowUp => Icon("arrow-up", (x, y) => MathF.Min(
        ShapeCanvas.Segment(x, y, 14, 40, 32, 22, 5), ShapeCanvas.Segment(x, y, 32, 22, 50, 40, 5)));

    public static Sprite ArrowDown => Icon("arrow-down", (x, y) => MathF.Min(
        ShapeCanvas.Segment(x, y, 14, 24, 32, 42, 5), ShapeCanvas.Segment(x, y, 32, 42, 50, 24, 5)));

    /// <summary>
    /// The centre is at y 33 because a five-pointed star reaches 27 px up but only about 22 px down
    /// from it. Subtracting 1.5 rounds the tips.
    /// </summary>
    public static Sprite Star => Icon("star", (x, y) => ShapeCanvas.Polygon(x, y, StarPoints(32, 33, 27, 11.5f)) - 1.5f);

    public static Sprite Heart => Icon("heart", (x, y) =>
    {
        var lobes = MathF.Min(ShapeCanvas.Circle(x, y, 22, 24, 12), ShapeCanvas.Circle(x, y, 42, 24, 12));
        // The triangle, grown by 1 px, is about as wide as the two lobes together (x 10 to 54), so
        // the sides run on without a step.
        Span<Vector2> tip = stackalloc Vector2[] { new(11, 28), new(53, 28), new(32, 53) };
        return MathF.Min(lobes, ShapeCanvas.Polygon(x, y, tip) - 1);
    });

    public static Sprite Coin => Get("coin", () =>
    {
        var c = new ShapeCanvas(64, 64);
        c.Paint((x, y) => ShapeCanvas.Circle(x, y, 32, 32, 29));
        // A cut at 0.45 opacity thins the disc instead of piercing it, so the rim line and the bar
        // show as a fainter shade of the same tint. This needs separate passes, as one distance
        // function only tells inside from outside.
        c.Paint((x, y) => MathF.Abs(ShapeCanvas.Circle(x, y, 32, 32, 21)) - 2, subtract: true, opacity: 0.45f);
        c.Paint((x, y) => ShapeCanvas.RoundedBox(x, y, 28, 20, 36, 44, 3), subtract: true, opacity: 0.45f);
        return Make("coin", c, Vector4.Zero);
    });

    public static Sprite Gem => Get("gem", () =>
    {
        var c = new ShapeCanvas(64, 64);
        Span<Vector2> outline = stackalloc Vector2[] { new(18, 14), new(46, 14), new(58, 26), new(32, 56), new(6, 26) };
        // The lambda below cannot capture a span, so the points are copied to an array that it can
        // hold.
        var pts = outline.ToArray();
        c.Paint((x, y) => ShapeCanvas.Polygon(x, y, pts));
        c.Paint((x, y) => MathF.Min(ShapeCanvas.Segment(x, y, 6, 26, 58, 26, 1.2f),
            MathF.Min(ShapeCanvas.Segment(x, y, 22, 26, 32, 56, 1.2f), ShapeCanvas.Segment(x, y, 42, 26, 32, 56, 1.2f))), subtract: true, opacity: 0.5f);
        return Make("gem", c, Vector4.Zero);
    });

    public static Sprite Gear => Get("gear", () =>
    {
        var c = new ShapeCanvas(64, 64);
        c.Paint((x, y) =>
        {
            var body = ShapeCanvas.Circle(x, y, 32, 32, 19);
            var teeth = float.MaxValue;
            for (var k = 0; k < 8; k++)
            {
                // Eight teeth, 45 degrees apart. Each is a stroke from the centre to radius 26
                // with a 5 px round end, reaching 31 in all.
                var a = k * MathF.PI / 4;
                teeth = MathF.Min(teeth, ShapeCanvas.Segment(x, y, 32, 32, 32 + MathF.Cos(a) * 26, 32 + MathF.Sin(a) * 26, 5));
            }
            return MathF.Min(body, teeth);
        });
        // The hole comes after the body and teeth, since both cover the centre and would fill it
        // again.
        c.Paint((x, y) => ShapeCanvas.Circle(x, y, 32, 32, 8), subtract: true);
        return Make("gear", c, Vector4.Zero);
    });

    public static Sprite Home => Icon("home", (x, y) =>
    {
        Span<Vector2> roof = stackalloc Vector2[] { new(8, 32), new(32, 10), new(56, 32) };
        var house = MathF.Min(ShapeCanvas.Polygon(x, y, roof), ShapeCanvas.RoundedBox(x, y, 16, 30, 48, 54, 2));
        // The door goes down to y 55, one pixel past the wall's end at 54, so that no sill is left
        // under it.
        var door = ShapeCanvas.RoundedBox(x, y, 27, 38, 37, 55, 1);
        return MathF.Max(house, -door);
    });

    public static Sprite Lock => Icon("lock", (x, y) =>
    {
        var body = ShapeCanvas.RoundedBox(x, y, 14, 28, 50, 56, 5);
        // The arch is kept down to y 30, and the body starts at 28, so the two overlap and the
        // lock reads as one piece.
        var shackle = MathF.Max(MathF.Abs(ShapeCanvas.Circle(x, y, 32, 26, 12)) - 3.5f, y - 30);
        var shackleSides = MathF.Min(ShapeCanvas.Segment(x, y, 20, 26, 20, 30, 3.5f), ShapeCanvas.Segment(x, y, 44, 26, 44, 30, 3.5f));
        var hole = ShapeCanvas.Circle(x, y, 32, 40, 4);
        return MathF.Max(MathF.Min(body, MathF.Min(shackle, shackleSides)), -hole);
    });

    public static Sprite Play => Icon("play", (x, y) =>
    {
        Span<Vector2> tri = stackalloc Vector2[] { new(22, 14), new(50, 32), new(22, 50) };
        return ShapeCanvas.Polygon(x, y, tri) - 2;
    });

    /// <summary>
    /// The head ends at y 33 and the shoulders start at 37, which leaves a 4 px neck gap. The lower
    /// limit at 56 gives the bust a flat base.
    /// </summary>
    public static Sprite Person => Icon("person", (x, y) => MathF.Min(
        ShapeCanvas.Circle(x, y, 32, 22, 11),
        MathF.Max(ShapeCanvas.Circle(x, y, 32, 60, 23), y - 56)));

    private static Sprite Get(string name, Func<Sprite> make)
    {
        if (_cache.TryGetValue(name, out var s)) return s;
        s = make();
        _cache[name] = s;
        return s;
    }

    /// <summary>
    /// Unlike plain Shape calls, this passes the key on as the sprite's name too.
    /// </summary>
    private static Sprite Icon(string name, Func<float, float, float> sdf) => Get(name, () => Shape(64, 0, sdf, name));

    private static Sprite Shape(int size, int border, Func<float, float, float> sdf, string name = "shape")
    {
        var c = new ShapeCanvas(size, size);
        c.Paint(sdf);
        return Make(name, c, new Vector4(border, border, border, border));
    }

    /// <summary>
    /// The result is meant for slicing: size sets only the small texture, not the size on screen.
    /// An outline of 0 gives a filled box.
    /// </summary>
    private static Sprite RoundedRect(int size, float radius, float outline)
    {
        var c = new ShapeCanvas(size, size);
        var inset = 0.5f;
        c.Paint((x, y) =>
        {
            var d = ShapeCanvas.RoundedBox(x, y, inset, inset, size - inset, size - inset, radius);
            // The line lies wholly inside the edge. With an outline of 3 the value is negative for
            // d between -3 and 0, so a frame never grows beyond the box it surrounds.
            return outline > 0 ? MathF.Abs(d + outline * 0.5f) - outline * 0.5f : d;
        });
        // The corner ends at the radius plus the half-pixel inset, and the border must cover it or
        // the curve would stretch. For the panel that is 16.5 px against a border of 18, leaving
        // 12 of 48 px to stretch.
        var b = MathF.Ceiling(radius) + 2;
        return Make("rounded", c, new Vector4(b, b, b, b));
    }

    private static Sprite SoftShadow()
    {
        const int size = 64;
        const float blur = 10f;
        var c = new ShapeCanvas(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = ShapeCanvas.RoundedBox(x + 0.5f, y + 0.5f, blur, blur, size - blur, size - blur, 14);
                // Fades from 1 at 10 px inside the box to 0 at 10 px outside it. The box is inset
                // by the same 10 px, so the shadow has all but vanished at the canvas edge.
                var t = Math.Clamp(1f - (d + blur) / (2 * blur), 0f, 1f);
                // The smoothstep curve removes visible kinks at both ends of the fade, and 0.55 is
                // the darkest value. On the box edge t is 0.5, which gives 0.275.
                c.Coverage[y * size + x] = t * t * (3 - 2 * t) * 0.55f;
            }
        // The rounded corner ends 10 + 14 = 24 px in, so a border of 26 keeps it whole.
        return Make("shadow", c, new Vector4(26, 26, 26, 26));
    }

    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at minus a quarter turn, which points up because y grows downwards, and moves
            // 36 degrees a step. Even steps use the outer radius and odd ones the inner, so the
            // star above begins at (32, 6) and then goes to about (38.8, 23.7).
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    private static Sprite Make(string name, ShapeCanvas canvas, Vector4 border) =>
        UIArt.CreateSprite(name, canvas.Width, canvas.Height, canvas.ToRgba(), border);
}
