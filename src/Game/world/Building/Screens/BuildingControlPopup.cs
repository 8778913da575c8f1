using Engine;
using Engine.UI;
using Vesk.Building;
using Vesk.Controller;

namespace Vesk.UI
{
    /// <summary>
    /// The placement popup of a ready-made model: the preview stands in front of the character and
    /// the player nudges it along three axes, turns it, drags it with the camera, then builds it
    /// whole, builds it block by block with hints, or cancels. The HUD hides and the camera rig
    /// shows its preview camera while the popup is open.
    /// </summary>
    public class BuildingControlPopup : UIPopup
    {
        /// <summary>The catalogue entry being placed.</summary>
        public ModelBuildSO? currentItem;
        /// <summary>The player controller that owns the preview.</summary>
        public IGameCharacterController? player;
        /// <summary>The drag area.</summary>
        public MovePreviewModel? move;
        /// <summary>The fly controls, shown only while the player flies.</summary>
        public GameObject? groupfly;
        public Toggle? toggleFly;
        public Toggle? toggleRunWalk;

        /// <summary>Opens the popup on a model: the preview shows, the HUD hides, the preview camera takes over.</summary>
        public void ShowPopup(ModelBuildSO data)
        {
            var controller = IGameCharacterController.Current;
            if (data == null || controller == null)
            {
                LogWarning("no player controller to place the model with; the placement popup stays closed");
                return;
            }
            player = controller;
            CheckButtonFly();
            toggleRunWalk?.SetIsOnWithoutNotify(controller.alwaysRun);
            Show(false);
            currentItem = data;
            controller.ShowPreviewModel(data);
            move?.Init(controller);
            GameView.api?.ShowContainerUI(false);
            GameInputView.api?.ShowContainerUI(false);
            controller.ShowCamPreview(true);
        }

        public void OnClickMoveUpDown(int y) => player?.PreviewAddPosY(y);

        public void OnClickMoveLeftRight(int x) => player?.PreviewAddPosX(x);

        public void OnClickMoveZUpDown(int z) => player?.PreviewAddPosZ(z);

        public void OnClickRotateModel() => player?.RotatePreviewModel();

        /// <summary>Places the whole model; a blocked preview keeps the popup open.</summary>
        public void OnClickBuildFull()
        {
            if (player == null)
                return;
            if (player.BuildModel()) Hide(false);
            else SayBlocked();
        }

        /// <summary>Turns the preview into a model built block by block; a blocked preview keeps the popup open.</summary>
        public void OnClickBuildWithHint()
        {
            if (player == null)
                return;
            if (player.BuildModelNomal()) Hide(false);
            else SayBlocked();
        }

        public const string BlockedMessage = "<color=orange>Something is in the way: move the model off the red blocks</color>";

        private static void SayBlocked() => Voxels.VoxelEnvironment.instance?.ShowMessage(BlockedMessage, 3f);

        public void OnClickCancel()
        {
            player?.ModelPreviewCancel();
            Hide(false);
        }

        /// <summary>The fly controls follow the player's flying state (the toggle shows it without raising its event).</summary>
        public void CheckButtonFly()
        {
            bool flying = player != null && player.isFlying;
            groupfly?.SetActive(flying);
            toggleFly?.SetIsOnWithoutNotify(flying);
        }

        /// <summary>The run toggle: a change flips always-run; the toggle then shows the state without raising its event.</summary>
        public void CheckButtonRunWalk(bool isChange)
        {
            if (player == null)
                return;
            if (isChange)
                player.RunOrWalk();
            toggleRunWalk?.SetIsOnWithoutNotify(player.alwaysRun);
        }

        /// <summary>Hides the popup and gives the HUD and the camera back (only when it was open, so a hide of all popups leaves another screen's hidden HUD alone).</summary>
        public override void Hide(bool instance)
        {
            bool wasOpen = is_active;
            base.Hide(instance);
            if (!wasOpen)
                return;
            GameView.api?.ShowContainerUI(true);
            var input = GameInputView.api;
            if (input != null)
            {
                input.ShowContainerUI(true);
                input.UpdateToggleButton();
            }
            player?.ShowCamPreview(false);
        }

        /// <summary>Esc cancels the placement.</summary>
        public override bool OnEscape()
        {
            OnClickCancel();
            return true;
        }
    }
}
