using System.Text.Json.Serialization;
using Voxels;

namespace Vesk.Map;

/// <summary>
/// One step of the Village height chain. Steps read the running value and, through
/// <see cref="inputIndex0"/> and <see cref="inputIndex1"/>, the results of other steps for
/// the same column.
/// </summary>
public struct StepData
{
    public bool enabled;
    public TerrainStepType operation;
    public string? description;
    public NoiseTexture? noiseTexture;
    public HeightMapAsset? terrainData;
    public float frecuency;
    public Vector2 offset;
    public float noiseRangeMin, noiseRangeMax;
    public int octaves;
    public float persistence, lacunarity;
    public int inputIndex0, inputIndex1;
    public float threshold, thresholdShift, thresholdParam;
    public float param, param2, param3;
    public float weight0, weight1;
    public float min, max;

    // Filled by the generator.
    [JsonIgnore] public float[]? noiseValues;
    [JsonIgnore] public int noiseTextureSize;
    [JsonIgnore] public NoiseTexture? lastTextureLoaded;
    [JsonIgnore] public HeightMapAsset? lastTerrainDataLoaded;
}
