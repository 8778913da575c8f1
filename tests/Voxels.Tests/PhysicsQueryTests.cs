/*
 * Compares two ways for a physics ray to meet the blocks: through the environment's own collider,
 * and through BoxesOnly, which passes on just its box questions. Build makes the same small scene
 * for each test, with pivot and world root moved together. The ray tests cast with the environment
 * registered first, then swap in BoxesOnly and expect matching hits. The remaining tests check the
 * box list itself and bodies coming to rest on it. Positions are written in voxel space and
 * converted with ToSceneSpace before physics sees them.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

/// <summary>Physics rays and box questions against the block world, with the pivot moved off the origin.</summary>
public class PhysicsQueryTests
{
    /// <summary>The environment seen through its box questions only, so rays go the physics layer's own way.</summary>
    private sealed class BoxesOnly(IStaticGeometry env) : IStaticGeometry
    {
        /// <summary>
        /// The wrapper passes on the members of IStaticGeometry and nothing else, so physics cannot
        /// recognise the environment behind it and has to work from the boxes.
        /// </summary>
        public string layerName => env.layerName;
        public float cellSize => env.cellSize;
        public void GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results) => env.GetSolidBoxes(min, max, results);
        public bool TryGetBounds(out Vector3 min, out Vector3 max) => env.TryGetBounds(out min, out max);
    }

    // A fresh definition per world: placing one registers it with that world.
    private static VoxelDefinition NewSlab() => new() { name = "Slab", renderType = RenderType.OpaqueHalf, opacity = 15 };

    /// <summary>Flat ground with its grass top at 11, a brick wall at x = 8 (z 3..5, y 11..12), a slab at (6, 11, 6), water at (12, 11, 3).</summary>
    private static WorldFixture Build()
    {
        var f = new WorldFixture();
        f.Settle();
        var env = f.env;
        // Both get the same offset, so a mix-up of voxel and scene space shows as a wrong hit, not
        // as a pass by luck.
        env.worldPivot = new Vector3d(-30, 0, 12);
        env.worldRoot!.position = new Vector3(-30, 0, 12);
        var brick = env.GetVoxelDefinition("Brick")!;
        // The half offsets aim at cell centres; the six bricks fill x 8..9, y 11..13 and z 3..6.
        for (int z = 3; z <= 5; z++)
            for (int y = 11; y <= 12; y++) env.VoxelPlace(new Vector3d(8.5, y + 0.5, z + 0.5), brick);
        // The slab fills only the lower half of its cell, 11 to 11.5, which the rows with 11.25
        // and 11.75 tell apart.
        env.VoxelPlace(new Vector3d(6.5, 11.5, 6.5), NewSlab());
        env.VoxelPlace(new Vector3d(12.5, 11.5, 3.5), env.waterVoxel!);
        return f;
    }

    // Voxel-space origin, direction, max distance, expected distance (-1: no hit), expected normal.
    public static TheoryData<string, double[], float[], float, float, float[]> Rays => new()
    {
        { "straight down on a block top", [3.5, 14, 3.5], [0, -1, 0], 20f, 3f, [0, 1, 0] },
        { "down, just short of the top", [3.5, 14, 3.5], [0, -1, 0], 2.9f, -1f, [0, 0, 0] },
        { "down, reaching the top exactly", [3.5, 14, 3.5], [0, -1, 0], 3f, 3f, [0, 1, 0] },
        { "slanting down onto the ground", [1.2, 13.7, 2.4], [0.5f, -0.8f, 0.33f], 20f, 3.373f, [0, 1, 0] },
        { "along the wall's face plane", [8, 11.5, 0.5], [0, 0, 1], 20f, 2.5f, [0, 0, -1] },
        { "beside the wall, never touching it", [7.9, 11.5, 0.5], [0, 0, 1], 10f, -1f, [0, 0, 0] },
        { "into the wall's side", [5.5, 12.25, 4.5], [1, 0, 0], 20f, 2.5f, [-1, 0, 0] },
        { "down onto a slab", [6.5, 14, 6.5], [0, -1, 0], 20f, 2.5f, [0, 1, 0] },
        { "across a slab's side", [4.5, 11.25, 6.5], [1, 0, 0], 20f, 1.5f, [-1, 0, 0] },
        { "over a slab", [4.5, 11.75, 6.5], [1, 0, 0], 5f, -1f, [0, 0, 0] },
        { "from above a slab in its own cell", [6.5, 11.9, 6.5], [0, -1, 0], 20f, 0.4f, [0, 1, 0] },
        { "through water to the ground", [12.5, 14, 3.5], [0, -1, 0], 20f, 3f, [0, 1, 0] },
        { "from inside a block, down", [3.5, 10.5, 3.5], [0, -1, 0], 20f, 0.5f, [0, 1, 0] },
        { "from inside a block, up into the air", [3.5, 10.5, 3.5], [0, 1, 0], 20f, -1f, [0, 0, 0] },
        { "from inside the slab, out through its top", [6.5, 11.2, 6.5], [0, 1, 0], 20f, -1f, [0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_blocks_the_same_way_walking_cells_or_asking_boxes(string name, double[] o, float[] d, float max, float distance, float[] n)
    {
        using var f = Build();
        var env = f.env;
        var origin = env.ToSceneSpace(new Vector3d(o[0], o[1], o[2]));
        // Unit length makes the hit distance a scene length. The slanting row drops 2.7 at a slope
        // of 0.8 / 0.99945 per unit, giving 3.373.
        var dir = Vector3.Normalize(new Vector3(d[0], d[1], d[2]));

        bool fastHit = Physics.Raycast(origin, dir, out var fast, max);
        // Comparison binds tighter than equality, so this reads as fastHit == (distance >= 0); the
        // -1 rows expect a miss.
        Assert.True(fastHit == distance >= 0, name);
        if (fastHit)
        {
            Assert.Same(env.voxelCollider, fast.collider);
            Assert.Equal(VoxelEnvironment.VoxelLayerName, Layers.LayerToName(fast.collider!.gameObject.layer));
            Assert.Equal(distance, fast.distance, 3);
            Assert.Equal(new Vector3(n[0], n[1], n[2]), fast.normal);
        }

        // The environment must leave before the wrapper is added, or both would answer for the
        // same blocks and the second ray would prove nothing.
        Physics.RemoveStaticGeometry(env.voxelCollider!);
        var boxes = Physics.AddStaticGeometry(new BoxesOnly(env));
        bool slowHit = Physics.Raycast(origin, dir, out var slow, max);
        Assert.Equal(slowHit, fastHit);
        // After an agreed miss there is no distance, normal or point to compare.
        if (!fastHit) return;
        Assert.Same(boxes, slow.collider);
        Assert.Equal(slow.distance, fast.distance, 4);
        Assert.Equal(slow.normal, fast.normal);
        Assert.True(Vector3.Distance(slow.point, fast.point) < 1e-3f, $"{name}: {slow.point} vs {fast.point}");
    }

    [Fact]
    public void Seeded_rays_in_every_direction_agree_between_the_cell_walk_and_the_boxes()
    {
        using var f = Build();
        var env = f.env;
        // The fixed seed repeats the same 400 rays on each run of one runtime, so the ray number
        // in a failure message can be looked up again.
        var rand = new Random(11);
        var rays = new (Vector3 o, Vector3 d, float max)[400];
        for (int i = 0; i < rays.Length; i++)
        {
            // Origins from inside the ground up into the empty chunks above, around the wall, the slab and the chunk edge at 16.
            var o = env.ToSceneSpace(new Vector3d(rand.NextDouble() * 20 - 2, 9 + rand.NextDouble() * 14, rand.NextDouble() * 12));
            var d = Vector3.Normalize(new Vector3(rand.NextSingle() * 2 - 1, rand.NextSingle() * 2 - 1, rand.NextSingle() * 2 - 1));
            // Lengths from 1 to 31 give short rays that end in the air as well as long ones that
            // reach the ground.
            rays[i] = (o, d, 1 + rand.NextSingle() * 30);
        }
        // ToArray casts all the rays here. Left lazy, the query would run inside the loop below,
        // after the swap, and compare the boxes with themselves.
        var fast = rays.Select(r => (hit: Physics.Raycast(r.o, r.d, out var h, r.max), h)).ToArray();
        Physics.RemoveStaticGeometry(env.voxelCollider!);
        Physics.AddStaticGeometry(new BoxesOnly(env));
        for (int i = 0; i < rays.Length; i++)
        {
            bool hit = Physics.Raycast(rays[i].o, rays[i].d, out var slow, rays[i].max);
            Assert.True(hit == fast[i].hit, $"ray {i}: boxes {hit}, cells {fast[i].hit}");
            // Both agree on the miss by now, so there is nothing further to compare for this ray.
            if (!hit) continue;
            Assert.True(Math.Abs(slow.distance - fast[i].h.distance) < 1e-3f, $"ray {i}: {slow.distance} vs {fast[i].h.distance}");
            Assert.Equal(slow.normal, fast[i].h.normal);
        }
    }

    [Fact]
    public void Box_questions_across_chunk_edges_report_each_solid_cell_once_with_its_shape()
    {
        using var f = Build();
        var env = f.env;
        var brick = env.GetVoxelDefinition("Brick")!;
        // Brick, slab and water go into three different chunk columns around the corner at 0, each
        // in layer 11.
        env.VoxelPlace(new Vector3d(-0.5, 11.5, 0.5), brick);
        // The lookup by name works because Build has already placed a slab in this world, which
        // registered it.
        env.VoxelPlace(new Vector3d(0.5, 11.5, -0.5), env.GetVoxelDefinition("Slab")!);
        env.VoxelPlace(new Vector3d(-1.5, 11.5, -1.5), env.waterVoxel!);

        var found = new List<StaticBox>();
        IStaticGeometry geo = env;
        // Cells x and z -2..1, y 9..11: four chunk columns meet at x = 0, z = 0.
        geo.GetSolidBoxes(env.ToSceneSpace(new Vector3d(-1.5, 9.5, -1.5)), env.ToSceneSpace(new Vector3d(1.5, 11.5, 1.5)), found);

        var expected = new List<(Vector3 min, Vector3 max)>();
        // Two full ground layers of 4 by 4 cells make 32 unit boxes; brick and slab bring the
        // total to 34. Water adds none.
        for (int y = 9; y <= 10; y++)
            for (int z = -2; z <= 1; z++)
                for (int x = -2; x <= 1; x++) expected.Add((new Vector3(x, y, z), new Vector3(x + 1, y + 1, z + 1)));
        expected.Add((new Vector3(-1, 11, 0), new Vector3(0, 12, 1)));
        // The slab's box stops at 11.5: its shape is reported, not its whole cell.
        expected.Add((new Vector3(0, 11, -1), new Vector3(1, 11.5f, 0)));
        // Boxes come back in scene space, so they are turned into voxel space and then to floats
        // to match the expected corners.
        var got = found.Select(b => (env.ToVoxelSpace(b.min), env.ToVoxelSpace(b.max)))
            .Select(p => (new Vector3((float)p.Item1.x, (float)p.Item1.y, (float)p.Item1.z), new Vector3((float)p.Item2.x, (float)p.Item2.y, (float)p.Item2.z)))
            .OrderBy(b => b.Item1.Y).ThenBy(b => b.Item1.Z).ThenBy(b => b.Item1.X).ToList();
        // Sorting both sides by the low corner leaves the order of reporting open, while a doubled
        // or missing box still fails the comparison.
        Assert.Equal(expected.OrderBy(b => b.min.Y).ThenBy(b => b.min.Z).ThenBy(b => b.min.X), got);
    }

    [Fact]
    public void Bodies_rest_on_block_tops_across_chunk_edges()
    {
        using var f = Build();
        var env = f.env;
        var brick = env.GetVoxelDefinition("Brick")!;
        env.VoxelPlace(new Vector3d(-3.5, 11.5, -3.5), brick);

        GameObject Drop(Vector3d at, bool capsule)
        {
            var go = new GameObject("Body");
            go.transform.position = env.ToSceneSpace(at);
            if (capsule)
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.3f;
                c.height = 1.8f;
                // Raising the centre by half the height puts the capsule's foot at the object's
                // position, so its resting y is the block top itself.
                c.center = new Vector3(0, 0.9f, 0);
            }
            else go.AddComponent<BoxCollider>().size = new Vector3(0.8f);
            var rb = go.AddComponent<Rigidbody>();
            // An upright capsule could tip over on landing, and its position would then no longer
            // mark the foot's height.
            if (capsule) rb.constraints = RigidbodyConstraints.FreezeRotation;
            return go;
        }
        // The box reaches from 15.6 to 16.4 in x and -0.4 to 0.4 in z, so it rests on cells of all
        // four columns.
        var straddling = Drop(new Vector3d(16, 14, 0), capsule: false); // over four chunk columns
        var onBrick = Drop(new Vector3d(-3.5, 14, -3.5), capsule: true); // on a brick in a negative chunk
        var onWall = Drop(new Vector3d(8.5, 15, 4.5), capsule: true);
        f.host.RunFor(3f);
        // The box's position is its centre, hence 11 + 0.4; the capsules stand with their foot on
        // 12 and 13.
        Assert.Equal(11.4f, env.ToVoxelSpace(straddling.transform.position).y, 1);
        Assert.Equal(12f, env.ToVoxelSpace(onBrick.transform.position).y, 1);
        Assert.Equal(13f, env.ToVoxelSpace(onWall.transform.position).y, 1);
    }
}
