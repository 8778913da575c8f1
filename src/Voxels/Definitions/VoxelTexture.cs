using Engine;

namespace Voxels;

/// <summary>A face texture drawn procedurally into the atlas: a pattern and two colours.</summary>
public sealed class VoxelTexture : IEquatable<VoxelTexture>
{
    public TexturePattern pattern = TexturePattern.Noise;
    public Color32 colorA = new(128, 128, 128, 255);
    public Color32 colorB = new(96, 96, 96, 255);
    /// <summary>Varies the pattern between textures that share pattern and colours.</summary>
    public int seed;

    public VoxelTexture() { }
    public VoxelTexture(TexturePattern pattern, Color32 a, Color32 b, int seed = 0)
    {
        this.pattern = pattern; colorA = a; colorB = b; this.seed = seed;
    }

    public bool Equals(VoxelTexture? o) =>
        o is not null && pattern == o.pattern && colorA == o.colorA && colorB == o.colorB && seed == o.seed;
    public override bool Equals(object? obj) => obj is VoxelTexture t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(pattern, colorA, colorB, seed);
}
