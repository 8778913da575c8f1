namespace Voxels;

public enum NoiseKind
{
    Value = 0,
    Gradient = 1,
}

/// <summary>
/// A tileable noise image described by its parameters; its values are drawn once on first use
/// (<see cref="NoiseTools.LoadNoiseTexture"/>) and shared by everything that samples it.
/// </summary>
public sealed class NoiseTexture
{
    public string name = "";
    public NoiseKind kind = NoiseKind.Gradient;
    /// <summary>Side of the square image in samples (a power of two).</summary>
    public int size = 256;
    /// <summary>Lattice cells across the image at the first octave.</summary>
    public int cells = 8;
    public int octaves = 4;
    public float persistence = 0.5f;
    public int seed = 1;

    internal float[]? cache;
}

/// <summary>A height map given as samples in 0..1 (a square of side <see cref="size"/>).</summary>
public sealed class HeightMapAsset
{
    public string name = "";
    public int size;
    public float[] heights = [];
}
