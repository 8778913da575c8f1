/*
 * Tests fast routines against slow ones that are easy to trust. Each ray, sphere or box cast is
 * compared with March, which moves the same shape along the path in small steps and asks
 * ShapeMath.Overlaps at each one. CellMap is compared with a Dictionary that goes through the same
 * adds and removes. Fixed random seeds make every failure repeatable.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Casts checked against brute force: march the moving shape and find its first overlap.</summary>
public class ShapeMathTests
{
    private static WorldShape RandomTarget(Random r, int kind)
    {
        // Targets lie 4 to 6 ahead in z while casts start at z = 0, so even the largest target
        // never overlaps the shape at its start.
        var c = new Vector3(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1, 4 + r.NextSingle() * 2);
        // W is at least 0.2, so the quaternion cannot have zero length and normalising it is well
        // defined.
        var q = Quaternion.Normalize(new Quaternion(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() + 0.2f));
        return kind switch
        {
            0 => WorldShape.Sphere(c, 0.3f + r.NextSingle()),
            1 => WorldShape.Capsule(c - Vector3.Transform(Vector3.UnitY, q) * 0.8f, c + Vector3.Transform(Vector3.UnitY, q) * 0.8f, 0.2f + r.NextSingle() * 0.5f),
            _ => WorldShape.Box(c, q, new Vector3(0.2f + r.NextSingle(), 0.2f + r.NextSingle(), 0.2f + r.NextSingle())),
        };
    }

    /// <summary>
    /// Returns the first sampled overlap, which can be up to one step later than the true contact,
    /// or infinity when no sample overlaps.
    /// </summary>
    private static float March(Func<float, WorldShape> at, in WorldShape target, float max)
    {
        const float step = 0.002f;
        for (var t = 0f; t <= max; t += step)
            if (ShapeMath.Overlaps(at(t), target)) return t;
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(0, 0)] [InlineData(0, 1)] [InlineData(0, 2)]   // ray
    [InlineData(1, 0)] [InlineData(1, 1)] [InlineData(1, 2)]   // sphere cast
    [InlineData(2, 0)] [InlineData(2, 1)] [InlineData(2, 2)]   // box cast
    public void Casts_agree_with_marching(int castKind, int targetKind)
    {
        // Every pair of kinds gets its own seed, for example 1234 + 20 + 1 = 1255 for a box cast
        // at a capsule.
        var r = new Random(1234 + castKind * 10 + targetKind);
        var boxQ = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        var boxH = new Vector3(0.3f, 0.2f, 0.25f);
        const float sphereR = 0.35f;
        for (var i = 0; i < 60; i++)
        {
            var target = RandomTarget(r, targetKind);
            var o = new Vector3(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, 0f);
            var d = Vector3.Normalize(new Vector3(r.NextSingle() * 0.4f - 0.2f, r.NextSingle() * 0.4f - 0.2f, 1f));
            bool hit;
            float t;
            Vector3 point;
            Func<float, WorldShape> at;
            switch (castKind)
            {
                case 0:
                    hit = ShapeMath.RayShape(o, d, 10f, target, out t, out _);
                    point = o + d * t;
                    // A tiny sphere stands in for the ray, because the march can only test shapes
                    // with volume against each other.
                    at = s => WorldShape.Sphere(o + d * s, 0.0005f);
                    break;
                case 1:
                    hit = ShapeMath.SweepSphere(o, d, 10f, sphereR, target, out t, out _, out point);
                    at = s => WorldShape.Sphere(o + d * s, sphereR);
                    break;
                default:
                    hit = ShapeMath.SweepBox(o, boxQ, boxH, d, 10f, target, out t, out _, out point);
                    at = s => WorldShape.Box(o + d * s, boxQ, boxH);
                    break;
            }
            var marched = March(at, target, 10f);
            Assert.Equal(!float.IsPositiveInfinity(marched), hit);
            if (!hit) continue;
            // The tolerance is five march steps, which covers the late sampling and the small
            // radius used for rays.
            Assert.InRange(t, marched - 0.01f, marched + 0.01f);
            // The reported point lies on the target's surface.
            Assert.InRange(Vector3.Distance(target.ClosestPoint(point), point), 0f, 0.01f);
        }
    }
}

public class CellMapTests
{
    [Fact]
    public void Cell_map_matches_a_dictionary_through_adds_and_removes()
    {
        var map = new CellMap();
        var reference = new Dictionary<long, List<int>>();
        var r = new Random(99);
        for (var i = 0; i < 20_000; i++)
        {
            // Few distinct keys, so runs collide and removals shift them.
            long key = r.Next(600) * 7919L - 100_000;
            // Each draw toggles its key: present keys are removed and absent ones added, so the
            // map keeps growing and shrinking.
            if (reference.ContainsKey(key))
            {
                map.Remove(key);
                reference.Remove(key);
            }
            else
            {
                var v = new List<int> { i };
                map.Add(key, v);
                reference.Add(key, v);
            }
            // A full comparison every 500 rounds, the first after a single add, keeps the test
            // quick.
            if (i % 500 != 0) continue;
            Assert.Equal(reference.Count, map.Count);
            for (var k = 0; k < 600; k++)
            {
                long probe = k * 7919L - 100_000;
                // Probes all 600 possible keys, so absent ones are checked too. The keys start at
                // -100000, so negative ones are included.
                Assert.Equal(reference.TryGetValue(probe, out var want), map.TryGetValue(probe, out var got));
                if (want is not null) Assert.Same(want, got);
            }
        }
    }
}
