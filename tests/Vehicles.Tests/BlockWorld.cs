/*
 * Builds a small voxel world in a headless engine so that vehicle tests can run real frames on
 * flat stone. LevelGround supplies the terrain, and BlockWorld's constructor starts the host and
 * generates the chunks before any test code runs. Tests then place obstacles with Blocks, spawn a
 * vehicle with Vehicle, and drive it with Hold. The engine runtime, data path and log switch are
 * static, so each world has to be disposed before the next one is created.
 */
using Engine;
using Quarn;
using Quarn.VehicleController;
using Voxels;

namespace Vehicles.Tests;

/// <summary>Level stone ground whose top face is at y = <see cref="BlockWorld.Floor"/>.</summary>
internal sealed class LevelGround : VoxelTerrainGenerator
{
    public readonly VoxelDefinition stone = new() { name = "Stone", textureSide = new VoxelTexture(TexturePattern.Stone, new Color32(130, 130, 130, 255), new Color32(100, 100, 100, 255)) };

    public LevelGround() { addWater = false; waterLevel = 0; maxHeight = 64; minHeight = 0; }

    public override void Init() => env?.AddVoxelDefinition(stone);

    public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
    {
        // The topmost stone cell is y 10, one below Floor, and the height is given as a share of
        // maxHeight.
        altitude = (BlockWorld.Floor - 1) / maxHeight;
        moisture = 0.5f;
    }

    public override bool PaintChunk(VoxelChunk chunk)
    {
        // The position is the chunk's centre, so 8 less is its lowest layer. A chunk centred at y
        // 8 starts at 0, gets stone in layers 0 to 10 and stays open in 11 to 15.
        int y0 = (int)chunk.position.y - 8;
        bool any = false;
        for (int y = 0; y < 16; y++)
        {
            int wy = y0 + y;
            if (wy < 0 || wy >= BlockWorld.Floor) continue;
            for (int z = 0; z < 16; z++)
            for (int x = 0; x < 16; x++)
                chunk.voxels[VoxelChunk.GetVoxelIndex(x, y, z)].SetFast(stone, 15);
            any = true;
        }
        // True for the chunk holding the top stone layer and for those above it. With y0 = 0 the
        // test is 15 >= 10; with y0 = -16 it is -1 >= 10 and the flag is left alone.
        if (y0 + 15 >= BlockWorld.Floor - 1) chunk.isAboveSurface = true;
        return any;
    }
}

/// <summary>A headless engine over level block ground, with vehicles built the way the game builds them.</summary>
internal sealed class BlockWorld : IDisposable
{
    public const int Floor = 11;

    public readonly HeadlessHost host;
    public readonly VoxelEnvironment env;
    public readonly LevelGround ground = new();
    /// <summary>
    /// The Guid gives each world its own folder, so saved data from one test cannot reach another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vehicle-tests-" + Guid.NewGuid().ToString("N"));

    public BlockWorld(int distance = 2)
    {
        host = new HeadlessHost();
        Application.SetDataPathOverride(_dir);
        Log.Quiet = true;
        var go = new GameObject("Environment");
        // The object stays inactive until its world and distances are set, because activating it
        // starts the environment with whatever it then holds.
        go.SetActive(false);
        env = go.AddComponent<VoxelEnvironment>();
        env.world = new WorldDefinition { name = "VehicleTest", seed = 3, terrainGenerator = ground, infinite = true };
        env.visibleChunksDistance = env.forceChunkDistance = distance;
        env.multiThreadGeneration = false;
        env.maxChunksPerFrame = 400;
        go.SetActive(true);
        if (!host.RunUntil(() => env.initialized, 100)) throw new InvalidOperationException("environment did not initialise");
        Assert.True(env.GenerateAllVisibleChunksNow(120), "world did not settle");
        host.Step();
    }

    /// <summary>Fills the cells x0..x1, y0..y1, z0..z1 (inclusive) with stone.</summary>
    public void Blocks(int x0, int x1, int y0, int y1, int z0, int z1)
    {
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
            env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), ground.stone);
    }

    /// <summary>
    /// A car-sized vehicle facing +z with its contact plane at the floor: a body, three vertical
    /// capsules along its length, a front and a rear sensor at <paramref name="sensorHeight"/>.
    /// </summary>
    public VehicleBehaviour Vehicle(Vector3 at, VehicleBehaviourSettings? settings = null, float sensorHeight = 0.6f, bool engineOn = true,
        VehicleType type = VehicleType.Car)
    {
        var root = new GameObject("Vehicle");
        root.SetActive(false);
        root.transform.position = at;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 800f;
        for (var i = -1; i <= 1; i++)
        {
            var part = new GameObject("Hull" + i);
            part.transform.SetParent(root.transform, false);
            // The outer capsules are centred 1.2 from the middle with radius 0.75, so the hull
            // ends at 1.95, where the sensors sit. Their centre height equals the radius, which
            // puts the lowest point at the root's own y.
            part.transform.localPosition = new Vector3(0f, 0.75f, i * 1.2f);
            var cap = part.AddComponent<CapsuleCollider>();
            cap.radius = 0.75f;
            cap.height = 1.5f;
        }
        var sensors = root.AddComponent<VehicleSensorController>();
        sensors.sensors.Add(new VehicleSensor { sensorTransform = Point(root, "SensorFront", new Vector3(0f, sensorHeight, 1.95f), 0f), range = 1.5f });
        sensors.sensors.Add(new VehicleSensor { sensorTransform = Point(root, "SensorRear", new Vector3(0f, sensorHeight, -1.95f), 180f), range = 1.5f });
        var vb = root.AddComponent<VehicleBehaviour>();
        // engineOn only matters when no settings are passed; otherwise the caller's autoStart
        // decides.
        vb.settings = settings ?? new VehicleBehaviourSettings { autoStart = engineOn };
        vb.vehicleType = type;
        vb.probeExtents = new Vector2(0.7f, 1.6f);
        root.SetActive(true);
        // One frame lets the components start before the test uses the vehicle.
        host.Step();
        return vb;
    }

    public static Transform Point(GameObject root, string name, Vector3 local, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        go.transform.localRotation = Quat.Euler(0f, yaw, 0f);
        return go.transform;
    }

    /// <summary>Holds a control for <paramref name="seconds"/>, calling it every frame before the frame runs.</summary>
    public void Hold(float seconds, Action control, float delta = 1f / 60f)
    {
        // A time of zero or less runs no frame at all. The control is repeated because a request
        // is used up by one physics step.
        for (float t = 0; t < seconds; t += delta)
        {
            control();
            host.Step(delta);
        }
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        Application.SetDataPathOverride(null);
        Log.Quiet = false;
        // A folder that was never created raises a kind of IOException, so that case passes
        // quietly too, and a locked file does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
