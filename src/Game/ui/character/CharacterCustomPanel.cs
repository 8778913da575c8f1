/*
 * Runs the character popup and the profile editor that opens on top of it. There are two pairs of
 * gender buttons: the fields ending in Popup show the saved gender and open the editor, while
 * MaleButton and FemaleButton make the choice inside it. That choice lives only in the button
 * pictures until EditProfile reads it back. A changed gender then passes through a rewarded ad and
 * a short delay before OnSexToggleChanged stores it, dresses the player and refreshes the preview.
 * Start relies on the button images that Awake looks up.
 */
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pg58.Ads;
using Vesk.Character;
using Vesk.Controller;
using Vesk.UI.Tabs;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// The character popup: name, id, level, the costume tabs and a profile editor that changes the
    /// name and, for a rewarded ad, the gender (which puts on that gender's default costume).
    /// </summary>
    public class CharacterCustomPanel : UIPopup
    {
        /// <summary>Real seconds between a granted gender change and its effect.</summary>
        public const float GenderChangeDelay = 0.1f;

        public Button? btnBack;
        public Button? btnSettings;
        public RectTransform? rtContainer;
        public Template? costumeTableTemplate;
        public TabsUI? costumeTable;
        public InputField? playerNameInputField;
        public InputField? playerIdInputField;
        public Text? txtLevel;
        public PreviewCharacterFashion? previewCharacter;
        public ToggleSwitch? sexToggleSwitch;
        public GameObject? popupEditProfile;
        public GameObject? shadowChange;
        public Button? btnEditProfile;
        public Button? btnClosePopup;
        public InputField? playerNameInputFieldPopup;
        public Button? MaleButton;
        public Button? FemaleButton;
        public Button? MaleButtonPopup;
        public Button? FemaleButtonPopup;
        public Button? editName;
        public Sprite? spriteSelectMale;
        public Sprite? spriteSelectFemale;
        public Sprite? spriteUnSelectMale;
        public Sprite? spriteUnSelectFemale;

        private Image? _maleImage;
        private Image? _femaleImage;
        private Image? _maleImagePopup;
        private Image? _femaleImagePopup;

        protected override void Awake()
        {
            base.Awake();
            // A button whose target graphic is not an Image leaves null here, and the gender
            // methods then skip that picture.
            _maleImage = MaleButton?.targetGraphic as Image;
            _femaleImage = FemaleButton?.targetGraphic as Image;
            _maleImagePopup = MaleButtonPopup?.targetGraphic as Image;
            _femaleImagePopup = FemaleButtonPopup?.targetGraphic as Image;
        }

        protected override void Start()
        {
            var player = PlayerData.player_data;
            var info = player?.userInfo;
            if (playerNameInputField != null)
                playerNameInputField.text = info?.user_name ?? string.Empty;
            if (playerIdInputField != null)
            {
                playerIdInputField.text = info?.user_id ?? string.Empty;
                // The id can be read but not edited until EditIDButtonClick unlocks the field.
                playerIdInputField.interactable = false;
            }
            if (txtLevel != null && GameData.api != null && info != null)
                txtLevel.text = "Lv " + GameData.api.GetLevelByExp(info.totalExp).level.ToString(CultureInfo.InvariantCulture);
            // Without player data the popup shows male, the same fallback as the other gender
            // checks in this class.
            SetGenderUIPopup(info?.IsMale ?? true);
            btnBack?.onClick.AddListener(OnBackClick);
            btnSettings?.onClick.AddListener(PopupView.ShowPopupSetting);
            editName?.onClick.AddListener(OnOpenPopupProfile);
            // On the main popup both gender buttons lead to the editor, so a press there changes
            // nothing by itself.
            MaleButtonPopup?.onClick.AddListener(OnOpenPopupProfile);
            FemaleButtonPopup?.onClick.AddListener(OnOpenPopupProfile);
            MaleButton?.onClick.AddListener(OnSwitchMale);
            FemaleButton?.onClick.AddListener(OnSwitchFemale);
            playerNameInputField?.onEndEdit.AddListener(OnNameEndEdit);
            btnClosePopup?.onClick.AddListener(OnClosePopupProfile);
            btnEditProfile?.onClick.AddListener(EditProfile);
            // A tab bar already assigned in the scene is kept; a copy is made only when there is
            // none.
            if (costumeTableTemplate != null && costumeTable == null)
                costumeTable = CreateCostumeTable(costumeTableTemplate, rtContainer);
            sexToggleSwitch?.onSexSwitch.AddListener(OnSexToggleChanged);
        }

        /// <summary>A copy of a tab-bar template under the parent (the tabs' container when none is given).</summary>
        public TabsUI? CreateCostumeTable(Template? template, Transform? parent = null)
        {
            if (template == null)
                return null;
            var made = Instantiate(template, parent ?? rtContainer, false);
            // Looks on the copy's root first and then among its children; true includes inactive
            // ones, so a tab bar that starts switched off is still found.
            return made.GetComponent<TabsUI>() ?? made.GetComponentInChildren<TabsUI>(true);
        }

        /// <summary>The editor's apply icon, and its two pictures: a plain apply, and the ad mark when a new gender costs an ad.</summary>
        public Image? applyIcon;
        public Sprite? spriteApply;
        public Sprite? spriteApplyAd;

        public void SetGenderUI(bool isMale)
        {
            SetPair(_maleImage, _femaleImage, isMale);
            // Compares the choice with the saved gender to pick the apply icon. For a saved male,
            // choosing female shows the ad mark, and going back to male restores the plain icon.
            var changes = isMale != (PlayerData.player_data?.userInfo?.IsMale ?? true);
            if (applyIcon != null && (changes ? spriteApplyAd : spriteApply) is { } icon)
                applyIcon.sprite = icon;
        }

        public void SetGenderUIPopup(bool isMale) => SetPair(_maleImagePopup, _femaleImagePopup, isMale);

        private void SetPair(Image? male, Image? female, bool isMale)
        {
            // One flag sets both pictures, so exactly one button looks selected: true gives the
            // male button its selected sprite and the female button its unselected one. A missing
            // sprite leaves that picture unchanged.
            if (male != null && (isMale ? spriteSelectMale : spriteUnSelectMale) is { } m)
                male.sprite = m;
            if (female != null && (isMale ? spriteUnSelectFemale : spriteSelectFemale) is { } f)
                female.sprite = f;
        }

        public void OnNameEndEdit(string name)
        {
            if (PlayerData.player_data?.userInfo != null)
                PlayerData.player_data.UpdateUserName(name);
        }

        public void OnOpenPopupProfile()
        {
            popupEditProfile?.SetActive(true);
            shadowChange?.SetActive(true);
            var info = PlayerData.player_data?.userInfo;
            // The editor is refilled from the saved data on each opening, so a name or gender left
            // unapplied last time is dropped.
            if (playerNameInputFieldPopup != null)
                playerNameInputFieldPopup.text = info?.user_name ?? string.Empty;
            SetGenderUI(info?.IsMale ?? true);
        }

        public void OnSwitchMale() => SetGenderUI(true);

        public void OnSwitchFemale() => SetGenderUI(false);

        public void OnClosePopupProfile()
        {
            popupEditProfile?.SetActive(false);
            shadowChange?.SetActive(false);
        }

        /// <summary>The editor's gender, read from its male button's picture.</summary>
        private bool ChosenMale => _maleImage == null ? (PlayerData.player_data?.userInfo?.IsMale ?? true) : _maleImage.sprite == spriteSelectMale;

        /// <summary>Applies the editor: a new gender costs a rewarded ad; the same gender saves the name only.</summary>
        public void EditProfile()
        {
            var player = PlayerData.player_data;
            var info = player?.userInfo;
            if (player == null || info == null)
                return;
            // Read before the ad is requested and captured by the callbacks below, so what the
            // buttons show later cannot alter the gender being applied. Without a male button
            // image it equals the saved gender, and only the name is saved.
            var male = ChosenMale;
            if (male == info.IsMale)
            {
                OnClosePopupProfile();
                ApplyEditedName(player);
                return;
            }
            // With no ads manager a gender change stops here: the editor stays open and the typed
            // name is not applied either.
            var pacing = ActionAdsManager.Instance;
            if (pacing == null)
                return;
            pacing.ShowRewardItemAd(success =>
            {
                // Taken before the update, so the event names the gender being left: a male player
                // changing to female sends "change_genderMale". It is sent whether or not the
                // reward was granted.
                var old = player.userInfo?.IsMale ?? true ? "Male" : "Female";
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "change_gender" + old });
                // Without the reward nothing is stored, and the editor stays open with the choice
                // still showing.
                if (!success)
                    return;
                Tweens.DelayedCall(GenderChangeDelay, () =>
                {
                    OnClosePopupProfile();
                    // The name goes first so that the Save inside OnSexToggleChanged comes after
                    // both the name and the gender have been updated.
                    ApplyEditedName(player);
                    player.UpdateUserGender(male);
                    OnSexToggleChanged(male);
                    // OnSexToggleChanged does not touch the button pictures, so the main popup's
                    // pair is brought into line here.
                    SetGenderUIPopup(male);
                });
            });
        }

        private void ApplyEditedName(PlayerData player)
        {
            // The stored name is used only when the editor yields no text at all, for example
            // because its input field is not assigned.
            var name = playerNameInputFieldPopup?.text ?? player.userInfo?.user_name ?? string.Empty;
            player.UpdateUserName(name);
            // Copies the name to the main popup's field, which is otherwise filled only in Start
            // and would go on showing the old one.
            if (playerNameInputField != null)
                playerNameInputField.text = name;
        }

        /// <summary>The gender switch: that gender's default costume, the file written once, the preview and the tab reloaded.</summary>
        public void OnSexToggleChanged(bool isMale)
        {
            // Reached from the gender switch and from EditProfile after a granted ad.
            var player = PlayerData.player_data;
            if (player?.userInfo == null)
                return;
            // Gender and costume are both updated before Save, and the preview and tab reload
            // last, so that they draw from the new data.
            player.UpdateUserGender(isMale);
            CharacterDefaults.PutOnDefaults(player, isMale);
            player.Save();
            previewCharacter?.LoadSwitchPlayer();
            costumeTable?.ReloadCurrentTab();
        }

        public void OnBackClick()
        {
            ActionAdsManager.Instance?.ShowAd(AdTrigger.Back);
            Hide(false);
            // Locks the name field again in case EditNameButtonClick had unlocked it, so the next
            // visit starts read-only.
            if (playerNameInputField != null)
                playerNameInputField.interactable = false;
            PlayerData.player_data?.Save();
        }

        public override bool OnEscape()
        {
            // Escape closes the innermost layer first: with the editor open, one press closes it
            // and a second leaves the popup by the same route as the back button, including its ad
            // request and save.
            if (popupEditProfile != null && popupEditProfile.activeSelf)
                OnClosePopupProfile();
            else
                OnBackClick();
            return true;
        }

        public void EditNameButtonClick()
        {
            if (playerNameInputField == null)
                return;
            // The field has to be interactable before it is activated, since an input field that
            // is not interactable does not take focus.
            playerNameInputField.interactable = true;
            playerNameInputField.ActivateInputField();
        }

        public void EditIDButtonClick()
        {
            if (playerIdInputField != null)
                playerIdInputField.interactable = true;
        }
    }

    /// <summary>The default costume of a gender, put on the player.</summary>
    public static class CharacterDefaults
    {
        public static void PutOnDefaults(PlayerData player, bool isMale)
        {
            var defaults = GameData.api?.dataDefaultSO;
            // Without default data or user info the player keeps the current costume.
            if (defaults == null || player.userInfo == null)
                return;
            var pieces = isMale ? defaults.GetMaleFashionDefault() : defaults.GetFemaleFashionDefault();
            var fashion = new Dictionary<Fashion_type, UserFashionData>();
            // Keyed by costume type, so each type holds one piece; if two default pieces share a
            // type, the later one in the list wins.
            foreach (var piece in pieces)
                fashion[piece.fashion_Type] = new UserFashionData(piece.GetId, piece.fashion_Type);
            player.UpdateFashionDefault(fashion);
        }
    }
}
