namespace Vesk.Map;

/// <summary>What one step of the height chain does to the running value.</summary>
public enum TerrainStepType
{
    SampleHeightMapTexture = 0,
    SampleRidgeNoiseFromTexture = 1,
    SampleHeightMapFractal = 2,
    SampleTerrainHeightMap = 3,
    Constant = 100,
    Copy = 101,
    Random = 102,
    Invert = 103,
    Shift = 104,
    BeachMask = 105,
    AddAndMultiply = 200,
    MultiplyAndAdd = 201,
    Exponential = 202,
    Threshold = 203,
    FlattenOrRaise = 204,
    Island = 205,
    BlendAdditive = 300,
    BlendMultiply = 301,
    Clamp = 302,
    Select = 303,
    Fill = 304,
    Test = 305,
}
