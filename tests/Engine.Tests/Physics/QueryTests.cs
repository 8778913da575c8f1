/*
 * Checks rays, casts and overlaps against hand-computed distances, plus the layer masks that
 * filter them. Most scenes lie along one line: Ball puts spheres on the row y = z = 0.5, which is
 * also the centre line of the cells at y = z = 0, so a ray along X meets each of them head on.
 * Every scene starts with World.Fresh, and objects moved by hand need SyncTransforms before
 * queries see them. The last class runs the same rays against two geometry sources with equal
 * cells, one of which answers rays itself by trying each cell, and expects equal results.
 */
using Engine;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A ray along X at y = z = 0.5 enters the ball at x - 0.4, which is where the expected
    /// distances come from. Radius and trigger flag are set after the collider has been added.
    /// </summary>
    private static SphereCollider Ball(float x, string name, int layer = 0, bool trigger = false)
    {
        var s = World.Static<SphereCollider>(new Vector3(x, 0.5f, 0.5f), name, layer);
        s.radius = 0.4f;
        s.isTrigger = trigger;
        return s;
    }

    [Fact]
    public void A_mask_of_layer_names_ignores_unknown_ones_and_allocates_nothing()
    {
        Assert.Equal(1 << 4, LayerMask.GetMask("Water"));
        // The unknown name adds no bit and does not spoil the others, and "Default" is layer 0,
        // hence the plain 1.
        Assert.Equal((1 << 4) | (1 << 5) | 1, LayerMask.GetMask("Water", "nowhere", "UI", "Default"));
        Assert.Equal(0, LayerMask.GetMask());
        string[] names = ["UI", "Water"];
        Assert.Equal((1 << 4) | (1 << 5), LayerMask.GetMask(names));
        // Blades and bullets ask for their masks on every ray.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        // The calls above have already run any first-use setup, so only these twenty calls can
        // show up in the allocation count.
        for (int i = 0; i < 10; i++) sum += LayerMask.GetMask("Water") + LayerMask.GetMask("Water", "UI");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round adds 16 + 48, so the sum is 640. Checking it also proves that the measured
        // calls returned real masks.
        Assert.Equal(10 * ((1 << 4) + (1 << 4 | 1 << 5)), sum);
    }

    [Fact]
    public void Raycast_all_lists_colliders_and_terrain_nearest_first()
    {
        var geo = World.Fresh(out var terrain);
        geo.Add(6, 0, 0).Add(7, 0, 0);   // two blocks: one terrain hit, at the nearer face
        Ball(9f, "far");
        Ball(2f, "near");
        Ball(4f, "mid");
        var hits = Engine.Physics.RaycastAll(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX, 20f);
        Assert.Equal(["near", "mid", terrain.gameObject.name, "far"], hits.Select(h => h.collider!.gameObject.name));
        // Spheres are entered 0.4 before their centres: 2 - 0.4 = 1.6, 4 - 0.4 = 3.6 and 9 - 0.4 =
        // 8.6. The terrain is met at the near face of cell 6. Rounding hides float noise.
        Assert.Equal([1.6f, 3.6f, 6f, 8.6f], hits.Select(h => MathF.Round(h.distance, 4)));
        Assert.Equal(new Vector3(6, 0.5f, 0.5f), hits[2].point);
        Assert.Equal(-Vector3.UnitX, hits[2].normal);

        // The nearest hit agrees, and a shorter ray stops before the rest.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX, out var first, 20f));
        Assert.Equal("near", first.collider!.gameObject.name);
        // Only the entries at 1.6 and 3.6 lie within 5; the terrain face at 6 is out of reach.
        Assert.Equal(2, Engine.Physics.RaycastAll(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX, 5f).Length);
    }

    [Fact]
    public void Collider_only_ray_leaves_the_static_geometry_out_and_keeps_the_order()
    {
        var geo = World.Fresh(out _);
        geo.Add(6, 0, 0).Add(7, 0, 0);
        Ball(9f, "far");
        Ball(2f, "near");
        Ball(4f, "mid", trigger: true);
        var hits = new RaycastHit[8];
        // The return value is the number of entries written, so the buffer is read only through
        // Take(n). Eight slots are more than the three colliders need.
        int n = Engine.Physics.RaycastCollidersNonAlloc(new Ray(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX), hits, 20f,
            Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(["near", "mid", "far"], hits.Take(n).Select(h => h.collider!.gameObject.name));
        Assert.Equal([1.6f, 3.6f, 8.6f], hits.Take(n).Select(h => MathF.Round(h.distance, 4)));
        // Mask and trigger rules are those of the ordinary ray.
        n = Engine.Physics.RaycastCollidersNonAlloc(new Ray(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX), hits, 5f,
            Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["near"], hits.Take(n).Select(h => h.collider!.gameObject.name));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_skips_it_and_finds_what_lies_beyond()
    {
        var geo = World.Fresh(out var terrain);
        // Both cells belong to one terrain collider. Only the cell around the origin is skipped,
        // not the collider as a whole, so the face at x = 3 still counts: 3 - 0.5 = 2.5.
        geo.Add(0, 0, 0).Add(3, 0, 0);
        var around = Ball(0.5f, "around");
        // Widens the sphere from 0.4 to 1.2 so that it surely holds the ray's origin. Its far side
        // at x = 1.7 is nearer than the second cell, so reporting exits would break the single hit
        // expected below.
        around.radius = 1.2f;
        // From inside the block and the sphere at once.
        var hits = Engine.Physics.RaycastAll(new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitX, 10f);
        var hit = Assert.Single(hits);
        Assert.Same(terrain, hit.collider);
        Assert.Equal(2.5f, hit.distance, 5);
    }

    [Fact]
    public void Raycast_hit_names_collider_body_and_transform()
    {
        World.Fresh(out _);
        // The body's own box spans y from -0.5 to 0.5, so the ray at y = 2 passes over it and can
        // only meet the child's sphere.
        var rb = World.Box(new Vector3(0, 0, 5), Vector3.One, "body");
        var child = new GameObject("child");
        child.transform.SetParent(rb.transform, false);
        child.transform.localPosition = new Vector3(0, 2, 0);
        var childCol = child.AddComponent<SphereCollider>();
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out var hit));
        Assert.Same(childCol, hit.collider);
        // The child has no Rigidbody, so the hit reports the one on its parent. The transform is
        // the body's too, while the collider stays the child's.
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(rb.transform, hit.transform);
        Assert.Equal(new Vector3(0, 2, 4.5f), hit.point);
        Assert.Equal(4.5f, hit.distance, 5);
    }

    /// <summary>
    /// A mask of -1 has every bit set, so it includes even the layer that DefaultRaycastLayers
    /// leaves out. The Ignore row sets the global to true and one Collide row sets it to false,
    /// which shows that an explicit option overrides the global setting.
    /// </summary>
    [Theory]
    // mask, trigger option, global setting, expected names
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, true, "solid,trigger,other,hidden")]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, false, "solid,other,hidden")]
    [InlineData(-1, QueryTriggerInteraction.Ignore, true, "solid,other,hidden")]
    [InlineData(-1, QueryTriggerInteraction.Collide, false, "solid,trigger,other,hidden")]
    [InlineData(1 << 9, QueryTriggerInteraction.Collide, true, "other")]
    [InlineData(Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, true, "solid,trigger,other")]
    public void Masks_and_trigger_option_filter_every_query(int mask, QueryTriggerInteraction q, bool global, string expected)
    {
        World.Fresh(out _);
        Engine.Physics.queriesHitTriggers = global;
        Ball(2f, "solid");
        Ball(4f, "trigger", trigger: true);
        Ball(6f, "other", layer: 9);
        Ball(8f, "hidden", layer: Engine.Physics.IgnoreRaycastLayer);
        var want = expected.Split(',');
        var o = new Vector3(0, 0.5f, 0.5f);

        // One list of names serves all four queries because the balls are created in order of
        // distance. Sorting by distance and sorting by creation therefore give the same sequence.
        Assert.Equal(want, Engine.Physics.RaycastAll(o, Vector3.UnitX, 20f, mask, q).Select(h => h.collider!.name));
        Assert.Equal(want, Engine.Physics.SphereCastAll(o, 0.2f, Vector3.UnitX, 20f, mask, q).Select(h => h.collider!.name));
        Assert.Equal(want, Engine.Physics.BoxCastAll(o, new Vector3(0.2f), Vector3.UnitX, Quaternion.Identity, 20f, mask, q).Select(h => h.collider!.name));
        // The sphere spans x from 1 to 9 and so covers all four balls, which reach from 1.6 to
        // 8.4. Only the mask and the trigger option can remove a name.
        Assert.Equal(want, Engine.Physics.OverlapSphere(new Vector3(5, 0.5f, 0.5f), 4f, mask, q).Select(c => c.name));
    }

    [Fact]
    public void Sphere_and_box_casts_stop_at_terrain_and_colliders()
    {
        var geo = World.Fresh(out var terrain);
        geo.Floor(0, -5, 5, -5, 5);
        // A sphere of radius 0.5 dropped from 5 touches the floor top (y = 1) after 3.5.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0.3f, 5f, 0.3f), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(terrain, hit.collider);
        Assert.Equal(3.5f, hit.distance, 4);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(1f, hit.point.Y, 4);

        // Onto a block edge: the sphere touches the edge, not the face plane.
        var edge = World.Fresh(out _);
        edge.Add(0, 0, 0);
        // The centre falls along x = 1.3, which is 0.3 beyond the edge at x = 1. Contact comes
        // when the centre is sqrt(0.25 - 0.09) = 0.4 above the top, so the distance is 3 - 1 - 0.4
        // = 1.6. Testing against the plane of the face would give 1.5.
        Assert.True(Engine.Physics.SphereCast(new Vector3(1.3f, 3f, 0.5f), 0.5f, -Vector3.UnitY, out var eh, 10f));
        Assert.Equal(3f - 1f - MathF.Sqrt(0.25f - 0.09f), eh.distance, 4);

        // A turned box cast meets a capsule.
        World.Fresh(out _);
        var cap = World.Static<CapsuleCollider>(new Vector3(0, 0, 6), "cap");
        cap.radius = 0.5f;
        cap.height = 2f;
        // Turned by 45 degrees, the box leads with a vertical edge sqrt(0.5), about 0.707, ahead
        // of its centre. The capsule's surface starts at z = 5.5, so the cast stops at about
        // 4.793.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(Engine.Physics.BoxCast(new Vector3(0, 0, 0), new Vector3(0.5f), Vector3.UnitZ, out var bh, turned, 20f));
        Assert.Same(cap, bh.collider);
        Assert.Equal(6f - 0.5f - MathF.Sqrt(0.5f), bh.distance, 3);
    }

    [Fact]
    public void Overlaps_and_check_sphere_see_terrain_and_colliders_in_creation_order()
    {
        var geo = World.Fresh(out var terrain);
        geo.Add(0, 0, 0);
        var b = Ball(3f, "b");
        var a = Ball(2f, "a");
        // The sphere covers x from 0.3 to 2.7 and so reaches the cell, "a" and the near side of
        // "b" at 2.6. "b" comes before "a" although it is farther away, because it was created
        // first.
        var list = Engine.Physics.OverlapSphere(new Vector3(1.5f, 0.5f, 0.5f), 1.2f);
        Assert.Equal([terrain, b, a], list);
        // The cell's top is at y = 1. This sphere reaches down to 0.9 and overlaps it; the next
        // one stops at 1.1 and does not.
        Assert.True(Engine.Physics.CheckSphere(new Vector3(0.5f, 1.2f, 0.5f), 0.3f));
        Assert.False(Engine.Physics.CheckSphere(new Vector3(0.5f, 1.4f, 0.5f), 0.3f));
        Assert.True(Engine.Physics.CheckBox(new Vector3(0.5f, 1.2f, 0.5f), new Vector3(0.3f), Quaternion.Identity));
        // One slot for three matches: the count is capped at the buffer's length, and the first
        // collider in the order above fills it.
        var buf = new Collider[1];
        Assert.Equal(1, Engine.Physics.OverlapSphereNonAlloc(new Vector3(1.5f, 0.5f, 0.5f), 1.2f, buf));
        Assert.Same(terrain, buf[0]);
    }

    [Fact]
    public void Broken_input_gives_no_hits_and_no_hang()
    {
        World.Fresh(out _).Floor(0, -2, 2, -2, 2);
        Ball(2f, "b");
        var nan = new Vector3(float.NaN, 0, 0);
        Assert.False(Engine.Physics.Raycast(nan, Vector3.UnitX, 10f));
        // A zero direction and, on the next line, a negative length must both count as a miss.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, -1f));
        Assert.Empty(Engine.Physics.SphereCastAll(nan, 1f, Vector3.UnitX, 10f));
        Assert.Empty(Engine.Physics.OverlapSphere(nan, 1f));
        // A collider whose object was sent to NaN neither hangs the grid nor breaks the step.
        var lost = Ball(4f, "lost");
        lost.transform.position = nan;
        Engine.Physics.SyncTransforms();
        World.Steps(2);
        // The lost collider is still in the scene, so this shows that queries keep answering for
        // everything else.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX, 10f));
    }

    [Fact]
    public void Queries_see_hand_moved_objects_after_sync_transforms()
    {
        World.Fresh(out _);
        var s = Ball(2f, "moved");
        s.transform.position = new Vector3(2f, 10.5f, 0.5f);
        // Moving the transform alone does not change what queries see: until SyncTransforms runs,
        // the ball still answers at its old height.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX, 5f));
        Engine.Physics.SyncTransforms();
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 0.5f, 0.5f), Vector3.UnitX, 5f));
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10.5f, 0.5f), Vector3.UnitX, 5f));
    }
}

