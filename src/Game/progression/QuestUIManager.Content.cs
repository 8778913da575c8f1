/*
 * Fills the quest popup's daily and achievement tabs and keeps the pool of objects their rows are
 * built from. For a quest to show, a load gets its saved record through RecordOrNew, takes an
 * object through Made and gives the box component the quest, its progress and a callback. Both
 * tabs list their objects in boxQuest, so LoadContentDailyQuest, which starts with ClearMade,
 * empties both and has to run before LoadContentAchievement. A collect or claim in a box calls
 * back into this class, which then builds the rows again.
 */
using Engine;
using Pg58.Quest;
using Vesk;
using Vesk.Data;

namespace PG58.UI.Quest
{
    public sealed partial class QuestUIManager
    {
        /// <summary>The daily tab: the first main quest not yet claimed, then the active daily quests, then the bar.</summary>
        public void LoadContentDailyQuest()
        {
            // Puts away the achievement boxes too, as both tabs share boxQuest. Without this step
            // the new rows would be added to the old ones.
            ClearMade();
            var manager = QuestManager.Instance;
            var player = PlayerData.player_data;
            if (manager == null || player == null)
                return;
            Make(TileAch, contentDailyParent);
            var main = manager.mainQuestGroup;
            if (main != null && main.allMainQuests.Count > 0)
            {
                QuestSO? shown = null;
                QuestData? shownRecord = null;
                // Stops at the first quest by orderId that is not claimed: with 1 claimed and 2
                // and 3 open, 2 is shown, and 3 is not looked up, so no record is made for it.
                foreach (var quest in main.allMainQuests.Where(q => q != null).OrderBy(q => q.orderId))
                {
                    var record = RecordOrNew(player, QuestGroupType.main_quest_creative, quest);
                    if (record.status == Quest_Status.Claimed)
                        continue;
                    shown = quest;
                    shownRecord = record;
                    break;
                }
                if (shown != null && shownRecord != null)
                    MakeBox(shown, shownRecord, QuestGroupType.main_quest_creative);
            }
            Make(TileDaily, contentDailyParent);
            var daily = manager.dailyQuestGroup;
            if (daily == null)
                return;
            foreach (var quest in daily.ActiveQuests)
            {
                if (quest == null)
                    continue;
                MakeBox(quest, RecordOrNew(player, QuestGroupType.Daily, quest), QuestGroupType.Daily);
            }
            UpdateBonusQuest();
        }

        /// <summary>The achievement tab: one box per active tier.</summary>
        public void LoadContentAchievement()
        {
            var manager = QuestManager.Instance;
            var player = PlayerData.player_data;
            var group = manager != null ? manager.achievementGroup : null;
            if (group == null || player == null)
                return;
            // Nothing is cleared here, so a second call without LoadContentDailyQuest in between
            // would show the tiers twice.
            foreach (var quest in group.ActiveQuests)
            {
                if (quest == null || boxAchievementTemplate == null || contentAchievementParent == null)
                    continue;
                var record = RecordOrNew(player, QuestGroupType.Achievement, quest);
                var go = Made(boxAchievementTemplate, contentAchievementParent);
                var box = go.GetComponent<SetDataBoxAchievement>();
                if (box == null)
                    continue;
                // Assigned rather than added, so a box taken from the spares holds one handler
                // however often it is set.
                box.OnClickClaim = OnAchievementClaimed;
                box.SetData(quest, CalculateProgressPercentage(record.process, quest.targetProgress), QuestGroupType.Achievement);
            }
        }

        public void UpdateBonusQuest()
        {
            var player = PlayerData.player_data;
            if (setDataBonusQuest != null && player != null)
                setDataBonusQuest.SetData(player.processBonusQuest);
        }

        public void OnQuestCollected(SetDataBoxQuest box)
        {
            UpdateBonusQuest();
            LoadContentDailyQuest();
        }

        /// <summary>An achievement's claim pays its tier once, moves its category on and rebuilds the tab.</summary>
        private void OnAchievementClaimed(SetDataBoxAchievement box)
        {
            var group = QuestManager.Instance?.achievementGroup;
            if (group == null || box._questData == null)
                return;
            // A refused claim leaves the tab as it is. After a paid one UpdateTabImages rebuilds
            // both tabs, because the clearing is done by the daily load.
            if (group.ClaimAndPay(box._questData, box.ButtonClaim != null ? box.ButtonClaim.transform : box.transform))
                UpdateTabImages();
        }

        private void MakeBox(QuestSO quest, QuestData record, QuestGroupType group)
        {
            if (boxQuestTemplate == null || contentDailyParent == null)
                return;
            var go = Made(boxQuestTemplate, contentDailyParent);
            go.GetComponent<SetDataBoxQuest>()?.SetData(quest, CalculateProgressPercentage(record.process, quest.targetProgress), group, OnQuestCollected);
        }

        private void Make(Template? template, Transform? parent)
        {
            if (template != null && parent != null)
                Made(template, parent);
        }

        // The lists are made anew at every show, tab change and collect. Made objects are put aside
        // rather than destroyed and taken up again by the next build: a rebuild costs their data, not
        // their construction, and every box is set afresh.
        private readonly Dictionary<Template, Stack<GameObject>> _spare = new();
        private readonly Dictionary<GameObject, Template> _madeFrom = new();

        private GameObject Made(Template template, Transform parent)
        {
            GameObject? go = null;
            // Spares that have become null are passed over. If the stack runs out, go stays null
            // and a new object is made below.
            if (_spare.TryGetValue(template, out var stack))
                while (go == null && stack.Count > 0)
                    go = stack.Pop();
            if (go != null)
            {
                go.transform.SetParent(parent, false);
                // A spare keeps its old place among its siblings; without this move the rows would
                // not follow the order of the present build.
                go.transform.SetAsLastSibling();
                go.SetActive(true);
            }
            else
            {
                go = Instantiate(template, parent, false);
                // Lets ClearMade return the object to its own template's stack, so a header is not
                // handed out as a box.
                _madeFrom[go] = template;
            }
            boxQuest.Add(go);
            return go;
        }

        private void ClearMade()
        {
            foreach (var made in boxQuest)
            {
                if (made == null)
                    continue;
                // An object that Made did not create has no known template to be reused for, so it
                // is destroyed.
                if (!_madeFrom.TryGetValue(made, out var template))
                {
                    Destroy(made);
                    continue;
                }
                made.SetActive(false);
                if (!_spare.TryGetValue(template, out var stack))
                    _spare[template] = stack = new Stack<GameObject>();
                stack.Push(made);
            }
            // An object left in the list would be pushed again at the next clear and could then be
            // handed out for two rows at once.
            boxQuest.Clear();
        }

        /// <summary>The quest's record in a group; a quest without one gets a new record, saved.</summary>
        private static QuestData RecordOrNew(PlayerData player, QuestGroupType group, QuestSO quest)
        {
            var record = player.GetQuestData((int)group, quest.id);
            if (record != null)
                return record;
            record = new QuestData { id = quest.id, process = 0, status = Quest_Status.Processing, order = quest.orderId };
            // Joins the group's saved list so that the next lookup finds it. The reward is not set
            // here; the box's SetData gets it from GetOrRollReward.
            player.GetQuestsInGroup(QuestManager.GetGroupKeyString(group)).Add(record);
            QuestManager.RequestSave();
            return record;
        }
    }
}
