/*
 * Rejects quest assets that break the numbering, id or reward rules, throwing a DataAssetException
 * at the first broken one. Both Validate methods run the shared id check first, because their
 * later steps read quests without null checks, and then test their own numbering. Sorting works on
 * copies, so the asset's lists keep their order.
 */
using Engine;

namespace Pg58.Quest
{
    /// <summary>Checks shared by the quest assets: a quest the code cannot tell apart or pay is a designers' error.</summary>
    internal static class QuestAssetChecks
    {
        public static void Ids(string assetName, IEnumerable<QuestSO?> quests)
        {
            // Ordinal comparison makes ids case-sensitive: "day7" and "Day7" count as two quests.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var quest in quests)
            {
                if (quest == null || string.IsNullOrWhiteSpace(quest.id))
                    throw new DataAssetException(assetName, "every quest needs an id.");
                if (!seen.Add(quest.id))
                    throw new DataAssetException(assetName, "the quest id '" + quest.id + "' is used twice.");
            }
        }

        public static void Rewarded(string assetName, IEnumerable<QuestSO?> quests)
        {
            foreach (var quest in quests)
                if (quest != null && quest.rewards.Count == 0)
                    throw new DataAssetException(assetName, "the quest '" + quest.id + "' has no reward (its box shows the first one).");
        }
    }

    public sealed partial class MainQuestGroupSO : IValidatedAsset
    {
        public void Validate(string assetName)
        {
            QuestAssetChecks.Ids(assetName, allMainQuests);
            QuestAssetChecks.Rewarded(assetName, allMainQuests);
            var orders = allMainQuests.Select(q => q.orderId).OrderBy(o => o).ToList();
            // Once sorted, a gap or repeat shifts a value off its index: 1, 2, 2 fails at i = 2,
            // where 3 is expected. An empty chain passes.
            for (int i = 0; i < orders.Count; i++)
                if (orders[i] != i + 1)
                    throw new DataAssetException(assetName, "the main chain's orderId values must run 1, 2, 3 … without gaps or repeats.");
        }
    }

    public sealed partial class DailyLoginQuestGroup : IValidatedAsset
    {
        public void Validate(string assetName)
        {
            QuestAssetChecks.Ids(assetName, allDailyLoginQuests);
            var days = allDailyLoginQuests.OrderBy(q => q.targetProgress).ToList();
            for (int i = 0; i < days.Count; i++)
            {
                if (days[i].targetProgress != i + 1)
                    throw new DataAssetException(assetName, "the calendar's days must be numbered 1 to " + days.Count + " by targetProgress.");
                // Only the step between days is fixed, so day 1 may start at any orderId.
                if (i > 0 && days[i].orderId != days[i - 1].orderId + 1)
                    throw new DataAssetException(assetName, "day " + (i + 1) + " must have the orderId of the day before plus 1.");
            }
            // && binds before ||, so each id is checked only if the calendar reaches that day: 10
            // days test Day7 alone. The loop above has already put day 7 at index 6.
            if (days.Count >= 7 && days[6].id != Day7Id || days.Count >= 14 && days[13].id != Day14Id)
                throw new DataAssetException(assetName, "days 7 and 14 must have the ids \"Day7\" and \"Day14\".");
        }
    }
}
