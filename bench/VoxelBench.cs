/*
 * Measures the block world, from generation and meshing to light, ray casts, world files and
 * memory, and adds a frame rate when a display is set. MakeWorld builds an environment over the
 * Hills generator, and RunAll takes its figures from it one after another, so order matters: the
 * surface chunks chosen once serve meshing and lighting, and the same store is then extended,
 * marked, saved and loaded. GenerateVillage and WindowFigures work in worlds of their own. Run
 * resets the engine and deletes the data folder at the end, whatever happened.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Voxels;

namespace Bench;

/// <summary>Figures of the block world: meshing, generation to distance 6, ray casts, world files, memory.</summary>
public sealed class VoxelBench : IBenchGroup
{
    public string Name => "voxels";

    /// <summary>Rolling hills with sea, sand and stone: a stand-in terrain with surface detail.</summary>
    private sealed class Hills : VoxelTerrainGenerator
    {
        public VoxelDefinition grass = new() { name = "Grass", textureTop = new VoxelTexture(TexturePattern.GrassTop, new Color32(90, 170, 60, 255), new Color32(70, 140, 50, 255)) };
        public VoxelDefinition dirt = new() { name = "Dirt", textureSide = new VoxelTexture(TexturePattern.Noise, new Color32(120, 85, 55, 255), new Color32(100, 70, 45, 255)) };
        public VoxelDefinition stone = new() { name = "Stone", textureSide = new VoxelTexture(TexturePattern.Stone, new Color32(130, 130, 130, 255), new Color32(100, 100, 100, 255)) };
        public VoxelDefinition sand = new() { name = "Sand", textureSide = new VoxelTexture(TexturePattern.Sand, new Color32(220, 205, 150, 255), new Color32(200, 185, 130, 255)) };
        /// <summary>
        /// The fixed seed, like the world's own seed in MakeWorld, gives the same hills on each
        /// run, so figures can be compared.
        /// </summary>
        private readonly NoiseTexture _noise = new() { size = 256, cells = 4, octaves = 4, seed = 3 };
        private float[] _values = [];
        private int _size;

        public Hills() { waterLevel = 20; maxHeight = 64; }

        public override void Init()
        {
            // Fills the noise values that GetHeightAndMoisture reads, so Init has to run before
            // heights are asked for. The four blocks are registered here too, before PaintChunk
            // writes them.
            NoiseTools.LoadNoiseTexture(_noise, out _values, out _size);
            env?.AddVoxelDefinition(grass); env?.AddVoxelDefinition(dirt); env?.AddVoxelDefinition(stone); env?.AddVoxelDefinition(sand);
        }

        public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
        {
            // Scaling the coordinates by 0.35 makes the hills about 2.9 times as wide as the noise
            // pattern itself.
            float n = NoiseTools.GetNoiseValueBilinear(_values, _size, x * 0.35, z * 0.35);
            // The height is handed over as a share of maxHeight. For n from 0 to 1 the ground runs
            // from 12 to 36, or 0.1875 to 0.5625 of 64; below n = 1/3 it lies under the water
            // level of 20.
            altitude = (12 + n * 24) / maxHeight;
            moisture = 0.5f;
        }

        /// <summary>
        /// One entry for each of the 16 x 16 columns. The array is reused to avoid an allocation
        /// per chunk, so its contents hold only within one PaintChunk call.
        /// </summary>
        private readonly HeightMapInfo[] _heights = new HeightMapInfo[256];

        /// <summary>
        /// Returns whether a voxel was written; a chunk that is all air gives false.
        /// </summary>
        public override bool PaintChunk(VoxelChunk chunk)
        {
            var e = env!;
            // The chunk's position is its centre, so 8 less on each axis is its lowest corner: a
            // centre of 24 covers 16 to 31.
            int x0 = (int)chunk.position.x - 8, y0 = (int)chunk.position.y - 8, z0 = (int)chunk.position.z - 8;
            e.GetHeightMapInfoFast(x0, z0, _heights);
            bool any = false;
            for (int col = 0; col < 256; col++)
            {
                int g = _heights[col].groundLevel;
                for (int y = 0; y < 16; y++)
                {
                    // The row goes in the bits above the lowest eight and the column in those
                    // eight, so y = 2 with col = 5 is voxel 517. The column number also indexes
                    // _heights, so both must order columns alike.
                    int wy = y0 + y, i = (y << 8) | col;
                    // The tests run from the bottom up, so each may rely on the ones before having
                    // failed. With g = 30, stone reaches 26, dirt fills 27 to 29, grass lies at 30
                    // and the rest is air. With g = 15 the top is sand and water fills 16 to 20.
                    if (wy < g - 3) chunk.voxels[i].SetFast(stone, 15);
                    else if (wy < g) chunk.voxels[i].SetFast(dirt, 15);
                    else if (wy == g) chunk.voxels[i].SetFast(g <= waterLevel + 1 ? sand : grass, 15);
                    else if (wy <= waterLevel) chunk.voxels[i].SetFastWater(e.waterVoxel!, 15);
                    else continue;
                    any = true;
                }
                // Set when the chunk's top row reaches the ground of at least one column. Buried
                // chunks stay unmarked, but chunks wholly in the air are marked too, which is why
                // RunAll also checks isEmpty.
                if (y0 + 15 >= g) chunk.isAboveSurface = true;
            }
            return any;
        }
    }

    private static (HeadlessHost host, VoxelEnvironment env) MakeWorld(int distance, bool threads, string dataDir)
    {
        var host = new HeadlessHost();
        Application.SetDataPathOverride(dataDir);
        var go = new GameObject("Environment");
        // The object is activated only after the world and all settings are in place, so the
        // environment starts up with them.
        go.SetActive(false);
        var env = go.AddComponent<VoxelEnvironment>();
        env.world = new WorldDefinition { name = "Bench", seed = 5, terrainGenerator = new Hills() };
        env.ApplyQualityPreset(VoxelQualityPreset.High);
        // Written after the preset, so these distances stand whatever the preset chose.
        env.visibleChunksDistance = env.forceChunkDistance = distance;
        env.multiThreadGeneration = threads;
        // This limit and the 1000 seconds of budget below are far above what a frame needs, so the
        // throttling per frame does not slow the measured generation.
        env.maxChunksPerFrame = 100000;
        env.generationTimeBudgetMs = 1e6f;
        go.SetActive(true);
        host.RunUntil(() => env.initialized, 100);
        return (host, env);
    }

    public void Run(BenchReport report)
    {
        Log.Quiet = true;
        string dir = Path.Combine(Path.GetTempPath(), "voxel-bench-" + Environment.ProcessId);
        // RunAll has no cleanup of its own; the finally block here covers it, including the window
        // part at its end.
        try { RunAll(report, dir); }
        finally
        {
            EngineRuntime.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void RunAll(BenchReport report, string dir)
    {
        // Generation: empty store to every chunk within distance 6 meshed, worker threads on.
        var (host, env) = MakeWorld(6, threads: true, dir);
        // Started after MakeWorld has returned, so setting up the environment is not part of the
        // figure.
        var sw = Stopwatch.StartNew();
        bool done = env.GenerateAllVisibleChunksNow(60);
        sw.Stop();
        // A run that does not finish still gives a figure, but its unit says so, and it must not
        // be compared with complete ones.
        report.Figure("generate_distance6", sw.Elapsed.TotalMilliseconds, done ? "ms" : "ms (timed out)");
        report.Figure("chunks_meshed_distance6", env.chunksMeshed, "chunks");

        // The same with the game's Village terrain (its generator, biomes, trees and plants).
        report.Figure("generate_distance6_village", GenerateVillage(dir), "ms");
        (host, env) = MakeWorld(6, threads: true, dir);
        // GenerateVillage has reset the engine, so the hills are generated a second time for the
        // figures that follow.
        env.GenerateAllVisibleChunksNow(60);

        // Meshing on one thread: surface chunks (non-empty and not buried).
        var surface = env.store.chunks.Where(c => c.isPopulated && !c.isEmpty && c.isAboveSurface).Take(200).ToList();
        var mesher = new ChunkMesher();
        var buffers = new TerrainMeshData();
        // Scratch space for Fill: the chunk and its 26 neighbours. It is refilled before the
        // mesher moves on to another chunk.
        var around = new VoxelChunk?[27];
        var solid = new bool[27];
        var tables = env.tables;
        int faces = 0;
        foreach (var ch in surface) { Fill(env, ch, around); faces += mesher.Build(ch, around, solid, tables, buffers).totalQuads; }
        const int rounds = 10;
        // Let the JIT settle on the optimised code before measuring.
        for (int w = 0; w < 3; w++)
        {
            for (int r = 0; r < rounds; r++)
                foreach (var ch in surface) { Fill(env, ch, around); mesher.Build(ch, around, solid, tables, buffers); }
            // Tiered compilation works on a background thread; the pause gives it time to swap in
            // faster code before the next round.
            Thread.Sleep(200);
        }
        // Each chunk meshed several times in a row: its cells are in cache, as they are right after
        // lighting. The fastest of five passes is reported, since a shared machine stalls some.
        double best = double.MaxValue, bestCpu = double.MaxValue;
        var self = Process.GetCurrentProcess();
        for (int pass = 0; pass < 5; pass++)
        {
            // Process keeps the values it has read, so without Refresh the two processor times
            // could be the same stale one.
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            sw.Restart();
            foreach (var ch in surface)
            {
                Fill(env, ch, around);
                for (int r = 0; r < rounds; r++) mesher.Build(ch, around, solid, tables, buffers);
            }
            // The two minimums are kept separately, so the best elapsed time and the best
            // processor time may come from different passes.
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            self.Refresh();
            bestCpu = Math.Min(bestCpu, (self.TotalProcessorTime - cpu).TotalMilliseconds);
        }
        // Total milliseconds to microseconds per build: 500 ms over 10 rounds of 200 chunks is 250
        // us. Max keeps the divisor above zero when no surface chunk was found.
        report.Figure("mesh_surface_chunk", best * 1000 / (rounds * Math.Max(1, surface.Count)), "us");
        // Processor time of the same passes: what a shared machine's waits leave out.
        report.Figure("mesh_surface_chunk_cpu", bestCpu * 1000 / (rounds * Math.Max(1, surface.Count)), "us");
        // Round robin over all chunks: every build starts with cold caches.
        sw.Restart();
        // Fill runs before each build here, against once per ten builds above, so this figure also
        // carries more of its cost.
        for (int r = 0; r < rounds; r++)
            foreach (var ch in surface) { Fill(env, ch, around); mesher.Build(ch, around, solid, tables, buffers); }
        sw.Stop();
        report.Figure("mesh_surface_chunk_cold", sw.Elapsed.TotalMilliseconds * 1000 / (rounds * Math.Max(1, surface.Count)), "us");
        report.Figure("quads_per_surface_chunk", faces / (double)Math.Max(1, surface.Count), "quads");
        // The mesher and its buffers have been through these same chunks many times, so this shows
        // what a build still allocates once they have grown.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var ch in surface) { Fill(env, ch, around); mesher.Build(ch, around, solid, tables, buffers); }
        report.Figure("mesh_allocated_per_chunk", (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Math.Max(1, surface.Count), "bytes");

        // Light of one chunk (flood fill of sky and torches).
        var lighting = new ChunkLighting();
        sw.Restart();
        for (int r = 0; r < rounds; r++) foreach (var ch in surface) lighting.Light(ch, env.store, env.voxelDefinitions, true, true);
        sw.Stop();
        report.Figure("light_surface_chunk", sw.Elapsed.TotalMilliseconds * 1000 / (rounds * Math.Max(1, surface.Count)), "us");

        // Ray casts of 30 m over the terrain.
        var rng = new Random(1);
        const int casts = 1_000_000;
        var origins = new Vector3d[1024];
        var dirs = new Vector3[1024];
        for (int i = 0; i < origins.Length; i++)
        {
            // Rays start at a height of 30 to 40 within 80 m of the centre on x and z. Their y
            // direction runs from 0 down to -0.6 before normalising, so none points up. The seed
            // of 1 repeats the same set on each run.
            origins[i] = new Vector3d(rng.NextDouble() * 160 - 80, 30 + rng.NextDouble() * 10, rng.NextDouble() * 160 - 80);
            dirs[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -(float)rng.NextDouble() * 0.6f, (float)rng.NextDouble() - 0.5f));
        }
        int hits = 0;
        sw.Restart();
        // The mask wraps the index at 1024, a power of two, so the million casts go through the
        // prepared rays about 977 times and no random numbers are drawn while timing.
        for (int i = 0; i < casts; i++)
            if (env.RayCastVoxel(origins[i & 1023], dirs[i & 1023], 30f, 0, out _)) hits++;
        sw.Stop();
        report.Figure("raycast_1M_30m", sw.Elapsed.TotalMilliseconds, "ms");
        report.Figure("raycast_hit_share", hits * 100.0 / casts, "%");

        // World file of 1,000 modified chunks: paint more columns until there are enough, then mark them.
        for (int cx = 8; env.store.count < 1100; cx++)
            for (int cz = -8; cz <= 8; cz++)
                for (int cy = 0; cy <= 2; cy++) env.GetChunk(new ChunkCoord(cx, cy, cz), forceCreation: true);
        // The loop above tests the count once per cx, and each cx asks for 17 x 3 = 51 chunks, so
        // the store may end somewhat over 1100. The surplus leaves room for chunks that are not
        // populated and cannot be marked.
        int marked = 0;
        foreach (var ch in env.store.chunks)
        {
            if (!ch.isPopulated || marked >= 1000) continue;
            ch.modified = true;
            marked++;
        }
        env.SetSaveFilename("bench_world");
        string path = VoxelEnvironment.GetWorldFilePath("bench_world");
        sw.Restart();
        env.WriteWorldFile(path);
        sw.Stop();
        report.Figure("save_1000_chunks", sw.Elapsed.TotalMilliseconds, "ms");
        report.Figure("file_1000_chunks", new FileInfo(path).Length / 1024.0, "KiB");
        // Reported beside the time and the size because fewer than 1000 chunks may have qualified.
        report.Figure("modified_chunks_saved", marked, "chunks");
        sw.Restart();
        // Reads the file just written back into the same environment; a failed load is shown in
        // the unit, like a timeout above.
        bool loaded = env.LoadGameBinary(path);
        sw.Stop();
        report.Figure("load_1000_chunks", sw.Elapsed.TotalMilliseconds, loaded ? "ms" : "ms (failed)");

        // Memory per stored chunk.
        var store = new ChunkStore();
        // Passing true forces a collection first, so the difference between the two readings is
        // what the store keeps alive and not garbage.
        long before = GC.GetTotalMemory(true);
        // Gives 2000 different coordinates in one flat layer: x from 0 to 49, z from 0 to 39, and
        // y at 0, as i stays below 2500. A repeated coordinate would add no chunk and lower the
        // figure.
        for (int i = 0; i < 2000; i++) store.GetOrCreate(new ChunkCoord(i % 50, i / 2500, i / 50), out _);
        long after = GC.GetTotalMemory(true);
        report.Figure("memory_per_chunk", (after - before) / 2000.0 / 1024.0, "KiB");
        // Without this use the store could count as dead after the loop, and the collection in the
        // second reading could free the chunks being measured.
        GC.KeepAlive(store);
        GC.KeepAlive(host);
        EngineRuntime.Reset();

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("voxels.stand_in_hills_fps_distance6: skipped (no display; run under xvfb-run)");
        else WindowFigures(report, dir);
    }

    /// <summary>
    /// Frames per second of the stand-in hills at distance 6 in a 1280x720 window through the
    /// renderer alone (no HUD, no game objects, a 200 m far plane): the layer's own figure. The
    /// game's view is measured by the "game" group.
    /// </summary>
    private static void WindowFigures(BenchReport report, string dir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "voxel bench");
        var module = new RenderModule();
        module.Init(new DesktopHost(new DesktopHostOptions()));
        try
        {
            var (host, env) = MakeWorld(6, threads: true, dir);
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 65f;
            cam.farClipPlane = 200f;
            env.cameraMain = cam;
            // Chunk distance is taken from the camera, which stays within 20 m of the centre on
            // its path.
            env.distanceAnchor = camGo.transform;
            env.GenerateAllVisibleChunksNow(60);
            const int warmup = 30, frames = 240;
            var sw = new Stopwatch();
            double total = 0;
            long tris = 0;
            for (int f = 0; f < warmup + frames; f++)
            {
                // The camera moves 0.01 radians per frame on a circle of 20 m at a height of 42,
                // always looking at the centre. The 270 frames cover 2.7 radians, somewhat less
                // than half a turn.
                float a = f * 0.01f;
                camGo.transform.position = new Vector3(MathF.Sin(a) * 20f, 42f, MathF.Cos(a) * 20f);
                camGo.transform.LookAt(new Vector3(0, 22, 0));
                // The time runs from the host step through EndDrawing, so presenting the frame and
                // any wait in it count. Moving the camera does not.
                sw.Restart();
                host.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                module.Render();
                Raylib.EndDrawing();
                if (f < warmup) continue;
                total += sw.Elapsed.TotalMilliseconds;
                // Overwritten each frame, so the reported count is that of the last frame and not
                // a mean.
                tris = module.LastFrame.Triangles;
            }
            // Frames per second come from the mean frame time: 4 ms gives 250. Averaging the rates
            // of single frames would favour the fast ones.
            report.Figure("stand_in_hills_fps_distance6", 1000.0 / (total / frames), "fps");
            report.Figure("stand_in_hills_frame_ms_distance6", total / frames, "ms");
            report.Figure("stand_in_hills_triangles_distance6", tris, "tris");
        }
        finally
        {
            module.Shutdown();
            Raylib.CloseWindow();
            EngineRuntime.Reset();
        }
    }

    /// <summary>Milliseconds from an empty store to every chunk within distance 6 meshed in the Village world.</summary>
    private static double GenerateVillage(string dir)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        Application.SetDataPathOverride(dir);
        var env = BenchVillage.Start(host);
        var sw = Stopwatch.StartNew();
        env.GenerateAllVisibleChunksNow(60);
        // Read before the reset, so that taking the world down is not counted.
        double ms = sw.Elapsed.TotalMilliseconds;
        EngineRuntime.Reset();
        return ms;
    }

    private static void Fill(VoxelEnvironment env, VoxelChunk ch, VoxelChunk?[] around)
    {
        var c = ch.coord;
        // The position is (dy + 1) * 9 + (dz + 1) * 3 + dx + 1, so the chunk itself is at 13 and
        // the neighbour at dx = 1, dy = 0, dz = -1 is at 11. The mesher reads the array by
        // position, so this order must match what it expects.
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
            around[(dy + 1) * 9 + (dz + 1) * 3 + dx + 1] = env.store.Get(new ChunkCoord(c.x + dx, c.y + dy, c.z + dz));
    }
}
