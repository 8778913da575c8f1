/*
 * Checks the easing functions and the keyframed EaseCurve. The eases are held first to rules they
 * all share (exact ends, finite values, no jumps), then to known values and to the overshoot of
 * the back curves. The curve tests cover interpolation, times outside the keys, key order, an
 * empty curve and reading from JSON.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Lists the enum's values at run time, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_stays_finite(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        for (int i = 1; i < 100; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 100f);
            // The wide bounds leave room for curves that overshoot 0 or 1 on purpose.
            Assert.True(float.IsFinite(v) && v > -1f && v < 2f, $"{ease} at {i / 100f} = {v}");
        }
        // Continuous at the ends: no jump between 0 and just after, or just before 1 and 1.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Values are compared to four decimals. Examples: InOutQuad at 0.25 is 2 * 0.25 * 0.25 =
    /// 0.125, InExpo at 0.5 is 2 to the power -5 = 0.03125, and OutBounce first touches 1 at 1 /
    /// 2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Back_curves_overshoot_and_pull_back_by_about_ten_percent()
    {
        float maxOut = 0f, minIn = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            maxOut = MathF.Max(maxOut, EaseFunctions.Evaluate(Ease.OutBack, i / 1000f));
            minIn = MathF.Min(minIn, EaseFunctions.Evaluate(Ease.InBack, i / 1000f));
        }
        Assert.InRange(maxOut, 1.09f, 1.11f);
        Assert.InRange(minIn, -0.11f, -0.09f);
        // A larger overshoot goes further.
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 3f, 0f) > EaseFunctions.Evaluate(Ease.OutBack, 0.6f));
    }

    [Fact]
    public void Keyframed_curve_interpolates_holds_outside_and_sorts_its_keys()
    {
        var s = EaseCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 4);
        // With flat ends the curve is 3t² - 2t³, which gives 0.028 at 0.1, well under a straight
        // line.
        Assert.True(s.Evaluate(0.1f) < 0.1f, "flat start");
        Assert.Equal(0f, s.Evaluate(-1f));
        Assert.Equal(1f, s.Evaluate(2f));

        var line = EaseCurve.Linear(0f, 2f, 2f, 6f);
        // From 2 at time 0 to 6 at time 2 the slope is 2, so time 0.5 gives 2 + 1 = 3.
        Assert.Equal(3f, line.Evaluate(0.5f), 4);

        // The keys are given out of time order, so a lookup that relied on the given order would
        // pick the wrong pair.
        var unordered = new EaseCurve(new CurveKey(1f, 10f), new CurveKey(0f, 0f), new CurveKey(0.5f, 5f, 10f, 10f));
        Assert.Equal(0f, unordered.keys[0].time);
        Assert.Equal(5f, unordered.Evaluate(0.5f), 4);
        Assert.Equal(0f, new EaseCurve().Evaluate(0.3f));
    }

    [Fact]
    public void Curve_reads_from_designers_json()
    {
        const string json = """{"keys":[{"time":0,"value":0,"inTangent":0,"outTangent":1},{"time":1,"value":1,"inTangent":1,"outTangent":0}]}""";
        // System.Text.Json skips public fields unless IncludeFields is set.
        var curve = System.Text.Json.JsonSerializer.Deserialize<EaseCurve>(json, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(2, curve.length);
        // Between the keys only the first outTangent and the second inTangent count. Both are 1,
        // the slope of the line from 0 to 1, so the curve is straight here.
        Assert.Equal(0.25f, curve.Evaluate(0.25f), 4);
    }
}
