using Engine;
using Engine.UI;

namespace Vesk.Content.UI;

/// <summary>
/// A small 3D stage far under the world: a camera drawing only the preview layer into a render
/// texture that a raw image on the screen shows, with its own light. Models go under its container.
/// </summary>
internal static class PreviewStage
{
    private static int s_stages;

    public static Transform Build(Transform screenParent, Vector2 size, float distance, float height, out RawImage image, out Camera camera)
    {
        var index = s_stages++;
        var root = new GameObject("PreviewStage" + index);
        root.transform.SetParent(screenParent, false);
        // World position far below and apart from everything else; the stage ignores its UI parent's space.
        root.transform.position = new Vector3(5000f + index * 100f, -3000f, 0f);
        root.transform.rotation = Quaternion.Identity;
        root.transform.localScale = Vector3.One;
        var container = new GameObject("Container");
        container.transform.SetParent(root.transform, false);
        var eye = new GameObject("PreviewCamera");
        eye.transform.SetParent(root.transform, false);
        // Models face +z: the camera stands in front of them.
        eye.transform.localPosition = new Vector3(0f, height, distance);
        // Aimed in the stage's own space: the stage hangs under a canvas whose scale follows the window,
        // and an aim at a world point would drift off the model as that scale changes.
        eye.transform.localRotation = Quat.LookRotation(new Vector3(0f, height * 0.8f - height, -distance));
        camera = eye.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.fieldOfView = 30f;
        // Nothing else is near the stage, so a short far plane keeps the world out of the picture.
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = distance * 3f;
        camera.targetTexture = new RenderTexture((int)size.X, (int)size.Y);
        camera.depth = -10;
        var lamp = new GameObject("PreviewLight").AddComponent<Light>();
        lamp.transform.SetParent(root.transform, false);
        lamp.transform.localPosition = new Vector3(-1.5f, height + 2f, distance * 0.6f);
        lamp.type = LightType.Point;
        lamp.range = distance * 4f;
        lamp.intensity = 1.4f;
        image = UIFactory.CreateUIObject("Preview", screenParent).AddComponent<RawImage>();
        image.texture = camera.targetTexture;
        UIFactory.RectOf(image).sizeDelta = size;
        return container.transform;
    }

}
