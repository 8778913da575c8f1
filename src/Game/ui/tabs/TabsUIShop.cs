/*
 * Switches the shop between pack lists by refilling one ShopPack grid. Setup runs once, from Start
 * or from the first tab request, whichever comes first, and loads tab 0. A later change updates
 * the indices, starts the inherited fade, which calls UpdateContentForTab midway, and swaps the
 * looks of the old and new buttons. The packs come from the shop lists in GameData, matched to
 * tabs by index.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.UI.Tabs
{
    /// <summary>The shop's tab bar: tab i shows the packs of the i-th shop pack asset; it builds itself on first use.</summary>
    public class TabsUIShop : TabsBar
    {
        public Color transparentColor = new(1f, 1f, 1f, 0f);
        public bool init;

        protected override void Start() => InitializeTabs();

        public void InitializeTabs()
        {
            if (init)
                return;
            // Set before the work, so setup is not repeated even when it stops early on a missing
            // content object.
            init = true;
            BindButtons();
            current = 0;
            previous = 0;
            SetInteractable(0, false);
            if (singleContent == null)
            {
                Log.Error("Single content reference is not assigned!");
                return;
            }
            singleContent.SetActive(true);
            EnsureCanvasGroup(singleContent);
            UpdateContentForTab(0);
        }

        public override void OnTabButtonClicked(int tabIndex)
        {
            // ShowShopByTab can ask for a tab before Start has run; the buttons and tab 0 must
            // exist before the indices are compared.
            InitializeTabs();
            // Asking for the tab already selected ends here, without event, sound or reload. On
            // first use that covers tab 0, which setup has just loaded.
            if (tabIndex == current)
                return;
            OnTabChange.Invoke(tabIndex);
            GameAudio.ClickButton();
            previous = current;
            current = tabIndex;
            FadeContentForTab(tabIndex);
            var old = Tab(previous);
            var now = Tab(current);
            // The old tab alone picks the style for both. With an icon image, the box is shown or
            // hidden by colour and the icon swaps sprites; without one, the select and unselect
            // sprites go onto the box image itself.
            if (old?.tabImage != null)
            {
                if (old.uiImage != null)
                    old.uiImage.color = transparentColor;
                if (now?.uiImage != null)
                    now.uiImage.color = Color.white;
                if (old.unselectSprite != null)
                    old.tabImage.sprite = old.unselectSprite;
                if (now?.tabImage != null && now.selectSprite != null)
                    now.tabImage.sprite = now.selectSprite;
            }
            else
            {
                if (old?.uiImage != null && old.unselectSprite != null)
                    old.uiImage.sprite = old.unselectSprite;
                if (now?.uiImage != null && now.selectSprite != null)
                    now.uiImage.sprite = now.selectSprite;
            }
            SetInteractable(previous, true);
            SetInteractable(current, false);
        }

        public override void UpdateContentForTab(int tabIndex)
        {
            var grid = singleContent != null ? singleContent.GetComponent<ShopPack>() : null;
            var lists = GameData.api?.dataDefaultSO?.listShopPackSO;
            if (grid == null || lists == null)
                return;
            // Cleared before the index is checked, so a tab without a pack list shows an empty
            // grid rather than the last tab's packs.
            grid.ClearData();
            if (tabIndex >= 0 && tabIndex < lists.Count && lists[tabIndex] != null)
                grid.LoadFromData(lists[tabIndex].packData, tabIndex);
        }
    }

    public class TabsUIHorizontal_Shop : TabsUIShop
    {
    }
}
