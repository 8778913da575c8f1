using Vesk.Controller;
using Vesk.Controller.CameraHelper;

namespace Vesk
{
    /// <summary>What the world, its building screens and the floating-origin glue ask of the player.</summary>
    public sealed partial class ThirdPersonController : IGameCharacterController
    {
        bool IGameCharacterController.isFlying => isFlying;

        bool IGameCharacterController.alwaysRun => alwaysRun;

        public bool ropeInAction => ropeAction != null && ropeAction.InAction;

        public bool ropeInSwing => ropeAction != null && ropeAction.InSwing;

        public void ShowCamPreview(bool show) => CameraController.api?.ShowCamPreview(show);
    }
}
