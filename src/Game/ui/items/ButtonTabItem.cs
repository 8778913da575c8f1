using Engine;
using Engine.UI;
using Vesk.Item;

namespace Vesk.UI.Items
{
    /// <summary>One item-category tab of the HUD: a click runs <see cref="actionClick"/> with the tab.</summary>
    public class ButtonTabItem : Behaviour
    {
        /// <summary>The categories the tab shows; <see cref="TypeItem.All"/> shows everything.</summary>
        public List<TypeItem> types = new();
        /// <summary>Shown while the tab is selected.</summary>
        public Image? selection;
        public Action<ButtonTabItem>? actionClick;
        public Button? button;

        protected override void Start()
        {
            button ??= GetComponent<Button>();
            if (button == null)
                return;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => actionClick?.Invoke(this));
        }

        public void SetSelected(bool selected)
        {
            if (selection != null)
                selection.gameObject.SetActive(selected);
        }

        public bool IsSelected => selection != null && selection.gameObject.activeSelf;
    }
}
