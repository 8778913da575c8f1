/*
 * Gives colours and numbers that change with a time in 0..1 or with a random factor. Gradient and
 * LifetimeCurve keep their keys sorted by time and hold at least one, and their Evaluate methods
 * rely on both. MinMaxCurve and MinMaxGradient put a constant, a pair or a keyed curve behind one
 * Evaluate(t, random), so a caller passes both numbers and the stored kind decides which one
 * counts. Evaluating changes no state.
 */
namespace Engine;

public struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    public float time = time;
}

public struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}

/// <summary>Colour and alpha keys over 0..1, blended linearly between neighbours.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors = [new(new Color(1, 1, 1, 1), 0f), new(new Color(1, 1, 1, 1), 1f)];
    private GradientAlphaKey[] _alphas = [new(1f, 0f), new(1f, 1f)];

    /// <summary>
    /// The getters hand out copies, so editing a returned array has no effect until it is assigned
    /// back; the assignment sorts the keys again and keeps the other set.
    /// </summary>
    public GradientColorKey[] colorKeys { get => (GradientColorKey[])_colors.Clone(); set => SetKeys(value, _alphas); }
    public GradientAlphaKey[] alphaKeys { get => (GradientAlphaKey[])_alphas.Clone(); set => SetKeys(_colors, value); }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Sorting also copies, so the caller's array is not kept. The sort is stable: keys with
        // equal times stay in the order given. Null or empty input leaves one white key, which
        // then holds for all times.
        _colors = colorKeys is { Length: > 0 } ? colorKeys.OrderBy(k => k.time).ToArray() : [new(new Color(1, 1, 1, 1), 0f)];
        _alphas = alphaKeys is { Length: > 0 } ? alphaKeys.OrderBy(k => k.time).ToArray() : [new(1f, 0f)];
    }

    /// <summary>A gradient from one colour to another (alpha taken from the colours).</summary>
    public static Gradient Between(Color from, Color to)
    {
        var g = new Gradient();
        // The alpha goes into keys of its own because Evaluate ignores the alpha of colour keys.
        g.SetKeys([new(from, 0f), new(to, 1f)], [new(from.a, 0f), new(to.a, 1f)]);
        return g;
    }

    public Color Evaluate(float t)
    {
        var c = _colors;
        Color rgb;
        // Before the first key and after the last the end colour holds, so the search below starts
        // with t between the two and stops at the last key at the latest.
        if (t <= c[0].time) rgb = c[0].color;
        else if (t >= c[^1].time) rgb = c[^1].color;
        else
        {
            int i = 1;
            while (c[i].time < t) i++;
            // Share of the way between the two keys: with keys at 0.2 and 0.6, t = 0.3 gives 0.25.
            float f = (t - c[i - 1].time) / MathF.Max(c[i].time - c[i - 1].time, 1e-6f);
            var a0 = c[i - 1].color; var a1 = c[i].color;
            rgb = new Color(a0.r + (a1.r - a0.r) * f, a0.g + (a1.g - a0.g) * f, a0.b + (a1.b - a0.b) * f, 1f);
        }
        // Alpha is looked up separately, as its keys may differ in number and times from the
        // colour keys.
        var al = _alphas;
        float alpha;
        if (t <= al[0].time) alpha = al[0].alpha;
        else if (t >= al[^1].time) alpha = al[^1].alpha;
        else
        {
            int i = 1;
            while (al[i].time < t) i++;
            float f = (t - al[i - 1].time) / MathF.Max(al[i].time - al[i - 1].time, 1e-6f);
            alpha = al[i - 1].alpha + (al[i].alpha - al[i - 1].alpha) * f;
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }
}

/// <summary>A piecewise-linear curve over 0..1, for sizes and speeds over a particle's life.</summary>
public sealed class LifetimeCurve
{
    private readonly Vector2[] _keys;

