/*
 * Runs the quest strip, which follows either the main chain or the first active daily quest, as
 * questDisplayType says. Start loads the quest and then subscribes to QuestManager's two
 * completion events; each loader returns at once if the event is for the other kind of strip. A
 * loader finds or creates the saved record and passes the quest to SetData, which writes the texts
 * and sets the buttons through UpdateActiveButton. Collecting pays from the record and completes
 * the quest in its group, and isProcessingCollection blocks further collects until a loader runs
 * again.
 */
using Engine;
using Engine.UI;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk.UI.Quest
{
    /// <summary>
    /// The numbers matter: UpdateActiveButton casts these values and QuestGroupType to int and
    /// compares them. Renumbering either enum so that a strip and its group differ would keep the
    /// collect button hidden.
    /// </summary>
    public enum QuestDisplayType
    {
        MainQuest = 0,
        DailyQuest = 1,
    }

    /// <summary>
    /// The in-game quest strip: the current main quest or the active daily quest, with its progress,
    /// "go", collect and (on the main strip only) a skip for a rewarded ad. It reloads whenever a main
    /// or daily record is written.
    /// </summary>
    public sealed class SetDataMainQuest : Behaviour
    {
        /// <summary>
        /// Filled with description, progress and target, so 2 of 5 reads "Build - 2/5" for a quest
        /// described as "Build".
        /// </summary>
        public const string LineFormat = "{0} - {1}/{2}";

        public Text? NameQuest;
        public Text? Reward;
        public Image? iconReward;
        public Image? icon;
        public Action<SetDataMainQuest>? OnClickGo;
        public Action<SetDataMainQuest>? OnClickCollect;
        public Button? ButtonGo;
        public Button? ButtonCollect;
        /// <summary>Only on the main strip: on a daily one it would close the main chain's quest.</summary>
        public Button? ButtonSkipMainQuest;
        public QuestSO? _currentQuestSO;
        public QuestGroupType _currentGroup;
        public bool isProcessingCollection;
        public QuestDisplayType questDisplayType;

        public bool isClaim { get; private set; }

        /// <summary>
        /// The manager subscribed to in Start, kept so that OnDestroy detaches from that same
        /// object even if QuestManager.Instance has changed since.
        /// </summary>
        private QuestManager? _subscribed;

        private bool IsMainStrip => questDisplayType == QuestDisplayType.MainQuest;

        protected override void Start()
        {
            InitializeQuest();
            _subscribed = QuestManager.Instance;
            if (_subscribed != null)
            {
                // Both events are taken whatever the strip's kind, since the loaders sort out
                // which one concerns it.
                _subscribed.OnCompleteMainQuest += LoadMainQuest;
                _subscribed.OnCompleteDailyQuest += LoadDailyQuest;
            }
            // Bound once here and not in SetData, which runs at each reload and would otherwise
            // stack up listeners.
            ButtonGo?.onClick.AddListener(OnClickButtonGo);
            ButtonCollect?.onClick.AddListener(OnClickButtonCollect);
            if (ButtonSkipMainQuest != null)
            {
                if (IsMainStrip)
                    ButtonSkipMainQuest.onClick.AddListener(OnClickSkipMainQuest);
                else
                    ButtonSkipMainQuest.gameObject.SetActive(false);
            }
        }

        protected override void OnDestroy()
        {
            // Null when there was no manager at Start, and then there is nothing to detach.
            // Otherwise the manager would go on holding this strip and calling its loaders after
            // it is gone.
            if (_subscribed == null)
                return;
            _subscribed.OnCompleteMainQuest -= LoadMainQuest;
            _subscribed.OnCompleteDailyQuest -= LoadDailyQuest;
        }

        public void InitializeQuest()
        {
            if (IsMainStrip)
                LoadMainQuest();
            else
                LoadDailyQuest();
        }

        public void LoadMainQuest()
        {
            if (!IsMainStrip)
                return;
            // Cleared ahead of the early returns below, so a reload that finds nothing to show
            // still frees the collect button's guard.
            isProcessingCollection = false;
            var player = PlayerData.player_data ?? PlayerData.LoadLast();
            var main = QuestManager.Instance?.mainQuestGroup;
            if (player == null || main == null || main.allMainQuests.Count == 0)
                return;
            QuestSO? shown = null;
            // The chain is short and kept in order; walked without sorting so a reload allocates nothing.
            for (int order = MinOrder(main.allMainQuests), last = MaxOrder(main.allMainQuests); order <= last && shown == null; order++)
            {
                // One pass for each order number. With orders 1, 2 and 4, the first two claimed,
                // the pass for 3 matches nothing and 4 is shown. Quests sharing a number are taken
                // in list order. The work grows with the span of numbers times the list's length,
                // so wide gaps cost time.
                foreach (var quest in main.allMainQuests)
                {
                    if (quest == null || quest.orderId != order)
                        continue;
                    var record = player.GetQuestData((int)QuestGroupType.main_quest_creative, quest.id);
                    if (record == null)
                    {
                        // The record gets no reward here; SetData has GetOrRollReward supply it
                        // for a main quest.
                        record = new QuestData { id = quest.id, process = 0, status = Quest_Status.Processing, order = quest.orderId };
                        player.GetQuestsInGroup(QuestManager.MAIN_QUEST_KEY).Add(record);
                        QuestManager.RequestSave();
                    }
                    if (record.status == Quest_Status.Claimed)
                        continue;
                    // Still compares with the group of the previous SetData. The call at the end
                    // of SetData, after _currentGroup is set, is the one that settles the buttons.
                    UpdateActiveButton(record);
                    shown = quest;
                    break;
                }
            }
            // With the whole chain claimed the earlier quest stays current, and the status check
            // in OnClickButtonCollect turns away further taps.
            if (shown != null)
                SetData(shown, QuestGroupType.main_quest_creative);
        }

        /// <summary>
        /// Null entries are skipped. A list holding nothing else gives int.MaxValue here and
        /// int.MinValue from MaxOrder, so the loop in LoadMainQuest does not run.
        /// </summary>
        private static int MinOrder(List<QuestSO> quests)
        {
            int min = int.MaxValue;
            foreach (var q in quests)
                if (q != null && q.orderId < min)
                    min = q.orderId;
            return min;
        }

        private static int MaxOrder(List<QuestSO> quests)
        {
            int max = int.MinValue;
            foreach (var q in quests)
                if (q != null && q.orderId > max)
                    max = q.orderId;
            return max;
        }

        public void LoadDailyQuest()
        {
            if (IsMainStrip)
                return;
            isProcessingCollection = false;
            var player = PlayerData.player_data ?? PlayerData.LoadLast();
            var daily = QuestManager.Instance?.dailyQuestGroup;
            if (player == null || daily == null || daily.ActiveQuests.Count == 0)
                return;
            // The strip has room for one quest, so the rest of the active daily quests are left to
            // the popup.
            var quest = daily.ActiveQuests[0];
            var record = player.GetQuestData((int)QuestGroupType.Daily, quest.id);
            if (record == null)
            {
                // The reward is rolled as the record is made, because SetData reads a daily
                // quest's amount straight from the record and would show 0 without it. A quest
                // with no rewards stores 0.
                record = new QuestData
                {
                    id = quest.id, process = 0, status = Quest_Status.Processing, order = quest.orderId,
                    reward = quest.rewards.Count > 0 ? quest.rewards[0].GetRandomAmount() : 0,
                };
                player.GetQuestsInGroup(QuestManager.DAILY_QUEST_KEY).Add(record);
                QuestManager.RequestSave();
            }
            if (record.status == Quest_Status.Claimed)
                return;
            UpdateActiveButton(record);
            SetData(quest, QuestGroupType.Daily);
        }

        public void SetData(QuestSO quest, QuestGroupType group)
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            // May be null if SetData is called before a loader has made the record. The progress
            // then reads 0, a daily amount reads 0 and the buttons stay as they were.
            var record = player.GetQuestData((int)group, quest.id);
            _currentQuestSO = quest;
            _currentGroup = group;
            if (NameQuest != null)
            {
                // The daily UserBlockX line shows a name from the player's data in place of the
                // counts.
                NameQuest.text = group == QuestGroupType.Daily && quest.questType == QuestType.UserBlockX
                    ? quest.description + " " + player.nameVoxelRandom
                    : string.Format(LineFormat, quest.description, record?.process ?? 0, quest.targetProgress);
            }
            // Rolled once per record and kept: the strip shows what the collect pays.
            int amount = group == QuestGroupType.Daily ? record?.reward ?? 0 : QuestManager.GetOrRollReward(quest, group);
            if (Reward != null)
                Reward.text = amount.ToString();
            if (iconReward != null && quest.rewards.Count > 0 && RewardPictures.Of(quest.rewards[0]) is { } picture)
                iconReward.sprite = picture;
            if (record != null)
                UpdateActiveButton(record);
        }

        /// <summary>Collect shows when the record can be claimed and this strip shows its group; "go" otherwise.</summary>
        public void UpdateActiveButton(QuestData record)
        {
            // Both halves are needed: a claimable record still shows "go" if the group's number is
            // not the strip's own.
            isClaim = record.status == Quest_Status.Can_claim && (int)questDisplayType == (int)_currentGroup;
            if (ButtonGo != null)
                ButtonGo.gameObject.SetActive(!isClaim);
            if (ButtonCollect != null)
                ButtonCollect.gameObject.SetActive(isClaim);
        }

        public void OnClickButtonGo()
        {
            var quest = _currentQuestSO;
            if (quest != null)
            {
                // The strip is hidden once the matching popup or item tab is opened. Other event
                // types open nothing here and go straight to OnClickGo.
                switch (quest.popupEventType)
                {
                    case QuestPopupEventType.ShowPopupCharacter:
                        PopupView.ShowPopupCharacterCustom();
                        GameView.api?.HideMainQuest();
                        break;
                    case QuestPopupEventType.ShowPopupBuilding:
                        PopupView.ShowPopupBuilding();
                        GameView.api?.HideMainQuest();
                        break;
                    case QuestPopupEventType.ShowItemList:
                        GameView.api?.OpenTabByType(GetItemTypeByQuestType());
                        GameView.api?.HideMainQuest();
                        break;
                }
            }
            OnClickGo?.Invoke(this);
        }

        /// <summary>The item category where a quest is done: animals, explosives, vehicles, else guns.</summary>
        public TypeItem GetItemTypeByQuestType() => _currentQuestSO?.questType switch
        {
            QuestType.InteractAnimal or QuestType.DropPet => TypeItem.Animal,
            QuestType.Explosive => TypeItem.Explosive,
            QuestType.VehiclesItem => TypeItem.Vehicle,
            _ => TypeItem.Gun,
        };

        /// <summary>Pays the stored amount once; the completion's reload clears the guard.</summary>
        public void OnClickButtonCollect()
        {
            // Held in a local because completing the quest may reload the strip and put another
            // quest into _currentQuestSO.
            var quest = _currentQuestSO;
            var manager = QuestManager.Instance;
            if (isProcessingCollection || quest == null || manager == null)
                return;
            // Only a quest that can be claimed pays (a tap arriving after the reload meets the next quest).
            var record = PlayerData.player_data?.GetQuestData((int)_currentGroup, quest.id);
            if (record == null || record.status != Quest_Status.Can_claim)
                return;
            // Set before paying, so that a second tap is refused until a loader clears it.
            isProcessingCollection = true;
            // One stored amount serves all the quest's rewards, the same number the strip showed.
            int amount = record.reward;
            foreach (var reward in quest.rewards)
                manager.ApplyReward(reward, amount, ButtonCollect != null ? ButtonCollect.transform : transform);
            // A quest reaches the main group only if strip and group are both main; any other
            // pairing is completed as a daily quest.
            if (!IsMainStrip || _currentGroup != QuestGroupType.main_quest_creative)
                manager.dailyQuestGroup?.OnQuestCompleted(quest);
            else
                manager.mainQuestGroup?.OnQuestCompleted(quest);
        }

        /// <summary>A watched ad closes the main quest without paying it and opens the next; a refused one changes nothing.</summary>
        public void OnClickSkipMainQuest()
        {
            if (!IsMainStrip)
                return;
            var ads = ActionAdsManager.Instance;
            if (ads == null)
                return;
            ads.ShowRewardItemAd(ok =>
            {
                // Read when the ad ends, not at the tap, so the quest skipped is the one the strip
                // shows by then. The local also keeps its id for the event below, after
                // ActivateNextQuest may have moved the strip on.
                var quest = _currentQuestSO;
                var main = QuestManager.Instance?.mainQuestGroup;
                if (quest == null || main == null)
                    return;
                if (ok)
                    main.ActivateNextQuest(quest);
                // Sent for a refused ad as well as a watched one, as it stands outside the check
                // of ok.
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "skip_" + quest.id });
            });
        }
    }
}
