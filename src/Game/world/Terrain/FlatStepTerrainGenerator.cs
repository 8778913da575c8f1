using Voxels;

namespace Vesk.Map;

/// <summary>
/// Terrain of the Village world, the endless world type. A chain of steps turns noise into a
/// 0..1 height; land just above the sea is folded into one wide flat step, then beaches and
/// sea floors are shaped and chunks are painted with water, surface, dirt, bedrock, trees,
/// plants and ore veins.
/// </summary>
public partial class FlatStepTerrainGenerator : VoxelTerrainGenerator
{
    public StepData[] steps = [];

    public string hint = "The final value returned by the steps chain should be in 0..1 range. This value will be multiplied by the Max Height param to determine the terrain altitude.";

    public float seaDepthMultiplier = 0.4f;
    public float beachWidth = 0.001f;
    public float seaDepthCount = 1;

    public VoxelDefinition? waterVoxel, shoreVoxel, bedrockVoxel;
    public bool addOre;

    public NoiseTexture? moisture;
    public float moistureScale = 0.2f;

    internal float[]? moistureValues;
    internal int noiseMoistureTextureSize;
    internal NoiseTexture? lastMoistureTextureLoaded;

    internal float seaLevelAlignedWithInt, beachLevelAlignedWithInt;
    internal bool paintShore;
    /// <summary>Column heights of the chunk this thread paints now.</summary>
    [ThreadStatic] private static HeightMapInfo[]? t_heights;
    /// <summary>Biomes seen in the chunk this thread paints now (its ore veins come from them).</summary>
    [ThreadStatic] private static List<BiomeDefinition>? t_biomesSeen;

    /// <summary>Painting keeps its state per call, so the environment may paint columns on workers.</summary>
    public override bool paintsOffMainThread => true;

    public virtual StepData[] Steps
    {
        get => steps;
        set => steps = value ?? [];
    }

    public override void Init()
    {
        seaLevelAlignedWithInt = waterLevel / maxHeight;
        beachLevelAlignedWithInt = (waterLevel + 1) / maxHeight;

        LoadStepSources();
        LoadMoisture();

        if (env != null)
        {
            waterVoxel ??= env.defaultWaterVoxel;
            env.waterVoxel = waterVoxel;
            if (waterVoxel == null)
                env.ShowError("No water voxel definition: the world has no water voxel to fill the sea with.");
            else if (waterVoxel.height == 0)
                env.ShowError("Water voxel definition height is 0. It should be greater than 0. Pleae check the water voxel definition.");
        }

        paintShore = shoreVoxel != null;
        if (env != null)
        {
            env.AddVoxelDefinition(shoreVoxel);
            env.AddVoxelDefinition(waterVoxel);
            env.AddVoxelDefinition(bedrockVoxel);
        }
    }

    /// <summary>The steps' and the moisture's noise images are drawn on a worker while the scene builds.</summary>
    public override void PrepareAhead()
    {
        var textures = new List<NoiseTexture?>(steps.Length + 1);
        foreach (var s in steps) textures.Add(s.noiseTexture);
        textures.Add(moisture);
        NoiseTools.DrawAhead(textures);
    }

    /// <summary>Loads each step's noise or height map once; steps on the same texture share its values.</summary>
    private void LoadStepSources()
    {
        int count = steps.Length;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref steps[k];
            if (s.noiseTexture != null)
            {
                bool shared = false;
                // Only steps two or more places back are matched; the step just before loads its
                // own copy, which costs nothing as the noise tools cache each texture's values.
                for (int j = 0; j < k - 1; j++)
                {
                    if (ReferenceEquals(steps[j].noiseTexture, s.noiseTexture) && steps[j].noiseValues != null)
                    {
                        s.noiseValues = steps[j].noiseValues;
                        s.noiseTextureSize = steps[j].noiseTextureSize;
                        shared = true;
                        break;
                    }
                }
                if (!shared && (s.noiseTextureSize == 0 || s.noiseValues == null || s.lastTextureLoaded == null
                                || !ReferenceEquals(s.lastTextureLoaded, s.noiseTexture)))
                {
                    s.lastTextureLoaded = s.noiseTexture;
                    NoiseTools.LoadNoiseTexture(s.noiseTexture, out s.noiseValues, out s.noiseTextureSize);
                }
            }
            else if (s.terrainData != null)
            {
                bool shared = false;
                for (int j = 0; j < k - 1; j++)
                {
                    if (ReferenceEquals(steps[j].terrainData, s.terrainData) && steps[j].noiseValues != null)
                    {
                        s.noiseValues = steps[j].noiseValues;
                        s.noiseTextureSize = steps[j].noiseTextureSize;
                        shared = true;
                        break;
                    }
                }
                if (!shared && (s.noiseTextureSize == 0 || s.noiseValues == null || s.lastTerrainDataLoaded == null
                                || !ReferenceEquals(s.lastTerrainDataLoaded, s.terrainData)))
                {
                    s.lastTerrainDataLoaded = s.terrainData;
                    NoiseTools.LoadHeightMapFromTerrainData(s.terrainData, out s.noiseValues, out s.noiseTextureSize);
                }
            }
            if (s.inputIndex0 < 0 || s.inputIndex0 >= count) s.inputIndex0 = 0;
            if (s.inputIndex1 < 0 || s.inputIndex1 >= count) s.inputIndex1 = 0;
        }
    }

    private void LoadMoisture()
    {
        if (moisture == null) return;
        if (moistureValues == null || !ReferenceEquals(lastMoistureTextureLoaded, moisture))
        {
            lastMoistureTextureLoaded = moisture;
            NoiseTools.LoadNoiseTexture(moisture, out var values, out int size);
            moistureValues = values;
            noiseMoistureTextureSize = size;
        }
    }
}
