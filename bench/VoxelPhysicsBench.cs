/*
 * Builds a hilly voxel world, loads it with bodies, rays and overlaps, and reports timings and
 * sanity counts. The public Run calls the private Run three times: unreported, against the
 * environment itself, and with its collider swapped for BoxesOnly. Each pass resets the engine,
 * lets SineHills paint the land, draws its load from one seeded generator and hands it, with Walk
 * as the steering callback, to PhysicsLoad.Measure. Engine state is static and the passes share
 * one data directory, so they must run one after another.
 */
using System.Diagnostics;
using Engine;
using Voxels;

namespace Bench;

/// <summary>
/// The physics frame of the "physics" group on the real block world: one fixed step with 300
/// awake bodies (walking capsules and falling boxes) on hilly terrain painted into a headless
/// voxel environment, 2,000 ray casts of up to 30 m and 200 sphere overlaps of radius 3.
/// Figures without prefix use the environment as it registers itself (rays walk its cells);
/// "box_query." figures answer the same load through its box questions only.
/// </summary>
public sealed class VoxelPhysicsBench : IBenchGroup
{
    public string Name => "voxelphysics";

    /// <summary>The physics group's hills: ground at 8 + 3 sin(0.21 x) + 3 cos(0.17 z), stone under grass.</summary>
    private sealed class SineHills : VoxelTerrainGenerator
    {
        private readonly VoxelDefinition _grass = new() { name = "Grass", textureTop = new VoxelTexture(TexturePattern.GrassTop, new Color32(90, 170, 60, 255), new Color32(70, 140, 50, 255)) };
        private readonly VoxelDefinition _stone = new() { name = "Stone", textureSide = new VoxelTexture(TexturePattern.Stone, new Color32(130, 130, 130, 255), new Color32(100, 100, 100, 255)) };

        public SineHills() { addWater = false; waterLevel = 0; maxHeight = 64; }

        /// <summary>
        /// Index of a column's top block. The cast truncates only the wave sum, towards zero, so
        /// results stay within 2 to 14: column (0, 0) gives 8 + (int)(0 + 3) = 11.
        /// </summary>
        public static int Ground(int x, int z) => 8 + (int)(3 * MathF.Sin(x * 0.21f) + 3 * MathF.Cos(z * 0.17f));

        public override void Init()
        {
            env?.AddVoxelDefinition(_grass);
            env?.AddVoxelDefinition(_stone);
        }

        public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
        {
            // Floor before the cast keeps negative coordinates in their own column: -0.5 belongs
            // to column -1, while a bare cast would give 0.
            altitude = Ground((int)Math.Floor(x), (int)Math.Floor(z)) / maxHeight;
            moisture = 0.5f;
        }

        public override bool PaintChunk(VoxelChunk chunk)
        {
            // The chunk's position is its centre, so subtracting half of 16 gives the lowest
            // corner.
            int x0 = (int)chunk.position.x - 8, y0 = (int)chunk.position.y - 8, z0 = (int)chunk.position.z - 8;
            bool any = false;
            for (int z = 0; z < 16; z++)
            for (int x = 0; x < 16; x++)
            {
                int g = Ground(x0 + x, z0 + z);
                for (int y = 0; y < 16; y++)
                {
                    int wy = y0 + y;
                    // Nothing is painted below world height 0 or above the ground. With g = 11 and
                    // y0 = 0, rows 0 to 10 become stone, row 11 grass, and 12 to 15 are left
                    // alone.
                    if (wy < 0 || wy > g) continue;
                    chunk.voxels[VoxelChunk.GetVoxelIndex(x, y, z)].SetFast(wy == g ? _grass : _stone, 15);
                    any = true;
                }
                // One column whose ground lies at or below the chunk's top row is enough to set
                // the flag.
                if (y0 + 15 >= g) chunk.isAboveSurface = true;
            }
            return any;
        }
    }