/// <summary>The same cells answering rays by brute force: every cell's box is tried.</summary>
internal sealed class BruteRayCells : IStaticGeometryRaycast
{
    private readonly CellGeometry _cells;
    private readonly List<(int x, int y, int z)> _list;

    public BruteRayCells(CellGeometry cells, List<(int, int, int)> list)
    {
        _cells = cells;
        _list = list;
    }

    public string layerName => "Voxel";
    public float cellSize => 1f;
    /// <summary>
    /// Box and bounds queries go to the wrapped cells, so the two sources differ only in how rays
    /// are answered.
    /// </summary>
    public void GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results) => _cells.GetSolidBoxes(min, max, results);
    public bool TryGetBounds(out Vector3 min, out Vector3 max) => _cells.TryGetBounds(out min, out max);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // Infinity stands for no hit so far. It loses to the first real distance, and if nothing
        // is hit it fails the final comparison with any finite length.
        distance = float.PositiveInfinity;
        normal = default;
        foreach (var (x, y, z) in _list)
        {
            if (!ShapeMath.RayAabb(origin, direction, maxDistance, new Vector3(x, y, z), new Vector3(x + 1, y + 1, z + 1), out var t, out var n)) continue;
            // The strict comparison keeps the earlier cell on a tie, so a cell listed twice
            // changes nothing.
            if (t < distance) { distance = t; normal = n; }
        }
        return distance <= maxDistance;
    }
}

