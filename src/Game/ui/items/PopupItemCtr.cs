using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk.UI.Items
{
    /// <summary>
    /// The item popup: one cell per catalogue item, filtered by the HUD's category tab. A chosen item
    /// is handed to the item spawner by the place button; an ad-locked item unlocks for the run by a
    /// rewarded ad and is chosen at once.
    /// </summary>
    public partial class PopupItemCtr : UIPopup
    {
        /// <summary>The grid the cells are made under.</summary>
        public RectTransform? content;
        public Template? cellTemplate;
        /// <summary>The popup's body, activated on every show.</summary>
        public GameObject? popup;
        /// <summary>The place button, visible exactly while an item is chosen.</summary>
        public ChangePosItem? selected;
        public ScrollRect? scrollView;
        public List<ItemSO> listItemSO = new();
        public List<ItemUIHandle> items = new();
        public List<GameObject> lstItemObjects = new();
        /// <summary>The chosen cell, shared by all popups.</summary>
        public static ItemUIHandle? itemChoose;
        public bool inited;

        public override void Show(bool instance)
        {
            var spawner = ItemManager.Instance;
            if (spawner != null)
                spawner.currentItemSO = null;
            if (!inited)
            {
                itemChoose = null;
                AddItem();
                inited = true;
            }
            base.Show(instance);
            popup?.SetActive(true);
            ShowPlaceButton(false);
            itemChoose?.SetSelect(false);
            itemChoose = null;
            RecheckLockItem();
        }

        public override void Hide(bool instance)
        {
            base.Hide(instance);
            GameView.api?.ShowMainQuest();
        }

        public void Init() => AddItem();

        /// <summary>One cell per catalogue entry: the items, then the creatures.</summary>
        public void AddItem()
        {
            var defaults = GameData.api?.dataDefaultSO;
            listItemSO = new List<ItemSO>();
            if (defaults != null)
            {
                listItemSO.AddRange(defaults.lstItemDefault);
                listItemSO.AddRange(defaults.lstItemBotDefault);
            }
            foreach (var entry in listItemSO)
                if (entry != null)
                    SpawnItem(entry);
        }

        public ItemUIHandle? SpawnItem(ItemSO entry)
        {
            if (cellTemplate == null || content == null)
                return null;
            var made = Instantiate(cellTemplate, content, false);
            made.name = "Item " + entry.id;
            made.SetActive(true);
            made.transform.localScale = Vector3.One;
            var cell = made.GetComponent<ItemUIHandle>();
            if (cell == null)
                return null;
            cell.Init(this, entry);
            items.Add(cell);
            return cell;
        }

        public void RecheckLockItem()
        {
            foreach (var cell in items)
                cell?.RecheckLockItem();
        }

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

        public void ClickButtonTab(ButtonTabItem tab)
        {
            GameView.api?.OnClearSelectItem();
            tab.SetSelected(true);
            ChangeTab(tab.types);
        }

        /// <summary>Chooses a cell; choosing the chosen cell again un-chooses it.</summary>
        public void ChooseItem(ItemUIHandle? cell)
        {
            if (cell == null)
                return;
            GameView.api?.OnClearSelectItem();
            itemChoose?.SetSelect(false);
            if (itemChoose == cell)
            {
                itemChoose = null;
                ShowPlaceButton(false);
                return;
            }
            itemChoose = cell;
            cell.SetSelect(true);
            ShowPlaceButton(true);
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_ITEM, new[] { Click_Item.ITEM_ID, cell.data?.id ?? string.Empty });
        }

        /// <summary>The spawner spawns the chosen item at the player's next tap on the world.</summary>
        public void SetItemSelect()
        {
            var spawner = ItemManager.Instance;
            if (spawner != null)
                spawner.currentItemSO = itemChoose?.data;
        }

        public void SetUnlockItem(ItemUIHandle cell)
        {
            if (cell.data != null)
                PlayerData.player_data?.OnUnlockItem(cell.data.id);
        }

        public void ShowTabByType(TypeItem type)
        {
        }

        private void ShowPlaceButton(bool show)
        {
            if (selected != null)
                selected.gameObject.SetActive(show);
        }
    }
}
