/*
 * Shows one costume entry in a grid cell and passes clicks on to the owner of the list. The owner
 * calls SetData, which keeps the entry and pushes caption, icon, lock, selection and price into
 * the widgets, and assigns onClick; buying and equipping are decided there, not here. A widget
 * that is null is skipped.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Vesk.Controller;

namespace Vesk.UI
{
    /// <summary>One costume cell: caption, icon, lock panel with its price or "Claim", selection marks and the "new" badge.</summary>
    public class CostumeItemView : Behaviour
    {
        public Button? btnClick;
        public Text? costumeName;
        public Image? icon;
        public GameObject? markSelected;
        public GameObject? itemSelection;
        public GameObject? lockedPanel;
        public Image? lockTypeIcon;
        public Text? unlockPrice;
        public bool isUnlocked;
        public bool isSelected;
        public CostumeData? data;
        public GameObject? tagNew;
        public Action? onClick;

        /// <summary>
        /// The listener looks up onClick at the moment of the click, so the owner may set or
        /// replace it after Start.
        /// </summary>
        protected override void Start() => btnClick?.onClick.AddListener(Button_OnClick);

        public void Button_OnClick() => onClick?.Invoke();

        public void SetData(CostumeData entry, bool isUnlock, bool selected)
        {
            data = entry;
            if (costumeName != null)
                costumeName.text = entry.costumeName ?? string.Empty;
            // The entry's own sprite name is tried first, then its id; if neither finds a picture,
            // SetIcon leaves the present one.
            SetIcon(UISpriteLibrary.Get(entry.costumeSprite) ?? UISpriteLibrary.Get(entry.id));
            SetUnlockState(isUnlock);
            SetSelectState(selected);
            if (unlockPrice != null)
                unlockPrice.text = entry.lockType == LockType.Ads ? "Claim" : entry.costumePrice.ToString(CultureInfo.InvariantCulture);
            // Has to follow the price text, because the new size is measured from it.
            ResizeBasedOnText();
            SetTagNew();
        }

        public void SetUnlockState(bool unlocked)
        {
            isUnlocked = unlocked;
            if (lockedPanel != null)
                lockedPanel.SetActive(!unlocked);
        }

        public void SetSelectState(bool selected)
        {
            isSelected = selected;
            if (markSelected != null)
                markSelected.SetActive(selected);
            if (itemSelection != null)
                itemSelection.SetActive(selected);
        }

        public void SetIcon(Sprite? sprite)
        {
            if (icon != null && sprite != null)
                icon.sprite = sprite;
        }

        public void ResizeBasedOnText()
        {
            if (unlockPrice == null)
                return;
            var rect = UIFactory.RectOf(unlockPrice);
            rect.sizeDelta = new Vector2(unlockPrice.preferredWidth, unlockPrice.preferredHeight);
        }

        public void SetTagNew()
        {
            // Without an id the badge stays as it is; without GameData it is hidden.
            if (tagNew != null && data?.id != null)
                tagNew.SetActive(GameData.api != null && GameData.api.IsItemHasTagNew(data.id, data.tag_new));
        }
    }
}
