namespace Engine.UI;

/// <summary>
/// A small anti-aliased painter for the toolkit's own sprites: shapes are signed distance
/// functions in pixel space, painted as white coverage (tinted by the image colour when drawn).
/// </summary>
public sealed class ShapeCanvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Coverage per pixel, row 0 at the top.</summary>
    public readonly float[] Coverage;

    public ShapeCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Coverage = new float[width * height];
    }

    /// <summary>Paints a shape given by its signed distance (negative inside). Subtract removes it instead.</summary>
    public void Paint(Func<float, float, float> sdf, bool subtract = false, float opacity = 1f)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = sdf(x + 0.5f, y + 0.5f);
                var a = Math.Clamp(0.5f - d, 0f, 1f) * opacity;
                ref var c = ref Coverage[y * Width + x];
                c = subtract ? c * (1 - a) : c + a * (1 - c);
            }
    }

    public static float Circle(float px, float py, float cx, float cy, float r) =>
        MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    public static float RoundedBox(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = (x1 - x0) * 0.5f - r, hy = (y1 - y0) * 0.5f - r;
        float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A line from a to b with round caps, of the given half thickness.</summary>
    public static float Segment(float px, float py, float ax, float ay, float bx, float by, float halfThickness)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - halfThickness;
    }

    /// <summary>Signed distance to a closed polygon (any winding), negative inside.</summary>
    public static float Polygon(float px, float py, ReadOnlySpan<Vector2> v)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = new Vector2(px, py) - v[i];
            var h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).LengthSquared());
            if ((v[i].Y > py) != (v[j].Y > py) && px < (v[j].X - v[i].X) * (py - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        var dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    /// <summary>White pixels with the coverage as alpha, row 0 at the top.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < Coverage.Length; i++)
        {
            rgba[i * 4] = 255;
            rgba[i * 4 + 1] = 255;
            rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = (byte)MathF.Round(Math.Clamp(Coverage[i], 0f, 1f) * 255f);
        }
        return rgba;
    }
}