public class GeometryRayTests
{
    [Fact]
    public void Cell_walk_finds_the_same_hits_as_brute_force()
    {
        var r = new Random(5);
        // The set and the list receive the same draws. The list may hold a cell twice, which only
        // costs time in the brute-force loop.
        var cells = new CellGeometry();
        var list = new List<(int, int, int)>();
        for (var i = 0; i < 300; i++)
        {
            var c = (r.Next(-6, 6), r.Next(-6, 6), r.Next(-6, 6));
            cells.Add(c.Item1, c.Item2, c.Item3);
            list.Add(c);
        }
        // Origins range over -8 to 8 while cells fill -6 to 6, so rays can start outside the cells
        // as well as inside one. ToList fixes the rays, so both casts use the same ones instead of
        // drawing new random numbers.
        var rays = Enumerable.Range(0, 300).Select(_ => (
            o: new Vector3(r.NextSingle() * 16 - 8, r.NextSingle() * 16 - 8, r.NextSingle() * 16 - 8),
            d: Vector3.Normalize(new Vector3(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f)))).ToList();

        List<(bool, float, Vector3)> Cast(IStaticGeometry geo)
        {
            // Each source gets its own reset engine, so the two never answer together. The
            // geometry that Fresh registers stays empty and adds no hits.
            World.Fresh(out _);
            Engine.Physics.AddStaticGeometry(geo);
            // Every miss maps to the same tuple, so misses compare equal and unset hit data never
            // enters the lists.
            return rays.Select(q => Engine.Physics.Raycast(q.o, q.d, out var h, 12f) ? (true, MathF.Round(h.distance, 4), h.normal) : (false, 0f, Vector3.Zero)).ToList();
        }
        var walked = Cast(cells);
        var brute = Cast(new BruteRayCells(cells, list));
        Assert.Equal(brute, walked);
        // Guards against an empty proof: two lists of nothing but misses would also be equal.
        Assert.Contains(walked, w => w.Item1);
    }
}
