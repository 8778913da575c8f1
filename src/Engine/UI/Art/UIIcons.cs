/*
 * Turns small distance functions into white sprites and keeps each one after its first use. A
 * property passes a key and a function to Icon, which runs through Get, paints the function on a
 * ShapeCanvas and lets Make build the sprite; AdPlay and NewTag call Get themselves, for a second
 * pass or another canvas size. The functions take a point and give a value that is negative inside
 * the shape, so a minimum joins shapes, a maximum with a negated shape cuts it out, a maximum with
 * a straight limit clips, and an absolute value less a number leaves an outline. Two dictionaries
 * under the same keys hold the sprites and the functions.
 */
namespace Engine.UI;

/// <summary>
/// The game screens' icons beyond <see cref="UISprites"/>: HUD actions, shop, list and badge
/// pictures, painted in code on the UI atlas at first use (white, tinted by the image colour).
/// Coordinates are on a 64 x 64 canvas with y down.
/// </summary>
public static class UIIcons
{
    /// <summary>
    /// Finished sprites by key. The key is the only identity a picture has here, so a new property
    /// that reuses one would get the other picture back.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new();
    /// <summary>
    /// Filled only by Icon, so ShapeOf gives null for AdPlay and NewTag, which are not a single
    /// function. The lookup goes by the sprite's name, so that name has to stay equal to the key.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float, float>> s_shapes = new();

    /// <summary>The signed-distance shape of an icon already made, for pictures that paint it in colour.</summary>
    public static Func<float, float, float>? ShapeOf(Sprite icon) => s_shapes.TryGetValue(icon.name, out var shape) ? shape : null;

    /// <summary>
    /// The ring is 5 px thick, from radius 11.5 to 16.5. Each arm stops 18 px from the centre, but
    /// its 2.5 px round end reaches in to 15.5, so it overlaps the ring and leaves no gap.
    /// </summary>
    public static Sprite Crosshair => Icon("crosshair", (x, y) => Min(
        MathF.Abs(ShapeCanvas.Circle(x, y, 32, 32, 14)) - 2.5f,
        ShapeCanvas.Segment(x, y, 32, 4, 32, 14, 2.5f), ShapeCanvas.Segment(x, y, 32, 50, 32, 60, 2.5f),
        ShapeCanvas.Segment(x, y, 4, 32, 14, 32, 2.5f), ShapeCanvas.Segment(x, y, 50, 32, 60, 32, 2.5f),
        ShapeCanvas.Circle(x, y, 32, 32, 3)));

    /// <summary>A running figure.</summary>
    public static Sprite Run => Icon("run", (x, y) => Min(
        ShapeCanvas.Circle(x, y, 38, 11, 6),
        ShapeCanvas.Segment(x, y, 34, 20, 27, 36, 4.5f),
        ShapeCanvas.Segment(x, y, 27, 36, 38, 44, 4), ShapeCanvas.Segment(x, y, 38, 44, 34, 58, 4),
        ShapeCanvas.Segment(x, y, 27, 36, 18, 46, 4), ShapeCanvas.Segment(x, y, 18, 46, 8, 44, 4),
        ShapeCanvas.Segment(x, y, 33, 23, 44, 30, 3.5f), ShapeCanvas.Segment(x, y, 33, 23, 20, 24, 3.5f)));

    /// <summary>A wing.</summary>
    public static Sprite Fly => Icon("fly", (x, y) =>
    {
        // The points are set up inside the lambda because a span is a ref struct and cannot be
        // captured from outside it. The other polygon icons here do the same.
        Span<Vector2> wing = stackalloc Vector2[] { new(6, 40), new(20, 14), new(58, 8), new(50, 22), new(58, 24), new(46, 36), new(52, 40), new(30, 50) };
        // Subtracting 1 moves the edge out by a pixel, which also softens the sharp corners of the
        // polygon.
        return ShapeCanvas.Polygon(x, y, wing) - 1;
    });

    /// <summary>Waves.</summary>
    public static Sprite Swim => Icon("swim", (x, y) =>
    {
        var w = float.MaxValue;
        for (var row = 0; row < 3; row++)
        {
            // The three waves are centred on y 18, 32 and 46.
            var cy = 18 + row * 14;
            // This measures straight up and down, not at right angles to the curve, so the band is
            // 6 px tall everywhere but looks thinner on slopes. At the steepest point the slope is
            // 0.28 * 4 = 1.12, which leaves about 4 px across.
            var wave = MathF.Abs(y - (cy + MathF.Sin(x * 0.28f) * 4f)) - 3f;
            // The second term clips the wave to x 6 to 58, since the sine itself has no ends.
            w = MathF.Min(w, MathF.Max(wave, MathF.Abs(x - 32) - 26));
        }
        return w;
    });

