using Engine;
using Pg58.Quest;

namespace Vesk.Content.Core;

/// <summary>The designers' quest data: the main chain, the daily quests, the bonus milestones, the achievements and the log-in calendar.</summary>
public static class ProgressionContent
{
    public const string MainQuestsAsset = "Progression/MainQuests";
    public const string DailyQuestsAsset = "Progression/DailyQuests";
    public const string BonusAsset = "Progression/Bonus";
    public const string AchievementsAsset = "Progression/Achievements";
    public const string CalendarAsset = "Progression/Calendar";

    /// <summary>Gives the quest manager its groups; each run's manager gets fresh groups (they keep the active lists).</summary>
    public static void Assign(QuestManager manager)
    {
        manager.mainQuestGroup = Read<MainQuestGroupSO>(MainQuestsAsset);
        manager.dailyQuestGroup = Read<DailyQuestGroupSO>(DailyQuestsAsset);
        manager.bonusQuestGroup = Read<BonusQuestGroup>(BonusAsset);
        manager.achievementGroup = Read<PG58.Quest.Achievement>(AchievementsAsset);
        manager.dailyLoginQuestGroup = Read<DailyLoginQuestGroup>(CalendarAsset);
    }

    /// <summary>A fresh copy of the asset; a damaged one is reported by name (the boot names it) and leaves its group out.</summary>
    private static T? Read<T>(string asset) where T : class
    {
        try
        {
            return DataAssets.Parse<T>(asset);
        }
        catch (DataAssetException e)
        {
            DataAssets.ReportProblem(asset, e.Problem);
            return null;
        }
    }
}
