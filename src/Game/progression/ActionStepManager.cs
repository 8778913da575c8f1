using Engine;
using Engine.UI;
using Vesk.Building;
using Vesk.UI;
using Voxels;

namespace Vesk.Tutorial
{
    /// <summary>
    /// The game action behind each tutorial step: when a step shows, its action moves the highlight
    /// where it points and rebinds the step's button, so one press does what the real control does
    /// and then completes the step. It sits on the tutorial manager's canvas, whose rectangle the
    /// world positions are mapped into.
    /// </summary>
    public sealed partial class ActionStepManager : Behaviour
    {
        /// <summary>Registers one action per step id with the tutorial manager.</summary>
        public void Init()
        {
            var manager = TutorialManager.Instance;
            if (manager == null)
                return;
            manager.RegisterStepAction("click_jump", ClickJump);
            manager.RegisterStepAction("click_run", ClickRun);
            manager.RegisterStepAction("click_fly", ClickFly);
            manager.RegisterStepAction("click_unfly", ClickFly);
            manager.RegisterStepAction("click_up", ClickUp);
            manager.RegisterStepAction("click_block_inventory", ClickBlockInventory);
            manager.RegisterStepAction("click_select_block", ClickSelectBlock);
            manager.RegisterStepAction("click_build_block", ClickToBuildOneBlock);
            manager.RegisterStepAction("click_event_item", ClickBag);
            manager.RegisterStepAction("select_item", ClickSelectItem);
            manager.RegisterStepAction("drop_item", ClickSpawnItem);
            manager.RegisterStepAction("detect_item", ClickToDetectItem);
            manager.RegisterStepAction("claim_item", ClickToClaimItem);
            manager.RegisterStepAction("opent_shop_build", ClickOpenBuildPopup);
            manager.RegisterStepAction("select_building", ClickChooseBuilding);
            manager.RegisterStepAction("comfirm_build", ClickBuildNow);
            manager.RegisterStepAction("preview_build", ClickBuildModel);
            manager.RegisterStepAction("build_hint", ClickHint);
            manager.RegisterStepAction("attack", Shooting);
        }

        /// <summary>Puts the step's button over a world object: its viewport point held on screen, then this canvas's local point.</summary>
        public void SetPos(TutorialElement element, Transform? target)
        {
            // The camera the player sees through (the rig's current one), as the HUD's equip button uses.
            var rig = Vesk.Controller.CameraHelper.CameraController.api;
            var cam = rig != null && rig.currentCam != null ? rig.currentCam : Camera.main;
            if (cam == null || target == null || element.button == null)
                return;
            var viewport = cam.WorldToViewportPoint(VisualCentre(target));
            viewport.X = Mathx.Clamp01(viewport.X);
            viewport.Y = Mathx.Clamp01(viewport.Y);
            var screen = cam.ViewportToScreenPoint(viewport);
            if (transform is not RectTransform own)
                return;
            RectTransformUtility.ScreenPointToLocalPointInRectangle(own, new Vector2(screen.X, screen.Y), null, out var local);
            ((RectTransform)element.button.transform).anchoredPosition = local;
            element.SetArrowPos();
        }

        /// <summary>
        /// Where the player sees a world object: the middle of its drawn mesh (a block's transform sits
        /// at its corner, an item's at its grip), else of its collider, else its position.
        /// </summary>
        private static Vector3 VisualCentre(Transform target)
        {
            var shown = target.GetComponentInChildren<Renderer>();
            if (shown != null && shown.enabled)
                return shown.bounds.center;
            var body = target.GetComponentInChildren<Collider>();
            return body != null ? body.bounds.center : target.position;
        }

        /// <summary>Puts the step's button at a world position of a screen element (overlay canvases share screen space).</summary>
        public void SetAnchoredPos(TutorialElement element, Vector3 position)
        {
            if (element.button == null)
                return;
            element.button.transform.position = position;
            element.SetArrowPos();
        }

        /// <summary>After a second of game time, the highlight reappears over the item, when both still exist.</summary>
        public System.Collections.IEnumerator SetPosButton(TutorialElement element, Component item)
        {
            yield return WaitSeconds.For(1f);
            if (element == null || item == null)
                yield break;
            SetPos(element, item.transform);
            element.gameObject.SetActive(true);
        }

        /// <summary>A one-block model of the block list's first block, made as a model built block by block with its hint.</summary>
        public GameObject? CreateModelOneBlock()
        {
            var player = ThirdPersonController.instance;
            var inventory = InventoryView.api;
            if (player == null || inventory == null)
                return null;
            player.player.selectedItemIndex = 0;
            var cell = FirstListCell(inventory);
            var voxel = cell != null ? cell.GetItem.item?.voxelDefinition : null;
            if (voxel == null)
                return null;
            var definition = new ModelDefinition("TutorialOneBlock", 1, 1, 1, new[] { new ModelBit(0, voxel, new Color32(255, 255, 255, 255)) })
            {
                fitToTerrain = true,
            };
            var entry = new ModelBuildSO { name = "TutorialOneBlock", modelDefinition = definition };
            player.ShowPreviewModel(entry);
            // Two steps in front of the character, where the camera behind it sees the hint.
            var env = VoxelEnvironment.instance;
            if (env != null)
            {
                var forward = player.transform.forward;
                forward.Y = 0f;
                var ahead = player.transform.position + (forward.LengthSquared() > 0.0001f ? Vector3.Normalize(forward) * 2f : Vector3.Zero);
                player.SetModelBuildPreviewPosition(env.ToVoxelSpace(ahead));
            }
            player.ModelBuildPreviewUpdate();
            if (player.CreateModelGO(out var model) == null || model == null)
                return null;
            player.AddModelToList(model);
            return model.gameObject;
        }

        /// <summary>The block list's first cell, the hotbar's first slot when the list has none yet.</summary>
        private static ItemView? FirstListCell(InventoryView inventory)
        {
            if (inventory.lstItemView.Count > 0 && inventory.lstItemView[0] != null)
                return inventory.lstItemView[0];
            return inventory.itemViews.Count > 0 ? inventory.itemViews[0] : null;
        }
    }
}
