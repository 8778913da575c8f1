using System.Collections;
using Engine;
using Vesk.Tutorial;
using Vesk.Item;
using Vesk.UI;
using Vesk.UI.Items;

namespace Vesk.Controller
{
    public partial class GameView
    {
        /// <summary>Opens the item popup on some categories; the tabs are deselected when it hides.</summary>
        public void OpenPopupItem(List<TypeItem> types)
        {
            var popups = PopupView.api;
            if (popups != null)
                popups.hidePopupActionMore = OnHideSelectItem;
            if (!PopupView.ShowPopupListItem(types))
                return;
            HideMainQuest();
            HideButtonEquipItem();
            GameInputView.api?.CheckUpdateQuestInventoryUI();
        }

        /// <summary>
        /// The open tab closes the popup; another tab, or the last one once the popup has closed
        /// (placing an item closes it), opens it on its categories.
        /// </summary>
        public void OnClickTap(ButtonTabItem tap)
        {
            if (btTap == tap && PopupView.IsPopupItemShown)
            {
                btTap = null;
                PopupView.HidePopupItem();
                return;
            }
            btTap = tap;
            foreach (var tab in listTapItem)
                tab?.SetSelected(false);
            tap.SetSelected(true);
            OpenPopupItem(tap.types);
        }

        public void OpenTabByType(TypeItem type)
        {
            OnHideSelectItem();
            btTap = null;
            foreach (var tab in listTapItem)
                if (tab != null && tab.types.Contains(type))
                {
                    OnClickTap(tab);
                    return;
                }
        }

        public void OnHideSelectItem()
        {
            foreach (var tab in listTapItem)
                tab?.SetSelected(false);
        }

        /// <summary>Once the item tutorial is done, the HUD opens the item popup at the boss tab.</summary>
        private void StartOpeningTab()
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial == null || !tutorial.CheckIdTutorialDone(PopupView.TutorialActionItem))
                return;
            StartRoutine(OpenBossTabSoon());
        }

        private IEnumerator OpenBossTabSoon()
        {
            yield return WaitSeconds.For(0.1f);
            OpenTabByType(TypeItem.Boss);
        }
    }
}
