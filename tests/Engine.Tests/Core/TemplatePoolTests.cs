/*
 * Checks how a Template pools what it builds: Spawn shows a waiting instance or builds a new one,
 * and Template.Release hides it and puts it back, up to maxPooled. Prewarm and FillNow fill a pool
 * at once, while PrewarmOverFrames and FillOverFrames advance as the host is stepped. With
 * restartOnReuse a reused instance also gets its built field values back, except those marked
 * KeepOnReuse, and runs Awake and Start again. Small behaviours count their callbacks, so a test
 * can tell a second show from a second life. Tests that measure allocated bytes first run the same
 * paths to warm them.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class TemplatePoolTests
{
    /// <summary>
    /// xUnit makes a new object of this class for each test, so this initializer gives every test
    /// its own host before the body creates anything.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Counts shows, not builds: an instance built ahead stays at 0 until its first Spawn.
        /// </summary>
        public int enables;
        protected override void OnEnable() => enables++;
    }

    /// <summary>
    /// Gravity is off so that a body at rest still reads zero velocity after a step, which the
    /// check on leftover motion compares against. The child gives the tests something below the
    /// root to look up.
    /// </summary>
    private static Template Shot() => new("Shot", root =>
    {
        root.AddComponent<Counter>();
        root.AddComponent<Rigidbody>().useGravity = false;
        new GameObject("Part").transform.SetParent(root.transform, false);
    });

    [Fact]
    public void A_released_instance_is_hidden_and_shown_again_at_the_next_pose_with_its_body_stopped()
    {
        var t = Shot();
        var a = t.Spawn(new Vector3(1, 2, 3), Quaternion.Identity);
        var body = a.GetComponent<Rigidbody>()!;
        // Two kinds of leftover motion are set up: a velocity already in effect and an impulse
        // still queued. Clearing only one of them would still move the reused body.
        body.velocity = new Vector3(5, 0, 0);
        body.AddForce(new Vector3(0, 9, 0), ForceMode.Impulse);
        Template.Release(a);
        Template.Release(a); // a second end of the same show changes nothing
        Assert.False(a.activeSelf);
        Assert.Equal(1, t.pooledCount);

        var b = t.Spawn(new Vector3(-4, 0, 1), Quaternion.Identity);
        Assert.Same(a, b);
        Assert.True(b.activeSelf);
        Assert.Equal(0, t.pooledCount);
        Assert.Equal(new Vector3(-4, 0, 1), b.transform.position);
        // One enable for the first show and one for the second. OnEnable runs again only because
        // the release really deactivated the object.
        Assert.Equal(2, b.GetComponent<Counter>()!.enables);
        _host.Step();
        // Neither the old velocity nor the impulse waiting at the release moves it.
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(new Vector3(-4, 0, 1), b.transform.position);
        Assert.NotNull(b.transform.Find("Part"));
    }

    [Fact]
    public void A_timed_release_ends_only_the_show_it_was_asked_for_and_each_life_reads_apart()
    {
        var t = Shot();
        var a = t.Spawn(Vector3.Zero, Quaternion.Identity);
        // Kept to compare with the next show. A child answers with its root's number, an object
        // that no pool made answers 0, and a released instance answers -1.
        int first = Template.LifeOf(a);
        Assert.Equal(first, Template.LifeOf(a.transform.Find("Part")!.gameObject));
        Assert.Equal(0, Template.LifeOf(new GameObject("plain")));
        Template.Release(a, 0.5f);
        // Ten steps of 0.02 s make 0.2 s, short of the 0.5 s delay; the twenty after them bring
        // the total to 0.6 s, past it.
        for (int i = 0; i < 10; i++) _host.Step(0.02f);
        Assert.True(a.activeSelf);
        for (int i = 0; i < 20; i++) _host.Step(0.02f);
        Assert.False(a.activeSelf);
        Assert.Equal(-1, Template.LifeOf(a));

        // Released by hand and shown again before the timer: the new show is left alone.
        var b = t.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        Assert.NotEqual(first, Template.LifeOf(b));
        // This timer belongs to the show that the next line ends by hand. The thirty steps below
        // cover 0.6 s, so the timer comes due while the same object is on show again; the object
        // alone cannot tell the two shows apart, its life number can.
        Template.Release(b, 0.3f);
        Template.Release(b);
        var c = t.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Same(b, c);
        for (int i = 0; i < 30; i++) _host.Step(0.02f);
        Assert.True(c.activeSelf);
    }

    [Fact]
    public void A_warmed_pool_hands_out_instances_built_ahead_that_wake_when_first_shown()
    {
        var t = Shot();
        t.maxPooled = 4;
        t.Prewarm(3);
        Assert.Equal(3, t.pooledCount);
        var a = t.Spawn(new Vector3(1, 0, 0), Quaternion.Identity);
        Assert.Equal(2, t.pooledCount);
        // Building ahead did not enable the instance, so the first show counts 1. A build that
        // enabled and then hid it would give 2 here.
        Assert.Equal(1, a.GetComponent<Counter>()!.enables);
        Assert.Equal(new Vector3(1, 0, 0), a.transform.position);
        // Made already: warming again builds nothing more, and never past the cap.
        t.Prewarm(3);
        Assert.Equal(2, t.pooledCount);
        // The cap of 4 counts the instance on show as well as the waiting ones: 2 waiting and 1
        // out leave room for one more, so 3 wait. The release below then fills the pool to exactly
        // 4.
        t.Prewarm(10);
        Assert.Equal(3, t.pooledCount);
        Template.Release(a);
        Assert.Equal(4, t.pooledCount);
    }

    [Fact]
    public void A_pool_warmed_over_frames_builds_one_a_frame_and_counts_what_was_spawned_meanwhile()
    {
        var t = Shot();
        t.PrewarmOverFrames(4);
        // The call only schedules the work; the first instance appears with the next step.
        Assert.Equal(0, t.pooledCount);
        _host.Step();
        Assert.Equal(1, t.pooledCount);
        var warmed = t.Spawn(Vector3.Zero, Quaternion.Identity);
        // The pool is empty again, so this Spawn builds its own instance, and the warm-up counts
        // it towards its 4.
        var shown = t.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(warmed, shown);
        Assert.Equal(0, t.pooledCount);
        // Two made so far (one warmed, one spawned past the pool): two more to go, one a frame.
        _host.Step();
        Assert.Equal(1, t.pooledCount);
        _host.Step();
        Assert.Equal(2, t.pooledCount);
        // Two further steps show that the warm-up has ended: 2 waiting and 2 on show make the 4
        // asked for.
        _host.Step();
        _host.Step();
        Assert.Equal(2, t.pooledCount);
        Assert.True(shown.activeSelf);
    }

    [Fact]
    public void Instances_not_made_by_spawn_and_those_past_the_cap_are_destroyed()
    {
        var t = Shot();
        t.maxPooled = 1;
        // Instantiate builds an object the pool does not own, so releasing it destroys it and does
        // not take up the single pooled place.
        var plain = t.Instantiate();
        Template.Release(plain);
        var a = t.Spawn(Vector3.Zero, Quaternion.Identity);
        var b = t.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        // The order of release decides who stays: a fills the one place, so b finds the pool full
        // and is destroyed.
        Template.Release(a);
        Template.Release(b);
        _host.Step();
        // These locals still hold references, so the comparison is true only through the engine's
        // own equality, which treats a destroyed object as null. Assert.Null looks at the bare
        // reference and would fail here.
        Assert.True(plain == null);
        Assert.True(b == null);
        Assert.False(a == null);
        Assert.Equal(1, t.pooledCount);
    }

    [Fact]
    public void A_pooled_instance_gone_with_its_scene_is_skipped()
    {
        var t = Shot();
        var a = t.Spawn(Vector3.Zero, Quaternion.Identity);
        Template.Release(a);
        // Destroys the instance while it waits in the pool, as happens when the scene holding it
        // goes. The step lets the destruction take effect before the next Spawn, which has to pass
        // over the dead entry and build a new object.
        EngineObject.Destroy(a);
        _host.Step();
        var b = t.Spawn(Vector3.One, Quaternion.Identity);
        Assert.False(b == null);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_one_shot_effect_that_ends_goes_back_and_plays_its_burst_again_when_shown()
    {
        var t = new Template("Sparks", root =>
        {
            // The rate is zero and the burst is 5 at time 0, so the particle count is exactly 5
            // after one step. Without looping, the effect ends once its 0.2 s duration and its 0.2
            // s particles are over.
            var ps = root.AddComponent<ParticleSystem>();
            var main = ps.main;
            main.loop = false;
            main.duration = 0.2f;
            main.startLifetime = new MinMaxCurve(0.2f, 0.2f);
            main.playOnAwake = true;
            // For a spawned instance this stop action leads back to the pool: the test expects the
            // object hidden but not destroyed, and the same one handed out again.
            main.stopAction = ParticleSystemStopAction.Destroy;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new[] { new Burst(0f, 5) });
        });
        var a = t.Spawn(Vector3.Zero, Quaternion.Identity);
        _host.Step();
        Assert.Equal(5, a.GetComponent<ParticleSystem>()!.particleCount);
        // The limit of 200 makes the test fail, not hang, if the effect does not end.
        Assert.True(_host.RunUntil(() => !a.activeSelf, 200));
        Assert.False(a == null);

        var b = t.Spawn(Vector3.One, Quaternion.Identity);
        Assert.Same(a, b);
        _host.Step();
        Assert.Equal(5, b.GetComponent<ParticleSystem>()!.particleCount);
    }

    /// <summary>
    /// Stands for a creature with state that must not leak into its next life. The initial values
    /// here and those set by the template's builder are what a restart brings back; lives carries
    /// KeepOnReuse, so it keeps counting across lives.
    /// </summary>
    private sealed class Life : Behaviour, IPoolReleased
    {
        public int health = 100, awakes, starts;
        public string? target;
        public Template? weaponTemplate;
        public GameObject? weapon;
        [KeepOnReuse] public int lives;
        protected override void Awake() => awakes++;
        protected override void Start()
        {
            starts++;
            // Spawning in Start gives each life its own weapon, taken from the weapon pool when
            // one waits there. Templates that set no weaponTemplate skip this.
            if (weaponTemplate != null) (weapon = weaponTemplate.Spawn(Vector3.Zero, Quaternion.Identity)).transform.SetParent(transform, false);
        }
        /// <summary>
        /// Releases the weapon from inside the creature's own release, so one release runs nested
        /// in another. If the weapon were not handed back here, the next Start would build a second
        /// one beside it.
        /// </summary>
        public void OnReleasedToPool()
        {
            lives++;
            if (weapon != null) Template.Release(weapon);
        }
    }

    private sealed class Tail : Behaviour, IPoolReleased
    {
        /// <summary>
        /// Kept across lives, so a missing or doubled release callback shows up in the count.
        /// </summary>
        [KeepOnReuse] public int releases;
        public void OnReleasedToPool() => releases++;
    }

    [Fact]
    public void A_restarting_instance_comes_back_as_built_and_wakes_and_starts_again()
    {
        var weaponTemplate = new Template("Weapon", root => root.AddComponent<Tail>()) { restartOnReuse = true };
        var t = new Template("Creature", root =>
        {
            root.AddComponent<Life>().weaponTemplate = weaponTemplate;
            // Added after Life, so its release callback comes after the nested weapon release and
            // shows whether the creature's own round of callbacks was finished.
            root.AddComponent<Tail>();
            new GameObject("Bar").transform.SetParent(root.transform, false);
        }) { restartOnReuse = true };
        var a = t.Spawn(Vector3.Zero, Quaternion.Identity);
        _host.Step();
        var life = a.GetComponent<Life>()!;
        Assert.Equal((1, 1), (life.awakes, life.starts));
        life.health = 5;
        life.target = "player";
        // A disabled component and a hidden child are changes that resetting fields alone would
        // not undo.
        a.GetComponent<Tail>()!.enabled = false;
        a.transform.Find("Bar")!.gameObject.SetActive(false);
        // Held in a local because life.weapon is set anew by the next life's Start.
        var weapon = life.weapon!;

        Template.Release(a);
        // The weapon went back to its own pool, and releasing it did not cut the creature's release short.
        Assert.Equal(1, weaponTemplate.pooledCount);
        Assert.Equal(1, a.GetComponent<Tail>()!.releases);

        var b = t.Spawn(Vector3.One, Quaternion.Identity);
        _host.Step();
        Assert.Same(a, b);
        // Health is back at 100. Awakes and starts went back to 0 and were raised once by the new
        // life, while lives keeps the 1 from the release.
        Assert.Equal((100, 1, 1, 1), (life.health, life.awakes, life.starts, life.lives));
        Assert.Null(life.target);
        Assert.True(b.GetComponent<Tail>()!.enabled);
        Assert.True(b.transform.Find("Bar")!.gameObject.activeSelf);
        // Its new life took the pooled weapon: nothing was built twice, nothing doubled.
        Assert.Same(weapon, life.weapon);
        // The argument true takes in inactive objects, so a second copy of the weapon left hidden
        // in the hierarchy would be found as well.
        Assert.Single(b.GetComponentsInChildren<Tail>(true), x => x.gameObject == weapon);
    }

    [Fact]
    public void A_restarting_pool_filled_ahead_under_a_root_wakes_each_instance_once_and_reuses_it_whole()
    {
        var root = new GameObject("World").transform;
        var t = new Template("Creature", r => r.AddComponent<Life>()) { restartOnReuse = true, maxPooled = 3 };
        // Five are asked for but maxPooled is 3, so the fill ends at 3.
        t.FillOverFrames(5, root);
        _host.Step();
        _host.Step();
        _host.Step();
        _host.Step();
        // Capped by the pool, built hidden under the root, none of them awake yet.
        Assert.Equal(3, t.pooledCount);
        Assert.Equal(3, root.childCount);
        Assert.All(root.GetComponentsInChildren<Life>(true), l => Assert.Equal(0, l.awakes));

        var a = t.Spawn(new Vector3(2, 0, 0), Quaternion.Identity);
        _host.Step();
        var life = a.GetComponent<Life>()!;
        // The reused object stays under the root it was built in. That root sits at the origin
        // unrotated, so the spawn position reads the same in world space.
        Assert.Same(root, a.transform.parent);
        Assert.Equal(new Vector3(2, 0, 0), a.transform.position);
        Assert.Equal((1, 1), (life.awakes, life.starts));
        life.health = 7;
        life.target = "pet";
        Template.Release(a);
        var b = t.Spawn(Vector3.One, Quaternion.Identity);
        _host.Step();
        Assert.Same(a, b);
        Assert.Equal((100, (string?)null, 1, 1, 1), (life.health, life.target, life.awakes, life.starts, life.lives));
    }

    [Fact]
    public void A_fill_asked_again_after_its_world_went_builds_the_pool_anew()
    {
        var world = new GameObject("World").transform;
        var t = new Template("Dropper", r => r.AddComponent<Life>()) { restartOnReuse = true };
        t.FillOverFrames(2, world);
        _host.Step();
        _host.Step();
        Assert.Equal(2, t.pooledCount);
        EngineObject.Destroy(world.gameObject);
        _host.Step();

        var next = new GameObject("Next world").transform;
        t.FillOverFrames(2, next);
        _host.Step();
        _host.Step();
        Assert.Equal(2, t.pooledCount);
        // The child count shows that the two counted instances were built under the new root and
        // are not dead ones left from the first world.
        Assert.Equal(2, next.childCount);
        // A world that goes mid-fill stops it: nothing is built into a root that is gone.
        var third = new GameObject("Third").transform;
        var u = new Template("Coin", r => r.AddComponent<Life>()) { restartOnReuse = true };
        u.FillOverFrames(4, third);
        _host.Step();
        EngineObject.Destroy(third.gameObject);
        _host.Step();
        // The count is read, not fixed in advance, because the test only asks that it stops
        // changing and stays below the 4 requested.
        int built = u.pooledCount;
        _host.Step();
        _host.Step();
        Assert.Equal(built, u.pooledCount);
        Assert.True(built < 4);
    }

    /// <summary>
    /// Runs with and without restartOnReuse, since resetting fields and running Awake and Start
    /// again must not allocate either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restarting_and_plain_instances_shown_again_with_their_starts_allocate_nothing_once_warm(bool restart)
    {
        var t = new Template("Creature", r => r.AddComponent<Life>()) { restartOnReuse = restart };
        // Two instances are out at once, so a warm cycle exercises a pool of two and both starts.
        // The second step lets work left over from the release run inside the measured cycle too.
        void Cycle()
        {
            var a = t.Spawn(Vector3.One, Quaternion.Identity);
            var b = t.Spawn(Vector3.Zero, Quaternion.Identity);
            _host.Step();
            Template.Release(a);
            Template.Release(b);
            _host.Step();
        }
        Cycle();
        Cycle();
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, t.pooledCount);
    }

    [Fact]
    public void A_rigged_instance_built_ahead_is_bound_already_and_poses_as_one_built_when_shown()
    {
        // The arm turns from no rotation to 1.5 radians about X over one second, so an update of
        // 0.5 s must leave it between the two keys.
        var clip = new AnimationClip("wave", 1f, true,
            [new BoneTrack("Arm", rotation: new RotationCurve([0f, 1f], [Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.5f)]))], [], Vector3.Zero);
        var data = new AnimatorControllerData
        {
            name = "Wave",
            parameters = [],
            layers = [new AnimatorLayerData { name = "Base", states = [new AnimatorStateData { name = "Wave", clip = "wave", transitions = [] }] }],
        };
        var controller = AnimatorController.Compile(data, n => n == "wave" ? clip : null);
        var t = new Template("Waver", root =>
        {
            var hips = new GameObject("Hips").transform;
            hips.SetParent(root.transform, false);
            var arm = new GameObject("Arm").transform;
            arm.SetParent(hips, false);
            arm.localPosition = new Vector3(0.3f, 0f, 0f);
            var rig = root.AddComponent<Rig>();
            rig.AddBone(hips);
            rig.AddBone(arm);
            root.AddComponent<Animator>().runtimeAnimatorController = controller;
        }) { restartOnReuse = true };
        // One instance is built ahead, so the first Spawn takes it and the second has to build its
        // own, giving a warmed and a fresh one to compare.
        t.FillNow(1, null);
        var warmed = t.Spawn(Vector3.Zero, Quaternion.Identity);
        var fresh = t.Spawn(Vector3.One, Quaternion.Identity);
        Assert.NotSame(warmed, fresh);
        long before = GC.GetAllocatedBytesForCurrentThread();
        warmed.GetComponent<Animator>()!.Update(0.5f);
        // Read before the lookups and asserts, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        fresh.GetComponent<Animator>()!.Update(0.5f);
        var a = warmed.transform.Find("Hips")!.Find("Arm")!;
        var b = fresh.transform.Find("Hips")!.Find("Arm")!;
        Assert.Equal(b.localRotation, a.localRotation);
        Assert.Equal(b.localPosition, a.localPosition);
        // Guards against a hollow pass: two arms that were not animated at all would also be
        // equal.
        Assert.NotEqual(Quaternion.Identity, a.localRotation);
        // Bound as it was built: its first update made no tables.
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_effect_built_ahead_has_room_for_its_peak_and_its_first_show_grows_nothing()
    {
        var t = new Template("Flame", root =>
        {
            var ps = root.AddComponent<ParticleSystem>();
            var main = ps.main;
            main.loop = true;
            main.duration = 1f;
            main.startLifetime = new MinMaxCurve(0.4f, 0.6f);
            main.playOnAwake = true;
            ps.emission.rateOverTime = 60f;
            ps.emission.SetBursts(new[] { new Burst(0f, 20) });
        });
        t.FillNow(2, null);
        _host.Step();
        // The first of the two runs every path once; the second is shown for the first time after it.
        var first = t.Spawn(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 60; i++) _host.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first instance is still on show, so this Spawn must hand out the other one built
        // ahead.
        var go = t.Spawn(Vector3.One, Quaternion.Identity);
        for (int i = 0; i < 60; i++) _host.Step(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotSame(first, go);
        // At 60 a second and lifetimes of 0.4 to 0.6 s, about 24 to 36 particles are alive after
        // one second. If the loop has just come round, its burst adds 20, giving at most about 56.
        Assert.InRange(go.GetComponent<ParticleSystem>()!.particleCount, 20, 60);
        // Its particle buffer does not grow (grown from its first particles it is several KB).
        Assert.True(bytes < 256, $"{bytes} bytes");
    }

    /// <summary>
    /// Burn waits one frame and then counts, so a routine surviving into the next life would show
    /// as fired being 1.
    /// </summary>
    private sealed class Fuse : Behaviour
    {
        public int fired;
        public System.Collections.IEnumerator Burn()
        {
            yield return null;
            fired++;
        }
    }

    [Fact]
    public void A_restarting_instance_gets_back_its_parts_as_built_and_none_of_the_last_lifes_routines()
    {
        var t = new Template("Bottle", root =>
        {
            root.AddComponent<BoxCollider>();
            root.AddComponent<Rigidbody>();
            root.AddComponent<Fuse>();
            var rag = new GameObject("Rag");
            rag.transform.SetParent(root.transform, false);
            // Set by the builder, so true is the built value that the restart must bring back,
            // whatever a new collider starts with.
            rag.AddComponent<SphereCollider>().isTrigger = true;
        }) { restartOnReuse = true };
        var a = t.Spawn(Vector3.Zero, Quaternion.Identity);
        _host.Step();
        // The last life froze the body, switched its colliders about and left a routine waiting.
        var box = a.GetComponent<BoxCollider>()!;
        var body = a.GetComponent<Rigidbody>()!;
        var rag = a.transform.Find("Rag")!.GetComponent<SphereCollider>()!;
        box.enabled = false;
        body.isKinematic = true;
        body.useGravity = false;
        rag.isTrigger = false;
        var fuse = a.GetComponent<Fuse>()!;
        fuse.StartRoutine(fuse.Burn());
        Template.Release(a);

        // Shown again within the same frame, before the routine pass could notice the release.
        var b = t.Spawn(Vector3.One, Quaternion.Identity);
        Assert.Same(a, b);
        // Collider on, body moved by physics with gravity, and the child's collider a trigger:
        // each value is the opposite of what the last life left.
        Assert.Equal((true, false, true, true), (box.enabled, body.isKinematic, body.useGravity, rag.isTrigger));
        _host.Step();
        _host.Step();
        Assert.Equal(0, fuse.fired);
    }
}
