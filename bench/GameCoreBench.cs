/*
 * Measures how fast a large player record is saved and loaded, then how long the game takes to
 * boot to its home screen without a window. Run points the engine's data path at a new temporary
 * folder and silences the log, and both stay in force while BootToHome runs as the last step.
 * Paths, log sink and engine state are process-wide, so the finally blocks put them back even when
 * a measurement throws.
 */
using System.Diagnostics;
using Engine;
using Vesk;
using Vesk.Content;
using Vesk.Content.Core;
using Vesk.Controller;
using Vesk.Data;
using Vesk.PreviewModel;

namespace Bench;

/// <summary>Player-data file speed and the boot to the home screen in the headless host.</summary>
public sealed class GameCoreBench : IBenchGroup
{
    public string Name => "gamecore";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vesk-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            EngineRuntime.Reset();
            Application.SetDataPathOverride(dir);
            var record = BigRecord();
            var silent = Log.Sink;
            Log.Sink = (_, _) => { };
            try
            {
                // Untimed rounds first, so that JIT compilation of the save and load code doesn't
                // count in the medians.
                for (var i = 0; i < 50; i++)
                {
                    SaveTool.SaveFile("bench.vesk", record);
                    SaveTool.LoadFile<PlayerData>("bench.vesk");
                }
                report.Figure("save_ms", Timing.MedianMs(200, () => SaveTool.SaveFile("bench.vesk", record)), "ms");
                report.Figure("load_ms", Timing.MedianMs(200, () => SaveTool.LoadFile<PlayerData>("bench.vesk")), "ms");
                // The file's share without the disk: the write above also waits for the data to reach the disk.
                var bytes = MessagePack.MessagePackSerializer.Serialize(record, Vesk.Save.SaveFormat.Options);
                // Serialises in memory only; the gap between this and save_ms is what the file
                // handling and the disk cost.
                report.Figure("serialize_ms", Timing.MedianMs(200, () => MessagePack.MessagePackSerializer.Serialize(record, Vesk.Save.SaveFormat.Options)), "ms");
                report.Figure("deserialize_ms", Timing.MedianMs(200, () => MessagePack.MessagePackSerializer.Deserialize<PlayerData>(bytes, Vesk.Save.SaveFormat.Options)), "ms");
                // Reads the size of the file the last timed save left in the temporary folder.
                report.Figure("file_kb", new FileInfo(Path.Combine(dir, "bench.vesk")).Length / 1024.0, "KB");
                BootToHome(report);
            }
            finally
            {
                Log.Sink = silent;
            }
        }
        finally
        {
            EngineRuntime.Reset();
            Application.SetDataPathOverride(null);
            // A folder that was never created also ends up here, since DirectoryNotFoundException
            // is an IOException.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>10 worlds, 200 quest records and 50 model records of 20 cells each.</summary>
    private static PlayerData BigRecord()
    {
        var record = new PlayerData("bench");
        record.CreateUserData("Bench", true);
        for (var w = 0; w < 10; w++)
        {
            var world = new WorldMapData { id = "creative_" + w, world_name = "World " + w, map_type = (MapType)w };
            for (var b = 0; b < 30; b++)
                world.UpdateBlockRemain("Block" + b, b, false);
            // Only worlds 0 to 4 get models: 5 worlds of 10 models make the 50, with 1,000 cells
            // between them.
            if (w < 5)
                for (var m = 0; m < 10; m++)
                {
                    var model = new DataModelBuildGO { idDataSO = "house_" + m, id = "model_" + m, size = new(8, 6, 8), pos = new(m, 20, -m), angle = 90 };
                    // Cells fill rows of 8: c = 19 lands at (3, 2, 0), so 20 cells take two full
                    // rows and half of a third.
                    for (var c = 0; c < 20; c++)
                        model.dataBlockGOs!.Add(new DataBlockGO("Stone", new(c % 8, c / 8, 0), c, c % 3 == 0));
                    world.listModelBuildGO!.Add(model);
                }
            record.worldMapCreative![(MapType)w] = world;
        }
        // q % 5 spreads the quests evenly, 40 to each first argument; quest 7 goes to 2 with a
        // reward of 70.
        for (var q = 0; q < 200; q++)
            record.UpdateQuestData(q % 5, new QuestData { id = "quest_" + q, process = q, status = Quest_Status.Processing, reward = 10 * q, order = q });
        return record;
    }


    private static void BootToHome(BenchReport report)
    {
        EngineRuntime.Reset();
        PlayerData.Unload();
        PlayerData.file_loaded = PlayerData.DefaultSaveName;
        ContentModules.RegisterAll();
        SingletonSceneBuilder.TestBuild = true;
        try
        {
            // The reset has already run above; the save name, content modules and test flag were
            // set after it.
            var host = new HeadlessHost(reset: false);
            var watch = Stopwatch.StartNew();
            SceneManager.LoadScene("LoadingScene");
            var done = host.RunUntil(() => GameData.api != null && GameData.api.loadingSceneDone, 20000);
            watch.Stop();
            // NaN marks a boot that hit the RunUntil limit; the real time below is still reported
            // then, and covers the wait up to that limit.
            report.Figure("boot_to_home_simulated_s", done ? Time.time : double.NaN, "s");
            report.Figure("boot_to_home_real_ms", watch.Elapsed.TotalMilliseconds, "ms");
        }
        finally
        {
            SingletonSceneBuilder.TestBuild = false;
        }
    }
}
