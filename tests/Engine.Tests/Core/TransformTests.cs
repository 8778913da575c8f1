/*
 * Pins down the conventions of transforms, rotations, angles and colour text: +Z is forward, +X
 * right, +Y up, and angles are in degrees. The expected values are worked out by hand or composed
 * from single-axis turns, and mostly compared within a tolerance because the maths runs in floats.
 * Tests that build a hierarchy make a HeadlessHost first for its effect of starting a fresh world,
 * and do not keep it.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers all three components together, and reports
    /// both vectors on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYaw_TurnsForwardTowardRight_AndPitchLooksDown()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0)));
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Quat.Euler(0, 0, 90)));
    }

    /// <summary>
    /// The right-hand factor of a quaternion product applies first, so the product below turns
    /// about Z, then X, then Y. Rotations are compared by the angle between them, since a
    /// quaternion and its negative are the same rotation. A yaw of -90 must read back as 270.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, 45)]
    [InlineData(80, 359, 5)]
    [InlineData(0, -90, 0)]
    public void EulerAngles_ApplyZThenXThenY_AndReadBackIn0To360(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var composed = Quat.AngleAxis(y, Vector3.UnitY) * Quat.AngleAxis(x, Vector3.UnitX) * Quat.AngleAxis(z, Vector3.UnitZ);
        Assert.True(Quat.Angle(q, composed) < 0.01f);
        var e = Quat.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.05f);
        Assert.Equal(Mathx.Repeat(y, 360f), e.Y, 2);
    }

    [Fact]
    public void LookRotation_MatchesYawAndKeepsUp()
    {
        var q = Quat.LookRotation(new Vector3(1, 0, 0));
        Near(new Vector3(0, 90, 0), Quat.ToEuler(q));
        var down = Quat.LookRotation(new Vector3(0, -1, 1));
        // One unit down for one unit forward is a pitch of 45 degrees, and looking down is
        // positive.
        Near(new Vector3(45, 0, 0), Quat.ToEuler(down));
        var t = new GameObject("T").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.forward);
        // Forward could also be reversed by tipping over about X, which would leave up pointing
        // down. This shows that the turn was made about Y.
        Near(Vector3.UnitY, t.up);
    }

    [Fact]
    public void Reparenting_KeepsOrDropsWorldPlacement_WithScale()
    {
        new HeadlessHost();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quat.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").transform;
        child.position = new Vector3(10, 0, 4);

        // Keeping the world placement means new local values. The child lies 4 along world +Z from
        // the parent, which is the parent's -X, and the parent's scale of 2 halves that to -2; its
        // own scale becomes 0.5, so the product is 1 again.
        child.SetParent(parent, true);
        Near(new Vector3(10, 0, 4), child.position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);
        Near(new Vector3(-2, 0, 0), child.localPosition);
        Near(Vector3.One, child.lossyScale);

        var other = new GameObject("O").transform;
        other.localPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, false);
        Near(new Vector3(1, 0, 0), other.localPosition);
        Near(new Vector3(10, 0, -2), other.position); // +x of the parent points to world -z, times 2

        Near(new Vector3(10, 0, -2), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 0, -2)));
        // A direction takes only the rotation: the result has length 1 despite the parent's scale
        // of 2, and the parent's position does not enter.
        Near(new Vector3(0, 0, -1), parent.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void SiblingOrder_AndMoveToLast()
    {
        new HeadlessHost();
        var p = new GameObject("P").transform;
        var a = new GameObject("a").transform; a.SetParent(p);
        var b = new GameObject("b").transform; b.SetParent(p);
        var c = new GameObject("c").transform; c.SetParent(p);
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        Assert.Equal(0, b.GetSiblingIndex());
        // Moves c from the middle to the front, so the order is now c, b, a.
        c.SetSiblingIndex(0);
        Assert.Equal("c", p.GetChild(0).name);
        Assert.Same(a, p.Find("a"));
    }

    /// <summary>
    /// The result is the signed turn from a to b. From 170 to -170 the plain difference is -340,
    /// and adding a full turn gives 20. At exactly half a turn both ways are equally short, and the
    /// positive one is returned.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngle_TakesShortestWay(float a, float b, float expected) => Assert.Equal(expected, Mathx.DeltaAngle(a, b), 3);

    /// <summary>
    /// The leading # is optional when reading and is not written back. Eight digits carry alpha as
    /// the last pair, and text that is not hexadecimal returns false and does not throw.
    /// </summary>
    [Fact]
    public void HexColours_RoundTrip()
    {
        Assert.True(Color.TryParseHtml("#FF8000", out var c));
        Assert.Equal("FF8000", c.ToHexRGB());
        Assert.True(Color.TryParseHtml("11223344", out var d));
        Assert.Equal("11223344", d.ToHexRGBA());
        Assert.False(Color.TryParseHtml("XYZ", out _));
    }
}
