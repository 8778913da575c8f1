/*
 * Keeps quest progress in one list per group, together with the bonus quest counter and its
 * claimed milestones. Groups are reached by number through QuestList or by text key through
 * GetQuestsInGroup, and both lead to the same lists. The two bonus counter methods write the save
 * file at once; the other changes wait until the caller saves.
 */
using Vesk.Data;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        // Group numbers follow the quest system's group types:
        // 0 main chain, 1 daily, 2 bonus, 3 achievement, 4 daily log-in.
        private List<QuestData>? QuestList(int groupKey) => groupKey switch
        {
            0 => mainQuestCreative,
            1 => dailyQuest,
            2 => bonusQuest,
            3 => achievement,
            4 => dailyLogin,
            _ => null,
        };

        /// <summary>
        /// Gives null alike for an unknown group, a list not yet made and an id not found.
        /// </summary>
        public QuestData? GetQuestData(int groupKey, string questId)
        {
            var list = QuestList(groupKey);
            if (list == null)
                return null;
            foreach (var quest in list)
                if (quest != null && quest.id == questId)
                    return quest;
            return null;
        }

        /// <summary>The live list of a group; an unknown key gives a new list that belongs to nobody.</summary>
        public List<QuestData> GetQuestsInGroup(string groupKey) => groupKey switch
        {
            "main_quest_creative" => mainQuestCreative ??= new List<QuestData>(),
            "Daily" => dailyQuest ??= new List<QuestData>(),
            "Achievement" => achievement ??= new List<QuestData>(),
            "DailyLogin" => dailyLogin ??= new List<QuestData>(),
            "BonusDaily" => bonusQuest ??= new List<QuestData>(),
            _ => new List<QuestData>(),
        };

        /// <summary>Stores a quest's progress; an existing record keeps its object and its rolled reward.</summary>
        public void UpdateQuestData(int groupKey, QuestData questData)
        {
            // Comes before QuestList, which returns the field as it stands at that moment; a list
            // made later would not be the one filled below.
            mainQuestCreative ??= new List<QuestData>();
            dailyQuest ??= new List<QuestData>();
            dailyLogin ??= new List<QuestData>();
            var list = QuestList(groupKey);
            if (list == null)
                return;
            foreach (var stored in list)
            {
                if (stored != null && stored.id == questData.id)
                {
                    // Only these three fields are taken over; whatever else questData carries is
                    // ignored for a known quest.
                    stored.process = questData.process;
                    stored.status = questData.status;
                    stored.order = questData.order;
                    return;
                }
            }
            // A quest seen for the first time is stored as the caller's own object, so later
            // changes to that object also change the record.
            list.Add(questData);
        }

        public bool IsBonusMilestoneClaimed(int milestoneNumber) =>
            claimedBonusMilestones != null && claimedBonusMilestones.Contains(milestoneNumber);

        public void SetBonusMilestoneClaimed(int milestoneNumber)
        {
            claimedBonusMilestones ??= new List<int>();
            // Keeps each milestone number in the list once, however often it is claimed.
            if (!claimedBonusMilestones.Contains(milestoneNumber))
                claimedBonusMilestones.Add(milestoneNumber);
        }

        public void IncrementBonusQuestProgress()
        {
            processBonusQuest++;
            Save();
        }

        public void ResetBonusQuestProgress()
        {
            processBonusQuest = 0;
            // Claims go together with the counter; if they stayed, milestones of the next round
            // would already count as claimed.
            claimedBonusMilestones?.Clear();
            Save();
        }

        /// <summary>
        /// Empties the list in place, so code holding it from GetQuestsInGroup sees it empty too.
        /// </summary>
        public void ClearDailyQuests() => dailyQuest?.Clear();

        public void ClearDailyLogin(string groupKey)
        {
            // Any other key is ignored, so a caller may pass whichever group it is handling.
            if (groupKey == "DailyLogin")
                dailyLogin?.Clear();
        }
    }
}
