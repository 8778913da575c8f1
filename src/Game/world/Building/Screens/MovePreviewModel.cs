using Engine;
using Engine.UI;
using Vesk.Controller;
using Voxels;

namespace Vesk.UI
{
    /// <summary>
    /// The drag area of the placement popup: while the left button (or a finger) drags on it, the
    /// preview stands on the voxel under the pointer, up to <see cref="distanceBuild"/> metres away,
    /// and the camera turns with the drag.
    /// </summary>
    public class MovePreviewModel : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        /// <summary>A touch is down on the area.</summary>
        public bool click;
        public IGameCharacterController? player;
        public float scaleSpeed = 0.75f;
        /// <summary>Distance of the preview from the camera.</summary>
        public float distanceBuild = 15f;

        /// <summary>Keeps the controller given (only when none is set yet) and clears the touch.</summary>
        public void Init(IGameCharacterController controller)
        {
            player ??= controller;
            click = false;
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (eventData.button != PointerEventData.InputButton.Left)
                return;
            player ??= IGameCharacterController.Current;
            click = true;
            Follow(eventData.position);
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (eventData.button != PointerEventData.InputButton.Left)
                return;
            Follow(eventData.position);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (eventData.button == PointerEventData.InputButton.Left)
                click = false;
        }

        private void Follow(Vector2 pointer)
        {
            var controller = player;
            if (controller == null)
                return;
            // The controller reads the pointer from its input, which this popup keeps from the
            // touch screen (so the drag looks nowhere else): hand it the drag's position.
            var input = VoxelEnvironment.instance?.input;
            if (input != null)
                input.screenPos = new Vector3(pointer.X, pointer.Y, 0f);
            controller.ChangePos(distanceBuild);
            controller.UpdateCamera(true, true, scaleSpeed);
        }
    }
}
