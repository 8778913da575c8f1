using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One vertex of block terrain in 16 bytes: position inside its chunk (1/2048 of a block), the
/// chunk's origin slot, tint, brightness (light and occlusion baked together), texture layer,
/// alpha, and a quad-relative texture coordinate with the normal index. The terrain shaders
/// unpack it; the chunk's origin comes from its slot.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct TerrainVertex
{
    public const float PositionScale = 2048f;
    /// <summary>Texture coordinates count whole tiles, 0..31 (a merged quad tiles its texture).</summary>
    public const int MaxTiles = 31;

    public ushort x, y, z;
    public ushort slot;
    public byte r, g, b;
    public byte light;
    public byte layer;
    public byte alpha;
    /// <summary>u in bits 0..4, v in bits 5..9, normal index in bits 10..13.</summary>
    public ushort uvn;

    public readonly Vector3 position => new(x / PositionScale, y / PositionScale, z / PositionScale);
    public readonly int u => uvn & 31;
    public readonly int v => (uvn >> 5) & 31;
    public readonly int normal => (uvn >> 10) & 15;
    public readonly Color32 tint => new(r, g, b, alpha);

    /// <summary>Normals by index: the six axis faces (+x, -x, +y, -y, +z, -z), then the four
    /// diagonal planes of cross plants.</summary>
    public static readonly Vector3[] Normals =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
        Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Normalize(new Vector3(-1, 0, 1)),
        Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Normalize(new Vector3(-1, 0, -1)),
    ];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort Pack(float p) => (ushort)Math.Clamp((int)MathF.Round(p * PositionScale), 0, ushort.MaxValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort PackUvn(int u, int v, int normal) => (ushort)(u | (v << 5) | (normal << 10));

    public static TerrainVertex Make(Vector3 position, int slot, Color32 tint, byte light, int layer, int u, int v, int normal) => new()
    {
        x = Pack(position.X), y = Pack(position.Y), z = Pack(position.Z),
        slot = (ushort)slot,
        r = tint.r, g = tint.g, b = tint.b, alpha = tint.a,
        light = light,
        layer = (byte)layer,
        uvn = PackUvn(u, v, normal),
    };
}
