/*
 * Checks the glue between the voxel engine and the game: when the world origin may shift, who is
 * told about it and in what order, and which settings and events the environment hooks apply. The
 * shift tests call OriginShiftManager directly or through TryOriginShift and read the results from
 * the recording controller of BuildingFixture. The hook tests build an environment while its
 * object is inactive, adopt it, and then activate it. The manager, the hooks, the bomb count and
 * the analytics flag are static, so tests put back what they changed.
 */
using Engine;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.Item;
using Vesk.Tests.Core;
using Voxels;

namespace Vesk.Tests.World;

public class OriginShiftGlueTests
{
    [Fact]
    public void A_shift_waits_for_the_rope_the_terrain_and_drone_bombs_and_happens_at_the_first_check_after()
    {
        using var f = new BuildingFixture();
        OriginShiftManager.Init(f.env);
        var shift = new Vector3(1000f, 0f, 0f);
        f.controller.transform.position = new Vector3(0.5f, 3f, 0.5f);
        // Makes the chunk around the player exist, because OnPreShift refuses while the terrain at
        // the player is not ready.
        f.env.GetVoxelIndex(0, 3, 0, out _, out _, createChunkIfNotExists: true);
        Assert.True(f.env.IsTerrainReadyAt(new Vector3d(0.5, 3, 0.5)));
        try
        {
            // Each blocker is raised alone and lowered again before the next, so every refusal has
            // one cause, and the True further down shows that nothing stays latched.
            f.controller.rope = true;
            Assert.False(OriginShiftManager.OnPreShift(shift));
            f.controller.rope = false;
            f.controller.swing = true;
            Assert.False(OriginShiftManager.OnPreShift(shift));
            f.controller.swing = false;
            Assert.True(OriginShiftManager.OnPreShift(shift));

            // No chunk was made around 5000, so the terrain is not ready there and the shift is
            // refused. Moving back lifts the refusal before the bombs are tried.
            f.controller.transform.position = new Vector3(5000.5f, 3f, 5000.5f);
            Assert.False(OriginShiftManager.OnPreShift(shift));
            f.controller.transform.position = new Vector3(0.5f, 3f, 0.5f);

            DroneBomb.ActiveCount = 1;
            Assert.False(OriginShiftManager.OnPreShift(shift));
            // Without a controller there is no rope or terrain check to refuse the shift, so this
            // False comes from the bomb count alone. With the count at zero the same missing
            // controller lets the shift through.
            f.env.characterController = null;
            Assert.False(OriginShiftManager.OnPreShift(shift));
            DroneBomb.ActiveCount = 0;
            Assert.True(OriginShiftManager.OnPreShift(shift));
        }
        finally { DroneBomb.ActiveCount = 0; }
    }

    [Fact]
    public void Init_twice_hooks_once_and_after_a_shift_the_player_cameras_and_movers_follow_in_order()
    {
        using var f = new BuildingFixture();
        f.controller.transform.position = new Vector3(0.5f, 3f, 0.5f);
        f.env.GetVoxelIndex(0, 3, 0, out _, out _, createChunkIfNotExists: true);
        OriginShiftManager.Init(f.env);
        OriginShiftManager.Init(f.env);
        Assert.True(f.env.enableOriginShift);
        // The number of registered transforms is noted after two calls; a third call must leave it
        // unchanged, or a root would be registered twice and moved twice by one shift.
        int roots = f.env.registeredOriginShiftTransforms;
        OriginShiftManager.Init(f.env);
        Assert.Equal(roots, f.env.registeredOriginShiftTransforms);

        var order = new List<string>();
        // The handler writes down the controller's calls as they stand at that moment. The
        // expected text "shifted 1000 after shifted" thus proves two things: the controller was
        // told before the listeners, and it was told once although Init ran three times.
        OriginShiftManager.OnShifted += s => order.Add("shifted " + s.X + " after " + string.Join(",", f.controller.calls));

        // A camera following a target under the content root, look-at on the same target.
        var target = new GameObject("target").transform;
        target.SetParent(OriginShiftManager.DynamicRoot, false);
        target.position = new Vector3(20f, 5f, 20f);
        var vc = new GameObject("vc").AddComponent<VirtualCamera>();
        vc.follow = target;
        vc.lookAt = target;
        vc.followOffset = new Vector3(0f, 3f, -6f);
        vc.followDamping = new Vector3(0.5f, 0.5f, 0.5f);
        // Three seconds in steps of 0.02 give the damped camera time to settle behind its target;
        // otherwise its normal catching up would be mistaken for an effect of the shift.
        f.host.RunFor(3f, 0.02f);
        var before = vc.transform.position - target.position;

        Assert.True(f.env.TryOriginShift(new Vector3(1000f, 0f, 0f)));
        Assert.Equal(new[] { "shifted 1000 after shifted" }, order);
        Assert.Equal(new Vector3(1000f, 0f, 0f), f.controller.shifted);
        // One frame is enough to expose an error: a camera that kept its old damping state would
        // lag by up to 1000 units, against the 0.05 allowed.
        f.host.Step(0.02f);
        var after = vc.transform.position - target.position;
        Assert.True(Vector3.Distance(before, after) < 0.05f, "the camera kept its place behind its target: " + before + " then " + after);
    }
}

