using System.Diagnostics;
using Engine;
using Engine.UI;
using Pg58.Quest;
using PG58.UI.Quest;
using Vesk;
using Vesk.Content;
using Vesk.Content.UI;
using Vesk.Controller;
using Vesk.UI;

namespace Bench;

/// <summary>
/// The quest screens in the headless host with the whole-run objects of a real start and the real
/// HUD: the quest popup rebuilt (as at every show, tab change and collect) over 12 main, 5 daily and
/// 9 achievement quests, and a HUD frame with the quest strips shown against one without them.
/// </summary>
public sealed class ProgressionScreensBench : IBenchGroup
{
    public string Name => "progression";

    public void Run(BenchReport report)
    {
        using var session = new HeadlessGameSession("questbench");
        var host = session.host;
        var manager = QuestManager.Instance!;
        Groups(manager);
        HudBuilder.Build();
        host.Steps(30);

        PopupRebuild(report, host);
        Strips(report, host);
    }

    /// <summary>12 main quests, 5 daily categories (one active quest each) and 9 achievement categories.</summary>
    private static void Groups(QuestManager manager)
    {
        QuestSO Quest(string id, int order) => new()
        {
            id = id, orderId = order, description = "Bench quest " + id, questType = QuestType.UseBlocks, targetProgress = 10,
            rewards = { new QuestReward { type = RewardType.Gold, amount = new Amount { amountMin = 10, amountMax = 90 } } },
        };
        var main = new MainQuestGroupSO();
        for (int i = 1; i <= 12; i++)
            main.allMainQuests.Add(Quest("main" + i, i));
        var daily = new DailyQuestGroupSO();
        for (int i = 0; i < 5; i++)
            daily.questCategories.Add(new DailyQuestGroupSO.QuestCategory { dailyQuestID = "d" + i, subQuests = { Quest("daily" + i, 1) } });
        var achievements = new PG58.Quest.Achievement();
        for (int i = 0; i < 9; i++)
            achievements.questCategories.Add(new PG58.Quest.Achievement.QuestCategory { achievementId = "a" + i, subQuests = { Quest("ach" + i, 1) } });
        manager.mainQuestGroup = main;
        manager.dailyQuestGroup = daily;
        manager.achievementGroup = achievements;
        main.InitializeQuests();
        daily.ActiveQuests.Clear();
        foreach (var category in daily.questCategories)
            daily.ActiveQuests.Add(category.subQuests[0]);
        achievements.InitializeQuests();
    }

    /// <summary>One rebuild and the frame that lays it out and draws it, median of 40 after a warm-up.</summary>
    private static void PopupRebuild(BenchReport report, HeadlessHost host)
    {
        PopupView.ShowPopupQuest();
        host.Steps(30);
        var popup = (QuestUIManager)PopupView.api!.popupQuest!;
        int shown = popup.boxQuest.Count;
        var times = new List<double>();
        var builds = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            var watch = Stopwatch.StartNew();
            popup.UpdateTabImages();
            var built = watch.Elapsed.TotalMilliseconds;
            host.Step();
            watch.Stop();
            if (i < 10)
                continue;
            times.Add(watch.Elapsed.TotalMilliseconds);
            builds.Add(built);
        }
        times.Sort();
        builds.Sort();
        report.Figure("quest_popup_rebuild_lists", builds[builds.Count / 2], "ms");
        report.Figure("quest_popup_objects", shown, "count");
        report.Figure("quest_popup_rebuild", times[times.Count / 2], "ms");
        report.Figure("quest_popup_rebuild_worst", times[^1], "ms");
        popup.Hide(true);
        host.Steps(5);
    }

    /// <summary>
    /// What the strips add to an unchanged HUD frame: rounds of frames with them shown and hidden in
    /// turn, the median of the rounds' differences (the strips run no per-frame code; the canvas walks
    /// their nodes).
    /// </summary>
    private static void Strips(BenchReport report, HeadlessHost host)
    {
        var strips = GameView.api!.mainQuest!;
        var diffs = new List<double>();
        double allocShown = 0;
        for (int round = 0; round < 12; round++)
        {
            strips.SetActive(true);
            host.Steps(30);
            var (withMs, withBytes) = Frames(host);
            strips.SetActive(false);
            host.Steps(30);
            var (withoutMs, withoutBytes) = Frames(host);
            diffs.Add(withMs - withoutMs);
            allocShown = Math.Max(allocShown, withBytes - withoutBytes);
        }
        strips.SetActive(true);
        diffs.Sort();
        report.Figure("strips_per_frame", Math.Max(0, diffs[diffs.Count / 2]), "ms");
        report.Figure("strips_per_frame_alloc", Math.Max(0, allocShown), "bytes");
    }

    private static (double ms, double bytes) Frames(HeadlessHost host)
    {
        const int frames = 300;
        var gc = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            host.Step();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - gc;
        return (watch.Elapsed.TotalMilliseconds / frames, allocated / (double)frames);
    }
}
