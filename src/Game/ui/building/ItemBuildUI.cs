/*
 * Holds the small views of the model catalogue, which ShopModelBuild creates and fills through
 * their Init methods. Clicks travel back to that owner: a cell reports itself through SelectModel
 * and ShowDataModelBuild, a tab through ClickTabButton, and the owner then passes the picked model
 * to PreviewModelUI. Cells share one static selection, so that picking one can clear the mark on
 * another without searching the list. Tabs hold no selection state of their own; the shop switches
 * their pictures.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.Building;
using Vesk.Controller;

namespace Vesk.UI.Building
{
    /// <summary>One model cell of the catalogue: picture, name, required level, rewards and the "new" badge.</summary>
    public class ItemBuildUI : Behaviour
    {
        /// <summary>
        /// Shared by all cells, whichever list they belong to, and set only by SelectModel. It may
        /// refer to a destroyed cell, hence the null test before use.
        /// </summary>
        public static ItemBuildUI? currentlySelected;

        public RawImage? icon;
        public Image? iconImage;
        public Text? nameTxt;
        public Text? txtLevelActive;
        public ModelBuildSO? dataModel;
        public ShopModelBuild? ctr;
        public GameObject? selectObject;
        public List<Text> lstTxtReward = new();
        public List<Image> lstIconReward = new();
        public GameObject? tagNew;
        public Button? button;

        /// <summary>Pictures of the reward kinds; the content sets them.</summary>
        public static Func<RewardType, Sprite?>? RewardIcon;

        protected override void Start() => button?.onClick.AddListener(SelectModel);

        public void Init(ShopModelBuild owner, ModelBuildSO model)
        {
            ctr = owner;
            dataModel = model;
            // A model whose icon is not in the library keeps the picture the cell already has.
            if (iconImage != null && UISpriteLibrary.Get(model.icon) is { } sprite)
                iconImage.sprite = sprite;
            // The asset name stands in only when nameModel is null; an empty nameModel is shown as
            // it is.
            if (nameTxt != null)
                nameTxt.text = model.nameModel ?? model.name;
            if (txtLevelActive != null)
                txtLevelActive.text = "Lvl " + model.levelActive.ToString(CultureInfo.InvariantCulture);
            // All slots are cleared first, because the loop below only switches slots on. With
            // four slots and two rewards, the last two stay hidden.
            HideReward();
            // A reward needs both a text and an icon, so the shorter list sets the limit: three
            // texts and two icons give two usable slots.
            var slots = Math.Min(lstTxtReward.Count, lstIconReward.Count);
            for (var i = 0; i < model.rewards.Count && i < slots; i++)
            {
                var reward = model.rewards[i];
                // A null reward still uses up its index, so its slot stays hidden and later
                // rewards do not move up.
                if (reward == null)
                    continue;
                if (lstIconReward[i] != null && RewardIcon?.Invoke(reward.type) is { } rewardSprite)
                    lstIconReward[i].sprite = rewardSprite;
                // The amount is asked for once, while the cell is being filled, and the caption
                // then keeps it; 5 is written as "+5".
                if (lstTxtReward[i] != null)
                    lstTxtReward[i].text = string.Format(CultureInfo.InvariantCulture, "+{0}", reward.GetRandomAmount());
                SetSlot(i, true);
            }
            // Without game data the badge is hidden, as there is nothing to ask whether the model
            // still counts as new.
            if (tagNew != null)
                tagNew.SetActive(GameData.api != null && GameData.api.IsItemHasTagNew(model.name, model.tagNew));
            Deselect();
        }

        public void HideReward()
        {
            // Runs to the longer list, unlike the fill loop, so a text or icon without a partner
            // is hidden too. SetSlot checks each index against its own list.
            for (var i = 0; i < Math.Max(lstTxtReward.Count, lstIconReward.Count); i++)
                SetSlot(i, false);
        }

        private void SetSlot(int i, bool on)
        {
            if (i < lstTxtReward.Count && lstTxtReward[i] != null)
                lstTxtReward[i].gameObject.SetActive(on);
            if (i < lstIconReward.Count && lstIconReward[i] != null)
                lstIconReward[i].gameObject.SetActive(on);
        }

        public void SelectModel()
        {
            // Clears the old mark before setting the new one, and skips this cell so that a
            // repeated click does not switch its mark off and on.
            if (currentlySelected != null && currentlySelected != this)
                currentlySelected.Deselect();
            Select();
            currentlySelected = this;
            // The shop returns early when the cell's model is already on show, so clicking it
            // again does not rebuild the 3D preview.
            ctr?.ShowDataModelBuild(this);
        }

        public void Select() => selectObject?.SetActive(true);

        public void Deselect() => selectObject?.SetActive(false);
    }

    /// <summary>One tab of the catalogue, labelled with its type's name as written.</summary>
    public class ButtonTabInModelBuild : Behaviour
    {
        public Text? nameTab;
        public Image? img;
        public Sprite? spriteSelect;
        public Sprite? spriteUnselect;
        public ShopModelBuild? ctr;
        public TypeItemInCategoryModel type;
        public Button? button;

        protected override void Start() => button?.onClick.AddListener(OnClick);

        public void Init(ShopModelBuild owner, TypeItemInCategoryModel tabType)
        {
            ctr = owner;
            type = tabType;
            if (nameTab != null)
                nameTab.text = tabType.ToString();
            // Every tab starts unselected; the shop marks the "All" tab once it has created them
            // all.
            SetSelect(false);
        }

        public void SetSelect(bool selected)
        {
            // When the picture for the wanted state is missing, the tab keeps its current one.
            if (img != null && (selected ? spriteSelect : spriteUnselect) is { } sprite)
                img.sprite = sprite;
        }

        public void OnClick() => ctr?.ClickTabButton(this);
    }

    /// <summary>The picked model's captions: name, block count and picture.</summary>
    public class PreviewModelUI : Behaviour
    {
        public Text? nameTxt;
        public Text? numberBlockTxt;
        public RawImage? icon;

        protected override void Start()
        {
            if (nameTxt != null && nameTxt.text.Length == 0)
                nameTxt.text = string.Empty;
            if (numberBlockTxt != null && numberBlockTxt.text.Length == 0)
                numberBlockTxt.text = string.Empty;
            // The raw picture is hidden at the start, and Showing leaves it hidden, since it fills
            // in the two captions only.
            icon?.gameObject.SetActive(false);
        }

        public void Showing(ModelBuildSO model)
        {
            if (nameTxt != null)
                nameTxt.text = model.nameModel ?? model.name;
            if (numberBlockTxt != null)
                numberBlockTxt.text = model.BlockCount.ToString(CultureInfo.InvariantCulture) + " blocks";
        }
    }

    /// <summary>Parents objects under its scroll view's content.</summary>
    public class ModelBuildScroll : Behaviour
    {
        public ScrollRect? scrollView;

        public void AddItemContent(GameObject item)
        {
            // Passing false keeps the item's local position, rotation and scale, so it is laid out
            // relative to the content. Without a scroll view the item stays where it was.
            if (scrollView?.content != null)
                item.transform.SetParent(scrollView.content, false);
        }

        public void SetRectTransform(Vector3 position)
        {
            // Uses X and Y and drops Z, because an anchored position is two-dimensional.
            if (transform is RectTransform rect)
                rect.anchoredPosition = new Vector2(position.X, position.Y);
        }

        public ScrollRect? GetScrollView() => scrollView;
    }
}