    /// <summary>An arrow up over a bar.</summary>
    public static Sprite Jump => Icon("jump", (x, y) =>
    {
        // The head's base at y 30 lies over the top of the shaft at y 28, so the two join without
        // a seam.
        Span<Vector2> head = stackalloc Vector2[] { new(32, 6), new(54, 30), new(10, 30) };
        return Min(ShapeCanvas.Polygon(x, y, head), ShapeCanvas.RoundedBox(x, y, 25, 28, 39, 46, 2), ShapeCanvas.RoundedBox(x, y, 10, 52, 54, 58, 3));
    });

    /// <summary>A saddle on a back.</summary>
    public static Sprite Ride => Icon("ride", (x, y) => Min(
        ShapeCanvas.RoundedBox(x, y, 8, 30, 56, 44, 7),
        ShapeCanvas.Segment(x, y, 14, 44, 12, 58, 4), ShapeCanvas.Segment(x, y, 50, 44, 52, 58, 4),
        ShapeCanvas.Segment(x, y, 52, 32, 60, 18, 4.5f),
        MathF.Max(ShapeCanvas.Circle(x, y, 30, 30, 12), y - 28)));

    /// <summary>A sword.</summary>
    public static Sprite Attack => Icon("attack", (x, y) => Min(
        ShapeCanvas.Segment(x, y, 14, 50, 52, 12, 4.5f),
        ShapeCanvas.Segment(x, y, 10, 38, 26, 54, 4),
        ShapeCanvas.Segment(x, y, 6, 58, 14, 50, 4.5f)));

    /// <summary>An arrow down into a tray.</summary>
    public static Sprite Drop => Icon("drop", (x, y) =>
    {
        Span<Vector2> head = stackalloc Vector2[] { new(32, 44), new(50, 24), new(14, 24) };
        // The tray is a box outline with its top side removed: that side covers y 37.5 to 42.5,
        // and the term 44 - y drops everything above 44. The sides and the floor remain, and the
        // arrow's tip ends level with the opening.
        return Min(ShapeCanvas.Polygon(x, y, head), ShapeCanvas.RoundedBox(x, y, 26, 6, 38, 26, 2),
            MathF.Max(MathF.Abs(ShapeCanvas.RoundedBox(x, y, 8, 40, 56, 58, 4)) - 2.5f, 44 - y));
    });

    /// <summary>A grappling hook.</summary>
    public static Sprite Hook => Icon("hook", (x, y) => Min(
        ShapeCanvas.Segment(x, y, 32, 6, 32, 40, 3.5f),
        ShapeCanvas.Circle(x, y, 32, 8, 5),
        MathF.Max(MathF.Abs(ShapeCanvas.Circle(x, y, 32, 40, 16)) - 3.5f, 36 - y),
        ShapeCanvas.Segment(x, y, 16, 40, 12, 30, 3.5f), ShapeCanvas.Segment(x, y, 48, 40, 52, 30, 3.5f)));

    /// <summary>A scope's reticle in a ring.</summary>
    public static Sprite Scope => Icon("scope", (x, y) => Min(
        MathF.Abs(ShapeCanvas.Circle(x, y, 32, 32, 24)) - 3.5f,
        ShapeCanvas.Segment(x, y, 32, 14, 32, 50, 2), ShapeCanvas.Segment(x, y, 14, 32, 50, 32, 2)));

    /// <summary>A trowel over a brick.</summary>
    public static Sprite Build => Icon("build", (x, y) => Min(
        ShapeCanvas.RoundedBox(x, y, 8, 42, 56, 58, 2),
        ShapeCanvas.Segment(x, y, 20, 36, 46, 10, 5), ShapeCanvas.Segment(x, y, 46, 10, 56, 6, 3.5f)));

