/*
 * Checks what a shot hits along its path, what it damages and when it is out of range. Shoot
 * builds and launches a bullet; several tests then move its transform by hand and call
 * CheckContact, so that a jump of many metres stands for one fast frame. The path between the two
 * places decides the contact, not the spot where the bullet ends up. Tests about blocks use the
 * voxel environment of CombatWorld, and the rest that build a world turn it off.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Vesk.Tests.Combat;

public sealed class ProjectileTests
{
    /// <summary>
    /// Init gets the start point but no direction, so dir reaches the bullet only through the
    /// object's rotation. The setup callback runs before Init, for values the launch must already
    /// see; anything set on the returned bullet comes after the launch.
    /// </summary>
    private static T Shoot<T>(Vector3 from, Vector3 dir, float speed = 10f, float maxDis = 20f, float mass = 0.1f, Action<T, Rigidbody>? setup = null)
        where T : BulletCtr, new()
    {
        var go = new GameObject("shot");
        go.layer = 2;
        go.transform.SetPositionAndRotation(from, Quat.LookRotation(dir));
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the path stays a straight line, so the hand-placed positions in the
        // tests lie on it.
        body.useGravity = false;
        body.mass = mass;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.1f;
        var bullet = go.AddComponent<T>();
        bullet.rb = body;
        setup?.Invoke(bullet, body);
        bullet.Init(9, speed, maxDis, mass, 0.2f, from, null);
        return bullet;
    }

    [Fact]
    public void A_receiver_on_the_path_beats_a_nearer_block()
    {
        using var w = new CombatWorld();
        var env = w.env!;
        // A block in the way at x = 4, a receiver at x = 8 (the ray skips the block's static geometry: no receiver).
        env.VoxelPlace(new Vector3d(4.5, 12.5, 0.5), PatchGenerator.Stone);
        var target = w.Cube(new Vector3(8f, 12.5f, 0.5f));
        // Read before the shot, so the last assertion can show that the block in front lost
        // nothing.
        int health = env.GetVoxelHealth(env.GetChunk(new Vector3d(4.5, 12.5, 0.5))!, Index(env, 4, 12, 0));
        var bullet = Shoot<BulletCtr>(new Vector3(0.5f, 12.5f, 0.5f), Vector3.UnitX);
        bullet.transform.position = new Vector3(9f, 12.5f, 0.5f); // as if it flew through both in one frame
        // The pose was set by hand, so physics must be told of it before the contact query.
        Physics.SyncTransforms();
        Assert.True(bullet.CheckContact());
        Assert.Single(target.hits);
        Assert.Equal(health, env.GetVoxelHealth(env.GetChunk(new Vector3d(4.5, 12.5, 0.5))!, Index(env, 4, 12, 0)));
    }

    /// <summary>
    /// Adding 0.5 aims at the middle of the cell, away from the borders where rounding could pick a
    /// neighbour.
    /// </summary>
    private static int Index(VoxelEnvironment env, int x, int y, int z)
    {
        env.GetVoxelIndex(new Vector3d(x + 0.5, y + 0.5, z + 0.5), out _, out int i);
        return i;
    }

    [Fact]
    public void Without_a_receiver_the_first_block_on_the_path_is_damaged_and_the_shot_is_gone_at_eight_times_its_range()
    {
        using var w = new CombatWorld();
        var env = w.env!;
        env.VoxelPlace(new Vector3d(4.5, 12.5, 0.5), PatchGenerator.Stone);
        var bullet = Shoot<BulletCtr>(new Vector3(0.5f, 12.5f, 0.5f), Vector3.UnitX);
        bullet.transform.position = new Vector3(6f, 12.5f, 0.5f);
        Assert.True(bullet.CheckContact());
        // Any loss below the stone's full resistancePoints passes; the amount of damage is not
        // pinned down.
        Assert.True(env.GetVoxelHealth(env.GetChunk(new Vector3d(4.5, 12.5, 0.5))!, Index(env, 4, 12, 0)) < PatchGenerator.Stone.resistancePoints);

        // With maxDis 2 the limit is 8 x 2 = 16 m from the start: 15.9 m is still in flight, and
        // exactly 16 m already counts as out.
        var far = Shoot<BulletCtr>(new Vector3(0.5f, 30f, 0.5f), Vector3.UnitY, maxDis: 2f);
        far.transform.position = new Vector3(0.5f, 30f + 15.9f, 0.5f);
        Assert.False(far.CheckOutDis());
        far.transform.position = new Vector3(0.5f, 30f + 16f, 0.5f);
        Assert.True(far.CheckOutDis());
    }

    /// <summary>
    /// The item's box at x = 2 has no receiver, so the search must go on past it to the block at x
    /// = 4. Only a receiver takes the hit away from a block.
    /// </summary>
    [Fact]
    public void A_plain_collider_on_the_path_does_not_shield_the_block_behind_it()
    {
        using var w = new CombatWorld();
        var env = w.env!;
        env.VoxelPlace(new Vector3d(4.5, 12.5, 0.5), PatchGenerator.Stone);
        var item = new GameObject("item on the ground");
        item.transform.position = new Vector3(2f, 12.5f, 0.5f);
        item.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        Physics.SyncTransforms();
        var bullet = Shoot<BulletCtr>(new Vector3(0.5f, 12.5f, 0.5f), Vector3.UnitX);
        bullet.transform.position = new Vector3(6f, 12.5f, 0.5f);
        Assert.True(bullet.CheckContact());
        Assert.True(env.GetVoxelHealth(env.GetChunk(new Vector3d(4.5, 12.5, 0.5))!, Index(env, 4, 12, 0)) < PatchGenerator.Stone.resistancePoints);
    }

    // Only the new stretch of the path is walked for blocks: whatever the frame's step, the first
    // step that crosses the block finds it (the seam between stretches leaves no cell out).
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(3.55f)]
    public void Stepping_along_the_path_finds_the_block_on_the_step_that_crosses_it(float step)
    {
        using var w = new CombatWorld();
        var env = w.env!;
        env.VoxelPlace(new Vector3d(4.5, 12.5, 0.5), PatchGenerator.Stone);
        var bullet = Shoot<BulletCtr>(new Vector3(0.5f, 12.5f, 0.5f), Vector3.UnitX);
        float x = 0.5f;
        while (true)
        {
            x += step;
            bullet.transform.position = new Vector3(x, 12.5f, 0.5f);
            bool hit = bullet.CheckContact();
            // The block fills x from 4 to 5. Steps of 0.3 first cross its face at 4.1, steps of 1
            // at 4.5, and one step of 3.55 at 4.05. A miss there fails this assertion, which also
            // keeps the loop from running on.
            Assert.Equal(x >= 4f, hit);
            if (hit) break;
        }
        Assert.True(env.GetVoxelHealth(env.GetChunk(new Vector3d(4.5, 12.5, 0.5))!, Index(env, 4, 12, 0)) < PatchGenerator.Stone.resistancePoints);
    }

    [Fact]
    public void Zero_speed_or_mass_launches_nothing_and_a_zero_range_never_gives_an_infinite_push()
    {
        using var w = new CombatWorld(voxels: false);
        var still = Shoot<BulletCtr>(Vector3.Zero, Vector3.UnitZ, speed: 0f);
        // Position times zero adds nothing when it is finite but gives NaN when it is not, so one
        // comparison checks both the velocity and the position.
        Assert.Equal(Vector3.Zero, still.rb!.velocity + still.rb.position * 0f);
        // The range is a divisor in the launch impulse, so a range of 0 must not reach the body as
        // an infinite velocity.
        var broken = Shoot<BulletCtr>(new Vector3(5, 0, 0), Vector3.UnitZ, maxDis: 0f);
        w.host.Step(Time.fixedDeltaTime);
        Assert.True(float.IsFinite(broken.rb!.velocity.Z));
    }

    [Fact]
    public void A_railgun_slug_hurts_each_receiver_once_one_new_one_per_frame()
    {
        using var w = new CombatWorld(voxels: false);
        var a = w.Cube(new Vector3(3f, 0f, 0f), "a");
        var b = w.Cube(new Vector3(5f, 0f, 0f), "b");
        var c = w.Cube(new Vector3(7f, 0f, 0f), "c");
        var slug = Shoot<RailgunBullet>(Vector3.Zero, Vector3.UnitX);
        slug.transform.position = new Vector3(9f, 0f, 0f);
        // Five checks for three receivers leave two spare ones, which would show up as second hits
        // if the slug forgot whom it had struck. Each check returns false because the slug flies
        // on through its targets.
        for (int i = 0; i < 5; i++)
            Assert.False(slug.CheckContact());
        Assert.Equal(new[] { 1, 1, 1 }, new[] { a.hits.Count, b.hits.Count, c.hits.Count });
        Assert.Equal(3, slug.listAttacked.Count);
    }

    [Fact]
    public void A_fast_rocket_explodes_on_what_it_crossed_between_two_steps()
    {
        using var w = new CombatWorld(voxels: false);
        var wall = w.Cube(new Vector3(6f, 0f, 0f), "wall");
        // The wall is only 0.2 m thick, from x = 5.9 to 6.1, so a rocket moving 20 m in a step is
        // never inside it at the end of one.
        wall.go.transform.localScale = new Vector3(0.2f, 3f, 3f);
        Physics.SyncTransforms();
        // 100 x 20^2 x 1 / (2 x 20) = 1000 impulse on a 1 kg body: 1000 m/s, 20 m a step.
        var rocket = Shoot<RocketBullet>(Vector3.Zero, Vector3.UnitX, speed: 20f, maxDis: 20f, mass: 1f);
        rocket.radius = 2;
        w.host.Step(Time.fixedDeltaTime);
        w.host.Step(0f);
        Assert.NotEmpty(wall.hits);
        Assert.False(rocket.canMove);
    }

    /// <summary>
    /// Up to half the radius, here 2.5, the force is whole; from there it falls in a straight line
    /// to 0 at the radius. At distance 3 that is 100 x (5 - 3) / 2.5 = 80, and beyond 5 it stays 0
    /// and does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 100f)]
    [InlineData(3f, 80f)]
    [InlineData(3.75f, 50f)]
    [InlineData(4.5f, 20f)]
    [InlineData(5f, 0f)]
    [InlineData(9f, 0f)]
    public void The_push_falls_off_past_half_the_radius(float distance, float force) =>
        Assert.Equal(force, ExplosiveHandle.PercentageForce(5, distance, 100f), 3);
}
