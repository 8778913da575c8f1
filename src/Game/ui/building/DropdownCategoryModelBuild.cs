/*
 * Fills a drop-down with one entry per TypeModelBuild value and slides it in and out by tweening
 * the anchored position between zero and posY. A click goes from ItemCategoryModel.ClickButton to
 * ShowItemsCategory, which puts the previous entry back, and then to ChooseItem, which hides the
 * new one, tells the shop and closes the list. The shop calls Init after building its cells and
 * tabs, because Init picks the first entry and so makes the shop filter its cells at once.
 */
using Engine;
using Engine.UI;
using Vesk.Building;

namespace Vesk.UI.Building
{
    /// <summary>A sliding list of model categories; the chosen one is named on the label and left out of the list.</summary>
    public class DropdownCategoryModelBuild : Behaviour
    {
        public ShopModelBuild? ctr;
        public RectTransform? popupShow;
        public RectTransform? content;
        public Template? entryTemplate;
        public Text? nameItemChoose;
        public float timeShow = 0.5f;
        public float posY;
        public List<ItemCategoryModel> itemCategoryModels = new();
        public ItemCategoryModel? currentItem;

        protected override void OnEnable()
        {
            // Puts the list back at its closed position without a tween, so a list left open or
            // half-way does not reappear like that.
            if (popupShow != null)
                popupShow.anchoredPosition = new Vector2(0f, posY);
        }

        public void Init(ShopModelBuild owner)
        {
            ctr = owner;
            foreach (var type in Enum.GetValues<TypeModelBuild>())
                InitItem(type);
            if (popupShow != null)
            {
                // The closed offset is the list's own height, so a list 400 high rests at y = 400
                // and opens to y = 0.
                posY = popupShow.rect.height;
                popupShow.anchoredPosition = new Vector2(0f, posY);
            }
            if (itemCategoryModels.Count > 0)
                ChooseItem(itemCategoryModels[0]);
        }

        public void InitItem(TypeModelBuild type)
        {
            if (entryTemplate == null || content == null)
                return;
            var made = Instantiate(entryTemplate, content, false);
            // The copy is switched on explicitly, so the template itself may be kept inactive.
            made.SetActive(true);
            var entry = made.GetComponent<ItemCategoryModel>();
            if (entry == null)
                return;
            entry.Init(this, type);
            itemCategoryModels.Add(entry);
        }

        public void ChooseItem(ItemCategoryModel entry)
        {
            entry.gameObject.SetActive(false);
            currentItem = entry;
            if (nameItemChoose != null)
                nameItemChoose.text = entry.type.ToString().ToUpperInvariant();
            ctr?.ChangeCategory(entry.type);
            HidePopup();
        }

        public void ShowItemsCategory(ItemCategoryModel entry)
        {
            // The current entry is already hidden and named on the label, so choosing it again has
            // nothing to change.
            if (entry == currentItem)
                return;
            currentItem?.gameObject.SetActive(true);
            ChooseItem(entry);
        }

        public void ShowPopup()
        {
            // Scrolls the entries back to their starting position each time the list opens.
            if (content != null)
                content.anchoredPosition = Vector2.Zero;
            popupShow?.DOAnchorPos(Vector2.Zero, timeShow);
        }

        public void HidePopup() => popupShow?.DOAnchorPos(new Vector2(0f, posY), timeShow);
    }

    /// <summary>One category of the sliding list.</summary>
    public class ItemCategoryModel : Behaviour
    {
        public Text? nameTxt;
        public TypeModelBuild type;
        public DropdownCategoryModelBuild? ctr;
        public Button? button;

        protected override void Start() => button?.onClick.AddListener(ClickButton);

        public void Init(DropdownCategoryModelBuild owner, TypeModelBuild category)
        {
            ctr = owner;
            type = category;
            if (nameTxt != null)
                nameTxt.text = category.ToString().ToUpperInvariant();
        }

        public void ClickButton() => ctr?.ShowItemsCategory(this);
    }
}
