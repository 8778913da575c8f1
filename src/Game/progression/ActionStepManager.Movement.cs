/*
 * Ties the movement steps to the HUD toggles, the player's jump flag and the block inventory. Most
 * methods only bind a handler for the press, while the block steps also move the highlight and so
 * need their target to exist when the step shows. ClickToBuildOneBlock prepares a one-block
 * preview through CreateModelOneBlock, and its press hands the hint found to BuildHintBlock, which
 * places the voxel and clears the preview away.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.PreviewModel;
using Vesk.UI;
using Voxels;

namespace Vesk.Tutorial
{
    /// <summary>The movement tutorial's steps: jump, run, fly and the block list.</summary>
    public sealed partial class ActionStepManager
    {
        public void ClickJump(TutorialStep step)
        {
            step.element?.AddEvent(() =>
            {
                var player = ThirdPersonController.instance;
                // While the player is flying the press leaves the jump flag untouched.
                if (player != null && !player.isFlying)
                    player.jump = true;
            });
        }

        /// <summary>The run toggle flips, its listeners told the new state.</summary>
        public void ClickRun(TutorialStep step)
        {
            if (step.element == null)
            {
                Log.Warning("[ActionStepManager] Invalid tutorial step or element.");
                return;
            }
            step.element.AddEvent(() =>
            {
                var view = GameInputView.Get;
                if (view == null)
                {
                    Log.Warning("[ActionStepManager] GameInputView.Get is null when running tutorial action.");
                    return;
                }
                if (view.toggleRunWalk == null)
                {
                    Log.Warning("[ActionStepManager] toggleRunWalk is null — cannot toggle run/walk.");
                    return;
                }
                // The state is read at the press, so a player who switched to running after the
                // step appeared is switched back by it.
                Notify(view.toggleRunWalk, !view.toggleRunWalk.isOn);
            });
        }

        /// <summary>"click_fly" and "click_unfly": the press sets the fly toggle to the opposite of what it showed when the step appeared.</summary>
        public void ClickFly(TutorialStep step)
        {
            if (step.element == null)
            {
                Log.Warning("[ActionStepManager] ClickFly: step or element is null.");
                return;
            }
            var view = GameInputView.Get;
            if (view == null)
            {
                Log.Warning("[ActionStepManager] ClickFly: GameInputView is null (UI not ready).");
                return;
            }
            if (view.toggleFly == null)
            {
                Log.Warning("[ActionStepManager] ClickFly: toggleFly is null.");
                return;
            }
            // Fixed here rather than at the press: if the toggle is off now, target is true, and
            // the press still asks for flying even when the player has turned it on meanwhile.
            // Both fly step ids share this method, so the direction comes only from this reading.
            bool target = !view.toggleFly.isOn;
            step.element.AddEvent(() =>
            {
                // Fetched again because the view and its toggle may have gone between the step
                // showing and the press.
                var now = GameInputView.Get;
                if (now == null)
                {
                    Log.Warning("[ActionStepManager] GameInputView.Get is null during AddEvent execution.");
                    return;
                }
                if (now.toggleFly == null)
                {
                    Log.Warning("[ActionStepManager] toggleFly is null during AddEvent execution.");
                    return;
                }
                Notify(now.toggleFly, target);
            });
        }

        /// <summary>Sets a toggle and tells its listeners, even when it already showed that state.</summary>
        private static void Notify(Toggle toggle, bool isOn)
        {
            // The silent set followed by one explicit Invoke tells the listeners exactly once,
            // whether or not the value changed.
            toggle.SetIsOnWithoutNotify(isOn);
            toggle.onValueChanged.Invoke(isOn);
        }

        /// <summary>
        /// The empty handler still goes through AddEvent, so the button is bound although the press
        /// triggers no game action of its own.
        /// </summary>
        public void ClickUp(TutorialStep step) => step.element?.AddEvent(() => { });

        public void ClickBlockInventory(TutorialStep step) =>
            step.element?.AddEvent(() => InventoryView.api?.OnClickOpenInventory());

        /// <summary>The highlight moves onto the block list's first cell; the press picks that block.</summary>
        public void ClickSelectBlock(TutorialStep step)
        {
            if (step.element == null)
            {
                Log.Error("ClickSelectBlock: step or element is NULL");
                return;
            }
            var inventory = InventoryView.Get;
            if (inventory == null)
            {
                Log.Error("ClickSelectBlock: InventoryView.Get is NULL");
                return;
            }
            // Checked before indexing, since reading cell 0 of an empty list would throw.
            if (inventory.lstItemView.Count == 0)
            {
                Log.Error("ClickSelectBlock: itemViews is NULL or EMPTY");
                return;
            }
            var cell = inventory.lstItemView[0];
            if (cell == null)
            {
                Log.Error("ClickSelectBlock: itemView[0] is NULL");
                return;
            }
            // The cell is a screen element, so its position is used directly; SetPos would project
            // it through the world camera.
            SetAnchoredPos(step.element, cell.transform.position);
            step.element.AddEvent(() => cell.OnClickItem?.Invoke(cell));
        }

        /// <summary>A one-block model with its hint; the press builds the hint's block.</summary>
        public void ClickToBuildOneBlock(TutorialStep step)
        {
            // The block is picked: the list gives the view back so the hint can be seen.
            InventoryView.api?.OnClickCloseInventory();
            // Must come before the search below, which looks for the hint this model brings. The
            // result is ignored: if no model could be made and no hint is found, the step's button
            // stays unbound.
            CreateModelOneBlock();
            var hint = FindObjectOfType<HintBuildModel>();
            if (hint == null || step.element == null)
                return;
            SetPos(step.element, hint.transform);
            step.element.AddEvent(() => BuildHintBlock(hint));
        }

        /// <summary>
        /// Runs at the press and checks everything it needs before changing anything, so a missing
        /// piece leaves the world, the inventory and the preview as they were.
        /// </summary>
        private static void BuildHintBlock(HintBuildModel? hint)
        {
            var block = hint != null ? hint.block : null;
            var player = ThirdPersonController.instance;
            var inventory = InventoryView.api;
            var env = VoxelEnvironment.instance;
            if (block == null || block.vd == null || player == null || inventory == null || env == null)
                return;
            var vd = block.vd;
            // The returned entry names the item that pays for the block; when it holds none, the
            // block is placed and nothing is consumed.
            var entry = inventory.SetVoxelDefinitonForFirstItem(vd);
            // Read once, before the preview is destroyed, and used both for the voxel cell and for
            // turning the player towards it.
            var at = block.transform.position;
            env.VoxelPlace(env.ToVoxelSpace(at), vd, vd.tintColor, amount: 1f, rotation: 0);
            if (entry.item != null)
                player.player.ConsumeItem(entry.item);
            player.RotateWhenBuild(at);
            player.PlayAnimBuild();
            PopupView.HidePopupFinishBuilding();
            if (block.ctr != null)
                Destroy(block.ctr.gameObject);
            // hint cannot be null here: a null hint gives a null block, which has already returned
            // above.
            hint!.HideHint();
        }
    }
}