/// <summary>Runs alone: the shift's handlers are process-wide, and a shift here would move other tests' creatures.</summary>
[CollectionDefinition(nameof(OriginShiftListenerTests), DisableParallelization = true)]
public sealed class OriginShiftListenersAlone;

/// <summary>
/// The name links this class to the collection definition above, which turns parallel running off
/// for it.
/// </summary>
[Collection(nameof(OriginShiftListenerTests))]
public class OriginShiftListenerTests
{
    private sealed class Listener
    {
        public readonly List<string> heard;
        public readonly string name;
        public readonly Action<Vector3> handler;
        /// <summary>
        /// Runs after the shift has been recorded, so a test can change the subscriptions while the
        /// handlers are still being called.
        /// </summary>
        public Action? then;
        public Listener(List<string> heard, string name)
        {
            this.heard = heard;
            this.name = name;
            // The delegate is created once and kept in a field, so subscribing and leaving use the
            // same object and the allocation count below measures the event itself, not new
            // delegates.
            handler = s => { heard.Add(name + " " + s.X); then?.Invoke(); };
        }
    }

    [Fact]
    public void Shift_handlers_hear_in_order_subscribing_again_and_again_allocates_nothing_and_one_may_leave_during_a_shift()
    {
        // Other code may already be subscribed, so the test compares with this starting count at
        // the end and does not expect zero.
        int others = OriginShiftManager.shiftedListeners;
        var heard = new List<string>(16);
        var a = new Listener(heard, "a");
        var b = new Listener(heard, "b");
        var c = new Listener(heard, "c");
        OriginShiftManager.OnShifted += a.handler;
        OriginShiftManager.OnShifted += b.handler;
        OriginShiftManager.OnShifted += c.handler;
        // Creatures shown and hidden: the same handlers leave and come back (after the first, which
        // makes the runtime's comparer of handlers).
        OriginShiftManager.OnShifted -= b.handler;
        OriginShiftManager.OnShifted += b.handler;
        // This counter covers the current thread, so allocations made elsewhere in the process do
        // not disturb the expected difference of zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            OriginShiftManager.OnShifted -= b.handler;
            OriginShiftManager.OnShifted += b.handler;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // a unsubscribes c while the shift is told: c still hears this shift, not the next.
        a.then = () => OriginShiftManager.OnShifted -= c.handler;
        // Leaving and coming back put b at the end, so the order is now a, c, b. The handler of a
        // removes c during this shift, yet c still hears 8; the next shift reaches a and b.
        OriginShiftManager.OnPostShift(new Vector3(8f, 0f, 0f));
        a.then = null;
        OriginShiftManager.OnPostShift(new Vector3(2f, 0f, 0f));
        Assert.Equal(new[] { "a 8", "c 8", "b 8", "a 2", "b 2" }, heard);
        OriginShiftManager.OnShifted -= a.handler;
        OriginShiftManager.OnShifted -= b.handler;
        Assert.Equal(others, OriginShiftManager.shiftedListeners);
    }
}

public class EnvironmentHooksTests
{
    /// <summary>
    /// Builds an environment in the order the hooks need: the object is inactive when the component
    /// is added, so the world, the caller's own settings and the adoption are all in place before
    /// SetActive starts it. Adopting after activation would come too late for the preset to shape
    /// the start.
    /// </summary>
    private static VoxelEnvironment Environment(Action<VoxelEnvironment>? before = null)
    {
        var go = new GameObject("Environment");
        go.SetActive(false);
        var env = go.AddComponent<VoxelEnvironment>();
        env.world = new WorldDefinition { name = "T", terrainGenerator = new EmptyGenerator(), infinite = true };
        env.maxChunksPerFrame = 0;
        before?.Invoke(env);
        VoxelEnvironmentHooks.Install();
        VoxelEnvironmentHooks.Adopt(env);
        go.SetActive(true);
        return env;
    }

