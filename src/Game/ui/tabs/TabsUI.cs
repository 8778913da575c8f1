/*
 * Runs a tab bar in which the selected tab's ItemCostume, if it has one, fills the shared content.
 * InitializeTabs binds the buttons, styles them and loads tab 0 at once; later clicks go through
 * OnTabButtonClicked, which restyles immediately and leaves the reload to the fade in TabsBar.
 * That fade calls back into UpdateContentForTab when the content has faded out. The current and
 * previous indices inherited from TabsBar drive both styling and button locking.
 */
using Engine;

namespace Vesk.UI.Tabs
{
    /// <summary>A tab bar whose tabs share one content object; a tab that carries a costume list loads it.</summary>
    public class TabsUI : TabsBar
    {
        public Color selectedColor = new(113f / 255f, 146f / 255f, 237f / 255f, 1f);

        protected override void Start() => InitializeTabs();

        public void InitializeTabs()
        {
            BindButtons();
            for (var i = 0; i < tabBtnsNum; i++)
            {
                var tab = tabBtns[i];
                // Only a tab with both a badge and a costume list is touched; other badges keep
                // the state they have.
                if (tab?.tagNew != null && tab.GetComponent<ItemCostume>() is { } costumes)
                    tab.tagNew.SetActive(costumes.IsCategoryTagNew());
            }
            current = 0;
            previous = 0;
            // Tabs from 1 on also get their box tint reset to white; tab 0 is styled separately
            // and keeps its tint.
            for (var i = 1; i < tabBtnsNum; i++)
                Style(i, false, true);
            Style(0, true, false);
            // The selected tab's button is kept locked, and each tab change moves the lock along.
            SetInteractable(0, false);
            if (singleContent != null)
            {
                singleContent.SetActive(true);
                EnsureCanvasGroup(singleContent);
            }
            Reload(0);
        }

        public override void OnTabButtonClicked(int tabIndex)
        {
            if (tabIndex == current)
                return;
            // Listeners run before the indices move, so during the event current still holds the
            // tab being left.
            OnTabChange.Invoke(tabIndex);
            previous = current;
            current = tabIndex;
            // Only starts the fade. The reload follows after FadeSeconds (0.15 s), while the
            // styling below is visible at once; without singleContent there is no reload.
            FadeContentForTab(tabIndex);
            Style(previous, false, false);
            Style(current, true, false);
            SetInteractable(previous, true);
            SetInteractable(current, false);
        }

        public override void UpdateContentForTab(int tabIndex) => Reload(tabIndex);

        /// <summary>Clears and reloads the selected tab's content at once, without a fade.</summary>
        public void ReloadCurrentTab() => Reload(current);

        private void Reload(int tabIndex)
        {
            // A tab without a costume list leaves the content as it is, not even cleared.
            var costumes = Tab(tabIndex)?.GetComponent<ItemCostume>();
            if (costumes == null)
                return;
            costumes.ClearData();
            costumes.LoadData();
        }

        private void Style(int index, bool selected, bool whiteBox)
        {
            var tab = Tab(index);
            if (tab == null)
                return;
            if (tab.uiImage != null)
            {
                if (whiteBox)
                    tab.uiImage.color = Color.white;
                var box = selected ? tab.selectBoxSprite : tab.unselectBoxSprite;
                // A tab without a sprite for this state keeps the picture it shows, so the select
                // and unselect sprites are optional.
                if (box != null)
                    tab.uiImage.sprite = box;
            }
            if (tab.tabImage != null)
            {
                var icon = selected ? tab.selectSprite : tab.unselectSprite;
                if (icon != null)
                    tab.tabImage.sprite = icon;
            }
        }
    }

    public class TabsUIHorizontal : TabsUI
    {
    }

    public class TabsUIVertical : TabsUI
    {
    }
}
