using Engine;
using Vesk.Character;
using Vesk.Tests.Core;
using Vesk.Utils;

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
        var container = PreviewStage.Build(canvas.transform, new Vector2(580f, 510f), 26f, 6f, PreviewStageSettings.Interface, out _, out var camera);

        var eye = camera.transform.position;
        var aim = container.TransformPoint(new Vector3(0f, 6f * 0.8f, 0f));
        var toAim = Vector3.Normalize(aim - eye);
        Assert.True(Vector3.Dot(camera.transform.forward, toAim) > 0.9999f, $"forward {camera.transform.forward}, to the aim {toAim}");
        // The middle stays inside the far plane at every scale a window gives.
        Assert.True(Vector3.Distance(eye, aim) < camera.farClipPlane);
    }

    [Fact]
    public void TheSettingsChooseTheCameraSideTheLayerAndTheLightAndNoTwoStagesShareAPlace()
    {
        using var env = new CoreTestEnv();
        LayerItem.DefineLayers();
        var canvas = new GameObject("canvas");
        var ui = PreviewStage.Build(canvas.transform, new Vector2(580f, 510f), 26f, 6f, PreviewStageSettings.Interface, out _, out var uiCamera);
        var costume = PreviewStage.Build(canvas.transform, new Vector2(640f, 860f), 5f, 1.05f, PreviewStageSettings.Costume, out _, out var costumeCamera);

        // A model faces its container's forward: each camera stands on that side.
        Assert.True(Vector3.Dot(ui.forward, uiCamera.transform.position - ui.position) > 0f);
        Assert.True(Vector3.Dot(costume.forward, costumeCamera.transform.position - costume.position) > 0f);
        Assert.Equal(~0, uiCamera.cullingMask);
        Assert.Equal(1 << PreviewStage.Layer, costumeCamera.cullingMask);
        Assert.Equal(PreviewStage.Layer, costume.gameObject.layer);
        Assert.Equal(1.4f, ui.parent!.GetComponentInChildren<Light>()!.intensity);
        Assert.Equal(0.45f, costume.parent!.GetComponentInChildren<Light>()!.intensity);
        // Each stage is out of the other's sight: farther apart than either camera's far plane.
        Assert.True(Vector3.Distance(ui.position, costume.position) > uiCamera.farClipPlane);
    }
}
