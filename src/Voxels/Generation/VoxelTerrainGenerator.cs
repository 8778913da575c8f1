namespace Voxels;

/// <summary>
/// Base of every terrain generator. The environment calls it on the main thread: once to
/// initialise, for column heights and moisture, and to paint 16 x 16 x 16 chunks.
/// </summary>
public abstract class VoxelTerrainGenerator
{
    /// <summary>Altitude scale: a 0..1 altitude times this is the height in blocks.</summary>
    public float maxHeight = 255;
    /// <summary>Lowest height painted.</summary>
    public float minHeight = -32;
    public bool addWater = true;
    public int waterLevel = 25;
    /// <summary>Height cap for creatures spawned on the terrain.</summary>
    public float maxHeightPlayerSpawn = 30;
    /// <summary>Cap of building townspeople in this world.</summary>
    public int maxNpcBuilding = 3;
    public bool usesHeightAndMoisture = true;

    [System.Text.Json.Serialization.JsonIgnore] public VoxelEnvironment? env;
    [System.Text.Json.Serialization.JsonIgnore] public WorldDefinition? world;
    [System.Text.Json.Serialization.JsonIgnore] public bool isInitialized;

    /// <summary>Binds the generator to the environment's world and runs <see cref="Init"/>.</summary>
    public void Initialize()
    {
        env = VoxelEnvironment.instance;
        world = env?.world;
        if (env != null)
        {
            if (addWater)
            {
                if (maxHeight < waterLevel)
                    VoxelLog.Warning("Water level is higher than terrain maximum height. Check terrain settings.");
                env.waterLevel = waterLevel;
                env.hasWater = true;
            }
            else
            {
                env.hasWater = false;
            }
        }
        Init();
        if (world != null) isInitialized = true;
    }

    /// <summary>Generator-specific set-up (noise, lookup tables, registered voxels).</summary>
    public virtual void Init() { }

    /// <summary>Altitude (0..1, times <see cref="maxHeight"/> in blocks) and moisture (0..1) of a column.</summary>
    public abstract void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture);

    /// <summary>Fills a chunk's cells; returns whether anything was painted.</summary>
    public abstract bool PaintChunk(VoxelChunk chunk);
}
