using Engine;
using Engine.UI;

namespace Vesk.UI
{
    public partial class InventoryView
    {
        /// <summary>Keys 1 to 9 click the hotbar slots and Tab opens or closes the block list, as their clicks do.</summary>
        private void ReadKeys()
        {
            if (InputField.focused != null)
                return;
            if (Input.GetKeyDown(KeyCode.Tab))
            {
                if (IsVisibleInventory)
                    OnClickCloseInventory();
                else if (!PopupView.AnyPopupShowBlockMenu())
                    OnClickOpenInventory();
            }
            if (PopupView.AnyPopupShowBlockAction() || IsVisibleInventory)
                return;
            for (var i = 0; i < 9 && i < itemViews.Count; i++)
                if (Input.GetKeyDown(KeyCode.Alpha1 + i) && itemViews[i] != null)
                {
                    OnInventoryItemClick(itemViews[i]);
                    return;
                }
        }
    }
}
