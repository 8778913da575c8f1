/*
 * Runs bodies against cells, loose boxes and other colliders, and checks where they come to rest.
 * Expected positions follow from the shapes: a capsule's position is its feet, so it equals the
 * surface height, while a box rests half its size above. World.Steps advances 0.02 s at a time, so
 * 50 steps are one second. Walking tests set the horizontal velocity again before each step, and
 * other tests change the geometry between steps to see how bodies react.
 */
using Engine;

namespace Engine.Tests.Physics;

public class StaticCollisionTests
{
    [Theory]
    [InlineData(0f)]      // never sleeps: the sweep itself must hold the body still
    [InlineData(0.005f)]  // default: falls asleep on the block
    public void Body_rests_exactly_on_a_block_top_without_drift(float sleepThreshold)
    {
        var geo = World.Fresh(out _);
        geo.Floor(0, -3, 3, -3, 3);
        var rb = World.Capsule(new Vector3(0.5f, 3f, 0.5f));
        rb.sleepThreshold = sleepThreshold;

        World.Steps(200);
        // Compared without tolerance: the feet must land on the block top at exactly 1, not merely
        // close to it.
        Assert.Equal(1f, rb.position.Y);
        var settled = rb.transform.position;
        // Simulates 200 more seconds, so even a tiny drift per step would add up and break the
        // exact comparison.
        World.Steps(10_000);
        Assert.Equal(settled, rb.transform.position);
        Assert.Equal(0f, rb.velocity.Y);
    }

    [Fact]
    public void Slab_top_holds_a_body_at_its_own_height()
    {
        var geo = World.Fresh(out _);
        geo.AddBox(new Vector3(-2, 0, -2), new Vector3(2, 0.5f, 2));
        var rb = World.Capsule(new Vector3(0, 2f, 0));
        World.Steps(150);
        Assert.Equal(0.5f, rb.position.Y);
    }

    [Fact]
    public void One_block_step_blocks_a_walking_body()
    {
        var geo = World.Fresh(out _);
        geo.Floor(0, -3, 6, -2, 2);
        geo.Floor(1, 3, 3, -2, 2); // a wall one block high at x in [3, 4)
        var rb = World.Capsule(new Vector3(0.5f, 1f, 0.5f), material: PhysicMaterial.ZeroFriction());
        for (var i = 0; i < 150; i++)
        {
            // Only X and Z are forced. Keeping the current Y leaves gravity and the floor in
            // charge of vertical motion.
            rb.velocity = new Vector3(4f, rb.velocity.Y, 0f);
            World.Steps(1);
        }
        // The wall's face is at x = 3 and the radius is 0.3, so the capsule stops at 2.7. Three
        // seconds at speed 4 would otherwise carry it to 12.5. The height checked next shows that
        // it did not climb the block.
        Assert.Equal(3f - 0.3f, rb.position.X, 5);
        Assert.Equal(1f, rb.position.Y);
    }

    [Fact]
    public void Body_slides_along_a_wall_it_is_pushed_into()
    {
        var geo = World.Fresh(out _);
        geo.Floor(0, -3, 3, -3, 12);
        for (var z = -3; z <= 12; z++) { geo.Add(2, 1, z); geo.Add(2, 2, z); }
        var rb = World.Capsule(new Vector3(1f, 1f, 0.5f), material: PhysicMaterial.ZeroFriction());
        for (var i = 0; i < 100; i++)
        {
            rb.velocity = new Vector3(3f, rb.velocity.Y, 3f); // diagonal into the wall at x = 2
            World.Steps(1);
        }
        Assert.Equal(2f - 0.3f, rb.position.X, 5);
        // Two seconds at speed 3 take a free body from z = 0.5 to 6.5, so the limit allows the
        // wall to cost at most 1.
        Assert.True(rb.position.Z > 5.5f, $"slid only to z {rb.position.Z}");
        Assert.Equal(1f, rb.position.Y);
    }