    /// <summary>A hand pointing up with its index finger (the tutorial's pointer).</summary>
    public static Sprite Hand => Icon("hand", (x, y) => Min(
        ShapeCanvas.Segment(x, y, 28, 8, 28, 34, 5.5f),
        ShapeCanvas.RoundedBox(x, y, 20, 30, 50, 58, 8),
        ShapeCanvas.Segment(x, y, 37, 30, 37, 38, 5f), ShapeCanvas.Segment(x, y, 45, 32, 45, 40, 4.5f),
        ShapeCanvas.Segment(x, y, 22, 44, 12, 34, 5f)));

    /// <summary>A scroll with lines.</summary>
    public static Sprite Quest => Icon("quest", (x, y) =>
    {
        var sheet = ShapeCanvas.RoundedBox(x, y, 12, 6, 52, 58, 5);
        var lines = Min(ShapeCanvas.Segment(x, y, 20, 20, 44, 20, 2.5f), ShapeCanvas.Segment(x, y, 20, 32, 44, 32, 2.5f), ShapeCanvas.Segment(x, y, 20, 44, 36, 44, 2.5f));
        // The lines are cut out of the sheet, not drawn on it, because a sprite with one tint can
        // show them only as gaps.
        return MathF.Max(sheet, -lines);
    });

    /// <summary>A shopping bag.</summary>
    public static Sprite ShopBag => Icon("shop-bag", (x, y) =>
    {
        Span<Vector2> bag = stackalloc Vector2[] { new(12, 22), new(52, 22), new(56, 58), new(8, 58) };
        // The limit y - 22 keeps the upper half of the ring, which ends at the bag's top edge.
        var handle = MathF.Max(MathF.Abs(ShapeCanvas.Circle(x, y, 32, 22, 11)) - 3, y - 22);
        return MathF.Min(ShapeCanvas.Polygon(x, y, bag) - 1, handle);
    });

    /// <summary>A grid of blocks.</summary>
    public static Sprite BlockList => Icon("block-list", (x, y) =>
    {
        var d = float.MaxValue;
        // Each block is 14 px wide on an 18 px step, so the columns cover 7 to 21, 25 to 39 and 43
        // to 57 with 4 px between them. The rows use the same numbers.
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                d = MathF.Min(d, ShapeCanvas.RoundedBox(x, y, 7 + i * 18, 7 + j * 18, 21 + i * 18, 21 + j * 18, 2.5f));
        return d;
    });

    /// <summary>The rewarded-ad badge: a play triangle in a rounded box.</summary>
    public static Sprite AdPlay => Get("ad-play", () =>
    {
        var c = new ShapeCanvas(64, 64);
        // The box has to be painted before the triangle, because the second pass takes coverage
        // away from what is already there.
        c.Paint((x, y) => ShapeCanvas.RoundedBox(x, y, 4, 12, 60, 52, 9));
        c.Paint((x, y) =>
        {
            Span<Vector2> tri = stackalloc Vector2[] { new(26, 21), new(44, 32), new(26, 43) };
            return ShapeCanvas.Polygon(x, y, tri) - 1;
        }, subtract: true);
        // The name repeats the key given to Get. Nothing ties the two together here, so change
        // both at once.
        return Make("ad-play", c, Vector4.Zero);
    });

    /// <summary>The "NEW" tag's ribbon (the word is drawn as text over it).</summary>
    public static Sprite NewTag => Get("new-tag", () =>
    {
        var c = new ShapeCanvas(64, 32);
        c.Paint((x, y) =>
        {
            Span<Vector2> ribbon = stackalloc Vector2[] { new(2, 2), new(62, 2), new(56, 16), new(62, 30), new(2, 30), new(8, 16) };
            return ShapeCanvas.Polygon(x, y, ribbon);
        });
        // The notches reach 8 px in from either end, so side borders of 10 px keep them out of the
        // part that stretches when the tag is widened for its text. The zero borders leave the
        // height unsliced.
        return Make("new-tag", c, new Vector4(10, 0, 10, 0));
    });

    public static Sprite Pencil => Icon("pencil", (x, y) =>
    {
        var body = ShapeCanvas.Segment(x, y, 16, 48, 48, 16, 6.5f);
        Span<Vector2> tip = stackalloc Vector2[] { new(8, 56), new(12, 42), new(22, 52) };
        // The slit runs across the body near its upper end. It reaches about 5.4 px either side of
        // the middle line while the body reaches 6.5, so a thin rim still holds the end on. The
        // tip is joined after the cut.
        return MathF.Min(MathF.Max(body, -ShapeCanvas.Segment(x, y, 40, 18, 46, 24, 1.2f)), ShapeCanvas.Polygon(x, y, tip));
    });

