using Engine;
using Engine.UI;
using Vesk.Item;

namespace Vesk.UI.Items
{
    /// <summary>The item popup: one cell per catalogue item, filtered by category tab.</summary>
    public partial class PopupItemCtr : UIPopup
    {
        /// <summary>The grid the cells are made under.</summary>
        public RectTransform? content;
        public List<ItemUIHandle> items = new();

        /// <summary>Shows the cells of the given categories (<see cref="TypeItem.All"/> shows every cell) and scrolls to the top.</summary>
        public void ChangeTab(List<TypeItem> types)
        {
            var all = types.Contains(TypeItem.All);
            foreach (var cell in items)
            {
                if (cell == null)
                    continue;
                var category = cell.data?.category ?? TypeItem.All;
                cell.gameObject.SetActive(all || types.Contains(category));
            }
            if (content != null)
                content.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>One catalogue item of the item popup.</summary>
    public partial class ItemUIHandle : Behaviour
    {
        public ItemSO? data;
    }
}
