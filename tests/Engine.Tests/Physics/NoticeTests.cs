/*
 * Checks which contact notices physics sends, to whom and in what order, and that looking up a
 * behaviour's handlers costs nothing on the frame. NoticeLog components write into one shared
 * list, so the order between objects can be compared as well as the content. Most tests build a
 * scene with World.Fresh, attach logs through Listen, run single steps and clear the list between
 * phases. The tests at either end use a HeadlessHost to go through the real frame loop.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes every notice it gets into a shared log as "object:Notice:other".</summary>
internal sealed class NoticeLog : Behaviour
{
    /// <summary>
    /// Left null until Listen sets it, so a log added directly must not receive a notice before
    /// then.
    /// </summary>
    public List<string> log = null!;
    public Collision? lastCollision;
    public Vector3 lastRelativeVelocity, lastNormal;

    private void Write(string what, Collider other) => log.Add($"{gameObject.name}:{what}:{other.gameObject.name}");

    protected override void OnTriggerEnter(Collider other) => Write("TriggerEnter", other);
    protected override void OnTriggerStay(Collider other) => Write("TriggerStay", other);
    protected override void OnTriggerExit(Collider other) => Write("TriggerExit", other);

    protected override void OnCollisionEnter(Collision c)
    {
        Write("CollisionEnter", c.collider);
        // These fields keep the details of the latest entry only; stays and exits leave them
        // alone.
        lastRelativeVelocity = c.relativeVelocity;
        lastNormal = c.GetContact(0).normal;
        lastCollision = c;
    }

    protected override void OnCollisionStay(Collision c) => Write("CollisionStay", c.collider);
    protected override void OnCollisionExit(Collision c) => Write("CollisionExit", c.collider);
}

/// <summary>A kind no pool builds ahead: only the look-up on a worker knows what it listens for.</summary>
public sealed class FirstContactCounter : Behaviour
{
    public int entries;
    protected override void OnTriggerEnter(Collider other) => entries++;
}

/// <summary>A kind no pool builds ahead, first started mid-game: only the worker's look-up knows its steps.</summary>
public sealed class FirstStepper : Behaviour
{
    public int updates;
    protected override void Update() => updates++;
}

public class NoticeTests
{
    [Fact]
    public void A_kind_first_started_mid_game_reflects_nothing_once_the_worker_learnt_its_steps()
    {
        // Join waits for the worker to finish, so all it learns is in place before the first
        // frame.
        Engine.Physics.LearnContactReceivers(typeof(NoticeTests).Assembly).Join();
        var host = new HeadlessHost();
        var other = new GameObject("other").AddComponent<NoticeLog>();
        // Two frames with another behaviour let the loop do its first-run work before anything is
        // measured.
        host.Step();
        host.Step();
        var stepper = new GameObject("stepper").AddComponent<FirstStepper>();
        // Read after the component is added, so only the frame that first starts and updates it is
        // measured. The counter is per thread, so allocations on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step();
        // Two frames have run since the stepper was made, so its very first frame already included
        // an Update.
        Assert.Equal(2, stepper.updates);
    }

    [Fact]
    public void Contact_notices_learnt_on_a_worker_reach_a_new_kind_without_a_look_up_on_the_frame()
    {
        // The handlers are learnt before the scene exists, so the first contact finds them ready.
        Engine.Physics.LearnContactReceivers(typeof(NoticeTests).Assembly).Join();
        World.Fresh(out _);
        var zone = World.Static<BoxCollider>(new Vector3(0, 0, 3), "zone");
        zone.size = new Vector3(2, 2, 2);
        zone.isTrigger = true;
        var counter = zone.gameObject.AddComponent<FirstContactCounter>();
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, 10f);
        // The section is found by name, so this must match the name physics uses for its look-up
        // or the check below would see an unrelated, empty bucket.
        int lookUp = FrameTrace.Section("physics: contact receivers looked up");
        bool was = FrameTrace.enabled, counted = FrameTrace.countBytes;
        FrameTrace.enabled = FrameTrace.countBytes = true;
        FrameTrace.NextFrame();
        try
        {
            // The ball's front starts at z 0.25 and the zone at 2, so at speed 10 it arrives after
            // 0.175 s, about 9 steps. The limit of 30 ends the loop if no notice comes.
            for (var i = 0; i < 30 && counter.entries == 0; i++) World.Steps(1);
            Assert.Equal(1, counter.entries);
            // Bytes are being counted, so zero means the frame's look-up allocated nothing.
            Assert.Equal(0, FrameTrace.frameTicks[lookUp]);
        }
        finally
        {
            FrameTrace.enabled = was;
            FrameTrace.countBytes = counted;
            FrameTrace.NextFrame();
        }
    }

    /// <summary>
    /// The log goes on the object that owns the component, and passing the same list to several
    /// listeners is what records their order.
    /// </summary>
    private static NoticeLog Listen(Component c, List<string> log)
    {
        var l = c.gameObject.AddComponent<NoticeLog>();
        l.log = log;
        return l;
    }

    [Fact]
    public void Trigger_enter_stay_exit_come_in_order_to_both_sides()
    {
        World.Fresh(out _);
        var log = new List<string>();
        var zone = World.Static<BoxCollider>(new Vector3(0, 0, 5), "zone");
        zone.size = new Vector3(2, 2, 2);
        zone.isTrigger = true;
        Listen(zone, log);
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        Listen(rb, log);
        rb.velocity = new Vector3(0, 0, 10f); // crosses the zone (z 4..6) in about 0.25 s

        var seen = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            // One step at a time, with repeats removed inside each step, so seen keeps the order
            // of steps while stays from later steps still appear.
            World.Steps(1);
            seen.AddRange(log.Distinct());
            log.Clear();
        }
        // The zone hears first and the ball right after. The zone's first stay follows directly,
        // so no other notice may come between entry and stay.
        var first = seen.IndexOf("zone:TriggerEnter:ball");
        Assert.True(first >= 0);
        Assert.Equal("ball:TriggerEnter:zone", seen[first + 1]);
        Assert.Equal("zone:TriggerStay:ball", seen[first + 2]);
        var exit = seen.IndexOf("zone:TriggerExit:ball");
        Assert.True(exit > first);
        Assert.Equal("ball:TriggerExit:zone", seen[exit + 1]);
        // One entry for the whole crossing: a contact that flickered would log a second.
        Assert.Single(seen, s => s == "zone:TriggerEnter:ball");
        // Once the exit is sent, no stay may follow, for either side.
        Assert.DoesNotContain(seen.Skip(exit), s => s.Contains("Stay"));
    }

    [Fact]
    public void Trigger_switched_on_around_a_resting_body_reports_the_entry()
    {
        var geo = World.Fresh(out _);
        geo.Floor(0, -3, 3, -3, 3);
        var log = new List<string>();
        var rb = World.Capsule(new Vector3(0.5f, 1f, 0.5f), "player");
        World.Steps(100);
        // The body must be asleep here, since the point is that a trigger appearing around a
        // resting body is noticed without the body moving.
        Assert.True(rb.IsSleeping());

        var zone = World.Static<SphereCollider>(new Vector3(0.5f, 2f, 0.5f), "zone");
        // Switched off before its radius and trigger flag are set, so no step sees it half set up.
        // At radius 2 it spans y 0 to 4 and takes in the whole capsule.
        zone.enabled = false;
        zone.radius = 2f;
        zone.isTrigger = true;
        Listen(zone, log);
        World.Steps(2);
        Assert.Empty(log);

        zone.enabled = true;
        World.Steps(1);
        // The exact list shows that the step of the entry sends no stay as well.
        Assert.Equal(["zone:TriggerEnter:player"], log);

        log.Clear();
        zone.enabled = false;
        World.Steps(1);
        // Disabling the collider counts as leaving, though neither object moved.
        Assert.Equal(["zone:TriggerExit:player"], log);
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_send_exits()
    {
        World.Fresh(out _);
        var log = new List<string>();
        var zone = World.Static<BoxCollider>(Vector3.Zero, "door");
        // The door reaches from -2 to 2 on each axis, so both boxes start inside and enter on the
        // first step, in the order they were made.
        zone.size = new Vector3(4, 4, 4);
        zone.isTrigger = true;
        Listen(zone, log);
        var a = World.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), "a");
        var b = World.Box(new Vector3(1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), "b");
        a.useGravity = b.useGravity = false;
        World.Steps(1);
        Assert.Equal(["door:TriggerEnter:a", "door:TriggerEnter:b"], log);

        log.Clear();
        // The two ways of vanishing happen before the same step. The exit for b is sent after its
        // object is destroyed, so the listener must still be able to read its name.
        a.GetComponent<BoxCollider>()!.enabled = false;
        EngineObject.DestroyImmediate(b.gameObject);
        World.Steps(1);
        Assert.Equal(["door:TriggerExit:a", "door:TriggerExit:b"], log);
        log.Clear();
        // An exit is sent once; a pair that was kept after it would show up in these steps.
        World.Steps(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Notices_reach_the_body_object_of_a_child_collider_too()
    {
        World.Fresh(out _);
        var log = new List<string>();
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        // The collider sits on the child and the Rigidbody on the root, so one contact has two
        // objects to tell: the collider's own first, then the body's.
        child.AddComponent<SphereCollider>().isTrigger = true;
        Listen(rb, log);
        Listen(child.GetComponent<SphereCollider>()!, log);
        // The post has no listener, so the two lines expected come only from the child and the
        // root.
        World.Static<BoxCollider>(Vector3.Zero, "post");
        World.Steps(1);
        Assert.Equal(["child:TriggerEnter:post", "root:TriggerEnter:post"], log);
    }

    [Fact]
    public void Landing_reports_a_collision_with_the_terrain_collider()
    {
        var geo = World.Fresh(out var terrain);
        geo.Floor(0, -3, 3, -3, 3);
        var log = new List<string>();
        // The crate's underside starts at 2.25, 1.25 above the floor's top at y = 1, so at speed 5
        // it lands within about 0.25 s, well inside the 20 steps.
        var rb = World.Box(new Vector3(0.5f, 2.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), "crate");
        rb.velocity = new Vector3(0, -5f, 0);
        var l = Listen(rb, log);
        World.Steps(20);
        Assert.Equal("crate:CollisionEnter:" + terrain.gameObject.name, log[0]);
        // After the entry only stays may follow: a crate that bounced or jittered would log an
        // exit or a second entry.
        Assert.All(log.Skip(1), s => Assert.EndsWith("CollisionStay:" + terrain.gameObject.name, s));
        // The value is positive although the crate falls, so it is the terrain's velocity less the
        // crate's, and it is above 5 because gravity added speed on the way.
        Assert.True(l.lastRelativeVelocity.Y > 5f, $"relative velocity {l.lastRelativeVelocity}");
        // The normal points from the terrain towards the crate that hears the notice.
        Assert.Equal(Vector3.UnitY, l.lastNormal);
        Assert.Equal(World.VoxelLayer, l.lastCollision!.gameObject.layer);
        // Terrain is static geometry without a body, so listeners must expect a null rigidbody.
        Assert.Null(l.lastCollision.rigidbody);
    }

    [Fact]
    public void Two_bodies_that_meet_bounce_apart_and_both_hear_of_it()
    {
        World.Fresh(out _);
        var log = new List<string>();
        var a = World.Box(new Vector3(-2, 0, 0), Vector3.One, "a");
        var b = World.Box(new Vector3(2, 0, 0), Vector3.One, "b");
        a.useGravity = b.useGravity = false;
        b.mass = 3f;
        Listen(a, log);
        Listen(b, log);
        a.velocity = new Vector3(4, 0, 0);
        // The gap between the faces is 3, crossed at speed 4 in 0.75 s, which is step 38 of 40.
        World.Steps(40);
        Assert.Equal("a:CollisionEnter:b", log[0]);
        Assert.Equal("b:CollisionEnter:a", log[1]);
        // Two unit boxes that just touch have centres 1 apart; the 0.01 allows for slight sinking
        // in.
        Assert.True(b.position.X - a.position.X >= 0.99f, "bodies overlap");
        // Inelastic: they share the momentum.
        var p = a.velocity.X * a.mass + b.velocity.X * b.mass;
        Assert.Equal(4f, p, 3);
        // Mass 1 at speed 4 meets mass 3 at rest, so the total of 4 is shared and both end at 4 /
        // (1 + 3) = 1.
        Assert.Equal(a.velocity.X, b.velocity.X, 3);
    }

    [Fact]
    public void A_stack_of_boxes_settles_from_the_ground_up_and_sleeps()
    {
        World.Fresh(out _).Floor(0, -3, 3, -3, 3);
        // Made top first, so the creation order is not the stacking order.
        var top = World.Box(new Vector3(0.4f, 3.7f, 0.5f), Vector3.One, "top");
        // The boxes are shifted sideways by 0.1 each way, so they overlap only in part and must
        // still not slide or tip off.
        var mid = World.Box(new Vector3(0.6f, 2.6f, 0.5f), Vector3.One, "mid");
        var low = World.Box(new Vector3(0.5f, 1.5f, 0.5f), Vector3.One, "low");
        World.Steps(400);
        Assert.Equal(1.5f, low.position.Y);
        // Over a floor top at y = 1 the exact heights would be 1.5, 2.5 and 3.5. Each box may sink
        // 0.01 into the one below, which adds up to 0.02 for the top one.
        Assert.InRange(mid.position.Y, 2.49f, 2.5f);
        Assert.InRange(top.position.Y, 3.48f, 3.5f);
        // A stack that kept correcting itself would never come to rest, so sleep proves that it
        // has settled.
        Assert.True(low.IsSleeping() && mid.IsSleeping() && top.IsSleeping());
    }

    [Fact]
    public void Physics_runs_in_the_frame_loop_after_fixed_update()
    {
        // The host replaces World.Fresh here, so the layer name and the terrain have to be set up
        // by hand.
        var host = new HeadlessHost();
        Layers.Define(World.VoxelLayer, "Voxel");
        var geo = new CellGeometry().Floor(0, -3, 3, -3, 3);
        Engine.Physics.AddStaticGeometry(geo);
        var rb = World.Capsule(new Vector3(0.5f, 5f, 0.5f));
        // Frames of 1/60 s do not line up with the 0.02 s step, so the loop itself must decide
        // when to run physics. Two seconds leave time to fall 4 and come to rest.
        host.RunFor(2f, 1f / 60f);
        Assert.Equal(1f, rb.transform.position.Y, 6);
        Assert.NotNull(EngineLoop.GetSystem<PhysicsSystem>());
    }
}