    /// <summary>Keys are (time, value) pairs; they are sorted by time.</summary>
    public LifetimeCurve(params Vector2[] keys)
    {
        // A sorted copy; without keys the curve is a constant 1, which leaves a multiplier
        // unchanged.
        _keys = keys is { Length: > 0 } ? keys.OrderBy(k => k.X).ToArray() : [new Vector2(0, 1)];
    }

    public static LifetimeCurve Linear(float from, float to) => new(new Vector2(0, from), new Vector2(1, to));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].X) return k[0].Y;
        if (t >= k[^1].X) return k[^1].Y;
        int i = 1;
        while (k[i].X < t) i++;
        // Keys (0, 2) and (0.5, 4) at t = 0.25 give f = 0.5 and the value 3.
        float f = (t - k[i - 1].X) / MathF.Max(k[i].X - k[i - 1].X, 1e-6f);
        return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * f;
    }
}

public enum MinMaxMode { Constant, TwoConstants, Curve }

/// <summary>A value that is a constant, random between two constants, or a curve times a multiplier.</summary>
public struct MinMaxCurve
{
    public MinMaxMode mode;
    public float constantMin;
    public float constantMax;
    /// <summary>
    /// Read only in Curve mode; null there counts as a constant 1, so the result is the multiplier.
    /// </summary>
    public LifetimeCurve? curve;
    public float curveMultiplier;

    public MinMaxCurve(float constant) { mode = MinMaxMode.Constant; constantMin = constantMax = constant; curve = null; curveMultiplier = 1f; }
    public MinMaxCurve(float min, float max) { mode = MinMaxMode.TwoConstants; constantMin = min; constantMax = max; curve = null; curveMultiplier = 1f; }
    /// <summary>
    /// The constants mirror the multiplier, so reading constant on a curve gives its multiplier.
    /// </summary>
    public MinMaxCurve(float multiplier, LifetimeCurve curve) { mode = MinMaxMode.Curve; constantMin = constantMax = multiplier; this.curve = curve; curveMultiplier = multiplier; }

    /// <summary>
    /// Writing switches the mode to Constant but leaves curve and curveMultiplier stored; reading
    /// gives the upper value of a pair.
    /// </summary>
    public float constant { readonly get => constantMax; set { mode = MinMaxMode.Constant; constantMin = constantMax = value; } }

    public static implicit operator MinMaxCurve(float v) => new(v);

    /// <summary><paramref name="t"/> is the normalised time for curves; <paramref name="random"/> in 0..1 picks between constants.</summary>
    public readonly float Evaluate(float t, float random = 0.5f) => mode switch
    {
        MinMaxMode.Constant => constantMax,
        MinMaxMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
        _ => (curve?.Evaluate(t) ?? 1f) * curveMultiplier,
    };
}

/// <summary>A colour that is a constant, random between two colours, or taken from a gradient.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;
    /// <summary>
    /// When set, it takes precedence over both colours.
    /// </summary>
    public Gradient? gradient;

    public MinMaxGradient(Color c) { colorMin = colorMax = c; gradient = null; }
    public MinMaxGradient(Color min, Color max) { colorMin = min; colorMax = max; gradient = null; }
    public MinMaxGradient(Gradient g) { colorMin = colorMax = new Color(1, 1, 1, 1); gradient = g; }

    /// <summary>
    /// The setter drops the gradient, since Evaluate would otherwise go on using it and ignore the
    /// new colour.
    /// </summary>
    public Color color { readonly get => colorMax; set { colorMin = colorMax = value; gradient = null; } }

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    /// <summary>
    /// Left out, random gives colorMin, unlike MinMaxCurve, where the default is the midpoint.
    /// </summary>
    public readonly Color Evaluate(float t, float random = 0f)
    {
        if (gradient != null) return gradient.Evaluate(t);
        var a = colorMin; var b = colorMax;
        // One random value drives all four channels, so the result lies on the straight blend
        // between the two colours.
        return new Color(a.r + (b.r - a.r) * random, a.g + (b.g - a.g) * random, a.b + (b.b - a.b) * random, a.a + (b.a - a.a) * random);
    }
}
