/*
 * Draws one catalogue cell, decides whether its item is locked, and handles the place button that
 * ends a choice. PopupItemCtr calls Init on a new cell and RecheckLockItem at every opening; both
 * work the lock out again through IsUnlocked. A click goes to PopupItemCtr.ChooseItem when the
 * cell is open, or to a rewarded ad when the lock is of the Ads kind. ChangePosItem later passes
 * the choice, held in the static PopupItemCtr.itemChoose, to the spawner.
 */
using Engine;
using Engine.UI;
using Pg58.Ads;
using Vesk.Controller;
using Vesk.Item;
using Vesk.Utils;
using ItemLockType = Vesk.Item.LockType;

namespace Vesk.UI.Items
{
    /// <summary>One catalogue item of the item popup: icon, frame, ad-lock badge and "new" badge.</summary>
    public partial class ItemUIHandle : Behaviour
    {
        public Image? img;
        public PopupItemCtr? ctr;
        public Image? bg;
        public Sprite? selectImage;
        public Sprite? unselectImage;
        public GameObject? lockAds;
        public GameObject? tagNew;
        public ItemSO? data;
        public bool isLock;

        public void Init(PopupItemCtr owner, ItemSO entry)
        {
            // Both fields must be set before the two calls below, which derive the lock state and
            // the new badge from data.
            ctr = owner;
            data = entry;
            if (img != null && entry.icon != null)
                img.sprite = entry.icon;
            RecheckLockItem();
            SetTagNew();
        }

        /// <summary>
        /// Starts from a clean state, so it also drops the selection frame. Unlocks gained since
        /// the last opening show up here.
        /// </summary>
        public void RecheckLockItem()
        {
            lockAds?.SetActive(false);
            SetSelect(false);
            SetLock(!IsUnlocked(data));
        }

        /// <summary>Free, unlocked in the record, all unlocked, the test build, or unlocked by an ad this run.</summary>
        public static bool IsUnlocked(ItemSO? entry)
        {
            if (entry == null)
                return false;
            var player = PlayerData.player_data;
            // One passing test is enough. An Ads item missing from the player's record still opens
            // if CheckUnlockRewardItem knows its id; with the player and both api objects null,
            // only Free items pass.
            return entry.lockType == ItemLockType.Free
                || (player != null && player.IsUnlockItem(entry.id))
                || (player != null && player.UnlockAllItem())
                || (GameData.api != null && GameData.api.creative_mode)
                || (GameSave.api != null && GameSave.api.CheckUnlockRewardItem(entry.id));
        }

        public void SetLock(bool locked)
        {
            lockAds?.SetActive(false);
            isLock = locked;
            // The badge is for Ads locks alone. An item locked in another way has isLock true but
            // no badge, and OnClick does nothing for it.
            if (locked && data?.lockType == ItemLockType.Ads)
                lockAds?.SetActive(true);
        }

        public void SetSelect(bool selected)
        {
            // When the wanted state has no sprite, the background keeps the one it has.
            if (bg != null && (selected ? selectImage : unselectImage) is { } sprite)
                bg.sprite = sprite;
        }

        public void SetTagNew()
        {
            if (tagNew != null && data != null)
                tagNew.SetActive(GameData.api != null && GameData.api.IsItemHasTagNew(data.id, data.tag_new));
        }

        public void OnClick()
        {
            if (!isLock)
                ctr?.ChooseItem(this);
            else if (data?.lockType == ItemLockType.Ads)
                UnlockByAds();
        }

        /// <summary>A rewarded ad unlocks the item for the rest of the run and chooses it.</summary>
        public void UnlockByAds()
        {
            var id = data?.id;
            if (id == null)
                return;
            ActionAdsManager.Instance?.ShowRewardItemAd(success =>
            {
                if (success)
                {
                    // Recorded before the cell is touched, so the unlock holds even if the cell is
                    // gone when the ad ends; the next recheck finds it through IsUnlocked.
                    GameSave.api?.SetUnlockRewardItem(id);
                    if (this != null)
                        SetUnlock();
                }
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, id });
            });
        }

        public void SetUnlock()
        {
            // Cleared before choosing, so a later click on the cell reaches ChooseItem and does
            // not start another ad.
            SetLock(false);
            ctr?.ChooseItem(this);
        }
    }

    /// <summary>The place button over the item popup: a press hands the chosen item to the spawner and closes the popup.</summary>
    public class ChangePosItem : Behaviour, IPointerDownHandler
    {
        public PopupItemCtr? ctr;
        public float z = 5f;

        public void OnPointerDown(PointerEventData eventData)
        {
            if (ctr == null)
                return;
            // The choice outlives Hide because itemChoose is static; the popup's next Show clears
            // both it and the spawner's item.
            ctr.SetItemSelect();
            ctr.Hide(true);
        }
    }
}
