/*
 * Shows the log-in calendar and pays its two special days. Show runs the log-in step and then
 * PopulateQuestUI, which rebuilds the cells from the calendar group and colours them by the
 * player's records: no record means locked, otherwise claimable or claimed. Days 7 and 14 get no
 * cell; UpdateSpecialDayButtons stores their quests in fields that the button handlers read later.
 * Those handlers open the shared claim popup, and CompleteSpecialDay saves and pays once its claim
 * button is pressed.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.Data;
using Vesk.UI.Quest;

namespace Vesk.UI
{
    /// <summary>
    /// The log-in calendar: days 1-6 and 8-13 in two grids of cells, days 7 and 14 as two special
    /// buttons. Opening it unlocks today's day when it may, then lays the days out again.
    /// </summary>
    public class DailyLoginPopup : UIPopup
    {
        public Transform? groupQuest1;
        public Transform? groupQuest2;
        public Template? dayCellTemplate;
        public Button? BtnDay7;
        public Button? BtnDay14;
        public GameObject? checkMarkDay7;
        public GameObject? checkMarkDay14;
        public Button? closeButton;
        public List<QuestSO> _displayedQuests = new();
        public List<SetDataDailyLogin> _questItems = new();
        public QuestSO? _day7Quest;
        public QuestSO? _day14Quest;

        protected override void Awake()
        {
            base.Awake();
            closeButton?.onClick.AddListener(() => Hide(false));
            BtnDay7?.onClick.AddListener(OnDay7ButtonClicked);
            BtnDay14?.onClick.AddListener(OnDay14ButtonClicked);
        }

        public override void Show(bool instance)
        {
            base.Show(instance);
            // Runs before the layout because a day unlocked here gains a record, and
            // PopulateQuestUI draws a day without a record as locked.
            QuestManager.Instance?.ProcessPlayerLogin();
            PopulateQuestUI();
        }

        public void PopulateQuestUI()
        {
            _questItems.Clear();
            Clear(groupQuest1);
            Clear(groupQuest2);
            _day7Quest = null;
            _day14Quest = null;
            // Both buttons start disabled and their quests null, so a missing calendar or a still
            // locked day leaves them dead; UpdateSpecialDayButtons enables them again further
            // down.
            SetInteractable(BtnDay7, false);
            SetInteractable(BtnDay14, false);
            var calendar = QuestManager.Instance?.dailyLoginQuestGroup;
            if (calendar == null)
                return;
            _displayedQuests = calendar.allDailyLoginQuests.Where(q => q != null).OrderBy(q => q.targetProgress).ToList();
            UpdateSpecialDayButtons(calendar.ActiveQuests);
            var player = PlayerData.player_data;
            foreach (var day in _displayedQuests)
            {
                var grid = GetTargetGroupForQuest(day);
                if (grid == null || dayCellTemplate == null)
                    continue;
                // Cells are added in day order, since the list was sorted by targetProgress; days
                // 7 and 14 have a null grid and were skipped above.
                var cell = Instantiate(dayCellTemplate, grid, false).GetComponent<SetDataDailyLogin>();
                if (cell == null)
                    continue;
                _questItems.Add(cell);
                cell._currentQuest = day;
                cell.SetData(string.Format("Day {0}", day.targetProgress), RewardPictures.Named(day.icon) ?? RewardPictures.Of(day.rewards.FirstOrDefault()), RewardText(day), day);
                var record = player?.GetQuestData((int)QuestGroupType.DailyLogin, day.id);
                if (record == null)
                {
                    cell.UpdateStatus(Quest_Status.Locked);
                    continue;
                }
                Log.Info(string.Format("data quest id : {0}, status: {1}", record.id, record.status));
                // Any status other than Claimed is drawn as claimable, because having a record at
                // all means the day was unlocked.
                cell.UpdateStatus(record.status == Quest_Status.Claimed ? Quest_Status.Claimed : Quest_Status.Can_claim);
            }
        }

        /// <summary>The special buttons: interactable while their day is unlocked and unclaimed; checked once claimed.</summary>
        public void UpdateSpecialDayButtons(List<QuestSO> listQuests)
        {
            var player = PlayerData.player_data;
            checkMarkDay7?.SetActive(IsClaimed(player, DailyLoginQuestGroup.Day7Id));
            checkMarkDay14?.SetActive(IsClaimed(player, DailyLoginQuestGroup.Day14Id));
            // The list holds unlocked days, so a locked day 7 or 14 never reaches a branch and its
            // button stays disabled. The day is picked by targetProgress but its claim is checked
            // by id, so the quest numbered 7 must carry Day7Id and the one numbered 14 Day14Id.
            foreach (var day in listQuests)
            {
                if (day.targetProgress == 7)
                {
                    SetInteractable(BtnDay7, !IsClaimed(player, DailyLoginQuestGroup.Day7Id));
                    _day7Quest = day;
                }
                else if (day.targetProgress == 14)
                {
                    SetInteractable(BtnDay14, !IsClaimed(player, DailyLoginQuestGroup.Day14Id));
                    _day14Quest = day;
                }
            }
        }

        public Transform? GetTargetGroupForQuest(QuestSO quest) => quest.targetProgress switch
        {
            >= 1 and <= 6 => groupQuest1,
            >= 8 and <= 13 => groupQuest2,
            _ => null,
        };

        public void OnDay7ButtonClicked() => OpenSpecialDay(_day7Quest, BtnDay7, checkMarkDay7);

        public void OnDay14ButtonClicked() => OpenSpecialDay(_day14Quest, BtnDay14, checkMarkDay14);

        private void OpenSpecialDay(QuestSO? quest, Button? button, GameObject? checkMark)
        {
            // The quest is null while its day is locked; a claimed day must not open the popup
            // again.
            if (quest == null || IsClaimed(PlayerData.player_data, quest.id))
                return;
            PopupView.ShowPopupClaimDaily(quest.targetProgress);
            if (PopupView.api?.popupClaim is not ClaimPopup claim)
                return;
            // The special days pay as they stand: no ad double, and no action left from a day cell.
            claim.ClearAdButton();
            // Must follow ShowPopupClaimDaily: the call removes the claim button's earlier
            // listeners, leaving this action as the one that runs before the popup hides. The
            // lambda captures the quest and button, so a later PopulateQuestUI that resets the
            // fields does not change which day is paid.
            claim.AddButtonClaimListener(() =>
            {
                CompleteSpecialDay(quest, button != null ? button.transform : transform);
                SetInteractable(button, false);
                checkMark?.SetActive(true);
            });
        }

        public void CompleteSpecialDay(QuestSO quest, Transform? trsClaim)
        {
            var manager = QuestManager.Instance;
            // Checked again at claim time, since the record may have changed after the popup
            // opened; a day already claimed pays nothing.
            if (manager == null || IsClaimed(PlayerData.player_data, quest.id))
                return;
            int roll = quest.rewards.Count > 0 ? quest.rewards[0].GetRandomAmount() : 0;
            // The claim is recorded before the rewards are paid, so the IsClaimed test above turns
            // away a repeated call. A day without rewards stores a roll of 0.
            manager.SaveQuestProcess(quest, 1, QuestGroupType.DailyLogin, roll, true);
            foreach (var reward in quest.rewards)
                manager.ApplyReward(reward, 0, trsClaim);
        }

        /// <summary>A day's first reward as a plain number, empty when it pays no amount.</summary>
        public static string RewardText(QuestSO day)
        {
            if (day.rewards.Count == 0)
                return string.Empty;
            int roll = day.rewards[0].GetRandomAmount();
            return roll == 0 ? string.Empty : roll.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// A missing player or record yields a null status, which compares unequal to Claimed, so
        /// both count as not claimed.
        /// </summary>
        private static bool IsClaimed(PlayerData? player, string id) =>
            player?.GetQuestData((int)QuestGroupType.DailyLogin, id)?.status == Quest_Status.Claimed;

        private static void SetInteractable(Button? button, bool on)
        {
            if (button != null)
                button.interactable = on;
        }

        private static void Clear(Transform? grid)
        {
            if (grid == null)
                return;
            // Counts down so that the remaining indexes stay valid even if a destroyed child
            // leaves the grid at once.
            for (int i = grid.childCount - 1; i >= 0; i--)
                Destroy(grid.GetChild(i).gameObject);
        }
    }
}