    [Fact]
    public void Friction_slows_a_sliding_box_but_not_a_zero_friction_one()
    {
        World.Fresh(out _).Floor(0, -10, 40, -2, 2);
        var rough = World.Box(new Vector3(0.5f, 1.5f, 0.5f), Vector3.One, "rough");
        var slick = World.Box(new Vector3(0.5f, 1.5f, -1.5f), Vector3.One, "slick");
        slick.GetComponent<BoxCollider>()!.sharedMaterial = PhysicMaterial.ZeroFriction();
        World.Steps(1);
        // Both boxes get the same speed and differ only in material, so any gap between them after
        // half a second comes from friction.
        rough.velocity = slick.velocity = new Vector3(5f, 0f, 0f);
        World.Steps(25);
        Assert.Equal(5f, slick.velocity.X, 4);
        Assert.True(rough.velocity.X < 3f, $"rough box still at {rough.velocity.X}");
    }

    [Fact]
    public void Body_started_inside_blocks_is_pushed_out_the_short_way()
    {
        var geo = World.Fresh(out _);
        geo.Floor(0, -3, 3, -3, 3);
        geo.Floor(1, -3, 3, -3, 3);
        // Feet at 1.8: buried 0.2 in the top layer, whose top is at 2.
        var rb = World.Capsule(new Vector3(0.5f, 1.8f, 0.5f));
        World.Steps(1);
        Assert.Equal(2f, rb.position.Y, 5);
        World.Steps(50);
        Assert.Equal(2f, rb.position.Y, 5);

        // Inside a pillar near its side: out sideways, not up through 3 blocks.
        var pillar = World.Fresh(out _);
        pillar.Floor(0, -3, 3, -3, 3);
        for (var y = 1; y <= 3; y++) pillar.Add(0, y, 0);
        var side = World.Capsule(new Vector3(0.9f, 1f, 0.5f));
        World.Steps(1);
        // The capsule needs 0.4 to clear the face at x = 1 (0.9 + 0.4 = 1.3) but would need 3 to
        // clear the pillar's top at 4, so the sideways exit wins.
        Assert.Equal(1.3f, side.position.X, 5);
        Assert.Equal(1f, side.position.Y, 5);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(200f)]
    public void Fast_falling_body_does_not_pass_through_a_floor(float speed)
    {
        World.Fresh(out _).Floor(0, -2, 2, -2, 2); // one block thick
        var rb = World.Box(new Vector3(0.5f, 30f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        // At 200 the box covers 4 units in one step, more than the floor's thickness plus its own,
        // so checking only the end position of each step could miss the floor.
        rb.velocity = new Vector3(0f, -speed, 0f);
        World.Steps(60);
        // The floor top at 1 plus half the box's height of 0.2.
        Assert.Equal(1.1f, rb.position.Y, 5);
    }

    [Fact]
    public void Removing_the_block_under_a_sleeping_body_lets_it_fall()
    {
        var geo = World.Fresh(out _);
        geo.Floor(0, -3, 3, -3, 3);
        // The lower floor's top is at -4, so the box, 1 high, comes to rest at -3.5.
        geo.Floor(-5, -3, 3, -3, 3);
        var rb = World.Box(new Vector3(0.5f, 1.5f, 0.5f), new Vector3(0.8f, 1f, 0.8f));
        World.Steps(100);
        Assert.True(rb.IsSleeping());
        // The box is 0.8 wide and centred on this cell, so the one-cell hole leaves 0.1 free on
        // each side and it falls through without catching.
        geo.Remove(0, 0, 0);
        World.Steps(100);
        Assert.False(rb.IsSleeping() && rb.position.Y > 0f);
        Assert.Equal(-3.5f, rb.position.Y, 4);

        // A block placed into a sleeping body wakes it, and it is pushed out (sideways: 0.9 beats 1 up).
        World.Steps(100);
        Assert.True(rb.IsSleeping());
        geo.Add(0, -4, 0);
        World.Steps(30);
        // The box spans x from 0.1 to 0.9 and the new cell spans 0 to 1, so leaving towards +X
        // takes 0.9 and ends at 0.5 + 0.9 = 1.4. Leaving upward would take 1.
        Assert.Equal(1.4f, rb.position.X, 4);
        Assert.Equal(-3.5f, rb.position.Y, 4);
    }

    [Fact]
    public void Static_and_kinematic_colliders_block_bodies_like_geometry()
    {
        World.Fresh(out _).Floor(0, -3, 3, -3, 3);
        var wall = World.Static<BoxCollider>(new Vector3(2.5f, 2f, 0.5f));
        wall.size = new Vector3(1f, 2f, 3f);
        var rb = World.Capsule(new Vector3(0.5f, 1f, 0.5f), material: PhysicMaterial.ZeroFriction());
        for (var i = 0; i < 60; i++)
        {
            rb.velocity = new Vector3(3f, rb.velocity.Y, 0f);
            World.Steps(1);
        }
        // The wall is 1 wide around x = 2.5, so its near face is at 2 and the capsule stops one
        // radius before it.
        Assert.Equal(2f - 0.3f, rb.position.X, 5);

        // A kinematic platform carrying the body upward pushes it, never through it.
        var lift = World.Box(new Vector3(-1.5f, 1.25f, 0.5f), new Vector3(1f, 0.5f, 1f), "lift");
        lift.isKinematic = true;
        var rider = World.Box(new Vector3(-1.5f, 3f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), "rider");
        World.Steps(50);
        // The lift's top is at 1.25 + 0.25 = 1.5, and the rider adds half its own height of 0.25.
        Assert.Equal(1.75f, rider.position.Y, 4);
        for (var i = 1; i <= 50; i++)
        {
            // Moving 0.02 in each 0.02 s step makes a speed of 1, which is what lift.velocity must
            // report. Fifty such moves raise the rider from 1.75 to 2.75.
            lift.MovePosition(new Vector3(-1.5f, 1.25f + i * 0.02f, 0.5f));
            World.Steps(1);
        }
        Assert.Equal(2.75f, rider.position.Y, 2);
        Assert.Equal(1f, lift.velocity.Y, 3);
    }

    [Fact]
    public void Tumbling_bodies_never_end_a_step_inside_terrain()
    {
        var geo = World.Fresh(out _);
        var r = new Random(3);
        geo.Floor(0, -40, 40, -40, 40);
        // Next excludes its upper bound, so the blocks sit at heights 1 to 3 and none reaches
        // above y = 4.
        for (var i = 0; i < 60; i++) geo.Add(r.Next(-8, 9), r.Next(1, 4), r.Next(-8, 9));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            // Starts at 6 or higher, clear of every block. The extra 0.3 per body staggers their
            // heights.
            var at = new Vector3(r.Next(-7, 8) + 0.5f, 6 + i * 0.3f, r.Next(-7, 8) + 0.5f);
            var rb = i % 2 == 0 ? World.Box(at, new Vector3(0.3f + r.NextSingle() * 0.6f), "b") : World.Capsule(at, "c");
            rb.velocity = new Vector3(r.NextSingle() * 30 - 15, r.NextSingle() * 20 - 30, r.NextSingle() * 30 - 15);
            rb.angularVelocity = new Vector3(r.NextSingle(), r.NextSingle(), r.NextSingle()) * 5f;
            bodies.Add(rb);
        }
        var boxes = new List<StaticBox>();
        for (var step = 0; step < 400; step++)
        {
            World.Steps(1);
            foreach (var rb in bodies)
            {
                var b = rb.GetComponent<Collider>()!.bounds;
                // GetSolidBoxes appends to the list, so without clearing it boxes from the
                // previous body would be tested again.
                boxes.Clear();
                geo.GetSolidBoxes(b.min, b.max, boxes);
                foreach (var box in boxes)
                {
                    // The depth is the shortest way out through any of the six faces. For example,
                    // bounds reaching down to 0.99 over a block top at 1 give 0.01. Boxes that
                    // only touch give 0 and pass.
                    var depth = MathF.Min(MathF.Min(b.max.X - box.min.X, box.max.X - b.min.X), MathF.Min(MathF.Min(b.max.Y - box.min.Y, box.max.Y - b.min.Y), MathF.Min(b.max.Z - box.min.Z, box.max.Z - b.min.Z)));
                    // Upright capsules stay flush; a turning box's bounds may tip a little into a block for a step.
                    var allowed = rb.name == "c" ? 1e-3f : 0.1f;
                    Assert.True(depth < allowed, $"step {step}: {rb.name} at {rb.position} is {depth} deep in {box}");
                }
                // A body wholly below the floor overlaps no cell and would pass the depth check,
                // so its height is checked as well.
                Assert.True(rb.position.Y > 0.9f, $"{rb.name} fell through to {rb.position}");
            }
        }
    }
}
