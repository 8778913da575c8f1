using Engine;
using Engine.UI;
using Vesk.Controller;

namespace Vesk.UI
{
    public partial class PopupView
    {
        protected override void Update()
        {
            // In the game scene the player's desktop controls take Esc (the top popup, else settings).
            if (GameView.api == null && Input.GetKeyDown(KeyCode.Escape) && InputField.focused == null && !Services.Ads.HouseAdPresenter.TakesKeys)
                OnEscape();
        }

        /// <summary>
        /// Esc: the topmost visible popup takes it through its own close or back button (popups whose
        /// only ways out are choices keep it); the block list closes; with nothing open the world list
        /// goes back.
        /// </summary>
        public void OnEscape()
        {
            var inventory = InventoryView.api;
            for (var layer = lstContainer.Count - 1; layer >= 0; layer--)
            {
                var container = lstContainer[layer];
                if (container == null)
                    continue;
                for (var i = container.childCount - 1; i >= 0; i--)
                {
                    var child = container.GetChild(i);
                    if (!child.gameObject.activeSelf)
                        continue;
                    if (inventory != null && inventory.popupInventory != null && child == inventory.popupInventory.transform)
                    {
                        inventory.OnClickCloseInventory();
                        return;
                    }
                    var popup = child.GetComponent<UIPopup>();
                    if (popup != null && popup.is_active)
                    {
                        popup.OnEscape();
                        return;
                    }
                }
            }
            foreach (var popup in FindObjectsOfType<UIPopup>())
                if (popup.is_active && popup.gameObject.activeInHierarchy)
                {
                    popup.OnEscape();
                    return;
                }
            var worlds = FindObjectOfType<SaveLoadCreativeMode>();
            if (worlds != null && worlds.is_active)
                worlds.OnClickBack();
        }
    }
}
