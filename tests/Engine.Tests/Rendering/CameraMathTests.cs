/*
 * Checks the Camera conversions between world, screen and viewport points and picking rays, by
 * round trips and by positions worked out by hand. MakeCamera first creates a HeadlessHost with
 * the wanted pixel size and then a camera with fixed clip planes and field of view. Dispose resets
 * the engine runtime after each test case, so a host does not carry over into the next one.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class CameraMathTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    private static Camera MakeCamera(bool ortho, Vector3 at, Quaternion rot, int w = 800, int h = 600)
    {
        // The host is not kept in a variable, but its size is what screen results are measured in:
        // 800 by 600 puts the centre at (400, 300).
        _ = new HeadlessHost(w, h);
        var go = new GameObject("cam");
        go.transform.position = at;
        go.transform.rotation = rot;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 5f;
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 500f;
        return cam;
    }

    /// <summary>
    /// The three numbers are a point in the camera's own space, so the last one is its depth. Each
    /// depth lies between the clip planes at 0.3 and 500.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 10f }, { false, 3f, -2f, 25f }, { false, -7f, 4f, 8f },
        { true, 0f, 0f, 10f }, { true, 4.5f, -3f, 2f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenAndBackReturnsThePoint(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera(ortho, new Vector3(1, 2, -3), Quat.Euler(10f, 20f, 0f));
        var world = cam.transform.TransformPoint(new Vector3(x, y, z));
        var screen = cam.WorldToScreenPoint(world);
        // Screen Z is the depth along the camera's forward axis in world units, not a 0 to 1 depth
        // value; the way back needs it to pick one point on the pixel's ray.
        Assert.Equal(z, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        var vp = cam.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(vp)) < 1e-3f);
    }

    [Fact]
    public void ScreenCentreAndCornersLandWhereThePerspectiveSaysTheyShould()
    {
        var cam = MakeCamera(false, Vector3.Zero, Quaternion.Identity);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(400, 300, 10), centre);
        // The top edge at distance d is d * tan(30 degrees) up; +x is to the right.
        float top = 10f * MathF.Tan(MathF.PI / 6f);
        // Half of the 60 degree field of view is 30 degrees, so this point sits on the upper edge;
        // Y = 600 there shows that screen Y grows upwards.
        Assert.Equal(600f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 400f);
    }

    [Fact]
    public void PickingRayThroughAPixelPassesThroughWhatIsDrawnThere()
    {
        var cam = MakeCamera(false, new Vector3(0, 5, -10), Quat.Euler(20f, 0f, 0f));
        var target = new Vector3(2f, 0.5f, 3f);
        var px = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector3(px.X, px.Y, 0f));
        var toTarget = target - ray.origin;
        // This dot product is the distance along the ray to the point nearest the target, which
        // holds only for a direction of length 1; that length is asserted below.
        float along = Vector3.Dot(toTarget, ray.direction);
        Assert.True(Vector3.Distance(ray.origin + ray.direction * along, target) < 1e-3f);
        Assert.Equal(1f, ray.direction.Length(), 4);
        // The ray starts on the near plane.
        Assert.Equal(0.3f, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeightAndRaysAreParallel()
    {
        var cam = MakeCamera(true, Vector3.Zero, Quaternion.Identity, 1000, 500);
        // Size 5 maps 5 units onto half of the 500 pixels, so y = 5 lands at 250 + 250 = 500.
        Assert.Equal(500f, cam.WorldToScreenPoint(new Vector3(0, 5, 7)).Y, 2);
        Assert.Equal(1000f, cam.WorldToScreenPoint(new Vector3(10, 0, 7)).X, 2); // aspect 2
        var a = cam.ScreenPointToRay(new Vector3(100, 100, 0));
        var b = cam.ScreenPointToRay(new Vector3(900, 400, 0));
        Assert.True(Vector3.Distance(a.direction, b.direction) < 1e-5f);
        cam.orthographicSize = 10f;
        // With size 10 the same 5 units cover 125 pixels, giving 250 + 125 = 375. The camera has
        // to pick up the new size without being rebuilt.
        Assert.Equal(375f, cam.WorldToScreenPoint(new Vector3(0, 5, 7)).Y, 2);
    }
}
