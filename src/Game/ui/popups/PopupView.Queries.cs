namespace Vesk.UI
{
    public partial class PopupView
    {
        /// <summary>A visible popup refuses the in-game menu keys and the item list opener.</summary>
        public static bool AnyPopupShowBlockMenu() => api != null && api.block_btn_menu;

        /// <summary>A visible popup refuses the player's action buttons.</summary>
        public static bool AnyPopupShowBlockAction() => api != null && api.block_btn_action;

        /// <summary>The block list is open, or a visible popup refuses touches on the world.</summary>
        public static bool AnyPopupShowBlockTouchScreen()
        {
            var inventory = InventoryView.api;
            if (inventory != null && inventory.IsVisibleInventory)
                return true;
            return api != null && api.block_touch_screen;
        }
    }
}