    /// <summary>The environment seen through its box questions only (no ray walk of its own).</summary>
    private sealed class BoxesOnly : IStaticGeometry
    {
        /// <summary>
        /// Members only forward to this. The class leaves out IStaticGeometryRaycast, which the
        /// environment does implement, and that is what forces rays onto the box questions.
        /// </summary>
        private readonly IStaticGeometry _env;
        public BoxesOnly(IStaticGeometry env) => _env = env;
        public string layerName => _env.layerName;
        public float cellSize => _env.cellSize;
        public void GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results) => _env.GetSolidBoxes(min, max, results);
        public bool TryGetBounds(out Vector3 min, out Vector3 max) => _env.TryGetBounds(out min, out max);
    }

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        string dir = Path.Combine(Path.GetTempPath(), "voxel-physics-bench-" + Environment.ProcessId);
        try
        {
            // A first pass only warms the runtime up.
            Run(null, dir, boxesOnly: false, "");
            Run(report, dir, boxesOnly: false, "");
            Run(report, dir, boxesOnly: true, "box_query.");
        }
        finally
        {
            EngineRuntime.Reset();
            // IOException also covers a directory that was never created, so cleanup then passes
            // quietly.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Run(BenchReport? report, string dir, bool boxesOnly, string prefix)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        Application.SetDataPathOverride(dir);
        var envGo = new GameObject("Environment");
        // Kept inactive until the fields below are set, so that activation finds the world and
        // limits in place.
        envGo.SetActive(false);
        var env = envGo.AddComponent<VoxelEnvironment>();
        env.world = new WorldDefinition { name = "PhysicsBench", seed = 5, terrainGenerator = new SineHills() };
        env.visibleChunksDistance = env.forceChunkDistance = 3;
        env.multiThreadGeneration = false;
        env.maxChunksPerFrame = 100000;
        env.generationTimeBudgetMs = 1e6f;
        envGo.SetActive(true);
        host.RunUntil(() => env.initialized, 100);
        env.GenerateAllVisibleChunksNow(60);
        if (boxesOnly && env.voxelCollider is { } own)
        {
            // The environment's own collider goes first; otherwise the same ground would be
            // registered twice.
            Physics.RemoveStaticGeometry(own);
            Physics.AddStaticGeometry(new BoxesOnly(env));
        }

        // Everything happens over painted land: x and z in [-44, 44].
        const float lo = -44f, span = 88f;
        // The fixed seed gives both reported passes the same sequence. Bodies, rays and headings
        // draw from it in turn, so an extra draw changes everything after it.
        var rand = new Random(7);
        var bodies = PhysicsLoad.SpawnBodies(rand, () => env.ToSceneSpace(new Vector3d(lo + rand.NextDouble() * span, 16 + rand.NextDouble() * 10, lo + rand.NextDouble() * span)));

        var origins = new Vector3[2000];
        var dirs = new Vector3[2000];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = env.ToSceneSpace(new Vector3d(lo - 2 + rand.NextDouble() * (span + 4), 12 + rand.NextDouble() * 10, lo - 2 + rand.NextDouble() * (span + 4)));
            // Y lies between -1.5 and 0 before normalizing, so no ray points upwards.
            dirs[i] = Vector3.Normalize(new Vector3(rand.NextSingle() * 2 - 1, -rand.NextSingle() * 1.5f, rand.NextSingle() * 2 - 1));
        }
        var overlapBuffer = new Collider[64];
        var walkDirs = bodies.Select(_ => Vector3.Normalize(new Vector3(rand.NextSingle() * 2 - 1, 0, rand.NextSingle() * 2 - 1))).ToArray();
        // Scene position of the voxel origin; Walk subtracts it to compare bodies with the
        // voxel-space bounds.
        var centre = env.ToSceneSpace(new Vector3d(0, 0, 0));

        void Walk(int frame)
        {
            // Only even-numbered bodies are steered; the odd ones are left to the physics.
            for (var i = 0; i < bodies.Count; i += 2)
            {
                var rb = bodies[i];
                var d = walkDirs[i];
                var p = rb.position - centre;
                // A walker outside the land turns back to the centre and keeps that heading: p =
                // (45, 10) in x and z gives about (-0.98, -0.22). Being out of bounds, p cannot be
                // zero here.
                if (p.X < lo || p.X > lo + span || p.Z < lo || p.Z > lo + span) walkDirs[i] = d = Vector3.Normalize(new Vector3(-p.X, 0, -p.Z));
                // Velocity before steering. Its Y is put back so falling continues, and a hop
                // reuses its X and Z. Hops are staggered by index: body 26 hops on frames 1, 26,
                // 51.
                var v = rb.velocity;
                rb.velocity = new Vector3(d.X * 2f, v.Y, d.Z * 2f);
                // Walkers hop up one-block steps like the character does.
                if (frame % 25 == i % 25) rb.velocity = new Vector3(v.X, 5f, v.Z);
            }
        }

        // Step, ray and overlap times are totals over all frames and are divided below; worstStep
        // is already a single frame.
        var (step, worstStep, rays, overlaps, rayHits, overlapCount, alloc) = PhysicsLoad.Measure(bodies, origins, dirs, overlapBuffer, Walk);
        const int frames = PhysicsLoad.Frames;
        // The same rays through the block walk alone, without the colliders' grid.
        double walk = 0;
        if (!boxesOnly)
        {
            IStaticGeometryRaycast geo = env;
            var sw = Stopwatch.StartNew();
            // Fifty rounds over all the rays, averaged to the time of one round.
            for (var f = 0; f < 50; f++)
                for (var i = 0; i < origins.Length; i++) geo.Raycast(origins[i], dirs[i], 30f, out _, out _);
            walk = sw.Elapsed.TotalMilliseconds / 50;
        }
        var awake = bodies.Count(b => !b.IsSleeping());
        // Bodies that ended inside the ground or fell through it.
        var sunk = bodies.Count(b =>
        {
            var v = env.ToVoxelSpace(b.position);
            // Ground is the top block's index, so the surface is one higher. With ground 11 the
            // surface is at 12, and a body centred below 11.5 counts as sunk.
            return v.y < SineHills.Ground((int)Math.Floor(v.x), (int)Math.Floor(v.z)) + 0.5;
        });

        report?.Figure(prefix + "step_300_bodies", step / frames, "ms");
        report?.Figure(prefix + "step_300_bodies_worst", worstStep, "ms");
        report?.Figure(prefix + "raycasts_2000", rays / frames, "ms");
        if (!boxesOnly) report?.Figure("block_walk_rays_2000", walk, "ms");
        report?.Figure(prefix + "overlap_spheres_200", overlaps / frames, "ms");
        report?.Figure(prefix + "frame_total", (step + rays + overlaps) / frames, "ms");
        report?.Figure(prefix + "awake_bodies", awake, "bodies");
        report?.Figure(prefix + "sunk_bodies", sunk, "bodies");
        report?.Figure(prefix + "ray_hit_rate", 100.0 * rayHits / (frames * origins.Length), "%");
        report?.Figure(prefix + "overlap_results_mean", (double)overlapCount / (frames * 200), "colliders");
        report?.Figure(prefix + "allocated_per_frame", (double)alloc / frames, "bytes");
        // Keeps the host reachable through the measurement, since nothing else uses it after
        // initialization.
        GC.KeepAlive(host);
        EngineRuntime.Reset();
        Application.SetDataPathOverride(null);
    }
}
