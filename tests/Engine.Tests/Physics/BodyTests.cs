/*
 * Checks how a Rigidbody answers pushes, constraints, layer rules and kinematic moves, with
 * expected values worked out by hand. Each test starts from World.Fresh, places bodies, applies
 * its input and runs fixed steps of 0.02 s before reading positions and velocities. Input set
 * before World.Steps takes effect within those steps, so asserts come after them.
 */
using Engine;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// With gravity off, the body's velocity comes from the test's own pushes alone, which lets one
    /// step be compared with an exact number.
    /// </summary>
    private static Rigidbody Floating(Vector3 at, float mass = 1f)
    {
        var rb = World.Box(at, new Vector3(0.2f), "floating");
        rb.useGravity = false;
        rb.mass = mass;
        return rb;
    }

    [Theory]
    // distance from the centre, radius, upwards modifier, expected speed after one impulse of 10 (mass 2)
    [InlineData(0f, 4f, 0f, 5f)]      // at the centre (pushed straight up)
    [InlineData(1f, 4f, 0f, 3.75f)]
    [InlineData(2f, 4f, 0f, 2.5f)]
    [InlineData(3f, 4f, 1f, 1.25f)]   // the modifier tilts the push, not its size
    [InlineData(4f, 4f, 0f, 0f)]      // at the radius
    [InlineData(9f, 4f, 0f, 0f)]      // beyond it
    [InlineData(9f, 0f, 0f, 5f)]      // no radius: no falloff
    public void Explosion_push_falls_off_linearly_to_the_radius(float distance, float radius, float up, float speed)
    {
        World.Fresh(out _);
        var rb = Floating(new Vector3(distance, 0, 0), mass: 2f);
        // Speed is impulse / mass * (1 - distance / radius). At distance 3 of radius 4 that is 10
        // / 2 * 0.25 = 1.25; a radius of 0 skips the falloff and leaves 5.
        rb.AddExplosionForce(10f, Vector3.Zero, radius, up, ForceMode.Impulse);
        World.Steps(1);
        Assert.Equal(speed, rb.velocity.Length(), 4);
        // A body that was not pushed has no direction, and the checks below would divide by zero.
        if (speed == 0f) return;
        // The modifier lowers the point the push comes from. For distance 3 and modifier 1 the
        // direction is (3, 0, 0) - (0, -1, 0) = (3, 1, 0), normalised. At the exact centre there
        // is no direction to take, so straight up is expected.
        var expectedDir = distance == 0f && up == 0f
            ? Vector3.UnitY
            : Vector3.Normalize(new Vector3(distance, 0, 0) - new Vector3(0, -up, 0));
        Assert.Equal(expectedDir.X, rb.velocity.X / speed, 4);
        Assert.Equal(expectedDir.Y, rb.velocity.Y / speed, 4);
    }

    [Theory]
    // mode, expected speed after one 0.02 s step of a vector of 10 on mass 2
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_scale_by_step_and_mass(ForceMode mode, float expected)
    {
        World.Fresh(out _);
        var rb = Floating(Vector3.Zero, mass: 2f);
        rb.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // local z is world x
        // With a step of 0.02 s and mass 2: Force gives 10 * 0.02 / 2 = 0.1, Acceleration 10 *
        // 0.02 = 0.2, Impulse 10 / 2 = 5, and VelocityChange the full 10.
        rb.AddRelativeForce(new Vector3(0, 0, 10f), mode);
        World.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.Z, 4);
        // Forces last one step.
        World.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void Frozen_axes_do_not_move_or_turn()
    {
        World.Fresh(out _);
        var rb = Floating(new Vector3(1, 2, 3));
        rb.useGravity = true;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        rb.AddForce(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        rb.angularVelocity = new Vector3(3, 3, 3);
        // The blast sits straight below the body, so its whole push runs along the frozen Y axis
        // and must vanish.
        rb.AddExplosionForce(50f, new Vector3(1, 0, 3), 10f, 0f, ForceMode.Impulse);
        World.Steps(50);
        // Frozen axes are compared exactly, since even a tiny drift would mean they were moved. X
        // is free: 50 steps make 1 s at speed 5, from 1 to about 6.
        Assert.Equal(2f, rb.position.Y);
        Assert.Equal(3f, rb.position.Z);
        Assert.True(rb.position.X > 5f);
        // Y is the one rotation axis left free, so its spin may remain while X and Z must be
        // exactly zero.
        Assert.Equal(new Vector3(0, rb.angularVelocity.Y, 0), rb.angularVelocity);
        var euler = Quat.ToEuler(rb.rotation);
        Assert.Equal(0f, euler.X, 2);
        Assert.Equal(0f, euler.Z, 2);
        Assert.NotEqual(0f, euler.Y);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 8, false)]
    [InlineData(3, 8, true)]   // a body on layer 3 falls through the "Voxel" terrain
    [InlineData(8, 3, true)]   // the pair works either way round
    [InlineData(3, 3, true)]   // a layer can ignore itself
    public void Layer_matrix_decides_contacts(int bodyLayer, int otherLayer, bool ignore)
    {
        var geo = World.Fresh(out _);
        // Both kinds of floor have their top at y = 1: a layer of cells for the voxel layer, a box
        // collider for the others.
        if (otherLayer == World.VoxelLayer) geo.Floor(0, -2, 2, -2, 2);
        else World.Static<BoxCollider>(new Vector3(0, 0.5f, 0), "floor", otherLayer).size = new Vector3(5, 1, 5);
        if (ignore) Engine.Physics.IgnoreLayerCollision(bodyLayer, otherLayer);
        // Asked with the layers swapped, so the rule must hold in both orders.
        Assert.Equal(ignore, Engine.Physics.GetIgnoreLayerCollision(otherLayer, bodyLayer));

        var faller = World.Box(new Vector3(0.5f, 2f, 0.5f), new Vector3(0.5f), "faller");
        faller.gameObject.layer = bodyLayer;
        // A second pair, far from the floor, tests body against body. The gap between the boxes is
        // 1, which the mover crosses in 0.2 s, or 10 of the 60 steps.
        var other = World.Box(new Vector3(5, 0, 20), new Vector3(1), "other");
        other.gameObject.layer = otherLayer;
        var mover = World.Box(new Vector3(3, 0, 20), new Vector3(1), "mover");
        mover.gameObject.layer = bodyLayer;
        other.useGravity = mover.useGravity = false;
        mover.velocity = new Vector3(5, 0, 0);
        World.Steps(60);
        // Resting on the floor the faller's centre is at 1 + 0.25 = 1.25; falling through, it is
        // far below 0.5 after 1.2 s.
        Assert.Equal(!ignore, faller.position.Y > 0.5f);
        Assert.Equal(!ignore, other.velocity.X > 0.1f);
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_reports_its_move_as_velocity()
    {
        World.Fresh(out _);
        var rb = Floating(Vector3.Zero);
        rb.isKinematic = true;
        rb.useGravity = true;
        // Neither this push nor gravity may move the body while it is kinematic.
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        World.Steps(5);
        Assert.Equal(Vector3.Zero, rb.position);
        rb.MovePosition(new Vector3(0, 0, 0.1f));
        World.Steps(1);
        Assert.Equal(new Vector3(0, 0, 0.1f), rb.position);
        // The reported velocity is the move over the step: 0.1 / 0.02 = 5.
        Assert.Equal(5f, rb.velocity.Z, 3);

        // Teleport: the position setter moves at once, no sweep.
        rb.position = new Vector3(0, 50, 0);
        Assert.Equal(new Vector3(0, 50, 0), rb.transform.position);
    }

    [Fact]
    public void Same_inputs_give_the_same_result()
    {
        // Builds the whole scene anew on each call, so the two runs share no bodies and can differ
        // only through the simulation itself.
        static Vector3[] Run()
        {
            var geo = World.Fresh(out _);
            geo.Floor(0, -6, 6, -6, 6);
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                // Boxes and capsules alternate in a loose pile that collides a lot on landing.
                // Integer division picks the row: i = 5 gives x 0.7, y 6 and z 0.7.
                var rb = i % 2 == 0
                    ? World.Box(new Vector3(i % 4 * 0.7f, 3 + i * 0.6f, i / 4 * 0.7f), new Vector3(0.5f), "b" + i)
                    : World.Capsule(new Vector3(i % 4 * 0.7f, 3 + i * 0.6f, i / 4 * 0.7f), "c" + i);
                rb.AddExplosionForce(8f, new Vector3(1, 0, 1), 10f, 1f, ForceMode.Impulse);
                bodies.Add(rb);
            }
            World.Steps(300);
            return bodies.Select(b => b.position).ToArray();
        }
        // The positions are compared exactly, without tolerance, so any dependence on hash order
        // or leftover state would fail here.
        Assert.Equal(Run(), Run());
    }
}
