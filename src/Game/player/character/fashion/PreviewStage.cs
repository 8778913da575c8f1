using Engine;
using Engine.UI;
using Vesk.Utils;

namespace Vesk.Character
{
    /// <summary>Which side of the stage the camera stands on.</summary>
    public enum PreviewCameraSide
    {
        /// <summary>On +z, in front of a model as it is built (models face +z).</summary>
        Front = 0,
        /// <summary>On -z; the container is turned round so its model faces the camera.</summary>
        Back = 1,
    }

    /// <summary>
    /// What sets one preview stage apart from another: the camera's side, the one layer it draws
    /// (none: every layer; the stage stands alone far below the world) and its lamp's strength.
    /// </summary>
    public readonly record struct PreviewStageSettings(PreviewCameraSide side, int? cullingLayer, float lightIntensity)
    {
        /// <summary>The interface's model pictures (the catalogue, the character screens): front side, every layer, a bright lamp.</summary>
        public static PreviewStageSettings Interface => new(PreviewCameraSide.Front, null, 1.4f);

        /// <summary>The costume preview: back side, the preview layer only, a soft lamp.</summary>
        public static PreviewStageSettings Costume => new(PreviewCameraSide.Back, PreviewStage.Layer, 0.45f);
    }

    /// <summary>
    /// A small stage far from the world for a menu preview: a container for the model, its own
    /// light and a camera that draws into a render texture, shown on a raw image that the screens
    /// place. Every preview of the game is built here, each at a place of its own.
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

        /// <summary>The costume preview's stage (<see cref="PreviewStageSettings.Costume"/>).</summary>
        public static Transform Build(Transform screenParent, Vector2 size, float distance, float height, out RawImage image, out Camera camera) =>
            Build(screenParent, size, distance, height, PreviewStageSettings.Costume, out image, out camera);

        /// <summary>
        /// Builds a stage under <paramref name="screenParent"/>: the picture is <paramref name="size"/>
        /// pixels, the camera <paramref name="distance"/> from the model looking at
        /// <paramref name="height"/>, as <paramref name="settings"/> say. Returns the container the model goes under.
        /// </summary>
        public static Transform Build(Transform screenParent, Vector2 size, float distance, float height, PreviewStageSettings settings, out RawImage image, out Camera camera)
        {
            var index = s_count++;
            var root = new GameObject("PreviewStage" + index);
            root.transform.SetParent(screenParent, false);
            // World pose of its own: the stage ignores its UI parent's space.
            root.transform.position = Origin + new Vector3(index * Spacing, 0f, 0f);
            root.transform.rotation = Quaternion.Identity;
            root.transform.localScale = Vector3.One;
            var stage = root.AddComponent<PreviewStage>();
            // +1 puts the camera and lamp on the stage's +z side, -1 on its -z side.
            float side = settings.side == PreviewCameraSide.Front ? 1f : -1f;

            var container = new GameObject("Container");
            if (settings.cullingLayer is { } layer) container.layer = layer;
            container.transform.SetParent(root.transform, false);
            if (settings.side == PreviewCameraSide.Back)
                container.transform.localRotation = Quat.Euler(0f, 180f, 0f);

            var eye = new GameObject("PreviewCamera");
            eye.transform.SetParent(root.transform, false);
            eye.transform.localPosition = new Vector3(0f, height, side * distance);
            // Aimed in the stage's own space: the stage hangs under a canvas whose scale follows the
            // window, and an aim at a world point would drift off the model as that scale changes.
            eye.transform.localRotation = Quat.LookRotation(new Vector3(0f, height * 0.8f - height, -side * distance));
            camera = eye.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
            camera.fieldOfView = 30f;
            // Nothing else is near the stage, so a short far plane keeps the world out of the picture.
            camera.nearClipPlane = 0.1f;
            camera.farClipPlane = distance * 3f;
            if (settings.cullingLayer is { } only) camera.cullingMask = 1 << only;
            camera.targetTexture = new RenderTexture(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
            camera.depth = -10;

            var lamp = new GameObject("PreviewLight").AddComponent<Light>();
            lamp.transform.SetParent(root.transform, false);
            lamp.transform.localPosition = new Vector3(-1.5f, height + 2f, side * distance * 0.6f);
            lamp.type = LightType.Point;
            lamp.range = distance * 4f;
            lamp.intensity = settings.lightIntensity;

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
