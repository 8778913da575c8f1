using Engine;
using Vesk.Controller;
using Vesk.UI;

namespace Vesk.Tutorial
{
    /// <summary>The building tutorial's placement overlay: it raises, turns or cancels the preview model.</summary>
    public sealed class TutorialPrivewBuild : Behaviour
    {
        public IGameCharacterController? player;
        /// <summary>The drag area that moves the preview with the camera.</summary>
        public MovePreviewModel? move;
        public TutorialPopup? tutPopup;

        protected override void Start()
        {
            player = IGameCharacterController.Current;
            if (move != null && player != null)
                move.Init(player);
        }

        public void OnClickMoveUpDown(int y) => player?.PreviewAddPosY(y);

        public void OnClickRotateModel() => player?.RotatePreviewModel();

        /// <summary>Cancelling the placement also ends the building tutorials.</summary>
        public void OnClickCancel()
        {
            player?.ModelPreviewCancel();
            var control = PopupView.api?.popupBuildingControl;
            if (control != null)
                control.Hide(false);
            TutorialManager.Instance?.SkipTutorial();
        }
    }
}
