using Engine;

namespace Engine.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking down +z, 90 degrees vertical, square view, near 1, far 100.
    private static readonly Frustum View = Frustum.FromViewProjection(
        Projection.View(Vector3.Zero, Quaternion.Identity) * Projection.Perspective(90f, 1f, 1f, 100f));

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]   // behind
    [InlineData(0f, 0f, 0.2f, 0.1f, false)] // closer than the near plane
    [InlineData(0f, 0f, 150f, 1f, false)]   // past the far plane
    [InlineData(0f, 0f, 99.5f, 1f, true)]   // straddles the far plane
    [InlineData(30f, 0f, 10f, 1f, false)]   // off to the right
    [InlineData(10.5f, 0f, 10f, 1f, true)]  // straddles the right plane
    [InlineData(0f, -14f, 10f, 1f, false)]  // below
    public void BoxesAgainstTheViewVolume(float x, float y, float z, float half, bool visible)
    {
        var c = new Vector3(x, y, z);
        Assert.Equal(visible, View.Intersects(c - new Vector3(half), c + new Vector3(half)));
    }

    [Fact]
    public void TurnedAndMovedCameraCullsWhatIsBehindIt()
    {
        // Yaw 90 degrees: +z turns toward +x, so the camera now looks along +x.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var f = Frustum.FromViewProjection(Projection.View(new Vector3(0, 0, 5), rot) * Projection.Perspective(60f, 16f / 9f, 0.3f, 50f));
        Assert.True(f.Contains(new Vector3(10, 0, 5)));
        Assert.False(f.Contains(new Vector3(-10, 0, 5)));
        Assert.False(f.Contains(new Vector3(0, 0, 20)));
    }

    [Fact]
    public void OrthographicVolumeIsABox()
    {
        var f = Frustum.FromViewProjection(Projection.View(Vector3.Zero, Quaternion.Identity) * Projection.Orthographic(5f, 2f, 0.1f, 20f));
        Assert.True(f.Contains(new Vector3(9.9f, 4.9f, 19f)));
        Assert.False(f.Contains(new Vector3(10.1f, 0f, 1f)));
        Assert.False(f.Contains(new Vector3(0f, 5.1f, 1f)));
    }
}
