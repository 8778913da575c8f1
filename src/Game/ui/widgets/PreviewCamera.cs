using Engine;
using Engine.UI;

namespace Vesk.Helper
{
    /// <summary>The orthographic camera of a character preview, sized from the screen height.</summary>
    public class CameraOrthographicPreview : Behaviour
    {
        public float ratio = 4.5f;
        public Camera? camera;

        protected override void Start()
        {
            camera ??= GetComponent<Camera>();
            if (camera == null)
                return;
            camera.orthographic = true;
            camera.orthographicSize = Size(Screen.height, ratio);
        }

        /// <summary>A 1080-pixel-high screen gives 1.2.</summary>
        public static float Size(int screenHeight, float ratio) => screenHeight * 0.5f / 100f / ratio;
    }

    /// <summary>Drags on the preview's touch area turn the camera around the character.</summary>
    public class RotatePreviewCharacter : Behaviour, IDragHandler
    {
        public Transform? characterTransform;
        public Transform? cameraTransform;
        public float rotationSpeed = 0.5f;

        public void OnDrag(PointerEventData eventData)
        {
            if (characterTransform == null || cameraTransform == null)
                return;
            RotateAround(cameraTransform, characterTransform.position, eventData.delta.X * rotationSpeed);
        }

        /// <summary>Turns a transform about the world's up axis through a point, by degrees.</summary>
        public static void RotateAround(Transform t, Vector3 point, float degrees)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            t.position = point + Vector3.Transform(t.position - point, turn);
            t.rotation = Quaternion.Normalize(turn * t.rotation);
        }
    }
}
