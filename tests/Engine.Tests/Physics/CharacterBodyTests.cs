/*
 * Runs capsules through crouching, freezing and ceiling tests in fixed steps, and boxes through
 * the frame loop to see how they are drawn between steps. The physics tests build cell terrain
 * with World.Fresh and advance by World.Steps. The drawing tests use a HeadlessHost instead,
 * because interpolation shows only when frames are shorter than the 0.02 s step; DrawnPositions
 * sets up that scene and hands back the body for further checks.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>What the player's body needs of physics: crouching, freezing, the stand-up test and smooth drawing.</summary>
public class CharacterBodyTests
{
    [Fact]
    public void Halved_capsule_rests_on_the_floor_and_fits_under_a_one_block_gap()
    {
        var geo = World.Fresh(out _);
        // Cells at height -1 have their top at y = 0, so a body standing on them has its position,
        // at its feet, at 0.
        geo.Floor(-1, -3, 6, -2, 2);
        // A ceiling block one cell above the floor at x = 2.
        geo.Add(2, 1, 0);
        var rb = World.Capsule(new Vector3(0.5f, 0f, 0.5f), material: PhysicMaterial.ZeroFriction());
        var capsule = rb.GetComponent<CapsuleCollider>()!;
        World.Steps(10);
        Assert.Equal(0f, rb.position.Y, 4);

        // Height and centre must change together: a centre at half the height keeps the capsule's
        // bottom at the feet. At 0.9 it fits below the block, whose underside is at y = 1.
        capsule.height = 0.9f;
        capsule.center = new Vector3(0f, 0.45f, 0f);
        for (var i = 0; i < 60; i++)
        {
            // The sideways speed is set again before each step while the vertical one is kept, so
            // gravity still acts. 60 steps at speed 3 cover 3.6, from x 0.5 to about 4.1, past the
            // block at 2 to 3.
            rb.velocity = new Vector3(3f, rb.velocity.Y, 0f);
            World.Steps(1);
        }
        Assert.True(rb.position.X > 3f, $"crouched body passed under the block (x = {rb.position.X})");
        Assert.Equal(0f, rb.position.Y, 3);

        // Standing up again at full height under open sky keeps the feet on the floor.
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        World.Steps(5);
        Assert.Equal(0f, rb.position.Y, 3);
    }

    [Fact]
    public void Kinematic_body_holds_still_in_the_air_and_falls_once_released()
    {
        var geo = World.Fresh(out _);
        geo.Floor(-1, -2, 2, -2, 2);
        var rb = World.Capsule(new Vector3(0.5f, 5f, 0.5f));
        rb.isKinematic = true;
        World.Steps(25);
        Assert.Equal(5f, rb.position.Y, 4);
        // The body must not gather falling speed while held, or it would shoot down on release.
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.isKinematic = false;
        World.Steps(5);
        Assert.True(rb.position.Y < 5f);
        World.Steps(100);
        Assert.Equal(0f, rb.position.Y, 4);
    }

    [Fact]
    public void Upward_sphere_cast_from_inside_the_capsule_sees_the_ceiling_but_not_the_capsule()
    {
        var geo = World.Fresh(out _);
        geo.Floor(-1, -2, 2, -2, 2);
        var rb = World.Capsule(new Vector3(0.5f, 0f, 0.5f));
        World.Steps(2);
        const float radius = 0.3f, height = 1.8f;
        // A sphere of radius 0.15 starts 0.15 above the feet, just touching them, and rises 1.65
        // until its centre is at the full height of 1.8.
        var origin = rb.position + Vector3.UnitY * (radius / 2f);
        var reach = height - radius / 2f;
        // The mask ~0 takes in every layer, so it is not a layer filter that keeps the capsule
        // around the origin out of the result.
        Assert.False(Engine.Physics.SphereCast(origin, radius / 2f, Vector3.UnitY, out _, reach, ~0, QueryTriggerInteraction.Ignore));

        geo.Add(0, 1, 0);
        Assert.True(Engine.Physics.SphereCast(origin, radius / 2f, Vector3.UnitY, out var hit, reach, ~0, QueryTriggerInteraction.Ignore));
        // The sphere's top meets the block's underside at y = 1 after 1 - 0.15 - 0.15 = 0.7.
        Assert.Equal(1f - radius / 2f - origin.Y, hit.distance, 3);
    }

    /// <summary>Frames of 1/144 s drive a body moving at a steady speed in 50 Hz steps.</summary>
    private static List<float> DrawnPositions(RigidbodyInterpolation mode, out Rigidbody rb)
    {
        // The reset is done here and the host told not to repeat it, so the order of reset, host
        // and body is fixed.
        EngineRuntime.Reset();
        var host = new HeadlessHost(reset: false);
        var go = new GameObject("mover");
        go.AddComponent<BoxCollider>();
        rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.interpolation = mode;
        rb.velocity = new Vector3(5f, 0f, 0f);
        var drawn = new List<float>();
        // 144 frames make one second, which holds about 50 physics steps, so roughly two frames in
        // three run no step at all.
        for (var i = 0; i < 144; i++)
        {
            host.Step(1f / 144f);
            drawn.Add(go.transform.position.X);
        }
        return drawn;
    }

    [Fact]
    public void Interpolated_body_is_drawn_moving_every_frame_at_its_speed()
    {
        var plain = DrawnPositions(RigidbodyInterpolation.None, out _);
        // Without interpolation some frames show no motion and others a whole step.
        Assert.Contains(plain.Zip(plain.Skip(1), (a, b) => b - a), d => d == 0f);

        var smooth = DrawnPositions(RigidbodyInterpolation.Interpolate, out var rb);
        // The first 20 frames are left out, as drawing needs earlier steps to blend between. After
        // that each frame must advance by 5 / 144, about 0.035.
        var steps = smooth.Skip(20).Zip(smooth.Skip(21), (a, b) => b - a).ToList();
        foreach (var d in steps) Assert.Equal(5f / 144f, d, 3);
        // Physics keeps the real pose, a step ahead of the drawn one.
        Assert.True(rb.position.X >= smooth[^1]);
        // The real pose may lead by one step's travel at most, 5 * 0.02 = 0.1, plus a little for
        // rounding.
        Assert.True(rb.position.X - smooth[^1] <= 5f * 0.02f + 1e-4f);
    }

    [Fact]
    public void Interpolated_body_moved_by_hand_stands_where_it_was_put()
    {
        DrawnPositions(RigidbodyInterpolation.Interpolate, out var rb);
        // This host does not reset, so the body from the scene above lives on and still has
        // interpolated poses from its motion.
        var host = new HeadlessHost(reset: false);
        rb.velocity = Vector3.Zero;
        rb.transform.position = new Vector3(100f, 0f, 0f);
        // Drawing must not blend from the old pose to the new one, nor put the old one back. The
        // ten further frames cover the physics steps that follow.
        host.Step(1f / 144f);
        Assert.Equal(100f, rb.transform.position.X, 4);
        host.Steps(10, 1f / 144f);
        Assert.Equal(100f, rb.transform.position.X, 4);
        Assert.Equal(100f, rb.position.X, 4);
    }
}
