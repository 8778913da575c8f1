using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.UI
{
    /// <summary>A simpler placement panel: up, down, turn and build.</summary>
    public class BuildModelUI : CoreMonoBehavier
    {
        public IGameCharacterController? controller;
        public MovePreviewModel? move;

        protected override void Start()
        {
            controller ??= IGameCharacterController.Current;
            if (controller != null)
                move?.Init(controller);
            gameObject.SetActive(false);
        }

        /// <summary>Shows the panel (the preview of <paramref name="md"/> is the controller's).</summary>
        public void Show(ModelDefinition? md) => gameObject.SetActive(true);

        public void ModelUp() => controller?.PreviewAddPosY(1);

        public void ModelDown() => controller?.PreviewAddPosY(-1);

        public void RotateModel() => controller?.RotatePreviewModel();

        public void Build()
        {
            if (controller != null && controller.BuildModel())
                gameObject.SetActive(false);
        }
    }
}
