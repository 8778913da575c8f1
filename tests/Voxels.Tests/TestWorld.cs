/*
 * Builds the small, predictable world that the tests run in. WorldFixture starts a headless
 * engine, attaches a FlatTestGenerator and TestVoxels blocks to a new environment, and returns
 * once that environment is initialised. The generator registers its ground blocks in Init and
 * fills chunks from GroundAt, which also feeds the height query, so both agree on the surface. A
 * test then calls Settle to have the visible chunks built, and Dispose to reset the engine state
 * and the data path that fixtures share.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

/// <summary>Flat ground for tests: stone below, dirt, a grass top at <see cref="ground"/>, water below sea level where <see cref="sea"/> says so.</summary>
internal sealed class FlatTestGenerator : VoxelTerrainGenerator
{
    public int ground = 10;
    /// <summary>
    /// The instances are kept here because each read of a TestVoxels property makes a new one; Init
    /// must register the same objects that PaintChunk writes.
    /// </summary>
    public VoxelDefinition grass = TestVoxels.Grass, dirt = TestVoxels.Dirt, stone = TestVoxels.Stone;
    /// <summary>Columns with x below this are sea (ground lowered 4 under the water level).</summary>
    public int seaBelowX = int.MinValue;
    /// <summary>Adds gentle hills from the world's seeded random so seeds can be told apart.</summary>
    public bool noisy;
    /// <summary>Lets the paint workers paint it (it keeps no state between calls).</summary>
    public bool offMainThread;
    public override bool paintsOffMainThread => offMainThread;

    /// <summary>
    /// Water is off by default, so a test that uses seaBelowX must also set addWater and waterLevel
    /// in its setup to get a filled sea.
    /// </summary>
    public FlatTestGenerator() { addWater = false; waterLevel = 0; maxHeight = 255; minHeight = -16; }

    public int GroundAt(int x, int z)
    {
        int g = x < seaBelowX ? waterLevel - 4 : ground;
        // Integer division gives steps 8 columns wide, but it truncates toward zero, so x from -7
        // to 7 shares one step.
        if (noisy) g += (int)(WorldRand.GetValue(x / 8, z / 8) * 6);
        return g;
    }

    public override void Init()
    {
        env?.AddVoxelDefinition(grass);
        env?.AddVoxelDefinition(dirt);
        env?.AddVoxelDefinition(stone);
    }

    public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
    {
        // Floor is used rather than a plain cast so that -0.5 belongs to column -1, not column 0.
        altitude = GroundAt((int)Math.Floor(x), (int)Math.Floor(z)) / maxHeight;
        moisture = 0.5f;
    }

    public override bool PaintChunk(VoxelChunk chunk)
    {
        var env = this.env!;
        // The position is the chunk's centre, so subtracting 8 gives its lowest corner: a centre
        // of 8 starts at 0 and one of -8 starts at -16.
        int x0 = (int)chunk.position.x - 8, y0 = (int)chunk.position.y - 8, z0 = (int)chunk.position.z - 8;
        bool any = false;
        var water = env.waterVoxel!;
        for (int z = 0; z < 16; z++)
        for (int x = 0; x < 16; x++)
        {
            int g = GroundAt(x0 + x, z0 + z);
            for (int y = 0; y < 16; y++)
            {
                int wy = y0 + y;
                int i = VoxelChunk.GetVoxelIndex(x, y, z);
                // Cells under minHeight stay empty, which gives the world a flat underside.
                if (wy < minHeight) continue;
                // With ground at 10, stone fills up to 6, dirt 7 to 9 and grass 10. The order of
                // the tests matters, since each branch relies on the ones before it having failed.
                if (wy < g - 3) chunk.voxels[i].SetFast(stone, 15);
                else if (wy < g) chunk.voxels[i].SetFast(dirt, 15);
                else if (wy == g) chunk.voxels[i].SetFast(grass, 15);
                else if (addWater && wy <= waterLevel) chunk.voxels[i].SetFastWater(water, 15);
                else continue;
                // Reached when a cell was written, because the empty cases continue past it; a
                // chunk wholly in the air therefore returns false.
                any = true;
            }
            // One column whose ground is at or below the chunk's top row is enough. With ground at
            // 10, the chunk from 0 to 15 is marked and the one from -16 to -1 is not.
            if (y0 + 15 >= g) chunk.isAboveSurface = true;
        }
        return any;
    }
}

internal static class TestVoxels
{
    /// <summary>
    /// Each read returns a new object, so compare these blocks by name and keep the instance if its
    /// identity matters.
    /// </summary>
    public static VoxelDefinition Grass => new() { name = "Grass", textureTop = new VoxelTexture(TexturePattern.GrassTop, new Color32(90, 170, 60, 255), new Color32(70, 140, 50, 255)), resistancePoints = 10 };
    public static VoxelDefinition Dirt => new() { name = "Dirt", textureSide = new VoxelTexture(TexturePattern.Noise, new Color32(120, 85, 55, 255), new Color32(100, 70, 45, 255)), resistancePoints = 10 };
    public static VoxelDefinition Stone => new() { name = "Stone", textureSide = new VoxelTexture(TexturePattern.Stone, new Color32(130, 130, 130, 255), new Color32(100, 100, 100, 255)), resistancePoints = 20 };
    public static VoxelDefinition Brick => new() { name = "Brick", textureSide = new VoxelTexture(TexturePattern.Bricks, new Color32(160, 70, 50, 255), new Color32(200, 200, 190, 255)), resistancePoints = 10 };
    public static VoxelDefinition Torch => new()
    {
        name = "TestTorch", renderType = RenderType.Custom, opacity = 0, lightIntensity = 15, placeOnWalls = true, resistancePoints = 1,
        textureSide = new VoxelTexture(TexturePattern.Torch, new Color32(110, 80, 40, 255), new Color32(255, 160, 40, 255)),
    };
}

/// <summary>A headless engine with one environment on a flat world, initialised and loaded.</summary>
internal sealed class WorldFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly VoxelEnvironment env;
    public readonly FlatTestGenerator generator;
    public readonly string dataDir;
    private readonly bool _ownsDir;

    public WorldFixture(int visibleDistance = 1, int seed = 7, Action<FlatTestGenerator>? setup = null, string? saveName = null, string? dataDir = null, bool multiThread = false, Action<WorldDefinition>? worldSetup = null)
    {
        host = new HeadlessHost();
        // A directory passed in belongs to the caller and survives Dispose, which lets a second
        // fixture load what the first one saved.
        _ownsDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "voxel-tests-" + Guid.NewGuid().ToString("N"));
        // Set before the environment exists, since loading a save during start-up looks under this
        // path.
        Application.SetDataPathOverride(this.dataDir);
        generator = new FlatTestGenerator();
        // The callback runs before the generator joins the world, so its settings are in place for
        // the first painted chunk.
        setup?.Invoke(generator);
        var world = new WorldDefinition { name = "Test", seed = seed, terrainGenerator = generator, infinite = true, voxelDefinitions = [TestVoxels.Brick, TestVoxels.Torch] };
        worldSetup?.Invoke(world);
        var go = new GameObject("Environment");
        // The object stays inactive while the component is configured, so that start-up sees the
        // world, distances and save name. Activating it earlier would start it half set up.
        go.SetActive(false);
        env = go.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.visibleChunksDistance = env.forceChunkDistance = visibleDistance;
        env.multiThreadGeneration = multiThread;
        env.maxChunksPerFrame = 200;
        if (saveName != null) env.SetSaveFilename(saveName);
        go.SetActive(true);
        // Start-up is spread over frames, so the host is stepped up to 100 times; failing here
        // keeps a test from running on a half-built world.
        if (!host.RunUntil(() => env.initialized, 100)) throw new InvalidOperationException("environment did not initialise");
    }

    /// <summary>Steps frames until everything within the visible distance is meshed.</summary>
    public void Settle()
    {
        Assert.True(env.GenerateAllVisibleChunksNow(120), "world did not settle");
        host.Step();
    }

    public void Dispose()
    {
        // Engine state outlives the fixture object, so it is reset here, and two fixtures in one
        // test must be used one after the other.
        EngineRuntime.Reset();
        Application.SetDataPathOverride(null);
        // Deletion is best effort: a file still held open must not fail a test that has passed.
        if (_ownsDir) try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
