namespace Voxels;

/// <summary>
/// Base of every terrain generator. The environment calls it on the main thread once to
/// initialise; it asks for column heights and moisture and paints 16 x 16 x 16 chunks on the
/// main thread too, unless <see cref="paintsOffMainThread"/> lets worker threads do that.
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

    /// <summary>
    /// Whether <see cref="GetHeightAndMoisture"/> and <see cref="PaintChunk"/> may run on several
    /// threads at once: they then keep no state between calls, touch no scene object, and reach
    /// the environment only through its thread-safe members (heights, tree and plant requests,
    /// <see cref="VoxelEnvironment.NotePlantPainted"/>).
    /// </summary>
    public virtual bool paintsOffMainThread => false;

    /// <summary>Generator-specific set-up (noise, lookup tables, registered voxels).</summary>
    public virtual void Init() { }

    /// <summary>
    /// Starts on a worker what <see cref="Init"/> will need and that depends on the generator's
    /// own data alone (noise images), so it is ready or under way when the world initialises.
    /// </summary>
    public virtual void PrepareAhead() { }

    /// <summary>Altitude (0..1, times <see cref="maxHeight"/> in blocks) and moisture (0..1) of a column.</summary>
    public abstract void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture);

    /// <summary>Fills a chunk's cells; returns whether anything was painted.</summary>
    public abstract bool PaintChunk(VoxelChunk chunk);
}