    /// <summary>
    /// The rows pair a device tier with a stored setting. Low with setting 2 gives distance 4,
    /// turns low memory on and writes the setting back as 1. Balance with 0 gives distance 5 and
    /// keeps 0. On High, settings 1, 2 and 3 give 4, 5 and 6, while 7 also gives 6 and stays stored
    /// as 7.
    /// </summary>
    [Theory]
    [InlineData(QualityDevice.Low, 2, 4, 1, true)]
    [InlineData(QualityDevice.Balance, 0, 5, 0, false)]
    [InlineData(QualityDevice.High, 1, 4, 1, false)]
    [InlineData(QualityDevice.High, 2, 5, 2, false)]
    [InlineData(QualityDevice.High, 3, 6, 3, false)]
    [InlineData(QualityDevice.High, 7, 6, 7, false)]
    public void The_preset_follows_the_tier_and_the_setting(QualityDevice tier, int setting, int distance, int settingAfter, bool lowMemory)
    {
        using var core = new CoreTestEnv();
        new HeadlessHost(reset: false);
        var record = PlayerData.LoadLast();
        record.quality_setting = setting;
        var optimize = new GameObject("optimize").AddComponent<GameOptimize>();
        optimize.qualityDevice = tier;
        var env = Environment();
        Assert.Equal(distance, env.visibleChunksDistance);
        Assert.Equal(settingAfter, record.quality_setting);
        Assert.Equal(lowMemory, env.lowMemoryMode);
        VoxelEnvironmentHooks.Reset();
    }

    [Fact]
    public void An_environment_not_adopted_keeps_its_settings()
    {
        using var core = new CoreTestEnv();
        new HeadlessHost(reset: false);
        PlayerData.LoadLast().quality_setting = 1;
        // The hooks are installed but Adopt is not called for this environment, so its distance of
        // 2 must survive activation even though a quality setting is stored.
        VoxelEnvironmentHooks.Install();
        var go = new GameObject("tool");
        go.SetActive(false);
        var env = go.AddComponent<VoxelEnvironment>();
        env.world = new WorldDefinition { name = "T", terrainGenerator = new EmptyGenerator() };
        env.visibleChunksDistance = 2;
        go.SetActive(true);
        Assert.Equal(2, env.visibleChunksDistance);
    }

    [Fact]
    public void The_start_events_come_in_order_the_save_name_is_the_world_id_and_a_failed_save_reports_its_stage()
    {
        using var core = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var record = PlayerData.LoadLast();
        record.current_creative_world_id = record.CreateWorldMapCreativeMode("w", Vesk.Data.MapType.Village);
        var events = new List<string>();
        // Keeps the value of the first pair of each event and drops the event name. The delegate
        // is held in a variable so that the finally block can remove the same one.
        Action<string, IReadOnlyList<KeyValuePair<string, string>>> listen = (_, pairs) => events.Add(pairs[0].Value);
        GameFirebase.EventLogged += listen;
        new GameObject("analytics").AddComponent<GameFirebase>();
        GameFirebase.firebaseInitialized = true;
        try
        {
            var env = Environment();
            Assert.True(host.RunUntil(() => env.initialized, 200));
            // The map_init_done event is filtered out because its place among the stages is not
            // part of this check; the first four remaining events must match in order.
            Assert.Equal(new[] { "warm_chunk", "chunk_pool_init", "garbage_collect", "all_system_ready" }, events.Where(e => e != "map_init_done").Take(4));
            Assert.Equal(record.current_creative_world_id, env.saveFilename);

            // A folder where the world file should go: the write fails.
            Directory.CreateDirectory(VoxelEnvironment.GetWorldFilePath(env.saveFilename!));
            // Empties the start-up events, so the error event found below can only come from the
            // failed save.
            events.Clear();
            Assert.False(env.SaveGameBinary(env.saveFilename!));
            Assert.Contains("show_error_" + env.initStage, events);
        }
        finally
        {
            GameFirebase.EventLogged -= listen;
            GameFirebase.firebaseInitialized = false;
            VoxelEnvironmentHooks.Reset();
        }
    }
}
