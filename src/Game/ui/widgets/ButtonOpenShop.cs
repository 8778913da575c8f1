/*
 * Wires a button, the assigned one or else the first found on this object or its children, to open
 * the shop on tabOpen.
 */
using Engine;
using Engine.UI;

namespace Vesk.UI.Other
{
    /// <summary>Opens the scene's shop on a tab.</summary>
    public class ButtonOpenShop : Behaviour
    {
        public Button? btnClick;
        public int tabOpen;

        protected override void Start()
        {
            btnClick ??= GetComponentInChildren<Button>(true);
            btnClick?.onClick.AddListener(() => ShopPanel.api?.ShowShopByTab(tabOpen));
        }
    }
}
