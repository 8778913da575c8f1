using System.Diagnostics;
using Engine;
using Pg58.Quest;
using PG58.Quest;
using Vesk;
using Vesk.Content.Core;
using Vesk.Data;

namespace Bench;

/// <summary>
/// Quest counting as the game runs it, over the designers' quest data: actions that match nothing,
/// a placed block that advances a main and a daily quest, and the play-time tracker's frame.
/// </summary>
public sealed class ProgressionBench : IBenchGroup
{
    public string Name => "progression";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vesk-bench-" + Guid.NewGuid().ToString("N"));
        var sink = Log.Sink;
        int writes = 0;
        Log.Sink = (_, message) =>
        {
            if (message.StartsWith("[SaveTool] Saved:", StringComparison.Ordinal))
                writes++;
        };
        try
        {
            EngineRuntime.Reset();
            Application.SetDataPathOverride(dir);
            var host = new HeadlessHost(reset: false);
            var player = PlayerData.LoadLast();
            player.CreateUserData("Bench", true);
            // Today's daily quest is the block one, restored from its record at start.
            player.dailyQuest = new List<QuestData> { new() { id = "DQ_PlaceBlocks", status = Quest_Status.Processing, reward = 300 } };
            player.lastDailyQuestResetTime = QuestManager.GetStartOfDay(Vesk.Utils.GameClock.UtcNow.Ticks);
            var manager = new GameObject("QuestManager").AddComponent<QuestManager>();
            ProgressionContent.Assign(manager);
            host.Step();
            var main = manager.mainQuestGroup!.allMainQuests.First(q => q.questType == QuestType.UseBlocks);
            manager.SaveQuestProcess(main, 0, QuestGroupType.main_quest_creative, 200, false);
            host.Step();

            Unmatched(report, manager);
            PlacedBlock(report, host, manager, player, main, () => writes);
            Tracker(report, host, player);
        }
        finally
        {
            Log.Sink = sink;
            EngineRuntime.Reset();
            Application.SetDataPathOverride(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>10,000 actions of a kind no active quest counts.</summary>
    private static void Unmatched(BenchReport report, QuestManager manager)
    {
        void Batch()
        {
            for (int i = 0; i < 10_000; i++)
                manager.ProcessGameplayAction(QuestType.KillNPC, 1);
        }
        Batch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Batch();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.Figure("unmatched_10k_ms", Timing.MedianMs(50, Batch), "ms");
        report.Figure("unmatched_10k_bytes", bytes, "B");
    }

    /// <summary>One placed block: both records advance, and the frame's end writes the file once.</summary>
    private static void PlacedBlock(BenchReport report, HeadlessHost host, QuestManager manager, PlayerData player, QuestSO main, Func<int> writes)
    {
        var samples = new double[100];
        var counting = new double[samples.Length];
        int written = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            player.GetQuestData(0, main.id)!.process = 0;
            player.GetQuestData(1, "DQ_PlaceBlocks")!.process = 0;
            int before = writes();
            var watch = Stopwatch.StartNew();
            manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
            counting[i] = watch.Elapsed.TotalMilliseconds;
            manager.FlushSave();
            samples[i] = watch.Elapsed.TotalMilliseconds;
            written = writes() - before;
            if (player.GetQuestData(0, main.id)!.process != 1 || player.GetQuestData(1, "DQ_PlaceBlocks")!.process != 1)
                throw new InvalidOperationException("the placed block did not advance both quests");
        }
        host.Step();
        Array.Sort(samples);
        Array.Sort(counting);
        report.Figure("placed_block_ms", samples[samples.Length / 2], "ms");
        // The share before the write: the rest is the file reaching the disk.
        report.Figure("placed_block_counting_ms", counting[counting.Length / 2], "ms");
        report.Figure("placed_block_writes", written, "files");
    }

    /// <summary>The tracker's frame while the online quest is in progress (between its counted steps).</summary>
    private static void Tracker(BenchReport report, HeadlessHost host, PlayerData player)
    {
        player.dailyQuest!.Add(new QuestData { id = OnlineTimeTracker.OnlineQuestId, status = Quest_Status.Processing });
        var tracker = new GameObject("OnlineTimeTracker").AddComponent<OnlineTimeTracker>();
        host.Step();
        const int frames = 2_000; // 33 s at 60 Hz: no step is counted
        void Run()
        {
            tracker.timeSinceLastCheck = 0f;
            for (int i = 0; i < frames; i++)
                tracker.Tick(1f / 60f);
        }
        Run();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Run();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.Figure("tracker_frame_us", Timing.MedianMs(50, Run) * 1000.0 / frames, "us");
        report.Figure("tracker_frame_bytes", (double)bytes / frames, "B");
    }

}
