using Engine;
using Vesk.Creative;
using Vesk.Data;
using Vesk.Tests.Core;
using Voxels;

namespace Vesk.Tests.World;

public class WorldSessionTests
{
    private sealed class Session : IDisposable
    {
        public readonly CoreTestEnv core = new();
        public readonly HeadlessHost host = new(reset: false);
        public readonly PlayerData record;
        public readonly VoxelEnvironment env;
        public readonly TestVoxelPlayer player;
        public readonly CreativeModeController session;

        public Session(params (string name, int quantity)[] blocks)
        {
            record = PlayerData.LoadLast();
            record.current_creative_world_id = record.CreateWorldMapCreativeMode("test", MapType.Village);
            record.current_map_type = MapType.Village;
            var defs = blocks.Select(b => new VoxelDefinition { name = b.name }).ToArray();
            var go = new GameObject("Environment");
            go.SetActive(false);
            env = go.AddComponent<VoxelEnvironment>();
            env.world = new WorldDefinition { name = "Test", terrainGenerator = new EmptyGenerator(), voxelDefinitions = defs, infinite = true };
            env.delayedInitialization = true;
            env.maxChunksPerFrame = 0;
            player = new GameObject("Player").AddComponent<TestVoxelPlayer>();
            env.player = player;
            go.SetActive(true);
            session = new GameObject("session").AddComponent<CreativeModeController>();
            session.env = env;
            session.lstVoxelDefault = defs.Select((d, i) => new DataCreativeDefault { data = d, quantity = blocks[i].quantity }).ToList();
            host.Step();
        }

        public void Start()
        {
            env.StartInitialization();
            if (!host.RunUntil(() => env.initialized && session.worldLoadDone, 200)) throw new InvalidOperationException("world did not load");
        }

        public void Dispose() => core.Dispose();
    }

    [Fact]
    public void Stocks_on_entry_follow_the_records_and_refills_add_the_default_on_top()
    {
        using var s = new Session(("A", 64), ("B", 32), ("C", 16), ("D", 8), ("E", 40));
        var world = s.record.GetWorldMapData()!;
        long now = DateTime.Now.Ticks;
        world.blocks!["B"] = new BlockData { block_id = "B", quantity = 0, next_refill = now - TimeSpan.TicksPerMinute };
        world.blocks["C"] = new BlockData { block_id = "C", quantity = 0, next_refill = now + TimeSpan.TicksPerHour };
        world.blocks["D"] = new BlockData { block_id = "D", quantity = 0, next_refill = 0 };
        world.blocks["E"] = new BlockData { block_id = "E", quantity = 5, next_refill = 0 };
        s.Start();

        Assert.Equal(64, s.player.Quantity("A"));  // no record: the default, and no record is made
        Assert.False(world.blocks.ContainsKey("A"));
        Assert.Equal(32, s.player.Quantity("B"));  // refill time passed: default, refill cleared
        Assert.Equal(32, world.blocks["B"].quantity);
        Assert.Equal(0, world.blocks["B"].next_refill);
        Assert.Equal(0, s.player.Quantity("C"));   // refill pending
        Assert.Equal(8, s.player.Quantity("D"));   // 0 with no refill time: the default
        Assert.Equal(5, s.player.Quantity("E"));

        CreativeModeController.RefillItem("E");
        Assert.Equal(45, s.player.Quantity("E"));
        Assert.Equal(40, world.blocks["E"].quantity);
        CreativeModeController.RefillItem("nope");
        Assert.Equal(45, s.player.Quantity("E"));
        Assert.Equal(4, world.blocks.Count);
    }

    [Theory]
    [InlineData(false, 3)] // a quality change reaches the open world only after a low-memory notice
    [InlineData(true, 1)]  // then it is the low preset
    public void A_quality_change_reaches_the_open_world_only_after_a_low_memory_notice(bool lowMemory, int stored)
    {
        using var s = new Session(("A", 1));
        var device = new GameObject("quality").AddComponent<Vesk.Helper.GameOptimize>();
        s.host.Step();
        device.is_low_memory = lowMemory;
        s.record.quality_setting = 3;
        s.session.OnQualityChange();
        Assert.Equal(stored, s.record.quality_setting);
    }

    [Fact]
    public void A_second_world_loaded_event_is_ignored_and_a_random_block_names_a_default()
    {
        using var s = new Session(("A", 1), ("B", 1));
        s.Start();
        int messages = 0;
        Log.MessageReceived += (m, _, _) => { if (m == "OnWorldLoaded") messages++; };
        s.session.OnWorldLoaded();
        Assert.Equal(0, messages);
        s.session.RandomVoxel();
        Assert.Contains(s.record.nameVoxelRandom, new[] { "A", "B" });
        // The floating origin is on after the first load.
        Assert.True(s.env.enableOriginShift);
    }
}
