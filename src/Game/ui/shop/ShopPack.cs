/*
 * Fills the shop's grid with one cell per pack and hands cell clicks to the shared buy flow in
 * ShopPanel. TabsUIShop calls ClearData and then LoadFromData on each reload; loading only
 * appends, so skipping the clear would leave the previous tab's cells in place.
 */
using Engine;
using Vesk.UI.Tabs;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>The pack grid of the selected shop tab, rebuilt from the cell template on every tab change.</summary>
    public class ShopPack : Behaviour
    {
        public Template? cellTemplate;
        public Transform? content;
        public List<ShopPackView> listCellUi = new();

        public void LoadFromData(List<PackData> packs, int tabId)
        {
            if (cellTemplate == null || content == null)
                return;
            foreach (var pack in packs)
            {
                if (pack == null)
                    continue;
                var cell = Instantiate(cellTemplate, content, false).GetComponent<ShopPackView>();
                if (cell == null)
                    continue;
                cell.gameObject.name = "Pack " + pack.id;
                listCellUi.Add(cell);
                cell.SetData(pack);
                // The cell variable is new in each iteration, so every handler keeps its own cell.
                // Assigning rather than adding leaves a single handler per cell.
                cell.onClick = () => CellUi_OnClick(cell);
            }
        }

        public void ClearData()
        {
            // Works from the children of content rather than from listCellUi, so objects there
            // that were never listed go too. Counting down keeps the remaining indices valid as
            // children leave.
            if (content != null)
                for (var i = content.childCount - 1; i >= 0; i--)
                    Destroy(content.GetChild(i).gameObject);
            listCellUi.Clear();
        }

        public void CellUi_OnClick(ShopPackView cell) => ShopPanel.Buy(cell, "Buy item", null);

        public void BuyPack(PackData pack, Transform? origin)
        {
            Log.Info("buy pack ");
            GameUtils.OnBuyPackSuccess(pack, origin);
        }
    }
}
