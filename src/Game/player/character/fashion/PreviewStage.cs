using Engine;
using Engine.UI;
using Vesk.Utils;

namespace Vesk.Character
{
    /// <summary>
    /// A small stage far from the world for the menu preview: a container for the model, its own
    /// light and a camera that draws only the preview layer into a render texture, shown on a raw
    /// image that the screens place.
    /// </summary>
    public sealed class PreviewStage : Behaviour
    {
        /// <summary>Stages stand apart far below the world.</summary>
        public static readonly Vector3 Origin = new(5000f, -3000f, 0f);
        public const float Spacing = 100f;

        private static int s_count;

        public Transform? container;
        public Camera? stageCamera;
        public RawImage? image;

        /// <summary>The preview layer's index (defined with the game's layers), or 0 when it is not.</summary>
        public static int Layer
        {
            get
            {
                var l = Layers.NameToLayer(LayerItem.LAYER_PREVIEWMODEL);
                return l >= 0 ? l : 0;
            }
        }

        /// <summary>
        /// Builds a stage under <paramref name="screenParent"/>: the picture is <paramref name="size"/>
        /// pixels, the camera <paramref name="distance"/> in front of the model looking at
        /// <paramref name="height"/>. Returns the container the model goes under.
        /// </summary>
        public static Transform Build(Transform screenParent, Vector2 size, float distance, float height, out RawImage image, out Camera camera)
        {
            var index = s_count++;
            var root = new GameObject("PreviewStage" + index);
            root.transform.SetParent(screenParent, false);
            // World pose of its own: the stage ignores its UI parent's space.
            root.transform.position = Origin + new Vector3(index * Spacing, 0f, 0f);
            root.transform.rotation = Quaternion.Identity;
            root.transform.localScale = Vector3.One;
            var stage = root.AddComponent<PreviewStage>();
            var layer = Layer;

            var container = new GameObject("Container");
            container.layer = layer;
            container.transform.SetParent(root.transform, false);
            // The camera stands on the stage's -z side: the model turns to face it.
            container.transform.localRotation = Quat.Euler(0f, 180f, 0f);

            var eye = new GameObject("PreviewCamera");
            eye.transform.SetParent(root.transform, false);
            eye.transform.localPosition = new Vector3(0f, height, -distance);
            // Aimed in the stage's own space: the stage hangs under a canvas whose scale follows the
            // window, and an aim at a world point would drift off the model as that scale changes.
            eye.transform.localRotation = Quat.LookRotation(new Vector3(0f, height * 0.8f - height, distance));
            camera = eye.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
            camera.fieldOfView = 30f;
            camera.nearClipPlane = 0.1f;
            camera.farClipPlane = distance * 3f;
            camera.cullingMask = 1 << layer;
            camera.targetTexture = new RenderTexture(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
            camera.depth = -10;

            var lamp = new GameObject("PreviewLight").AddComponent<Light>();
            lamp.transform.SetParent(root.transform, false);
            lamp.transform.localPosition = new Vector3(-1.5f, height + 2f, -distance * 0.6f);
            lamp.type = LightType.Point;
            lamp.range = distance * 4f;
            lamp.intensity = 0.45f;

            image = UIFactory.CreateUIObject("Preview", screenParent).AddComponent<RawImage>();
            image.texture = camera.targetTexture;
            UIFactory.RectOf(image).sizeDelta = size;

            stage.container = container.transform;
            stage.stageCamera = camera;
            stage.image = image;
            return container.transform;
        }

        /// <summary>A preview component on the stage, drawing its model on the stage's layer.</summary>
        public PreviewCharacterFashion AddPreview()
        {
            var preview = gameObject.AddComponent<PreviewCharacterFashion>();
            preview.container = container;
            preview.previewLayer = Layer;
            return preview;
        }

        protected override void OnDestroy()
        {
            if (stageCamera != null && stageCamera.targetTexture != null) stageCamera.targetTexture.Release();
        }
    }
}
