using Engine;
using Vesk.Content.UI;
using Vesk.Tests.Core;

namespace Vesk.Tests.UI;

/// <summary>The 3D preview stages hang under canvases whose scale follows the window.</summary>
public class PreviewStageTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.42f)] // an 800x600 window against the 1920x1080 reference
    [InlineData(2f)]
    public void TheCameraAimsAtTheStagesMiddleWhateverTheCanvasScale(float canvasScale)
    {
        using var env = new CoreTestEnv();
        var canvas = new GameObject("canvas");
        canvas.transform.localScale = new Vector3(canvasScale);
        var container = PreviewStage.Build(canvas.transform, new Vector2(580f, 510f), 26f, 6f, out _, out var camera);

        var eye = camera.transform.position;
        var aim = container.TransformPoint(new Vector3(0f, 6f * 0.8f, 0f));
        var toAim = Vector3.Normalize(aim - eye);
        Assert.True(Vector3.Dot(camera.transform.forward, toAim) > 0.9999f, $"forward {camera.transform.forward}, to the aim {toAim}");
        // The middle stays inside the far plane at every scale a window gives.
        Assert.True(Vector3.Distance(eye, aim) < camera.farClipPlane);
    }
}