    public static Sprite Trash => Icon("trash", (x, y) =>
    {
        Span<Vector2> bin = stackalloc Vector2[] { new(14, 20), new(50, 20), new(46, 58), new(18, 58) };
        var can = ShapeCanvas.Polygon(x, y, bin) - 1;
        var slits = Min(ShapeCanvas.Segment(x, y, 26, 28, 27, 50, 1.8f), ShapeCanvas.Segment(x, y, 38, 28, 37, 50, 1.8f));
        // Only the can is cut by the slits; lid and handle are joined afterwards and stay whole.
        // The can's top edge, grown to y 19, leaves a 2 px gap below the lid, which ends at 17.
        return Min(MathF.Max(can, -slits), ShapeCanvas.RoundedBox(x, y, 10, 12, 54, 17, 2), ShapeCanvas.RoundedBox(x, y, 26, 6, 38, 13, 2));
    });

    public static Sprite Calendar => Icon("calendar", (x, y) =>
    {
        var page = ShapeCanvas.RoundedBox(x, y, 8, 12, 56, 58, 5);
        var holes = float.MaxValue;
        // Six day cells, 8 by 7 px, start at x 15, 28 and 41 and at y 30 and 42.
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 2; j++)
                holes = MathF.Min(holes, ShapeCanvas.RoundedBox(x, y, 15 + i * 13, 30 + j * 12, 23 + i * 13, 37 + j * 12, 1.5f));
        var rings = Min(ShapeCanvas.Segment(x, y, 20, 6, 20, 16, 3), ShapeCanvas.Segment(x, y, 44, 6, 44, 16, 3));
        // The strip from y 20 to 23 spans the full page width and so splits the heading from the
        // days. The rings are joined last, so that no cut can touch them.
        return MathF.Min(MathF.Max(page, -MathF.Min(holes, ShapeCanvas.RoundedBox(x, y, 8, 20, 56, 23, 0))), rings);
    });

    /// <summary>An envelope.</summary>
    public static Sprite Mail => Icon("mail", (x, y) =>
    {
        var letter = ShapeCanvas.RoundedBox(x, y, 6, 14, 58, 52, 4);
        var flap = Min(ShapeCanvas.Segment(x, y, 10, 19, 32, 36, 2.2f), ShapeCanvas.Segment(x, y, 54, 19, 32, 36, 2.2f));
        return MathF.Max(letter, -flap);
    });

    public static Sprite Gift => Icon("gift", (x, y) =>
    {
        var box = Min(ShapeCanvas.RoundedBox(x, y, 10, 28, 54, 58, 3), ShapeCanvas.RoundedBox(x, y, 6, 18, 58, 28, 3));
        // These bands become gaps in the box: an upright one 8 px wide and a level one 1 px high.
        var ribbon = Min(ShapeCanvas.RoundedBox(x, y, 28, 18, 36, 58, 0), ShapeCanvas.RoundedBox(x, y, 6, 24, 58, 25, 0));
        // Each loop has an outer radius of 8.5, so the two overlap by 1 px at the middle and dip
        // to y 20.5, below the lid's top at 18. That keeps the bow attached.
        var bow = Min(MathF.Abs(ShapeCanvas.Circle(x, y, 24, 12, 6)) - 2.5f, MathF.Abs(ShapeCanvas.Circle(x, y, 40, 12, 6)) - 2.5f);
        return MathF.Min(MathF.Max(box, -ribbon), bow);
    });

    /// <summary>A hat (a costume tab).</summary>
    public static Sprite Hat => Icon("hat", (x, y) => Min(
        ShapeCanvas.RoundedBox(x, y, 18, 14, 46, 42, 6), ShapeCanvas.RoundedBox(x, y, 6, 40, 58, 48, 4)));

    /// <summary>A t-shirt (a costume tab).</summary>
    public static Sprite Shirt => Icon("shirt", (x, y) =>
    {
        Span<Vector2> tee = stackalloc Vector2[] { new(22, 8), new(42, 8), new(58, 20), new(50, 30), new(46, 26), new(46, 58), new(18, 58), new(18, 26), new(14, 30), new(6, 20) };
        // The circle sits on the collar line, so only its lower half bites into the cloth and
        // makes the neck opening.
        return MathF.Max(ShapeCanvas.Polygon(x, y, tee) - 1, -ShapeCanvas.Circle(x, y, 32, 8, 6));
    });

    /// <summary>Trousers (a costume tab).</summary>
    public static Sprite Trouser => Icon("trouser", (x, y) =>
    {
        // The point at (32, 24) is where the legs part; moving it up or down changes how long they
        // look.
        Span<Vector2> legs = stackalloc Vector2[] { new(14, 6), new(50, 6), new(54, 58), new(38, 58), new(32, 24), new(26, 58), new(10, 58) };
        return ShapeCanvas.Polygon(x, y, legs) - 1;
    });

    /// <summary>A boot (a costume tab).</summary>
    public static Sprite Boot => Icon("boot", (x, y) =>
    {
        Span<Vector2> boot = stackalloc Vector2[] { new(16, 6), new(36, 6), new(36, 38), new(56, 44), new(58, 58), new(12, 58) };
        return ShapeCanvas.Polygon(x, y, boot) - 1;
    });

    /// <summary>A backpack (a costume tab).</summary>
    public static Sprite Backpack => Icon("backpack", (x, y) =>
    {
        var bag = ShapeCanvas.RoundedBox(x, y, 12, 14, 52, 58, 10);
        var pocket = MathF.Abs(ShapeCanvas.RoundedBox(x, y, 20, 36, 44, 52, 4)) - 2;
        // Clipping at y 14, the bag's top, leaves just the arch of the carrying loop.
        var loop = MathF.Max(MathF.Abs(ShapeCanvas.Circle(x, y, 32, 14, 9)) - 3, y - 14);
        return MathF.Min(MathF.Max(bag, -pocket), loop);
    });

    /// <summary>A smiling face (a costume tab).</summary>
    public static Sprite Face => Icon("face", (x, y) =>
    {
        var head = ShapeCanvas.Circle(x, y, 32, 32, 26);
        var eyes = MathF.Min(ShapeCanvas.Circle(x, y, 23, 26, 4), ShapeCanvas.Circle(x, y, 41, 26, 4));
        // Only the ring's part below y 38 is kept, which turns a circle into a smile.
        var smile = MathF.Max(MathF.Abs(ShapeCanvas.Circle(x, y, 32, 34, 12)) - 2.5f, 38 - y);
        return MathF.Max(head, -MathF.Min(eyes, smile));
    });

    /// <summary>Hair (a costume tab).</summary>
    public static Sprite Hair => Icon("hair", (x, y) =>
    {
        // The cap stops at y 34, and the two fringe circles centred on that line hang 6 px below
        // it.
        var cap = MathF.Max(ShapeCanvas.Circle(x, y, 32, 34, 26), y - 34);
        var fringe = MathF.Min(ShapeCanvas.Circle(x, y, 22, 34, 6), ShapeCanvas.Circle(x, y, 42, 34, 6));
        var sides = MathF.Min(ShapeCanvas.RoundedBox(x, y, 6, 30, 14, 54, 4), ShapeCanvas.RoundedBox(x, y, 50, 30, 58, 54, 4));
        return Min(cap, fringe, sides);
    });

    private static float Min(float a, float b) => MathF.Min(a, b);
    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));
    /// <summary>
    /// Calls with four or more shapes land here, while two or three use the overloads above and
    /// avoid the array that params builds on each call. An empty list would throw, as LINQ's Min
    /// has no value to return.
    /// </summary>
    private static float Min(params float[] values) => values.Min();

    /// <summary>
    /// The sprite is stored only after make returns, so if painting throws, nothing is kept and the
    /// next access tries again.
    /// </summary>
    private static Sprite Get(string name, Func<Sprite> make)
    {
        if (s_cache.TryGetValue(name, out var s)) return s;
        s = make();
        s_cache[name] = s;
        return s;
    }

    private static Sprite Icon(string name, Func<float, float, float> sdf) => Get(name, () =>
    {
        // Runs inside the delegate, hence only when the sprite is really made. The indexer
        // overwrites, so a repeat after a failed paint does not throw on a duplicate key.
        s_shapes[name] = sdf;
        var c = new ShapeCanvas(64, 64);
        c.Paint(sdf);
        return Make(name, c, Vector4.Zero);
    });

    private static Sprite Make(string name, ShapeCanvas canvas, Vector4 border) =>
        UIArt.CreateSprite(name, canvas.Width, canvas.Height, canvas.ToRgba(), border);
}
