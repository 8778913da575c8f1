using Engine;
using Vesk.UI;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>
        /// The throw key throws the hotbar's block, the one a tap would place: the player object's
        /// own index is only moved by the inventory and lagged behind the hotbar's picks.
        /// </summary>
        public override void ThrowCurrentItem(Vector3 throwPosition, Vector3 direction)
        {
            var hotbar = InventoryView.api;
            if (hotbar == null)
            {
                base.ThrowCurrentItem(throwPosition, direction);
                return;
            }
            var item = hotbar.GetItemSelected();
            if (item != null) ThrowItem(item, throwPosition, direction);
        }
    }
}
