/*
 * Shows one world slot and turns its clicks into callbacks for the list that owns it. The owner
 * fills it with SetupMapData or clears it with RemoveMapData, and sets currentState itself, since
 * neither method changes it; that state decides what a click on the slot does. A rename runs from
 * StartEditing to EndEditing, which leaves storing the text to SaveMapName. The static
 * currentlyEditingInstance is shared by the slots, so that opening one rename closes another.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.Data;

namespace Vesk.UI
{
    /// <summary>One world slot of the world list: the world's name (renamed in place), its creation time, select, delete and rename.</summary>
    public class MapDataUI : Behaviour
    {
        public enum SlotState
        {
            Locked = 0,
            UnlockedEmpty = 1,
            UnlockedWithMap = 2,
        }

        /// <summary>Real seconds between a granted unlock and its effect.</summary>
        public const float UnlockDelay = 0.1f;

        /// <summary>The slot whose name is being edited, or none.</summary>
        public static MapDataUI? currentlyEditingInstance;

        public Text? worldNameText;
        public InputField? txtWorldName;
        public Text? createdDateText;
        public Button? selectButton;
        public Button? deleteButton;
        public Button? editButton;
        public WorldMapData? mapData;
        public Action<MapDataUI>? OnSelectedMap;
        public Action<MapDataUI>? OnDeleteMap;
        public Action<MapDataUI>? OnCreatedMap;
        public Action? OnUnlockSuccess;
        public bool isEditting;
        /// <summary>
        /// Tint of the edit icon while a rename is open; the picked slot's tint is set in
        /// SetSelectedStatus.
        /// </summary>
        public Color selectedColor = new(105f / 255f, 145f / 255f, 1f, 1f);
        public GameObject? lockMap;
        public GameObject? unlockMap;
        /// <summary>
        /// Active while the slot holds a world; showTextDefault is active when it holds none.
        /// </summary>
        public GameObject? showTextUnlock;
        public GameObject? showTextDefault;
        /// <summary>
        /// Last value given to SetLockState. Clicks go by currentState, so the two have to be set
        /// together.
        /// </summary>
        public bool isLocked;
        public SlotState currentState = SlotState.UnlockedEmpty;

        /// <summary>
        /// Set once the delete and edit listeners are added, because SetupMapData runs again on
        /// each refill and would add them twice.
        /// </summary>
        private bool _bound;

        public WorldMapData? GetData => mapData;

        protected override void Awake() => selectButton?.onClick.AddListener(OnClickSelectMap);

        protected override void OnDestroy()
        {
            // Saves the name typed so far and clears the static reference, which would otherwise
            // keep pointing at a destroyed slot.
            if (isEditting)
                EndEditing();
            selectButton?.onClick.RemoveListener(OnClickSelectMap);
            editButton?.onClick.RemoveListener(OnClickEditMapName);
        }

        public void SetupMapData(WorldMapData world)
        {
            mapData = world;
            // The label gets the escaped name, so that markup in a name shows as typed; the input
            // field gets the raw name, the form SaveMapName compares and stores.
            var shown = RichText.Escape(world.world_display ?? string.Empty);
            if (worldNameText != null)
                worldNameText.text = shown;
            if (txtWorldName != null)
            {
                txtWorldName.SetTextWithoutNotify(world.world_display ?? string.Empty);
                txtWorldName.interactable = false;
            }
            if (createdDateText != null)
                createdDateText.text = world.CreationText("dd/MM/yyyy HH:mm");
            showTextUnlock?.SetActive(true);
            showTextDefault?.SetActive(false);
            if (_bound)
                return;
            _bound = true;
            deleteButton?.onClick.AddListener(OnClickDeleteMap);
            editButton?.onClick.AddListener(OnClickEditMapName);
        }

        public void RemoveMapData()
        {
            // Has to come before mapData is cleared: SaveMapName does nothing without data, and
            // the typed name would be lost.
            if (isEditting)
                EndEditing();
            mapData = null;
            if (worldNameText != null)
                worldNameText.text = string.Empty;
            txtWorldName?.SetTextWithoutNotify(string.Empty);
            if (createdDateText != null)
                createdDateText.text = string.Empty;
            showTextUnlock?.SetActive(false);
            showTextDefault?.SetActive(true);
            SetSelectedStatus(false);
        }

        /// <summary>Picked slots are tinted green.</summary>
        public void SetSelectedStatus(bool selected)
        {
            if (selectButton?.targetGraphic is Image image)
                image.color = selected ? new Color(0f, 1f, 0f, 1f) : Color.white;
        }

        public void OnClickSelectMap()
        {
            switch (currentState)
            {
                case SlotState.Locked:
                    OnTryUnlock();
                    break;
                case SlotState.UnlockedEmpty:
                    OnCreatedMap?.Invoke(this);
                    break;
                // A slot in this state without data matches no case, and the click does nothing.
                case SlotState.UnlockedWithMap when mapData != null:
                    OnSelectedMap?.Invoke(this);
                    break;
            }
        }

        /// <summary>
        /// Asks for a rewarded ad and goes on only if it reports success. SetLockState changes
        /// isLocked and the lock objects; the new currentState and the stored unlock are left to
        /// the owner's OnUnlockSuccess.
        /// </summary>
        public void OnTryUnlock()
        {
            ActionAdsManager.Instance?.ShowRewardItemAd(success =>
            {
                if (!success)
                    return;
                Tweens.DelayedCall(UnlockDelay, () =>
                {
                    // The slot may have been destroyed during the delay.
                    if (this == null)
                        return;
                    SetLockState(false);
                    OnUnlockSuccess?.Invoke();
                });
            });
        }

        public void OnClickDeleteMap()
        {
            if (mapData != null)
                OnDeleteMap?.Invoke(this);
        }

        public void OnClickEditMapName()
        {
            if (mapData == null)
                return;
            // The edit button works both ways: a second click ends the rename and saves it.
            if (isEditting)
            {
                EndEditing();
                return;
            }
            // Ending the other slot's rename saves its name and frees the static reference before
            // this slot takes it.
            if (currentlyEditingInstance != null && currentlyEditingInstance != this)
                currentlyEditingInstance.EndEditing();
            StartEditing();
        }

        public void StartEditing()
        {
            isEditting = true;
            currentlyEditingInstance = this;
            if (txtWorldName != null)
            {
                txtWorldName.interactable = true;
                txtWorldName.gameObject.SetActive(true);
                txtWorldName.ActivateInputField();
            }
            worldNameText?.gameObject.SetActive(false);
            UpdateIconColor(true);
            QuestManager.Instance?.ProcessGameplayAction(QuestType.RenameMap, 1);
        }

        public void EndEditing()
        {
            isEditting = false;
            // Cleared only while it still points here, so that another slot's rename is not
            // forgotten.
            if (currentlyEditingInstance == this)
                currentlyEditingInstance = null;
            if (txtWorldName != null)
            {
                txtWorldName.DeactivateInputField();
                txtWorldName.interactable = false;
                txtWorldName.gameObject.SetActive(false);
            }
            UpdateIconColor(false);
            // Comes before the label is shown again, as it also refreshes the label's text.
            SaveMapName();
            worldNameText?.gameObject.SetActive(true);
        }

        /// <summary>An empty name or the same name keeps the old one; any other text becomes the world's name.</summary>
        public void SaveMapName()
        {
            if (mapData == null || txtWorldName == null)
                return;
            var text = txtWorldName.text;
            if (string.IsNullOrEmpty(text) || text == mapData.world_display)
            {
                // Puts the stored name back in the field, so an emptied field does not stay empty
                // for the next rename.
                txtWorldName.SetTextWithoutNotify(mapData.world_display ?? string.Empty);
            }
            else
            {
                mapData.world_name = text;
                mapData.world_display = text;
                // Written at once: leaving from the world list saves no player file, and the next
                // launch would show the old name.
                PlayerData.player_data?.Save();
            }
            if (worldNameText != null)
                worldNameText.text = RichText.Escape(mapData.world_display ?? string.Empty);
        }

        public void UpdateIconColor(bool editing)
        {
            // The edit button's own picture when it has one, else its background.
            var icon = editButton?.transform.Find("Icon")?.GetComponent<Image>() ?? editButton?.targetGraphic;
            if (icon != null)
                icon.color = editing ? selectedColor : Color.white;
        }

        public void SetLockState(bool locked)
        {
            isLocked = locked;
            lockMap?.SetActive(locked);
            unlockMap?.SetActive(!locked);
        }

        public void SetEmptyState(bool empty)
        {
            unlockMap?.SetActive(!empty);
            lockMap?.SetActive(empty);
        }
    }
}
