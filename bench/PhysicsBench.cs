/*
 * Measures what the physics engine pays for three ways of answering questions about the same block
 * terrain. The public Run makes one unreported pass, then calls the private Run once per terrain.
 * That method resets the engine, registers the terrain, spawns bodies and draws rays from one
 * seeded Random, then hands all of it to PhysicsLoad.Measure and turns the returned sums into
 * figures. ChunkTerrain copies its cells from a BlockTerrain and RayTerrain inherits them, so
 * figures differ by lookup method, not by landscape.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// One fixed step with 300 awake bodies (walking capsules and falling boxes) on hilly
/// block terrain, then 2,000 ray casts (up to 30 m) and 200 sphere overlaps (radius 3),
/// as a game frame asks. Three terrains answer the same world: a dense array that also
/// walks rays itself (figures without prefix), the same array answering only box
/// questions ("cell_query."), and 16-cell chunks found through a dictionary cell by
/// cell ("chunk_query.", the cost of the simplest block-world source).
/// </summary>
public sealed class PhysicsBench : IBenchGroup
{
    public string Name => "physics";

    /// <summary>Block terrain in a dense array, answering like the block world does.</summary>
    private class BlockTerrain : IStaticGeometry
    {
        /// <summary>
        /// ChunkTerrain's loops assume these sizes: 6 chunks of 16 make 96, 2 make 32. Change them
        /// together.
        /// </summary>
        protected const int Size = 96, Height = 32;
        private readonly bool[] _solid = new bool[Size * Height * Size];

        public bool IsSolid(int x, int y, int z) => Solid(x, y, z);

        /// <summary>
        /// The uint casts turn a negative index into a huge one, so one comparison checks both
        /// ends. Cells outside the array count as empty.
        /// </summary>
        protected bool Solid(int x, int y, int z) =>
            (uint)x < Size && (uint)y < Height && (uint)z < Size && _solid[(y * Size + z) * Size + x];

        public BlockTerrain()
        {
            for (var x = 0; x < Size; x++)
            for (var z = 0; z < Size; z++)
            {
                // The waves add between -6 and 6, so h stays within 2 to 14, well under Height. At
                // x = 0, z = 0 it is 8 + 3 = 11, which fills cells 0 to 11 and puts the surface at
                // y = 12.
                var h = 8 + (int)(3 * MathF.Sin(x * 0.21f) + 3 * MathF.Cos(z * 0.17f));
                for (var y = 0; y <= h; y++) _solid[(y * Size + z) * Size + x] = true;
            }
        }

        public string layerName => "Voxel";
        public float cellSize => 1f;

        public void GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results)
        {
            // Clamping to the array lets the loop index it directly; a box wholly outside leaves a
            // low bound above its high bound and adds nothing. Floor matters because a plain cast
            // would turn -0.5 into 0 and report cell 0.
            int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y)), z0 = Math.Max(0, (int)MathF.Floor(min.Z));
            int x1 = Math.Min(Size - 1, (int)MathF.Floor(max.X)), y1 = Math.Min(Height - 1, (int)MathF.Floor(max.Y)), z1 = Math.Min(Size - 1, (int)MathF.Floor(max.Z));
            for (var y = y0; y <= y1; y++)
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                if (_solid[(y * Size + z) * Size + x]) results.Add(StaticBox.Cell(new Vector3(x, y, z)));
        }

        public bool TryGetBounds(out Vector3 min, out Vector3 max)
        {
            min = Vector3.Zero;
            max = new Vector3(Size, Height, Size);
            return true;
        }
    }

    /// <summary>The same terrain in 16-cell chunks found through a dictionary, looked up cell by cell as the block world does.</summary>
    private sealed class ChunkTerrain : IStaticGeometry
    {
        private readonly Dictionary<(int, int, int), bool[]> _chunks = new();
        private readonly BlockTerrain _source = new();

        public ChunkTerrain()
        {
            for (var cx = 0; cx < 6; cx++)
            for (var cy = 0; cy < 2; cy++)
            for (var cz = 0; cz < 6; cz++)
            {
                var cells = new bool[4096];
                // The index packs x in the low four bits, z in the next four and y on top: i = 291
                // is x 3, z 2, y 1. GetSolidBoxes must pack it the same way.
                for (var i = 0; i < 4096; i++)
                    cells[i] = _source.IsSolid(cx * 16 + (i & 15), cy * 16 + (i >> 8), cz * 16 + ((i >> 4) & 15));
                _chunks[(cx, cy, cz)] = cells;
            }
        }

        public string layerName => "Voxel";
        public float cellSize => 1f;
        public bool TryGetBounds(out Vector3 min, out Vector3 max) => _source.TryGetBounds(out min, out max);

        public void GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results)
        {
            // No clamping here: cells outside the terrain find no chunk and are skipped.
            int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y), z0 = (int)MathF.Floor(min.Z);
            int x1 = (int)MathF.Floor(max.X), y1 = (int)MathF.Floor(max.Y), z1 = (int)MathF.Floor(max.Z);
            for (var y = y0; y <= y1; y++)
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                // The shift rounds down for negative cells too: -1 >> 4 is -1, while -1 / 16 would
                // be 0 and wrongly find chunk 0.
                if (!_chunks.TryGetValue((x >> 4, y >> 4, z >> 4), out var cells)) continue;
                // Cell (20, 17, 35) lies in chunk (1, 1, 2) at local (4, 1, 3), index 256 + 48 + 4
                // = 308.
                if (cells[((y & 15) << 8) | ((z & 15) << 4) | (x & 15)]) results.Add(StaticBox.Cell(new Vector3(x, y, z)));
            }
        }
    }

    /// <summary>The same terrain walking rays through its own cells.</summary>
    private sealed class RayTerrain : BlockTerrain, IStaticGeometryRaycast
    {
        /// <summary>
        /// Steps from cell to cell, each time across the nearest boundary. The distance is in world
        /// units only if d has unit length; a zero d returns false.
        /// </summary>
        public bool Raycast(Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
        {
            distance = 0f;
            normal = default;
            int x = (int)MathF.Floor(o.X), y = (int)MathF.Floor(o.Y), z = (int)MathF.Floor(o.Z);
            int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
            // Ray length between two boundaries on an axis: 2 when d.X is 0.5. Infinity keeps an
            // axis the ray doesn't move along from being chosen.
            float tdx = sx != 0 ? 1f / MathF.Abs(d.X) : float.PositiveInfinity;
            float tdy = sy != 0 ? 1f / MathF.Abs(d.Y) : float.PositiveInfinity;
            float tdz = sz != 0 ? 1f / MathF.Abs(d.Z) : float.PositiveInfinity;
            // Ray length to the first boundary. From o.X = 2.25, d.X = 0.5 gives (3 - 2.25) / 0.5
            // = 1.5, and d.X = -0.5 gives 0.5.
            float tmx = sx != 0 ? ((sx > 0 ? x + 1 : x) - o.X) / d.X : float.PositiveInfinity;
            float tmy = sy != 0 ? ((sy > 0 ? y + 1 : y) - o.Y) / d.Y : float.PositiveInfinity;
            float tmz = sz != 0 ? ((sz > 0 ? z + 1 : z) - o.Z) / d.Z : float.PositiveInfinity;
            var t = 0f;
            var axis = -1;
            // The cell holding the origin is skipped: a ray from inside a block does not hit it.
            while (t <= maxDistance)
            {
                if (axis >= 0 && Solid(x, y, z))
                {
                    distance = t;
                    // The face hit is the one just crossed, so the normal opposes the last step:
                    // moving down gives (0, 1, 0).
                    normal = axis == 0 ? new Vector3(-sx, 0, 0) : axis == 1 ? new Vector3(0, -sy, 0) : new Vector3(0, 0, -sz);
                    return true;
                }
                if (tmx <= tmy && tmx <= tmz) { t = tmx; x += sx; tmx += tdx; axis = 0; }
                else if (tmy <= tmz) { t = tmy; y += sy; tmy += tdy; axis = 1; }
                else { t = tmz; z += sz; tmz += tdz; axis = 2; }
                // Leaving through the top or bottom without heading back ends the walk early. Past
                // the sides it goes on through empty cells until maxDistance.
                if (y < 0 && sy <= 0 || y >= Height && sy >= 0) return false;
            }
            return false;
        }
    }

    public void Run(BenchReport report)
    {
        // A first pass only warms the runtime up.
        Run(null, new RayTerrain(), "");
        Run(report, new RayTerrain(), "");
        Run(report, new BlockTerrain(), "cell_query.");
        Run(report, new ChunkTerrain(), "chunk_query.");
    }

    /// <summary>
    /// A null report still runs the whole load and only drops the figures.
    /// </summary>
    private static void Run(BenchReport? report, IStaticGeometry terrain, string prefix)
    {
        EngineRuntime.Reset();
        Layers.Define(8, "Voxel");
        Physics.AddStaticGeometry(terrain);
        // The fixed seed gives each terrain the same bodies and rays. SpawnBodies draws from it
        // too, so an added or reordered draw shifts everything after it.
        var rand = new Random(7);
        // The highest surface is y = 15, so bodies starting at 16 or above begin in the air.
        var bodies = PhysicsLoad.SpawnBodies(rand, () => new Vector3(4 + rand.NextSingle() * 88, 16 + rand.NextSingle() * 10, 4 + rand.NextSingle() * 88));

        var origins = new Vector3[2000];
        var dirs = new Vector3[2000];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(2 + rand.NextSingle() * 92, 12 + rand.NextSingle() * 10, 2 + rand.NextSingle() * 92);
            // Y is zero or negative before normalizing, so rays run level or downwards into the
            // terrain.
            dirs[i] = Vector3.Normalize(new Vector3(rand.NextSingle() * 2 - 1, -rand.NextSingle() * 1.5f, rand.NextSingle() * 2 - 1));
        }
        var overlapBuffer = new Collider[64];
        // ToArray fixes the directions, which a lazy Select would draw again on each enumeration,
        // and lets Walk overwrite them.
        var walkDirs = bodies.Select(_ => Vector3.Normalize(new Vector3(rand.NextSingle() * 2 - 1, 0, rand.NextSingle() * 2 - 1))).ToArray();

        void Walk(int frame)
        {
            // Even indexes are the walkers, as SpawnBodies places them.
            for (var i = 0; i < bodies.Count; i += 2)
            {
                var rb = bodies[i];
                var d = walkDirs[i];
                var p = rb.position;
                // Near the edge a walker turns towards the centre and keeps that heading, so it
                // doesn't walk off the terrain.
                if (p.X < 4 || p.X > 92 || p.Z < 4 || p.Z > 92) walkDirs[i] = d = Vector3.Normalize(new Vector3(48, 0, 48) - new Vector3(p.X, 0, p.Z));
                var v = rb.velocity;
                // Keeping v.Y leaves falls and hops to the simulation. The hop test below staggers
                // walkers by index, so 6 of the 150 jump in any one frame.
                rb.velocity = new Vector3(d.X * 2f, v.Y, d.Z * 2f);
                // Walkers hop up one-block steps like the character does.
                if (frame % 25 == i % 25) rb.velocity = new Vector3(v.X, 5f, v.Z);
            }
        }

        var (step, worstStep, rays, overlaps, rayHits, overlapCount, alloc) = PhysicsLoad.Measure(bodies, origins, dirs, overlapBuffer, Walk);
        const int frames = PhysicsLoad.Frames;
        var awake = bodies.Count(b => !b.IsSleeping());

        // Measure returns sums over its frames, hence the division; the worst step is a single
        // frame's time and stays undivided.
        report?.Figure(prefix + "step_300_bodies", step / frames, "ms");
        report?.Figure(prefix + "step_300_bodies_worst", worstStep, "ms");
        report?.Figure(prefix + "raycasts_2000", rays / frames, "ms");
        report?.Figure(prefix + "overlap_spheres_200", overlaps / frames, "ms");
        report?.Figure(prefix + "frame_total", (step + rays + overlaps) / frames, "ms");
        report?.Figure(prefix + "awake_bodies", awake, "bodies");
        report?.Figure(prefix + "ray_hit_rate", 100.0 * rayHits / (frames * origins.Length), "%");
        // The 200 must match the overlap count in Measure's timed loop.
        report?.Figure(prefix + "overlap_results_mean", (double)overlapCount / (frames * 200), "colliders");
        report?.Figure(prefix + "allocated_per_frame", (double)alloc / frames, "bytes");
        EngineRuntime.Reset();
    }
}
