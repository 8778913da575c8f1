/*
 * Fills a grid with the costume cells of one tab and carries out what a click on a cell means.
 * LoadData filters the tab's entries by gender and hands them to LoadFromData, which makes the
 * cells and keeps them in listCellUi. A click reaches CellUi_OnClick: an unlocked costume goes
 * straight to Select, while a locked one first passes through an ad or a confirm popup that
 * records the unlock. Loading only appends cells, so ClearData must run before the grid is filled
 * again.
 */
using Engine;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// The costume list of one costume tab: the tab's costumes for the player's gender (and the
    /// gender-free ones) as cells in the shared grid; locked ones are bought with coins or gems
    /// through the confirm popup, or unlocked by a rewarded ad, permanently.
    /// </summary>
    public class ItemCostume : Behaviour
    {
        /// <summary>Real seconds between an ad unlock and the costume's selection.</summary>
        public const float SelectAfterAdSeconds = 0.5f;

        public Fashion_type tabId;
        public Template? cellTemplate;
        public Transform? content;
        public List<CostumeItemView> listCellUi = new();
        public bool show_lock_item = true;

        /// <summary>
        /// Looked up at each use, so it follows tabId; null while the default data or the tab's
        /// asset is missing.
        /// </summary>
        private ItemCostumeData? Asset => GameData.api?.dataDefaultSO?.GetCostumeDataByType(tabId);

        public void LoadData()
        {
            var asset = Asset;
            if (asset == null)
                return;
            // A player without user info is treated as male.
            var male = PlayerData.player_data?.userInfo?.IsMale ?? true;
            var entries = new List<CostumeData>();
            foreach (var entry in asset.costumeData)
            {
                if (entry == null)
                    continue;
                // Drops only the opposite gender: for a male player a Female entry is skipped,
                // while Male and None pass.
                if (male && entry.gender_Type == Gender_type.Female || !male && entry.gender_Type == Gender_type.Male)
                    continue;
                entries.Add(entry);
            }
            LoadFromData(entries);
        }

        public void LoadFromData(List<CostumeData> entries)
        {
            var player = PlayerData.player_data;
            var data = GameData.api;
            var asset = Asset;
            if (player == null || data?.dataDefaultSO == null || cellTemplate == null || content == null)
                return;
            var equipped = player.userInfo?.GetIdFashionUsed(tabId);
            var unlocked = player.GetListFashionUnlockByType(tabId);
            foreach (var entry in entries)
            {
                if (entry.id == null || data.dataDefaultSO.GetFashionById(entry.id) == null)
                    continue;
                // Any one source is enough: the entry's own flag, the player's unlock list, the
                // saved reward unlocks or creative mode.
                var isUnlocked = entry.isUnlocked
                    || unlocked.Any(u => u.id == entry.id)
                    || (GameSave.api != null && GameSave.api.CheckUnlockRewardFashion(entry.id))
                    || data.creative_mode;
                if (!isUnlocked && !show_lock_item)
                    continue;
                var cell = Instantiate(cellTemplate, content, false).GetComponent<CostumeItemView>();
                if (cell == null)
                    continue;
                cell.gameObject.name = "Costume " + entry.id;
                listCellUi.Add(cell);
                // Without user info equipped is null, and as entry.id is not null here, no cell
                // starts selected.
                cell.SetData(entry, isUnlocked, entry.id == equipped);
                if (cell.lockTypeIcon != null && UISpriteLibrary.Get(asset?.GetLockTypeIcon(entry.lockType)) is { } badge)
                    cell.lockTypeIcon.sprite = badge;
                // The variable belongs to this pass of the loop, so each handler keeps its own
                // cell.
                cell.onClick = () => CellUi_OnClick(cell);
            }
        }

        public void ClearData()
        {
            // Removes all children of content, not just the listed cells. Counting down keeps the
            // remaining indices valid as children go.
            if (content != null)
                for (var i = content.childCount - 1; i >= 0; i--)
                    Destroy(content.GetChild(i).gameObject);
            listCellUi.Clear();
        }

        public void CellUi_OnClick(CostumeItemView cell)
        {
            var entry = cell.data;
            if (entry?.id == null)
                return;
            if (cell.isUnlocked)
            {
                Select(cell);
                return;
            }
            if (entry.lockType == LockType.Ads)
            {
                // Copied so that the callback can record the unlock without the cell, which may be
                // destroyed while the ad plays.
                var id = entry.id;
                ActionAdsManager.Instance?.ShowRewardItemAd(success =>
                {
                    if (success)
                    {
                        OnUnlockItem(id);
                        GameSave.api?.SetUnlockRewardFashion(id);
                        // The unlock is already recorded at this point, so a grid cleared during
                        // the ad costs the player only the redraw and the automatic selection.
                        if (cell != null)
                        {
                            cell.SetUnlockState(true);
                            // The cell is checked again after the delay, since the list can be
                            // rebuilt meanwhile; the costume then stays unlocked but is not
                            // equipped.
                            Engine.Tweening.Tweens.DelayedCall(SelectAfterAdSeconds, () =>
                            {
                                if (cell != null)
                                    Select(cell);
                            });
                        }
                    }
                    GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, id });
                });
                return;
            }
            PopupView.ShowPopupConfirm("Buy", "Do you want to unlock?", "Buy", "Cancel", () =>
            {
                var player = PlayerData.player_data;
                // Ads entries have returned above, so whatever is not Diamond is paid in coins.
                var gems = entry.lockType == LockType.Diamond;
                // The balance is checked when the player confirms, not when the popup opens; if it
                // falls short, nothing is paid or unlocked.
                if (player == null || !player.CanUseCurrency(gems, entry.costumePrice))
                    return;
                // Spending is adding a negative amount: a price of 300 adds -300.
                if (gems)
                    player.OnAddGem(-entry.costumePrice, false);
                else
                    player.OnAddCoin(-entry.costumePrice, false);
                OnUnlockItem(entry.id);
                if (cell != null)
                {
                    cell.SetUnlockState(true);
                    Select(cell);
                }
            }, null, false);
        }

        /// <summary>Draws the cell selected, equips its piece and counts the hat and backpack quest steps.</summary>
        public void Select(CostumeItemView cell)
        {
            // Goes through the whole list so that the previous choice loses its marks in the same
            // pass that marks the new one.
            foreach (var other in listCellUi)
                if (other != null)
                    other.SetSelectState(other == cell);
            var id = cell.data?.id;
            if (id == null)
                return;
            // Equipping comes before the quest lookup, so a missing QuestManager loses only the
            // quest step.
            PlayerData.player_data?.UpdateCharacterFashionEquip(id, tabId);
            var quests = QuestManager.Instance;
            if (quests == null)
                return;
            if (tabId == Fashion_type.Hat)
                quests.ProcessGameplayAction(QuestType.EquipHat, 1);
            else if (tabId == Fashion_type.Backpack)
                quests.ProcessGameplayAction(QuestType.EquipBackpack, 1);
        }

        public void OnUnlockItem(string id) => PlayerData.player_data?.OnUnlockFashion(id, tabId);

        /// <summary>
        /// The enum member's name is the key, so renaming a Fashion_type member changes which badge
        /// is asked for. The asset's tag_new is passed as the default, or false without an asset.
        /// </summary>
        public bool IsCategoryTagNew() => GameData.api != null && GameData.api.IsCategoryTagNew(tabId.ToString(), Asset?.tag_new ?? false);
    }
}
