using Engine;
using Engine.UI;
using Vesk.Controller.InputHandle;

namespace Vesk.UI
{
    public partial class InventoryView
    {
        public const string HotbarAction = "hotbar.";
        public const string BlockListAction = "blocklist";

        private static readonly string[] s_slotActions = Enumerable.Range(1, 9).Select(i => HotbarAction + i).ToArray();

        /// <summary>The frame in which Esc closed the block list or a popup, so the same press opens nothing else.</summary>
        public static int closedByEscapeFrame = -1;

        /// <summary>The number keys click the hotbar slots and the block-list key opens or closes it, as their clicks do.</summary>
        private void ReadKeys()
        {
            if (InputField.focused != null || Services.Ads.HouseAdPresenter.TakesKeys)
                return;
            var keys = KeyBindingTable.Current;
            if (IsVisibleInventory && Input.GetKeyDown(KeyCode.Escape))
            {
                OnClickCloseInventory();
                closedByEscapeFrame = Time.frameCount;
                return;
            }
            if (keys.Down(BlockListAction) && !Vesk.Tutorial.TutorialManager.KeyTaken(keys, BlockListAction))
            {
                if (IsVisibleInventory)
                    OnClickCloseInventory();
                else if (!PopupView.AnyPopupShowBlockMenu())
                    OnClickOpenInventory();
            }
            if (PopupView.AnyPopupShowBlockAction() || IsVisibleInventory)
                return;
            for (var i = 0; i < s_slotActions.Length && i < itemViews.Count; i++)
                if (keys.Down(s_slotActions[i]) && itemViews[i] != null)
                {
                    OnInventoryItemClick(itemViews[i]);
                    return;
                }
        }

        /// <summary>The key hint of a slot or of the block list, from the key-binding table.</summary>
        public static string KeyHint(int slot) => KeyHints.For(slot < 0 ? BlockListAction : HotbarAction + (slot + 1));
    }
}
