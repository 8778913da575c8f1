/*
 * Covers what happens when a parent object is moved by a large offset and the physics scene is
 * told through SyncShiftedTransforms. Objects carried by exactly that offset must keep their
 * state, while a body moved in any other way must wake. Each shift takes two steps in order: move
 * the root, then call the sync with the same Delta. Glide runs one scene with or without a shift,
 * so the two paths can be compared frame by frame.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Reading the scene after a floating-origin shift moved it.</summary>
public sealed class ShiftSyncTests
{
    /// <summary>
    /// The parts are exact binary fractions, so 0.5 - 1200.25 = -1199.75 has no rounding error and
    /// positions can be compared exactly.
    /// </summary>
    private static readonly Vector3 Delta = new(-1200.25f, 0f, 37.5f);

    [Fact]
    public void Carried_bodies_keep_sleeping_and_colliders_answer_at_the_new_place_while_hand_moved_ones_wake()
    {
        World.Fresh(out _).Floor(0, -3, 3, -3, 3);
        var root = new GameObject("DynamicWorld").transform;
        var resting = World.Box(new Vector3(0.5f, 1.5f, 0.5f), Vector3.One, "resting");
        resting.transform.SetParent(root, true);
        var wall = World.Static<BoxCollider>(new Vector3(2.5f, 1.5f, 0.5f), "wall");
        wall.transform.SetParent(root, true);
        // Left outside the root on purpose: the shift does not carry it, so its own move is the
        // only change it sees.
        var loose = World.Box(new Vector3(-2.5f, 1.5f, 0.5f), Vector3.One, "loose");
        World.Steps(200);
        Assert.True(resting.IsSleeping() && loose.IsSleeping());

        root.position += Delta;
        loose.transform.position += new Vector3(0f, 3f, 0f);
        Engine.Physics.SyncShiftedTransforms(Delta);

        Assert.True(resting.IsSleeping());
        Assert.Equal(new Vector3(0.5f, 1.5f, 0.5f) + Delta, resting.position);
        Assert.False(loose.IsSleeping());
        Assert.Equal(4.5f, loose.position.Y, 4);
        var from = new Vector3(0.5f, 1.5f, 0.5f) + Delta;
        // The ray starts at the centre of the resting box, which is skipped because the origin is
        // inside it, so the wall is the first hit.
        Assert.True(Engine.Physics.Raycast(from, Vector3.UnitX, out var hit, 5f));
        Assert.Same(wall, hit.collider);
        Assert.False(Engine.Physics.Raycast(new Vector3(0.5f, 1.5f, 0.5f), Vector3.UnitX, 5f));
    }

    /// <summary>An interpolated body gliding at 5 m/s in 1/144 s frames, shifted after <paramref name="shiftAt"/> frames (never when negative).</summary>
    private static List<float> Glide(int shiftAt)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost(reset: false);
        var root = new GameObject("DynamicWorld").transform;
        var go = new GameObject("glider");
        go.transform.SetParent(root, false);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(5f, 0f, 0f);
        var drawn = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            if (i == shiftAt)
            {
                root.position += Delta;
                Engine.Physics.SyncShiftedTransforms(Delta);
            }
            host.Step(1f / 144f);
            // Takes the offset out again from the shifted frame on, so both runs are measured from
            // the same origin.
            drawn.Add(go.transform.position.X - (shiftAt >= 0 && i >= shiftAt ? Delta.X : 0f));
        }
        return drawn;
    }

    [Fact]
    public void An_interpolated_body_shifted_between_steps_glides_on_without_a_jump()
    {
        var plain = Glide(-1);
        var shifted = Glide(31);
        // One frame covers 5 / 144, about 0.035, so losing or repeating even one frame fails. The
        // limit of 0.002 still leaves room for float spacing of about 0.0001 near x = -1200.
        for (var i = 0; i < plain.Count; i++)
            Assert.True(MathF.Abs(plain[i] - shifted[i]) < 2e-3f, $"frame {i}: {shifted[i]} against {plain[i]}");
    }
}
