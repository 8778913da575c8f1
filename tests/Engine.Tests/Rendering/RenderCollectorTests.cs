/*
 * Checks which renderers a camera collects, into which list and in what order. Each test builds a
 * small scene with Box around a camera left at its default pose, runs RenderCollector.Collect over
 * empty lists and compares the renderer names that come out. HeadlessHost must come first because
 * the scene lives in engine-wide state, which Dispose resets after each test.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class RenderCollectorTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    private static MeshRenderer Box(string name, Vector3 at, Material mat)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    [Fact]
    public void OnlyVisibleEnabledRenderersOnTheCamerasLayersAreDrawnInQueueOrder()
    {
        _ = new HeadlessHost(640, 480);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var opaque = new Material("Standard");
        var glass = new Material("Standard") { renderQueue = RenderQueue.Transparent };

        Box("ahead", new Vector3(0, 0, 10), opaque);
        Box("behind", new Vector3(0, 0, -10), opaque);
        Box("far off to the side", new Vector3(200, 0, 10), opaque);
        Box("disabled", new Vector3(0, 0, 12), opaque).enabled = false;
        var hidden = Box("hidden layer", new Vector3(0, 0, 14), opaque);
        hidden.gameObject.layer = 5;
        // Clears only bit 5 of the mask, so boxes on other layers still pass.
        cam.cullingMask = ~(1 << 5);
        Box("near glass", new Vector3(0, 0, 5), glass);
        Box("far glass", new Vector3(1, 0, 30), glass);
        // Scaled up, an object centred outside the view still reaches into it.
        Box("big", new Vector3(0, 0, -2), opaque).transform.localScale = new Vector3(10, 10, 10);

        var o = new List<RenderItem>();
        var t = new List<RenderItem>();
        var (considered, culled) = RenderCollector.Collect(cam, cam.GetView(), o, t);

        // Opaque items come nearest first: "big" is centred 2 units away and "ahead" 10, though
        // "big" was added last. Transparent items come farthest first, so that nearer glass blends
        // over what lies behind it.
        Assert.Equal(new[] { "big", "ahead" }, o.Select(i => i.Renderer.name));
        Assert.Equal(new[] { "far glass", "near glass" }, t.Select(i => i.Renderer.name));
        // The disabled box and the one on layer 5 are dropped before counting, which leaves six;
        // "behind" and "far off to the side" are the two culled.
        Assert.Equal((6, 2), (considered, culled));
    }

    [Fact]
    public void Background_items_are_drawn_past_the_far_plane_but_not_outside_the_view()
    {
        _ = new HeadlessHost(640, 480);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClipPlane = 50f;
        var clouds = new Material("Unlit/Transparent") { renderQueue = RenderQueue.Background };
        Box("far cloud", new Vector3(0, 0, 300), clouds);
        Box("cloud behind", new Vector3(0, 0, -300), clouds);
        var o = new List<RenderItem>();
        var t = new List<RenderItem>();
        var bg = new List<RenderItem>();
        RenderCollector.Collect(cam, cam.GetView(), o, t, bg);
        // At 300 units "far cloud" lies well past the far plane of 50 and is still kept.
        Assert.Equal(new[] { "far cloud" }, bg.Select(i => i.Renderer.name));
        Assert.Empty(o);
        // Without a background list they are ordinary opaque items, culled by the far plane.
        RenderCollector.Collect(cam, cam.GetView(), o, t);
        Assert.Empty(o);
    }
}
